namespace HarvestRace.Game.Replays;

/// <summary>What the replays say to the player and in the log, in one place.</summary>
public static class ReplayTexts
{
    /// <summary>{0} the frame whose hash differs, {1} the last frame that matched, {2} the recorded hash, {3} this run's.</summary>
    public const string Differs =
        "the race differs from the recording at frame {0} (it still matched at frame {1}; the first difference lies between them): recorded state {2:x16}, played {3:x16}";

    /// <summary>{0} the recording's build, {1} this one.</summary>
    public const string OtherVersion = "this replay was recorded by {0}; this is {1}: it may not play back the same (the state hashes will tell)";

    /// <summary>{0} the speed (1, 2 or 4).</summary>
    public const string Playing = "Replay \u00d7{0}";
    public const string Hurrying = "Replay: on to the race...";
    public const string Paused = "Replay paused";
    public const string Finished = "Replay finished";
    public const string Keys = "P pause   1 2 4 speed   Esc quit";
    /// <summary>The key of the settings switch of the ghost, in the language tables (the rest here is the replay window's and the log's, in English).</summary>
    public const string GhostSwitchKey = "Settings.Ghost";

    public const string Mismatched = "Replay stopped: the race differs from the recording";
}
