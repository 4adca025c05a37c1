using HarvestRace.World.Mathematics;
namespace HarvestRace.World.Ui;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}

/// <summary>A line of text placed in its rectangle; it never catches presses, so a label on a button leaves the press to the button.</summary>
public sealed class TextLabel : Widget
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of the font in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public Color4 Color { get; set; } = Color4.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;
}
