// Stand-ins for types other branches are building; names and signatures only. Deleted as the real types land.
using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game;

public abstract class AbstractVehicleController : Component
{
    /// <summary>
    /// LevelResultWatcher matches this against each tub's targetColor to choose the bales credited
    /// to the player; being non-virtual, it gives the same default colour for player and AI
    /// vehicles alike.
    /// </summary>
    public VehicleColor GetVehicleColor => default;
    public virtual void InitVehicle() { }
    public virtual void ResetVehicle() { }
    public virtual void StopVehicle() { }
}

public class PlayerVehicleController : AbstractVehicleController
{
    public SceneObject? cameraTarget;
}

public class AIVehicleController : AbstractVehicleController
{
}

public sealed class UnloadArea : Component
{
    public VehicleColor targetColor;
    public int StackLimit { get; private set; }
    /// <summary>
    /// Summed by LevelResultWatcher into PlayerBales for tubs of the player's colour; only this
    /// class can set it.
    /// </summary>
    public int StackCount { get; private set; }
    public void InitUnloadArea(int limit) { }
    public void ResetUnloadArea() { }
    /// <summary>
    /// Null means no direction is available, so check before using the vector.
    /// </summary>
    public Vector3? GetTubDirection(VehicleColor color) => null;
    public void FeedCow(Action action) { }
}

