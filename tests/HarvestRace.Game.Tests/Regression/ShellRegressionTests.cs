/*
 * Checks when the GameManager singleton comes into being and when it no longer does, on an engine
 * held by a TestGame. xUnit builds a new instance of the class for each test and disposes it
 * afterwards, so each test runs on a TestGame of its own. Recorder components write into a shared
 * list, which turns the order of creation into something a test can compare.
 */
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Regression;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

public sealed class ShellRegressionTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_manager_first_asked_for_while_a_scene_is_built_is_ready_when_the_call_returns()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 4, coin = 7 });
        var order = new List<string>();
        (int, int)? seen = null;
        AudioManager? audio = null;
        _game.Engine.Scenes.Register("GameScene", () =>
        {
            new SceneObject(_game.Engine, "Before").AddComponent<Recorder>(r => (r.Order, r.Name) = (order, "before"));
            var manager = GameManager.Instance!;
            // Read inside the builder, before "built" is added, so the saved 4 and 7 show up only
            // if the manager has already loaded its data while the scene is still under
            // construction.
            seen = (manager.PlayerData.unlockedLevel, manager.PlayerData.coin);
            audio = manager.audioManager;
            new SceneObject(_game.Engine, "After").AddComponent<Recorder>(r => (r.Order, r.Name) = (order, "after"));
            order.Add("built");
        });

        _game.Engine.Scenes.Load("GameScene");

        Assert.Equal((4, 7), seen);
        Assert.NotNull(audio);
        Assert.Equal("GameManager (Singleton)", GameManager.Instance!.Owner.Name);
        Assert.Same(_game.Engine.Scenes.Persistent, GameManager.Instance.Owner.Scene);
        // The scene's own objects still wait for the end of the build, in creation order.
        Assert.Equal(["built", "before", "after"], order);
    }

    [Fact]
    public void Once_the_app_quits_there_is_no_manager_even_if_none_was_ever_asked_for()
    {
        _game.Engine.Quit();

        Assert.Null(GameManager.Instance);
        // The single read of Instance above accounts for this one message; another read before
        // this line could raise the count.
        Assert.Equal(1, _game.Log.Count("[Singleton] Instance 'GameManager' already destroyed. Returning null."));
        Assert.DoesNotContain(_game.Engine.Scenes.Persistent.Roots, r => r.Get<GameManager>() is not null);
    }

    private sealed class Recorder : Component
    {
        public List<string> Order = [];
        public string Name = "";

        protected override void OnCreate() => Order.Add(Name);
    }
}
