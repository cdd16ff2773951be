/*
 * Checks where a duel's cards come to rest, how they are turned and scaled, and which are shown
 * once their tweens have run. Each test builds its own fixture, gives the CardTable an order,
 * moves the fixture's clock on and then reads the nodes. No frame loop runs here, so an order
 * shows its result only after Advance has let enough time pass. Expected places come from
 * CardTable's own constants, so retuning a constant does not by itself break a test.
 */
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>The duel's cards as they move, on a table of its own: nodes and a tweener on a clock the test turns.</summary>
public class CardTableTests
{
    private sealed class Fixture
    {
        public double Now;
        public readonly Tweener Tween;
        public readonly SceneNode Rock = new("card_rock"), Paper = new("card_paper"), Scissor = new("card_scissor"), Back = new("enemyBackCard");
        public readonly SceneNode EnemyRock = new("enemyRock"), EnemyPaper = new("enemyPaper"), EnemyScissor = new("enemyScissor");
        public readonly CardTable Table;

        public Fixture()
        {
            // The tweener gets a function and not a number, so it sees each later change of Now.
            Tween = new Tweener(() => Now);
            Table = new CardTable(Tween, Rock, Paper, Scissor, Back, EnemyRock, EnemyPaper, EnemyScissor);
        }

        /// <summary>Game time on by <paramref name="seconds"/>, the tweens stepped to it.</summary>
        public void Advance(double seconds)
        {
            Now += seconds;
            Tween.Step();
        }

        public SceneNode Card(int i) => i switch { 0 => Rock, 1 => Paper, _ => Scissor };
    }

    [Theory]
    // card, played: x, y, tilt
    [InlineData(0, true, CardTable.PlayedX, CardTable.PlayedY, CardTable.PlayedTilt)]
    [InlineData(2, true, CardTable.PlayedX, CardTable.PlayedY, CardTable.PlayedTilt)]
    [InlineData(0, false, CardTable.RockHandX, CardTable.HandY, 0f)]
    [InlineData(1, false, CardTable.PaperHandX, CardTable.HandY, 0f)]
    [InlineData(2, false, CardTable.ScissorHandX, CardTable.HandY, 0f)]
    public void A_played_card_lies_tilted_on_the_table_and_a_card_in_the_hand_stands_straight_at_its_place(int card, bool played, float x, float y, float tilt)
    {
        var f = new Fixture();
        var node = f.Card(card);
        // A starting tilt that matches neither expected end makes the turn visible in both the
        // played and the hand cases.
        node.LocalRotation = 30;
        f.Table.Place(node, played, CardTable.CardMove);
        // Halfway through, the tilt must still be on its way, which rules out a card that snaps to
        // its end.
        f.Advance(CardTable.CardMove / 2);
        Assert.NotEqual(tilt, node.LocalRotation);
        // One and a half moves have now passed, so the tween is over and the exact end values can
        // be compared.
        f.Advance(CardTable.CardMove);
        Assert.Equal((x, y, tilt), (node.LocalPosition.X, node.LocalPosition.Y, node.LocalRotation));
    }

    [Fact]
    public void A_deal_brings_the_card_up_straight_and_full_size_and_says_when_it_is_in_the_hand()
    {
        var f = new Fixture();
        f.Rock.LocalPosition = new System.Numerics.Vector3(CardTable.RockHandX, CardTable.BelowScreenY, 0);
        f.Rock.LocalScale = new System.Numerics.Vector3(0, 0, 1);
        f.Rock.LocalRotation = 40;
        int dealt = 0;
        f.Table.Deal(f.Rock, () => dealt++);
        f.Advance(0.1);
        Assert.Equal(0, dealt);
        // The card arrives between 0.1 and 0.16 s; its scale is read only after a further 0.2 s,
        // because growing may outlast the slide.
        f.Advance(0.06);
        Assert.Equal((1, CardTable.HandY, 0f), (dealt, f.Rock.LocalPosition.Y, f.Rock.LocalRotation));
        f.Advance(0.2);
        Assert.Equal(1f, f.Rock.LocalScale.X);
        Assert.Equal(1, dealt);
    }

    [Fact]
    public void At_a_duels_end_the_cards_wait_below_the_screen_and_the_opponents_are_put_away()
    {
        var f = new Fixture();
        // Faces are switched on first, so that finding them inactive later proves they were put
        // away.
        foreach (var face in f.Table.Faces) face.Active = true;
        f.Table.BelowScreen();
        f.Table.BackCardWaiting();
        f.Table.ScaleFaces(0);
        f.Table.FacesPutAway();
        f.Advance(CardTable.AtOnce * 2);
        Assert.Equal(new[] { CardTable.RockHandX, CardTable.PaperHandX, CardTable.ScissorHandX }, f.Table.Cards.Select(c => c.LocalPosition.X));
        Assert.All(f.Table.Cards, c => Assert.Equal(CardTable.BelowScreenY, c.LocalPosition.Y));
        Assert.Equal((CardTable.EnemyWaitingX, 1f), (f.Back.LocalPosition.X, f.Back.LocalScale.X));
        Assert.All(f.Table.Faces, face =>
        {
            Assert.False(face.Active);
            Assert.Equal((CardTable.EnemyPlayedX, CardTable.EnemyPlayedY, 0f), (face.LocalPosition.X, face.LocalPosition.Y, face.LocalScale.X));
        });
    }

    [Fact]
    public void The_winning_card_is_held_up_straight_and_larger()
    {
        var f = new Fixture();
        // Playing the card first gives it a tilt and a place that the highlight has to undo.
        f.Table.Place(f.Paper, played: true, CardTable.AtOnce);
        f.Advance(CardTable.AtOnce);
        f.Table.Highlight(f.Paper);
        f.Advance(CardTable.CardMove);
        Assert.Equal((CardTable.WinnerX, CardTable.WinnerY, 0f, CardTable.WinnerScale),
            (f.Paper.LocalPosition.X, f.Paper.LocalPosition.Y, f.Paper.LocalRotation, f.Paper.LocalScale.X));
    }
}
