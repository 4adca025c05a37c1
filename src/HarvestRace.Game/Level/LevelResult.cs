namespace HarvestRace.Game.Level;

/// <summary>
/// One finished level attempt as the player saw it: the result panel came up. Frames and seconds count the race
/// from the moment gameplay began to the moment the panel showed.
/// </summary>
public sealed record LevelResult(int Level, bool Win, long Frames, double SimSeconds, int PlayerBales, int UnlockedLevelAfter, int Seed)
{
    public string ResultText => Win ? "win" : "loss";
}
