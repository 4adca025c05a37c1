using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Media;

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Torus,
}

/// <summary>A simple solid shape drawn at its object's placement: the low-poly look of the farm.</summary>
public sealed class ShapeView : Component
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;

    /// <summary>Size in the object's local units (box edges; sphere / cylinder diameter in x and z, height in y).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Offset { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether it throws a blob shadow on the ground.</summary>
    public bool CastsShadow { get; set; } = true;
}
