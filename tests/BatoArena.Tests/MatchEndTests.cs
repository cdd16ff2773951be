/*
 * Plays duels to a knockout and checks what follows: the badge, the score board, the coins and
 * rating, the losing streak, and the counters that a return home moves. PlayDuel stops at the
 * knockout, after which ToScoreBoard and GoHome carry the flow on in that order. Tests that
 * concern only the return home call Start.HomeButton directly, without a duel. Saved values live
 * in Game.Prefs and are set before the step that reads them.
 */
using BatoArena.Characters;
using BatoArena.Battle;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class MatchEndTests
{
    /// <summary>
    /// Plays one duel to a knockout: won by leaving the opponent 1 health and winning a turn with the rock,
    /// lost by leaving the player 1 health and picking nothing, so the opponent strikes even when scripted.
    /// </summary>
    private static void PlayDuel(DuelDriver d, bool win)
    {
        d.OpenDuel();
        // A scripted duel takes no forced face: with LoseStreak at 5 a winning turn passes null,
        // otherwise face 2. The flag is worked out before the turn, since the end of the duel
        // changes LoseStreak.
        bool scripted = d.Game.Prefs[PrefKeys.Trial] <= 1 || d.Game.Prefs[PrefKeys.LoseStreak] >= 5;
        if (win)
        {
            d.Combat.enemyHealth = 1;
            d.Pick(0);
            d.EndTurn(randomFace: scripted ? null : 2);
        }
        else
        {
            d.Combat.playerHealth = 1;
            d.EndTurn(randomFace: 1);
        }
        d.PlayOutTurn();
        Assert.True(d.Start.isGameOver);
        Assert.Equal(win, d.Start.isPlayerWin);
    }

    [Fact]
    public void A_defeat_shows_the_negative_rating_and_5_coins_and_pays_5_at_home()
    {
        using var d = DuelDriver.Veteran();
        d.Game.Prefs[PrefKeys.CurrentMoney] = 100;
        PlayDuel(d, win: false);
        d.ToScoreBoard();
        Assert.Equal(NumberFormat.Int(d.PlayerBar.minusRating), d.Start.plusRatingText.text);
        // The sign is checked on its own, because equality with minusRating alone would also hold
        // for a rating of zero.
        Assert.StartsWith("-", d.Start.plusRatingText.text);
        Assert.Equal("5", d.Start.coinText.text);
        d.GoHome();
        Assert.Equal(105, d.Game.Prefs[PrefKeys.CurrentMoney]);
        Assert.Equal("105", d.Start.moneyText.text);
        // The return home clears the pending rating, so the next duel starts without it.
        Assert.Equal(0, d.PlayerBar.minusRating);
        // The lost rating was sent at the knockout, never again at home.
        d.Game.Advance(0);
        Assert.DoesNotContain(d.Game.Leaderboard!.Sent, s => s.StatisticName == "VORLAN_PLATFORM" && s.Value > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_duel_result_is_what_the_board_shows(bool win)
    {
        using var d = DuelDriver.Veteran();
        PlayDuel(d, win);
        d.ToScoreBoard();
        var result = d.Start.Result;
        Assert.Equal(win, result.Won);
        Assert.Equal((NumberFormat.Int(result.RatingChange), NumberFormat.Int(result.Coins)), (d.Start.plusRatingText.text, d.Start.coinText.text));
        // A victory pays 70 to 99 coins, both ends included; a defeat pays exactly 5 and costs 10
        // to 12 rating points.
        if (win) Assert.InRange(result.Coins, 70, 99);
        else Assert.Equal((5, true), (result.Coins, result.RatingChange is >= -12 and <= -10));
    }

    public static TheoryData<int, bool, int> Streaks => new()
    {
        // "losestreak" before, the duel won, "losestreak" after
        { 0, false, 1 },
        { 4, false, 5 },
        { 5, false, 5 },
        { 5, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Streaks))]
    public void The_losing_streak_counts_defeats_up_to_5_and_a_victory_clears_it(int before, bool win, int after)
    {
        using var d = DuelDriver.Veteran();
        // A start at 5 also makes the duel scripted, which PlayDuel allows for, so the last two
        // rows of the data run that way.
        d.Game.Prefs[PrefKeys.LoseStreak] = before;
        PlayDuel(d, win);
        // The streak is read once one of the badges is up, not straight after the knockout.
        d.AdvanceUntil(() => d.Start.vicotryBadge.Active || d.Start.defeatedBadge.Active, 5, "the badge");
        Assert.Equal(after, d.Game.Prefs[PrefKeys.LoseStreak]);
        // The log line is required only where the number changes; for 5 staying at 5 nothing is
        // claimed about it.
        if (before != after) Assert.True(d.Game.Log.Contains("loseStreak is" + after));
    }

    [Fact]
    public void A_tap_on_the_badge_in_its_first_1_05_s_is_ignored()
    {
        using var d = DuelDriver.Veteran();
        PlayDuel(d, win: false);
        d.AdvanceUntil(() => d.Start.defeatedBadge.Active, 5, "the badge");
        // The first tap comes at 1.0 s and the second at 1.06 s, one on each side of the 1.05 s
        // limit.
        d.Advance(1.0);
        d.Game.Press("defeatedBadge");
        Assert.False(d.Start.ScoreBoard.Active);
        Assert.True(d.Start.defeatedBadge.Active);
        d.Advance(0.06);
        d.Game.Press("defeatedBadge");
        Assert.True(d.Start.ScoreBoard.Active);
        Assert.False(d.Start.defeatedBadge.Active || d.Start.blackBG.Active);
    }

    [Fact]
    public void A_victory_while_offline_credits_the_coins_but_never_sends_the_rating()
    {
        using var d = DuelDriver.Veteran(online: false);
        PlayDuel(d, win: true);
        // Must be read before GoHome, which pays the counter out and sets it back to 0.
        int coins = d.Start.coinCounter;
        Assert.InRange(coins, 70, 99);
        d.ToScoreBoard();
        d.GoHome();
        d.Game.Advance(0);
        // Equality with the duel's coins alone also means that the wallet began at 0.
        Assert.Equal(coins, d.Game.Prefs[PrefKeys.CurrentMoney]);
        Assert.True(d.Game.Log.Contains("GO HOME WALANG NET"));
        Assert.DoesNotContain(d.Game.Leaderboard!.Sent, s => s.StatisticName == "VORLAN_PLATFORM");
    }

    [Fact]
    public void The_coins_of_a_duel_are_paid_once_even_when_home_runs_again_without_a_duel()
    {
        using var d = DuelDriver.Veteran();
        PlayDuel(d, win: true);
        int coins = d.Start.coinCounter;
        d.ToScoreBoard();
        d.GoHome();
        Assert.Equal(coins, d.Game.Prefs[PrefKeys.CurrentMoney]);
        Assert.Equal(0, d.Start.coinCounter);
        // The result board's home control after a climb runs the same operation.
        d.Start.HomeButton();
        Assert.Equal(coins, d.Game.Prefs[PrefKeys.CurrentMoney]);
    }

    [Fact]
    public void Trial_counts_the_first_seven_returns_home_and_then_stays_at_10()
    {
        using var d = new DuelDriver();
        var seen = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            d.Start.HomeButton();
            seen.Add(d.Game.Prefs[PrefKeys.Trial]);
        }
        // The seventh return jumps from 6 to 10; the two after it show that the counter then
        // rests.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 10, 10, 10 }, seen);
        Assert.True(d.Game.Log.Contains("TRIAL IS 10"));
    }

    [Fact]
    public void The_interstitial_is_requested_at_every_odd_return_home_and_shown_at_every_even_one()
    {
        using var d = new DuelDriver();
        var ads = (HouseAdService)d.Game.Ads;
        var calls = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Cleared before each return, so that a return is judged by its own calls; the filter
            // below drops the banner calls made on the same occasion.
            ads.Calls.Clear();
            d.Start.HomeButton();
            calls.Add(string.Join(",", ads.Calls.Where(c => c.Contains("Interstitial"))));
        }
        Assert.Equal(new[] { "RequestInterstitial", "ShowInterstitial", "RequestInterstitial", "ShowInterstitial" }, calls);
        Assert.Equal(2, ads.InterstitialsShown);
        Assert.True(d.Game.Log.Contains("request INTERTITIAL-1"));
        Assert.True(d.Game.Log.Contains("SHOW INTERTITIAL"));
        Assert.True(d.Game.Log.Contains("Show COUNT1Request COUNT1"));
        // Two full rounds of request and show leave both counters back at their start.
        Assert.Equal((0, 0), d.Start.AdCounters);
    }

    public static TheoryData<int, int, string?, int, int> BonusBags => new()
    {
        // "winCount", "7thWin" before home; the bag's text (null: no bag); "winCount", "7thWin" after
        { 14, 1, null, 14, 1 },
        { 15, 1, StartGame.BonusBag1500, 0, 1 },
        { 17, 7, StartGame.BonusBag1500, 0, 7 },   // closed on the board at the fifteenth win, won twice more
        { 20, 7, StartGame.BonusBag1500, 0, 7 },
        { 3, 2, StartGame.BonusBag10000, 3, 7 },
        { 4, 5, StartGame.BonusBag10000, 4, 7 },   // closed on the board at the second win
        { 6, 6, StartGame.BonusBag10000, 6, 7 },
        { 8, 7, null, 8, 7 },
        { 15, 2, StartGame.BonusBag10000, 0, 7 },  // both at once: the second caption stays
    };

    [Theory]
    [MemberData(nameof(BonusBags))]
    public void Bonus_bags_are_offered_at_the_fifteenth_win_and_once_at_the_second(int winCount, int seventh, string? bag, int winCountAfter, int seventhAfter)
    {
        // In the data, a second counter from 2 to 6 brings the large bag and goes to 7, which
        // marks it as offered; 1 is too early. A first counter of 15 or more brings the small bag
        // and returns to 0. With 15 and 2 both happen, and the caption written last is the large
        // bag's.
        using var d = new DuelDriver(prefs: p => { p[PrefKeys.WinCount] = winCount; p[PrefKeys.SeventhWin] = seventh; });
        d.Start.HomeButton();
        Assert.Equal(bag != null, d.Start.bagOfCoins.Active);
        if (bag != null) Assert.Equal(bag, d.Start.text_BagOfCoins.text);
        // Follows the fifteen-win bag, whatever its name suggests, and stays true when the other
        // bag's caption is on display.
        Assert.Equal(winCount >= 15, d.Start.isWinNo10);
        Assert.Equal(winCountAfter, d.Game.Prefs[PrefKeys.WinCount]);
        Assert.Equal(seventhAfter, d.Game.Prefs[PrefKeys.SeventhWin]);
    }
}
