using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>A card picked while the hand is still being dealt ends where the pick says: on the table, not in the hand.</summary>
public class DealPickTests
{
    public static TheoryData<double, int> PicksDuringTheDeal => new()
    {
        // seconds after the duel screen opened (the deals come at 0.25, 0.35 and 0.45 s), card picked
        { 0.10, 2 },  // before any card is dealt
        { 0.30, 2 },  // rock dealt, scissors not yet
        { 0.46, 2 },  // while the scissors slide up
        { 0.40, 0 },  // rock still growing, scissors not yet dealt
        { 0.70, 1 },  // after the whole deal
    };

    [Theory]
    [MemberData(nameof(PicksDuringTheDeal))]
    public void A_card_picked_during_the_deal_ends_on_the_table_and_the_others_in_the_hand(double after, int card)
    {
        using var d = DuelDriver.Veteran();
        d.Game.Random.ForceNext(1);
        d.Game.Press("battleButton");
        d.Advance(1 + 2.3);
        Assert.True(d.Start.IsOnGame);
        d.Game.Advance(after, maxStep: 1.0 / 60);
        Pick(d.Start, card);
        d.Game.Advance(1.5, maxStep: 1.0 / 60);
        AssertTable(d.Start, card);
    }

    [Fact]
    public void The_seventh_seed_pick_at_frame_285_leaves_the_scissors_on_the_table()
    {
        using var d = new DuelDriver(seed: 7);
        var host = d.Game.Host;
        host.Update(0);
        host.QueuePress(d.Game.Node("battleButton"));
        for (int frame = 1; frame < 285; frame++) host.Update(1.0 / 60);
        // The press of frame 285, as the window delivers it, even if the card has not grown yet.
        host.QueuePress(d.Game.Node("card_scissor"));
        d.Game.RunFrames(120);
        Assert.True(d.Start.isYouPickACard && d.Start.PlayerPick.Scissor);
        AssertTable(d.Start, 2);
    }

    private static void Pick(StartGame g, int card)
    {
        if (card == 0) g.select_rock();
        else if (card == 1) g.select_paper();
        else g.select_scissor();
    }

    private static void AssertTable(StartGame g, int picked)
    {
        SceneNode[] cards = { g.card_rock, g.card_paper, g.card_scissor };
        float[] handX = { CardTable.RockHandX, CardTable.PaperHandX, CardTable.ScissorHandX };
        for (int i = 0; i < 3; i++)
        {
            var p = cards[i].LocalPosition;
            var (x, y) = i == picked ? (CardTable.PlayedX, CardTable.PlayedY) : (handX[i], CardTable.HandY);
            Assert.True(MathF.Abs(p.X - x) < 0.5f && MathF.Abs(p.Y - y) < 0.5f, $"{cards[i].Name} stands at ({p.X}, {p.Y}), not ({x}, {y})");
            Assert.Equal(1f, cards[i].LocalScale.X, 3);
        }
    }
}
