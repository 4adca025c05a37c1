using HarvestRace.Game.Replays;

namespace HarvestRace.Game.Shell.BugReports;

/// <summary>
/// One file of the data folder that a bug report copies: its path relative to the data folder ('/' between
/// folders), which is also its name in the zip, and the most bytes it is taken with.
/// </summary>
public sealed record BugReportPiece(string RelativePath, int MaxBytes, string? WhenMissing = null)
{
    /// <summary>The replay of the last race, kept by the replays.</summary>
    public const string LastRaceReplay = ReplayKeeper.FolderName + "/" + ReplayKeeper.LastRaceName;

    private const int SmallFile = 64 * 1024;
    private const int ReplayBound = ReplayFile.MaxFileBytes; // what a replay file may hold

    /// <summary>A log file may pass its rotation size by one line; this is far past it.</summary>
    private const int LogBound = 8 << 20;

    /// <summary>The files a report holds, in the order of its contents list.</summary>
    public static IReadOnlyList<BugReportPiece> All(IReadOnlyList<string> logFiles) =>
    [
        new(LastRaceReplay, ReplayBound, "no race has been recorded in this data folder yet"),
        .. logFiles.Select(f => new BugReportPiece(f, LogBound)),
        new(World.Platform.Preferences.FileName, SmallFile),
        new(SaveSystem.FileName, PlayerDataFormat.MaxFileLength),
        new(SaveSystem.FileName + SaveSystem.PreviousFileSuffix, PlayerDataFormat.MaxFileLength),
        new(RecordsFile.FileName, SmallFile),
    ];
}
