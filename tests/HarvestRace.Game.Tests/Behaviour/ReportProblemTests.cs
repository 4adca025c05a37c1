/*
 * Plays the game from its menu into a paused race and uses the report button there. Paused brings
 * a PlayerSession to the pause panel, and the tests then click or press keys and follow Where,
 * which names the scene and the panel on top. Panels close one at a time: the notice lies over the
 * pause panel, and the pause panel over the race. The report files are looked up in the data
 * folder of the session.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Shell.BugReports;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>"Report a problem" on the pause panel, on the real game from its menu: by the pointer and by keys alone.</summary>
public sealed class ReportProblemTests
{
    /// <summary>
    /// The reporter's source is replaced before the race begins, so no test uses the real one. The
    /// second of play lets the clock move before Escape stops it. The caller disposes the session.
    /// </summary>
    private static PlayerSession Paused(FakeSource? source = null)
    {
        var player = new PlayerSession();
        player.Engine.FindFirst<BugReporter>()!.Source = source ?? new FakeSource();
        player.ToRace();
        player.Engine.RunSeconds(1f);
        player.Press(Key.Escape);
        Assert.Equal("GameScene/PausePanel", player.Where);
        return player;
    }

    private static string ReportsFolder(PlayerSession p) => Path.Combine(p.DataDir, BugReportFolder.FolderName);

    private static BugReportNotice Notice(PlayerSession p) => p.Hud.PausePanel!.Notice!;

    [Fact]
    public void A_click_writes_the_report_in_the_data_folder_and_says_where_while_the_race_stays_paused()
    {
        using var player = Paused();
        var time = player.Engine.Clock.Time;
        player.Click("ReportProblemBtn");

        // One click gives exactly one file; Single fails on none as well as on two.
        var report = Assert.Single(Directory.GetFiles(ReportsFolder(player)));
        Assert.Equal("GameScene/BugReportNotice", player.Where);
        Assert.Equal("Bug report saved", Notice(player).Title!.Text);
        Assert.Equal(ReportsFolder(player) + Path.DirectorySeparatorChar, Notice(player).Folder!.Text);
        Assert.Equal(Path.GetFileName(report), Notice(player).File!.Text);
        // Game time has not moved since before the click, so neither writing the report nor
        // showing the notice let the race run on.
        Assert.Equal(time, player.Engine.Clock.Time);

        // The files of the data folder the game itself wrote are in it.
        var entries = BugReportFixture.Entries(report);
        // Compared byte for byte, so the report holds the preferences file as it is on disk.
        Assert.Equal(File.ReadAllBytes(Path.Combine(player.DataDir, Preferences.FileName)), entries[Preferences.FileName]);

        // OK goes back to the pause panel; Escape there still resumes the race.
        player.Click("NoticeCloseBtn");
        Assert.Equal("GameScene/PausePanel", player.Where);
        player.Press(Key.Escape);
        Assert.True(player.Playing);
        Assert.False(player.Hud.PausePanel!.IsPaused);
        // The clock moves again after resuming, which shows that the equal times above came from
        // the pause.
        Assert.NotEqual(time, player.Engine.Clock.Time);
    }

    [Fact]
    public void Keys_alone_reach_the_button_press_it_and_back_out_one_step_at_a_time()
    {
        using var player = Paused();
        // Three steps down from the button that has the focus when the panel opens; a button added
        // or moved above this one changes the count.
        foreach (var _ in Enumerable.Range(0, 3)) player.Press(Key.Down);
        Assert.Equal("ReportProblemBtn", player.Focused);
        player.Press(Key.Enter);
        Assert.Equal("GameScene/BugReportNotice", player.Where);
        Assert.Equal("NoticeCloseBtn", player.Focused);
        Assert.Single(Directory.GetFiles(ReportsFolder(player)));

        player.Press(Key.Escape); // closes the notice only
        Assert.Equal("GameScene/PausePanel", player.Where);
        Assert.True(player.Hud.PausePanel!.IsPaused);
        player.Press(Key.Enter); // the focus is where it was: a second report
        Assert.Equal(2, Directory.GetFiles(ReportsFolder(player)).Length);
        // Enter presses the focused close button of the second notice, and the Escape after it
        // resumes the race.
        player.Press(Key.Enter);
        player.Press(Key.Escape);
        Assert.True(player.Playing);
        Assert.False(player.Hud.PausePanel!.IsPaused);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_said_on_screen_and_in_the_log_and_the_game_goes_on()
    {
        using var player = Paused();
        // A plain file takes the folder's path, so the folder cannot be created and the write has
        // to fail. It must be there before the click.
        File.WriteAllText(ReportsFolder(player), "a file where the folder goes");
        var errors = new List<string>();
        // Subscribed before the click, since lines logged earlier would not be collected.
        player.Engine.Log.LineIssued += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        player.Click("ReportProblemBtn");

        Assert.Equal("No bug report could be written", Notice(player).Title!.Text);
        Assert.Contains("not a folder of its own", Notice(player).Detail!.Text);
        Assert.Equal("", Notice(player).File!.Text);
        Assert.Contains(errors, e => e.StartsWith("BugReporter -- Could not write a bug report: ", StringComparison.Ordinal));
        // The first Escape closes the notice and the second resumes the race, just as after a
        // report that was saved.
        player.Press(Key.Escape);
        player.Press(Key.Escape);
        Assert.True(player.Playing);
    }

    [Fact]
    public void Resuming_with_the_pause_key_while_the_notice_is_up_does_nothing_until_it_is_closed()
    {
        using var player = Paused();
        player.Click("ReportProblemBtn");
        // P would resume from the pause panel, but the notice on top keeps the key from reaching
        // it.
        player.Press(Key.P);
        Assert.Equal("GameScene/BugReportNotice", player.Where);
        Assert.True(player.Hud.PausePanel!.IsPaused);
    }

    [Theory]
    [InlineData("C:/short/folder/", "C:/short/folder/")]
    [InlineData("/home/someone/a/very/long/path/that/goes/on/and/on/past/what/the/card/shows/well/HarvestRace/bug-reports/", "/home/someone/a/very/lo...t/the/card/shows/well/HarvestRace/bug-reports/")]
    public void A_long_folder_is_shortened_in_its_middle_keeping_its_end(string folder, string shown)
    {
        // The short path comes back unchanged. The long one has 105 characters and comes back with
        // 72: its first 23, three dots and its last 46, so the end that names the report folder
        // stays readable.
        var shortened = BugReportNotice.Shorten(folder, BugReportNotice.MaxShownFolder);
        Assert.Equal(shown, shortened);
        Assert.True(shortened.Length <= BugReportNotice.MaxShownFolder);
    }
}
