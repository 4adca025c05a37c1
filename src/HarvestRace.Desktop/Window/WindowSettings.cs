using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Platform;

namespace HarvestRace.Desktop.Window;

/// <summary>How the window runs: its size, and for scripted runs how many frames and where the last frame goes.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Harvest Race";

    /// <summary>Run this many frames, then quit; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Full path of a PNG to save the last frame to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Opens the screenshot's file for writing from its start; by default a plain create. The program checks
    /// again here what stands at the path, which may have changed since the run started.
    /// </summary>
    public Func<string, FileStream>? OpenScreenshot { get; init; }

    /// <summary>Frame rate kept when the display gives no vertical sync (for example a virtual screen); 0 runs flat out.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Opens the sound device; off gives the silent backend.</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Where the frame-time summary (minimum, median, 99th percentile) goes at the end; runs with a frame count default to standard error.</summary>
    public TextWriter? FrameReport { get; init; }

    /// <summary>Where each frame's work time and its parts go, one CSV line per frame (see <see cref="FrameParts"/>).</summary>
    public TextWriter? FrameLog { get; init; }

    /// <summary>What closing the window does: the game's own quit; the engine's bare quit when none is given.</summary>
    public Action? Quit { get; init; }

    /// <summary>A key pressed by script in one frame, as if a player had tapped it (screenshots of a paused race).</summary>
    public ScriptedPress? Press { get; init; }

    /// <summary>From the press's frame on, the press waits until this holds (a race is running).</summary>
    public Func<bool>? PressWhen { get; init; }

    /// <summary>A replay that plays in the window: it decides how many frames run per drawn frame.</summary>
    internal ReplayControl? Replay { get; init; }

    /// <summary>Called after each drawn frame with the renderer and the frame's number: what tests look at.</summary>
    internal Action<Renderer, int>? AfterDraw { get; init; }
}

/// <summary>A key tapped in the given frame of a window run, counted from 1.</summary>
public readonly record struct ScriptedPress(Key Key, int Frame);
