using BatoArena.Characters;
using BatoArena.Battle;
using BatoArena.Core;

namespace BatoArena.Tests;

public class TurnTests
{
    public static TheoryData<int, int> ScriptedDuels => new()
    {
        // duel of the installation, the only turn lost when a card is picked every turn
        { 1, 2 },
        { 2, 1 },
    };

    [Theory]
    [MemberData(nameof(ScriptedDuels))]
    public void The_first_two_duels_are_scripted_to_lose_one_fixed_turn(int duel, int lostTurn)
    {
        using var d = new DuelDriver();
        for (int i = 1; i < duel; i++)
        {
            d.OpenDuel();
            d.PlayToKnockout(card: 2);
            d.ToScoreBoard();
            d.GoHome();
        }
        d.OpenDuel();
        var turns = d.PlayToKnockout(card: 1);
        for (int t = 0; t < turns.Count; t++) Assert.Equal(t + 1 != lostTurn, turns[t]);
        Assert.True(d.Start.isPlayerWin);
    }

    public static TheoryData<int, bool> LoseStreaks => new()
    {
        // "losestreak" at the start of a duel after the introduction, and whether the help is on
        { 5, true },
        { 4, false },
    };

    [Theory]
    [MemberData(nameof(LoseStreaks))]
    public void After_five_lost_duels_in_a_row_every_picked_turn_is_won(int streak, bool helped)
    {
        using var d = new DuelDriver(prefs: p => { p[PrefKeys.Trial] = 10; p[PrefKeys.FirstBattle] = 9; p[PrefKeys.LoseStreak] = streak; });
        d.OpenDuel();
        for (int turn = 0; turn < 3 && !d.DuelOver; turn++)
        {
            d.AdvanceUntil(() => d.Game.CanPress("endTurn"), 10, "the end-turn control");
            d.Pick(0);
            // Paper beats the rock: only the help turns it round.
            d.EndTurn(randomFace: helped ? null : 1);
            var (playerWon, enemyWon) = d.PlayOutTurn();
            Assert.Equal(helped, playerWon);
            Assert.Equal(!helped, enemyWon);
        }
        if (helped) Assert.True(d.Game.Log.Contains("loseStreak is5"));
        Assert.Equal(helped, d.Start.isAutoWin);
    }

