using System.Numerics;
using HarvestRace.Desktop.Input;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Desktop.Tests.Behaviour;

/// <summary>
/// The left button as the window reads it once a frame, joined with the presses and releases caught between frames.
/// A script is one token per frame: the caught edges in order (P press, R release), a slash, then the state the
/// window read for that frame (d down, u up). Each frame's outcome is D (held), - (up) or C (a click inside the frame).
/// </summary>
public sealed class QuickClicksTests
{
    private static readonly Vector2 Button = new(150f, 130f);

    [Theory]
    // No caught edges (another platform, or presses outside the window): the state alone, as before.
    [InlineData("/d /d /u", "DD-", 1)]
    // Press and release inside one frame: the state never saw it.
    [InlineData("PR/u /u", "C-", 1)]
    // Caught in one frame, released in the next, before the state ever showed it.
    [InlineData("P/u R/u /u", "-C-", 1)]
    // A held press the state saw: the release makes the click, no tap on top.
    [InlineData("P/d /d R/u /u", "DD--", 1)]
    // Caught after the state was read: the next frame's state shows it, then the release clicks once.
    [InlineData("P/u /d /d R/u", "-DD-", 1)]
    // The release is caught after the state was read as down: it counts now, and the stale down is no new press.
    [InlineData("P/d R/d /d /u /u", "D----", 1)]
    // Pressed before the state was read, released after: one click, not a click and a press.
    [InlineData("PR/d /d /u", "C--", 1)]
    // Let go and pressed again inside one frame while held: the release clicks, the new press shows next frame.
    [InlineData("P/d RP/d /d R/u", "D-D-", 2)]
    // A click, then a press held on: the click now, the press next frame.
    [InlineData("PRP/d /d R/u", "CD-", 2)]
    // A release with no caught press (the press came before the window had the focus): the state decides.
    [InlineData("/d R/u /u", "D--", 1)]
    // Two whole clicks inside one frame count as one: the engine takes one tap a frame.
    [InlineData("PRPR/u /u", "C-", 1)]
    public void Caught_edges_and_the_state_give_each_press_exactly_one_click(string script, string expected, int clicks)
    {
        var merge = new QuickClicks();
        var engine = ScratchEngine.Create();
        var root = new SceneObject(engine, "Root").AddComponent<UiRoot>();
        var button = new SceneObject(engine, "Button", root.Owner).AddComponent<Button>(b =>
            b.PlaceAt(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 80f)));
        var clicked = 0;
        button.AddClickHandler(() => clicked++);
        engine.RunFrames(1);

        var outcome = "";
        foreach (var token in script.Split(' '))
        {
            var (edges, state) = (token[..^2], token[^1]);
            foreach (var edge in edges)
                if (edge == 'P') merge.Pressed(Button);
                else merge.Released();
            var frame = merge.Next(state == 'd', Button);
            outcome += frame.Tapped ? 'C' : frame.Down ? 'D' : '-';
            Assert.False(frame.Tapped && frame.Down, "a tap comes with the button up");
            engine.Input.PointerDown = frame.Down;
            engine.Input.PointerPosition = frame.Position;
            if (frame.Tapped) engine.Input.TapPointer();
            engine.RunFrames(1);
        }

        Assert.Equal(expected, outcome);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void A_quick_click_lands_where_it_was_pressed_and_other_frames_follow_the_window()
    {
        var merge = new QuickClicks();
        var first = new Vector2(150f, 130f);
        var window = new Vector2(600f, 400f);

        // A click, then a second press elsewhere in the same frame: the click is the first press's.
        merge.Pressed(first);
        merge.Released();
        merge.Pressed(new Vector2(900f, 50f));
        Assert.Equal(new PointerFrame(false, true, first), merge.Next(true, window));
        Assert.Equal(new PointerFrame(true, false, window), merge.Next(true, window));
    }
}
