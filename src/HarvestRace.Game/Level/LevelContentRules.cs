namespace HarvestRace.Game.Level;

/// <summary>One tub of a level as its content describes it.</summary>
public readonly record struct TubContent(VehicleColor Color, bool HasCow);

/// <summary>Something a level's content lacks: the field it concerns, as the level file names it, and why.</summary>
public readonly record struct ContentProblem(string Field, string Reason);

/// <summary>
/// Rules a level's content must meet before it is built. After a win the cow at the player's tub eats and
/// only then does the result panel follow, so a level without that tub or that cow would never finish.
/// </summary>
public static class LevelContentRules
{
    /// <summary>
    /// Checks that the level has a tub of the player's colour and that every such tub has a cow: the player may
    /// fill any of them, and the win should end with a cow eating at the tub that was filled. Nothing comes back
    /// when the level is fine.
    /// </summary>
    public static IEnumerable<ContentProblem> CheckPlayerTubs(VehicleColor playerColor, IReadOnlyList<TubContent> tubs)
    {
        var found = false;
        for (var i = 0; i < tubs.Count; i++)
        {
            if (tubs[i].Color != playerColor) continue;
            found = true;
            if (!tubs[i].HasCow)
                yield return new ContentProblem($"tubs[{i}].cow", "a tub of the player's colour needs a cow: the win ends with the cow's feeding");
        }
        if (!found)
            yield return new ContentProblem("tubs", $"no tub of the player's colour {playerColor}");
    }
}
