/*
 * Checks which design events the shell's GameManager sends. The constructor sets up analytics on a
 * fresh test engine with a DesignEvents recorder, before any test reads GameManager.Instance, and
 * each test then compares the recorder's Ids with what it expects. The list is compared in full,
 * so order, repeats and unwanted extras all count.
 */
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class GameManagerAnalyticsTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly DesignEvents _design = new();

    public GameManagerAnalyticsTests() => AnalyticsSetup.Create(_game.Engine, new ReadySocialClient(), _design);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Each_shell_operation_sends_its_event_every_time_it_runs()
    {
        // Both scene names are registered with builders that do nothing, because only the events
        // sent around the loads matter here.
        _game.Engine.Scenes.Register("Menu", () => { });
        _game.Engine.Scenes.Register("GameScene", () => { });
        var manager = GameManager.Instance!;

        manager.BeginGamePlay();
        manager.BeginGamePlay();
        manager.StopGamePlay();
        manager.LoadMenuScene();
        manager.StopGamePlay(); // abandons the menu load
        manager.LoadGameScene();
        _game.Engine.RunSeconds(2f);
        manager.QuitApplication();

        Assert.Equal(
        [
            "GameManager -- Game Begin", "GameManager -- Game Begin", "GameManager -- Game Stopped",
            "GameManager -- LoadMenuScene", "GameManager -- Game Stopped", "GameManager -- LoadGameScene",
            "GameManager -- Application Quit",
        ], _design.Ids);
        Assert.True(_game.Engine.HasQuit);
    }

    [Fact]
    public void Saving_progress_and_delayed_actions_send_nothing()
    {
        var manager = GameManager.Instance!;
        manager.SaveLevelProgress();
        // Two frames give the zero-length wait time to elapse, so an event sent late would be
        // caught too.
        manager.WaitAndExecute(0f, null);
        _game.Engine.RunFrames(2);

        Assert.Empty(_design.Ids);
    }
}
