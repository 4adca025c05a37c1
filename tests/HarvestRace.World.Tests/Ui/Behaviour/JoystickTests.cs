/*
 * Checks how an on-screen joystick turns pointer drags, held keys and a gamepad stick into one
 * direction with y up and a length of at most 1. `StickScene` builds a fresh scene for each test;
 * `ui.Frame` then feeds a pointer position and button state for one frame, while keys and the
 * gamepad are set on `ui.Input` before a frame runs. A press is the first frame with the pointer
 * down, and which widget it starts on decides who owns it until release. The pointer tests
 * therefore send a press frame first and the drag in later ones.
 */
using System.Numerics;
using CsCheck;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.World.Tests.Ui.Behaviour;

public sealed class JoystickTests
{
    /// <summary>
    /// The area spans y 200 to 720, so its middle is (640, 460), where many tests press. With a
    /// radius of 100 at scale 1, a drag of 50 pixels gives 0.5.
    /// </summary>
    private static (UiScene Ui, Joystick Stick) StickScene()
    {
        var ui = new UiScene();
        // The lower part of the screen is the touch area; radius 100 reference pixels.
        var stick = ui.Add<Joystick>("stick", 0, 200, 1280, 520);
        stick.Radius = 100;
        return (ui, stick);
    }

    [Fact]
    public void It_appears_under_the_press_and_the_knob_follows_the_drag()
    {
        var (ui, stick) = StickScene();
        Assert.False(stick.IsShown);
        Assert.Equal(new Vector2(640, 460), stick.BaseCentre); // at rest: the middle of its area

        // The press itself only sets the base. Direction is measured from there, so it is zero
        // until the pointer moves.
        ui.Frame(300, 500, down: true);
        Assert.True(stick.IsShown);
        Assert.Equal(new Vector2(300, 500), stick.BaseCentre);
        Assert.Equal(Vector2.Zero, stick.Direction);

        ui.Frame(350, 500, down: true);
        Assert.Equal(new Vector2(0.5f, 0f), stick.Direction);
        Assert.Equal(new Vector2(350, 500), stick.KnobPosition);

        ui.Frame(300, 300, down: true); // far up: clamped to length 1, knob on the rim
        Assert.Equal(0f, stick.Horizontal, 5);
        Assert.Equal(1f, stick.Vertical, 5);
        Assert.Equal(new Vector2(300, 400), stick.KnobPosition);

        ui.Frame(300, 300, down: false);
        Assert.False(stick.IsShown);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// The drag is divided by the radius, y is flipped, and anything longer than 1 is shortened
    /// along its own direction: (300, 400) is 500 long, so it gives (0.6, -0.8). That drag ends at
    /// y 860, below the screen, which shows that a held stick keeps following outside its area.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f, 0f, 1f)] // screen up is stick up
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(0f, 100f, 0f, -1f)]
    [InlineData(-100f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0.01f, 0f)] // no dead zone of its own
    [InlineData(300f, 400f, 0.6f, -0.8f)]
    public void The_drag_gives_a_direction_with_y_up_clamped_to_length_one(float dx, float dy, float h, float v)
    {
        var (ui, stick) = StickScene();
        ui.Frame(640, 460, down: true);
        ui.Frame(640 + dx, 460 + dy, down: true);
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.Equal(new Vector2(h, v), stick.Direction);
    }

    [Fact]
    public void The_radius_follows_the_screen_scale()
    {
        var (ui, stick) = StickScene();
        // Twice the reference size gives scale 2, so the radius is 200 screen pixels and a drag of
        // 100 gives 100 / 200 = 0.5.
        ui.Ui.ScreenSize = new Vector2(2560, 1440);
        ui.Frame(600, 1000, down: true);
        ui.Frame(700, 1000, down: true); // 100 screen pixels = 50 reference pixels
        Assert.Equal(0.5f, stick.Horizontal, 5);
        Assert.Equal(200f, stick.ScreenRadius);
    }

