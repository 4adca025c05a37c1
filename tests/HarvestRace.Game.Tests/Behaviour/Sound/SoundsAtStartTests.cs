using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Audio;

namespace HarvestRace.Game.Tests.Behaviour.Sound;

/// <summary>The sounds are made while the game starts; nothing before the first play waits for them.</summary>
public sealed class SoundsAtStartTests
{
    [Fact]
    public void The_menu_opens_and_runs_without_waiting_for_a_sound_and_its_first_tap_gets_one()
    {
        using var gate = new ManualResetEventSlim();
        var clips = new List<AudioClip>();
        AudioClip Pending(string name)
        {
            // Made only once the gate opens: a read before that would hold the test until the time-out and show below.
            var clip = new AudioClip(name, Task.Run(() =>
            {
                gate.Wait(TimeSpan.FromSeconds(30));
                return new float[2205];
            }), 22050);
            clips.Add(clip);
            return clip;
        }

        using var game = new TestGame(installShell: false);
        GameShell.Install(game.Engine, Pending);
        GameScenes.Register(game.Engine, LevelLoader.LoadShipped().Levels);
        game.Engine.Scenes.Load(GameBoot.MenuScene);
        game.Engine.RunFrames(5);
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.False(c.IsReady, $"{c.Name} was waited for"));

        gate.Set();
        GameManager.Instance!.audioManager!.PlaySound(SoundNames.Tap);
        game.Engine.RunFrames(1);
        Assert.True(clips.Single(c => c.Name == SoundNames.Tap).IsReady);
    }
}
