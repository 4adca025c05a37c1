namespace HarvestRace.World;

/// <summary>
/// The root of a widget tree; at the top of a tree it fills the screen. Root canvases are drawn in
/// <see cref="SortOrder"/> (then creation) order, so a higher order is on top. A canvas inside another
/// canvas's tree is laid out like any other widget. Switching a root canvas (or its object) off hides its whole tree.
/// </summary>
public sealed class Canvas : Widget
{
    public int SortOrder { get; set; }

    protected internal override void OnCreate() => Engine.Ui.AddCanvas(this);

    protected internal override void OnRemoved() => Engine.Ui.RemoveCanvas(this);
}
