using System.Numerics;
using HarvestRace.Game.Camera;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Level;

/// <summary>
/// The root of one level's content. The level controller activates one engine at a time and asks it to
/// set the level up, restart it, stop its vehicles and feed the cow after a win.
/// </summary>
public sealed class LevelEngine : Component
{
    /// <summary>What one pile from the player's trolley earns.</summary>
    public const int scoreEarn = 100;

    public PlayerVehicleController? playerController;
    public AIVehicleController[] aIVehicleControllers = [];
    public CameraController? cameraController;

    /// <summary>The name the level's author gave it, shown with its number when the level begins.</summary>
    public string LevelName { get; set; } = "";

    // Scene values a level author sets; the content builder lives in this assembly.
    internal GrassColumn[]? grassColumns;
    internal int maxGrassHay;
    internal UnloadArea[] unloadAreas = [];
    internal List<RespawnPoint> respawnPoints = [];
    internal FarmBounds? farmBounds;

    private List<VehicleColor> colorList = [];
    private UnloadArea? playersUnloadArea;

    public int PlayerScore { get; private set; }

    /// <summary>The tub the player unloads into (the later one when the level has several of the player's colour).</summary>
    public UnloadArea? PlayersUnloadArea => playersUnloadArea;

    /// <summary>Every crop field of the level, column by column; the set is fixed when the level is built.</summary>
    public IReadOnlyList<CustomGrassPainter> Fields => fields ??= [.. (grassColumns ?? []).SelectMany(c => c.customGrassPainters ?? []).Where(IsAlive)];

    private List<CustomGrassPainter>? fields;

    /// <summary>The level's tubs in scene order, for the HUD's race standing.</summary>
    public IReadOnlyList<UnloadArea> UnloadAreas => unloadAreas;

    /// <summary>The colours of the level's tubs, each once, in first-seen order; what the fields are coloured from.</summary>
    internal IReadOnlyList<VehicleColor> ColorList => colorList;

    /// <summary>Where harvesters and trolleys may be: inside the fence. A level without one sets no limit.</summary>
    public FarmBounds? Farm => farmBounds;

    /// <summary>The stack limit every tub of this level is given.</summary>
    public int MaxGrassHay => maxGrassHay;

    /// <summary>A bale of the player's trolley became a pile: it earns <see cref="scoreEarn"/>.</summary>
    public void AddScore() => PlayerScore += scoreEarn;

    /// <summary>Piles in the tubs of the player's colour.</summary>
    public int PlayerTubPiles
    {
        get
        {
            var color = playerController?.GetVehicleColor;
            var piles = 0;
            foreach (var tub in unloadAreas)
                if (tub.targetColor == color) piles += tub.StackCount;
            return piles;
        }
    }

    public void InitLevel()
    {
        PlayerScore = 0;
        colorList = [];
        playerController?.InitVehicle();

        var playerColor = playerController?.GetVehicleColor;
        foreach (var tub in unloadAreas)
        {
            tub.InitUnloadArea(maxGrassHay);
            if (!colorList.Contains(tub.targetColor)) colorList.Add(tub.targetColor);
            // With several tubs of the player's colour the later one is the cow's.
            if (tub.targetColor == playerColor) playersUnloadArea = tub;
        }

        ColorFields();

        // The AI asks for the fields of its colour while it initialises, so the fields are coloured first.
        foreach (var ai in aIVehicleControllers) ai.InitVehicle();

        if (cameraController is not null && playerController is not null)
            cameraController.Init(playerController.cameraTarget);
    }

    public void RestartLevel()
    {
        PlayerScore = 0;
        playerController?.ResetVehicle();
        // The harvester is back at its start, so the view is too: no glide from where the last try ended.
        cameraController?.ReturnToStart();
        ColorFields();
        foreach (var ai in aIVehicleControllers) ai.ResetVehicle();
        foreach (var tub in unloadAreas) tub.ResetUnloadArea();
        GameManager.Instance?.BeginGamePlay();
    }

    /// <summary>Every column draws its fields' colours from the tubs' colours; then every racer is sure of a field.</summary>
    private void ColorFields()
    {
        if (grassColumns is null) return;
        foreach (var column in grassColumns) column.Init(colorList);
        GiveEveryRacerAField();
    }

    /// <summary>
    /// The seeded draw can leave a racer without a field of its colour, and that race cannot be won. Wherever the
    /// draw already gives every racer one it stands; otherwise one field per racer short of one changes colour
    /// (the fewest possible), by a fixed rule that draws nothing, so the random stream goes on as before: for the
    /// player first, then each rival in order, the field nearest its harvester among those of the colour that can
    /// best spare one (a colour no racer drives, else the one with the most fields, never a racer's last field).
    /// </summary>
    private void GiveEveryRacerAField()
    {
        var racers = Racers().ToList();
        var fields = new List<CustomGrassPainter>();
        foreach (var column in grassColumns!)
            foreach (var field in column.customGrassPainters ?? [])
                if (IsAlive(field)) fields.Add(field);

        foreach (var racer in racers)
        {
            var color = racer.GetVehicleColor;
            if (fields.Exists(f => f.targetVehicleColor == color)) continue;
            var donor = SpareColor(fields, racers);
            if (donor is not { } spare)
            {
                Log.Warning($"LevelEngine -- ColorFields -- no field can turn {color}: the level has fewer fields than racers' colours");
                continue;
            }
            var at = racer.vehicle.Transform.Position;
            var nearest = fields.Where(f => f.targetVehicleColor == spare && f.keptColor is null)
                .MinBy(f => Vector3.DistanceSquared(f.Transform.Position, at))!;
            Log.Info($"LevelEngine -- ColorFields -- {nearest.Owner.Name} turns from {spare} to {color}, the only field of {color}");
            nearest.InitCustomGrass(color);
        }
    }

