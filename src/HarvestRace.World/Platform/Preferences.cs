using System.Text.Json;

namespace HarvestRace.World.Platform;

/// <summary>
/// Integer preferences kept in one file in the data folder. Every write replaces the file
/// atomically. A damaged file gives defaults and one log line, and is kept beside as "preferences.json.bad"
/// (or the next free name); one that cannot be read (a link, a pipe, no permission) gives defaults and is
/// left as it is for the run. A failing write keeps the value in memory and logs one line.
/// </summary>
public sealed class Preferences(DataFolder folder, Log log)
{
    public const string FileName = "preferences.json";
    public const string BadFileSuffix = ".bad";
    private Dictionary<string, int>? _values;
    private string? _loadedFrom;
    private bool _writeFailureLogged;
    private bool _heldBack;
    private bool _unknown;

    /// <summary>A real preferences file is a few dozen bytes; anything this large is not one.</summary>
    private const int MaxFileLength = 64 * 1024;

    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <summary>
    /// Whether the file could not be read this run (damaged, or not a file we can look at): what it said is not
    /// known, so a caller asking for consent must take the answer as no.
    /// </summary>
    public bool Unknown
    {
        get
        {
            _ = Values;
            return _unknown;
        }
    }

    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    /// <summary>Forgets what was read, so the next access reads the file again (tests, data folder changes).</summary>
    public void Reload()
    {
        _values = null;
        _loadedFrom = null;
        _writeFailureLogged = false;
    }

    private string FilePath => folder.Combine(FileName);

    private Dictionary<string, int> Values
    {
        get
        {
            if (_values is null || _loadedFrom != FilePath) Load();
            return _values!;
        }
    }

    private void Load()
    {
        _loadedFrom = FilePath;
        _values = new Dictionary<string, int>(StringComparer.Ordinal);
        _heldBack = false;
        _unknown = false;
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(_loadedFrom, MaxFileLength);
        }
        catch (FileTooLargeException e)
        {
            _unknown = true;
            log.Error($"Preferences -- Could not read {FileName}, using defaults{KeepAside(_loadedFrom)}: {e.Message}");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a damaged file but one we could not look at: what it holds stays, and this run does not replace it.
            _heldBack = true;
            _unknown = true;
            log.Error($"Preferences -- Could not read {FileName}, using defaults and leaving it as it is: {e.Message}");
            return;
        }
        if (bytes is null) return;
        try
        {
            var read = JsonSerializer.Deserialize(bytes, PreferencesJson.Default.DictionaryStringInt32);
            if (read is not null)
                foreach (var (k, v) in read) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            _unknown = true;
            log.Error($"Preferences -- Could not read {FileName}, using defaults{KeepAside(_loadedFrom)}: {e.Message}");
        }
    }

    // The next write would replace the file; moving it aside first means what it held is never lost.
    private string KeepAside(string file)
    {
        try
        {
            return $" (kept it as {SafeFile.MoveAside(file, BadFileSuffix)})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _heldBack = true;
            return " (could not move it aside, so it is left as it is)";
        }
    }

    private void Save()
    {
        if (_heldBack) return;
        try
        {
            var json = JsonSerializer.Serialize(_values!, PreferencesJson.Default.DictionaryStringInt32);
            AtomicFile.WriteAllText(FilePath, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            log.Error($"Preferences -- Could not write {FileName}, keeping values in memory: {e.Message}");
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferencesJson : System.Text.Json.Serialization.JsonSerializerContext;
