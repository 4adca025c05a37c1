using System.Globalization;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The player's UI scale, on top of the window's: one of a few steps from 75 % to 200 %, kept with the other
/// settings. A stored value that is not one of the steps is taken as 100 %, with a log line.
/// </summary>
public static class UiScaleSetting
{
    /// <summary>The stored preference: the scale in percent.</summary>
    public const string Key = "UiScale";

    public const int DefaultPercent = 100;

    /// <summary>The steps the setting offers, smallest first.</summary>
    public static readonly int[] Choices = [75, 100, 125, 150, 175, 200];

    /// <summary>The stored scale of <paramref name="engine"/>'s run in percent: 100 when never stored, or stored damaged.</summary>
    public static int Read(Engine engine)
    {
        if (!engine.Preferences.HasKey(Key)) return DefaultPercent;
        var stored = engine.Preferences.GetInt(Key);
        if (Array.IndexOf(Choices, stored) >= 0) return stored;
        engine.Log.Warning($"UiScaleSetting -- the stored UI scale ({stored.ToString(CultureInfo.InvariantCulture)}) is not one of the steps; using {DefaultPercent} %");
        return DefaultPercent;
    }

    /// <summary>Lays every screen out at the stored scale.</summary>
    public static void Apply(Engine engine) => engine.Ui.PlayerScale = Read(engine) / 100f;

    /// <summary>The step the UI is laid out at now, in percent.</summary>
    public static int Current(Engine engine)
    {
        var percent = engine.Ui.PlayerScale * 100f;
        return Choices.MinBy(c => MathF.Abs(c - percent));
    }

    /// <summary>Moves one step up (<paramref name="steps"/> &gt; 0) or down, stops at the ends, stores it and lays every screen out again.</summary>
    public static int Step(Engine engine, int steps)
    {
        var at = Array.IndexOf(Choices, Current(engine));
        var percent = Choices[Math.Clamp(at + Math.Sign(steps), 0, Choices.Length - 1)];
        engine.Preferences.SetInt(Key, percent);
        engine.Ui.PlayerScale = percent / 100f;
        return percent;
    }

    /// <summary>How the setting shows a scale: "125%".</summary>
    public static string TextOf(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";
}
