namespace HarvestRace.Game.Replays;

/// <summary>A replay file that cannot be played: foreign, of another format, cut short or damaged. The message says which.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
