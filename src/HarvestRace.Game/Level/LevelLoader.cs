using System.Reflection;
using System.Text;
using System.Text.Json;

namespace HarvestRace.Game.Level;

/// <summary>The levels that can be played, in play order, and the messages of the files refused.</summary>
public sealed record LevelSet(IReadOnlyList<LevelDefinition> Levels, IReadOnlyList<string> Errors)
{
    /// <summary>A refused file costs only its own level: the game plays while one level is good.</summary>
    public bool IsPlayable => Levels.Count > 0;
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

    /// <summary>Level files from disk, in the order given; each message names the file as it was given.</summary>
    public static LevelSet LoadFiles(IEnumerable<string> paths)
    {
        var levels = new List<LevelDefinition>();
        var errors = new List<string>();
        foreach (var path in paths)
        {
            var text = Read(path, errors);
            if (text is not null && Parse(path, text, errors) is { } level) levels.Add(level);
        }
        return new LevelSet(levels, errors);
    }

    private static string? Read(string path, List<string> errors)
    {
        try
        {
            var file = new FileInfo(path);
            if (Directory.Exists(path)) errors.Add($"{path}: (file): a folder, not a level file");
            else if (!file.Exists) errors.Add($"{path}: (file): no such file");
            else if (file.Length > MaxFileBytes) errors.Add($"{path}: (file): larger than {MaxFileBytes} bytes");
            else
            {
                // Read through a bounded buffer: the length can change between the look and the read.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                var bytes = new byte[MaxFileBytes + 1];
                var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
                if (read > MaxFileBytes) errors.Add($"{path}: (file): larger than {MaxFileBytes} bytes");
                else return new UTF8Encoding(false).GetString(bytes, 0, read).TrimStart('\uFEFF');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.Add($"{path}: (file): cannot be read ({e.Message})");
        }
        return null;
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
