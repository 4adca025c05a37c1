using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
namespace HarvestRace.World.Media;

/// <summary>A view into the scene from its object's placement; the drawn view is the active one with the highest priority.</summary>
public sealed class CameraView : Component
{
    public int Priority { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    /// <summary>
    /// Where a world point appears in this view on a screen of the given width-to-height ratio: x from −1 (left
    /// edge) to 1 (right edge), y from −1 (bottom) to 1 (top), and z its depth along the view (at or below 0 it is
    /// behind the eye). The drawn picture follows the same projection.
    /// </summary>
    public Vector3 ViewportPoint(Vector3 world, float aspect)
    {
        var t = Transform;
        var d = world - t.Position;
        var depth = Vector3.Dot(d, t.Forward);
        var tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 170f) * MathX.DegToRad * 0.5f);
        var scale = depth * tan;
        if (MathF.Abs(scale) < 1e-6f) scale = 1e-6f;
        return new Vector3(Vector3.Dot(d, t.Right) / (scale * MathF.Max(aspect, 1e-3f)), Vector3.Dot(d, t.Up) / scale, depth);
    }

    /// <summary>What shows where nothing is drawn, and what far things fade toward.</summary>
    public Color4 SkyColor { get; set; } = new(0.58f, 0.78f, 0.93f);
}
