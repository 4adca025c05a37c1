/*
 * Checks when the harvester's engine hum and mowing rustle play, by driving a farm scene frame by
 * frame and reading the audio outputs. Parked builds the usual scene and hands back the farm with
 * its rig; the last test builds a bare farm without a level. A test then changes something, such
 * as starting the race, stopping the clock or switching effects off, lets frames run and reads the
 * loops through Output. Output goes through the static GameManager.Instance, so the farm has to be
 * built before it is called.
 */
using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Audio;

namespace HarvestRace.Game.Tests.Behaviour.Sound;

/// <summary>The player's harvester heard on the real engine loop: the hum follows its speed, the rustle its cutter.</summary>
public sealed class HarvesterSoundsTests
{
    /// <summary>
    /// Single throws when no sound, or more than one, has this name, so a renamed or doubled entry
    /// fails right here.
    /// </summary>
    private static AudioOutput Output(string name) =>
        GameManager.Instance!.audioManager!.fxSounds!.Single(s => s.name == name).audioSource!;

    /// <summary>A player harvester parked with its cutter on a red field, and a fatal wall far ahead.</summary>
    private static (Farm Farm, Rig Rig) Parked()
    {
        var farm = new Farm();
        farm.Ground();
        var rig = farm.Harvester(VehicleColor.Red, VehicleOwner.Player, Vector3.Zero);
        farm.Field(VehicleColor.Red, new Vector3(0, 0, 4), new Vector2(4, 8));
        farm.Wall("Fatal", new Vector3(0, 1, 30), new Vector3(20, 2, 1), layer: 0, tag: Tags.Respawn);
        farm.Level(rig);
        return (farm, rig);
    }

    [Fact]
    public void The_hum_idles_low_while_parked_and_rises_with_the_speed_once_the_race_runs()
    {
        var (farm, rig) = Parked();
        using var _ = farm;
        var sounds = rig.Body.Owner.Get<HarvesterSounds>()!;
        var hum = Output(SoundNames.EngineHum);

        farm.Engine.RunFrames(10);
        Assert.True(hum.IsPlaying);
        Assert.Equal(HarvesterSounds.IdlePitch, hum.Pitch, 3);

        farm.Begin();
        farm.Engine.RunFrames(60);

        Assert.InRange(sounds.HeardSpeed, rig.Controller.vehicleProperty.moveSpeed * 0.9f, rig.Controller.vehicleProperty.moveSpeed * 1.1f);
        // At full move speed the pitch has gained the whole of PitchRise above IdlePitch, give or
        // take a tenth of that rise.
        Assert.InRange(hum.Pitch, HarvesterSounds.IdlePitch + HarvesterSounds.PitchRise * 0.9f, HarvesterSounds.IdlePitch + HarvesterSounds.PitchRise * 1.1f);
        Assert.True(hum.Volume > AudioManagerTemplate.VolumeOf(SoundNames.EngineHum) * 0.9f);
        // One entry after 70 frames: the loop is started once and then adjusted, not started anew
        // as the speed changes.
        Assert.Single(farm.Sounds, s => s == SoundNames.EngineHum);
    }

    [Fact]
    public void The_rustle_plays_while_the_cutter_mows_and_stops_when_it_leaves_the_grass()
    {
        var (farm, rig) = Parked();
        using var _ = farm;
        var rustle = Output(SoundNames.Mowing);

        // The cutter already mows while parked, so the rustle can be checked before Begin.
        // RunUntil gives false when the frame limit passes first.
        Assert.True(farm.Engine.RunUntil(() => rig.Body._isCutting, maxFrames: 10));
        // A spare frame lets the sound follow a flag that may have turned late in the frame
        // before.
        farm.Engine.RunFrames(1);
        Assert.True(rustle.IsPlaying);

        farm.Begin();
        Assert.True(farm.Engine.RunUntil(() => !rig.Body._isCutting, maxFrames: 120), "the cutter never left the field");
        farm.Engine.RunFrames(1);

        Assert.False(rustle.IsPlaying);
        Assert.True(Output(SoundNames.EngineHum).IsPlaying);
    }

    [Fact]
    public void A_crash_silences_the_engine()
    {
        var (farm, rig) = Parked();
        using var _ = farm;
        farm.Begin();

        Assert.True(farm.Engine.RunUntil(() => !rig.Controller.IsAlive, maxFrames: 600), "the harvester never reached the wall");
        farm.Engine.RunFrames(1);

        Assert.False(Output(SoundNames.EngineHum).IsPlaying);
        Assert.False(Output(SoundNames.Mowing).IsPlaying);
    }

    [Fact]
    public void Switching_effects_off_stops_the_loops_and_switching_them_on_brings_them_back()
    {
        var (farm, _) = Parked();
        using var __ = farm;
        var audio = GameManager.Instance!.audioManager!;
        farm.Engine.RunFrames(5);
        Assert.True(Output(SoundNames.EngineHum).IsPlaying);

        audio.EnableSFX = false;
        farm.Engine.RunFrames(1);
        Assert.False(Output(SoundNames.EngineHum).IsPlaying);
        Assert.False(Output(SoundNames.Mowing).IsPlaying);

        audio.EnableSFX = true;
        farm.Engine.RunFrames(1);
        Assert.True(Output(SoundNames.EngineHum).IsPlaying);
    }

    [Fact]
    public void A_paused_race_is_silent_and_switching_the_level_off_stops_everything()
    {
        var (farm, rig) = Parked();
        using var _ = farm;
        farm.Begin();
        farm.Engine.RunFrames(5);

        // Frames still run at time scale 0, only game time stands still, so the hum has to notice
        // the pause by itself.
        farm.Engine.Clock.TimeScale = 0f;
        farm.Engine.RunFrames(1);
        Assert.False(Output(SoundNames.EngineHum).IsPlaying);

        farm.Engine.Clock.TimeScale = 1f;
        farm.Engine.RunFrames(1);
        Assert.True(Output(SoundNames.EngineHum).IsPlaying);

        // No frame runs between this and the checks, so switching the object off has to stop the
        // loops directly.
        rig.Root.SwitchOff();
        Assert.False(Output(SoundNames.EngineHum).IsPlaying);
        Assert.False(Output(SoundNames.Mowing).IsPlaying);
    }

    [Fact]
    public void A_player_harvester_that_is_only_scenery_neither_hums_nor_wears_the_arrow()
    {
        // The menu's backdrop is built from the player's template, with no level running.
        using var farm = new Farm();
        farm.Ground();
        var rig = farm.Harvester(VehicleColor.Blue, VehicleOwner.Player, Vector3.Zero);

        farm.Engine.RunFrames(5);

        Assert.False(Output(SoundNames.EngineHum).IsPlaying);
        // Stronger than the check above: the hum was not even started and stopped again within the
        // five frames.
        Assert.DoesNotContain(SoundNames.EngineHum, farm.Sounds);
        Assert.False(rig.Body.Owner.Get<PlayerMarker>()!.Arrow!.IsLive);
    }
}
