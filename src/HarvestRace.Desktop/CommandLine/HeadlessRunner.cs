using HarvestRace.World.Scenes;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>Runs the engine without a window: fixed 1/60 s frames, back to back, until a limit is met or the game quits.</summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// Runs until <paramref name="frames"/> frames have passed, <paramref name="done"/> holds, or the game quits;
    /// returns the frames run. <paramref name="afterFrame"/> sees each frame's number, counted from 1;
    /// <paramref name="beforeQuit"/> runs once the last frame is over, before the quit.
    /// </summary>
    public static long Run(Engine engine, int? frames, Func<bool> done, Action<long>? afterFrame = null, Action? beforeQuit = null)
    {
        long count = 0;
        while (!engine.HasQuit && !done())
        {
            if (frames is { } limit && count >= limit) break;
            engine.Frame(Engine.HeadlessFrameTime);
            count++;
            afterFrame?.Invoke(count);
        }
        if (!engine.HasQuit)
        {
            beforeQuit?.Invoke();
            engine.Quit();
        }
        return count;
    }
}
