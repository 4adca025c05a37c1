using System.Text;
using System.Text.Json;

namespace HarvestRace.World.Analytics;

// The queue file: every entry with an id below _firstUnwrittenId is in it, plus _staleLines lines whose
// entries are gone (uploaded or dropped). Everything here runs under _gate, on background threads.
public sealed partial class AnalyticsEventQueue
{
    private const int MaxLineLength = 64 * 1024;
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private bool _fileUsable = true;
    private long _firstUnwrittenId = 1;
    private int _staleLines;
    private bool _rewriteNeeded;
    private bool _lineStartPending;
    private bool _writeFailing;

    private int UnwrittenCount()
    {
        var n = 0;
        foreach (var e in _entries)
            if (e.Id >= _firstUnwrittenId) n++;
        return n;
    }

    private void Publish()
    {
        _held = _entries.Count;
        _upToDate = _fileUsable && !_rewriteNeeded && UnwrittenCount() == 0;
    }

    private void Load()
    {
        var damaged = 0;
        try
        {
            using var stream = _store.OpenRead();
            if (stream is null) return;
            using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: false);
            while (reader.ReadLine() is { } line)
            {
                _lineStartPending = true;
                if (line.Length == 0) continue;
                if (line.Length > MaxLineLength || !IsEventLine(line))
                {
                    damaged++;
                    continue;
                }
                _entries.Enqueue(new Entry(_nextId++, line));
                TrimToBound();
            }
            _firstUnwrittenId = _nextId;
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // Whatever the file holds stays as it is; this run keeps its events in memory.
            _fileUsable = false;
            _firstUnwrittenId = _nextId;
            _options.Log.Error($"AnalyticsQueue -- Could not read {_store.Name}, leaving it untouched and keeping new events in memory: {e.Message}");
            return;
        }
        if (damaged > 0) SetAsideDamaged(damaged);
    }

    private void SetAsideDamaged(int damaged)
    {
        try
        {
            var copy = _store.SetAside("damaged");
            _rewriteNeeded = true;
            _options.Log.Warning($"AnalyticsQueue -- Skipped {damaged} unreadable lines of {_store.Name}; the file as it was is kept as {copy}");
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _fileUsable = false;
            _options.Log.Error($"AnalyticsQueue -- {_store.Name} has {damaged} unreadable lines and no copy could be kept; leaving it untouched and keeping new events in memory: {e.Message}");
        }
    }

    /// <summary>Brings the file up to date: appends what is new, or rewrites it when lines must go.</summary>
    private void Persist()
    {
        if (!_fileUsable) return;
        try
        {
            if (_rewriteNeeded || _staleLines > _options.MaxEvents / 2)
            {
                var bytes = Encode(writtenToo: true, out var count);
                _store.Replace(bytes, count);
                _staleLines = 0;
                _rewriteNeeded = false;
                _lineStartPending = false;
            }
            else if (UnwrittenCount() > 0)
            {
                var bytes = Encode(writtenToo: false, out var count);
                _store.Append(bytes, count);
                _lineStartPending = false;
            }
            _firstUnwrittenId = _nextId;
            if (_writeFailing)
            {
                _writeFailing = false;
                _options.Log.Info($"AnalyticsQueue -- {_store.Name} is written again");
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // A failed append may have left part of a line behind, so the next success rewrites the whole file.
            _rewriteNeeded = true;
            if (_writeFailing) return;
            _writeFailing = true;
            _options.Log.Error($"AnalyticsQueue -- Could not write {_store.Name}, keeping the events in memory: {e.Message}");
        }
    }

    private byte[] Encode(bool writtenToo, out int count)
    {
        var text = new StringBuilder();
        if (!writtenToo && _lineStartPending) text.Append('\n');
        foreach (var e in _entries)
        {
            if (!writtenToo && e.Id < _firstUnwrittenId) continue;
            text.Append(e.Line).Append('\n');
        }
        var bytes = Utf8.GetBytes(text.ToString());
        count = bytes.Length;
        return bytes;
    }

    private static bool IsEventLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
