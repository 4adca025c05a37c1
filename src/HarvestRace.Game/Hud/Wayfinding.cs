using System.Numerics;
using HarvestRace.Game.Grass;
using HarvestRace.Game.Hay;
using HarvestRace.Game.Level;

namespace HarvestRace.Game.Hud;

/// <summary>Where the player should head: the rules the edge arrows follow.</summary>
public static class Wayfinding
{
    /// <summary>The field of the player's colour with standing grass whose centre is nearest the harvester (seen from above; ties to the earlier field), or none.</summary>
    public static CustomGrassPainter? NearestFieldWithGrass(LevelEngine level, VehicleColor color, Vector3 from)
    {
        CustomGrassPainter? best = null;
        var bestDistance = float.PositiveInfinity;
        var fields = level.Fields;
        for (var i = 0; i < fields.Count; i++)
        {
            var field = fields[i];
            if (field.targetVehicleColor != color || !field.HasStandingGrass) continue;
            var d = Apart(field.Transform.Position, from);
            if (d < bestDistance)
            {
                best = field;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The player's tub while bales are on the trolley; none when it is empty.</summary>
    public static UnloadArea? TubToHeadFor(LevelEngine level, int balesCarried) => balesCarried > 0 ? level.PlayersUnloadArea : null;

    private static float Apart(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
