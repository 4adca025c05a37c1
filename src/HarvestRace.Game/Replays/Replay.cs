namespace HarvestRace.Game.Replays;

/// <summary>
/// A recorded run: how it was started (seed, the kind of run, the data folder's files at the start) and every frame
/// it ran from the start up to the end of the race it is kept for, with the state hash every
/// <see cref="CheckEvery"/> frames and after the last. The race is the level <see cref="Level"/>; it began at frame
/// <see cref="RaceStartFrame"/> (a playback in the window may hurry through the frames before it).
/// </summary>
public sealed class Replay
{
    public const int CheckEvery = 600;

    /// <summary>The build that recorded it; a playback by another one may come out differently.</summary>
    public required string BuildVersion { get; init; }

    public required int Seed { get; init; }

    /// <summary>The level of the race (1-based).</summary>
    public required int Level { get; init; }

    public required int RaceStartFrame { get; init; }

    /// <summary>The race time the result panel showed, when the race was won.</summary>
    public double? RaceSeconds { get; init; }

    public required ReplayBoot Boot { get; init; }

    public required IReadOnlyList<ReplayBootFile> Files { get; init; }

    public required int FrameCount { get; init; }

    /// <summary>The frames as <see cref="ReplayFrameCodec"/> writes them, uncompressed.</summary>
    public required ReadOnlyMemory<byte> FrameBytes { get; init; }

    public required IReadOnlyList<ReplayCheck> Checks { get; init; }

    /// <summary>The player's harvester through the race, every <see cref="PoseEvery"/> s of race time: what a ghost drives.</summary>
    public IReadOnlyList<RacePose> Poses { get; init; } = [];

    public const float PoseEvery = 0.1f;

    public ReplayFrameCodec.Decoder Frames() => new(FrameBytes);
}

/// <summary>
/// How the game was started: headless (no sound synthesis, no question before sharing statistics), straight into the
/// race (a bot headless) rather than on the menu, whether a crash slows time (not for a bot racing headless) and the
/// developer switch (developer keys work).
/// </summary>
public readonly record struct ReplayBoot(bool Headless, bool StraightToRace, bool SlowsTime, bool DeveloperMode);
