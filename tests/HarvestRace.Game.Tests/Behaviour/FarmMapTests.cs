/*
 * Reads the corner map's marks in a running race and works its switch through the settings. Fields
 * and tubs are area marks and racers are dots, placed by world X and Z, so the first test can
 * compare them directly with the level's objects. The second test turns the map off and on again,
 * and after each change opens a new engine on the same data folder to see what was stored.
 */
using System.Numerics;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>The corner map during a race on the real loop, and its switch in the settings, kept as a preference.</summary>
public sealed class FarmMapTests
{
    private static MarkMap Map(RaceRun run) => run.Hud.Owner.FindInChildren<FarmMapUI>()!.Map!;

    [Fact]
    public void The_map_shows_every_field_by_colour_and_mark_the_tubs_and_the_racers_with_the_player_ringed()
    {
        using var run = new RaceRun(autoplay: false);
        Assert.True(run.Until(() => run.Hud.IsTutorialVisible, 20));
        Assert.False(Map(run).Owner.IsLive); // not over the begin and the card
        run.Start();
        run.Engine.RunSeconds(1f);
        var map = Map(run);
        Assert.True(map.IsVisible);
        var level = run.Level;

        var areas = map.Marks.Where(m => m.IsArea).ToList();
        foreach (var field in level.Fields)
        {
            // The map is flat: world X and Z become its two axes and height is dropped. Positions
            // are compared exactly, without a tolerance.
            var at = new Vector2(field.Transform.Position.X, field.Transform.Position.Z);
            Assert.Contains(areas, m => m.Position == at && m.Color == Palette.FieldOf(field.targetVehicleColor) && m.Shape == Palette.MarkOf(field.targetVehicleColor));
        }
        foreach (var tub in level.UnloadAreas)
            Assert.Contains(areas, m => m.Position == new Vector2(tub.Transform.Position.X, tub.Transform.Position.Z) && m.Shape == Palette.MarkOf(tub.targetColor));
        // The loops above show that no field or tub is missing; the count shows that there are no
        // further areas.
        Assert.Equal(level.Fields.Count + level.UnloadAreas.Count, areas.Count);

        var dots = map.Marks.Where(m => !m.IsArea).ToList();
        // One dot for the player and one for each rival. Single then demands that exactly one of
        // them is ringed.
        Assert.Equal(1 + level.aIVehicleControllers.Length, dots.Count);
        var ringed = Assert.Single(dots, m => m.Highlight);
        var body = level.playerController!.vehicle.Transform.Position;
        Assert.Equal(new Vector2(body.X, body.Z), ringed.Position);
        // On the map, inside its rectangle, north up.
        var rect = map.ScreenRect;
        Assert.True(rect.Contains(map.ToScreen(ringed.Position, rect, run.Engine.Ui.Scale)));
        // Screen Y grows downward, so the point at Z = 10 must get a smaller Y than the one at Z =
        // -10 for north to be up.
        Assert.True(map.ToScreen(new Vector2(0, 10), rect, 1f).Y < map.ToScreen(new Vector2(0, -10), rect, 1f).Y);
    }

    [Fact]
    public void The_map_switch_hides_the_map_and_is_kept_for_the_next_start()
    {
        using var run = new RaceRun(autoplay: false);
        run.Start();
        Assert.True(Map(run).IsVisible);
        run.Click("SettingsBtn");
        run.Click("MapBtn");
        // The fallback is 1, so a 0 can only come from a stored value; a missing key would read as
        // on.
        Assert.Equal(0, run.Engine.Preferences.GetInt(MinimapSetting.Key, 1));
        Assert.False(run.Hud.Settings!.Map.IsOn);
        run.Click("SettingsBtn"); // closed: the race runs on, without the map
        Assert.True(run.Playing);
        run.Engine.RunFrames(30);
        Assert.False(Map(run).Owner.IsLive);

        // What the next start reads from the data folder.
        Assert.Equal(0, new Engine(dataFolder: run.DataDir).Preferences.GetInt(MinimapSetting.Key, 1));

        // The same button opens and closes the settings, so these clicks open them, switch the map
        // back on and close them. The frame after lets the map update before it is checked.
        run.Click("SettingsBtn");
        run.Click("MapBtn");
        run.Click("SettingsBtn");
        run.Engine.RunFrames(1);
        Assert.True(Map(run).IsVisible);
        Assert.Equal(1, new Engine(dataFolder: run.DataDir).Preferences.GetInt(MinimapSetting.Key, 1));
    }
}
