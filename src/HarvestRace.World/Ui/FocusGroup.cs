namespace HarvestRace.World.Ui;

/// <summary>
/// Marks a panel as one step of the screen's way back, and the place where the keyboard and gamepad focus lives.
/// Put it on the panel's own object; the buttons under that object belong to it. Of the groups shown, the one
/// drawn last is the top one:
/// <list type="bullet">
/// <item>while it <see cref="TakesKeys"/>, arrows, Tab / Shift+Tab and the D-pad move the focus among its buttons,
/// and Enter, Space and the gamepad's A press the focused one;</item>
/// <item>while it is <see cref="Modal"/>, only its buttons take the pointer: nothing under or beside it reacts;</item>
/// <item>the back key (Escape, the gamepad's B or Back) runs the <see cref="OnBack"/> of the topmost group that has
/// one, looking no further down than the first modal group.</item>
/// </list>
/// It draws nothing and catches no pointer.
/// </summary>
public sealed class FocusGroup : Widget
{
    public FocusGroup() => BlocksPointer = false;

    public bool TakesKeys { get; set; } = true;

    public bool Modal { get; set; } = true;

    /// <summary>What the back key does while this group is on top; none lets it fall to the group below.</summary>
    public Action? OnBack { get; set; }

    /// <summary>Buttons outside the group that the pointer still reaches while it is on top, such as the button that opened it and closes it again.</summary>
    public List<Button> Companions { get; } = [];

    /// <summary>
    /// How long (real seconds) after the group comes on top its arrows and stick wait before they move the focus: a
    /// panel that opens in the middle of play is not steered by the steering keys still being tapped. Enter and Tab act at once.
    /// </summary>
    public float ArrowsWaitSeconds { get; set; }

    /// <summary>The button focused when the group comes on top; the first of its buttons when none is set.</summary>
    public Button? FirstFocus { get; set; }
}
