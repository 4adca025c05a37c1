using HarvestRace.Game.Level;
namespace HarvestRace.Game.Tests.Behaviour;

public sealed class LevelContentRulesTests
{
    private const string NeedsCow = "a tub of the player's colour needs a cow: the win ends with the cow's feeding";
    private const string NoTub = "no tub of the player's colour Red";

    private static TubContent Tub(VehicleColor c, bool cow) => new(c, cow);

    public static TheoryData<TubContent[], string[]> Cases => new()
    {
        { [Tub(VehicleColor.Red, true), Tub(VehicleColor.Blue, false)], [] },
        { [Tub(VehicleColor.Blue, true)], [$"tubs: {NoTub}"] },
        { [], [$"tubs: {NoTub}"] },
        { [Tub(VehicleColor.Red, false), Tub(VehicleColor.Blue, true)], [$"tubs[0].cow: {NeedsCow}"] },
        // The player may fill any tub of their colour, so each one needs its cow, not only the one the level
        // engine feeds after a win (the last).
        { [Tub(VehicleColor.Red, false), Tub(VehicleColor.Red, true)], [$"tubs[0].cow: {NeedsCow}"] },
        { [Tub(VehicleColor.Red, true), Tub(VehicleColor.Red, false)], [$"tubs[1].cow: {NeedsCow}"] },
        { [Tub(VehicleColor.Red, false), Tub(VehicleColor.Blue, true), Tub(VehicleColor.Red, false)], [$"tubs[0].cow: {NeedsCow}", $"tubs[2].cow: {NeedsCow}"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_needs_a_player_tub_and_each_one_a_cow(TubContent[] tubs, string[] expected) =>
        Assert.Equal(expected, LevelContentRules.CheckPlayerTubs(VehicleColor.Red, tubs).Select(p => $"{p.Field}: {p.Reason}"));
}
