using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Mathematics;
using static HarvestRace.Game.Tests.Support.ColorScience;

namespace HarvestRace.Game.Tests.Behaviour.Color;

/// <summary>
/// Every colour the race asks a player to tell apart, by numbers: the CIEDE2000 colour difference (ΔE00) of each
/// pair. About 2 is the smallest difference anyone notices; at 10 and more two colours are different colours at
/// a glance. The standard set keeps every pair at least <see cref="StandardMinimum"/> apart for normal vision;
/// the colour-blind-safe set keeps every pair at least <see cref="SafeMinimum"/> apart for normal vision and for
/// each of protanopia, deuteranopia and tritanopia (simulated at full severity), where the standard set does not
/// try — the marks carry the colours there.
/// </summary>
public sealed class ColorContrastTests
{
    private const double StandardMinimum = 20;
    private const double SafeMinimum = 12;

    private static readonly VehicleColor[] Colors = [VehicleColor.Blue, VehicleColor.Green, VehicleColor.Red, VehicleColor.Yellow];

    /// <summary>The pairs: each field against the lawn, each harvester against every field, each field against every other.</summary>
    private static IEnumerable<(string Pair, Color4 A, Color4 B)> Pairs(bool safe)
    {
        foreach (var f in Colors) yield return ($"{f} field / lawn", Palette.FieldOf(f, safe), Palette.Lawn);
        foreach (var h in Colors)
            foreach (var f in Colors)
                yield return ($"{h} harvester / {f} field", Palette.Of(h, safe), Palette.FieldOf(f, safe));
        for (var i = 0; i < Colors.Length; i++)
            for (var j = i + 1; j < Colors.Length; j++)
                yield return ($"{Colors[i]} field / {Colors[j]} field", Palette.FieldOf(Colors[i], safe), Palette.FieldOf(Colors[j], safe));
    }

    public static TheoryData<bool, Vision, double> Sets => new()
    {
        { false, Vision.Normal, StandardMinimum },
        { true, Vision.Normal, SafeMinimum },
        { true, Vision.Protanopia, SafeMinimum },
        { true, Vision.Deuteranopia, SafeMinimum },
        { true, Vision.Tritanopia, SafeMinimum },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_pair_the_race_asks_to_tell_apart_is_far_enough_apart(bool colorBlindSafe, Vision vision, double minimum)
    {
        var table = Pairs(colorBlindSafe).Select(p => (p.Pair, DeltaE: DeltaE(p.A, p.B, vision))).ToList();

        Assert.Equal(4 + 16 + 6, table.Count);
        var close = table.Where(p => p.DeltaE < minimum).Select(p => $"{p.Pair}: {p.DeltaE:0.0}").ToList();
        Assert.True(close.Count == 0, $"pairs under ΔE00 {minimum} for {vision}: " + string.Join("; ", close));
    }

    [Fact]
    public void The_two_sets_differ_and_the_setting_picks_one()
    {
        using var game = new TestGame();
        Assert.False(Palette.ColorBlindSafe);
        Assert.Equal(Palette.Of(VehicleColor.Red, false), Palette.Of(VehicleColor.Red));

        Palette.ColorBlindSafe = true;
        game.Engine.Preferences.Reload();

        Assert.True(Palette.ColorBlindSafe);
        Assert.Equal(Palette.FieldOf(VehicleColor.Red, true), Palette.FieldOf(VehicleColor.Red));
        Assert.All(Colors, c => Assert.NotEqual(Palette.FieldOf(c, false), Palette.FieldOf(c, true)));
    }

    [Fact]
    public void Every_colour_has_a_name_and_a_mark_of_its_own()
    {
        Assert.Equal(["BLUE", "GREEN", "RED", "YELLOW"], Colors.Select(Palette.NameOf));
        Assert.Equal(4, Colors.Select(Palette.MarkOf).Distinct().Count());
    }

    /// <summary>Published test pairs of Sharma, Wu and Dalal (2005): the measure itself is right.</summary>
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void The_colour_difference_matches_the_published_test_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, DeltaE00((l1, a1, b1), (l2, a2, b2)), 4);
    }

    [Fact]
    public void The_simulated_colour_blind_eye_sees_a_grey_as_that_grey_and_confuses_red_with_green()
    {
        foreach (var vision in new[] { Vision.Protanopia, Vision.Deuteranopia, Vision.Tritanopia })
            Assert.True(DeltaE(Color4.FromBytes(128, 128, 128), Color4.FromBytes(128, 128, 128), vision) < 0.5);
        var red = Color4.FromBytes(220, 60, 40);
        var green = Color4.FromBytes(110, 140, 40);
        Assert.True(DeltaE(red, green) > 25);
        Assert.True(DeltaE(red, green, Vision.Deuteranopia) < DeltaE(red, green) / 2);
    }
}
