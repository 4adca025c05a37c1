/*
 * Boots the real game on a temporary data folder and works the menu's level select by clicking its
 * buttons. Boot first writes a save and, if asked, a records file, then starts the game so that it
 * reads both, and returns the opened level select. The tests then compare tiles with the saved
 * progress and records, play a chosen level, or close the screen again. The engine is kept in a
 * field so that Dispose can quit it before the folder is deleted.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour.Results;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>The menu's level select on the real game: which levels open, what their tiles show, and playing one.</summary>
public sealed class LevelSelectTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hr-select-").FullName;
    private Engine? _engine;

    /// <summary>
    /// The engine is null if Boot failed before assigning it, hence the conditional call.
    /// </summary>
    public void Dispose()
    {
        _engine?.Quit();
        GameShell.EndRun();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Returns the level select already open. A null records argument leaves the records file
    /// unwritten, which is the state before any win.
    /// </summary>
    private LevelSelectUI Boot(int savedLevel, string? records)
    {
        // A short-lived run exists only to write the save through SaveSystem. It has to end before
        // the real boot below starts its own run.
        GameShell.StartRun(new Engine(dataFolder: _data));
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = savedLevel });
        GameShell.EndRun();
        if (records is not null) File.WriteAllText(Path.Combine(_data, RecordsFile.FileName), records);

        var session = GameBoot.Start(new BootSettings { Seed = 1, DataDirectory = _data }, out var errors);
        Assert.Empty(errors);
        _engine = session!.Engine;
        _engine.RunFrames(2);
        var menu = _engine.FindFirst<MenuScreen>()!;
        // A question showing at boot is answered No first, so that the menu is free for the click
        // on the levels button.
        if (menu.Question is { IsShown: true } question)
        {
            _engine.Ui.Click(question.NoButton!);
            _engine.RunFrames(2);
        }
        _engine.Ui.Click(FindButton(menu.Owner, "LevelsBtn"));
        _engine.RunFrames(2);
        Assert.True(menu.LevelSelect!.IsShown);
        return menu.LevelSelect;
    }

    /// <summary>
    /// Throws both when no object has the name and when the object found has no Button, so a
    /// renamed button fails with its name in the message.
    /// </summary>
    private static World.Ui.Button FindButton(SceneObject root, string name) =>
        Find(root, name)?.Get<World.Ui.Button>() ?? throw new InvalidOperationException("no button " + name);

    /// <summary>
    /// Searches depth first, beginning with the root itself, and returns the first match or null.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (Find(child.SceneObject, name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The highest open level comes from the save or from the level after a won one: a save at 1
    /// with level 4 won opens 5. A save at 99 is held to the 8 tiles, and an unreadable records
    /// file counts as no wins.
    /// </summary>
    [Theory]
    // saved level, records file, the highest level open
    [InlineData(1, null, 1)]
    [InlineData(3, null, 3)]
    // A won level opens the next even after the progress wrapped back to level 1.
    [InlineData(1, """{"levels":[{"level":4,"bestSeconds":50,"stars":2}]}""", 5)]
    [InlineData(99, null, 8)]
    [InlineData(1, "not json", 1)]
    public void The_levels_reached_are_open_with_their_stars_and_best_times_and_the_rest_are_locked(int saved, string? records, int open)
    {
        var select = Boot(saved, records);

        Assert.Equal(8, select.Tiles.Count);
        Assert.Equal(open, select.HighestOpen);
        Assert.All(select.Tiles, t => Assert.Equal(t.Level <= open, t.Button.AcceptsClicks));
        Assert.All(select.Tiles.Where(t => t.Level > open), t => Assert.Equal("Locked", t.Best.Text));
        var won = GameManager.Instance!.Records;
        // An open level without a record still needs its own text: in the row where level 4 is
        // won, levels 1 to 3 and 5 read "Not won yet" with no star lit.
        foreach (var tile in select.Tiles.Where(t => t.Level <= open))
        {
            var record = won.Of(tile.Level);
            Assert.Equal(record is { } r ? "Best " + RaceTimeText.Of(r.BestSeconds) : "Not won yet", tile.Best.Text);
            Assert.Equal(record?.Stars ?? 0, tile.Stars.Count(s => s.Color == ResultUI.StarLit));
        }
    }

    [Fact]
    public void A_picked_level_is_played_and_a_win_there_leaves_the_progress_as_it_was()
    {
        var select = Boot(3, """{"levels":[{"level":1,"bestSeconds":20,"stars":3}]}""");
        Assert.Equal("Best 20.0 s", select.Tiles[0].Best.Text);
        Assert.Equal(3, select.Tiles[0].Stars.Count(s => s.Color == ResultUI.StarLit));

        // A locked tile takes no click; an open one starts its level.
        _engine!.Ui.Click(select.Tiles[3].Button);
        _engine.RunFrames(2);
        Assert.Equal("Menu", _engine.Scenes.Active.Name);
        _engine.Ui.Click(select.Tiles[1].Button);
        Assert.True(_engine.RunUntil(() => _engine.Scenes.Active.Name == "GameScene" && LevelController.CurrentLevelEngine is not null, maxFrames: 600));
        // The index counts from zero, so the second tile, level 2, is index 1.
        Assert.Equal(1, LevelController.currentLevelIndex);
        Assert.Equal(3, SaveSystem.LoadPlayerData().unlockedLevel);

        // Play begins only through the tutorial's start button, so the test waits for it and
        // clicks it before raising the win.
        Assert.True(_engine.RunUntil(() => LevelController.InGameHUD?.IsTutorialVisible == true, maxFrames: 60 * 20));
        _engine.Ui.Click(LevelController.InGameHUD!.StartButton!);
        _engine.RunFrames(2);
        // Raises the win directly instead of racing for it.
        LevelController.levelCompletionEvent?.Invoke(true);
        Assert.Equal(3, SaveSystem.LoadPlayerData().unlockedLevel);
        Assert.NotNull(GameManager.Instance!.Records.Of(2));
        // The choice is cleared by the win, while the saved progress stays at 3 and level 2 gains
        // a record.
        Assert.Null(GameManager.Instance.ChosenLevel);
    }

    [Fact]
    public void Back_and_the_back_key_close_the_level_select()
    {
        var select = Boot(2, null);
        _engine!.Ui.Click(FindButton(select.Panel, "BackBtn"));
        _engine.RunFrames(2);
        Assert.False(select.IsShown);
        Assert.Equal("Menu", _engine.Scenes.Active.Name);

        // The back key closes it too, and asks nothing.
        select.Open();
        _engine.RunFrames(1);
        _engine.Input.Tap(HarvestRace.World.Platform.Key.Escape);
        _engine.RunFrames(2);
        Assert.False(select.IsShown);
        // Escape on the open level select must be used up by closing it, and must not also reach
        // the menu's confirm dialog or quit the game.
        Assert.False(_engine.FindFirst<MenuScreen>()!.Confirm!.Owner.IsLive);
        Assert.False(_engine.IsQuitting);
    }
}
