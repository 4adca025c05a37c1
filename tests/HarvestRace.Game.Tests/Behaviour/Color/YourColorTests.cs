/*
 * Checks through a running race how the player is told their colour. The first test follows the
 * hints from the banner at the begin, through the tutorial card, to the started race; the second
 * projects the harvester onto the screen and compares it with the card's rectangle; the third
 * switches the colour set in mid-race and waits for the rebuilt level. Run.Level leads to another
 * player after that rebuild, so objects taken from it before must be fetched again.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Media;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour.Color;

/// <summary>The player learns their colour before the race: named and marked at the begin and on the card, an arrow over their harvester.</summary>
public sealed class YourColorTests
{
    private static PlayerColorUI ColorUI(RaceRun run) => run.Hud.Owner.FindInChildren<PlayerColorUI>()!;

    private static SceneObject Arrow(RaceRun run) => run.Level.playerController!.vehicle.Owner.Get<PlayerMarker>()!.Arrow!;

    [Fact]
    public void The_begin_and_the_tutorial_name_the_colour_and_show_its_mark_and_the_arrow_goes_once_the_race_starts()
    {
        using var run = new RaceRun(autoplay: false);
        // The level is tested first because the banner may only be looked up once a level is live;
        // the && keeps the lookup from running earlier.
        Assert.True(run.Until(() => LevelController.CurrentLevelEngine?.Owner.IsLive == true && ColorUI(run).Banner!.IsLive, 5), "no colour banner at the begin");
        var color = run.Level.playerController!.GetVehicleColor;
        var ui = ColorUI(run);

        Assert.Equal("You are " + Palette.NameOf(color), ui.BannerText!.Text);
        Assert.Equal(Palette.MarkOf(color), ui.BannerMark!.Shape);
        Assert.True(Arrow(run).IsLive);

        Assert.True(run.Until(() => run.Hud.IsTutorialVisible, 20));
        // One more frame after the panel appears, so the card's text and the hidden banner are
        // read after an update.
        run.Engine.RunFrames(1);
        Assert.True(ui.CardText!.IsVisible);
        Assert.Equal("You are " + Palette.NameOf(color), ui.CardText.Text);
        Assert.Equal(Palette.MarkOf(color), ui.CardMark!.Shape);
        Assert.False(ui.Banner!.IsLive); // the card says it now

        run.Click("StartBtn");
        Assert.False(Arrow(run).IsLive);
        Assert.False(ui.Banner.IsLive);
    }

    [Fact]
    public void The_tutorial_card_leaves_the_players_harvester_in_view()
    {
        using var run = new RaceRun(autoplay: false);
        Assert.True(run.Until(() => run.Hud.IsTutorialVisible, 20));
        run.Engine.RunFrames(1);
        var card = Named<Panel>(run.Hud.tutorialPanel!, "Card").ScreenRect;
        var body = run.Level.playerController!.vehicle.Transform;
        var view = DrawnView(run.Engine);

        var size = HarvesterTemplate.BodySize;
        // The eight corners of the body's box. Width and length run half a size to either side of
        // the origin, but height runs from 0 to the full size, as the origin lies at the base.
        // ToWorldPoint then places them with the body.
        var corners = from x in new[] { -0.5f, 0.5f }
                      from y in new[] { 0f, 1f }
                      from z in new[] { -0.5f, 0.5f }
                      select body.ToWorldPoint(new Vector3(x * size.X, y * size.Y, z * size.Z));
        var screen = run.Engine.Ui.ScreenSize;
        foreach (var corner in corners.Append(body.Position))
        {
            var p = OnScreen(view, corner, screen);
            // The point has to be on the screen before the card is tested: a harvester out of view
            // would also lie outside the card and pass.
            Assert.InRange(p.X, 0, screen.X);
            Assert.InRange(p.Y, 0, screen.Y);
            Assert.False(card.Contains(p), $"the card {card} covers the harvester at {p}");
        }
    }

    [Fact]
    public void The_colour_setting_is_stored_and_in_a_race_rebuilds_it_in_the_new_colours()
    {
        using var run = new RaceRun(autoplay: false);
        run.Start();
        // Kept to tell the rebuilt level from the running one: the wait below ends only when a
        // live level has another player object.
        var oldPlayer = run.Level.playerController!;

        // Through the pointer, as a player does: Settings pauses the race, then the colour switch.
        run.Click("SettingsBtn");
        run.Click("ColorBtn");
        // It says that the level starts over, and asks.
        Assert.False(Palette.ColorBlindSafe);
        Assert.Equal("Change the colours?", run.Hud.Question!.Question);
        Assert.True(run.Playing || run.Hud.PausePanel!.IsPaused);
        run.Click("ConfirmYesBtn");

        Assert.True(Palette.ColorBlindSafe);
        Assert.Equal(1, run.Engine.Preferences.GetInt(Palette.ColorBlindKey));
        Assert.False(run.Playing);
        // Until the rebuild, the loading screen, not a race standing still.
        Assert.True(run.Hud.loadingPanel!.Owner.IsLive, "no loading screen over the rebuild");
        // The pattern also covers frames in which there is no current level, and IsLive those in
        // which the new one is not yet switched on.
        Assert.True(run.Until(() => LevelController.CurrentLevelEngine is { } level && level.Owner.IsLive && level.playerController != oldPlayer, 10), "the race was not rebuilt");
        Assert.False(run.Hud.loadingPanel!.Owner.IsLive);
        var player = run.Level.playerController!;
        var chassis = Named<ShapeView>(player.vehicle.Owner, "Chassis");
        Assert.Equal(Palette.Of(player.GetVehicleColor, colorBlindSafe: true), chassis.Color);
        Assert.True(run.Hud.Owner.FindInChildren<ColorSettingUI>()!.Switch!.IsOn);
        // The rebuilt race runs in time again: its begin plays out and the tutorial comes.
        Assert.Equal(1f, run.Engine.Clock.TimeScale);
        Assert.True(run.Until(() => run.Hud.IsTutorialVisible, 20), "the rebuilt race never reached its tutorial");
    }

    /// <summary>
    /// Finds the first component of the type whose owner bears the name, at any depth the search
    /// reaches. First throws when there is none, so a renamed object fails the test here.
    /// </summary>
    private static T Named<T>(SceneObject root, string name) where T : Component
    {
        var all = new List<T>();
        root.FindAllInChildren(all);
        return all.First(c => c.Owner.Name == name);
    }

    /// <summary>
    /// Picks the view with the highest priority; between equals the sort is stable, so the first
    /// one found wins.
    /// </summary>
    private static CameraView DrawnView(Engine engine)
    {
        var views = new List<CameraView>();
        engine.FindAll(views);
        return views.OrderByDescending(v => v.Priority).First();
    }

    /// <summary>Where a world point lands on the screen through a view (vertical field of view, y up, looking along +z).</summary>
    private static Vector2 OnScreen(CameraView view, Vector3 world, Vector2 screen)
    {
        // Into the view's own axes: subtract its position, then undo its rotation. Z is now the
        // depth, and the divisions below hold only for points in front of the view, with Z above
        // 0.
        var local = Vector3.Transform(world - view.Transform.Position, Quaternion.Inverse(view.Transform.Rotation));
        // Scale for the vertical angle: at 90° f is 1, so a point as high above the axis as it is
        // deep gets y = 1, the top edge. X is also divided by the aspect, since the angle is
        // vertical.
        var f = 1f / MathF.Tan(view.FieldOfView * MathX.DegToRad / 2f);
        var aspect = screen.X / screen.Y;
        var x = local.X / local.Z * f / aspect;
        var y = local.Y / local.Z * f;
        // From -1..1 to screen units, with y turned over because the screen counts downward: (0,
        // 0) gives the centre, y = 1 gives 0.
        return new Vector2((x + 1f) / 2f * screen.X, (1f - y) / 2f * screen.Y);
    }
}
