/*
 * Checks that the level flow keeps working when parts of a scene are missing: a null entry in the
 * list of level engines, no HUD or cinematic camera, no level controller, a camera without its
 * view or animator. A test adds just the components it needs to the TestGame engine, steps frames
 * or seconds itself, and then looks at the level state and at the errors and warnings the game
 * collected. LevelController keeps its completion event and current engine in statics that outlive
 * a test, so both the constructor and Dispose clear them.
 */
using HarvestRace.Game.Camera;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Robustness;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

public sealed class LevelFlowFaultTests : IDisposable
{
    private readonly TestGame _game = new();

    public LevelFlowFaultTests()
    {
        LevelController.levelCompletionEvent = null;
        LevelController.CurrentLevelEngine = null;
    }

    public void Dispose()
    {
        // The engine quits before the statics are cleared, so nothing that runs during the quit
        // can leave a value behind for the next test.
        _game.Engine.Quit();
        LevelController.levelCompletionEvent = null;
        LevelController.CurrentLevelEngine = null;
        _game.Dispose();
    }

    [Fact]
    public void A_missing_level_entry_is_reported_and_no_other_level_is_set_up_in_its_place()
    {
        var first = new SceneObject(_game.Engine, "Level 1").AddComponent<LevelEngine>();
        LevelController.CurrentLevelEngine = first; // left over from an earlier scene
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 2 });
        // The saved level 2 falls on the second entry, the null one. The engine of level 1 is both
        // the first entry and the stale current engine, so a fallback to either would show up
        // below.
        new SceneObject(_game.Engine, "LevelController").AddComponent<LevelController>(c => c.levelEngines = [first, null!]);

        _game.Engine.RunFrames(3);

        Assert.Null(LevelController.CurrentLevelEngine);
        Assert.False(first.Owner.IsOn);
        Assert.Contains(_game.Errors, e => e == "LevelController -- LoadLevel -- no level engine for level 2");
    }

    [Fact]
    public void A_controller_without_HUD_or_cinematic_camera_still_runs_a_level_to_its_end()
    {
        var level = new SceneObject(_game.Engine, "Level 1").AddComponent<LevelEngine>();
        new SceneObject(_game.Engine, "LevelController").AddComponent<LevelController>(c => c.levelEngines = [level]);
        _game.Engine.RunFrames(2);
        GameManager.Instance!.BeginGamePlay();

        LevelController.levelCompletionEvent?.Invoke(false);
        // Three seconds of game time let whatever follows the completion event play out before the
        // restart is asked for.
        _game.Engine.RunSeconds(3f);
        LevelController.RestartLevel();
        Assert.True(GameManager.Instance.GameplayStarted);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void The_result_buttons_without_a_level_controller_warn_and_do_nothing()
    {
        LevelController.LoadNextLevel();
        LevelController.RestartLevel();
        Assert.Contains(_game.Warnings, w => w == "LevelController -- LoadNextLevel -- no level controller in the scene");
        Assert.Contains(_game.Warnings, w => w == "LevelController -- RestartLevel -- no level controller in the scene");
    }

    [Fact]
    public void A_cinematic_camera_without_its_view_or_animator_gives_no_fault()
    {
        var cine = new SceneObject(_game.Engine, "Cinematic").AddComponent<CinematicCameraController>();
        var called = false;
        cine.LevelBegningCinemation(0, () => called = true);
        cine.StartLevelCompleteCinemation(0);
        cine.StopLevelCompleteCinemation(() => called = true);
        _game.Engine.RunFrames(3);
        Assert.True(called);
        Assert.Empty(_game.Errors);
    }
}
