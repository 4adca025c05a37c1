/*
 * Runs the program as a separate process with --bug-report and inspects what it leaves behind:
 * exit code, printed path, messages and the entries of the zip. Each test works in its own
 * temporary data and output folders, fills the data folder by playing a race or writing crash
 * reports, then compares zip entries with the files on disk. The remaining cases cover a missing
 * data folder and a target path that is already a file.
 */
using System.IO.Compression;
using System.Text;
using HarvestRace.Desktop.Logs;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>--bug-report DIR on the real program: the zip of a data folder a race was played in, its path printed.</summary>
public sealed class BugReportCommandTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    private readonly string _data = Directory.CreateTempSubdirectory("hr-bugcmd-data-").FullName;
    private readonly string _out = Directory.CreateTempSubdirectory("hr-bugcmd-out-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so no test sees
    /// another's folders.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_data, recursive: true);
        Directory.Delete(_out, recursive: true);
    }

    /// <summary>
    /// Copies every entry into memory, because the entry streams can't be read once the archive is
    /// closed on return. ToDictionary throws on a repeated key, so a zip with two entries of the
    /// same name fails the test.
    /// </summary>
    private static Dictionary<string, byte[]> Entries(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        return archive.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var copy = new MemoryStream();
            s.CopyTo(copy);
            return copy.ToArray();
        });
    }

    [Fact]
    public void After_a_race_the_report_holds_the_data_folders_files_byte_for_byte_and_its_path_is_printed()
    {
        var race = ProgramRunner.Run(Timeout, "--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", _data);
        Assert.Equal(0, race.Code);
        // Neither level of this path exists yet, so the command has to create both.
        var folder = Path.Combine(_out, "reports", "new");

        // Another copy of the game running on the folder does not stop a report: it only reads.
        using (DataFolderLock.TryTake(_data))
        {
            var (code, output, error) = ProgramRunner.Run(Timeout, "--bug-report", folder, "--data-dir", _data);
            Assert.True(code == 0, error);
            // Output is trimmed and used whole as the path, so anything else printed there would
            // break the checks below; messages are expected on the error stream.
            var zip = output.Trim();
            Assert.Equal(folder, Path.GetDirectoryName(zip));
            Assert.Equal([zip], Directory.GetFiles(folder));
            Assert.Contains("nothing was sent anywhere", error);

            var entries = Entries(zip);
            foreach (var file in new[] { "logs/harvestrace.log", Preferences.FileName, SaveSystem.FileName, RecordsFile.FileName, BugReportPiece.LastRaceReplay })
            {
                var source = Path.Combine(_data, file);
                // Only the replay may be absent, and then the command has to say so. Any other
                // missing file fails the test.
                if (file == BugReportPiece.LastRaceReplay && !File.Exists(source))
                {
                    Assert.Contains($"{file}: not included: there is no such file", error);
                    continue;
                }
                Assert.True(entries.ContainsKey(file), $"{file} is not in the zip; the command said: {error}");
                Assert.Equal(File.ReadAllBytes(source), entries[file]);
            }
            var system = Encoding.UTF8.GetString(entries[BugReport.SystemEntry]);
            Assert.Contains($"Program version: {ProgramVersion.Text}\n", system);
            Assert.Contains($"Graphics: {ProgramFacts.NoWindow}\n", system);
            Assert.Contains("OS: ", system);
        }
    }

    [Fact]
    public void The_newest_three_crash_reports_go_in_beside_the_log()
    {
        var logs = Path.Combine(_data, "logs");
        // The times run from 10:00 to 10:04, oldest first, so the end of this list is the newest.
        // With three sent, those are faults 2, 3 and 4.
        var written = Enumerable.Range(0, 5)
            .Select(i => CrashReport.Write(logs, new InvalidOperationException($"fault {i}"), [], new DateTime(2027, 1, 1, 10, i, 0, DateTimeKind.Utc)))
            .ToList();
        File.WriteAllText(Path.Combine(logs, "notes.log"), "not a crash report");
        var (code, output, error) = ProgramRunner.Run(Timeout, "--bug-report", _out, "--data-dir", _data);
        Assert.True(code == 0, error);

        var crashes = Entries(output.Trim()).Where(e => e.Key.StartsWith("logs/crash-", StringComparison.Ordinal)).ToDictionary();
        // Both sides are sorted, so the order of entries in the zip doesn't matter.
        Assert.Equal(written.TakeLast(ProgramFacts.CrashReportsSent).Select(p => "logs/" + Path.GetFileName(p)).Order(), crashes.Keys.Order());
        foreach (var path in written.TakeLast(ProgramFacts.CrashReportsSent))
            Assert.Equal(File.ReadAllBytes(path), crashes["logs/" + Path.GetFileName(path)]);
    }

    [Fact]
    public void Without_a_data_folder_the_report_holds_the_facts_alone_and_the_players_folder_is_not_made()
    {
        // This empty folder is handed to RunAs and no --data-dir is given; it must still be empty
        // at the end, which shows that reporting created nothing in it.
        var user = Path.Combine(_out, "user-data");
        Directory.CreateDirectory(user);
        var (code, output, error) = ProgramRunner.RunAs(Timeout, user, "--bug-report", _out);
        Assert.True(code == 0, error);
        Assert.Contains("there is no data folder at", error);
        Assert.Equal([BugReport.SystemEntry, BugReport.ContentsEntry], Entries(output.Trim()).Keys);
        Assert.Empty(Directory.GetFileSystemEntries(user));
    }

    [Fact]
    public void A_file_where_the_folder_should_be_is_refused_with_exit_2()
    {
        var file = Path.Combine(_out, "taken");
        File.WriteAllText(file, "mine");
        var (code, output, error) = ProgramRunner.Run(Timeout, "--bug-report", file, "--data-dir", _data);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("--bug-report '" + file + "' is a file; give a folder.", error);
        // The refusal must also leave the existing file's content as it was.
        Assert.Equal("mine", File.ReadAllText(file));
    }
}
