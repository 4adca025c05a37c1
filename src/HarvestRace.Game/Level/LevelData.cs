using System.Text.Json.Serialization;

namespace HarvestRace.Game.Level;

// One level file. Everything is nullable so a missing value reaches the validator, which names it, instead of
// being silently defaulted. Ground placements are [x, z] on the flat farm (the farm's centre is the origin);
// camera placements are [x, y, z].

public sealed class LevelData
{
    public string? Name { get; set; }

    /// <summary>Bales a tub takes before the level ends.</summary>
    public int? MaxGrassHay { get; set; }

    /// <summary>The farm's width (x) and depth (z), centred on the origin.</summary>
    public float[]? GroundSize { get; set; }

    public VehicleData? Player { get; set; }
    public List<RivalData>? Rivals { get; set; }
    public List<TubData>? Tubs { get; set; }
    public List<ColumnData>? Columns { get; set; }
    public List<ObstacleData>? Obstacles { get; set; }
    public FollowCameraData? FollowCamera { get; set; }
    public List<ClipKeyData>? BeginClip { get; set; }
    public LevelCompleteData? LevelComplete { get; set; }
}

public class VehicleData
{
    public string? Color { get; set; }
    public float[]? Position { get; set; }

    /// <summary>Degrees about world up; 0 faces +z, 90 faces +x.</summary>
    public float? Heading { get; set; }
}

public sealed class RivalData : VehicleData
{
    public List<float[]>? RespawnPoints { get; set; }

    /// <summary>Forward speed in units a second; left out, the harvester's own.</summary>
    public float? Speed { get; set; }
}

public sealed class TubData
{
    public string? Color { get; set; }
    public float[]? Position { get; set; }

    /// <summary>A cow stands beside the tub; the player's tub needs one to end a won level.</summary>
    public bool Cow { get; set; }
}

public sealed class ColumnData
{
    public bool RandomizeGrassColor { get; set; }
    public List<FieldData>? Fields { get; set; }
}

public sealed class FieldData
{
    /// <summary>The field's colour before the level colours it from its tubs.</summary>
    public string? Color { get; set; }

    public float[]? Position { get; set; }

    /// <summary>Width (x) and depth (z).</summary>
    public float[]? Size { get; set; }

    /// <summary>
    /// The field keeps its colour whenever the level colours its fields: the home field of the racer of that colour
    /// that starts before it, so each racer's first run goes straight ahead, clear of the others'.
    /// </summary>
    public bool KeepColor { get; set; }
}

public sealed class ObstacleData
{
    /// <summary>One of <see cref="LevelValidator.ObstacleKinds"/>: what it looks like.</summary>
    public string? Kind { get; set; }

    public float[]? Position { get; set; }

    /// <summary>Width (x), height (y), depth (z).</summary>
    public float[]? Size { get; set; }

    public float? Heading { get; set; }

    /// <summary>Touching it crashes a harvester (tagged "Respawn").</summary>
    public bool Fatal { get; set; }
}

public sealed class FollowCameraData
{
    /// <summary>[x, y, z] from the player's camera target; the view looks back at the target from there. Keep 12 units ahead in view (a test checks the shipped levels).</summary>
    public float[]? Offset { get; set; }

    /// <summary>A <c>CameraTargetAxis</c> name, for example "Axis_XZ".</summary>
    public string? Axis { get; set; }

    /// <summary>The share of the way to its goal the view closes per second; higher lags less behind the harvester.</summary>
    public float? SmoothSpeed { get; set; }
}

public sealed class ClipKeyData
{
    public float? Time { get; set; }
    public float[]? Position { get; set; }
    public float[]? LookAt { get; set; }
}

public sealed class LevelCompleteData
{
    /// <summary>[x, y, z] where the camera is placed after a win.</summary>
    public float[]? Vantage { get; set; }

    /// <summary>What it looks at: "cow" (the cow at the player's tub) or "playerTub".</summary>
    public string? Focus { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    MaxDepth = 16)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
