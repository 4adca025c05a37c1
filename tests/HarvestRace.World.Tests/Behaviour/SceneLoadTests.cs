/*
 * Checks scene loading on a scratch engine: a scene is registered as a name with a builder,
 * LoadAsync starts it, and frames run by the test carry it forward. The load waits at 0.9 without
 * building until AllowActivation is set, so the builder's call count and the fate of the older
 * objects show when the switch happens. The component search is tested here too, with Marker as
 * the thing to find.
 */
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Tests.Behaviour;

public sealed class SceneLoadTests
{
    private sealed class Marker : Component;

    [Fact]
    public void An_async_load_holds_at_point_nine_until_activation_and_keeps_persistent_objects()
    {
        var engine = ScratchEngine.Create();
        var built = 0;
        engine.Scenes.Register("Next", () =>
        {
            built++;
            new SceneObject(engine, "new").AddComponent<Marker>();
        });
        var old = new SceneObject(engine, "old");
        var kept = new SceneObject(engine, "kept");
        kept.KeepAcrossSceneLoads();

        var load = engine.Scenes.LoadAsync("Next");
        engine.RunFrames(10);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal(0, built);

        load.AllowActivation = true;
        engine.RunFrames(2);
        Assert.True(load.IsDone);
        Assert.Equal(1, built);
        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(engine.FindFirst<Marker>());
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_with_a_log_line()
    {
        var engine = ScratchEngine.Create();
        using var log = engine.Log.Capture();
        var load = engine.Scenes.LoadAsync("Nowhere");
        Assert.True(load.Failed);
        Assert.Contains("SceneManager -- No scene named 'Nowhere'", log.Texts);
    }

    [Fact]
    public void FindFirst_skips_inactive_components()
    {
        var engine = ScratchEngine.Create();
        // The hidden marker is made first, so a search that ignored activity would return it
        // instead of the shown one.
        var hidden = new SceneObject(engine, "hidden").AddComponent<Marker>();
        hidden.Owner.SwitchOff();
        var shown = new SceneObject(engine, "shown").AddComponent<Marker>();
        Assert.Same(shown, engine.FindFirst<Marker>());
    }
}
