using HarvestRace.World.Platform;

namespace HarvestRace.Game.Shell;

/// <summary>
/// What survives a restart: the progress record in the save file and the two stored switches.
/// A save never leaves a half-written file; the last good save is kept beside the current one; a file whose
/// bytes are damaged is kept aside, not lost; a file that cannot be read is left alone and never saved over.
/// </summary>
public static class SaveSystem
{
    public const string gameSound = "GameSound";
    public const string gameMusic = "GameMusic";

    public const string FileName = "PlayerData.ruvask";
    public const string BadFileSuffix = ".bad";

    /// <summary>The save before the current one, in the same format: loaded when the current one is damaged.</summary>
    public const string PreviousFileSuffix = ".prev";

    // Read at each use: the data folder is that of the run this thread drives.
    private static string path => Folder + "/" + FileName;

    private static string Folder => GameShell.RunEngine.DataFolder.Path;

    private static Preferences Preferences => GameShell.RunEngine.Preferences;

    private static Log Log => GameShell.RunEngine.Log;

    internal static string PreviousFilePath => path + PreviousFileSuffix;

    // What this run knows of the folder at `_knownFolder`: the bytes of the save last seen whole there, and why
    // saving is held back (its file could not be read, so writing would replace progress we never saw).
    [ThreadStatic] private static string? _knownFolder;
    [ThreadStatic] private static byte[]? _lastGood;
    [ThreadStatic] private static string? _heldBack;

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

    /// <summary>
    /// Rewrites the whole save file with a copy of <paramref name="data"/>, keeping what it held as the previous
    /// save; on failure both stay as they were. Held back for the run when the save could not be read.
    /// </summary>
    public static void SavePlayerData(PlayerData data)
    {
        KnowFolder();
        if (_heldBack is { } why)
        {
            Log.Error($"SaveSystem -- Could not save {FileName}, progress is kept in memory only: {why}");
            return;
        }
        var bytes = PlayerDataFormat.ToBytes(new PlayerData(data));
        try
        {
            if (_lastGood is { } previous) AtomicFile.WriteAllBytes(PreviousFilePath, previous);
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"SaveSystem -- Could not save {FileName}, progress is kept in memory only: {e.Message}");
            return;
        }
        _lastGood = bytes;
        Log.Info("<color=green>SaveSystem -- Data saved.</color>");
    }

    /// <summary>
    /// The stored record, or a new one when there is no file. A file whose bytes are damaged or hold another
    /// class is moved aside (<see cref="BadFileSuffix"/>, never over an earlier one) and the previous save is
    /// loaded in its place when it is whole. A file that cannot be read is left where it is and this run does not
    /// save over it. Both are said plainly (<see cref="Log.Notice"/>).
    /// </summary>
    public static PlayerData LoadPlayerData()
    {
        KnowFolder();
        var read = ReadSave(path);
        if (read.Unreadable is { } unreadable)
        {
            _heldBack = $"{FileName} could not be read when the game started, so it is left as it is";
            return Fallback($"SaveSystem -- Could not read {FileName}: {unreadable}. It is left as it is and this run does not save over it; ");
        }
        if (read.Bytes is null && read.Damage is null)
        {
            Log.Info("<color=green>SaveSystem -- No save file to load</color>");
            return new PlayerData();
        }
        var (data, problem) = Decode(read);
        if (data is not null)
        {
            _lastGood = read.Bytes;
            return data;
        }
        string kept;
        try
        {
            kept = SafeFile.MoveAside(path, BadFileSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _heldBack = $"the damaged {FileName} could not be moved aside, so it is left as it is";
            return Fallback($"SaveSystem -- Could not load {FileName}: {problem}. Could not move it aside either ({e.Message}), so this run does not save over it; ");
        }
        return Fallback($"SaveSystem -- Could not load {FileName}: {problem}. Kept it as {kept} and ");
    }

    /// <summary>Forgets what this run knew of the save (a new run, or a test).</summary>
    internal static void ResetForNewRun()
    {
        _knownFolder = null;
        _lastGood = null;
        _heldBack = null;
    }

    private static void KnowFolder()
    {
        if (_knownFolder == Folder) return;
        ResetForNewRun();
        _knownFolder = Folder;
    }

    // The previous save when it is whole, else a new record; `told` is the start of the one line that says which.
    private static PlayerData Fallback(string told)
    {
        var read = ReadSave(PreviousFilePath);
        var (previous, _) = read.Bytes is null ? (null, "") : Decode(read);
        if (previous is null)
        {
            Log.Notice(told + "started from level 1.");
            return new PlayerData();
        }
        if (_heldBack is null) _lastGood = read.Bytes;
        Log.Notice(told + $"loaded the previous save ({FileName}{PreviousFileSuffix}, level {previous.unlockedLevel}).");
        return previous;
    }

    /// <summary>What reading a save found: its bytes (none when there is no file), or why they are damaged, or why they could not be read.</summary>
    private readonly record struct SaveRead(byte[]? Bytes, string? Damage, string? Unreadable);

    private static SaveRead ReadSave(string file)
    {
        try
        {
            return new SaveRead(SafeFile.ReadAll(file, PlayerDataFormat.MaxFileLength), null, null);
        }
        catch (FileTooLargeException)
        {
            // Its length was read, and no save is that long: that is damage, not a failure to read.
            return new SaveRead(null, "it is far longer than a save", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveRead(null, null, e.Message);
        }
    }

    /// <summary>The record the bytes hold, or why they hold none we can trust.</summary>
    private static (PlayerData? Data, string Problem) Decode(SaveRead read)
    {
        if (read.Damage is { } damage) return (null, damage);
        try
        {
            return PlayerDataFormat.Read(read.Bytes) is { } data ? (data, "") : (null, "it holds no PlayerData");
        }
        catch (InvalidDataException e)
        {
            return (null, e.Message);
        }
    }

    private static bool ReadSwitch(string key)
    {
        if (Preferences.HasKey(key)) return Preferences.GetInt(key) == 1;
        Preferences.SetInt(key, 1);
        return true;
    }
}
