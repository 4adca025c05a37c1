using System.Globalization;
using System.Text;
using HarvestRace.World.Platform;

namespace HarvestRace.World.Analytics;

/// <summary>
/// The bytes behind a queue: read once at start-up, appended to, replaced whole now and then; beside them, how
/// many bytes at the front are done with (uploaded or dropped), so sent events leave without a rewrite.
/// </summary>
internal interface IQueueStore
{
    string Name { get; }

    /// <summary>The stored content, or null when there is none yet.</summary>
    Stream? OpenRead();

    void Append(byte[] bytes, int count);

    void Replace(byte[] bytes, int count);

    /// <summary>The stored count of bytes done with; 0 when none is stored.</summary>
    long ReadAcknowledged();

    void WriteAcknowledged(long bytes);

    /// <summary>Keeps a copy of the content as it is now beside it; returns the copy's name.</summary>
    string SetAside(string reason);

    /// <summary>Moves the content aside whole (no copy is made) and starts empty; returns the name it now has.</summary>
    string MoveAside(string reason)
    {
        var copy = SetAside(reason);
        Replace([], 0);
        WriteAcknowledged(0);
        return copy;
    }
}

internal sealed class DiskQueueStore(string path) : IQueueStore
{
    /// <summary>Beside the queue file: the count of its leading bytes that are done with, as decimal text.</summary>
    public const string AcknowledgedSuffix = ".ack";

    private const int MaxAcknowledgedLength = 64;

    private string AcknowledgedPath => path + AcknowledgedSuffix;

    public string Name => Path.GetFileName(path);

    public Stream? OpenRead() => SafeFile.OpenRead(path);

    public void Append(byte[] bytes, int count)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = SafeFile.OpenAppend(path);
        stream.Write(bytes, 0, count);
        if (stream is FileStream file) FileSync.ToDisk(file, path);
        else stream.Flush();
    }

    public void Replace(byte[] bytes, int count) => AtomicFile.Write(path, s => s.Write(bytes, 0, count));

    public long ReadAcknowledged()
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(AcknowledgedPath, MaxAcknowledgedLength);
        }
        catch (FileTooLargeException)
        {
            return 0;
        }
        if (bytes is null) return 0;
        // Anything but a plain count means re-sending from the start: duplicates, never losses.
        return long.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public void WriteAcknowledged(long bytes) =>
        AtomicFile.WriteAllText(AcknowledgedPath, bytes.ToString(CultureInfo.InvariantCulture) + "\n");

    public string MoveAside(string reason)
    {
        // A rename: a file far too long to copy costs no second copy on the disk.
        var name = SafeFile.MoveAside(path, "." + reason);
        WriteAcknowledged(0);
        return name;
    }

    public string SetAside(string reason)
    {
        // Named by the wall clock so whoever finds it can tell when it was set aside; nothing in a race reads it.
#pragma warning disable RS0030
        var copy = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
#pragma warning restore RS0030
        using (var from = SafeFile.OpenRead(path) ?? throw new FileNotFoundException($"'{Name}' is gone", path))
        using (var to = SafeFile.CreateNew(copy))
            from.CopyTo(to);
        return Path.GetFileName(copy);
    }
}
