using HarvestRace.Desktop.Logs;
using HarvestRace.Game.Shell.BugReports;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// --bug-report DIR: writes the bug report of a data folder (the player's, or --data-dir) into DIR and prints its
/// path. Only reads the data folder, so it works while the game runs on it (the save is renamed into place whole,
/// so a copy is always of one whole save).
/// </summary>
internal static class BugReportCommand
{
    public static int Run(string folder, string? dataDirectory, TextWriter output, TextWriter error)
    {
        string target, data;
        try
        {
            data = dataDirectory is null ? RunDataFolder.PlayersFolder : RunPaths.ExistingDataDirectory(dataDirectory);
            target = RunPaths.PrepareOutputFolder("--bug-report", folder);
        }
        catch (RunPathException e)
        {
            error.WriteLine("error: " + e.Message);
            return GameCommand.ExitUsage;
        }
        if (!Directory.Exists(data))
            error.WriteLine($"warning: there is no data folder at '{data}'; the report holds the system's facts only.");
        BugReportResult result;
        try
        {
            result = BugReport.WriteNew(target, data, new ProgramFacts(ProgramFacts.NoWindow), DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: the bug report cannot be written in '{target}' ({e.Message}).");
            return GameCommand.ExitFailure;
        }
        output.WriteLine(result.Path);
        error.WriteLine($"Bug report of '{data}' written; nothing was sent anywhere. It holds:");
        foreach (var line in result.Contents) error.WriteLine("  " + line);
        return GameCommand.ExitOk;
    }
}
