using HarvestRace.World;

namespace HarvestRace.Game;

/// <summary>
/// What survives a restart: the progress record in the save file and the two stored switches.
/// A save never leaves a half-written file, and a file that cannot be trusted is kept aside, not lost.
/// </summary>
public static class SaveSystem
{
    public const string gameSound = "GameSound";
    public const string gameMusic = "GameMusic";

    public const string FileName = "PlayerData.ruvask";
    public const string BadFileSuffix = ".bad";

    // Read at each use: the data folder is that of the run this thread drives.
    private static string path => GameShell.RunEngine.DataFolder.Path + "/" + FileName;

    private static Preferences Preferences => GameShell.RunEngine.Preferences;

    private static Log Log => GameShell.RunEngine.Log;

    internal static string BadFilePath => path + BadFileSuffix;

    public static bool GameMusic
    {
        get => ReadSwitch(gameMusic);
        set => Preferences.SetInt(gameMusic, value ? 1 : 0);
    }

    public static bool GameSound
    {
        get => ReadSwitch(gameSound);
        set => Preferences.SetInt(gameSound, value ? 1 : 0);
    }

    /// <summary>Rewrites the whole save file with a copy of <paramref name="data"/>; on failure the previous file stays as it was.</summary>
    public static void SavePlayerData(PlayerData data)
    {
        var copy = new PlayerData(data);
        try
        {
            AtomicFile.Write(path, stream => PlayerDataFormat.Write(stream, copy));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"SaveSystem -- Could not save {FileName}, progress is kept in memory only: {e.Message}");
            return;
        }
        Log.Info("<color=green>SaveSystem -- Data saved.</color>");
    }

    /// <summary>
    /// The stored record, or a new one when there is no file. A file that is damaged, unreadable or holds
    /// another class is moved aside (<see cref="BadFileSuffix"/>) with an error line, and play starts from a new record.
    /// </summary>
    public static PlayerData LoadPlayerData()
    {
        if (!File.Exists(path))
        {
            Log.Info("<color=green>SaveSystem -- No save file to load</color>");
            return new PlayerData();
        }
        string problem;
        try
        {
            var data = PlayerDataFormat.Read(ReadSmallFile(path));
            if (data is not null) return data;
            problem = "it holds no PlayerData";
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        KeepBadFile(problem);
        return new PlayerData();
    }

    private static byte[] ReadSmallFile(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > PlayerDataFormat.MaxFileLength)
            throw new InvalidDataException($"it is {stream.Length} bytes long, far more than a save");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void KeepBadFile(string problem)
    {
        try
        {
            File.Move(path, BadFilePath, overwrite: true);
            Log.Error($"SaveSystem -- Could not load {FileName}: {problem}. Kept it as {FileName}{BadFileSuffix} and started from level 1.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SaveSystem -- Could not load {FileName}: {problem}. Could not move it aside either ({e.Message}); started from level 1.");
        }
    }

    private static bool ReadSwitch(string key)
    {
        if (Preferences.HasKey(key)) return Preferences.GetInt(key) == 1;
        Preferences.SetInt(key, 1);
        return true;
    }
}
