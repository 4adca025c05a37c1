using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>
/// The edge arrows on the real loop, on level 1 (the player blue, blue fields at (−10, 2) and (10, 2), red ones
/// north of them, the blue tub at (−10, −21); the colours are drawn at every start, so the test paints them so):
/// the race is paused, the harvester put at a place and the camera settled on it, then the arrows are read as
/// the player would see them.
/// </summary>
public sealed class WayfindingTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    [Theory]
    // x, z of the harvester; bales carried; the field mown bare first (or none); the field pointed at; whether its arrow shows; whether the tub arrow shows
    [InlineData(-10f, -12f, 0, null, "-10,2", false, false)] // the start: the field ahead is in view, no bales
    [InlineData(0f, 2.5f, 0, null, "-10,2", false, false)] // between both, a hair nearer neither: the first column's
    [InlineData(24f, -24f, 0, null, "10,2", true, false)] // far south-east: the east field, up and to the left
    [InlineData(-24f, 24f, 0, null, "-10,2", true, false)] // far north-west, past the red fields: back down
    [InlineData(-24f, 24f, 0, "-10,2", "10,2", true, false)] // the near one mown bare: the other one
    [InlineData(-10f, -12f, 2, null, "-10,2", false, false)] // bales, the tub just behind in view
    [InlineData(-10f, 24f, 1, null, "-10,2", true, true)] // bales, far north: the tub is off screen to the south
    [InlineData(24f, 24f, 3, null, "10,2", true, true)]
    public void The_arrows_point_at_the_nearest_field_with_grass_and_at_the_tub_while_bales_are_carried(
        float x, float z, int bales, string? bare, string field, bool fieldArrow, bool tubArrow)
    {
        using var run = new RaceRun(autoplay: false);
        run.Engine.Ui.ScreenSize = Screen;
        run.Start();
        run.Engine.Input.Tap(Key.Escape);
        run.Engine.RunFrames(2);
        Assert.Equal(0f, run.Engine.Clock.TimeScale);

        var level = run.Level;
        var player = level.playerController!;
        PaintFields(run);
        if (bare is not null) MowBare(run, FieldAt(run, bare).Owner);
        for (var i = 0; i < bales; i++) player.trolley.PlaceGrassBale(player.GetVehicleColor);
        run.Engine.RunFrames(1);
        player.vehicle.Transform.Position = new Vector3(x, player.vehicle.Transform.Position.Y, z);
        level.cameraController!.Init(player.cameraTarget);
        run.Engine.RunFrames(1);

        var ui = run.Hud.Owner.FindInChildren<WayfindingUI>()!;
        Assert.Same(FieldAt(run, field), ui.FieldTarget);
        Assert.Equal(bales > 0 ? level.PlayersUnloadArea : null, ui.TubTarget);
        AssertArrow(ui.FieldArrow!, fieldArrow, ui.FieldTarget!.Transform.Position - player.vehicle.Transform.Position, player.GetVehicleColor);
        if (bales > 0) AssertArrow(ui.TubArrow!, tubArrow, level.PlayersUnloadArea!.Transform.Position - player.vehicle.Transform.Position, player.GetVehicleColor);
        else Assert.False(ui.TubArrow!.Owner.IsLive);
    }

    [Fact]
    public void With_every_field_of_the_colour_bare_no_field_arrow_shows()
    {
        using var run = new RaceRun(autoplay: false);
        run.Start();
        run.Engine.Input.Tap(Key.Escape);
        run.Engine.RunFrames(2);
        PaintFields(run);
        foreach (var f in run.Level.Fields)
            if (f.targetVehicleColor == run.Level.playerController!.GetVehicleColor) MowBare(run, f.Owner);
        run.Engine.RunFrames(1);
        var ui = run.Hud.Owner.FindInChildren<WayfindingUI>()!;
        Assert.Null(ui.FieldTarget);
        Assert.False(ui.FieldArrow!.Owner.IsLive);
    }

    /// <summary>Shown or not as expected; when shown, at the screen's edge, pointing the way the target lies on the ground, in the player's mark.</summary>
    private static void AssertArrow(EdgeArrow arrow, bool shown, Vector3 toward, VehicleColor color)
    {
        Assert.Equal(shown, arrow.Owner.IsLive);
        if (!shown) return;
        Assert.Equal(Palette.MarkOf(color), arrow.Shape);
        var (centre, pointing) = arrow.Placement(arrow.ScreenRect, arrow.Engine.Ui.Scale);
        var rect = arrow.ScreenRect;
        var edge = MathF.Min(MathF.Min(centre.X - rect.X, rect.Right - centre.X), MathF.Min(centre.Y - rect.Y, rect.Bottom - centre.Y));
        Assert.InRange(edge, 0f, arrow.Inset * arrow.Engine.Ui.Scale + 1f);
        // The view looks north: east is right on the screen, north is up.
        if (MathF.Abs(toward.X) > 2f) Assert.Equal(MathF.Sign(toward.X), MathF.Sign(pointing.X));
        if (MathF.Abs(toward.Z) > 2f) Assert.Equal(-MathF.Sign(toward.Z), MathF.Sign(pointing.Y));
    }

    private static CustomGrassPainter FieldAt(RaceRun run, string at)
    {
        var xz = at.Split(',').Select(float.Parse).ToArray();
        return run.Level.Fields.Single(f => f.targetVehicleColor == run.Level.playerController!.GetVehicleColor
            && MathF.Abs(f.Transform.Position.X - xz[0]) < 0.01f && MathF.Abs(f.Transform.Position.Z - xz[1]) < 0.01f);
    }

    /// <summary>The south row of fields blue (the player's), the north row red.</summary>
    private static void PaintFields(RaceRun run)
    {
        foreach (var f in run.Level.Fields)
            f.InitCustomGrass(f.Transform.Position.Z < 10f ? VehicleColor.Blue : VehicleColor.Red);
        Assert.Equal(VehicleColor.Blue, run.Level.playerController!.GetVehicleColor);
    }

    private static void MowBare(RaceRun run, SceneObject field)
    {
        var cutter = new SceneObject(run.Engine, "Cutter");
        cutter.Transform.Position = field.Transform.Position + new Vector3(0, 2, 0);
        field.Get<CustomGrassPainter>()!.MowGrass(cutter, 100f);
        cutter.Destroy();
        Assert.False(field.Get<CustomGrassPainter>()!.HasStandingGrass);
    }
}
