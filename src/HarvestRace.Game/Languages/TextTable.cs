using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace HarvestRace.Game.Languages;

/// <summary>
/// One language's texts, read once from the JSON file shipped inside the game ("texts/CODE.json"): a flat object
/// of key to text. Placeholders are named, "{time}", and filled by <see cref="Fill"/> without any culture's formats.
/// </summary>
public sealed class TextTable
{
    private static readonly Lazy<TextTable>[] Tables =
        [.. LanguageNames.All.Select(l => new Lazy<TextTable>(() => Load(l), LazyThreadSafetyMode.ExecutionAndPublication))];

    private readonly Dictionary<string, string> _texts;

    private TextTable(Language language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    public Language Language { get; }

    public IReadOnlyDictionary<string, string> Texts => _texts;

    public static TextTable Of(Language language)
    {
        var i = LanguageNames.All.ToList().IndexOf(language);
        return Tables[i < 0 ? 0 : i].Value;
    }

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>Replaces each "{name}" in <paramref name="text"/> with its value; a placeholder without a value stays as written.</summary>
    public static string Fill(string text, ReadOnlySpan<(string Name, string Value)> values)
    {
        foreach (var (name, value) in values) text = text.Replace("{" + name + "}", value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>The placeholders a text holds, "{name}" written as "name", in order.</summary>
    public static IEnumerable<string> PlaceholdersIn(string text)
    {
        for (var open = text.IndexOf('{', StringComparison.Ordinal); open >= 0; open = text.IndexOf('{', open + 1))
        {
            var close = text.IndexOf('}', open + 1);
            if (close < 0) yield break;
            yield return text[(open + 1)..close];
        }
    }

    private static TextTable Load(Language language)
    {
        var name = "texts/" + LanguageNames.CodeOf(language) + ".json";
        // Shipped inside the program and checked by the tests: a table that is missing is a broken build.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The texts of {language} are not in the program ({name}).");
        var texts = JsonSerializer.Deserialize(stream, TextTableJson.Default.DictionaryStringString)
            ?? throw new InvalidOperationException($"The texts of {language} are empty ({name}).");
        return new TextTable(language, new Dictionary<string, string>(texts, StringComparer.Ordinal));
    }
}

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class TextTableJson : JsonSerializerContext;
