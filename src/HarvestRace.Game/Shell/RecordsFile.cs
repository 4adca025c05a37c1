using System.Text.Json;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Shell;

/// <summary>
/// The best times and stars, in a file of their own beside the save, written as safely as the save (a whole new
/// file synced and renamed over the old one). A damaged file is moved aside and play goes on with no records;
/// a file that cannot be read is left alone and not saved over. Nothing here ever touches the save.
/// </summary>
public sealed class RecordsFile(string folder, Log log)
{
    public const string FileName = "Records.json";
    public const string BadFileSuffix = ".bad";
    private const int MaxFileLength = 64 * 1024;

    private string? _heldBack;

    public string Path => folder + "/" + FileName;

    public LevelRecords Load()
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(Path, MaxFileLength);
        }
        catch (FileTooLargeException)
        {
            return SetAside("it is far longer than a records file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _heldBack = $"{FileName} could not be read when the game started, so it is left as it is";
            log.Notice($"Records -- Could not read {FileName}: {e.Message}. It is left as it is; best times are kept in memory only this run.");
            return new LevelRecords();
        }
        if (bytes is null) return new LevelRecords();
        return Decode(bytes, out var problem) ?? SetAside(problem);
    }

    /// <summary>Rewrites the whole file; on failure the old one stays and the records live on in memory.</summary>
    public void Save(LevelRecords records)
    {
        if (_heldBack is { } why)
        {
            log.Error($"Records -- Could not save {FileName}: {why}");
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(Path, Encode(records));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Records -- Could not save {FileName}: {e.Message}");
        }
    }

    private LevelRecords SetAside(string problem)
    {
        try
        {
            var kept = SafeFile.MoveAside(Path, BadFileSuffix);
            log.Notice($"Records -- Could not load {FileName}: {problem}. Kept it as {kept}; best times start afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _heldBack = $"the damaged {FileName} could not be moved aside, so it is left as it is";
            log.Notice($"Records -- Could not load {FileName}: {problem}. Could not move it aside either ({e.Message}); best times are kept in memory only this run.");
        }
        return new LevelRecords();
    }

    // Reading a number out of any other kind of value throws, so the kind is checked first.
    private static bool Number(JsonElement entry, string name, out JsonElement value) =>
        entry.TryGetProperty(name, out value) && value.ValueKind == JsonValueKind.Number;

    internal static byte[] Encode(LevelRecords records)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("levels");
            foreach (var (level, record) in records.Levels)
            {
                json.WriteStartObject();
                json.WriteNumber("level", level);
                json.WriteNumber("bestSeconds", Math.Round(record.BestSeconds, 3));
                json.WriteNumber("stars", record.Stars);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The records the bytes hold, or null and why they hold none we can trust.</summary>
    internal static LevelRecords? Decode(byte[] bytes, out string problem)
    {
        problem = "";
        var records = new LevelRecords();
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("levels", out var levels)
                || levels.ValueKind != JsonValueKind.Array)
            {
                problem = "it has no list of levels";
                return null;
            }
            foreach (var entry in levels.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !Number(entry, "level", out var level) || !level.TryGetInt32(out var number)
                    || !Number(entry, "bestSeconds", out var best) || !best.TryGetDouble(out var seconds)
                    || !Number(entry, "stars", out var stars) || !stars.TryGetInt32(out var count)
                    || !records.TryPut(number, seconds, count))
                {
                    var raw = entry.GetRawText();
                    problem = "an entry is not a level's record: " + (raw.Length > 80 ? raw[..80] + "..." : raw);
                    return null;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = "it is not readable JSON (" + e.Message + ")";
            return null;
        }
        return records;
    }
}
