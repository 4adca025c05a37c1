/*
 * Boots the real game into its menu and checks what the menu shows, what it stores and how Play
 * leads into a race. Boot starts a session on a temporary data directory, gets past the statistics
 * question and keeps the engine for Dispose to quit. A test that needs a restart quits the engine
 * and calls Boot again, and the shared directory carries the saved data across. Widgets must be
 * looked up again after that, since they belong to the engine that was quit.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class MenuSceneTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no case sees another's saved
    /// progress or settings.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("hr-menu-").FullName;
    private Engine? _engine;

    /// <summary>
    /// The engine quits and the run ends before the directory goes, so that nothing is still using
    /// the data in it. The engine is null if the boot itself failed.
    /// </summary>
    public void Dispose()
    {
        _engine?.Quit();
        GameShell.EndRun();
        Directory.Delete(_data, recursive: true);
    }

    private Engine Boot()
    {
        var session = GameBoot.Start(new BootSettings { Seed = 1, DataDirectory = _data }, out var errors);
        Assert.Empty(errors);
        _engine = session!.Engine;
        _engine.RunFrames(2);
        // A window's first start asks about statistics first; these tests are about what lies behind it.
        if (Menu(_engine).Question is { IsShown: true } question)
        {
            _engine.Ui.Click(question.NoButton!);
            _engine.RunFrames(2);
        }
        return _engine;
    }

    private static MenuScreen Menu(Engine engine) => engine.FindFirst<MenuScreen>()!;

    [Fact]
    public void The_game_opens_on_the_menu_showing_the_saved_next_level()
    {
        // Deleting a file that is not there does no harm; the line makes sure the first boot finds
        // no saved progress.
        File.Delete(Path.Combine(_data, "PlayerData.ruvask"));
        var engine = Boot();
        Assert.Equal("Menu", engine.Scenes.Active.Name);
        Assert.Equal("Level 1", Menu(engine).LevelText!.Text);
        Assert.Equal("Play", Menu(engine).PlayButton!.Label);
        // The build's own version, without the commit the build appends to it.
        Assert.Matches(@"^Version \d+\.\d+\.\d+[^+]*$", Menu(engine).VersionText!.Text);

        // Stored before the quit, so the second boot can know level 5 only from the data
        // directory.
        GameManager.Instance!.SaveLevelProgress(5);
        engine.Quit();
        engine = Boot();
        Assert.Equal("Level 5", Menu(engine).LevelText!.Text);
        Assert.Equal("Continue", Menu(engine).PlayButton!.Label);
    }

    [Fact]
    public void Play_clicked_through_the_pointer_loads_the_game_scene_once()
    {
        var engine = Boot();
        var play = Menu(engine).PlayButton!;
        engine.Ui.Click(play);
        // The second click comes before any frame has run, as a hasty double click would.
        engine.Ui.Click(play);
        Assert.True(engine.RunUntil(() => engine.Scenes.Active.Name == "GameScene", maxFrames: 600));
        Assert.False(play.AcceptsClicks);
    }

    [Fact]
    public void The_switches_flip_and_store_music_and_sound()
    {
        var engine = Boot();
        var menu = Menu(engine);
        engine.Ui.Click(menu.SettingsButton!);
        engine.Ui.Click(menu.MusicButton!);
        engine.Ui.Click(menu.SoundButton!);
        engine.RunFrames(6);
        Assert.False(GameManager.Instance!.audioManager!.EnableMusic);
        Assert.False(GameManager.Instance.audioManager.EnableSFX);
        LevelFeedbackTests.AssertLook(menu.Settings!.Music, on: false);
        LevelFeedbackTests.AssertLook(menu.Settings.Sound, on: false);

        // The restart shows that the switches were stored and not just changed in memory.
        engine.Quit();
        engine = Boot();
        Assert.False(GameManager.Instance!.audioManager!.EnableMusic);
        Menu(engine).Settings!.Open();
        LevelFeedbackTests.AssertLook(Menu(engine).Settings!.Music, on: false);
    }

    /// <summary>
    /// A saved level of 99 is past the last one and must be shown as level 8. That caption stops
    /// before the name because only the start of the text is compared.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1: Open Meadow")]
    [InlineData(99, "Level 8: ")]
    public void Play_shows_the_loading_screen_in_every_frame_until_the_race_is_built(int savedLevel, string caption)
    {
        var engine = Boot();
        GameManager.Instance!.SaveLevelProgress(savedLevel);
        engine.Ui.Click(Menu(engine).PlayButton!);
        var drawn = new List<UiDrawItem>();
        var framesShown = 0;
        while (framesShown < 600)
        {
            engine.RunFrames(1);
            // Collected before the scene is checked, so that when the loop breaks the list holds
            // the first frame of the race, which the last assertions look at.
            engine.Ui.CollectDrawList(drawn);
            if (engine.Scenes.Active.Name != "Menu") break;
            if (framesShown == 0 && !drawn.Exists(i => i.Widget.Owner.Name == "LoadingPanel")) continue; // the press lands a frame later
            // Over everything the menu draws, and naming the level that comes.
            var panel = drawn.FindIndex(i => i.Widget.Owner.Name == "LoadingPanel");
            Assert.True(panel >= 0, $"frame {framesShown} of the load shows the menu without the loading screen");
            // Later items are drawn on top. From the panel's own entry to the end of the list,
            // each must belong to the panel, or something of the menu would cover it.
            Assert.All(drawn.Skip(panel), i => Assert.True(IsWithin(i.Widget.Owner, drawn[panel].Widget.Owner)));
            Assert.StartsWith(caption, drawn.Select(i => i.Widget).OfType<TextLabel>().Single(t => t.Owner.Name == "Caption").Text, StringComparison.Ordinal);
            framesShown++;
        }
        Assert.Equal("GameScene", engine.Scenes.Active.Name);
        Assert.True(framesShown >= 1);
        // The frame that built the race draws the level's begin: its title, no loading screen.
        Assert.DoesNotContain(drawn, i => i.Widget.Owner.Get<LoadingPageUI>() is not null);
        Assert.Contains(drawn, i => i.Widget is TextLabel { Text: var t } && t.StartsWith(caption, StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks up the parents from the object itself, so an object counts as within itself. The check
    /// above relies on that, as its first item is the panel.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }
}
