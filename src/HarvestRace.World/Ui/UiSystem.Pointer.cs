using System.Numerics;

namespace HarvestRace.World.Ui;

public sealed partial class UiSystem
{
    private readonly Queue<PointerStep> _script = new();
    private List<Joystick> _readSticks = [];
    private List<Joystick> _readSticksBefore = [];
    private Widget? _held;
    private bool _wasDown;

    /// <summary>One frame of scripted pointer: at a button's centre (when given) or at a point, down or up.</summary>
    private readonly record struct PointerStep(Button? Target, Vector2 Point, bool Down);

    /// <summary>Where the pointer is this frame (the scripted one while a script runs), in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The widget the current press began on (a button or a joystick), if any.</summary>
    public Widget? Held => _held;

    public bool IsHeld(Widget widget) => _held == widget;

    /// <summary>True while scripted pointer frames are still queued.</summary>
    public bool IsScriptRunning => _script.Count > 0;

    /// <summary>
    /// Clicks a button the way a finger would: the pointer goes down at its centre in the next UI phase and
    /// up there one frame later, when the handlers run if the press landed on it. Whatever covers the button
    /// takes the press instead. Queued clicks follow one another.
    /// </summary>
    public void Click(Button button)
    {
        EnsureScriptStartsUp();
        _script.Enqueue(new PointerStep(button, default, true));
        _script.Enqueue(new PointerStep(button, default, false));
    }

    /// <summary>Queues one frame of scripted pointer state: a press, a drag or a release, as the frames go.</summary>
    public void ScriptPointer(Vector2 point, bool down) => _script.Enqueue(new PointerStep(null, point, down));

    private void EnsureScriptStartsUp()
    {
        // A click must begin with a fresh press, never continue a drag that is going on.
        var lastDown = _script.Count > 0 ? _script.Last().Down : _wasDown;
        if (lastDown) _script.Enqueue(new PointerStep(null, _script.Count > 0 ? _script.Last().Point : PointerPosition, false));
    }

    internal void Update()
    {
        var (point, down, tapped) = NextPointer();
        _engine.Tape?.Pointer(ref point, ref down, ref tapped);
        PointerPosition = point;
        // A press and release inside one frame is both, in that order.
        var pressed = (down || tapped) && !_wasDown;
        var released = (!down && _wasDown) || (tapped && !down);
        _wasDown = down;

        var shown = Shown();
        if (_held is not null && (!IsShown(_held, shown) || !PointerMayReach(_held))) LetGo();
        UpdateHover(point, shown);

        Button? clicked = null;
        if (pressed)
        {
            Press(point, shown);
        }
        else if (down && _held is Joystick dragged)
        {
            dragged.Drag(point);
        }
        if (released)
        {
            if (_held is Button { AcceptsClicks: true } button && TopmostAt(point, shown) == button) clicked = button;
            LetGo();
        }

        var keyboard = _engine.Input.KeyboardStick;
        var gamepad = _engine.Input.GamepadStick;
        (_readSticksBefore, _readSticks) = (_readSticks, _readSticksBefore);
        _readSticks.Clear();
        foreach (var joystick in _shownSticks)
        {
            joystick.Read(keyboard, gamepad);
            _readSticks.Add(joystick);
        }
        // A stick that went out of sight rests, so it shows no old deflection when it comes back.
        foreach (var joystick in _readSticksBefore)
            if (!_readSticks.Contains(joystick)) joystick.EndHold();

        UpdateFocus();
        var back = BackAction();
        var keyed = back is null ? UpdateKeys() : null;
        // Last, so the handlers see this frame's joystick and may change the screen freely; one action a frame.
        if (clicked is not null) clicked.RunClickHandlers();
        else if (back is not null) RunBack(back);
        else keyed?.RunClickHandlers();
    }

    private (Vector2 Point, bool Down, bool Tapped) NextPointer()
    {
        if (_script.TryDequeue(out var step))
        {
            return (step.Target is { } button ? button.ScreenRect.Center : step.Point, step.Down, false);
        }
        var input = _engine.Input;
        return (input.PointerPosition, input.PointerDown, input.PointerTapped);
    }

    private void Press(Vector2 point, List<UiDrawItem> shown)
    {
        LetGo();
        var target = TopmostAt(point, shown);
        if (target is not null && !PointerMayReach(target)) return;
        switch (target)
        {
            case Button { AcceptsClicks: true } button:
                _held = button;
                break;
            case Joystick joystick:
                _held = joystick;
                joystick.BeginHold(point);
                break;
        }
    }

    private void LetGo()
    {
        if (_held is Joystick joystick) joystick.EndHold();
        _held = null;
    }

    private static bool IsShown(Widget widget, List<UiDrawItem> shown)
    {
        foreach (var item in shown)
            if (item.Widget == widget) return true;
        return false;
    }

    /// <summary>The last visible widget in draw order that catches the pointer at <paramref name="point"/>.</summary>
    private static Widget? TopmostAt(Vector2 point, List<UiDrawItem> shown)
    {
        for (var i = shown.Count - 1; i >= 0; i--)
        {
            var item = shown[i];
            if (item.Widget.BlocksPointer && item.Rect.Contains(point)) return item.Widget;
        }
        return null;
    }

    /// <summary>The widget a press at <paramref name="point"/> would land on now, for tests and bots.</summary>
    public Widget? WidgetAt(Vector2 point) => TopmostAt(point, Shown());
}
