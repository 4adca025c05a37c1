/*
 * Writes bug reports from a fixture's data folder, reads the zips back and compares them with the
 * known files and with the result's contents lines. A filled fixture serves the tests of copied
 * files, an empty one those of missing files. Most tests write through the fixture, whose report
 * time is fixed so that zip names can be checked exactly. The last one goes through
 * BugReportFolder, which also limits how many reports stay in the data folder.
 */
using System.Text;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>The bug report's zip: what it holds, what it says of what it could not hold, and how many the data folder keeps.</summary>
public sealed class BugReportTests
{
    [Fact]
    public void The_zip_holds_every_file_byte_for_byte_with_the_system_facts_and_a_contents_list()
    {
        using var fixture = new BugReportFixture();
        var result = fixture.Write();

        Assert.Equal(fixture.Out, Path.GetDirectoryName(result.Path));
        // The name comes from the report's time in UTC: 3 January 2027, 22:30:00 becomes
        // 20270103-223000Z.
        Assert.Equal("bug-report-20270103-223000Z.zip", Path.GetFileName(result.Path));
        var entries = BugReportFixture.Entries(result.Path);
        foreach (var (piece, bytes) in fixture.Files)
        {
            Assert.True(entries.TryGetValue(piece, out var copied), $"{piece} is not in the zip");
            Assert.Equal(bytes, copied);
            Assert.Equal($"{piece}: included, {bytes.Length} bytes", BugReportFixture.Line(result, piece));
        }
        // The two extra entries are the system facts and the contents list; the count catches an
        // entry that nobody expected.
        Assert.Equal(fixture.Files.Count + 2, entries.Count);

        var system = Encoding.UTF8.GetString(entries[BugReport.SystemEntry]);
        Assert.Contains("OS: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, system);
        Assert.Contains(".NET: " + Environment.Version, system);
        Assert.Contains("Program version: 9.9.9-test", system);
        Assert.Contains("Graphics: Test renderer; GL 4.6", system);

        var contents = Encoding.UTF8.GetString(entries[BugReport.ContentsEntry]);
        Assert.Contains("Nothing of it has been sent anywhere", contents);
        // The added \n makes the match run to the end of the line, so a longer line or a Windows
        // line ending would fail.
        foreach (var line in result.Contents) Assert.Contains(line + "\n", contents);
        // Nothing is left beside it but the zip.
        Assert.Equal([result.Path], Directory.GetFiles(fixture.Out));
    }

    [Fact]
    public void Missing_files_are_named_in_the_contents_list_and_the_report_is_written_all_the_same()
    {
        using var fixture = new BugReportFixture(filled: false);
        fixture.Put(BugReportFixture.LogFiles[0], "one line\n"u8.ToArray());
        var result = fixture.Write();

        var entries = BugReportFixture.Entries(result.Path);
        // Compared in order: the facts come first, the contents list last, and no empty entry
        // stands in for a missing file.
        Assert.Equal([BugReport.SystemEntry, BugReportFixture.LogFiles[0], BugReport.ContentsEntry], entries.Keys);
        Assert.Equal(
            "replays/last-race.replay: not included: there is no such file (no race has been recorded in this data folder yet)",
            BugReportFixture.Line(result, BugReportPiece.LastRaceReplay));
        // The two skipped pieces are the log that is present and the replay, whose line gives a
        // reason of its own.
        foreach (var piece in BugReportFixture.Pieces.Skip(2))
            Assert.Equal($"{piece}: not included: there is no such file", BugReportFixture.Line(result, piece));
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_gives_a_report_of_the_facts_alone()
    {
        using var fixture = new BugReportFixture(filled: false);
        var result = BugReport.WriteNew(fixture.Out, Path.Combine(fixture.Data, "never-made"), new FakeSource(), DateTime.UnixEpoch);
        Assert.Equal([BugReport.SystemEntry, BugReport.ContentsEntry], BugReportFixture.Entries(result.Path).Keys);
        // The first line is left out of the check; the later ones must each report a missing file,
        // as there was nothing to copy.
        Assert.All(result.Contents.Skip(1), line => Assert.Contains("there is no such file", line));
    }

    [Fact]
    public void Reports_of_the_same_second_never_replace_each_other()
    {
        using var fixture = new BugReportFixture();
        var first = fixture.Write();
        var second = fixture.Write();
        // The first report keeps the plain name and the next one of that second gets -2.
        Assert.Equal("bug-report-20270103-223000Z-2.zip", Path.GetFileName(second.Path));
        Assert.True(File.Exists(first.Path));
    }

    [Fact]
    public void The_data_folder_keeps_the_newest_reports_up_to_its_bound_and_never_removes_files_of_other_names()
    {
        using var fixture = new BugReportFixture();
        var source = new FakeSource();
        var folder = Path.Combine(fixture.Data, BugReportFolder.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "my-notes.txt"), "mine");
        // Shares the prefix and the extension of a real report, so a clean-up that matched only
        // those would delete it.
        File.WriteAllText(Path.Combine(folder, "bug-report-notes.zip"), "mine too");
        var written = new List<string>();
        // Three more than the bound, so the three oldest must go. Halving i gives seconds 0, 0, 1,
        // 1 and so on, and every other report gets a numbered name. The seconds must stay below
        // 60, so a MaxKept of 118 or more would make the DateTime constructor throw.
        for (var i = 0; i < BugReportFolder.MaxKept + 3; i++)
        {
            // Two a second at times, so the numbered names are ordered too.
            source.Now = new DateTime(2027, 1, 3, 22, 0, i / 2, DateTimeKind.Utc);
            written.Add(BugReportFolder.Write(fixture.Data, source, source.Now).Path);
        }
        // The 2 in the pattern matches the year and leaves bug-report-notes.zip out. Both sides
        // are sorted the same way, so the order of the directory listing doesn't matter.
        var kept = Directory.GetFiles(folder, "bug-report-2*.zip").Order(StringComparer.Ordinal);
        Assert.Equal(written.TakeLast(BugReportFolder.MaxKept).Order(StringComparer.Ordinal), kept);
        Assert.True(File.Exists(Path.Combine(folder, "my-notes.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "bug-report-notes.zip")));
    }
}
