using System.Text;

namespace HarvestRace.World.Analytics;

// The queue file: lines are only ever appended; the acknowledged count beside it says how many leading bytes
// are done with (uploaded or dropped). Every entry with an End is in the file and ends there. Now and then, or
// when everything in it is done, the file is compacted to the entries still held. Everything here runs under
// _gate, on background threads.
public sealed partial class AnalyticsEventQueue
{
    /// <summary>Our lines are a few hundred bytes; a longer one is not ours and is never held whole.</summary>
    private const int MaxLineLength = 8 * 1024;

    /// <summary>Done-with bytes at the front are left in place until there are this many (and they are half the file).</summary>
    private const long CompactAfterBytes = 1 << 20;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private bool _fileUsable = true;
    private long _fileLength;
    private long _acknowledged;
    private long _acknowledgedStored;
    private bool _rewriteNeeded;
    private bool _lineStartPending;
    private bool _writeFailing;

    private int UnwrittenCount()
    {
        var n = 0;
        foreach (var e in _entries)
            if (e.End < 0) n++;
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
            _acknowledgedStored = _store.ReadAcknowledged();
            using var stream = _store.OpenRead();
            if (stream is null) return;
            if (stream.Length > _options.MaxFileBytes)
            {
                var length = stream.Length;
                stream.Dispose();
                MoveAsideTooLong(length);
                return;
            }
            _fileLength = stream.Length;
            _acknowledged = StartOfUnsent(stream, _acknowledgedStored);
            stream.Position = _acknowledged;
            foreach (var line in QueueLines.Read(stream, _acknowledged, MaxLineLength))
            {
                _lineStartPending = !line.Terminated;
                if (line.Text is null)
                {
                    damaged++;
                    continue;
                }
                if (line.Text.Length == 0) continue;
                if (!EventShape.IsOurs(line.Text))
                {
                    damaged++;
                    continue;
                }
                _entries.Enqueue(new Entry(_nextId++, line.Text) { End = line.End });
                TrimToBound();
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // Whatever the file holds stays as it is; this run keeps its events in memory.
            _fileUsable = false;
            _options.Log.Error($"AnalyticsQueue -- Could not read {_store.Name}, leaving it untouched and keeping new events in memory: {e.Message}");
            return;
        }
        if (damaged > 0) SetAsideDamaged(damaged);
    }

    // Where the unsent lines begin: the stored count when it ends a line inside the file, else the start
    // (sending again what may have been sent, rather than skipping what was not).
    private long StartOfUnsent(Stream stream, long stored)
    {
        if (stored <= 0) return 0;
        if (stored > stream.Length)
        {
            if (stream.Length > 0) _options.Log.Warning($"AnalyticsQueue -- {_store.Name} is shorter than its acknowledged count; sending it all again");
            return 0;
        }
        stream.Position = stored - 1;
        if (stream.ReadByte() == '\n') return stored;
        _options.Log.Warning($"AnalyticsQueue -- The acknowledged count of {_store.Name} does not end a line; sending it all again");
        return 0;
    }

    private void MoveAsideTooLong(long length)
    {
        _acknowledgedStored = 0;
        try
        {
            var kept = _store.MoveAside("too-long");
            _options.Log.Warning($"AnalyticsQueue -- {_store.Name} is {length} bytes long, far more than the queue ever holds; it is not read, kept as {kept}, and the queue starts empty");
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            _fileUsable = false;
            _options.Log.Error($"AnalyticsQueue -- {_store.Name} is {length} bytes long, far more than the queue ever holds, and could not be moved aside; leaving it untouched and keeping new events in memory: {e.Message}");
        }
    }

    /// <summary>Drops every held event and marks the whole file done with (the player withdrew consent).</summary>
    private void ForgetAll()
    {
        while (_incoming.TryDequeue(out _)) Interlocked.Decrement(ref _incomingCount);
        _entries.Clear();
        _acknowledged = _fileLength;
        if (_acknowledged > 0) _rewriteNeeded = true;
        Persist();
        Publish();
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

    /// <summary>Brings the file up to date: the acknowledged count, then what is new; or a compacted file.</summary>
    private void Persist()
    {
        if (!_fileUsable) return;
        try
        {
            if (_rewriteNeeded || CompactionDue())
            {
                Compact();
            }
            else
            {
                // The count first: it only ever covers lines already in the file.
                StoreAcknowledged(_acknowledged);
                if (UnwrittenCount() > 0) AppendUnwritten();
            }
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

    private bool CompactionDue() =>
        _acknowledged > 0 && (_acknowledged >= _fileLength || (_acknowledged >= CompactAfterBytes && _acknowledged * 2 >= _fileLength));

    private void Compact()
    {
        // Zero first: a crash before the new file is in place sends old lines again, and never skips new ones.
        StoreAcknowledged(0);
        var (bytes, ends) = Encode(_entries, startAt: 0, newLineFirst: false);
        _store.Replace(bytes, bytes.Length);
        ApplyEnds(_entries, ends);
        _fileLength = bytes.Length;
        _acknowledged = 0;
        _rewriteNeeded = false;
        _lineStartPending = false;
    }

    private void AppendUnwritten()
    {
        var unwritten = _entries.Where(e => e.End < 0).ToList();
        var (bytes, ends) = Encode(unwritten, _fileLength, _lineStartPending);
        _store.Append(bytes, bytes.Length);
        ApplyEnds(unwritten, ends);
        _fileLength += bytes.Length;
        _lineStartPending = false;
    }

    private void StoreAcknowledged(long bytes)
    {
        if (bytes == _acknowledgedStored) return;
        _store.WriteAcknowledged(bytes);
        _acknowledgedStored = bytes;
    }

    private static (byte[] Bytes, long[] Ends) Encode(IEnumerable<Entry> entries, long startAt, bool newLineFirst)
    {
        var text = new StringBuilder();
        if (newLineFirst) text.Append('\n');
        var ends = new List<long>();
        var at = startAt + (newLineFirst ? 1 : 0);
        foreach (var e in entries)
        {
            text.Append(e.Line).Append('\n');
            at += Utf8.GetByteCount(e.Line) + 1;
            ends.Add(at);
        }
        return (Utf8.GetBytes(text.ToString()), [.. ends]);
    }

    private static void ApplyEnds(IEnumerable<Entry> entries, long[] ends)
    {
        var i = 0;
        foreach (var e in entries) e.End = ends[i++];
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
