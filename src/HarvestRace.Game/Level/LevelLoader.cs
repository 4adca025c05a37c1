using System.Reflection;
using System.Text;
using System.Text.Json;

namespace HarvestRace.Game.Level;

/// <summary>The shipped levels in play order, or the reasons they cannot be played.</summary>
public sealed record LevelSet(IReadOnlyList<LevelDefinition> Levels, IReadOnlyList<string> Errors)
{
    public bool IsPlayable => Errors.Count == 0 && Levels.Count > 0;
}

/// <summary>Reads level files. A bad file never throws: it comes back as messages naming the file, the field and the reason.</summary>
public static class LevelLoader
{
    /// <summary>Far above any real level; a bigger file is refused before it is parsed.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private const string ResourcePrefix = "levels/";

    public static LevelDefinition? Parse(string fileName, string json, List<string> errors)
    {
        if (Encoding.UTF8.GetByteCount(json) > MaxFileBytes)
        {
            errors.Add($"{fileName}: (file): larger than {MaxFileBytes} bytes");
            return null;
        }
        LevelData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelData);
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "(file)" : e.Path.TrimStart('$', '.');
            var line = e.LineNumber is { } l ? $" at line {l + 1}" : "";
            errors.Add($"{fileName}: {where}: not a valid level file{line} ({FirstSentence(e.Message)})");
            return null;
        }
        if (data is null)
        {
            errors.Add($"{fileName}: (file): empty (null) instead of a level object");
            return null;
        }
        return LevelValidator.Validate(fileName, data, errors);
    }

    /// <summary>The level files embedded in the game, in file-name order (level01.json first).</summary>
    public static LevelSet LoadShipped()
    {
        var assembly = typeof(LevelLoader).Assembly;
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        var levels = new List<LevelDefinition>();
        var errors = new List<string>();
        foreach (var name in names)
        {
            var text = Read(assembly, name, errors);
            if (text is not null && Parse(name[ResourcePrefix.Length..], text, errors) is { } level) levels.Add(level);
        }
        if (names.Count == 0) errors.Add("levels: (folder): no level files are shipped");
        return new LevelSet(levels, errors);
    }

    private static string? Read(Assembly assembly, string name, List<string> errors)
    {
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream is null || stream.Length > MaxFileBytes)
        {
            errors.Add($"{name}: (file): {(stream is null ? "cannot be read" : $"larger than {MaxFileBytes} bytes")}");
            return null;
        }
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static string FirstSentence(string message)
    {
        // The parser's message repeats the path and line we already give; its first sentence is the reason.
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
