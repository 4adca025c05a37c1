/*
 * Builds the input for bug report tests and reads back the result. The fixture fills a temporary
 * data folder and remembers the bytes of each piece; `Write` makes a report from it into a second
 * folder, and `Entries` unpacks the zip for comparison with `Files`. `FakeSource` supplies fixed
 * facts and log names, so the report does not depend on the machine.
 */
using System.IO.Compression;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Support;

/// <summary>A data folder holding every file a bug report copies, each with bytes of its own, and a program that tells a few facts.</summary>
internal sealed class BugReportFixture : IDisposable
{
    public static readonly string[] LogFiles = ["logs/harvestrace.log", "logs/harvestrace.log.1", "logs/harvestrace.log.2"];

    public string Data { get; } = Directory.CreateTempSubdirectory("hr-bugdata-").FullName;
    public string Out { get; } = Directory.CreateTempSubdirectory("hr-bugout-").FullName;
    /// <summary>
    /// The expected contents by piece name, kept in step with the disk by `Put`. A file written by
    /// other means is missing here.
    /// </summary>
    public Dictionary<string, byte[]> Files { get; } = [];

    public static IReadOnlyList<string> Pieces =>
    [
        BugReportPiece.LastRaceReplay, .. LogFiles, Preferences.FileName, SaveSystem.FileName,
        SaveSystem.FileName + SaveSystem.PreviousFileSuffix, RecordsFile.FileName,
    ];

    /// <summary>
    /// Passing false leaves the data folder empty, for reports where there is nothing to copy.
    /// </summary>
    public BugReportFixture(bool filled = true)
    {
        if (!filled) return;
        var n = 0;
        foreach (var piece in Pieces)
        {
            // Random bytes compress badly and tell any two files apart.
            var bytes = new byte[200 + 37 * n++];
            // `n` has already moved on: the first piece is 200 bytes from seed 1, the second 237
            // bytes from seed 2. Fixed seeds give the same bytes in each run.
            new Random(n).NextBytes(bytes);
            Put(piece, bytes);
        }
    }

    public string PathOf(string piece) => Path.Combine(Data, piece.Replace('/', Path.DirectorySeparatorChar));

    public void Put(string piece, byte[] bytes)
    {
        // Needed for the pieces under `logs/`, whose folder does not exist at first.
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(piece))!);
        File.WriteAllBytes(PathOf(piece), bytes);
        Files[piece] = bytes;
    }

    /// <summary>
    /// The time passed here is fixed and independent of `FakeSource.Now`, so changing that clock
    /// does not change this argument.
    /// </summary>
    public BugReportResult Write(IBugReportSource? source = null) =>
        BugReport.WriteNew(Out, Data, source ?? new FakeSource(), new DateTime(2027, 1, 3, 22, 30, 0, DateTimeKind.Utc));

    /// <summary>Every entry of the zip at <paramref name="path"/>, by name.</summary>
    public static Dictionary<string, byte[]> Entries(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        return zip.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return copy.ToArray();
        });
    }

    /// <summary>
    /// The colon keeps `logs/harvestrace.log` from also matching the line of
    /// `logs/harvestrace.log.1`. `Single` throws when the piece has no line or more than one.
    /// </summary>
    public static string Line(BugReportResult result, string piece) => result.Contents.Single(l => l.StartsWith(piece + ": ", StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var folder in new[] { Data, Out })
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
    }
}

/// <summary>What a program tells a report, with a clock the test sets.</summary>
internal sealed class FakeSource : IBugReportSource
{
    public DateTime Now { get; set; } = new(2027, 1, 3, 22, 30, 0, DateTimeKind.Utc);

    public IReadOnlyList<(string Name, string Value)> Facts() => [("Program version", "9.9.9-test"), ("Graphics", "Test renderer; GL 4.6")];

    public IReadOnlyList<string> LogFiles(string dataFolder) => BugReportFixture.LogFiles;

    public DateTime UtcNow => Now;
}
