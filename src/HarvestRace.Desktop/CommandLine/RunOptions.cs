using HarvestRace.Autoplay;
using HarvestRace.Desktop.Window;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>The program's options after parsing; paths are as given, checked later by <see cref="RunPaths"/>.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>How well the bot drives; the expert when none is given.</summary>
    public DriverProfile? Driver { get; init; }
    public int? Levels { get; init; }

    /// <summary>None means a fresh seed per run; the report names the one used.</summary>
    public int? Seed { get; init; }

    /// <summary>A file path, or "-" for standard output.</summary>
    public string? Report { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>Level files from disk to play instead of the shipped levels, in the order given.</summary>
    public IReadOnlyList<string>? LevelFiles { get; init; }

    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? FrameLog { get; init; }
    public bool Log { get; init; }

    /// <summary>A developer's scripted key press in a window run.</summary>
    public ScriptedPress? Press { get; init; }

    /// <summary>The window's size in pixels; none gives the default.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>For tests of the crash report: an error thrown in this frame, counted from 1.</summary>
    public int? FaultInFrame { get; init; }

    /// <summary>A replay file to play instead of the player's input.</summary>
    public string? Replay { get; init; }

    /// <summary>The replay read from <see cref="Replay"/>, once it was read and found whole.</summary>
    public Game.Replays.Replay? LoadedReplay { get; init; }

    /// <summary>Write a bug report into this folder instead of playing.</summary>
    public string? BugReport { get; init; }

    public const string StandardOutput = "-";
}
