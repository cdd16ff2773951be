/*
 * Drives single strikes through a BattleFixture and checks what they leave behind: health, bar
 * fill and colour, the game-over flags, log lines, saved win counters and the leaderboard updates
 * sent. A test prepares its own fixture, overwrites health and damage on Combat, then calls
 * EnemyStrikes or PlayerStrikes with forced rolls. The result is read from the scene, StartGame,
 * Prefs, Log and Service. Those overwrites come after Prepare and before the strike, because the
 * strike works from the values it finds there. The effects are checked straight after the call;
 * just the leaderboard confirmations wait for a step of the game.
 */
using BatoArena.Characters;
using BatoArena.Battle;
using BatoArena.Core;
using BatoArena.Platform;
using static BatoArena.Tests.BattleFixture;

namespace BatoArena.Tests;

public class BattleHealthTests
{
    /// <summary>
    /// A roll is critical up to a threshold; the thresholds in BattleHitTests run from 25 to 42, so
    /// 100 lies above them and the damage is not doubled.
    /// </summary>
    private const int NoCritical = 100;

    /// <summary>Same classes on both sides, so a strike deals exactly the attack.</summary>
    private static BattleFixture Plain(bool online = true, float playerHealth = 1000)
    {
        // The fixture goes back undisposed, so the caller must hold it in a using. The default of
        // 1000 health makes 250 damage exactly a quarter.
        var f = BattleFixture.Start(online);
        f.Prepare(Wamok, Zorvik, playerHealth);
        return f;
    }

    [Fact]
    public void Four_hits_of_a_quarter_empty_the_players_bar_turning_it_red_at_exactly_half()
    {
        using var f = Plain();
        f.Combat.default_damage_enemy = 250;
        var fill = f.Scene.playerBarFill.Image!;
        // 1000 health less 250 a hit gives 750, 500, 250 and 0. These fractions are exact in a
        // float, so they are compared without tolerance. Red begins at 0.5 itself, not below it.
        var steps = new (float Fill, bool Red, string Text)[] { (0.75f, false, "750"), (0.5f, true, "500"), (0.25f, true, "250"), (0f, true, "0") };
        foreach (var step in steps)
        {
            // Checked before each strike, so the game over asserted after the loop can come from
            // the fourth hit alone.
            Assert.False(f.StartGame.isGameOver);
            f.EnemyStrikes(NoCritical);
            Assert.Equal(step.Fill, fill.fillAmount);
            Assert.Equal(step.Red ? healthScript.Low : healthScript.Healthy, fill.color);
            Assert.Equal(step.Text, f.Scene.playerHealthOnBar.text);
        }
        Assert.Equal(0f, f.Combat.playerHealth);
        Assert.True(f.StartGame.isGameOver);
        Assert.False(f.StartGame.isPlayerWin);
    }

    [Fact]
    public void A_hit_larger_than_what_is_left_knocks_out_with_0_shown_and_an_empty_bar()
    {
        using var f = Plain(playerHealth: 300);
        f.Combat.default_damage_enemy = 250;
        f.EnemyStrikes(NoCritical);
        // 300 - 250 leaves 50, a sixth of the bar, so one hit already takes it past half and turns
        // it red.
        Assert.Equal("50", f.Scene.playerHealthOnBar.text);
        Assert.Equal(healthScript.Low, f.Scene.playerBarFill.Image!.color);
        f.EnemyStrikes(NoCritical);
        // The model is not clamped: 50 - 250 stays -200. Just the shown number and the bar fill
        // stop at 0, so code reading playerHealth must expect negative values.
        Assert.Equal(-200f, f.Combat.playerHealth);
        Assert.Equal("0", f.Scene.playerHealthOnBar.text);
        Assert.Equal(0f, f.Scene.playerBarFill.Image!.fillAmount);
        Assert.True(f.StartGame.isGameOver);
    }

