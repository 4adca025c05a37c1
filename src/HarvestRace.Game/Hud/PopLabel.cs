using System.Numerics;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// A short text that pops up, rises and fades ("+1" at a new bale or a counted pile). It lasts well under a
/// second and lets every press through, so it never stands between the player and the next input.
/// </summary>
public sealed class PopLabel : Component
{
    public const float Seconds = 0.7f;
    private const float Rise = 26f;

    public TextLabel Label { get; set; } = null!;

    private Vector2 _restOffset;
    private Color4 _color = Color4.White;
    private float _age = Seconds;

    public bool IsPopping => _age < Seconds;

    public void Pop(string text, Color4 color)
    {
        if (!IsPopping) _restOffset = Label.Offset;
        Label.Text = text;
        _color = color;
        _age = 0f;
        Label.Owner.SwitchOn();
        Show();
    }

    protected override void OnFrame()
    {
        if (!IsPopping) return;
        // Game time: a paused race holds its pops still.
        _age += Engine.Clock.FrameTime;
        if (IsPopping)
        {
            Show();
            return;
        }
        Label.Offset = _restOffset;
        Label.Owner.SwitchOff();
    }

    private void Show()
    {
        var t = MathX.Clamp01(_age / Seconds);
        Label.Offset = _restOffset - new Vector2(0f, Rise * t);
        Label.Color = _color with { A = _color.A * (1f - t * t) };
    }
}
