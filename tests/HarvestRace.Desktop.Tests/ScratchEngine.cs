using System.Collections.Concurrent;
using HarvestRace.World.Audio;
using HarvestRace.World.Scenes;

namespace HarvestRace.Desktop.Tests;

/// <summary>
/// Engines for tests, each on a fresh temporary data folder of its own: a test never reads or writes the player's
/// folder, and no test sees what another one kept. The folders go when the test run ends.
/// </summary>
internal static class ScratchEngine
{
    private static readonly ConcurrentBag<string> Folders = [];

    static ScratchEngine() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var folder in Folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    };

    public static Engine Create(int seed = 0, IAudioBackend? audio = null) => new(Folder(), seed, audio);

    /// <summary>A new, empty temporary folder.</summary>
    public static string Folder()
    {
        var path = Directory.CreateTempSubdirectory("hr-engine-").FullName;
        Folders.Add(path);
        return path;
    }
}
