using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The two arrows at the screen's edge during a race: toward the player's nearest field with grass and, while
/// bales are on the trolley, toward the player's tub. An arrow shows only while its target is off screen; it
/// starts from the harvester and points the way the target lies on the ground.
/// </summary>
public sealed class WayfindingUI : Component
{
    /// <summary>A target whose centre is this far inside the view's half-size counts as on screen.</summary>
    public const float OnScreenLimit = 0.9f;

    public EdgeArrow? FieldArrow { get; set; }
    public EdgeArrow? TubArrow { get; set; }

    /// <summary>What the arrows point at this frame (also while a target is on screen and its arrow hidden).</summary>
    public CustomGrassPainter? FieldTarget { get; private set; }
    public UnloadArea? TubTarget { get; private set; }

    // After the frame's moves, so the arrows follow the camera that is drawn next.
    protected override void OnLateFrame()
    {
        var level = LevelController.CurrentLevelEngine;
        var player = IsAlive(level) ? level!.playerController : null;
        var racing = GameManager.Instance?.GameplayStarted == true && player is { IsAlive: true } && IsAlive(player.vehicle);
        if (!racing)
        {
            FieldTarget = null;
            TubTarget = null;
        }
        else
        {
            var color = player!.GetVehicleColor;
            FieldTarget = Wayfinding.NearestFieldWithGrass(level!, color, player.vehicle.Transform.Position);
            TubTarget = Wayfinding.TubToHeadFor(level!, player.trolley.GrassHay);
        }
        var view = racing ? level!.cameraController?.gameCamera : null;
        var from = racing ? player!.vehicle.Transform.Position : Vector3.Zero;
        var racerColor = racing ? player!.GetVehicleColor : default;
        Point(FieldArrow, FieldTarget?.Transform.Position, from, view, racerColor, Palette.FieldOf(racerColor));
        Point(TubArrow, TubTarget?.Transform.Position, from, view, racerColor, Palette.Of(racerColor));
    }

    private void Point(EdgeArrow? arrow, Vector3? target, Vector3 from, CameraView? view, VehicleColor color, Color4 paint)
    {
        if (arrow is null) return;
        var screen = Engine.Ui.ScreenSize;
        if (target is not { } to || view is null || !view.IsActive || !(screen.X > 0f && screen.Y > 0f))
        {
            arrow.Owner.SwitchOff();
            return;
        }
        var aspect = screen.X / screen.Y;
        var at = view.ViewportPoint(to, aspect);
        if (at.Z > 0f && MathF.Abs(at.X) <= OnScreenLimit && MathF.Abs(at.Y) <= OnScreenLimit)
        {
            arrow.Owner.SwitchOff();
            return;
        }
        var ground = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        if (ground.LengthSquared() < 1e-6f)
        {
            arrow.Owner.SwitchOff();
            return;
        }
        var here = view.ViewportPoint(from, aspect);
        var step = view.ViewportPoint(from + Vector3.Normalize(ground), aspect);
        arrow.From = new Vector2((here.X + 1f) * 0.5f, (1f - here.Y) * 0.5f);
        // Viewport units to pixels: x spans the width, y the height, and the screen's y runs down.
        arrow.Direction = new Vector2((step.X - here.X) * screen.X, -(step.Y - here.Y) * screen.Y);
        arrow.Shape = Palette.MarkOf(color);
        arrow.Color = paint;
        arrow.Owner.SwitchOn();
    }
}
