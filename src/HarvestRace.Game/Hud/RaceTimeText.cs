using System.Globalization;

namespace HarvestRace.Game.Hud;

/// <summary>A race time as the result panel and the level select write it: "42.3 s", or "1:05.3" from a minute on.</summary>
public static class RaceTimeText
{
    public static string Of(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) seconds = 0;
        // Tenths, rounded once, so 59.96 s reads "1:00.0" and never "0:60.0".
        var tenths = (long)Math.Round(seconds * 10, MidpointRounding.AwayFromZero);
        var minutes = tenths / 600;
        var rest = (tenths % 600) / 10.0;
        return minutes == 0
            ? rest.ToString("0.0", CultureInfo.InvariantCulture) + " s"
            : minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00.0", CultureInfo.InvariantCulture);
    }
}
