using HarvestRace.World.Scenes;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>Runs the engine without a window: fixed 1/60 s frames, back to back, until a limit is met or the game quits.</summary>
internal static class HeadlessRunner
{
    /// <summary>Runs until <paramref name="frames"/> frames have passed, <paramref name="done"/> holds, or the game quits; returns the frames run.</summary>
    public static long Run(Engine engine, int? frames, Func<bool> done)
    {
        long count = 0;
        while (!engine.HasQuit && !done())
        {
            if (frames is { } limit && count >= limit) break;
            engine.Frame(Engine.HeadlessFrameTime);
            count++;
        }
        if (!engine.HasQuit) engine.Quit();
        return count;
    }
}
