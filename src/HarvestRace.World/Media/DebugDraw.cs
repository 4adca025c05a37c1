using System.Numerics;

namespace HarvestRace.World;

/// <summary>Debug lines for the developer overlay; recorded only while the overlay is on.</summary>
public sealed class DebugDraw
{
    private readonly List<(Vector3 From, Vector3 To, Color4 Color)> _lines = [];

    public bool Enabled { get; set; }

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

    /// <summary>Lines live one frame; the renderer draws them before this clears them.</summary>
    public void Clear() => _lines.Clear();

    internal void EndFrame()
    {
        if (!Enabled) _lines.Clear();
    }
}
