using System.Numerics;

namespace HarvestRace.Game.Level;

// A level file after validation: typed, complete and safe to build. Ground placements have y = 0.

public sealed record LevelDefinition(
    string FileName,
    string Name,
    int MaxGrassHay,
    Vector2 GroundSize,
    VehicleSpot Player,
    IReadOnlyList<RivalSpot> Rivals,
    IReadOnlyList<TubSpot> Tubs,
    IReadOnlyList<ColumnLayout> Columns,
    IReadOnlyList<ObstacleLayout> Obstacles,
    FollowCameraLayout FollowCamera,
    IReadOnlyList<ClipKey> BeginClip,
    LevelCompleteView LevelComplete);

public sealed record VehicleSpot(VehicleColor Color, Vector3 Position, float Heading);

/// <param name="Speed">The rival's forward speed in units a second; nothing for the harvester's own.</param>
public sealed record RivalSpot(VehicleColor Color, Vector3 Position, float Heading, IReadOnlyList<Vector3> RespawnPoints, float? Speed = null);

public sealed record TubSpot(VehicleColor Color, Vector3 Position, bool Cow);

public sealed record ColumnLayout(bool RandomizeGrassColor, IReadOnlyList<FieldLayout> Fields);

/// <param name="KeepColor">The field is always coloured <paramref name="Color"/>, never drawn at random.</param>
public sealed record FieldLayout(VehicleColor Color, Vector3 Position, Vector2 Size, bool KeepColor = false);

public sealed record ObstacleLayout(string Kind, Vector3 Position, Vector3 Size, float Heading, bool Fatal)
{
    /// <summary>Whether a ground point lies on the obstacle's footprint grown by <paramref name="margin"/>.</summary>
    public bool Covers(Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Heading * (MathF.PI / 180f)));
        return MathF.Abs(local.X) <= Size.X / 2 + margin && MathF.Abs(local.Z) <= Size.Z / 2 + margin;
    }
}

public sealed record FollowCameraLayout(Vector3 Offset, string Axis, float SmoothSpeed)
{
    /// <summary>High and close behind, gliding fast: 12 units ahead stay in view whichever way the harvester drives, at 16:9 and 4:3.</summary>
    public static readonly Vector3 DefaultOffset = new(0, 29, -17);

    public const float DefaultSmoothSpeed = 8f;
}

public sealed record ClipKey(float Time, Vector3 Position, Vector3 LookAt);

public enum FocusKind
{
    Cow,
    PlayerTub,
}

public sealed record LevelCompleteView(Vector3 Vantage, FocusKind Focus);
