using SkiaSharp;

namespace HarvestRace.Tools.Screenshots;

/// <summary>
/// Whether a PNG is a real frame of a race: a picture of some size, not one flat colour nor a handful of them,
/// with the HUD's own colours on it (the cream of its buttons and the dark card of the race standing).
/// </summary>
internal static class ScreenshotCheck
{
    /// <summary>A colour the HUD draws, and the least share of the picture it must cover.</summary>
    internal readonly record struct HudColour(string Name, byte R, byte G, byte B, double MinShare);

    internal static readonly HudColour[] HudColours =
    [
        new("button cream", 255, 247, 224, 0.001),
        new("standing card", 28, 33, 28, 0.001),
    ];

    private const int Tolerance = 6;
    private const int MinWidth = 320;
    private const int MinHeight = 200;
    private const int MinDistinctColours = 256;
    private const double MaxShareOfOneColour = 0.9;

    internal sealed record Verdict(bool Passed, string Summary);

    public static Verdict Judge(string path)
    {
        using var bitmap = File.Exists(path) ? SKBitmap.Decode(path) : null;
        return bitmap is null ? new Verdict(false, "no PNG could be read") : Judge(bitmap);
    }

    internal static Verdict Judge(SKBitmap bitmap)
    {
        if (bitmap.Width < MinWidth || bitmap.Height < MinHeight)
            return new Verdict(false, $"{bitmap.Width}x{bitmap.Height} is smaller than a window");
        var counts = new Dictionary<uint, int>();
        var near = new int[HudColours.Length];
        var pixels = bitmap.Pixels;
        foreach (var p in pixels)
        {
            var key = (uint)(p.Red << 16 | p.Green << 8 | p.Blue);
            counts[key] = counts.GetValueOrDefault(key) + 1;
            for (var i = 0; i < HudColours.Length; i++)
            {
                var c = HudColours[i];
                if (Math.Abs(p.Red - c.R) <= Tolerance && Math.Abs(p.Green - c.G) <= Tolerance && Math.Abs(p.Blue - c.B) <= Tolerance) near[i]++;
            }
        }
        var total = (double)pixels.Length;
        var problems = new List<string>();
        if (counts.Count < MinDistinctColours) problems.Add($"only {counts.Count} colours");
        var largest = counts.Values.Max() / total;
        if (largest > MaxShareOfOneColour) problems.Add($"one colour covers {largest:P0}");
        var found = new List<string>();
        for (var i = 0; i < HudColours.Length; i++)
        {
            var share = near[i] / total;
            found.Add($"{HudColours[i].Name} {share:P2}");
            if (share < HudColours[i].MinShare) problems.Add($"no {HudColours[i].Name} of the HUD");
        }
        var summary = $"{bitmap.Width}x{bitmap.Height}, {counts.Count} colours, largest {largest:P0}, {string.Join(", ", found)}";
        return problems.Count == 0 ? new Verdict(true, "a drawn race: " + summary) : new Verdict(false, string.Join("; ", problems) + " (" + summary + ")");
    }
}
