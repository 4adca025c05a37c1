using HarvestRace.Game.Shell.BugReports;

namespace HarvestRace.Desktop.Logs;

/// <summary>What the program tells a bug report: its version, the window's graphics once known, its log files (crash reports included) and the wall clock.</summary>
internal sealed class ProgramFacts(string graphics) : IBugReportSource
{
    private volatile string _graphics = graphics;

    /// <summary>For a run with no window.</summary>
    public const string Headless = "none (a headless run has no window)";

    /// <summary>For a report written from the command line.</summary>
    public const string NoWindow = "not known (written from the command line, no window open)";

    /// <summary>For a window run before its window is open.</summary>
    public const string WindowNotOpen = "not known (the window was not open yet)";

    /// <summary>The window's GL, once its context is current.</summary>
    public void KnowGraphics(string graphics) => _graphics = graphics;

    public IReadOnlyList<(string Name, string Value)> Facts() =>
    [
        ("Program version", ProgramVersion.Text),
        ("Graphics", _graphics),
    ];

    /// <summary>The log and the rotated ones, then the newest <see cref="CrashReportsSent"/> crash reports.</summary>
    public IReadOnlyList<string> LogFiles(string dataFolder) =>
        [.. PlayerLog.RelativeFiles(), .. CrashReport.Newest(Path.Combine(dataFolder, PlayerLog.FolderName), CrashReportsSent).Select(n => $"{PlayerLog.FolderName}/{n}")];

    public const int CrashReportsSent = 3;

    public DateTime UtcNow => DateTime.UtcNow;
}
