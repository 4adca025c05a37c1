/*
 * Checks which requests to the audio manager start a sound, which are ignored and which log a
 * warning, and how the music and effects switches are stored. Tests use either the manager held by
 * the game manager or one put together by BuildManager with entries of their own. Results are read
 * from Played, which lists the names of started clips in order, from the logged warnings, and from
 * the outputs themselves. Time passes only where a test runs the engine.
 */
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Audio;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

public sealed class AudioManagerTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private AudioManager Audio => GameManager.Instance!.audioManager!;

    private List<string> Played => _game.Audio.Played;

    /// <summary>
    /// Finds an output by the name of its object among the manager's direct children. Single throws
    /// when the name is missing or occurs twice, so this suits the template's layout and not
    /// managers whose outputs sit elsewhere.
    /// </summary>
    private AudioOutput Output(string name) =>
        Audio.Owner.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name).Get<AudioOutput>()!;

    [Fact]
    public void The_template_holds_every_name_in_its_catalogue_each_with_a_configured_output_of_its_own()
    {
        Assert.Equal(["Bg", "Win", "Lose"], Audio.musics!.Select(s => s.name));
        Assert.Equal(["Tap", "Crash", "Stackload", "StackUnload", "Cow", "EngineHum", "Mowing", "TubCount", "WinSting", "LoseSting"], Audio.fxSounds!.Select(s => s.name));
        var all = Audio.musics!.Concat(Audio.fxSounds!).ToList();
        // No two entries may share an output, or starting one sound would take over the output of
        // another.
        Assert.Equal(all.Count, all.Select(s => s.audioSource).Distinct().Count());
        foreach (var s in all)
        {
            var output = s.audioSource!;
            Assert.Same(s.audioClip, output.Clip);
            Assert.Equal((s.volume, s.loop), (output.Volume, output.Loop));
            Assert.InRange(s.volume, 0.1f, 1f);
            Assert.InRange(s.audioClip!.Length, 0.05f, 60f);
        }
        Assert.Equal(["Bg", "EngineHum", "Mowing"], all.Where(s => s.loop).Select(s => s.name));
    }

    [Fact]
    public void The_template_takes_its_clips_from_the_given_source()
    {
        // The templates are swapped before Audio is first read; the test depends on the manager
        // not having been spawned from the old template by then.
        _game.Engine.Templates.Clear();
        AudioManagerTemplate.Register(_game.Engine.Templates, name => AudioClip.Silent("real " + name, 2f));

        Audio.PlaySound("Cow");

        Assert.Equal(["real Cow"], Played);
    }

    /// <summary>
    /// A null row leaves the preference unset, which has to count as on. Of the stored values only
    /// 1 means on: 0 and also 2 give off.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 0, false, false)]
    public void The_switches_come_from_the_stored_preferences(int? music, int? sound, bool musicOn, bool soundOn)
    {
        if (music is { } m) _game.Engine.Preferences.SetInt("GameMusic", m);
        if (sound is { } s) _game.Engine.Preferences.SetInt("GameSound", s);

        Assert.Equal((musicOn, soundOn), (Audio.EnableMusic, Audio.EnableSFX));
    }

    [Fact]
    public void Writing_a_switch_stores_it_and_starts_or_stops_nothing()
    {
        Audio.PlayMusic("Bg");
        Audio.EnableMusic = false;
        Audio.EnableSFX = false;

        Assert.True(Output("Bg").IsPlaying);
        // Reloading first means the stored values are read. The default of 9 is neither on nor
        // off, so a key that was never written would show up as 9.
        _game.Engine.Preferences.Reload();
        Assert.Equal((0, 0), (_game.Engine.Preferences.GetInt("GameMusic", 9), _game.Engine.Preferences.GetInt("GameSound", 9)));
        Audio.EnableMusic = true;
        Assert.Equal(["Bg"], Played);
    }

    /// <summary>
    /// Names must match exactly, including case and trailing spaces, and effects are looked up only
    /// among the effects. The rejected name is repeated unchanged in the warning.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("Tap ")]
    [InlineData("Bg")] // music is not an effect
    public void An_effect_name_that_no_entry_carries_logs_one_warning(string name)
    {
        Audio.PlaySound(name);

        Assert.Equal(["AudioManager -- Sound not found:" + name], _game.Warnings);
        Assert.Empty(Played);
    }

    [Fact]
    public void Empty_names_and_requests_while_switched_off_are_ignored_silently()
    {
        Audio.PlaySound(null);
        Audio.PlaySound("");
        Audio.PlayMusic(null);
        Audio.PlayMusic("");
        Audio.EnableSFX = false;
        Audio.EnableMusic = false;
        Audio.PlaySound("Tap");
        // Asking for an unknown name while switched off must not warn either, so the switch has to
        // be tested before the name is looked up.
        Audio.PlaySound("no such sound");
        Audio.PlayMusic("Bg");
        Audio.PlayMusic("no such music");

        Assert.Empty(Played);
        Assert.Empty(_game.Warnings);
    }

    /// <summary>
    /// The switch is looked at when a sound is requested, not while it plays: Cow runs on, and only
    /// the later Tap is refused.
    /// </summary>
    [Fact]
    public void Turning_effects_off_lets_a_playing_effect_finish_and_ignores_the_next()
    {
        Audio.PlaySound("Cow");
        Audio.EnableSFX = false;
        Audio.PlaySound("Tap");

        Assert.True(Output("Cow").IsPlaying);
        Assert.Equal(["Cow"], Played);
    }

    [Fact]
    public void An_effect_asked_for_again_restarts_rather_than_overlapping()
    {
        Audio.PlaySound("Crash");
        _game.Engine.RunSeconds(0.5f);
        Audio.PlaySound("Crash");
        _game.Engine.RunSeconds(0.5f);

        Assert.Equal(["Crash", "Crash"], Played);
        Assert.True(Output("Crash").IsPlaying); // restarted half a second ago, the clip is longer than that
    }

    [Fact]
    public void Music_replaces_music_and_an_unknown_track_leaves_the_current_one_playing()
    {
        Audio.PlayMusic("Bg");
        // The track has to be found before the current one is stopped; the other order would leave
        // silence after an unknown name.
        Audio.PlayMusic("Jingle");
        Assert.Equal(["AudioManager -- Music not found:Jingle"], _game.Warnings);
        Assert.True(Output("Bg").IsPlaying);

        Audio.PlayMusic("Win");
        Assert.False(Output("Bg").IsPlaying);
        Assert.True(Output("Win").IsPlaying);

        Audio.StopMusic();
        Assert.False(Output("Win").IsPlaying);
        // Nothing is playing any more, so this second stop must pass without an error.
        Audio.StopMusic();
        Assert.Equal(["Bg", "Win"], Played);
    }

    [Fact]
    public void Music_asked_for_while_off_is_not_remembered_for_when_it_comes_back_on()
    {
        Audio.EnableMusic = false;
        Audio.PlayMusic("Bg");
        Audio.EnableMusic = true;
        Audio.StopMusic(); // no current music: nothing to stop

        Assert.Empty(Played);
        Assert.False(Output("Bg").IsPlaying);
    }

    /// <summary>
    /// Win and Lose are entries in the music list, so the music switch governs them. Effects stay
    /// at their default of on, which Tap confirms.
    /// </summary>
    [Fact]
    public void Win_and_Lose_stay_silent_with_music_off_even_when_effects_are_on()
    {
        Audio.EnableMusic = false;
        Audio.PlayMusic("Win");
        Audio.PlayMusic("Lose");
        Audio.PlaySound("Tap");

        Assert.Equal(["Tap"], Played);
    }

    [Fact]
    public void The_first_of_two_entries_with_one_name_always_plays()
    {
        // The two entries differ in clip name, so Played tells which was chosen. Playing twice
        // would reveal a manager that alternates between them.
        var manager = BuildManager(new AudioManager.Sound { name = "Tap", audioClip = Clip("first"), audioSource = NewOutput() },
            new AudioManager.Sound { name = "Tap", audioClip = Clip("second"), audioSource = NewOutput() });

        manager.PlaySound("Tap");
        manager.PlaySound("Tap");

        Assert.Equal(["first", "first"], Played);
    }

    /// <summary>
    /// The entry has no output, so the first request looks for one among the manager's children and
    /// stores it in the entry. The child's own clip and volume of 0.9 stay in force; the entry's
    /// clip and its 0.2 are not copied over.
    /// </summary>
    [Fact]
    public void An_effect_without_an_output_takes_the_child_named_like_it_and_keeps_the_childs_settings()
    {
        var manager = BuildManager(new AudioManager.Sound { name = "Moo", audioClip = Clip("entry clip"), volume = 0.2f });
        var child = new SceneObject(_game.Engine, "Moo", manager.Owner).AddComponent<AudioOutput>(o =>
        {
            o.Clip = Clip("child clip");
            o.Volume = 0.9f;
        });

        manager.PlaySound("Moo");

        Assert.Same(child, manager.fxSounds![0].audioSource);
        Assert.Equal(["child clip"], Played);
        Assert.Equal(0.9f, child.Volume);
    }

    [Fact]
    public void An_effect_with_no_output_at_all_logs_a_warning_and_plays_nothing()
    {
        var manager = BuildManager(new AudioManager.Sound { name = "Moo", audioClip = Clip("moo") });
        // An output with the right name sits under another object. It must not be picked up,
        // because the search covers only what belongs to the manager.
        new SceneObject(_game.Engine, "Moo", new SceneObject(_game.Engine, "Elsewhere")).AddComponent<AudioOutput>();

        manager.PlaySound("Moo");

        Assert.Equal(["AudioManager -- No audio output for:Moo"], _game.Warnings);
        Assert.Empty(Played);
    }

    /// <summary>
    /// The first two entries have neither clip nor output, and both calls must return without
    /// throwing. Handing SetAudioSource an output, by contrast, copies clip, volume and loop onto
    /// it but does not start it.
    /// </summary>
    [Fact]
    public void Stopping_an_entry_without_an_output_or_not_playing_does_nothing()
    {
        new AudioManager.Sound { name = "x" }.Stop();
        new AudioManager.Sound { name = "x" }.SetAudioSource();
        var entry = new AudioManager.Sound { name = "x", audioClip = Clip("x"), loop = true, volume = 0.3f };
        var output = new SceneObject(_game.Engine, "Out").AddComponent<AudioOutput>();

        entry.SetAudioSource(output);
        entry.Stop();

        Assert.Equal((0.3f, true), (output.Volume, output.Loop));
        Assert.Same(entry.audioClip, output.Clip);
        Assert.False(output.IsPlaying);
    }

    [Fact]
    public void A_second_audio_manager_is_destroyed_at_its_creation_and_the_first_stays_in_charge()
    {
        // Reading Audio here makes sure the first manager exists before the second is spawned;
        // otherwise the spawned one could be the first.
        var first = Audio;
        var second = _game.Engine.Spawn(_game.Engine.Templates.Find("AudioManager")!);
        _game.Engine.RunFrames(1);

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        first.PlaySound("Tap");
        Assert.Equal(["Tap"], Played);
    }

    [Fact]
    public void The_audio_manager_survives_a_scene_load()
    {
        // The reference is kept from before the load, so the checks concern the same object and
        // not a manager created afresh afterwards.
        var audio = Audio;
        _game.Engine.Scenes.Register("GameScene", () => { });
        _game.Engine.Scenes.Load("GameScene");
        _game.Engine.RunFrames(1);

        Assert.False(audio.IsDestroyed);
        audio.PlayMusic("Bg");
        Assert.Equal(["Bg"], Played);
    }

    private AudioOutput NewOutput() => new SceneObject(_game.Engine, "Output").AddComponent<AudioOutput>();

    private static AudioClip Clip(string name) => AudioClip.Silent(name, 1f, 100);

    /// <summary>
    /// Builds a manager with the given effects and no music list, so a null list has to be
    /// tolerated. Outputs passed in by a caller are created before the new run starts, and must
    /// remain usable after it. Tests that use this should keep the returned manager and not go
    /// through Audio.
    /// </summary>
    private AudioManager BuildManager(params AudioManager.Sound[] effects)
    {
        GameShell.StartRun(_game.Engine); // let this one be the audio manager in charge
        return new SceneObject(_game.Engine, "Sounds").AddComponent<AudioManager>(m =>
        {
            m.fxSounds = effects;
            m.musics = null;
        });
    }
}