    [Fact]
    public void A_press_on_a_button_over_the_area_is_never_a_joystick_press()
    {
        var (ui, stick) = StickScene();
        var (_, clicks) = ui.CountingButton("settings", 1100, 500, 100, 100); // later: on top of the area

        ui.Frame(1150, 550, down: true);
        Assert.False(stick.IsHeld);
        ui.Frame(800, 550, down: true); // dragging across the area does not grab the stick
        Assert.False(stick.IsShown);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The press belongs to the button, but its release is away from it, so it does not count
        // as a click either.
        ui.Frame(800, 550, down: false);
        Assert.Equal(0, clicks());

        ui.Frame(600, 550, down: true); // a press on the stick that ends over the button is no click
        ui.Frame(1150, 550, down: true);
        Assert.True(stick.IsHeld);
        ui.Frame(1150, 550, down: false);
        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Presses_outside_the_area_or_on_a_covering_panel_leave_the_stick_alone()
    {
        var (ui, stick) = StickScene();
        // The press starts at y 100, above the area's top edge at 200. Moving into the area with
        // the pointer still down must not count as a press there.
        ui.Frame(640, 100, down: true); // above the area
        ui.Frame(640, 400, down: true);
        Assert.False(stick.IsHeld);
        ui.Frame(640, 400, down: false);

        var tutorial = ui.Add<Panel>("tutorial", 0, 0, 1280, 720);
        ui.Frame(640, 400, down: true);
        Assert.False(stick.IsHeld);
        // The release is needed before the next step: a pointer that stayed down would make no new
        // press once the panel is gone.
        ui.Frame(640, 400, down: false);

        tutorial.Owner.SwitchOff();
        ui.Frame(640, 400, down: true);
        Assert.True(stick.IsHeld);
    }

    [Fact]
    public void Hiding_the_stick_while_held_lets_it_go_and_it_comes_back_at_rest()
    {
        var (ui, stick) = StickScene();
        ui.Frame(640, 400, down: true);
        ui.Frame(740, 400, down: true);
        Assert.Equal(1f, stick.Horizontal, 5);

        // The direction must drop to zero at once, with no frame in between, or whoever reads it
        // would go on steering with a hidden stick.
        stick.Owner.SwitchOff();
        Assert.Equal(Vector2.Zero, stick.Direction);
        // A frame passes with the pointer still down while the stick is off, so the press is older
        // than the stick's return.
        ui.Frame(740, 400, down: true);
        stick.Owner.SwitchOn();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
        ui.Frame(800, 400, down: true); // the same held press does not grab it again
        Assert.False(stick.IsHeld);
    }

    // keys held, expected direction
    [Theory]
    [InlineData(new[] { Key.Up }, 0f, 1f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left, Key.S }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { Key.W, Key.Up, Key.Right }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0f, 0f)]
    public void Keys_feed_the_stick(Key[] keys, float h, float v)
    {
        // Keys for the same direction count once: W, Up and Right give (1, 1), shortened to 0.7071
        // each. Counted twice, up would give (1, 2) and thus about (0.447, 0.894). Opposite keys
        // cancel to zero.
        var (ui, stick) = StickScene();
        foreach (var key in keys) ui.Input.SetKey(key, true);
        ui.Engine.RunFrames(1);
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.False(stick.IsShown); // keys steer unseen: the stick would cover the middle of the screen

        foreach (var key in keys) ui.Input.SetKey(key, false);
        ui.Engine.RunFrames(1);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// An axis that is not a finite number is read as 0 before clamping. The other axis is kept, so
    /// NaN with 0.5 still gives (0, 0.5) and the bad value does not spread into the length.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, 0.3f, 0f)] // small deflections pass unchanged: no dead zone
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(-3f, 0f, -1f, 0f)]
    [InlineData(float.NaN, 0.5f, 0f, 0.5f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 0f, 0f)]
    public void A_gamepad_stick_feeds_the_stick_clamped_to_length_one(float x, float y, float h, float v)
    {
        var (ui, stick) = StickScene();
        ui.Input.GamepadStick = new Vector2(x, y);
        ui.Engine.RunFrames(1);
        Assert.Equal(h, stick.Horizontal, 5);
        Assert.Equal(v, stick.Vertical, 5);
        Assert.False(stick.IsShown);
    }

