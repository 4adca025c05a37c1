// Stands for the progress record as another code library declares it: same class name, same members.
[Serializable]
public sealed class PlayerData
{
    public int unlockedLevel;
    public int coin;
}

[Serializable]
public sealed class HighScores
{
    public int best;
}
