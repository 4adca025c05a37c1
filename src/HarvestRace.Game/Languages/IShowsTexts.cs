namespace HarvestRace.Game.Languages;

/// <summary>A component that writes texts the player reads: when the language changes it writes them again.</summary>
public interface IShowsTexts
{
    void ShowTexts();
}
