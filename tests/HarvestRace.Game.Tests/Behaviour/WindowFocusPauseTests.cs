/*
 * Drives a whole player session through its engine and reads the result from the screen path in
 * Where. Each test first brings the session to a state, then clears WindowFocused and runs frames,
 * since the loss is only noticed while the engine runs. A race must end up on the pause panel, and
 * the other states must stay where they were.
 */
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>A window that loses the focus in a race pauses it; the player chooses when to go on.</summary>
public sealed class WindowFocusPauseTests
{
    [Fact]
    public void Losing_the_focus_in_a_race_pauses_it_and_getting_it_back_does_not_resume()
    {
        using var player = new PlayerSession();
        player.ToRace();
        player.Engine.Input.WindowFocused = false;
        player.Engine.RunFrames(1);
        Assert.Equal("GameScene/PausePanel", player.Where);
        // Read once the panel is open: the clock must hold exactly this value for 30 frames, and
        // pass it after the resume.
        var time = player.Engine.Clock.Time;
        player.Engine.RunFrames(30);
        Assert.Equal(time, player.Engine.Clock.Time);

        player.Engine.Input.WindowFocused = true;
        player.Engine.RunFrames(30);
        Assert.Equal("GameScene/PausePanel", player.Where);
        player.Press(Key.Enter); // Resume, focused when the panel opened
        Assert.Equal("GameScene/InGameHUD", player.Where);
        Assert.True(player.Engine.Clock.Time > time);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("tutorial")]
    [InlineData("fail panel")]
    public void Outside_a_race_losing_the_focus_opens_nothing(string state)
    {
        using var player = new PlayerSession();
        player.PastQuestion();
        // The fail panel case goes through the tutorial too, then starts the race from it and
        // crashes.
        if (state != "menu") player.ToTutorial();
        if (state == "fail panel")
        {
            player.Click("StartBtn");
            LevelController.CurrentLevelEngine!.playerController!.Crashed(null);
            Assert.True(player.Until(() => player.Hud.resultUI!.failPanel!.IsLive, 5));
        }
        var before = player.Where;
        player.Engine.Input.WindowFocused = false;
        player.Engine.RunFrames(3);
        Assert.Equal(before, player.Where);
    }

    [Fact]
    public void A_focus_lost_while_paused_and_resumed_unfocused_does_not_pause_again_by_itself()
    {
        using var player = new PlayerSession();
        player.ToRace();
        player.Engine.Input.WindowFocused = false;
        player.Engine.RunFrames(1);
        player.Press(Key.Escape); // a gamepad's B reaches an unfocused window too
        // The window stays unfocused throughout, so pausing on the state instead of on its change
        // would bring the panel back within these frames.
        player.Engine.RunFrames(10);
        Assert.Equal("GameScene/InGameHUD", player.Where);
    }
}