    /// <summary>
    /// Tries random drags up to four radii along each axis, gamepad values beyond the normal range
    /// and each mix of the four arrow keys, packed as bits: 5 is 1 + 4, so Up and Left. The 1e-5
    /// allows for rounding when a vector is scaled to length 1, whereas `Direction` must equal its
    /// two axes exactly.
    /// </summary>
    [Fact]
    public void Pointer_keys_and_gamepad_add_up_and_never_exceed_length_one()
    {
        Gen.Select(Gen.Float[-400, 400], Gen.Float[-400, 400], Gen.Float[-2, 2], Gen.Float[-2, 2], Gen.Int[0, 15])
            .Sample((dx, dy, gx, gy, keys) =>
            {
                var (ui, stick) = StickScene();
                ui.Input.GamepadStick = new Vector2(gx, gy);
                ui.Input.SetKey(Key.Up, (keys & 1) != 0);
                ui.Input.SetKey(Key.Down, (keys & 2) != 0);
                ui.Input.SetKey(Key.Left, (keys & 4) != 0);
                ui.Input.SetKey(Key.Right, (keys & 8) != 0);
                ui.Frame(640, 460, down: true);
                ui.Frame(640 + dx, 460 + dy, down: true);
                return stick.Direction.Length() <= 1f + 1e-5f
                    && stick.Direction == new Vector2(stick.Horizontal, stick.Vertical);
            }, iter: 300, threads: 1); // engines share the current-engine slot
    }

    /// <summary>
    /// The reader records one value per frame. Right is down for the first frame and up for the
    /// second, so [1, 0] is expected; input arriving a frame late would give [0, 1].
    /// </summary>
    [Fact]
    public void A_driver_reading_in_its_frame_callback_sees_that_frames_input_without_lag()
    {
        var (ui, stick) = StickScene();
        var seen = new List<float>();
        new SceneObject(ui.Engine, "driver").AddComponent(new StickReader(stick, seen));

        ui.Input.SetKey(Key.Right, true);
        ui.Engine.RunFrames(1);
        ui.Input.SetKey(Key.Right, false);
        ui.Engine.RunFrames(1);
        Assert.Equal([1f, 0f], seen);
    }

    /// <summary>
    /// Stands for game code that polls the stick in its own frame callback.
    /// </summary>
    private sealed class StickReader(Joystick stick, List<float> seen) : Component
    {
        protected internal override void OnFrame() => seen.Add(stick.Horizontal);
    }

    /// <summary>
    /// The pointer gives (1, 0) and the key (0, 1). Their sum (1, 1) is clamped after adding, which
    /// leaves 0.7071 on each axis.
    /// </summary>
    [Fact]
    public void Keys_add_to_a_held_pointer_and_the_sum_is_clamped()
    {
        var (ui, stick) = StickScene();
        ui.Frame(640, 460, down: true);
        ui.Frame(740, 460, down: true); // full right
        ui.Input.SetKey(Key.Up, true);
        ui.Frame(740, 460, down: true);
        Assert.Equal(0.70710677f, stick.Horizontal, 5);
        Assert.Equal(0.70710677f, stick.Vertical, 5);
    }

    /// <summary>
    /// The angle goes to the nearest multiple of 45° and the clamped length stays. (60, -50) is
    /// about 40° above right and 0.781 long, so it becomes 45° with 0.781 × 0.7071 = 0.552 on each
    /// axis. (100, -10) is slightly longer than 1, so it is clamped and snaps to exactly right.
    /// </summary>
    [Theory]
    [InlineData(100f, -10f, 1f, 0f)]
    [InlineData(60f, -50f, 0.5522681f, 0.5522681f)] // length 0.781 kept
    [InlineData(-5f, 30f, 0f, -0.30413812f)]
    public void Axis_snapping_picks_the_nearest_of_eight_directions_and_keeps_the_length(float dx, float dy, float h, float v)
    {
        var (ui, stick) = StickScene();
        stick.AxisSnapping = true;
        ui.Frame(640, 460, down: true);
        ui.Frame(640 + dx, 460 + dy, down: true);
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
    }
}
