using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Grass;

/// <summary>Every frame: tells the grass material where this object is, and mows the patch it points at.</summary>
public sealed class ShaderInteractor : Component
{
    internal GeometryGrassPainter? grassPainter;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        Engine.Shaders.SetVector(ShaderInputs.PositionMoving, new Vector4(p.X, p.Y, p.Z, 0f));
        // A patch that regrew is a new object; the old reference is gone and mows nothing.
        if (IsAlive(grassPainter)) grassPainter!.RemoveGrass(Owner, 1.0f);
    }
}
