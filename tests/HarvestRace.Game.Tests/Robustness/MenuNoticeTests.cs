/*
 * Boots the game on a scratch data folder, with a garbage save or with none, and looks at the
 * notices on the first menu. It then loads the menu scene a second time in the same run and checks
 * that the notices stay hidden.
 */
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>What the player must hear of about the save reaches the window's menu, once, and not only standard error.</summary>
public sealed class MenuNoticeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hr-notice-").FullName;
    private Engine? _engine;

    public void Dispose()
    {
        // The engine is still null if the boot failed. The folder goes last, once the run that
        // uses it has ended.
        _engine?.Quit();
        GameShell.EndRun();
        Directory.Delete(_data, recursive: true);
    }

    [Theory]
    [InlineData("a damaged save", "Could not load PlayerData.ruvask:")]
    [InlineData("no save at all", null)]
    public void A_notice_about_the_save_is_shown_on_the_first_menu_and_not_again(string what, string? expected)
    {
        // A null expectation doubles as the choice of case: no file is written, so there is
        // nothing to report.
        if (expected is not null) File.WriteAllBytes(Path.Combine(_data, SaveSystem.FileName), "garbage"u8.ToArray());
        var session = GameBoot.Start(new BootSettings { Seed = 1, DataDirectory = _data }, out var errors);
        Assert.Empty(errors);
        _engine = session!.Engine;
        _engine.RunFrames(2);

        var notices = _engine.FindFirst<MenuScreen>()!.Notices!;
        if (expected is null)
        {
            Assert.False(notices.Owner.IsLive, what);
            return;
        }
        Assert.True(notices.Owner.IsLive, what);
        // The notice may span several lines, so its start is sought in the first and its end in
        // the last.
        Assert.StartsWith(expected, notices.Shown[0], StringComparison.Ordinal);
        Assert.EndsWith("started from level 1.", notices.Shown[^1], StringComparison.Ordinal);

        GameManager.Instance!.LoadMenuScene();
        _engine.RunSeconds(3f);
        Assert.False(_engine.FindFirst<MenuScreen>()!.Notices!.Owner.IsLive);
    }
}
