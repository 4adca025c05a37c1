using System.Globalization;
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Replays;

namespace HarvestRace.Desktop.CommandLine;

/// <summary>What --replay says: a file it refuses, a replay of another version, and how the playback came out.</summary>
internal static class ReplayCheck
{
    /// <summary>The replay in <paramref name="path"/>, or null with the reason said.</summary>
    public static Replay? Load(string path, TextWriter error)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"error: --replay: {e.Message}; it cannot be played.");
            return null;
        }
        if (replay.BuildVersion != GameVersion.Build)
            error.WriteLine("warning: --replay: " + string.Format(CultureInfo.InvariantCulture, ReplayTexts.OtherVersion, replay.BuildVersion, GameVersion.Build) + ".");
        return replay;
    }

    /// <summary>Says how the playback ended; false when the race came out differently from the recording.</summary>
    public static bool Said(ReplayPlayer player, string path, double gameSeconds, TimeSpan wall, TextWriter error)
    {
        if (player.Mismatch is { } why)
        {
            error.WriteLine($"error: --replay '{path}': {why}.");
            return false;
        }
        var c = CultureInfo.InvariantCulture;
        var line = string.Format(c, "replay: {0} of {1} frames played, {2} state hashes matched; {3:0.0} s of game time",
            player.FramesPlayed, player.Replay.FrameCount, player.ChecksPassed, gameSeconds);
        if (wall > TimeSpan.Zero) line += string.Format(c, " in {0:0.00} s ({1:0.0}x real time)", wall.TotalSeconds, gameSeconds / wall.TotalSeconds);
        error.WriteLine(line + ".");
        return true;
    }
}
