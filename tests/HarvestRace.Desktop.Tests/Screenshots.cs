using Raylib_cs;

namespace HarvestRace.Desktop.Tests;

/// <summary>What the window tests look for in a saved frame.</summary>
internal static class Screenshots
{
    /// <summary>Distinct colours on a grid of every <paramref name="step"/>-th pixel: a blank or one-colour frame has one or two.</summary>
    public static int DistinctColors(Image image, int step)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += step)
            for (var x = 0; x < image.Width; x += step)
            {
                var c = Raylib.GetImageColor(image, x, y);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }
}
