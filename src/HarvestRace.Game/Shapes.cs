/*
 * Builds the scene objects that models are put together from. Child makes an empty object in its
 * parent's engine, and the other helpers build on it: Part gives it one shape through Add, Wheel
 * nests a Part under an unturned axle, and Effect gives it a particle component.
 */
using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game;

/// <summary>Small helpers that keep the templates readable: a named child with one shape.</summary>
internal static class Shapes
{
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(parent.Engine, name, parent);
        o.Transform.LocalPosition = localPosition;
        // Without a rotation the new object keeps the one it was created with.
        if (localRotation is { } r) o.Transform.LocalRotation = r;
        return o;
    }

    public static ShapeView Add(SceneObject o, ShapeKind kind, Vector3 size, Color4 color, Vector3 offset = default, bool shadow = true) =>
        o.AddComponent<ShapeView>(s =>
        {
            s.Kind = kind;
            s.Size = size;
            s.Color = color;
            s.Offset = offset;
            s.CastsShadow = shadow;
        });

    /// <summary>
    /// Takes Add's defaults, so the shape has no offset and casts a shadow; call Child and Add for
    /// anything else.
    /// </summary>
    public static SceneObject Part(SceneObject parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Color4 color, Quaternion? localRotation = null)
    {
        var o = Child(parent, name, localPosition, localRotation);
        Add(o, kind, size, color);
        return o;
    }

    /// <summary>A wheel: a cylinder turned so its axle runs along local x.</summary>
    public static SceneObject Wheel(SceneObject parent, string name, Vector3 localPosition, float diameter, float width)
    {
        var axle = Child(parent, name, localPosition);
        // The cylinder's length is its y size, so a quarter turn about z lays it along x; only the
        // tyre turns, and the returned axle keeps its own axes.
        var tyre = Part(axle, "Tyre", ShapeKind.Cylinder, Vector3.Zero, new Vector3(diameter, width, diameter), Palette.Tyre,
            MathX.RotationAbout(90f, Vector3.UnitZ));
        // Shares the tyre's turned transform; at width 0.4 it is 0.42 long and shows 0.01 beyond
        // each face.
        Add(tyre, ShapeKind.Cylinder, new Vector3(diameter * 0.5f, width * 1.05f, diameter * 0.5f), Palette.Metal, shadow: false);
        return axle;
    }

    public static ParticleEffect Effect(SceneObject parent, string name, Vector3 localPosition, Action<ParticleEffect> configure)
    {
        var o = Child(parent, name, localPosition);
        return o.AddComponent(configure);
    }
}
