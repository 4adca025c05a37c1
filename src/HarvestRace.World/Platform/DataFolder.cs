namespace HarvestRace.World.Platform;

/// <summary>An engine's persistent data folder: save file, preferences and analytics queues live here.</summary>
public sealed class DataFolder(string path)
{
    private string _path = System.IO.Path.GetFullPath(path);

    public string Path
    {
        get => _path;
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Makes sure the folder exists and returns it.</summary>
    public string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);
}
