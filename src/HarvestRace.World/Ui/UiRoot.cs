using HarvestRace.World.Scenes;
namespace HarvestRace.World.Ui;

/// <summary>
/// The root of a widget tree; at the top of a tree it fills the screen. UI roots are drawn in
/// <see cref="DrawOrder"/> (then creation) order, so a higher order is on top. A UI root inside another
/// UI root's tree is laid out like any other widget. Switching a UI root (or its object) off hides its whole tree.
/// </summary>
public sealed class UiRoot : Widget
{
    private int _drawOrder;

    public int DrawOrder
    {
        get => _drawOrder;
        set { _drawOrder = value; LayoutChanged(); }
    }

    protected internal override void OnCreate() => Engine.Ui.AddUiRoot(this);

    protected internal override void OnRemoved() => Engine.Ui.RemoveUiRoot(this);
}
