namespace HarvestRace.World.Platform;

/// <summary>
/// One running copy per data folder: operating-system locks held until disposed or until the process ends
/// however it ends (a kill included), so a stale lock never blocks the next start. The folder itself is locked,
/// so deleting anything in it frees nothing; the lock file is locked too, for copies that know only that one.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = ".harvestrace.lock";

    /// <summary>
    /// Takes the folder's locks (creating the folder if needed) and, once held, removes the temporary files an
    /// earlier, killed copy left behind. Null when another copy holds either.
    /// </summary>
    public static IDisposable? TryTake(string folder)
    {
        Directory.CreateDirectory(folder);
        var folderLock = SafeFile.TryLockFolder(folder);
        if (folderLock is null) return null;
        IDisposable? fileLock;
        try
        {
            fileLock = SafeFile.TryLock(Path.Combine(folder, FileName));
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        if (fileLock is null)
        {
            folderLock.Dispose();
            return null;
        }
        AtomicFile.RemoveLeftovers(folder);
        return new Both(folderLock, fileLock);
    }

    private sealed class Both(IDisposable folder, IDisposable file) : IDisposable
    {
        public void Dispose()
        {
            file.Dispose();
            folder.Dispose();
        }
    }
}
