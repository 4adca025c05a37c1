using System.Globalization;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Shell.BugReports;

/// <summary>
/// The data folder's bug-reports/ folder, where the pause panel's reports go. It keeps the newest
/// <see cref="MaxKept"/> reports; older ones are removed as a new one is written. Only files named as the game
/// names its reports are ever removed.
/// </summary>
public static class BugReportFolder
{
    public const string FolderName = "bug-reports";
    public const int MaxKept = 10;

    /// <summary>Writes a new report into the data folder's bug-reports/, then drops the oldest beyond <see cref="MaxKept"/>.</summary>
    /// <exception cref="IOException">The folder is not a folder of its own, or the zip cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static BugReportResult Write(string dataFolder, IBugReportSource? source, DateTime when)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        if (SafeFile.IsLink(folder) || SafeFile.Exists(folder) && !Directory.Exists(folder))
            throw new UnsafeFileException($"'{FolderName}' in the data folder is {SafeFile.Describe(folder)}, not a folder of its own");
        Directory.CreateDirectory(folder);
        var result = BugReport.WriteNew(folder, dataFolder, source, when);
        Trim(folder, MaxKept);
        return result;
    }

    /// <summary>Removes the oldest reports until <paramref name="keep"/> remain.</summary>
    internal static void Trim(string folder, int keep)
    {
        var reports = new List<(string Stamp, int Number, string Path)>();
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (ReportOrder(name) is { } order) reports.Add((order.Stamp, order.Number, path));
        }
        foreach (var old in reports.OrderByDescending(r => r.Stamp, StringComparer.Ordinal).ThenByDescending(r => r.Number).Skip(keep))
            TryDelete(old.Path);
    }

    // bug-report-STAMP.zip, bug-report-STAMP-2.zip, ...: the stamp and the number, or null for any other name.
    private static (string Stamp, int Number)? ReportOrder(string name)
    {
        if (!name.StartsWith(BugReport.FilePrefix, StringComparison.Ordinal) || !name.EndsWith(BugReport.FileExtension, StringComparison.Ordinal))
            return null;
        var middle = name[BugReport.FilePrefix.Length..^BugReport.FileExtension.Length];
        const int stampLength = 16; // yyyyMMdd-HHmmssZ
        if (middle.Length < stampLength) return null;
        var stamp = middle[..stampLength];
        if (!DateTime.TryParseExact(stamp, "yyyyMMdd'-'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return null;
        if (middle.Length == stampLength) return (stamp, 1);
        return middle[stampLength] == '-' && int.TryParse(middle[(stampLength + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? (stamp, n)
            : null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
