using System.Numerics;
using HarvestRace.World.Scenes;

namespace HarvestRace.World.Ui;

/// <summary>A visible widget and its rectangle on the screen, in draw order.</summary>
public readonly record struct UiDrawItem(Widget Widget, UiRect Rect);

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

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>The screen (window) size in pixels. Sizes below one pixel count as one; a value that is not a number is ignored.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set => SetSize(ref _screenSize, value);
    }

    /// <summary>Screen pixels per reference pixel: the whole reference layout fits the screen.</summary>
    public float Scale => MathF.Min(_screenSize.X / _referenceResolution.X, _screenSize.Y / _referenceResolution.Y);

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

    private static void Visit(SceneObject obj, UiRect parentRect, float scale, List<UiDrawItem> into)
    {
        if (!obj.IsLive) return;
        var childRect = parentRect;
        var first = true;
        // Index loops: this runs every frame and must not allocate enumerators.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || widget.IsDestroyed) continue;
            var rect = widget.ResolveIn(parentRect, scale);
            if (first) childRect = rect;
            first = false;
            if (widget.IsActive) into.Add(new UiDrawItem(widget, rect));
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, childRect, scale, into);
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
