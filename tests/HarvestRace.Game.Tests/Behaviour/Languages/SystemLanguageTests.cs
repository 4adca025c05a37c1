/*
 * Tests SystemLanguage.From, which asks a lookup function for the locale variables, can also be
 * given the platform's display language, and returns one of the game's languages. Passing a
 * function lets the tests supply values without touching the real environment of the process. The
 * first theory covers the variables and their order of precedence, the second the platform
 * language, which counts when no variable is set.
 */
using HarvestRace.Game.Languages;

namespace HarvestRace.Game.Tests.Behaviour.Languages;

/// <summary>The system's locale variables, as a player's desktop sets them, and the language the game starts in.</summary>
public sealed class SystemLanguageTests
{
    /// <summary>
    /// The part before the country, encoding or modifier decides, in either letter case:
    /// de_AT.UTF-8, DE_de and de all give German. C counts as set, so in LC_ALL it beats a German
    /// LANG and gives English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, Language.German)]
    [InlineData("de_AT.UTF-8", null, null, Language.German)]
    [InlineData("fr_FR.UTF-8", null, null, Language.French)]
    [InlineData("fr_CA", null, null, Language.French)]
    [InlineData("es_MX.UTF-8", null, null, Language.Spanish)]
    [InlineData("pt_BR.UTF-8", null, null, Language.BrazilianPortuguese)]
    [InlineData("pt_PT.UTF-8", null, null, Language.BrazilianPortuguese)]
    [InlineData("ru_RU.KOI8-R", null, null, Language.Russian)]
    [InlineData("ru_UA@euro", null, null, Language.Russian)]
    [InlineData("en_GB.UTF-8", null, null, Language.English)]
    [InlineData("ja_JP.UTF-8", null, null, Language.English)]
    [InlineData("C.UTF-8", null, null, Language.English)]
    [InlineData("POSIX", null, null, Language.English)]
    [InlineData("DE_de", null, null, Language.German)]
    [InlineData("de", null, null, Language.German)]
    [InlineData("", null, null, Language.English)]
    [InlineData(null, null, null, Language.English)]
    [InlineData("garbage!", null, null, Language.English)]
    // LC_ALL overrides everything, LC_MESSAGES overrides LANG, and an empty one counts as not set.
    [InlineData("en_US.UTF-8", "ru_RU.UTF-8", null, Language.Russian)]
    [InlineData("en_US.UTF-8", null, "es_ES.UTF-8", Language.Spanish)]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "es_ES.UTF-8", Language.Spanish)]
    [InlineData("de_DE.UTF-8", "", "", Language.German)]
    [InlineData("de_DE.UTF-8", null, "C", Language.English)]
    public void The_locale_variables_choose_the_language_and_one_the_game_lacks_is_english(string? lang, string? messages, string? all, Language expected)
    {
        var variables = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        // The lookup returns null both for a variable set to null and for a name not in the
        // dictionary, so either reads as not set.
        Assert.Equal(expected, SystemLanguage.From(name => variables.GetValueOrDefault(name)));
    }

    /// <summary>
    /// An empty LANG counts as not set, so the platform's ru decides, and a platform language the
    /// game lacks gives English.
    /// </summary>
    [Theory]
    [InlineData(null, "de", Language.German)]
    [InlineData("", "ru", Language.Russian)]
    [InlineData(null, null, Language.English)]
    [InlineData(null, "ja", Language.English)]
    // A locale variable, where one is set, outranks what the platform says.
    [InlineData("fr_FR.UTF-8", "de", Language.French)]
    public void Without_a_locale_variable_the_platforms_display_language_decides(string? lang, string? platform, Language expected) =>
        Assert.Equal(expected, SystemLanguage.From(name => name == "LANG" ? lang : null, platform));
}
