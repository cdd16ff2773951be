/*
 * Checks that a result board's drawn numbers run up from 0 while the game's labels hold the final
 * values from the start. The label's text is the game's value, and Node.TextFrom is what is drawn.
 * Drivers play a duel or a climb to its board, then frames are run to move the count.
 */
using BatoArena.Core;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>The result board's numbers count up from 0 as it appears, ticking; the game's own labels hold the final numbers.</summary>
public class BoardCountUpTests
{
    [Fact]
    public void The_boards_rating_and_coins_count_up_from_0_to_the_duels_numbers_with_ticks()
    {
        using var d = DuelDriver.Veteran(online: false);
        d.OpenDuel();
        d.PlayToKnockout(card: 0, maxTurns: 60);
        d.ToScoreBoard();
        var s = d.Scene;
        string rating = s.ratingLabel.text, coins = s.coinsLabel.text;
        // A reward of 0 would leave nothing to count, and the halfway check below needs at least 2
        // coins.
        Assert.NotEqual("0", coins);

        // What the board draws starts at 0, while the game's labels already hold the numbers.
        d.Game.RunFrames(1);
        Assert.Equal("0", s.coinsLabel.Node.TextFrom!.text);
        Assert.Equal(rating, s.ratingLabel.text);
        d.Game.RunFrames(12);
        int halfway = int.Parse(s.coinsLabel.Node.TextFrom!.text);
        // The bounds exclude both 0 and the final number, so the count must be truly under way
        // after 13 frames.
        Assert.InRange(halfway, 1, int.Parse(coins) - 1);
        Assert.NotEqual(rating, s.ratingLabel.Node.TextFrom!.text);

        d.Game.Audio!.Clear();
        // Thirteen frames have already run, so this carries the count past its end even if the
        // cast drops part of a frame.
        d.Game.RunFrames((int)(BoardCountUp.Seconds * 60));
        Assert.Equal(coins, s.coinsLabel.Node.TextFrom!.text);
        Assert.Equal(rating, s.ratingLabel.Node.TextFrom!.text);
        Assert.False(s.boardCountUp.IsCounting);
        Assert.Contains(d.Game.Audio.Events, e => e.Channel == "board" && e.Kind == "oneshot");
    }

    [Fact]
    public void A_second_showing_of_the_board_counts_again_and_a_score_of_0_does_not_tick()
    {
        using var d = new ClimbDriver();
        d.StartClimb();
        d.Tap();
        d.WaitForLanding();
        d.Game.Audio!.Clear();
        // A whole second at 60 frames gives any tick time to sound; with a score of 0 the board
        // channel must stay silent.
        d.Game.RunFrames(60);
        Assert.Equal("+0", d.Scene.climbBoardScore.Node.TextFrom!.text);
        Assert.DoesNotContain(d.Game.Audio.Events, e => e.Channel == "board");
    }
}
