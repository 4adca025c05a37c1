using System.Diagnostics;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Support;

/// <summary>Ways a real machine refuses to store a file, made on purpose.</summary>
public static class StorageFaults
{
    /// <summary>
    /// Makes the folder refuse new files and renames until disposed: the immutable flag where it works
    /// (it holds even for root), else the permission bits. Null when neither takes effect here.
    /// </summary>
    public static IDisposable? ReadOnlyFolder(string folder)
    {
        if (Run("chattr", "+i", folder))
        {
            if (!IsWritable(folder)) return new Undo(() => Run("chattr", "-i", folder));
            Run("chattr", "-i", folder);
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            var mode = File.GetUnixFileMode(folder);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!IsWritable(folder)) return new Undo(() => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode); });
            File.SetUnixFileMode(folder, mode);
        }
        return null;
    }

    /// <summary>
    /// Makes every atomic write of <paramref name="path"/> fail as a full disk does in the middle of a write,
    /// until disposed. Temporary files have unpredictable names and are never opened through a link, so the
    /// failure is injected where the game opens its files.
    /// </summary>
    public static IDisposable? FullDiskFor(string path)
    {
        var temp = "." + Path.GetFileName(path) + ".";
        return SafeFile.SimulateFaults((p, access) => access == FileAccess.Write && Path.GetFileName(p).StartsWith(temp, StringComparison.Ordinal)
            ? new IOException("No space left on device")
            : null);
    }

    /// <summary>Makes every read of <paramref name="path"/> fail as a file without read permission does (root reads anything).</summary>
    public static IDisposable Unreadable(string path)
    {
        var full = Path.GetFullPath(path);
        return SafeFile.SimulateFaults((p, access) => access == FileAccess.Read && Path.GetFullPath(p) == full
            ? new UnauthorizedAccessException($"Access to the path '{full}' is denied.")
            : null);
    }

    private static bool IsWritable(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p is null) return false;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
