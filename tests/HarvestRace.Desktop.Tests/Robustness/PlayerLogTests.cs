/*
 * Opens PlayerLog on a temporary data folder, sends lines through a Log, then reads back what
 * reached the disk. One test checks rotation by line numbers, one checks crash reports built from
 * the recent lines held in memory, and one puts a symbolic link where the log belongs. The folder
 * is made anew for each test case and deleted in Dispose.
 */
using HarvestRace.Desktop.Logs;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>The player's log file stays within its bound, keeps the newest lines, and never writes through a link.</summary>
public sealed class PlayerLogTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hr-log-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Logs => Path.Combine(_data, PlayerLog.FolderName);

    [Theory]
    [InlineData(10, 3)]
    [InlineData(2000, 3)]
    [InlineData(2000, 1)]
    [InlineData(2000, 0)]
    public void The_log_rotates_within_its_bound_and_keeps_the_newest_lines(int lines, int keptFiles)
    {
        const int maxBytes = 4096;
        var log = new Log();
        var error = new StringWriter();
        using (PlayerLog.Open(log, _data, error, maxBytes, keptFiles))
            for (var i = 0; i < lines; i++) log.Info($"line {i:00000}");

        Assert.Equal("", error.ToString());
        var files = Directory.GetFiles(Logs).Order().ToList();
        Assert.True(files.Count <= keptFiles + 1, string.Join(", ", files));
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= maxBytes, f));
        Assert.EndsWith($"line {lines - 1:00000}\n", File.ReadAllText(Path.Combine(Logs, PlayerLog.FileName)));
        // Oldest file first, the kept lines follow on without a gap up to the newest.
        var current = Path.Combine(Logs, PlayerLog.FileName);
        // Rotated names sort highest for the oldest, so descending order with the current file
        // last gives the order of writing. The filter passes over lines that the loop did not log,
        // and the last five characters are the padded number.
        var numbers = files.Where(f => f != current).OrderByDescending(f => f, StringComparer.Ordinal).Append(current)
            .SelectMany(File.ReadLines).Where(l => l.Contains(" line ", StringComparison.Ordinal))
            .Select(l => int.Parse(l[^5..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        Assert.Equal(lines - 1, numbers[^1]);
        if (lines == 10) Assert.Equal(0, numbers[0]);
    }

    [Fact]
    public void A_crash_report_holds_the_last_lines_and_never_replaces_an_earlier_one()
    {
        var log = new Log();
        using var playerLog = PlayerLog.Open(log, _data, TextWriter.Null);
        for (var i = 0; i < PlayerLog.RecentCount + 50; i++) log.Warning($"line {i}");
        var when = new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc);

        // Both reports get the same time, so the second finds its name taken and must add -2.
        var first = CrashReport.Write(playerLog.Folder, new InvalidOperationException("first"), playerLog.Recent, when);
        var second = CrashReport.Write(playerLog.Folder, new InvalidOperationException("second"), playerLog.Recent, when);

        Assert.Equal(Path.Combine(Logs, "crash-20270103-120000Z.log"), first);
        Assert.Equal(Path.Combine(Logs, "crash-20270103-120000Z-2.log"), second);
        Assert.Contains("first", File.ReadAllText(first));
        var text = File.ReadAllText(second);
        Assert.Contains($"The last {PlayerLog.RecentCount} lines of the log:", text);
        Assert.DoesNotContain("[Warning] line 49\n", text);
        Assert.Contains("[Warning] line 50\n", text);
        Assert.Contains($"[Warning] line {PlayerLog.RecentCount + 49}\n", text);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("file")]
    public void A_link_in_place_of_the_logs_is_refused_and_its_target_untouched(string linked)
    {
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = Directory.CreateTempSubdirectory("hr-log-target-").FullName;
        try
        {
            var target = Path.Combine(elsewhere, PlayerLog.FileName);
            File.WriteAllText(target, "not the game's\n");
            // Either the whole folder is the link or a real folder holds a linked file; both lead
            // to the same target.
            if (linked == "folder") Directory.CreateSymbolicLink(Logs, elsewhere);
            else
            {
                Directory.CreateDirectory(Logs);
                File.CreateSymbolicLink(Path.Combine(Logs, PlayerLog.FileName), target);
            }
            var log = new Log();
            var error = new StringWriter();

            using (var playerLog = PlayerLog.Open(log, _data, error))
            {
                log.Info("a line");
                Assert.Contains("a line", playerLog.Recent.Last());
            }

            Assert.Contains("the log file", error.ToString());
            Assert.Equal("not the game's\n", File.ReadAllText(target));
            // A single file shows that nothing was created beside the target either.
            Assert.Single(Directory.GetFiles(elsewhere));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }
}
