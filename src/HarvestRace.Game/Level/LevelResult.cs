namespace HarvestRace.Game.Level;

/// <summary>
/// One finished level attempt as the player saw it: the result panel came up. Frames and seconds count the race
/// from the moment gameplay began to the moment the panel showed.
/// </summary>
public sealed record LevelResult(int Level, bool Win, long Frames, double SimSeconds, int PlayerBales, int UnlockedLevelAfter, int Seed)
{
    /// <summary>The race time the result panel shows: game seconds from the start of play to the level's end.</summary>
    public double? TimeSeconds { get; init; }

    /// <summary>Stars the race earned; 0 for a loss.</summary>
    public int Stars { get; init; }

    public string ResultText => Win ? "win" : "loss";
}
