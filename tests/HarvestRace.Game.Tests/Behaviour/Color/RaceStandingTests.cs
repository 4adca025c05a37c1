/*
 * Checks the standing strip on a one-level scene with test content. Running starts the level and
 * returns the scene with its strip, and each test reads the cards in Shown, where the player's
 * comes first and the rival's second. The second test changes tubs and trolleys directly, then
 * runs one frame before it reads the cards again.
 */
using HarvestRace.Game.Hud;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour.Color;

/// <summary>The standing strip of a running level: opaque cards named and marked by colour, with tub piles and trolley bales.</summary>
public sealed class RaceStandingTests
{
    /// <summary>
    /// The caller owns the returned scene and has to dispose it, hence the discard-named using in
    /// both tests. One frame runs before the return, so the cards are read after an update.
    /// </summary>
    private static (LevelFlowScene Scene, RaceStandingUI Standing) Running()
    {
        var scene = new LevelFlowScene(levelCount: 1, savedLevel: 1, withContent: true);
        scene.PlayCurrentLevel();
        var standing = scene.Hud.Owner.FindInChildren<RaceStandingUI>()!;
        scene.Engine.RunFrames(1);
        return (scene, standing);
    }

    [Fact]
    public void Each_card_is_opaque_and_says_its_colour_in_words_and_by_its_mark()
    {
        var (scene, standing) = Running();
        using var _ = scene;

        var cards = standing.Shown;
        Assert.Equal(["YOU RED", "BLUE"], cards.Select(c => c.Name.Text));
        Assert.Equal([MarkShape.Square, MarkShape.Circle], cards.Select(c => c.Mark.Shape));
        Assert.All(cards, c =>
        {
            Assert.Equal(1f, c.Card.Color.A);
            Assert.Equal(1f, c.Carried.BackColor.A);
            Assert.Equal(1f, c.Piles.FillColor.A);
            Assert.True(c.Name.IsVisible && c.Mark.IsVisible);
        });
        // Only the player's card is framed, so finding yourself needs no colour.
        Assert.Equal([true, false], cards.Select(c => c.Card.OutlineWidth > 0));
    }

    [Fact]
    public void Bales_on_a_trolley_show_after_the_piles_until_they_land_in_the_tub()
    {
        var (scene, standing) = Running();
        using var _ = scene;
        var content = scene.Content[0];
        var (player, rival) = (standing.Shown[0], standing.Shown[1]);

        // The amounts differ between the cards, one pile and two bales against no pile and one
        // bale, so a mix-up of player and rival would show in the counts.
        content.Tubs[0].AddPileInTub();
        content.Player.trolley.PlaceGrassBale(VehicleColor.Red);
        content.Player.trolley.PlaceGrassBale(VehicleColor.Red);
        content.AIs[0].trolley.PlaceGrassBale(VehicleColor.Blue);
        scene.Engine.RunFrames(1);

        Assert.Equal(("1/3", "2"), (player.Count.Text, player.TrolleyCount.Text));
        // The bars count in thirds of the goal. The carried bar includes the piles: 1/3 + 2/3 = 1
        // for the player, 0 + 1/3 for the rival.
        Assert.Equal(1f / 3f, player.Piles.Value, 5);
        Assert.Equal(1f, player.Carried.Value, 5);
        Assert.Equal(("0/3", "1", true), (rival.Count.Text, rival.TrolleyCount.Text, rival.Carry.Owner.IsLive));
        Assert.Equal(1f / 3f, rival.Carried.Value, 5);

        content.Player.trolley.Crashed();
        scene.Engine.RunFrames(1);
        Assert.Equal(("1/3", "0", true), (player.Count.Text, player.TrolleyCount.Text, player.Carry.Owner.IsLive));
        // The crash takes the bales but not the pile in the tub, so the carried bar falls back
        // from 1 to the length of the piles bar, 1/3.
        Assert.Equal(player.Piles.Value, player.Carried.Value, 5);
        // The rival's trolley shows only while it carries; the player's always, with its progress bar.
        rival.Tub.AddPileInTub();
        content.AIs[0].trolley.Crashed();
        scene.Engine.RunFrames(1);
        Assert.False(rival.Carry.Owner.IsLive);
    }
}
