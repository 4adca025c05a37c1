/*
 * Damages one part of a filled data folder at a time, writes a bug report from it, and compares
 * the zip entries and the contents lines with what the fixture stored. The table of faults drives
 * one theory; separate tests cover missing read permission, a save rewritten during copying, and a
 * linked reports folder. BugReportFixture supplies the data folder, an outside folder for reports
 * and link targets, and the expected bytes of each file.
 */
using System.Diagnostics;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// Files of the data folder that a bug report must not or cannot copy: each is named in the contents list with why,
/// nothing is read through a link, and every other file is still copied whole.
/// </summary>
public sealed class BugReportFaultTests
{
    /// <summary>
    /// Keyed by case name, so the theory passes only a string and looks the delegates up here.
    /// Pieces are the entries that must be absent from the zip, Break causes the fault and may
    /// return an object that undoes it, and Said is a fragment expected in the contents line.
    /// </summary>
    private static readonly Dictionary<string, (string[] Pieces, Func<BugReportFixture, IDisposable?> Break, string Said)> Faults = new()
    {
        ["a symbolic link to a file outside"] = ([RecordsFile.FileName], f =>
        {
            var outside = Path.Combine(f.Out, "secret.txt");
            File.WriteAllText(outside, "not the game's");
            Replace(f, RecordsFile.FileName, p => File.CreateSymbolicLink(p, outside));
            return null;
        }, "a symbolic link"),
        ["a hard link"] = ([SaveSystem.FileName], f =>
        {
            // Without -s, ln makes a second name for the same file, so the path in the data folder
            // still looks like a regular file and only its link count tells the difference.
            Run("ln", f.PathOf(SaveSystem.FileName), Path.Combine(f.Out, "second-name"));
            return null;
        }, "more than one name"),
        ["a named pipe"] = ([Preferences.FileName], f =>
        {
            // Opening a pipe for reading normally blocks until something writes to it, so a copier
            // that opened it before checking its kind could hang this case.
            Replace(f, Preferences.FileName, p => Run("mkfifo", p));
            return null;
        }, "named pipe"),
        ["a folder"] = ([BugReportPiece.LastRaceReplay], f =>
        {
            Replace(f, BugReportPiece.LastRaceReplay, p => Directory.CreateDirectory(p));
            return null;
        }, "a folder"),
        ["far longer than the file ever is"] = ([SaveSystem.FileName], f =>
        {
            // One byte over the longest save the format allows, the smallest length that must be
            // refused.
            File.WriteAllBytes(f.PathOf(SaveSystem.FileName), new byte[PlayerDataFormat.MaxFileLength + 1]);
            return null;
        }, "bytes long"),
        ["unreadable"] = ([SaveSystem.FileName + SaveSystem.PreviousFileSuffix], f => StorageFaults.Unreadable(f.PathOf(SaveSystem.FileName + SaveSystem.PreviousFileSuffix)), "could not be read (Access to the path"),
        ["in a linked folder"] = (BugReportFixture.LogFiles, f =>
        {
            // The log files themselves stay ordinary and reachable under their old paths; only
            // their parent folder becomes a link, so checking the last part of a path is not
            // enough.
            var outside = Path.Combine(f.Out, "elsewhere");
            Directory.Move(Path.Combine(f.Data, "logs"), outside);
            Directory.CreateSymbolicLink(Path.Combine(f.Data, "logs"), outside);
            return null;
        }, "'logs' in the data folder is a symbolic link"),
    };

