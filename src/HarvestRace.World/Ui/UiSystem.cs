using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Ui;

/// <summary>
/// A visible widget, its rectangle on the screen and the scale it was laid out at (screen pixels per reference
/// pixel: the UI's <see cref="UiSystem.Scale"/>, or less inside a card shrunk to fit the screen), in draw order.
/// </summary>
public readonly record struct UiDrawItem(Widget Widget, UiRect Rect, float Scale);

/// <summary>
/// Lays out the widget trees of the UI roots and drives them from the frame's input. It runs in the
/// UI phase, after the input is read and before the physics steps: pointer presses, releases and drags,
/// clicks (their handlers run here), and the joysticks' directions for the frame.
/// </summary>
public sealed partial class UiSystem
{
    private readonly Engine _engine;
    private readonly List<UiRoot> _uiRoots = [];
    private readonly List<UiRoot> _ordered = [];
    // The visible widgets as last laid out; everything that could change them says so through LayoutChanged.
    private readonly List<UiDrawItem> _shown = [];
    private readonly List<Joystick> _shownSticks = [];
    private bool _layoutKnown;
    private Vector2 _screenSize = new(1280, 720);
    private readonly Vector2 _referenceResolution = new(1280, 720);
    private float _playerScale = 1f;

    /// <summary>The smallest and largest <see cref="PlayerScale"/>.</summary>
    public const float MinPlayerScale = 0.75f;
    public const float MaxPlayerScale = 2f;