    [Fact]
    public void The_opponents_bar_follows_its_health_and_says_when_half_is_gone()
    {
        using var f = Plain();
        // Current and default health are set together because the fill is a share of the default:
        // 300 of 400 gives 0.75, then 200 of 400 gives 0.5.
        f.Combat.enemyHealth = f.Combat.default_enemyHealth = 400;
        f.Combat.default_damage_player = 100;
        var fill = f.Scene.enemyBarFill.Image!;
        f.PlayerStrikes(NoCritical);
        Assert.Equal((0.75f, "300"), (fill.fillAmount, f.Scene.enemyHealthOnBar.text));
        Assert.Equal(healthScript.Healthy, fill.color);
        // The line must be missing at 0.75 and be the newest entry at 0.5, which ties it to the
        // hit that turns the bar red.
        Assert.False(f.Game.Log.Contains("70% na lang"));
        f.PlayerStrikes(NoCritical);
        Assert.Equal((0.5f, "200"), (fill.fillAmount, f.Scene.enemyHealthOnBar.text));
        Assert.Equal(healthScript.Low, fill.color);
        Assert.Equal("70% na lang", f.Game.Log.Lines[^1]);
    }

    [Theory]
    [InlineData(-12)]
    [InlineData(-10)]
    public void The_players_knockout_online_sends_the_rating_lost_then_one_loss(int rating)
    {
        // Health equals damage, so the first strike brings health to exactly 0 and that counts as
        // a knockout.
        using var f = Plain(playerHealth: 100);
        f.Combat.default_damage_enemy = 100;
        // Drops the sounds recorded while the fight was prepared; the list of three events below
        // is compared whole and in order.
        f.Audio.Clear();
        f.EnemyStrikes(NoCritical, rating);

        Assert.Equal(rating, f.PlayerBar.minusRating);
        // The array comparison fixes the order as well as the content: the rating goes first with
        // its minus sign kept, then a loss count of 1.
        Assert.Equal(new[] { new StatisticUpdate("VORLAN_PLATFORM", rating), new StatisticUpdate("OLATS", 1) }, f.Service.Sent);
        Assert.False(f.Game.Log.Contains("You Lose"));
        Assert.False(f.Scene.characterHolder.Active);
        Assert.True(f.Scene.playerDeadNode.Active);
        Assert.Equal((true, false), (f.StartGame.isGameOver, f.StartGame.isPlayerWin));
        // The lose music replaces the arena music at once, and the last hit sounds over it.
        Assert.Equal(new[] { ("oneshot", "hit1"), ("play", "lose_music"), ("oneshot", "lastHit") },
            f.Audio.Events.Select(e => (e.Kind, e.Clip)).ToArray());
        Assert.Equal(3.9575f, f.Audio.Events[^1].Volume);

        // The confirmations are looked for after a step of zero seconds, so no game time has to
        // pass. One line is expected for each of the two updates.
        f.Game.Advance(0);
        Assert.Equal(2, f.Game.Log.Lines.Count(l => l == "Successful leaderboard sent"));
    }