    public static TheoryData<string> Cases => [.. Faults.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_cannot_be_copied_is_named_with_why_and_every_other_file_is_copied_whole(string fault)
    {
        using var fixture = new BugReportFixture();
        var (pieces, breakIt, said) = Faults[fault];
        BugReportResult result;
        // The fault lasts just while the report is written and is undone before the zip is
        // inspected. A using statement accepts null, so faults with nothing to undo return that.
        using (breakIt(fixture)) result = fixture.Write();

        var entries = BugReportFixture.Entries(result.Path);
        foreach (var piece in pieces)
        {
            Assert.False(entries.ContainsKey(piece), $"{piece} was copied");
            var line = BugReportFixture.Line(result, piece);
            Assert.StartsWith(piece + ": not included: ", line);
            Assert.Contains(said, line);
        }
        foreach (var (piece, bytes) in fixture.Files.Where(f => !pieces.Contains(f.Key)))
            Assert.Equal(bytes, entries[piece]);
    }

    /// <summary>
    /// Root can read a file whatever its permission bits say, so the fault would not exist for that
    /// user.
    /// </summary>
    [NotRootFact]
    public void A_file_without_read_permission_is_named_and_the_rest_is_copied()
    {
        if (OperatingSystem.IsWindows()) return;
        using var fixture = new BugReportFixture();
        var path = fixture.PathOf(RecordsFile.FileName);
        File.SetUnixFileMode(path, UnixFileMode.None);
        var result = fixture.Write();
        Assert.Contains("could not be read", BugReportFixture.Line(result, RecordsFile.FileName));
        Assert.Equal(fixture.Files[SaveSystem.FileName], BugReportFixture.Entries(result.Path)[SaveSystem.FileName]);
    }

    [Fact]
    public async Task A_save_rewritten_while_reports_copy_it_is_always_copied_as_one_whole_save()
    {
        using var fixture = new BugReportFixture();
        // The two saves differ in length and content, so a copy that is cut short or mixes both
        // equals neither. Fixed seeds keep the bytes the same on every run.
        byte[][] saves = [new byte[300], new byte[9000]];
        new Random(7).NextBytes(saves[0]);
        new Random(8).NextBytes(saves[1]);
        var path = fixture.PathOf(SaveSystem.FileName);
        AtomicFile.WriteAllBytes(path, saves[1]);
        using var stop = new CancellationTokenSource();
        // Written as the game writes its save, as fast as the disk allows.
        var writer = Task.Run(() =>
        {
            for (var i = 0; !stop.IsCancellationRequested; i++) AtomicFile.WriteAllBytes(path, saves[i % 2]);
        });
        try
        {
            for (var i = 0; i < 40; i++)
            {
                // Each round passes a time one second later, so no two reports share a timestamp.
                var zip = BugReport.WriteNew(fixture.Out, fixture.Data, new FakeSource(), DateTime.UnixEpoch.AddSeconds(i));
                var copied = BugReportFixture.Entries(zip.Path)[SaveSystem.FileName];
                Assert.True(copied.SequenceEqual(saves[0]) || copied.SequenceEqual(saves[1]), $"copy {i} is {copied.Length} bytes of neither save");
            }
        }
        finally
        {
            // The writer must have ended before the fixture is disposed, or it would go on writing
            // into a folder being removed. Awaiting it also brings out any exception it threw.
            await stop.CancelAsync();
            await writer;
        }
    }

    [Fact]
    public void A_bug_reports_folder_that_is_a_link_is_refused_and_nothing_is_written_through_it()
    {
        using var fixture = new BugReportFixture();
        var outside = Path.Combine(fixture.Out, "elsewhere");
        Directory.CreateDirectory(outside);
        Directory.CreateSymbolicLink(Path.Combine(fixture.Data, BugReportFolder.FolderName), outside);
        var e = Assert.Throws<UnsafeFileException>(() => BugReportFolder.Write(fixture.Data, new FakeSource(), DateTime.UnixEpoch));
        Assert.Contains("symbolic link", e.Message);
        // The exception alone would not show that nothing had been written before the refusal, so
        // the link's target is checked too.
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    /// <summary>
    /// The old file is deleted first because a link, pipe or folder cannot be created under a name
    /// that is taken.
    /// </summary>
    private static void Replace(BugReportFixture f, string piece, Action<string> make)
    {
        var path = f.PathOf(piece);
        File.Delete(path);
        make(path);
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        // A tool that fails would leave the fault unmade, so a non-zero exit code fails the test
        // here and not later with a misleading message.
        Assert.Equal(0, p.ExitCode);
    }
}
