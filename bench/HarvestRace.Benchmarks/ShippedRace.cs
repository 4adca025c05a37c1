using HarvestRace.Autoplay;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Benchmarks;

/// <summary>
/// One shipped level played headless the way the program plays it (the game booted with --autoplay: the bot
/// drives the player, the AI its rivals), with the stack limit out of reach so the race never ends while it
/// is measured. A crash of the bot is retried as a player would.
/// </summary>
public sealed class ShippedRace : IDisposable
{
    public const int UnreachableStack = 1_000_000;

    private readonly string _dataDir;

    public ShippedRace(int level, int seed = 1)
    {
        _dataDir = Directory.CreateTempSubdirectory("hr-shipped-").FullName;
        WriteSave(_dataDir, level);
        var shipped = LevelLoader.LoadShipped();
        var endless = new LevelSet([.. shipped.Levels.Select(l => l with { MaxGrassHay = UnreachableStack })], shipped.Errors);
        Session = GameBoot.Start(new BootSettings { Seed = seed, DataDirectory = _dataDir, PlayerDriver = AutoplayBot.Create, Headless = true, Levels = endless }, out var errors)
            ?? throw new InvalidOperationException(string.Join("; ", errors));
        // The begin cinematic and the bot's press on start come first.
        if (!Engine.RunUntil(() => GameManager.Instance?.GameplayStarted == true, maxFrames: 60 * 60))
            throw new InvalidOperationException($"level {level} never started");
        Level = LevelController.CurrentLevelEngine!;
        Name = Level.Owner.Name;
    }

    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    public LevelEngine Level { get; }

    public string Name { get; }

    // The save a player left behind, written by a run of its own before this one starts.
    private static void WriteSave(string dataDir, int level)
    {
        GameShell.StartRun(new Engine(dataFolder: dataDir));
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level });
        GameShell.EndRun();
    }

    public void Dispose()
    {
        if (!Engine.HasQuit) Engine.Quit();
        GameShell.EndRun();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
