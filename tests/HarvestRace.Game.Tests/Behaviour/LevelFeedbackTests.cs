/*
 * Checks what the player can read on screen, by playing levels in a full LevelFlowScene and
 * looking at the HUD's labels and panels. The tests start a level, bring about a crash, a rival's
 * win or a button click, then run frames until the panel in question should show. FillRivalTub and
 * AssertLook hold the longer steps that several cases share. The last test turns from the HUD to
 * the follow camera, which has to be back at its start view after a retry.
 */
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>What the HUD tells the player about the level: its name as it begins, why it was lost, the switches' states.</summary>
public sealed class LevelFeedbackTests
{
    /// <summary>
    /// The third case has both causes in one race; the first one must decide the text.
    /// </summary>
    public enum Loss { Crash, RivalFills, CrashThenRivalFills }

    [Theory]
    [InlineData(Loss.Crash, "You crashed")]
    [InlineData(Loss.RivalFills, "Blue filled its tub first")]
    [InlineData(Loss.CrashThenRivalFills, "You crashed")]
    public void The_fail_panel_says_what_ended_the_level(Loss loss, string expected)
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.PlayCurrentLevel();
        var level = scene.Content[0];
        scene.Engine.RunSeconds(0.5f);

        if (loss is Loss.Crash or Loss.CrashThenRivalFills) level.Player.Crashed(null);
        // After a crash the rival still tries to unload, but the tub is expected to stay empty, so
        // fills is true only when the rival acts alone.
        if (loss is Loss.RivalFills or Loss.CrashThenRivalFills) FillRivalTub(scene, level, fills: loss == Loss.RivalFills);

        // 400 frames are over six seconds at 60 a second, well past the two-second wait between
        // the end of a race and its result.
        Assert.True(scene.Engine.RunUntil(() => scene.FailShown, maxFrames: 400), "no fail panel");
        Assert.Equal(expected, scene.Hud.resultUI!.FailReasonText!.Text);
        Assert.True(scene.Hud.resultUI.FailReasonText.IsVisible);
    }

    /// <summary>A rival drives in with a full trolley; after the player's crash the race is over and nothing is unloaded.</summary>
    private static void FillRivalTub(LevelFlowScene scene, LevelContent level, bool fills)
    {
        var rival = level.AIs[0];
        // The scene builds its tubs as red for the player and blue for the AI, so index 1 is the
        // rival's. The assertion below guards that pairing, on which the expected text rests.
        var tub = level.Tubs[1];
        Assert.Equal(rival.GetVehicleColor, tub.targetColor);
        for (var i = 0; i < tub.StackLimit; i++) rival.trolley.PlaceGrassBale(rival.GetVehicleColor);
        // The bales need a moment to settle on the trolley before they can be unloaded; the longer
        // run after the call lets all of them land in the tub.
        scene.Engine.RunSeconds(0.5f);
        rival.UnloadGrassHay(tub);
        scene.Engine.RunSeconds(1.5f);
        Assert.Equal(fills ? tub.StackLimit : 0, tub.StackCount);
    }

    [Fact]
    public void The_level_number_and_name_show_while_the_level_begins_and_go_when_the_race_starts()
    {
        using var scene = new LevelFlowScene(levelCount: 2, withContent: true);
        // The names are set before the first frame runs, because the title is filled in as the
        // level begins.
        scene.Levels[0].LevelName = "Open Meadow";
        scene.Levels[1].LevelName = "";
        var title = scene.Hud.LevelTitle!;
        scene.Engine.RunFrames(2);
        Assert.True(title.Owner.IsLive); // over the begin cinematic
        Assert.Equal("Level 1: Open Meadow", title.Title!.Text);

        Assert.True(scene.Engine.RunUntil(() => scene.Hud.IsTutorialVisible, maxFrames: 600));
        Assert.True(title.Owner.IsLive); // over the tutorial card, until start
        scene.Click("StartBtn");
        Assert.False(title.Owner.IsLive);

        // The running race is ended first, and only then is the next level loaded, which brings
        // the title back with the second level's text.
        LevelController.levelCompletionEvent?.Invoke(false);
        LevelController.LoadNextLevel();
        scene.Engine.RunFrames(1);
        Assert.True(title.Owner.IsLive);
        Assert.Equal("Level 2", title.Title.Text); // a level without a name shows its number alone
    }

    [Fact]
    public void The_settings_switches_show_their_state_in_word_colour_and_knob_side()
    {
        using var scene = new LevelFlowScene(levelCount: 1);
        scene.Engine.RunFrames(1);
        scene.Click("SettingsBtn");
        var music = scene.Hud.Settings!.Music;
        var sound = scene.Hud.Settings.Sound;
        AssertLook(music, on: true);
        AssertLook(sound, on: true);

        scene.Click("MusicBtn");
        scene.Click("SoundBtn");
        AssertLook(music, on: false);
        AssertLook(sound, on: false);
        Assert.True(scene.Hud.musicCloseGO!.IsLive);

        // The button toggles the panel: the first click closes it and the second opens it, so the
        // look is checked after a full round trip.
        scene.Click("SettingsBtn");
        scene.Click("SettingsBtn"); // opened again: still off
        AssertLook(music, on: false);
        scene.Click("MusicBtn");
        AssertLook(music, on: true);
    }

    /// <summary>Exactly one look shows, and the two differ in word, colour and where the knob sits.</summary>
    internal static void AssertLook(SettingSwitch s, bool on)
    {
        Assert.Equal(on, s.OnLook.IsLive);
        Assert.Equal(!on, s.OffLook.IsLive);
        var look = on ? s.OnLook : s.OffLook;
        var other = on ? s.OffLook : s.OnLook;
        Assert.Equal(on ? "On" : "Off", look.FindInChildren<TextLabel>()!.Text);
        Assert.NotEqual(look.Get<Panel>()!.Color, other.Get<Panel>()!.Color);
        // The knob is the first direct child that has a Panel; children without one, such as a
        // plain label, are passed over. Its left anchor is 1 when the switch is on and 0 when it
        // is off.
        var knob = look.Transform.Children.Select(c => c.SceneObject.Get<Panel>()).First(p => p is not null)!;
        var otherKnob = other.Transform.Children.Select(c => c.SceneObject.Get<Panel>()).First(p => p is not null)!;
        Assert.Equal(on ? 1f : 0f, knob.AnchorFrom.X);
        Assert.NotEqual(knob.AnchorFrom.X, otherKnob.AnchorFrom.X);
    }

    [Fact]
    public void After_a_retry_the_follow_camera_starts_from_the_levels_own_start_view()
    {
        using var scene = new LevelFlowScene(levelCount: 1, withContent: true);
        scene.PlayCurrentLevel();
        var camera = scene.FollowCamera.Transform;
        // The tuple copies position and rotation as values, so the later movement of the camera
        // does not change them.
        var start = (camera.Position, camera.Rotation);
        scene.Engine.RunSeconds(3f);
        // If the camera had hardly moved, the checks after the retry would pass without any reset,
        // so a clear distance is required first.
        Assert.True(System.Numerics.Vector3.Distance(start.Position, camera.Position) > 5f, "the camera never moved");

        scene.Content[0].Player.Crashed(null);
        Assert.True(scene.Engine.RunUntil(() => scene.FailShown, maxFrames: 400));
        // The handler is called directly because Click would run two more frames, in which the
        // camera could already follow the moving player. The comparison has to see the view
        // exactly as the restart leaves it.
        scene.Hud.resultUI!.OnRetryBtnPressed();
        Assert.Equal(start.Position, camera.Position);
        Assert.Equal(start.Rotation, camera.Rotation);
    }
}
