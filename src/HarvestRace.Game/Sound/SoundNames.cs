namespace HarvestRace.Game.Sound;

/// <summary>The names of the game's tunes and sound effects: the rules play them, the catalogue and the synthesiser make them.</summary>
public static class SoundNames
{
    public const string Bg = "Bg";
    public const string Win = "Win";
    public const string Lose = "Lose";

    public const string Tap = "Tap";
    public const string Crash = "Crash";
    public const string Stackload = "Stackload";
    public const string StackUnload = "StackUnload";
    public const string Cow = "Cow";

    /// <summary>Loops: a harvester's engine, pitched by its speed, and the rustle while it mows.</summary>
    public const string EngineHum = "EngineHum";
    public const string Mowing = "Mowing";

    /// <summary>A pile counted into the player's tub, played higher as the tub fills.</summary>
    public const string TubCount = "TubCount";

    /// <summary>Short cues the moment a race is won or lost, before the result panel's tunes.</summary>
    public const string WinSting = "WinSting";
    public const string LoseSting = "LoseSting";

    public static readonly IReadOnlyList<string> Music = [Bg, Win, Lose];

    public static readonly IReadOnlyList<string> Effects = [Tap, Crash, Stackload, StackUnload, Cow, EngineHum, Mowing, TubCount, WinSting, LoseSting];
}
