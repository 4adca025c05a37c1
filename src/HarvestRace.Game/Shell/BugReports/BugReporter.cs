using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Shell.BugReports;

/// <summary>
/// Writes bug reports for the game's own panels into the data folder's bug-reports/, with what the program tells
/// through its <see cref="Source"/>. Kept across scene loads; the program adds it at the start.
/// </summary>
public sealed class BugReporter : Component
{
    public IBugReportSource? Source { get; set; }

    /// <summary>Writes one report; a report that cannot be written is said in the log and in the outcome, never thrown.</summary>
    public BugReportOutcome Write()
    {
        var log = Engine.Log;
        // Said before the log is copied, so the report's own log shows when the player asked for it.
        log.Info("BugReporter -- writing a bug report");
        if (Source is not { } source) return new BugReportOutcome(null, "the program gave the game no way to write one");
        try
        {
            var result = BugReportFolder.Write(Engine.DataFolder.Path, source, source.UtcNow);
            log.Info($"BugReporter -- bug report written: {result.Path}");
            return new BugReportOutcome(result.Path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"BugReporter -- Could not write a bug report: {e.Message}");
            return new BugReportOutcome(null, e.Message);
        }
    }
}

/// <summary>Where a report was written, or why none could be.</summary>
public sealed record BugReportOutcome(string? Path, string? Failure);