    /// <summary>Room a card too large for its parent keeps to the parent's edges once shrunk, in reference pixels at the window's scale.</summary>
    public const float FitMargin = 8f;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>The screen (window) size in pixels. Sizes below one pixel count as one; a value that is not a number is ignored.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => SetSize(ref _screenSize, value);
    }

    /// <summary>Screen pixels per reference pixel for the window alone: the whole reference layout fits the screen.</summary>
    public float WindowScale => MathF.Min(_screenSize.X / _referenceResolution.X, _screenSize.Y / _referenceResolution.Y);

    /// <summary>
    /// The player's own factor on top of the window's, 1 for 100 %; kept within [<see cref="MinPlayerScale"/>,
    /// <see cref="MaxPlayerScale"/>], and a value that is not a number is ignored. Every screen is laid out again at once.
    /// </summary>
    public float PlayerScale
    {
        get => _playerScale;
        set
        {
            if (!float.IsFinite(value))
            {
                _engine.Log.Warning($"Ui -- ignored a UI scale that is not a number: {value}");
                return;
            }
            var kept = Math.Clamp(value, MinPlayerScale, MaxPlayerScale);
            if (kept == _playerScale) return;
            _playerScale = kept;
            // The buttons move under a resting pointer: it hovers nothing until it moves, so only the focus shows.
            _keysLead = true;
            LayoutChanged();
        }
    }

    /// <summary>
    /// Screen pixels per reference pixel: the window's scale times the player's. A card larger than the screen at
    /// this scale is laid out smaller, so it fits (see <see cref="Widget.ScreenScale"/>).
    /// </summary>
    public float Scale => WindowScale * _playerScale;

    /// <summary>The height in pixels below which no text is drawn at 100 %, whatever the window's size; it grows with the player's scale.</summary>
    public float MinTextHeight { get; set; } = 14f;

    /// <summary>
    /// The height in pixels of a text of <paramref name="fontSize"/> reference pixels laid out at
    /// <paramref name="scale"/>: never below <see cref="MinTextHeight"/> times the player's part of that scale. The one
    /// rule for every text the UI draws or measures.
    /// </summary>
    public float TextHeight(float fontSize, float scale) => MathF.Max(fontSize, MinTextHeight / WindowScale) * scale;

    public UiRect ScreenRect => new(0, 0, _screenSize.X, _screenSize.Y);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the visible widgets in draw order: back to front.</summary>
    public void CollectDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        into.AddRange(Shown());
    }

    /// <summary>
    /// The visible widgets and their rectangles, laid out again only after something changed: a widget was added,
    /// removed, switched or re-placed, an object switched, destroyed or re-parented, or the screen resized.
    /// </summary>
    private List<UiDrawItem> Shown()
    {
        if (_layoutKnown) return _shown;
        _shown.Clear();
        var scale = Scale;
        var screen = ScreenRect;
        foreach (var uiRoot in OrderedUiRoots())
            Visit(uiRoot.Owner, screen, scale, _shown);
        _shownSticks.Clear();
        foreach (var item in _shown)
            if (item.Widget is Joystick joystick) _shownSticks.Add(joystick);
        _layoutKnown = true;
        CollectGroups(_shown);
        return _shown;
    }

    internal void LayoutChanged() => _layoutKnown = false;

    internal void AddUiRoot(UiRoot uiRoot)
    {
        _uiRoots.Add(uiRoot);
        LayoutChanged();
    }

    internal void RemoveUiRoot(UiRoot uiRoot)
    {
        _uiRoots.Remove(uiRoot);
        LayoutChanged();
    }

    private List<UiRoot> OrderedUiRoots()
    {
        _ordered.Clear();
        foreach (var uiRoot in _uiRoots)
        {
            if (!uiRoot.IsActive || uiRoot.ParentWidget is not null) continue;
            // Insertion keeps creation order among equal sort orders.
            var i = _ordered.Count;
            while (i > 0 && _ordered[i - 1].DrawOrder > uiRoot.DrawOrder) i--;
            _ordered.Insert(i, uiRoot);
        }
        return _ordered;
    }

    private void Visit(SceneObject obj, UiRect parentRect, float scale, List<UiDrawItem> into)
    {
        if (!obj.IsLive) return;
        var childRect = parentRect;
        var childScale = scale;
        var first = true;
        // Index loops: this runs every frame and must not allocate enumerators.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || widget.IsDestroyed) continue;
            var (rect, widgetScale) = Place(widget, parentRect, scale);
            if (first) (childRect, childScale) = (rect, widgetScale);
            first = false;
            if (widget.IsActive) into.Add(new UiDrawItem(widget, rect, widgetScale));
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, childRect, childScale, into);
    }

    /// <summary>
    /// Where a widget lies inside <paramref name="parent"/> laid out at <paramref name="scale"/>, and the scale its
    /// own widgets take. A widget of fixed size (a card, a button, a badge) that would be larger than its parent (the
    /// screen, for a card) keeps its place but is laid out at the scale that fits it there inside a margin, its whole
    /// tree with it; one that would stick out of the screen is moved in. Drawing, the pointer and <see cref="Widget.ScreenRect"/> all come from here.
    /// </summary>
    internal (UiRect Rect, float Scale) Place(Widget widget, UiRect parent, float scale)
    {
        var rect = widget.ResolveIn(parent, scale);
        if (!widget.HasFixedSize) return (rect, scale);
        if (rect.Width > parent.Width || rect.Height > parent.Height)
        {
            var margin = FitMargin * WindowScale;
            var room = Vector2.Max(parent.Size - new Vector2(2 * margin), Vector2.One);
            var shrink = MathF.Min(room.X / rect.Width, room.Y / rect.Height);
            scale *= shrink;
            // It keeps its place (its origin point stays where it was) and only its size and its tree shrink.
            var at = rect.PointAt(widget.Origin);
            var size = rect.Size * shrink;
            rect = new UiRect(at.X - size.X * widget.Origin.X, at.Y - size.Y * widget.Origin.Y, size.X, size.Y);
        }
        return (KeepOnScreen(rect), scale);
    }

    private UiRect KeepOnScreen(UiRect rect)
    {
        var x = rect.Width <= _screenSize.X ? Math.Clamp(rect.X, 0f, _screenSize.X - rect.Width) : rect.X;
        var y = rect.Height <= _screenSize.Y ? Math.Clamp(rect.Y, 0f, _screenSize.Y - rect.Height) : rect.Y;
        return rect with { X = x, Y = y };
    }

    private void SetSize(ref Vector2 size, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            _engine.Log.Warning($"Ui -- ignored a screen size that is not a number: {value}");
            return;
        }
        var atLeastOnePixel = Vector2.Max(value, Vector2.One);
        if (atLeastOnePixel == size) return;
        size = atLeastOnePixel;
        LayoutChanged();
    }
}
