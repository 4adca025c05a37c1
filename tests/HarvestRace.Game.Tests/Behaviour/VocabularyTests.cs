/*
 * Compares shared names and colours across the places that list them, so adding a sound or a
 * vehicle colour in one place only makes a test fail.
 */
using System.Reflection;
using HarvestRace.Game.Sound;
using HarvestRace.Game.Sound.Synthesis;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>The names and colours the rules, templates and renderer share come from one place and agree.</summary>
public sealed class VocabularyTests
{
    [Fact]
    public void Every_sound_the_rules_name_is_in_the_catalogue_and_the_synthesiser_and_nothing_else_is()
    {
        // IsLiteral keeps the constants and leaves out the Music and Effects lists. Sorting makes
        // declaration order irrelevant.
        var named = typeof(SoundNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).Order().ToArray();

        Assert.Equal(named, SoundNames.Music.Concat(SoundNames.Effects).Order());
        Assert.Equal(SoundNames.Music, AudioManagerTemplate.MusicNames);
        Assert.Equal(SoundNames.Effects, AudioManagerTemplate.EffectNames);
        Assert.Equal(named, SoundSynth.Names.Order());
    }

    [Fact]
    public void Every_vehicle_colour_has_one_palette_entry_of_its_own()
    {
        var colors = Enum.GetValues<VehicleColor>();
        // Two colours sharing an entry would lower the distinct count.
        Assert.Equal(colors.Length, colors.Select(Palette.Of).Distinct().Count());
        Assert.All(colors, c => Assert.Equal(1f, Palette.Of(c).A));
    }
}
