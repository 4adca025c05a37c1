using HarvestRace.Game.Shell;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Support;

/// <summary>
/// A fresh run for one test on this thread: an empty temporary data folder, a new headless engine with the
/// silent audio backend, the shell installed and its class-wide state cleared, and every log line captured.
/// </summary>
public sealed class TestGame : IDisposable
{
    public TestGame(int seed = 1, bool installShell = true)
    {
        DataDir = Directory.CreateTempSubdirectory("hr-game-").FullName;
        Audio = new SilentAudioBackend();
        Engine = new Engine(DataDir, seed, Audio);
        if (installShell) GameShell.Install(Engine);
        else GameShell.StartRun(Engine);
        Log = Engine.Log.Capture();
    }

    public Engine Engine { get; }
    public SilentAudioBackend Audio { get; }
    public LogCapture Log { get; }
    public string DataDir { get; }

    public string SavePath => Path.Combine(DataDir, SaveSystem.FileName);

    public string BadSavePath => SavePath + SaveSystem.BadFileSuffix;

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public void Dispose()
    {
        Log.Dispose();
        GameShell.EndRun();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
