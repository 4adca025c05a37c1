using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>Checks and prepares the paths given on the command line, so a bad one fails before the game starts, with its name in the message.</summary>
internal static class RunPaths
{
    /// <summary>The full path of the data folder, created if missing.</summary>
    public static string PrepareDataDirectory(string given)
    {
        var full = FullPath("--data-dir", given);
        if (File.Exists(full)) throw new RunPathException($"--data-dir '{given}' is a file, not a folder.");
        CreateFolder("--data-dir", given, full);
        return full;
    }

    /// <summary>The full path of a folder the run writes new files into, created if missing.</summary>
    public static string PrepareOutputFolder(string option, string given)
    {
        var full = FullPath(option, given);
        if (File.Exists(full)) throw new RunPathException($"{option} '{given}' is a file; give a folder.");
        CreateFolder(option, given, full);
        return full;
    }

    /// <summary>The full path of a data folder that is only read: nothing is created.</summary>
    public static string ExistingDataDirectory(string given) => FullPath("--data-dir", given);

    /// <summary>
    /// The full path of an output file; its folder is created, the file itself not yet. A path that reaches one
    /// of the game's own files in <paramref name="dataDirectory"/> by any route (as written, through links, a
    /// linked folder or a hard link) is refused: a report must never replace the save.
    /// </summary>
    public static string PrepareOutputFile(string option, string given, string dataDirectory, string? requiredExtension = null)
    {
        var full = FullPath(option, given);
        if (GameFileReachedBy(option, full, dataDirectory) is { } own)
            throw new RunPathException($"{option} '{given}' is the game's own {own}; choose another file.");
        if (Directory.Exists(full) || given.EndsWith('/') || given.EndsWith(Path.DirectorySeparatorChar))
            throw new RunPathException($"{option} '{given}' is a folder; give a file name.");
        if (WhyNotAnOutput(option, full) is { } what)
            throw new RunPathException($"{option} '{given}' is {what}; give a plain file.");
        if (requiredExtension is not null && !string.Equals(Path.GetExtension(full), requiredExtension, StringComparison.OrdinalIgnoreCase))
            throw new RunPathException($"{option} '{given}' must end in {requiredExtension}.");
        var folder = Path.GetDirectoryName(full);
        if (folder is null) throw new RunPathException($"{option} '{given}' has no folder.");
        if (File.Exists(folder)) throw new RunPathException($"{option} '{given}': '{folder}' is a file, not a folder.");
        CreateFolder(option, given, folder);
        return full;
    }

    /// <summary>
    /// Opens a checked output file for writing from its start, checking again at the open: what stands at the
    /// path then may not be what stood there when the run started.
    /// </summary>
    /// <exception cref="IOException">It cannot be opened, or it is no longer a plain file of its own outside the game's files.</exception>
    public static FileStream OpenOutput(string path, string dataDirectory) =>
        SafeFile.CreateOutput(path, identity => IsGameFile(identity, dataDirectory));

    // Whether the open file with this identity is one of the game's own files in the data folder.
    internal static bool IsGameFile(string identity, string dataDirectory)
    {
        if (!Directory.Exists(dataDirectory)) return false;
        foreach (var own in Directory.EnumerateFiles(dataDirectory))
            if (GameBoot.IsDataFileName(Path.GetFileName(own)) && SafeFile.IdentityOf(own) == identity) return true;
        return false;
    }

    // A named pipe would hold the run until something reads it; a second name of a file may be anyone's file.
    private static string? WhyNotAnOutput(string option, string full)
    {
        try
        {
            return SafeFile.WhyNotOutput(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunPathException($"{option} '{full}' cannot be looked at ({e.Message}).");
        }
    }

    /// <summary>The name of the game's file that <paramref name="path"/> reaches, or null.</summary>
    private static string? GameFileReachedBy(string option, string path, string dataDirectory)
    {
        try
        {
            var dataFolder = SafeFile.IdentityOf(dataDirectory);
            foreach (var candidate in new[] { path, FinalTarget(path) })
            {
                if (candidate is null) continue;
                var name = Path.GetFileName(candidate);
                if (!GameBoot.IsDataFileName(name)) continue;
                var folder = Path.GetDirectoryName(candidate);
                if (string.Equals(folder, Path.TrimEndingDirectorySeparator(dataDirectory), StringComparison.Ordinal)) return name;
                if (folder is not null && dataFolder is not null && SafeFile.IdentityOf(folder) == dataFolder) return name;
            }
            if (SafeFile.IdentityOf(path) is not { } file || !Directory.Exists(dataDirectory)) return null;
            foreach (var own in Directory.EnumerateFiles(dataDirectory))
                if (GameBoot.IsDataFileName(Path.GetFileName(own)) && SafeFile.IdentityOf(own) == file) return Path.GetFileName(own);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunPathException($"{option} '{path}' cannot be checked against the data folder ({e.Message}).");
        }
    }

    // Where a link at the path leads in the end (also to a file that does not exist yet), or null when it is no link.
    private static string? FinalTarget(string path)
    {
        if (!SafeFile.IsLink(path)) return null;
        var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
        return target is null ? null : Path.GetFullPath(target.FullName);
    }

    private static void CreateFolder(string option, string given, string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunPathException($"{option} '{given}': cannot create the folder ({e.Message}).");
        }
    }

    private static string FullPath(string option, string given)
    {
        if (string.IsNullOrWhiteSpace(given)) throw new RunPathException($"{option} needs a path.");
        if (given.Contains('\0')) throw new RunPathException($"{option} '{given.Replace("\0", "\\0", StringComparison.Ordinal)}' holds a NUL character.");
        try
        {
            return Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new RunPathException($"{option} '{given}' is not a usable path ({e.Message}).");
        }
    }
}

internal sealed class RunPathException(string message) : Exception(message);
