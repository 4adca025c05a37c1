using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Physics;

namespace HarvestRace.World.Media;

/// <summary>Debug lines for the developer overlay; recorded only while the overlay is on.</summary>
public sealed class DebugDraw
{
    private readonly List<(Vector3 From, Vector3 To, Color4 Color)> _lines = [];

    public bool Enabled { get; set; }

    /// <summary>The key that switches the overlay on and off.</summary>
    public HarvestRace.World.Platform.Key ToggleKey { get; set; } = HarvestRace.World.Platform.Key.F3;

    /// <summary>A developer's switch given at start-up (the program's log switch).</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>Developer keys work only for a developer: with the overlay on or the developer's switch given.</summary>
    public bool AllowsDeveloperKeys => Enabled || DeveloperMode;

    public IReadOnlyList<(Vector3 From, Vector3 To, Color4 Color)> Lines => _lines;

    public void Line(Vector3 from, Vector3 to, Color4 color)
    {
        if (Enabled) _lines.Add((from, to, color));
    }

    public void Ray(Vector3 from, Vector3 direction, Color4 color) => Line(from, from + direction, color);

    /// <summary>The outline of a collider where it stands now: box edges, or three rings for a sphere or capsule.</summary>
    public void Collider(Collider collider, Color4 color)
    {
        if (!Enabled) return;
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                Box(t.WorldMatrix, collider.Center, box.Size, color);
                break;
            case SphereCollider sphere:
                Rings(t.WorldMatrix, collider.Center, new Vector3(sphere.Radius), color);
                break;
            case CapsuleCollider capsule:
                Rings(t.WorldMatrix, collider.Center, new Vector3(capsule.Radius, capsule.Height / 2f, capsule.Radius), color);
                break;
        }
    }

    /// <summary>The twelve edges of a box of <paramref name="size"/> about <paramref name="center"/> in a placement's space.</summary>
    public void Box(Matrix4x4 placement, Vector3 center, Vector3 size, Color4 color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            c[i] = Vector3.Transform(center + corner * size, placement);
        }
        // Corners that differ in one bit share an edge.
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(c[i], c[i | bit], color);
    }

    /// <summary>Three rings through the axes of an ellipsoid of <paramref name="radii"/>, a sphere's or a capsule's outline.</summary>
    public void Rings(Matrix4x4 placement, Vector3 center, Vector3 radii, Color4 color)
    {
        const int segments = 16;
        for (var axis = 0; axis < 3; axis++)
        {
            var previous = Vector3.Zero;
            for (var k = 0; k <= segments; k++)
            {
                var a = k * MathF.Tau / segments;
                var (sin, cos) = MathF.SinCos(a);
                var local = axis switch
                {
                    0 => new Vector3(0f, cos * radii.Y, sin * radii.Z),
                    1 => new Vector3(cos * radii.X, 0f, sin * radii.Z),
                    _ => new Vector3(cos * radii.X, sin * radii.Y, 0f),
                };
                var point = Vector3.Transform(center + local, placement);
                if (k > 0) Line(previous, point, color);
                previous = point;
            }
        }
    }

    /// <summary>Lines live one frame; the renderer draws them before this clears them.</summary>
    public void Clear() => _lines.Clear();

    internal void EndFrame()
    {
        if (!Enabled) _lines.Clear();
    }
}
