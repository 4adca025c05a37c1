using System.Numerics;
using HarvestRace.Desktop.Window;
using Raylib_cs;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>Real mouse clicks on a button in the native window, pressed and released between chosen frames.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowClickTests
{
    [WindowTheory]
    [InlineData(12, 12)] // pressed and released after one frame's look at the button, before the next one's
    [InlineData(12, 18)] // held over six frames
    public void A_click_on_the_button_clicks_it_once(int pressFrame, int releaseFrame)
    {
        var engine = ScratchEngine.Create(seed: 1);
        var button = SmokeScene.Build(engine, blades: 500).Button;
        var clicks = 0;
        button.AddClickHandler(() => clicks++);
        var windowSawDown = false;
        var pressedAt = Vector2.Zero;
        var pressed = false;
        using var pointer = new FakePointer();
        try
        {
            var code = GameWindow.Run(engine, new WindowSettings
            {
                Frames = 30,
                Sound = false,
                // After the frame's draw, which is when the window reads its input: what happens here falls between frames.
                AfterDraw = (_, frame) =>
                {
                    if (Raylib.IsMouseButtonDown(MouseButton.Left) && !windowSawDown) pressedAt = Raylib.GetMousePosition();
                    windowSawDown |= Raylib.IsMouseButtonDown(MouseButton.Left);
                    // Away first: a pointer already resting on the button sends the new window no motion to read.
                    if (frame is 2 or 4)
                    {
                        var at = Raylib.GetWindowPosition() + (frame == 2 ? Vector2.One : button.ScreenRect.Center);
                        pointer.MoveTo((int)at.X, (int)at.Y);
                    }
                    if (frame == pressFrame)
                    {
                        pointer.Press();
                        pressed = true;
                    }
                    if (frame == releaseFrame)
                    {
                        pointer.Release();
                        pressed = false;
                    }
                },
            });
            Assert.Equal(0, code);
        }
        finally
        {
            if (pressed) pointer.Release();
        }

        Assert.True(clicks == 1, $"{clicks} clicks; the window read the pointer at {pressedAt} when it went down");
        // The quick click is one the window's own button state never showed.
        Assert.Equal(releaseFrame > pressFrame, windowSawDown);
    }
}
