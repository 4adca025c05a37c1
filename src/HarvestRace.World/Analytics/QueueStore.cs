namespace HarvestRace.World.Analytics;

/// <summary>The bytes behind a queue: read once at start-up, appended to, replaced whole.</summary>
internal interface IQueueStore
{
    string Name { get; }

    /// <summary>The stored content, or null when there is none yet.</summary>
    Stream? OpenRead();

    void Append(byte[] bytes, int count);

    void Replace(byte[] bytes, int count);

    /// <summary>Keeps a copy of the content as it is now beside it; returns the copy's name.</summary>
    string SetAside(string reason);
}

internal sealed class DiskQueueStore(string path) : IQueueStore
{
    public string Name => Path.GetFileName(path);

    public Stream? OpenRead()
    {
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    public void Append(byte[] bytes, int count)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes, 0, count);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(byte[] bytes, int count) => AtomicFile.Write(path, s => s.Write(bytes, 0, count));

    public string SetAside(string reason)
    {
        // Named by the wall clock so whoever finds it can tell when it was set aside; nothing in a race reads it.
#pragma warning disable RS0030
        var copy = $"{path}.{reason}-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
#pragma warning restore RS0030
        File.Copy(path, copy, overwrite: false);
        return Path.GetFileName(copy);
    }
}