    [Fact]
    public void The_players_knockout_offline_sends_nothing_and_says_so()
    {
        using var f = Plain(online: false, playerHealth: 100);
        f.Combat.default_damage_enemy = 100;
        f.EnemyStrikes(NoCritical, -11);
        // The rating is still worked out and kept in minusRating when offline; what is skipped is
        // the sending, and the log line takes its place.
        Assert.Equal(-11, f.PlayerBar.minusRating);
        Assert.Empty(f.Service.Sent);
        Assert.Equal("You Lose (hindi makapagsend ng rating walang internet", f.Game.Log.Lines[^1]);
        Assert.True(f.StartGame.isGameOver);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_opponents_knockout_draws_the_coins_and_counts_the_win_online_or_not(bool online)
    {
        using var f = Plain(online);
        f.Combat.enemyHealth = f.Combat.default_enemyHealth = 100;
        f.Combat.default_damage_player = 100;
        // The second argument forces the coin draw, and 85 must arrive unchanged in coinCounter.
        f.PlayerStrikes(NoCritical, 85);

        Assert.Equal(85, f.StartGame.coinCounter);
        Assert.Equal((true, true), (f.StartGame.isGameOver, f.StartGame.isPlayerWin));
        Assert.Equal("0", f.Scene.enemyHealthOnBar.text);
        Assert.All(f.Scene.enemySlots, s => Assert.False(s.Active));
        Assert.True(f.Scene.enemyDeadNode.Active);
        Assert.Equal(Zorvik, f.Scene.enemyDeadNode.ArtIndex);
        // Only the last four lines are compared, in order, so earlier log output does not matter.
        // Both counters start unset here and go to 1. The half-health line appears too, since this
        // one hit takes the bar from full to empty.
        Assert.Equal(new[] { "YOU WIN! YOU WIN! YOU WIN!YOU WIN! YOU WIN!", "winCount   1", "7thWin   1", "70% na lang" }, f.Game.Log.Lines.TakeLast(4));
        Assert.Equal((1, 1), (f.Game.Prefs[PrefKeys.WinCount], f.Game.Prefs[PrefKeys.SeventhWin]));
        // The rating won is sent later, from the result screen.
        Assert.Empty(f.Service.Sent);
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(19, 6, 20, 7)]
    [InlineData(20, 7, 20, 7)]
    [InlineData(25, 3, 25, 4)]
    public void Win_counters_stop_at_20_and_7(int winCount, int seventh, int winCountAfter, int seventhAfter)
    {
        // The two counters are capped separately: from 25 and 3 the first stays at 25, not pulled
        // back to 20, while the second still goes to 4.
        using var f = Plain();
        f.Game.Prefs[PrefKeys.WinCount] = winCount;
        f.Game.Prefs[PrefKeys.SeventhWin] = seventh;
        f.Combat.enemyHealth = f.Combat.default_enemyHealth = 100;
        f.Combat.default_damage_player = 100;
        f.PlayerStrikes(NoCritical, 70);
        Assert.Equal((winCountAfter, seventhAfter), (f.Game.Prefs[PrefKeys.WinCount], f.Game.Prefs[PrefKeys.SeventhWin]));
        // A counter's log line is expected just when its value changed, so a win at the cap leaves
        // no line for it.
        Assert.Equal(winCountAfter != winCount, f.Game.Log.Contains("winCount   " + winCountAfter));
        Assert.Equal(seventhAfter != seventh, f.Game.Log.Contains("7thWin   " + seventhAfter));
    }

    [Theory]
    // who strikes, health left before the strike, damage: knocked out
    [InlineData(false, 100f, 100f, true)]
    [InlineData(false, 100.5f, 100f, false)]
    [InlineData(true, 100f, 100f, true)]
    [InlineData(true, 100.5f, 100f, false)]
    [InlineData(true, 20f, 100f, true)]
    public void The_knockout_is_the_one_the_strike_says_whatever_the_bar_shows(bool playerStrikes, float health, float damage, bool knockedOut)
    {
        // Both bars are full (their fraction says nothing of the health left): the duel model alone decides.
        using var f = Plain();
        f.Combat.default_damage_enemy = f.Combat.default_damage_player = damage;
        f.Combat.default_enemyHealth = 1000;
        if (playerStrikes) f.Combat.enemyHealth = health; else f.Combat.playerHealth = health;
        // The struck side raises the event, so a strike by the player is heard on EnemySide. The
        // handler must be attached before the strike, and Assert.Single also fails if the event
        // comes twice.
        var strikes = new List<Duel.Strike>();
        (playerStrikes ? f.EnemySide : f.PlayerSide).Struck += (_, s) => strikes.Add(s);

        if (playerStrikes) f.PlayerStrikes(NoCritical, 80); else f.EnemyStrikes(NoCritical, -11);

        Assert.Equal(knockedOut, Assert.Single(strikes).KnockedOut);
        Assert.Equal(knockedOut, f.StartGame.isGameOver);
        Assert.Equal(knockedOut && playerStrikes, f.StartGame.isPlayerWin);
        var bar = playerStrikes ? f.Scene.enemyBarFill.Image! : f.Scene.playerBarFill.Image!;
        // With 100 health left of 1000, a bar drawn from Combat would be at a tenth or less.
        // Staying above half even on a knockout shows that the bar keeps its own fraction.
        Assert.True(bar.fillAmount > 0.5f);
        var number = playerStrikes ? f.Scene.enemyHealthOnBar.text : f.Scene.playerHealthOnBar.text;
        // 100.5 - 100 leaves 0.5, which is no knockout and is shown rounded up as 1; a surviving
        // fighter is not shown with 0 here.
        Assert.Equal(knockedOut ? "0" : "1", number);
    }

    [Fact]
    public void Both_bars_start_full_and_the_player_bar_logs_its_fraction()
    {
        using var f = BattleFixture.Start();
        // The bars' currentHealth is a fraction from 0 to 1, not health points. The log text below
        // is matched with its spelling as it stands.
        Assert.Equal((1f, 1f), (f.PlayerBar.currentHealth, f.EnemyBar.currentHealth));
        Assert.True(f.Game.Log.Contains("cuurentHealth is1"));
        Assert.Same(f.Scene.playerBarFill.Image, f.Scene.playerBar.healthP1);
    }
}