    [Fact]
    public void A_draw_hits_nobody_and_the_next_turn_starts_half_a_second_after_the_comparison()
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        float playerHealth = d.Combat.playerHealth, enemyHealth = d.Combat.enemyHealth;
        d.Pick(2);
        d.EndTurn(randomFace: 2);
        // Opponent thinks 1 s, the flip comes 0.675 s later and the comparison 1.15 s after that.
        d.Advance(1 + 0.675 + 1.15 + 0.01);
        Assert.True(d.Start.IsEndTurn);
        Assert.True(d.Start.isEnemyScissor);
        d.Advance(0.5);
        Assert.False(d.Start.IsEndTurn);
        Assert.False(d.Start.isTurnWin || d.Start.isEnemyTurnWin);
        Assert.Equal(playerHealth, d.Combat.playerHealth);
        Assert.Equal(enemyHealth, d.Combat.enemyHealth);
        d.Advance(0.5);
        Assert.True(d.Game.CanPress("endTurn"));
        Assert.False(d.Start.cardTapal.Active);
    }

    public static TheoryData<int, int, string> NoPickCases => new()
    {
        // "trial" (0 scripted, 10 random), the face drawn, the opponent's attack state
        { 0, 2, "Scissor" },
        { 10, 0, "Rock" },
        { 10, 1, "Paper" },
    };

    [Theory]
    [MemberData(nameof(NoPickCases))]
    public void A_turn_without_a_pick_shows_a_random_face_and_the_opponent_strikes(int trial, int face, string attack)
    {
        using var d = new DuelDriver(prefs: p => { p[PrefKeys.Trial] = trial; p[PrefKeys.FirstBattle] = trial; });
        d.OpenDuel();
        float before = d.Combat.playerHealth;
        d.EndTurn(randomFace: face);
        d.AdvanceUntil(() => d.Scene.enemyAnimator.CurrentState.EndsWith(attack), 10, "the opponent's attack");
        Assert.False(d.Start.isTurnWin);
        Assert.True(d.Start.isEnemyTurnWin);
        Assert.Equal(1f, d.Start.enemyCard[face].LocalScale.X, 3);
        // The revealed face is not highlighted.
        Assert.Equal(CardTable.EnemyPlayedY, d.Start.enemyCard[face].LocalPosition.Y, 3);
        d.PlayOutTurn();
        Assert.True(d.Combat.playerHealth < before);
    }

    public static TheoryData<int[], int, bool, bool> PickChanges => new()
    {
        // cards tapped in order (-1 = take the pick back), face shown, player wins, enemy wins
        { new[] { 0, 1 }, 0, true, false },     // rock then paper against rock: paper counts and wins
        { new[] { 1, 0 }, 0, false, false },    // paper then rock against rock: a draw
        { new[] { 0, -1 }, 2, false, true },    // rock taken back: no pick, the opponent strikes
        { new[] { 0, -1, 2 }, 1, true, false }, // taken back, then scissors against paper
    };

    [Theory]
    [MemberData(nameof(PickChanges))]
    public void Only_the_last_pick_before_the_end_of_the_turn_counts(int[] taps, int face, bool playerWins, bool enemyWins)
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        foreach (var t in taps)
        {
            if (t < 0)
            {
                Assert.True(d.Game.CanPress("resetCard"));
                d.Game.Press("resetCard");
                Assert.False(d.Start.resetCardControl!.Active);
                d.Advance(0.2);
                Assert.Equal(CardTable.RockHandX, d.Start.card_rock.LocalPosition.X, 3);
                Assert.Equal(CardTable.HandY, d.Start.card_rock.LocalPosition.Y, 3);
                Assert.False(d.Start.isYouPickACard);
            }
            else
            {
                d.Pick(t);
                d.Advance(0.2);
                Assert.Equal(CardTable.PlayedX, d.Game.Node(DuelDriver.CardName(t)).LocalPosition.X, 3);
                Assert.True(d.Start.resetCardControl!.Active);
            }
        }
        d.EndTurn(randomFace: face);
        Assert.False(d.Game.CanPress("resetCard"));
        var (p, e) = d.PlayOutTurn();
        Assert.Equal(playerWins, p);
        Assert.Equal(enemyWins, e);
    }

    [Fact]
    public void The_countdown_reads_5_to_1_then_times_up_and_ends_the_turn_a_second_later()
    {
        using var d = DuelDriver.Veteran();
        d.Start.countdownStartValue = 40;
        d.OpenDuel(versusSeconds: 1);
        // START_BATTLE came 3.3 s after the battle control; OpenDuel advanced 3.8 s, so the countdown is 6.5 s away.
        d.Advance(6.5 - 0.01);
        Assert.False(d.Start.timer.Node.Active);
        var seen = new List<string>();
        for (int s = 0; s <= 5; s++)
        {
            d.Advance(s == 0 ? 0.02 : 1);
            seen.Add(d.Start.timer.text);
            Assert.True(d.Start.timer.Node.Active);
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", " TIMES UP! " }, seen);
        Assert.False(d.Start.IsEndTurn);

        // A card picked in the last second counts.
        d.Advance(0.5);
        d.Pick(0);
        d.Game.Random.ForceNext(2); // the face: scissors, beaten by the rock
        d.Advance(0.5);
        Assert.True(d.Start.IsEndTurn);
        Assert.False(d.Start.endTurn.Active);
        d.Advance(1);
        Assert.False(d.Start.timer.Node.Active);
        var (playerWon, _) = d.PlayOutTurn();
        Assert.True(playerWon);
    }

    [Fact]
    public void After_a_time_out_the_opponent_plays_at_once_and_the_next_countdown_starts_5_s_after_the_turn_closes()
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel(versusSeconds: 1);
        d.Game.Random.ForceNext(0); // the face, drawn at the flip
        d.AdvanceUntil(() => d.Start.IsEndTurn, 20, "the time-out");
        double ended = d.Game.Time;
        d.Advance(0.2);
        Assert.Equal(CardTable.EnemyPlayedX, d.Start.enemyBackCard.LocalPosition.X, 3);
        d.AdvanceUntil(() => !d.Start.IsEndTurn, 20, "the next turn");
        double reset = d.Game.Time;
        Assert.True(reset - ended > 0.675 + 1.15);
        d.Advance(5 - 0.05);
        Assert.False(d.Start.timer.Node.Active);
        d.Advance(0.1);
        Assert.True(d.Start.timer.Node.Active);
        Assert.Equal("5", d.Start.timer.text);
    }

    [Fact]
    public void A_time_out_in_the_last_turn_of_a_duel_does_not_hurry_the_first_turn_of_the_next()
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        d.Combat.enemyHealth = 1;
        d.Pick(0);
        d.Game.Random.ForceNext(2); // the face: scissors, beaten by the rock
        d.AdvanceUntil(() => d.Start.IsEndTurn, 20, "the time-out");
        Assert.True(d.Start.IsWaitingDone);
        d.PlayOutTurn();
        Assert.True(d.Start.isGameOver);
        d.ToScoreBoard();
        d.GoHome();

        // The next duel's first turn, ended before any countdown: the opponent thinks its 1 s first.
        d.OpenDuel();
        d.Pick(1);
        d.EndTurn(randomFace: 0);
        d.Advance(0.5);
        Assert.Equal(CardTable.EnemyWaitingX, d.Start.enemyBackCard.LocalPosition.X, 3);
        d.Advance(0.7);
        Assert.Equal(CardTable.EnemyPlayedX, d.Start.enemyBackCard.LocalPosition.X, 3);
    }
}

public class TableOrderTests
{
    [Theory]
    // the player's card, the opponent's face, whether the player's card wins
    [InlineData(0, 2, true)]
    [InlineData(0, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(1, 2, false)]
    public void The_card_that_wins_the_turn_grows_over_the_other_and_under_the_cover(int card, int face, bool playerWins)
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        d.Pick(card);
        d.EndTurn(randomFace: face);
        var s = d.Scene;
        var mine = card switch { 0 => s.cardRock, 1 => s.cardPaper, _ => s.cardScissor };
        var theirs = face switch { 0 => s.enemyRockFace, 1 => s.enemyPaperFace, _ => s.enemyScissorFace };
        var winner = playerWins ? mine : theirs;
        var loser = playerWins ? theirs : mine;
        d.AdvanceUntil(() => MathF.Abs(winner.LocalScale.Y) > 1.1f, 10, "the winning card to grow");
        Assert.Equal(s.cardCover.SiblingIndex - 1, winner.SiblingIndex);
        Assert.True(winner.SiblingIndex > loser.SiblingIndex, "the winning card is drawn over the other");
    }
}
