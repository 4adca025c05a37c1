// Stand-ins for types other branches are building; names and signatures only. Deleted as the real types land.
using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game;

public sealed class LevelController : Component
{
    /// <summary>
    /// Read by LevelResultWatcher when the result panel appears; while it is null, the result is
    /// still reported, with zero bales.
    /// </summary>
    public static LevelEngine? CurrentLevelEngine { get; set; }
    public static Action<bool>? levelCompletionEvent;
    /// <summary>
    /// Callers reach through this with a null check: while it is null, GameManager finds no pause
    /// panel, so Escape quits directly, and LevelResultWatcher sees no result.
    /// </summary>
    public static InGameUI? InGameHUD => null;
}

public sealed class LevelEngine : Component
{
    public const int scoreEarn = 100;
    public PlayerVehicleController? playerController;
    public int PlayerScore { get; private set; }
    public void AddScore() { }
    /// <summary>
    /// May be null rather than empty, so check before enumerating.
    /// </summary>
    public List<CustomGrassPainter>? GetGrassesOfColor(VehicleColor vehicleColor) => null;
    public Vector3 GetGrassTubPositionOfColor(VehicleColor color) => Vector3.Zero;
    public Vector3 GetRespawnPoint(AbstractVehicleController abstractVehicle) => Vector3.Zero;
}

public sealed class InGameUI : Component
{
    public Joystick? variableJoystick;
}
