using System.Security.Cryptography;

namespace HarvestRace.World.Platform;

/// <summary>Writes a file so that a crash or power cut leaves either the old or the new content.</summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes the new content to a fresh file beside <paramref name="path"/> (an unpredictable name, created
    /// exclusively, so nothing planted there is written through), flushes it to disk, renames it over the file
    /// (a link standing at the path is replaced, never followed) and syncs the folder so the rename lasts.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12))}{TempSuffix}");
        try
        {
            using (var stream = SafeFile.CreateNew(temp))
            {
                write(stream);
                // A failed sync means the new bytes may never reach the disk: the good file stays in place.
                if (stream is FileStream file) FileSync.ToDisk(file, temp);
                else stream.Flush();
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SafeFile.SyncFolder(folder);
    }

    public static void WriteAllText(string path, string text) =>
        Write(path, s =>
        {
            using var writer = new StreamWriter(s, leaveOpen: true);
            writer.Write(text);
        });

    public static void WriteAllBytes(string path, byte[] bytes) => Write(path, s => s.Write(bytes));

    /// <summary>
    /// Removes the temporary files a killed process left in <paramref name="folder"/>. Only safe while no
    /// other process writes there, that is while holding the folder's lock.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*" + TempSuffix))
            {
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
