namespace HarvestRace.Game.Languages;

/// <summary>
/// The language the system asks for, read from the locale variables as POSIX ranks them (LC_ALL, then LC_MESSAGES,
/// then LANG): "de_DE.UTF-8" is German, "pt_BR" Brazilian Portuguese, and a locale the game does not speak is English.
/// Where none is set (Windows), the platform's own display language, when the program could read one, decides.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static Language FromEnvironment(string? platformLocale = null) => From(Environment.GetEnvironmentVariable, platformLocale);

    public static Language From(Func<string, string?> variable, string? platformLocale = null)
    {
        foreach (var name in Variables)
        {
            var value = variable(name);
            // The first one set decides, even "C": a later variable is overridden by it.
            if (!string.IsNullOrEmpty(value)) return OfLocale(value);
        }
        return string.IsNullOrEmpty(platformLocale) ? Language.English : OfLocale(platformLocale);
    }

    /// <summary>The language of a locale name such as "fr_CA.UTF-8", "es-MX", "ru_RU@euro" or "de".</summary>
    public static Language OfLocale(string locale)
    {
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return code switch
        {
            "en" => Language.English,
            "de" => Language.German,
            "fr" => Language.French,
            "es" => Language.Spanish,
            // The one Portuguese the game has is Brazil's; a reader in Portugal reads it more easily than English.
            "pt" => Language.BrazilianPortuguese,
            "ru" => Language.Russian,
            _ => Language.English,
        };
    }
}
