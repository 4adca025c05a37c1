using System.Globalization;

namespace HarvestRace.Game.Languages;

/// <summary>
/// The texts the player reads, in the language of the run on this thread (English until one is chosen).
/// A key missing from a language falls back to English, and one missing there shows as the key itself, so a
/// table fault shows on screen instead of stopping the game. Log lines and analytics never come from here.
/// </summary>
public static class Texts
{
    // Runs on other threads of the process (tests side by side) keep their own language, as they keep their own run.
    [ThreadStatic] private static Language _current;

    public static Language Current
    {
        get => _current == 0 ? Language.English : _current;
        set => _current = LanguageNames.All.Contains(value) ? value : Language.English;
    }

    public static string Get(string key)
    {
        if (TextTable.Of(Current).TryGet(key, out var text)) return text;
        return TextTable.Of(Language.English).TryGet(key, out var english) ? english : key;
    }

    /// <summary>The text of <paramref name="key"/>, or null when no language has it (content such as a level's name).</summary>
    public static string? Find(string key) =>
        TextTable.Of(Current).TryGet(key, out var text) || TextTable.Of(Language.English).TryGet(key, out text) ? text : null;

    /// <summary>The text of <paramref name="key"/> with its placeholders filled.</summary>
    public static string Get(string key, params ReadOnlySpan<(string Name, string Value)> values) => TextTable.Fill(Get(key), values);

    /// <summary>
    /// The form of <paramref name="key"/> that goes with the number <paramref name="count"/> ("KEY.One", "KEY.Few"
    /// or "KEY.Many"), its "{count}" filled in.
    /// </summary>
    public static string Count(string key, int count) =>
        Get(key + "." + PluralOf(Current, count), ("count", count.ToString(CultureInfo.InvariantCulture)));

    public static string PluralOf(Language language, int count)
    {
        var n = Math.Abs(count);
        return language switch
        {
            // One for 1, 21, 31..., few for 2-4, 22-24..., many for the rest (5-20, 25-30...).
            Language.Russian => n % 10 == 1 && n % 100 != 11 ? "One"
                : n % 10 is >= 2 and <= 4 && n % 100 is not (>= 12 and <= 14) ? "Few"
                : "Many",
            // French counts nothing in the singular: "0 botte livrée".
            Language.French => n <= 1 ? "One" : "Many",
            _ => n == 1 ? "One" : "Many",
        };
    }
}
