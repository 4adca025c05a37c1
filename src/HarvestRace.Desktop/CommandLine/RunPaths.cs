using HarvestRace.Game.Content;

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

    /// <summary>
    /// The full path of an output file; its folder is created, the file itself not yet. A path that names one
    /// of the game's own files in <paramref name="dataDirectory"/> is refused: a report must never replace the save.
    /// </summary>
    public static string PrepareOutputFile(string option, string given, string dataDirectory, string? requiredExtension = null)
    {
        var full = FullPath(option, given);
        foreach (var own in GameBoot.DataFiles)
            if (string.Equals(full, Path.Combine(dataDirectory, own), StringComparison.Ordinal))
                throw new RunPathException($"{option} '{given}' is the game's own {own}; choose another file.");
        if (Directory.Exists(full) || given.EndsWith('/') || given.EndsWith(Path.DirectorySeparatorChar))
            throw new RunPathException($"{option} '{given}' is a folder; give a file name.");
        if (requiredExtension is not null && !string.Equals(Path.GetExtension(full), requiredExtension, StringComparison.OrdinalIgnoreCase))
            throw new RunPathException($"{option} '{given}' must end in {requiredExtension}.");
        var folder = Path.GetDirectoryName(full);
        if (folder is null) throw new RunPathException($"{option} '{given}' has no folder.");
        if (File.Exists(folder)) throw new RunPathException($"{option} '{given}': '{folder}' is a file, not a folder.");
        CreateFolder(option, given, folder);
        return full;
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
