using HarvestRace.Game.Grass;
using HarvestRace.Game.Shell;
using HarvestRace.World.Physics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>The cutter's trigger volume: contact with a crop field becomes harvest on the body.</summary>
public sealed class GrassCutter : Component
{
    public Vehicle vehicle = null!;
    internal CustomGrassPainter? customGrassPainter;

    protected override void OnTriggerStay(Contact contact)
    {
        var other = contact.OtherObject;
        if (!other.HasTag(Tags.CropField)) return;
        // A harvester standing on its field when the result came mows no more.
        if (vehicle.vehicleController.IsAlive && !GameManager.RaceStopped)
        {
            // The first field touched is worked on until a contact with some field ends.
            customGrassPainter ??= other.Get<CustomGrassPainter>();
            if (customGrassPainter is not null) vehicle.Harvest(customGrassPainter);
        }
        else if (customGrassPainter is not null)
        {
            customGrassPainter = null;
            vehicle.EndHarvest();
        }
    }

    protected override void OnTriggerEnd(Contact contact)
    {
        if (!contact.OtherObject.HasTag(Tags.CropField)) return;
        customGrassPainter = null;
        vehicle.EndHarvest();
    }
}
