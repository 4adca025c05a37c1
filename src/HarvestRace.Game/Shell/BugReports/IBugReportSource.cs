namespace HarvestRace.Game.Shell.BugReports;

/// <summary>
/// What only the program knows for a bug report: its version, the window's graphics (renderer and GL version, once
/// a window is open) and where its log files are. The game asks when it writes a report, so facts learnt after the
/// start (the window's GL) are in it.
/// </summary>
public interface IBugReportSource
{
    /// <summary>Facts about the program and the machine, as name and value, in the order they are shown.</summary>
    IReadOnlyList<(string Name, string Value)> Facts();

    /// <summary>The log files of <paramref name="dataFolder"/>, relative to it ('/' between folders), the current one first.</summary>
    IReadOnlyList<string> LogFiles(string dataFolder);

    /// <summary>The wall clock (UTC), which names a report; the game's own rules never read one.</summary>
    DateTime UtcNow { get; }
}
