using HarvestRace.Game.Level;
using HarvestRace.Game.Replays;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// A seeded headless run repeats exactly. "Pacing" here: headless frames are always 1/60 s of simulated time, run
/// back to back as fast as the machine allows; how fast they come (or how the run is cut into calls, or where
/// --frames stops it) must not change a thing, because nothing in the simulation reads the wall clock and the
/// callbacks other threads post are taken on the main thread at the frame the game decides.
/// </summary>
public sealed class DeterminismTests
{
    private const int Results = 3;
    private const int MaxFrames = 60 * 400;

    [Theory]
    [InlineData(1)]
    [InlineData(20261223)]
    public void The_same_seed_gives_the_same_race_state_and_report(int seed)
    {
        var first = Play(seed);
        var second = Play(seed);

        Assert.Equal(Results, first.Results.Count);
        Assert.Equal(first.Results, second.Results);
        Assert.Equal(first.Hashes, second.Hashes);
        Assert.Equal(first.Final, second.Final);
    }

    [Fact]
    public void The_hash_sees_the_race()
    {
        // Another seed draws other field colours, pile targets and respawn places: the state must differ.
        var one = Play(1, frames: 60 * 40);
        var other = Play(2, frames: 60 * 40);

        Assert.NotEqual(one.Final, other.Final);
    }

    [Fact]
    public void Wall_clock_pacing_and_uneven_frame_batches_change_nothing()
    {
        var steady = Play(5);
        var random = new Random(3);
        var uneven = Play(5, batch: () =>
        {
            // Now and then the machine is slow: other threads (the analytics writer) get well ahead of the frames.
            if (random.Next(8) == 0) Thread.Sleep(2);
            return random.Next(1, 400);
        });

        Assert.Equal(steady.Results, uneven.Results);
        Assert.Equal(steady.Hashes, uneven.Hashes);
        Assert.Equal(steady.Final, uneven.Final);
    }

    [Fact]
    public void A_run_stopped_early_is_the_beginning_of_a_longer_one()
    {
        var whole = Play(9);
        // Cut inside the second race, as --frames N would.
        var cut = (int)(whole.ResultFrames[0] + whole.ResultFrames[1]) / 2;
        var part = Play(9, frames: cut);

        Assert.Equal(whole.Results.Take(1), part.Results);
        Assert.Equal(whole.Hashes.Take(part.Hashes.Count), part.Hashes);
        Assert.Equal(cut, part.Frames);
    }

    private sealed record Run(List<LevelResult> Results, List<long> ResultFrames, List<ulong> Hashes, ulong Final, long Frames);

    /// <summary>
    /// Plays the seeded game headless with the bot until <see cref="Results"/> level results (or
    /// <paramref name="frames"/> frames), hashing the state every 600 frames and, with a few random draws, at the end.
    /// </summary>
    private static Run Play(int seed, int frames = MaxFrames, Func<int>? batch = null)
    {
        using var race = new RaceRun(autoplay: true, seed: seed);
        var engine = race.Engine;
        var results = new List<LevelResult>();
        var resultFrames = new List<long>();
        race.Session.Results.ResultShown += r =>
        {
            results.Add(r);
            resultFrames.Add(engine.Clock.FrameCount);
        };
        var hashes = new List<ulong>();
        long run = 0;
        while (run < frames && results.Count < Results)
        {
            var n = (int)Math.Min(batch?.Invoke() ?? 600, frames - run);
            for (var i = 0; i < n && results.Count < Results; i++)
            {
                engine.Frame(Engine.HeadlessFrameTime);
                run++;
                if (run % 600 == 0) hashes.Add(RaceStateHash.Of(engine));
            }
        }
        Assert.DoesNotContain(race.LogLines, l => l.Level == LogLevel.Error);
        return new Run(results, resultFrames, hashes, RaceStateHash.Of(engine, drawRandom: true), run);
    }
}
