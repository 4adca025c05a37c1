namespace HarvestRace.World;

/// <summary>The persistent data folder: save file, preferences and analytics queues live here.</summary>
public static class DataFolder
{
    private static string? _path;

    /// <summary>Defaults to a folder under the user's data directory; the program may override it.</summary>
    public static string Path
    {
        get => _path ??= DefaultPath();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Makes sure the folder exists and returns it.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    private static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(root, "HarvestRace");
    }
}
