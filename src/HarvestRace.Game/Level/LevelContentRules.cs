namespace HarvestRace.Game;

/// <summary>One tub of a level as its content describes it.</summary>
public readonly record struct TubContent(VehicleColor Color, bool HasCow);

/// <summary>
/// Rules a level's content must meet before it is built. After a win the cow at the player's tub eats and
/// only then does the result panel follow, so a level without that tub or that cow would never finish.
/// </summary>
public static class LevelContentRules
{
    /// <summary>
    /// Checks that the level has a tub of the player's colour and that the one the cow feeding uses (the last
    /// such tub, as the level engine picks it) has a cow. Returns null when the level is fine, else the reason.
    /// </summary>
    public static string? CheckPlayerTub(string levelName, VehicleColor playerColor, IEnumerable<TubContent> tubs)
    {
        TubContent? playersTub = null;
        foreach (var tub in tubs)
            if (tub.Color == playerColor) playersTub = tub;

        if (playersTub is null)
            return $"Level '{levelName}': no tub of the player's colour {playerColor}";
        if (!playersTub.Value.HasCow)
            return $"Level '{levelName}': the player's tub ({playerColor}) has no cow";
        return null;
    }
}
