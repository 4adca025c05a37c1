namespace HarvestRace.Game.Shell;

/// <summary>The saved progress record.</summary>
[Serializable]
public sealed class PlayerData
{
    /// <summary>1-based number of the level the player plays next.</summary>
    public int unlockedLevel = 1;

    /// <summary>Carried through load and save; no rule changes it.</summary>
    public int coin;

    public PlayerData()
    {
    }

    public PlayerData(PlayerData data)
    {
        unlockedLevel = data.unlockedLevel;
        coin = data.coin;
    }
}
