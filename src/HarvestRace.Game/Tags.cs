namespace HarvestRace.Game;

/// <summary>The tags the rules compare and the templates set.</summary>
public static class Tags
{
    /// <summary>The player's harvester body and trolley.</summary>
    public const string Player = "Player";

    /// <summary>AI harvester bodies and trolleys.</summary>
    public const string AI = "AI";

    /// <summary>Objects whose touch is fatal to a harvester.</summary>
    public const string Respawn = "Respawn";

    /// <summary>The trigger volumes of crop fields.</summary>
    public const string CropField = "CropField";
}
