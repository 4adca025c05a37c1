namespace HarvestRace.Game;

/// <summary>Colour of a harvester, a field and a tub; its value indexes every per-colour array.</summary>
public enum VehicleColor
{
    Blue = 0,
    Green = 1,
    Red = 2,
    Yellow = 3,
}

public enum VehicleOwner
{
    Player = 0,
    AI = 1,
}
