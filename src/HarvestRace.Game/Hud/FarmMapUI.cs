using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Hud;

/// <summary>
/// The corner map of the farm during a race: the fields in their colours and marks (faded while mown bare), the
/// tubs, and every harvester as a dot, the player's ringed. North is up, as on the screen. Hidden when switched
/// off in the settings.
/// </summary>
public sealed class FarmMapUI : Component
{
    /// <summary>How large a tub is drawn, world units: never smaller than a field's mark, so it reads at the map's size.</summary>
    private static readonly Vector2 TubSize = Vector2.Max(new Vector2(TubTemplate.VisibleSize.X, TubTemplate.VisibleSize.Z), new Vector2(6f));

    /// <summary>The map's side, reference pixels, where the screen leaves room for it.</summary>
    public const float Side = 220f;

    /// <summary>The most of the screen's height the map takes, so at a large UI scale it leaves the field in view.</summary>
    public const float MostOfScreenHeight = 1f / 3f;

    public MarkMap? Map { get; set; }

    protected override void OnLateFrame()
    {
        if (Map is null) return;
        var level = LevelController.CurrentLevelEngine;
        var show = MinimapSetting.IsShown && IsAlive(level) && GameManager.Instance?.GameplayStarted == true;
        Map.Owner.Switch(show);
        if (!show) return;
        var side = SideAt(Engine.Ui);
        if (Map.Size.X != side) Map.Size = new Vector2(side, side);
        Fill(Map, level!);
    }

    /// <summary>The map's side in reference pixels at the UI's scale now: <see cref="Side"/>, capped to its share of the screen's height.</summary>
    public static float SideAt(UiSystem ui) => MathF.Min(Side, ui.ScreenSize.Y * MostOfScreenHeight / ui.Scale);

    /// <summary>Lays the level's farm out on the map: fields, then tubs, then the rivals and last, on top, the player.</summary>
    public static void Fill(MarkMap map, LevelEngine level)
    {
        var marks = map.Marks;
        marks.Clear();
        if (level.Farm is { } farm)
        {
            map.AreaMin = farm.Min;
            map.AreaMax = farm.Max;
        }
        var fields = level.Fields;
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            var box = field.Owner.Get<BoxCollider>();
            var size = box is null ? new Vector2(4f) : new Vector2(box.Size.X, box.Size.Z);
            var color = field.targetVehicleColor;
            marks.Add(new MapMark(Ground(field.Transform.Position), size, Palette.MarkOf(color), Palette.FieldOf(color), IsArea: true, Faded: !field.HasStandingGrass));
        }
        var tubs = level.UnloadAreas;
        for (var i = 0; i < tubs.Count; i++)
        {
            var tub = tubs[i];
            marks.Add(new MapMark(Ground(tub.Transform.Position), TubSize, Palette.MarkOf(tub.targetColor), Palette.Of(tub.targetColor), IsArea: true));
        }
        foreach (var rival in level.aIVehicleControllers) AddRacer(marks, rival, highlight: false);
        if (level.playerController is { } player) AddRacer(marks, player, highlight: true);
    }

    private static void AddRacer(List<MapMark> marks, AbstractVehicleController racer, bool highlight)
    {
        if (!IsAlive(racer) || !IsAlive(racer.vehicle) || !racer.vehicle.Owner.IsLive) return;
        var color = racer.GetVehicleColor;
        marks.Add(new MapMark(Ground(racer.vehicle.Transform.Position), Vector2.Zero, Palette.MarkOf(color), Palette.Of(color), IsArea: false, Highlight: highlight, Faded: !racer.IsAlive));
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
