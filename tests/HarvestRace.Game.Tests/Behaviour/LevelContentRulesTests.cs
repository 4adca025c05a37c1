namespace HarvestRace.Game.Tests.Behaviour;

public sealed class LevelContentRulesTests
{
    private static TubContent Tub(VehicleColor c, bool cow) => new(c, cow);

    public static TheoryData<TubContent[], string?> Cases => new()
    {
        { [Tub(VehicleColor.Red, true), Tub(VehicleColor.Blue, false)], null },
        { [Tub(VehicleColor.Blue, true)], "Level 'farm 3': no tub of the player's colour Red" },
        { [], "Level 'farm 3': no tub of the player's colour Red" },
        { [Tub(VehicleColor.Red, false), Tub(VehicleColor.Blue, true)], "Level 'farm 3': the player's tub (Red) has no cow" },
        // The cow feeding uses the last tub of the player's colour: that one needs the cow.
        { [Tub(VehicleColor.Red, false), Tub(VehicleColor.Red, true)], null },
        { [Tub(VehicleColor.Red, true), Tub(VehicleColor.Red, false)], "Level 'farm 3': the player's tub (Red) has no cow" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_needs_a_player_tub_with_a_cow(TubContent[] tubs, string? expected) =>
        Assert.Equal(expected, LevelContentRules.CheckPlayerTub("farm 3", VehicleColor.Red, tubs));
}
