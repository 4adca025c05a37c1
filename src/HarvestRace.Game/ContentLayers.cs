namespace HarvestRace.Game;

/// <summary>The physics layers the farm's content is placed on.</summary>
public static class ContentLayers
{
    /// <summary>The ground; the mowing ray looks for it.</summary>
    public const int Ground = 0;

    /// <summary>Trigger volumes of fields and tubs: no ray looks at this layer.</summary>
    public const int Volumes = 2;

    /// <summary>Cutters: neither the mowing ray nor the sensors see them.</summary>
    public const int Vehicles = 8;

    /// <summary>Trolleys: seen by the AI's sensors only, ignored by tubs.</summary>
    public const int Trolleys = 9;

    /// <summary>Obstacles seen by every sensor; harvester bodies are here too, so harvesters swerve from each other.</summary>
    public const int Obstacles = 10;

    /// <summary>The mask of the ground alone: what the mowing ray hits.</summary>
    public const int GroundMask = 1 << Ground;

    /// <summary>The mask of the trolleys' layer (512).</summary>
    public const int TrolleyMask = 1 << Trolleys;

    /// <summary>The mask of the obstacles' layer (1024).</summary>
    public const int ObstacleMask = 1 << Obstacles;
}
