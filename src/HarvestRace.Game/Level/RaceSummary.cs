namespace HarvestRace.Game.Level;

/// <summary>
/// How the last race ended, for the result panel: its level number, the race time in game seconds (from the
/// start of play to the level's end, pauses not counted), the bales the player delivered, the stars (0 for a
/// loss), the level's best time after this race and whether this race set it.
/// </summary>
public sealed record RaceSummary(int Level, bool Win, double Seconds, int Bales, int Stars, double? BestSeconds, bool IsNewBest);
