using HarvestRace.World.Mathematics;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
namespace HarvestRace.World.Ui;

/// <summary>
/// A panel that runs its click handlers when a press that began on it is released on it, in the UI phase at
/// the start of the frame. Its <see cref="Panel.Color"/> is the normal colour.
/// </summary>
public sealed class Button : Panel
{
    private readonly List<Action> _handlers = [];
    private string _label = "";

    public Button()
    {
        Color = new Color4(0.95f, 0.95f, 0.95f);
    }

    public bool AcceptsClicks { get; set; } = true;

    private Color4? _pressedColor;

    /// <summary>The face while pressed: a darker shade of <see cref="Panel.Color"/> unless set.</summary>
    public Color4 PressedColor
    {
        get => _pressedColor ?? Color.Scaled(0.8f);
        set => _pressedColor = value;
    }

    public Color4 DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public string Label
    {
        get => _label;
        set => _label = value ?? "";
    }

    /// <summary>Height of the label's font in reference pixels.</summary>
    public float LabelSize { get; set; } = 28f;

    public Color4 LabelColor { get; set; } = Color4.Black;

    /// <summary>Held by the pointer with the pointer over it, or by a key: releasing now would click.</summary>
    public bool IsPressed => (Engine.Ui.IsHeld(this) && ScreenRect.Contains(Engine.Ui.PointerPosition)) || Engine.Ui.IsKeyHeld(this);

    /// <summary>The keyboard and gamepad would press this one.</summary>
    public bool IsFocused => Engine.Ui.Focused == this;

    /// <summary>Under the pointer, and a press there would reach it.</summary>
    public bool IsHovered => Engine.Ui.Hovered == this;

    /// <summary>Focused or hovered: drawn with the same highlight.</summary>
    public bool IsHighlighted => AcceptsClicks && (IsFocused || IsHovered);

    public override Color4 FillColor => !AcceptsClicks ? DisabledColor : IsPressed ? PressedColor : Color;

    /// <summary>Adds a handler run on each click; handlers run in the order they were added.</summary>
    public void AddClickHandler(Action handler) => _handlers.Add(handler);


    internal void RunClickHandlers()
    {
        // A handler may add or remove handlers; this click runs the ones there were when it landed.
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"Ui -- click handler of button '{Owner.Name}' failed: {e}");
                Engine.ErrorCount++;
            }
        }
    }
}
