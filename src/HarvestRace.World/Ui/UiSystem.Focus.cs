using System.Numerics;
using HarvestRace.World.Platform;

namespace HarvestRace.World.Ui;

public sealed partial class UiSystem
{
    /// <summary>A shown focus group and its shown buttons, in tree order.</summary>
    private sealed record GroupItem(FocusGroup Group, List<Button> Buttons);

    private readonly List<GroupItem> _groups = [];
    private readonly Dictionary<FocusGroup, Button> _lastFocus = [];
    private FocusGroup? _focusGroup;
    private double _focusGroupSince;
    private Button? _focused;
    private Button? _keyHeld;
    private Key _keyHeldBy;
    private Vector2 _lastPointer = new(float.NaN);
    private Button? _hovered;
    private bool _keysLead;

    private static readonly Key[] PressKeys = [Key.Enter, Key.Space, Key.GamepadA];

    /// <summary>A gamepad stick pushed this far moves the focus once, like a D-pad press; it must come back before the next move.</summary>
    public const float StickStep = 0.6f;

    private Vector2 _stickStepBefore;

    /// <summary>The button the keyboard and gamepad would press now, if any: a panel opened during the frame has its focus at once.</summary>
    public Button? Focused
    {
        get
        {
            UpdateFocus();
            return _focused;
        }
    }

    /// <summary>
    /// The button under the pointer that a press would reach now, if any. A pointer that has not moved since the keys
    /// last moved the focus hovers nothing, so a resting mouse never shows a second highlight.
    /// </summary>
    public Button? Hovered => _keysLead ? null : _hovered;

    /// <summary>The focus group on top of the screen, if any is shown.</summary>
    public FocusGroup? TopGroup => TopItem()?.Group;

    /// <summary>
    /// While on, the UI leaves every key alone (no focus moves, no presses, no back): someone is waiting for the
    /// player to press a key of their choice.
    /// </summary>
    public bool CapturesKeys { get; set; }

    /// <summary>Moves the focus to <paramref name="button"/> if it is a button of the top group that takes keys.</summary>
    public void Focus(Button button)
    {
        var top = TopItem();
        if (top is { Group.TakesKeys: true } && top.Buttons.Contains(button)) SetFocus(top.Group, button);
    }

    internal bool IsKeyHeld(Button button) => _keyHeld == button;

    /// <summary>The groups and their buttons, gathered when the layout is made.</summary>
    private void CollectGroups(List<UiDrawItem> shown)
    {
        _groups.Clear();
        foreach (var item in shown)
        {
            if (item.Widget is FocusGroup group) _groups.Add(new GroupItem(group, []));
            else if (item.Widget is Button button)
                foreach (var g in _groups)
                    if (IsInside(button, g.Group)) g.Buttons.Add(button);
        }
        // A group that went out of sight opens afresh next time, on its first button.
        List<FocusGroup>? gone = null;
        foreach (var group in _lastFocus.Keys)
            if (!_groups.Exists(g => g.Group == group)) (gone ??= []).Add(group);
        if (gone is not null) foreach (var group in gone) _lastFocus.Remove(group);
    }

