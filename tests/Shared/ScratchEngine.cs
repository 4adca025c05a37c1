using System.Diagnostics;
using System.Globalization;
using HarvestRace.World.Audio;
using HarvestRace.World.Scenes;

namespace HarvestRace.Tests.Shared;

/// <summary>
/// Engines for tests, each on a fresh temporary data folder of its own: a test never reads or writes the player's
/// folder, and no test sees what another one kept. One file, linked into every test project that makes engines. A test process keeps its folders under one parent named by
/// its process id; a test host is ended without warning when its run is over, so each process first clears the
/// parents of processes that no longer run.
/// </summary>
internal static class ScratchEngine
{
    private const string ParentPrefix = "hr-tests-";
    private static readonly Lazy<string> Parent = new(MakeParent);
    private static int _made;

    public static Engine Create(int seed = 0, IAudioBackend? audio = null) => new(Folder(), seed, audio);

    /// <summary>A new, empty temporary folder.</summary>
    public static string Folder() =>
        Directory.CreateDirectory(Path.Combine(Parent.Value, Interlocked.Increment(ref _made).ToString(CultureInfo.InvariantCulture))).FullName;

    private static string MakeParent()
    {
        foreach (var old in Directory.EnumerateDirectories(Path.GetTempPath(), ParentPrefix + "*"))
            if (int.TryParse(Path.GetFileName(old)[ParentPrefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !Runs(pid))
            {
                try { Directory.Delete(old, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        var parent = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), ParentPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture))).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(parent, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return parent;
    }

    private static bool Runs(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