    /// <summary>The colour whose fields can best spare one, or nothing when every field is some racer's last.</summary>
    private static VehicleColor? SpareColor(List<CustomGrassPainter> fields, List<AbstractVehicleController> racers)
    {
        VehicleColor? best = null;
        var bestSpare = 0;
        foreach (var group in fields.Where(f => f.keptColor is null).GroupBy(f => f.targetVehicleColor))
        {
            var driven = racers.Exists(r => r.GetVehicleColor == group.Key);
            var spare = driven ? group.Count() - 1 : int.MaxValue;
            if (spare > bestSpare)
            {
                best = group.Key;
                bestSpare = spare;
            }
        }
        return best;
    }

    /// <summary>
    /// Why the player lost, in the player's words: the crash, or the rival colour whose tub is full. Asked at the
    /// moment the loss counts, while the tub that ended the level is the only full one.
    /// </summary>
    public Func<string> DescribeLoss()
    {
        if (playerController is { IsAlive: false }) return () => Texts.Get("Result.YouCrashed");
        var playerColor = playerController?.GetVehicleColor;
        foreach (var tub in unloadAreas)
        {
            var rival = tub.targetColor;
            if (rival != playerColor && tub.StackCount >= tub.StackLimit)
                return () => Texts.Get("Result.RivalFilledTub", ("color", Texts.Get("Rival." + rival)));
        }
        return () => Texts.Get("Result.AnotherTubFilled");
    }

    public List<CustomGrassPainter>? GetGrassesOfColor(VehicleColor vehicleColor)
    {
        if (grassColumns is null) return null;
        var grasses = new List<CustomGrassPainter>();
        foreach (var column in grassColumns) column.AddFieldsOfColor(vehicleColor, grasses);
        return grasses.Count > 0 ? grasses : null;
    }

    public Vector3 GetGrassTubPositionOfColor(VehicleColor color)
    {
        foreach (var tub in unloadAreas)
            if (tub.GetTubDirection(color) is { } position) return position;
        return Vector3.Zero;
    }

    /// <summary>How near another harvester or trolley (a wreck too) a respawn place counts as taken.</summary>
    public const float RespawnClearance = 8f;

    /// <summary>
    /// Where a crashed harvester comes back: of its places clear of every other harvester and trolley, the one
    /// nearest a field of its colour with grass left (any field of its colour when all are bare), so it mows again
    /// at once. With every place taken, the nearest of them all; with no field of its colour, one drawn at random.
    /// Ties go to the earlier place.
    /// </summary>
    public Vector3 GetRespawnPoint(AbstractVehicleController abstractVehicle)
    {
        foreach (var entry in respawnPoints)
        {
            if (!ReferenceEquals(entry.vehicleController, abstractVehicle)) continue;
            if (entry.spawnPoints is not { Length: > 0 } places) break;
            if (GetGrassesOfColor(abstractVehicle.GetVehicleColor) is not { } fields)
                return places[Engine.Random.Range(0, places.Length)].Transform.Position;
            var withGrass = fields.FindAll(f => f.HasStandingGrass);
            var goals = withGrass.Count > 0 ? withGrass : fields;
            return places.Select(p => p.Transform.Position)
                .OrderBy(at => IsTaken(at, abstractVehicle))
                .ThenBy(at => goals.Min(f => Vector3.Distance(at, f.Transform.Position)))
                .First();
        }
        // The content check should have refused this level; the origin keeps the race going.
        Log.Warning($"LevelEngine -- GetRespawnPoint -- no respawn place for {abstractVehicle.Owner?.Name}");
        return Vector3.Zero;
    }

    /// <summary>Whether a body or trolley of another harvester is within <see cref="RespawnClearance"/> of a place, seen from above.</summary>
    private bool IsTaken(Vector3 place, AbstractVehicleController returning)
    {
        foreach (var racer in Racers())
        {
            if (ReferenceEquals(racer, returning)) continue;
            if (Apart(racer.vehicle.Transform.Position, place) < RespawnClearance) return true;
            if (Apart(racer.trolley.Transform.Position, place) < RespawnClearance) return true;
        }
        return false;
    }

    private static float Apart(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>The player, then each rival in order.</summary>
    private IEnumerable<AbstractVehicleController> Racers()
    {
        if (playerController is not null) yield return playerController;
        foreach (var ai in aIVehicleControllers) yield return ai;
    }

    public void StopAllVehicles()
    {
        playerController?.StopVehicle();
        foreach (var ai in aIVehicleControllers) ai.StopVehicle();
    }

    public void AnimateLevelCompleteAnimation(Action action)
    {
        if (playersUnloadArea is null)
        {
            Log.Warning("LevelEngine -- AnimateLevelCompleteAnimation -- the level has no tub of the player's colour");
            return;
        }
        // The view cuts to its vantage now, so the move is not seen; the cow then jumps into a tub nothing stands in.
        playerController?.ParkAt(playersUnloadArea.Transform.Position + TubTemplate.ParkPlace, 0f);
        playersUnloadArea.FeedCow(action);
    }
}
