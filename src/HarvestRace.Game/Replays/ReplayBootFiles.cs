using HarvestRace.World.Platform;

namespace HarvestRace.Game.Replays;

/// <summary>The data folder's files a run starts from: read when a recorded run starts, written back before a playback.</summary>
public static class ReplayBootFiles
{
    /// <summary>The files as they are now; one that cannot be read is left out, with a log line.</summary>
    public static IReadOnlyList<ReplayBootFile> ReadFrom(string folder, Log log)
    {
        var files = new List<ReplayBootFile>();
        foreach (var name in ReplayFile.BootFileNames)
        {
            try
            {
                if (SafeFile.ReadAll(Path.Combine(folder, name), ReplayFile.MaxBootFileBytes) is { } bytes) files.Add(new ReplayBootFile(name, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafeFileException or FileTooLargeException)
            {
                log.Warning($"ReplayKeeper -- {name} is not in this run's replays: {e.Message}");
            }
        }
        return files;
    }

    /// <summary>Writes the replay's start files into <paramref name="folder"/>, a fresh folder of the playback's own.</summary>
    public static void WriteInto(string folder, Replay replay)
    {
        foreach (var file in replay.Files)
            AtomicFile.WriteAllBytes(Path.Combine(folder, file.Name), file.Bytes);
    }
}
