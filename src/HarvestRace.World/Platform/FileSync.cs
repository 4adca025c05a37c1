namespace HarvestRace.World.Platform;

/// <summary>
/// The one place a file's data is forced to disk. Tests of failing disks make it fail (an I/O error on fsync,
/// which no ordinary test machine produces) for the paths they choose, on their own thread of work only.
/// </summary>
public static class FileSync
{
    private static readonly AsyncLocal<Func<string, Exception?>?> Simulated = new();

    internal static Func<string, Exception?>? Fault => Simulated.Value;

    /// <summary>Until disposed, a non-null answer of <paramref name="faultFor"/> for a path is thrown by its sync.</summary>
    public static IDisposable SimulateFaults(Func<string, Exception?> faultFor)
    {
        Simulated.Value = faultFor;
        return new Off();
    }

    /// <summary>Forces what was written to <paramref name="file"/> to disk; any error of the system is thrown.</summary>
    public static void ToDisk(FileStream file, string path)
    {
        file.Flush();
        if (UnixFiles.Available)
        {
            UnixFiles.Sync(file.SafeFileHandle, path);
            return;
        }
        if (Fault?.Invoke(path) is { } fault) throw fault;
        file.Flush(flushToDisk: true);
    }

    private sealed class Off : IDisposable
    {
        public void Dispose() => Simulated.Value = null;
    }
}
