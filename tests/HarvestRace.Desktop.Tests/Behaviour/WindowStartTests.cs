using HarvestRace.Desktop.Window;
using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>The window opens before the game starts in it, so the two never wait on each other at launch.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests
{
    [WindowFact]
    public void The_game_starts_in_an_open_window_and_one_that_cannot_start_closes_it_with_its_own_code()
    {
        var openAtStart = false;
        var code = GameWindow.Run(() =>
        {
            openAtStart = Raylib.IsWindowReady();
            return null;
        }, new WindowSettings { Frames = 3, Sound = false });
        Assert.True(openAtStart);
        Assert.Equal(GameWindow.NoGame, code);
        Assert.False(Raylib.IsWindowReady());

        // The next window opens and runs its game as usual.
        var engine = ScratchEngine.Create(seed: 1);
        var starts = 0;
        code = GameWindow.Run(() =>
        {
            starts++;
            return engine;
        }, new WindowSettings { Frames = 3, Sound = false });
        Assert.Equal(0, code);
        Assert.Equal(1, starts);
        Assert.Equal(3, engine.Clock.FrameCount);
        Assert.True(engine.HasQuit);
    }
}
