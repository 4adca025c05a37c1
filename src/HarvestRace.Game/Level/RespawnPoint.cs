using HarvestRace.Game.Harvesters;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Level;

/// <summary>The places where one vehicle of a level may come back after a crash.</summary>
public struct RespawnPoint
{
    public AbstractVehicleController vehicleController;
    public SceneObject[] spawnPoints;

    public RespawnPoint(AbstractVehicleController vehicleController, params SceneObject[] spawnPoints)
    {
        this.vehicleController = vehicleController;
        this.spawnPoints = spawnPoints;
    }
}
