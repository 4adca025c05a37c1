using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Ui;

/// <summary>
/// A rectangle of the screen layout. Widgets form a tree of scene objects under a <see cref="UiRoot"/>;
/// each one is placed inside its parent widget's rectangle (the first widget on the nearest ancestor object
/// that has one). Fractions run from (0, 0) at the top-left to (1, 1) at the bottom-right; offsets and sizes
/// are reference pixels, multiplied by <see cref="UiSystem.Scale"/> on screen.
///
/// How a rectangle is resolved, per axis: the anchor span is the part of the parent between AnchorFrom and
/// AnchorTo; the widget is that span's length plus <see cref="Size"/> long, and its <see cref="Origin"/> sits
/// at the span's own origin point moved by <see cref="Offset"/>. Equal anchors give a fixed size; anchors 0 and
/// 1 stretch with the parent (then Size is what is added, negative for margins). The defaults fill the parent.
///
/// A widget is shown and takes the pointer while it is active (enabled, its object active in the hierarchy)
/// and its UI root is active. Later in the tree is drawn later, on top, and wins the pointer.
/// A plain Widget draws nothing and catches no pointer: use it to group and place other widgets.
/// </summary>
public class Widget : Component
{
    /// <summary>Builds a child object of <paramref name="parent"/> holding one widget set up by <paramref name="configure"/>.</summary>
    public static T Add<T>(SceneObject parent, string name, Action<T> configure) where T : Widget, new() =>
        new SceneObject(parent.Engine, name, parent).AddComponent(configure);

    private Vector2 _anchorFrom = Vector2.Zero;
    private Vector2 _anchorTo = Vector2.One;
    private Vector2 _origin = new(0.5f, 0.5f);
    private Vector2 _offset;
    private Vector2 _size;

    public Vector2 AnchorFrom { get => _anchorFrom; set => Place(ref _anchorFrom, value); }
    public Vector2 AnchorTo { get => _anchorTo; set => Place(ref _anchorTo, value); }
    public Vector2 Origin { get => _origin; set => Place(ref _origin, value); }
    public Vector2 Offset { get => _offset; set => Place(ref _offset, value); }
    public Vector2 Size { get => _size; set => Place(ref _size, value); }

    /// <summary>Whether a press inside the rectangle lands on this widget (and on nothing under it).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The rectangle on the screen of the engine's <see cref="UiSystem"/>: where it is drawn and where the pointer finds it.</summary>
    public UiRect ScreenRect => Placement().Rect;

    /// <summary>Screen pixels per reference pixel of this widget: the UI's scale, or less inside a card shrunk to fit the screen.</summary>
    public float ScreenScale => Placement().Scale;

    /// <summary>Anchored at one point on both axes, so its size is its own and grows with the scale.</summary>
    public bool HasFixedSize => AnchorFrom == AnchorTo;

    /// <summary>Active, and under an active UI root: drawn and reachable by the pointer.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActive) return false;
            UiRoot? root = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.Get<UiRoot>() is { } c) root = c;
            return root is not null && root.IsActive;
        }
    }

    /// <summary>A point anchor: the widget's origin and anchor are both <paramref name="anchor"/>, so it keeps its size and hugs that spot.</summary>
    public void PlaceAt(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorFrom = anchor;
        AnchorTo = anchor;
        Origin = anchor;
        Offset = offset;
        Size = size;
    }

    /// <summary>Stretches with the parent, keeping margins (reference pixels) to its four edges.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorFrom = Vector2.Zero;
        AnchorTo = Vector2.One;
        Origin = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Offset = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>
    /// The rectangle this widget takes inside <paramref name="parent"/> at a given scale. The UI keeps the rectangles
    /// it resolved until a placement property, a widget, the hierarchy or the screen changes, so an override reads
    /// nothing else (or calls <see cref="LayoutChanged"/> when what it reads changes).
    /// </summary>
    public virtual UiRect ResolveIn(UiRect parent, float scale)
    {
        var (x, w) = ResolveAxis(parent.X, parent.Width, AnchorFrom.X, AnchorTo.X, Origin.X, Offset.X, Size.X, scale);
        var (y, h) = ResolveAxis(parent.Y, parent.Height, AnchorFrom.Y, AnchorTo.Y, Origin.Y, Offset.Y, Size.Y, scale);
        return new UiRect(x, y, w, h);
    }

    private static (float Start, float Length) ResolveAxis(
        float parentStart, float parentLength, float anchorFrom, float anchorTo, float origin, float offset, float size, float scale)
    {
        var spanStart = parentStart + parentLength * anchorFrom;
        var spanLength = parentLength * (anchorTo - anchorFrom);
        // A widget squeezed below nothing stays an empty rectangle rather than turning inside out.
        var length = MathF.Max(0f, spanLength + size * scale);
        var originAt = spanStart + spanLength * origin + offset * scale;
        return (originAt - length * origin, length);
    }

    /// <summary>The first widget on the nearest ancestor object that has one, or null at the top of a tree.</summary>
    public Widget? ParentWidget
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.Get<Widget>() is { } w) return w;
            return null;
        }
    }

    /// <summary>Tells the UI that the rectangles it resolved may be out of date.</summary>
    protected void LayoutChanged() => Owner?.Engine.Ui.LayoutChanged();

    private void Place(ref Vector2 field, Vector2 value)
    {
        field = value;
        LayoutChanged();
    }

    private (UiRect Rect, float Scale) Placement()
    {
        var ui = Engine.Ui;
        var (parentRect, scale) = ParentWidget is { } parent ? parent.Placement() : (ui.ScreenRect, ui.Scale);
        return ui.Place(this, parentRect, scale);
    }
}
