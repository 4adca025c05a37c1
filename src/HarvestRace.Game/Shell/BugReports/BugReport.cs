using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Shell.BugReports;

/// <summary>
/// Writes one zip a player can attach to a bug report: the last race's replay, the log files, the preferences, the
/// save, its previous copy and the records, each a byte copy, and the system's facts. Every file of the data folder
/// is read only as a plain file of its own (never through a link, also not a linked folder on the way) and bounded
/// in size; one that is missing or cannot be read is named in the contents list, never a failure of the report.
/// Nothing is sent anywhere: the zip stays where it is written.
/// </summary>
public static class BugReport
{
    public const string ContentsEntry = "contents.txt";
    public const string SystemEntry = "system.txt";
    public const string FilePrefix = "bug-report-";
    public const string FileExtension = ".zip";

    /// <summary>
    /// Writes a new report into <paramref name="folder"/> (which must exist), named after <paramref name="when"/>
    /// (UTC); an earlier report is never replaced. The file appears whole or not at all.
    /// </summary>
    /// <exception cref="IOException">The zip cannot be written there.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static BugReportResult WriteNew(string folder, string dataFolder, IBugReportSource? source, DateTime when)
    {
        var zip = Compose(dataFolder, source, when, out var contents);
        var stamp = when.ToString("yyyyMMdd'-'HHmmss'Z'", CultureInfo.InvariantCulture);
        var temp = Path.Combine(folder, $".{FilePrefix}{stamp}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = SafeFile.CreateNew(temp))
            {
                file.Write(zip);
                if (file is FileStream plain) FileSync.ToDisk(plain, temp);
                else file.Flush();
            }
            for (var n = 1; ; n++)
            {
                var path = Path.Combine(folder, n == 1 ? $"{FilePrefix}{stamp}{FileExtension}" : $"{FilePrefix}{stamp}-{n}{FileExtension}");
                if (SafeFile.Exists(path)) continue;
                try
                {
                    File.Move(temp, path, overwrite: false);
                }
                catch (IOException) when (SafeFile.Exists(path) && File.Exists(temp))
                {
                    continue; // taken between the look and the move
                }
                return new BugReportResult(path, contents);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The zip's bytes, and its contents list (one line per piece: its name and what became of it).</summary>
    internal static byte[] Compose(string dataFolder, IBugReportSource? source, DateTime when, out IReadOnlyList<string> contents)
    {
        var lines = new List<string>();
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(archive, SystemEntry, Encoding.UTF8.GetBytes(SystemText(source, when)), when);
            lines.Add($"{SystemEntry}: the machine and the program");
            foreach (var piece in BugReportPiece.All(source?.LogFiles(dataFolder) ?? []))
            {
                var (bytes, note) = Read(dataFolder, piece);
                if (bytes is not null) Add(archive, piece.RelativePath, bytes, when);
                lines.Add($"{piece.RelativePath}: {note}");
            }
            Add(archive, ContentsEntry, Encoding.UTF8.GetBytes(ContentsText(lines, dataFolder, when)), when);
        }
        contents = lines;
        return buffer.ToArray();
    }

    private static void Add(ZipArchive archive, string name, byte[] bytes, DateTime when)
    {
        var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
        // A zip holds times from 1980 to 2107 only; a machine whose clock is set outside them still gets its report.
        if (when.Year is >= 1980 and < 2107) entry.LastWriteTime = new DateTimeOffset(when, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    private static (byte[]? Bytes, string Note) Read(string dataFolder, BugReportPiece piece)
    {
        if (FolderOnTheWay(dataFolder, piece.RelativePath) is { } why) return (null, "not included: " + why);
        var path = Path.Combine(dataFolder, piece.RelativePath.Replace('/', Path.DirectorySeparatorChar));
        try
        {
            return SafeFile.ReadAll(path, piece.MaxBytes) is { } bytes
                ? (bytes, $"included, {bytes.Length} bytes")
                : (null, "not included: there is no such file" + (piece.WhenMissing is { } hint ? $" ({hint})" : ""));
        }
        catch (FileTooLargeException e)
        {
            return (null, "not included: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"not included: it could not be read ({e.Message})");
        }
    }

    // A folder of the data folder that is a link leads out of it: nothing is read through it.
    private static string? FolderOnTheWay(string dataFolder, string relativePath)
    {
        var parts = relativePath.Split('/');
        var folder = dataFolder;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            folder = Path.Combine(folder, parts[i]);
            if (SafeFile.IsLink(folder) || SafeFile.Exists(folder) && !Directory.Exists(folder))
                return $"'{parts[i]}' in the data folder is {SafeFile.Describe(folder)}, not a folder of its own";
        }
        return null;
    }

    private static string SystemText(IBugReportSource? source, DateTime when)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Written: {when:yyyy-MM-dd HH:mm:ss} UTC\n");
        text.Append(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription}\n");
        text.Append(CultureInfo.InvariantCulture, $"Architecture: {RuntimeInformation.OSArchitecture} (process {RuntimeInformation.ProcessArchitecture})\n");
        text.Append(CultureInfo.InvariantCulture, $".NET: {Environment.Version} ({RuntimeInformation.FrameworkDescription})\n");
        foreach (var (name, value) in source?.Facts() ?? [])
            text.Append(CultureInfo.InvariantCulture, $"{name}: {value}\n");
        return text.ToString();
    }

    private static string ContentsText(IReadOnlyList<string> lines, string dataFolder, DateTime when)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"HarvestRace bug report, written {when:yyyy-MM-dd HH:mm:ss} UTC from the data folder {dataFolder}\n");
        text.Append("Nothing of it has been sent anywhere: attach this zip to your report yourself.\n\n");
        foreach (var line in lines) text.Append(line).Append('\n');
        return text.ToString();
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A written bug report: where it is and its contents list.</summary>
public sealed record BugReportResult(string Path, IReadOnlyList<string> Contents);
