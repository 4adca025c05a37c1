using System.Globalization;
using System.Text;
using HarvestRace.Desktop.CommandLine;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Logs;

/// <summary>
/// What the program leaves behind when an error nothing else caught stops it: logs/crash-TIME.log in the data
/// folder, with the version, the machine, the last lines of the log and the error; then one line naming the file.
/// </summary>
internal static class CrashReport
{
    private static readonly Lock Gate = new();
    private static PlayerLog? _watched;

    /// <summary>The run's log, whose recent lines and folder a crash report uses.</summary>
    public static void Watch(PlayerLog log)
    {
        lock (Gate) _watched = log;
    }

    /// <summary>Reports errors that end other threads too, and then ends the process with exit code 1.</summary>
    public static void CatchUnhandled(TextWriter error) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) Report(exception, error);
            Environment.Exit(1);
        };

    /// <summary>Writes the report for <paramref name="failure"/>, says where on <paramref name="error"/>, and returns the exit code.</summary>
    public static int Report(Exception failure, TextWriter error)
    {
        PlayerLog? log;
        lock (Gate) log = _watched;
        var folder = log?.Folder ?? Path.Combine(RunDataFolder.PlayersFolder, PlayerLog.FolderName);
        try
        {
            var path = Write(folder, failure, log?.Recent ?? [], DateTime.UtcNow);
            error.WriteLine($"HarvestRace stopped on an error; what happened is in {path} (attach it to a bug report).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"HarvestRace stopped on an error, and no crash report could be written in '{folder}' ({e.Message}): {failure}");
        }
        error.Flush();
        return 1;
    }

    /// <summary>Writes a new report file in <paramref name="folder"/> and returns its path; an earlier report is never replaced.</summary>
    internal static string Write(string folder, Exception failure, IReadOnlyList<string> recent, DateTime when)
    {
        if (SafeFile.IsLink(folder)) throw new UnsafeFileException($"'{folder}' is a symbolic link, not a folder of its own");
        Directory.CreateDirectory(folder);
        var text = Compose(failure, recent, when);
        var stamp = when.ToString("yyyyMMdd'-'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"{FilePrefix}{stamp}{FileExtension}" : $"{FilePrefix}{stamp}-{n}{FileExtension}");
            if (SafeFile.Exists(path)) continue;
            using var file = SafeFile.CreateNew(path);
            file.Write(Encoding.UTF8.GetBytes(text));
            file.Flush();
            return path;
        }
    }

    /// <summary>
    /// The file names of the newest <paramref name="count"/> reports in <paramref name="folder"/>, newest first; none
    /// when the folder is missing, unreadable or a link (its files are not the data folder's).
    /// </summary>
    public static IReadOnlyList<string> Newest(string folder, int count)
    {
        try
        {
            if (SafeFile.IsLink(folder) || !Directory.Exists(folder)) return [];
            return [.. Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension)
                .Select(Path.GetFileName)
                .OrderByDescending(n => n, StringComparer.Ordinal)
                .Take(count)
                .Cast<string>()];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private const string FilePrefix = "crash-", FileExtension = ".log";

    internal static string Compose(Exception failure, IReadOnlyList<string> recent, DateTime when)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"HarvestRace {ProgramVersion.Text} stopped on an error at {when:yyyy-MM-dd HH:mm:ss} UTC\n");
        text.Append(CultureInfo.InvariantCulture, $"System: {ProgramVersion.Machine}\n");
        text.Append(CultureInfo.InvariantCulture, $"\nThe last {recent.Count} lines of the log:\n");
        foreach (var line in recent) text.Append(line).Append('\n');
        text.Append("\nThe error:\n").Append(failure).Append('\n');
        return text.ToString();
    }
}