    private static bool IsInside(Widget widget, FocusGroup group)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == group.Owner) return true;
        return false;
    }

    private GroupItem? TopItem()
    {
        Shown();
        return _groups.Count > 0 ? _groups[^1] : null;
    }

    /// <summary>Whether the pointer may reach <paramref name="widget"/>: nothing modal is open above it.</summary>
    private bool PointerMayReach(Widget widget) =>
        TopItem() is not { Group.Modal: true } top || IsInside(widget, top.Group) || (widget is Button b && top.Group.Companions.Contains(b));

    private void UpdateFocus()
    {
        var top = TopItem();
        var group = top is { Group.TakesKeys: true } ? top.Group : null;
        if (group != _focusGroup)
        {
            _focusGroup = group;
            _focusGroupSince = _engine.Clock.RealTime;
            _keyHeld = null;
            _focused = top is null || group is null ? null : Opening(top);
            // A panel opens on its focus; a pointer that rests where the last press was hovers nothing until it moves.
            _keysLead = true;
        }
        else if (top is not null && group is not null && (_focused is null || !CanFocus(top, _focused)))
        {
            _focused = FirstFocusable(top);
        }
        if (_focused is null) _keyHeld = null;
    }

    private Button? Opening(GroupItem top)
    {
        if (_lastFocus.TryGetValue(top.Group, out var last) && CanFocus(top, last)) return last;
        if (top.Group.FirstFocus is { } first && CanFocus(top, first)) return first;
        return FirstFocusable(top);
    }

    private static bool CanFocus(GroupItem item, Button button) => button.AcceptsClicks && item.Buttons.Contains(button);

    private static Button? FirstFocusable(GroupItem item) => item.Buttons.Find(b => b.AcceptsClicks);

    private void SetFocusByKey(FocusGroup group, Button button)
    {
        SetFocus(group, button);
        _keysLead = true;
    }

    private void SetFocus(FocusGroup group, Button button)
    {
        if (_focused != button) _keyHeld = null;
        _focused = button;
        _lastFocus[group] = button;
    }

    /// <summary>The pointer moving onto a button of the top group moves the focus there: one highlight, wherever it came from.</summary>
    private void UpdateHover(Vector2 point, List<UiDrawItem> shown)
    {
        var moved = point != _lastPointer;
        _lastPointer = point;
        if (moved) _keysLead = false;
        _hovered = TopmostAt(point, shown) is Button { AcceptsClicks: true } b && PointerMayReach(b) ? b : null;
        if (!moved || _hovered is null) return;
        var top = TopItem();
        if (top is { Group.TakesKeys: true } && top.Buttons.Contains(_hovered)) SetFocus(top.Group, _hovered);
    }

    /// <summary>Focus moves and key presses of this frame; returns the button a key clicked, if any.</summary>
    private Button? UpdateKeys()
    {
        var input = _engine.Input;
        // Followed in every frame, so a stick held while steering moves nothing when a panel opens.
        var stickStep = StickDirection(input.GamepadStick);
        var stickMoved = stickStep != Vector2.Zero && stickStep != _stickStepBefore;
        _stickStepBefore = stickStep;
        if (CapturesKeys)
        {
            _keyHeld = null;
            return null;
        }
        var top = TopItem();
        if (_keyHeld is not null && !input.IsKeyDown(_keyHeldBy))
        {
            var released = _keyHeld;
            _keyHeld = null;
            return released == _focused ? released : null;
        }
        if (top is null || !top.Group.TakesKeys || _focused is null) return null;

        foreach (var key in PressKeys)
        {
            if (!input.KeyWentDown(key)) continue;
            if (!input.IsKeyDown(key)) return _focused; // down and up inside one frame
            _keyHeld = _focused;
            _keyHeldBy = key;
            return null;
        }
        if (_keyHeld is not null) return null;

        if (input.KeyWentDown(Key.Tab)) Step(top, input.ShiftDown ? -1 : 1);
        else if (_engine.Clock.RealTime - _focusGroupSince < top.Group.ArrowsWaitSeconds) return null;
        else if (stickMoved) Move(top, stickStep);
        else if (WentDown(input, Key.Up, Key.GamepadUp)) Move(top, new Vector2(0, -1));
        else if (WentDown(input, Key.Down, Key.GamepadDown)) Move(top, new Vector2(0, 1));
        else if (WentDown(input, Key.Left, Key.GamepadLeft)) Move(top, new Vector2(-1, 0));
        else if (WentDown(input, Key.Right, Key.GamepadRight)) Move(top, new Vector2(1, 0));
        return null;
    }

    /// <summary>The stick's way as one of four screen directions (y down), or zero while it is near the middle.</summary>
    private static Vector2 StickDirection(Vector2 stick)
    {
        if (!(stick.Length() >= StickStep)) return Vector2.Zero;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
    }

    private static bool WentDown(Input input, Key a, Key b) => input.KeyWentDown(a) || input.KeyWentDown(b);

    /// <summary>Tab order is the panel's own (tree) order, wrapping round.</summary>
    private void Step(GroupItem top, int by)
    {
        var buttons = top.Buttons.FindAll(b => b.AcceptsClicks);
        if (buttons.Count == 0) return;
        var at = _focused is null ? -1 : buttons.IndexOf(_focused);
        var next = ((at + by) % buttons.Count + buttons.Count) % buttons.Count;
        SetFocusByKey(top.Group, buttons[next]);
    }

    /// <summary>The nearest button that lies that way, favouring the ones straight ahead; none there leaves the focus.</summary>
    private void Move(GroupItem top, Vector2 direction)
    {
        if (_focused is null) return;
        var from = _focused.ScreenRect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in top.Buttons)
        {
            if (candidate == _focused || !candidate.AcceptsClicks) continue;
            var d = candidate.ScreenRect.Center - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is not null) SetFocusByKey(top.Group, best);
    }

    /// <summary>Escape and the gamepad's B or Back: the top group's way back, or the next one's below it.</summary>
    private Action? BackAction()
    {
        var input = _engine.Input;
        if (CapturesKeys || !(input.KeyWentDown(Key.Escape) || input.KeyWentDown(Key.GamepadB) || input.KeyWentDown(Key.GamepadBack))) return null;
        Shown();
        for (var i = _groups.Count - 1; i >= 0; i--)
        {
            var group = _groups[i].Group;
            if (group.OnBack is { } back) return back;
            if (group.Modal) break;
        }
        return null;
    }

    private void RunBack(Action back)
    {
        try
        {
            back();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Ui -- back action failed: {e}");
            _engine.ErrorCount++;
        }
    }
}
