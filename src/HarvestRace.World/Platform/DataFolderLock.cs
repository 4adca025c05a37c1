namespace HarvestRace.World.Platform;

/// <summary>
/// One running copy per data folder: an operating-system lock on a file in the folder, held until disposed or
/// until the process ends however it ends (a kill included), so a stale lock never blocks the next start.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = ".harvestrace.lock";

    /// <summary>
    /// Takes the folder's lock (creating the folder if needed) and, once held, removes the temporary files an
    /// earlier, killed copy left behind. Null when another copy holds it.
    /// </summary>
    public static IDisposable? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        var held = SafeFile.TryLock(Path.Combine(folder, FileName));
        if (held is null) return null;
        AtomicFile.RemoveLeftovers(folder);
        return held;
    }
}
