namespace HarvestRace.Game.Languages;

/// <summary>
/// The languages the game speaks. The numbers are what the preferences file keeps, so they never change;
/// 0 there means "follow the system".
/// </summary>
public enum Language
{
    English = 1,
    German = 2,
    French = 3,
    Spanish = 4,
    BrazilianPortuguese = 5,
    Russian = 6,
}

/// <summary>Each language's file name and its name as its own speakers write it.</summary>
public static class LanguageNames
{
    public static IReadOnlyList<Language> All { get; } = Enum.GetValues<Language>();

    /// <summary>The table's name among the game's resources: "texts/CODE.json".</summary>
    public static string CodeOf(Language language) => language switch
    {
        Language.German => "de",
        Language.French => "fr",
        Language.Spanish => "es",
        Language.BrazilianPortuguese => "pt-BR",
        Language.Russian => "ru",
        _ => "en",
    };

    /// <summary>How the language row in Settings names it, the same whatever language is shown.</summary>
    public static string OwnNameOf(Language language) => language switch
    {
        Language.German => "Deutsch",
        Language.French => "Français",
        Language.Spanish => "Español",
        Language.BrazilianPortuguese => "Português (Brasil)",
        Language.Russian => "Русский",
        _ => "English",
    };
}
