using HarvestRace.World.Mathematics;
namespace HarvestRace.World.Ui;

/// <summary>A bar filled from the left by <see cref="Value"/>.</summary>
public sealed class ProgressBar : Widget
{
    private float _value;

    /// <summary>0 empty, 1 full; anything else is clamped (not a number reads as empty).</summary>
    public float Value
    {
        get => _value;
        set => _value = MathX.Clamp01(value);
    }

    public Color4 BackColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Color4 FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);

    /// <summary>Corner roundness: 0 square, 1 fully round.</summary>
    public float Roundness { get; set; } = 0.5f;

    /// <summary>The filled part of a rectangle the bar was resolved to.</summary>
    public UiRect FillRect(UiRect rect) => rect.LeftPart(_value);
}
