using System.Globalization;
using System.Numerics;
using HarvestRace.World.Scenes;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// The developer overlay's figures (F3), over everything at the bottom left: the last frame's time, the frame
/// rate, the grass blades drawn and what the renderer submitted. The harvesters' sensor rays and colliders are
/// the debug lines the game records while the overlay is on; the renderer draws them in the 3D view.
/// </summary>
internal sealed class DeveloperOverlay
{
    private const int FontSize = 20;
    private const int Margin = 12;
    private static readonly Color Back = new(0, 0, 0, 170);
    private static readonly Color Ink = new(235, 255, 235, 255);

    private readonly string[] _lines = new string[4];
    private double _interval = 1.0 / 60.0;

    /// <summary>Draws the figures when the overlay is on; <paramref name="lastFrameMs"/> is the previous frame's time.</summary>
    public void Draw(Engine engine, Renderer renderer, double lastFrameMs, int height)
    {
        if (!engine.Debug.Enabled) return;
        // A frame rate that jumps every frame cannot be read: a running mean of the frame-to-frame time.
        var real = engine.Clock.RealFrameTime;
        if (real > 0f && float.IsFinite(real)) _interval += (real - _interval) * 0.1;
        var c = CultureInfo.InvariantCulture;
        _lines[0] = string.Format(c, "frame {0:0.0} ms   {1:0} fps", lastFrameMs, 1.0 / _interval);
        _lines[1] = string.Format(c, "blades drawn {0:N0}", renderer.BladesDrawn);
        _lines[2] = string.Format(c, "submit {0:0.0} ms   uploads {1}", renderer.SubmitMilliseconds, renderer.UploadsLastFrame);
        _lines[3] = "sensors: red sees, green clear   colliders: yellow solid, blue trigger";

        var lineHeight = FontSize + 4;
        var width = 0;
        foreach (var line in _lines) width = Math.Max(width, Raylib.MeasureText(line, FontSize));
        var boxHeight = _lines.Length * lineHeight + Margin;
        var top = height - boxHeight - Margin;
        Raylib.DrawRectangle(Margin, top, width + Margin * 2, boxHeight, Back);
        for (var i = 0; i < _lines.Length; i++)
            Raylib.DrawText(_lines[i], Margin * 2, top + Margin / 2 + i * lineHeight + 2, FontSize, Ink);
    }

    /// <summary>Where the figures' box stands on a screen <paramref name="height"/> high, for the window tests.</summary>
    public static Vector2 Corner(int height) => new(Margin + 4, height - Margin - 4);
}
