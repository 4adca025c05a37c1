// Stand-ins for types other branches are building; names and signatures only. Deleted as the real types land.
using System.Numerics;
using HarvestRace.World;

namespace HarvestRace.Game;

public class PlayerData
{
    public int unlockedLevel = 1;
    public int coin;
}

public sealed class GameManager : Component
{
    public static GameManager? Instance => null;
    public bool GameplayStarted { get; private set; }
    public PlayerData PlayerData { get; private set; } = new();
    public AudioManager? audioManager { get; private set; }
    public void BeginGamePlay() { }
    public void StopGamePlay() { }
    public void SaveLevelProgress() { }
    public void SaveLevelProgress(int level) { }
    public void WaitAndExecute(float wait, Action action) { }
    public void LoadGameScene() { }
}

public sealed class AudioManager : Component
{
    public bool EnableMusic { get; set; }
    public bool EnableSFX { get; set; }
    public void PlaySound(string name) { }
    public void PlayMusic(string name) { }
    public void StopMusic() { }
}

public sealed class AnalyticsHandler_Vantrel : Component
{
    public static AnalyticsHandler_Vantrel? Instance;
    public void LogEvent(string page) { }
    public void LogEvent(string page, int levelNo) { }
}

public abstract class AbstractVehicleController : Component
{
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
    public int StackCount { get; private set; }
    public void InitUnloadArea(int limit) { }
    public void ResetUnloadArea() { }
    public Vector3? GetTubDirection(VehicleColor color) => null;
    public void FeedCow(Action action) { }
}

public sealed class CustomGrassPainter : Component
{
}

public sealed class GrassColumn : Component
{
    public void Init(List<VehicleColor> colors) { }
    public List<CustomGrassPainter>? GetGrassPaintOfColor(VehicleColor color) => null;
}
