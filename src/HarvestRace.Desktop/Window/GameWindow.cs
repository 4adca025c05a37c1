using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using HarvestRace.Desktop.Audio;
using HarvestRace.Desktop.Input;
using HarvestRace.Desktop.Rendering;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using Raylib_cs;

namespace HarvestRace.Desktop.Window;

/// <summary>The native window: runs the engine's frames with real time, feeds it input and draws what it holds.</summary>
public static class GameWindow
{
    /// <summary>Exit code when there is no window to run in.</summary>
    public const int NoWindow = 3;

    /// <summary>A frame longer than this (a dragged window, a debugger stop) counts as this long.</summary>
    private const float MaxFrameTime = 0.1f;

    /// <summary>Frame times of the last run, for callers that report them.</summary>
    public static FrameTimes? LastFrameTimes { get; private set; }

    /// <summary>How long after the process started the last run's first frame was on screen.</summary>
    public static TimeSpan? FirstFrameAfterLaunch { get; private set; }

    /// <summary>Of those, the part the renderer spent gathering and submitting the frame.</summary>
    public static FrameTimes SubmitTimes { get; private set; } = new();

    /// <summary>Exit code when the game given to <see cref="Run(Func{Engine?}, WindowSettings)"/> did not start.</summary>
    public const int NoGame = 1;

    /// <summary>
    /// Opens the window and runs until the game quits, the window closes or <see cref="WindowSettings.Frames"/>
    /// have run. The engine and its first scene are ready before the call. Returns the process exit code.
    /// </summary>
    public static int Run(Engine engine, WindowSettings settings) => Run(() => engine, settings, engine.Log);

    /// <summary>
    /// Opens the window first, then calls <paramref name="start"/> on this thread to start the game (work that
    /// needs no engine can go on elsewhere while the window comes up), then runs it as
    /// <see cref="Run(Engine, WindowSettings)"/> does. A start that gives no engine closes the window with <see cref="NoGame"/>.
    /// </summary>
    public static int Run(Func<Engine?> start, WindowSettings settings) => Run(start, settings, null);

