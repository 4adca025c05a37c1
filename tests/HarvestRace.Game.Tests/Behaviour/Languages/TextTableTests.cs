/*
 * Compares the translated tables with the English one and checks how Texts picks a text at run
 * time. Keys are compared in both directions and placeholders text by text, so adding, renaming or
 * removing an English key means changing the other tables too. The last two tests cover plural
 * forms and the fallback order.
 */
using HarvestRace.Game.Languages;

namespace HarvestRace.Game.Tests.Behaviour.Languages;

/// <summary>The tables shipped in the game: each language says everything English says, with the same blanks to fill.</summary>
public sealed class TextTableTests
{
    /// <summary>
    /// Built from the list of all languages, so a language added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Language> Translations => [.. LanguageNames.All.Where(l => l != Language.English)];

    private static TextTable English => TextTable.Of(Language.English);

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_language_has_every_key_of_English_and_no_other(Language language)
    {
        var table = TextTable.Of(language);
        Assert.Equal(language, table.Language);
        // This direction finds missing keys, and the next line finds keys that English does not
        // have.
        Assert.Empty(English.Texts.Keys.Except(table.Texts.Keys));
        Assert.Empty(table.Texts.Keys.Except(English.Texts.Keys));
        Assert.All(table.Texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Value), $"{t.Key} is empty"));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void Every_text_has_the_placeholders_of_its_English_one(Language language)
    {
        var table = TextTable.Of(language);
        // Placeholders are sorted first, so a translation may reorder them but not drop, add or
        // repeat one. Missing keys are passed over here because the key test reports them.
        var differ = English.Texts
            .Where(e => table.Texts.TryGetValue(e.Key, out var t)
                && !TextTable.PlaceholdersIn(e.Value).Order().SequenceEqual(TextTable.PlaceholdersIn(t).Order()))
            .Select(e => $"{e.Key}: '{e.Value}' / '{table.Texts[e.Key]}'");
        Assert.Empty(differ);
    }

    [Fact]
    public void Every_placeholder_is_one_the_game_fills()
    {
        // A new placeholder has to be added here once the game fills it. Checking English is
        // enough, as the test above holds the translations to the same set.
        string[] filled = ["action", "bales", "color", "count", "key", "name", "number", "time", "use", "version", "why"];
        Assert.Empty(English.Texts.Values.SelectMany(TextTable.PlaceholdersIn).Except(filled));
    }

    /// <summary>
    /// Russian looks at the last digits: 21 takes One and 24 takes Few, but 11, 12 and 111 take
    /// Many. French counts 0 as One, where English and Brazilian Portuguese use Many.
    /// </summary>
    [Theory]
    [InlineData(Language.English, 0, "Many")]
    [InlineData(Language.English, 1, "One")]
    [InlineData(Language.English, 2, "Many")]
    [InlineData(Language.French, 0, "One")]
    [InlineData(Language.French, 1, "One")]
    [InlineData(Language.French, 2, "Many")]
    [InlineData(Language.BrazilianPortuguese, 0, "Many")]
    [InlineData(Language.Russian, 1, "One")]
    [InlineData(Language.Russian, 3, "Few")]
    [InlineData(Language.Russian, 5, "Many")]
    [InlineData(Language.Russian, 11, "Many")]
    [InlineData(Language.Russian, 12, "Many")]
    [InlineData(Language.Russian, 21, "One")]
    [InlineData(Language.Russian, 24, "Few")]
    [InlineData(Language.Russian, 111, "Many")]
    public void A_count_takes_the_form_its_language_uses_for_that_number(Language language, int count, string form) =>
        Assert.Equal(form, Texts.PluralOf(language, count));

    [Fact]
    public void A_text_is_shown_in_the_language_of_the_run_and_falls_back_to_english_then_to_its_key()
    {
        // The current language is static and shared with other tests, so it is restored even when
        // a check fails.
        var before = Texts.Current;
        try
        {
            Texts.Current = Language.Russian;
            Assert.Equal("3 тюка доставлено", Texts.Count("Result.Bales", 3));
            Assert.Equal("Уровень 4", Texts.Get("Level.Number", ("number", "4")));
            Assert.Equal("No.Such.Key", Texts.Get("No.Such.Key"));
            // Find answers null for an unknown key where Get returns the key itself, so a caller
            // can tell that there is no text.
            Assert.Null(Texts.Find("Level.Name.A level of someone's own"));
            // 99 is no language of the game, and setting it leaves English as the current one.
            Texts.Current = (Language)99;
            Assert.Equal(Language.English, Texts.Current);
            Assert.Equal("1 bale delivered", Texts.Count("Result.Bales", 1));
        }
        finally
        {
            Texts.Current = before;
        }
    }
}
