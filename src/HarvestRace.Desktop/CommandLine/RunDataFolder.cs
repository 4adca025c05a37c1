namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// Which data folder a run uses when it is given no --data-dir. Only the program knows the player's folder: a run
/// the player drives gets it; any other run (headless, the bot at the wheel, levels from disk) gets a fresh
/// temporary one, so a script or a bot never plays on the player's save.
/// </summary>
internal static class RunDataFolder
{
    /// <summary>The folder under the user's data directory that the player's own runs keep.</summary>
    public static string PlayersFolder
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
            return Path.Combine(root, "HarvestRace");
        }
    }

    /// <summary>
    /// Levels from disk are an author's trial: their progress is not the player's either. A replay plays on a folder
    /// of its own, filled with the files its run started from.
    /// </summary>
    public static bool PlayerDrives(RunOptions options) => !options.Headless && !options.Autoplay && options.LevelFiles is null && options.Replay is null;

    /// <summary>A new, empty folder for one run that does not keep anything.</summary>
    public static string CreateScratch() => Directory.CreateTempSubdirectory("harvestrace-").FullName;

    /// <summary>Removes a scratch folder at the end of its run; what cannot be removed stays, as any temporary file.</summary>
    public static void RemoveScratch(string path)
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