    private static int Run(Func<Engine?> start, WindowSettings settings, Log? log)
    {
        // Raylib crashes (rather than failing) when it finds no display to open a window on.
        if (DisplayProbe.WhyNoDisplay(out var heldDisplay) is { } why)
        {
            log?.Error("GameWindow -- no display to open the window on");
            Console.Error.WriteLine(why);
            return NoWindow;
        }
        MemoryTuning.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(160, settings.Width), Math.Max(120, settings.Height), settings.Title);
        heldDisplay?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            log?.Error("GameWindow -- the window could not be opened");
            Console.Error.WriteLine("The window could not be opened (is a display available?).");
            return NoWindow;
        }
        // Escape is the game's back key, not the window's exit key.
        Raylib.SetExitKey(KeyboardKey.Null);

        var engine = start();
        if (engine is null)
        {
            Raylib.CloseWindow();
            return NoGame;
        }

        var audio = settings.Sound ? RaylibAudioBackend.Open(engine.Log) : new SilentAudioBackend();
        // The game's log is off for players; this one line is what they see of a missing sound card.
        if (settings.Sound && audio is SilentAudioBackend) Console.Error.WriteLine("No sound device: the game runs silent.");
        var previousAudio = engine.Audio;
        SwitchAudio(engine, previousAudio, audio);
        var times = new FrameTimes();
        LastFrameTimes = times;
        FirstFrameAfterLaunch = null;
        SubmitTimes = new FrameTimes();
        var exitCode = 0;
        ExceptionDispatchInfo? failure = null;
        try
        {
            using var renderer = new Renderer(engine.Log);
            using var caughtClicks = X11ButtonEvents.Open(engine.Log);
            exitCode = Loop(engine, settings, renderer, times, caughtClicks);
        }
        catch (Exception e)
        {
            // Said in the log now; the crash report is written once the window is closed.
            engine.Log.Error($"GameWindow -- the window loop failed: {e}");
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            if (!engine.HasQuit) engine.Quit();
            (audio as IDisposable)?.Dispose();
            engine.Audio = previousAudio;
            Raylib.CloseWindow();
        }
        failure?.Throw();
        // Scripted runs (a frame count) report their frame times; players' runs stay quiet.
        var report = settings.FrameReport ?? (settings.Frames is not null ? Console.Error : null);
        report?.WriteLine(times.ToString());
        if (FirstFrameAfterLaunch is { } first)
            report?.WriteLine(FormattableString.Invariant($"first frame drawn {first.TotalMilliseconds:0} ms after launch"));
        return exitCode;
    }

    // Outputs started before the window opened (by the first scene) carry on through the sound device.
    private static void SwitchAudio(Engine engine, IAudioBackend from, IAudioBackend to)
    {
        var outputs = new List<AudioOutput>();
        engine.FindAll(outputs);
        var playing = outputs.Where(from.IsPlaying).ToList();
        engine.Audio = to;
        foreach (var output in playing) to.Play(output);
    }

    private static int Loop(Engine engine, WindowSettings settings, Renderer renderer, FrameTimes times, X11ButtonEvents? caughtClicks)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var exitCode = 0;
        var pressed = false;
        var submit = SubmitTimes;
        var log = settings.FrameLog;
        log = log is null ? null : WriteFrame(engine, log, FrameParts.CsvHeader);
        Scene? scene = null;
        var sceneStart = 0.0;
        var overlay = new DeveloperOverlay();
        var lastFrameMs = 0.0;
        while (true)
        {
            var start = clock.Elapsed.TotalSeconds;
            var delta = (float)Math.Clamp(start - last, 0.0, MaxFrameTime);
            last = start;
            var pauseBefore = GC.GetTotalPauseDuration();
            var collectionsBefore = GC.CollectionCount(0);
            if (Raylib.WindowShouldClose())
            {
                (settings.Quit ?? engine.Quit)();
                break;
            }

            RaylibInput.Feed(engine.Input, caughtClicks);
            if (!pressed && settings.Press is { } press && press.Frame <= frames + 1 && (settings.PressWhen?.Invoke() ?? true))
            {
                engine.Input.Tap(press.Key);
                pressed = true;
            }
            HandleWindowKeys(engine);
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            engine.Ui.ScreenSize = new Vector2(width, height);
            var simulationStarted = clock.Elapsed.TotalSeconds;
            var replay = settings.Replay;
            var runs = replay?.FramesThisDraw(engine.Input) ?? 1;
            if (replay is { QuitAsked: true })
            {
                (settings.Quit ?? engine.Quit)();
                break;
            }
            // A drawn frame that runs no game frame still ends its presses, or they would be seen again.
            if (runs == 0) engine.Input.EndFrame();
            for (var i = 0; i < runs && !engine.HasQuit; i++)
            {
                engine.Frame(frames == 0 ? 1f / 60f : delta);
                replay?.Player?.AfterFrame(engine);
            }
            var simulation = clock.Elapsed.TotalSeconds - simulationStarted;
            if (engine.HasQuit) break;

            Raylib.BeginDrawing();
            renderer.Draw(engine, width, height);
            replay?.Draw(height, renderer.UiFont);
            overlay.Draw(engine, renderer, lastFrameMs, replay is null ? height : height - ReplayControl.Height);
            var lastFrame = settings.Frames is { } n && frames + 1 >= n;
            // Read the picture before the buffers swap: after it, the back buffer's content is not promised.
            var shot = lastFrame && settings.ScreenshotPath is not null ? CaptureScreen() : (Image?)null;
            var presentStarted = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            var ended = clock.Elapsed.TotalSeconds;
            if (frames == 0) FirstFrameAfterLaunch = SinceLaunch();
            lastFrameMs = (ended - start) * 1000.0;
            times.Add(lastFrameMs);
            submit.Add(renderer.SubmitMilliseconds);
            if (log is not null)
            {
                if (!ReferenceEquals(scene, engine.Scenes.Active))
                {
                    scene = engine.Scenes.Active;
                    sceneStart = start;
                }
                var passes = renderer.Passes;
                var parts = new FrameParts(lastFrameMs, simulation * 1000.0, passes.Grass, passes.Upload, passes.Shapes, passes.Effects, passes.Ui,
                    (ended - presentStarted) * 1000.0, (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds,
                    GC.CollectionCount(0) - collectionsBefore, renderer.BladesDrawn);
                log = WriteFrame(engine, log, parts.ToCsv(frames, scene.Name.Replace(',', ' '), start - sceneStart));
            }
            settings.AfterDraw?.Invoke(renderer, frames);
            frames++;

            if (lastFrame)
            {
                if (shot is { } image && !SaveScreenshot(engine, image, settings.ScreenshotPath!, settings.OpenScreenshot)) exitCode = 1;
                engine.Quit();
                break;
            }
            Pace(clock, start, settings.TargetFps);
        }
        return exitCode;
    }

    private static TimeSpan? SinceLaunch()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return DateTime.UtcNow - process.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // A frame log that cannot be written any more (a full disk) stops; the game goes on.
    private static TextWriter? WriteFrame(Engine engine, TextWriter log, string line)
    {
        try
        {
            log.WriteLine(line);
            return log;
        }
        catch (IOException e)
        {
            engine.Log.Error($"GameWindow -- the frame log stopped: {e.Message}");
            return null;
        }
    }

    // Read from the engine's input, so a scripted press works like a real one.
    private static void HandleWindowKeys(Engine engine)
    {
        if (engine.Input.KeyWentDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (engine.Input.KeyWentDown(engine.Debug.ToggleKey)) engine.Debug.Enabled = !engine.Debug.Enabled;
    }

    // Vertical sync paces the frames where the display has it; where it has none, sleep to the target rate.
    private static void Pace(Stopwatch clock, double frameStart, int targetFps)
    {
        if (targetFps <= 0) return;
        var end = frameStart + 1.0 / targetFps;
        var remaining = end - clock.Elapsed.TotalSeconds;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (clock.Elapsed.TotalSeconds < end) Thread.SpinWait(64);
    }

    private static Image CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>
    /// Writes the captured frame as a PNG at <paramref name="path"/> (a full path; folders are made). The image
    /// is encoded in memory and written by us, so a full disk or any other write error is seen and said.
    /// </summary>
    private static bool SaveScreenshot(Engine engine, Image image, string path, Func<string, FileStream>? open)
    {
        try
        {
            var png = EncodePng(image);
            if (png is null)
            {
                Fail(engine, path, "the frame could not be encoded");
                return false;
            }
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = open?.Invoke(full) ?? new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            file.Write(png);
            FileSync.ToDisk(file, full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(engine, path, e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Fail(Engine engine, string path, string why)
    {
        engine.Log.Error($"GameWindow -- could not write the screenshot {path}: {why}");
        Console.Error.WriteLine($"error: --screenshot '{path}': the screenshot could not be written ({why}).");
    }

    private static unsafe byte[]? EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null || size <= 0) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
