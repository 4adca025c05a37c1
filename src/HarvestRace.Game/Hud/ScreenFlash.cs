using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>A full-screen flash that fades out (a crash); it takes no presses and is switched off between flashes.</summary>
public sealed class ScreenFlash : Component
{
    public Panel? Panel { get; set; }

    private Color4 _color;
    private float _left;
    private float _length;

    public bool IsFlashing => _left > 0f;

    public void Flash(Color4 color, float seconds)
    {
        if (Panel is null) return;
        _color = color;
        _length = _left = MathF.Max(0.01f, seconds);
        Panel.Color = color;
        Owner.SwitchOn();
    }

    protected override void OnFrame()
    {
        if (Panel is null) return;
        // Real time: the flash fades even if the crash paused the race.
        _left -= Engine.Clock.RealFrameTime;
        if (_left <= 0f)
        {
            Owner.SwitchOff();
            return;
        }
        Panel.Color = _color with { A = _color.A * (_left / _length) };
    }
}
