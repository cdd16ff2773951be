/*
 * Plays whole stretches of the game headlessly through DuelDriver and checks what the player would
 * see, what is stored in the preferences and what is sent to the leaderboard. A test forces the
 * next random draws, presses a control, advances game time and then reads labels, nodes, the log
 * or the sent statistics. The order matters: a forced draw must be set before the press that
 * consumes it, and time must pass before its effects are read. Most rules are checked one at a
 * time, while the first test follows a complete duel from menu to menu.
 */
using BatoArena.Characters;
using System.Numerics;
using BatoArena.Battle;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class DuelFlowTests
{
    /// <summary>
    /// Nodes that must be inactive in the hierarchy on both the versus and the duel screens; a
    /// control added to the menu belongs here if it must vanish with the rest.
    /// </summary>
    private static readonly string[] MenuOnly =
    {
        "battleButton", "startButton", "upgradeButton", "buy_button", "leftArrow", "rightArrow", "title", "stats",
        "coinHolder", "classHolder", "charAC_NAME", "bgIcon", "mainBG", "player", "upgradeConfirm", "upgradeCancel",
    };

    [Fact]
    public void A_first_duel_goes_from_the_menu_through_versus_and_turns_to_the_board_and_back_with_the_coins_paid()
    {
        using var d = new DuelDriver(online: true);
        var g = d.Start;
        var game = d.Game;

        // Menu -> versus: the opponent's side reads "?" until it is drawn, 3 s after the battle control.
        game.Random.ForceNext(3);
        game.Press("battleButton");
        Assert.False(d.Scene.battleButtonNode.Active);
        Assert.True(g.vsUI.Active);
        Assert.Equal("level1", g.vs_levelPlayer.text);
        Assert.Equal(NumberFormat.Whole(d.Combat.default_playerHealth), g.vs_playerHealth.text);
        Assert.Equal(NumberFormat.Percent(d.Change.p_critical), g.vs_playerCrit.text);
        // 2.99 s falls just short of the forced 3 s and the 0.02 s below passes it, so the two
        // readings bracket the moment of the draw.
        d.Advance(2.99);
        Assert.Equal(new[] { "?", "?", "?", "?" }, new[] { g.vs_enemyHealth.text, g.vs_enemyAttack.text, g.vs_enemyCrit.text, g.vs_levelEnemy.text });
        Assert.True(g.loadingText.Active);
        d.Advance(0.02);
        Assert.Equal(NumberFormat.Whole(d.Combat.default_enemyHealth), g.vs_enemyHealth.text);
        Assert.Equal("level" + d.Combat.int_enemyLevel, g.vs_levelEnemy.text);
        Assert.False(g.loadingText.Active);
        Assert.Single(d.Scene.enemySlots, s => s.Active);
        Assert.False(g.IsOnGame);

        // Versus -> duel 2.3 s later.
        d.Advance(2.3);
        // 3.01 s plus 2.3 s makes 5.31 s since the press, just past the 5.3 s at which the duel
        // opens.
        Assert.True(g.IsOnGame);
        Assert.False(g.vsUI.Active);
        Assert.True(g.endTurn.Active);
        Assert.Equal(new Vector3(DuelStage.PlayerX, DuelStage.PlayerY, 0), g.Character.Position);
        Assert.Equal(new Vector3(DuelStage.EnemyX, DuelStage.EnemyY, 0), g.Enemy.Position);
        Assert.Equal(NumberFormat.Whole(d.Combat.default_damage_player), g.OnUi_attackPlayer.text);
        Assert.True(game.Log.Contains("CONNECTED!"));
        Assert.Contains(game.Leaderboard!.Sent, s => s.StatisticName == "playCount" && s.Value == 1);
        foreach (var name in MenuOnly) Assert.False(game.Node(name).ActiveInHierarchy, name);

        // Turns to a knockout: the first duel of an installation loses only its second turn.
        var turns = d.PlayToKnockout(card: 0);
        // Index 1 is the second turn. The script decides this, not the constant rock pick, because
        // the opponent's face is chosen to fit the pick.
        Assert.False(turns[1]);
        Assert.All(turns.Where((_, i) => i != 1), Assert.True);
        Assert.True(d.Start.isPlayerWin);
        Assert.Equal(turns.Count, game.Prefs[PrefKeys.FirstRound]);
        Assert.True(game.Log.Contains("isAutoWin == True"));
        Assert.True(game.Log.Contains("ROUND =  1"));
        // Read before going home, so that the board, the stored money and the menu label can all
        // be compared with the same amount.
        int coins = d.Start.coinCounter;

        // The badge: a tap inside 1.05 s is ignored, a later one opens the board.
        d.AdvanceUntil(() => g.vicotryBadge.Active, 10, "the victory badge");
        Assert.False(g.IsOnGame);
        Assert.Equal(0, game.Prefs[PrefKeys.LoseStreak]);
        Assert.True(game.Log.Contains("loseStreak is0"));
        // AdvanceUntil moves in steps of 0.01 s, so the badge has only just appeared and this tap
        // lands inside the ignored interval.
        game.Press("vicotryBadge");
        Assert.False(g.ScoreBoard.Active);
        d.Advance(1.05);
        game.Press("vicotryBadge");
        Assert.True(g.ScoreBoard.Active);
        Assert.False(g.vicotryBadge.Active);
        Assert.Contains(g.plusRatingText.text, new[] { "15", "16" });
        Assert.Equal(NumberFormat.Int(coins), g.coinText.text);

        // Home: the coins paid, the counters advanced, the rating sent, the menu whole again.
        d.GoHome();
        Assert.Equal(coins, game.Prefs[PrefKeys.CurrentMoney]);
        Assert.Equal(NumberFormat.Int(coins), g.moneyText.text);
        Assert.Equal(1, game.Prefs[PrefKeys.Trial]);
        Assert.Equal(1, game.Prefs[PrefKeys.FirstBattle]);
        // The turn counter, equal to the number of turns played at the knockout, starts again from
        // 0 while the duel counter has moved to 1.
        Assert.Equal(0, game.Prefs[PrefKeys.FirstRound]);
        Assert.True(game.Log.Contains("round = 0battle = 1"));
        Assert.True(game.Log.Contains("GO HOME send RATING ON LEADERBOARD"));
        Assert.True(game.Log.Contains("TRIAL IS 1"));
        game.Advance(0);
        Assert.Contains(game.Leaderboard!.Sent, s => s.StatisticName == "VORLAN_PLATFORM" && s.Value == d.Start.plusRating);
        // The start button, the buy button and the two upgrade box controls are on the hidden list
        // but not on this one, so their state after the return is not checked.
        foreach (var name in new[] { "battleButton", "upgradeButton", "leftArrow", "rightArrow", "title", "stats", "coinHolder", "classHolder", "charAC_NAME", "bgIcon", "mainBG", "player" })
            Assert.True(game.Node(name).ActiveInHierarchy, name);
        Assert.True(game.CanPress("battleButton"));
        Assert.False(g.ScoreBoard.Active);
        Assert.All(d.Scene.enemySlots, s => Assert.False(s.Active));
        Assert.Equal(new Vector3(0, 0.65f, 0), g.Character.Position);
        Assert.False(d.Start.isGameOver || d.Start.isAutoWin || g.IsEndTurn);

        // And the next duel opens and deals again.
        d.OpenDuel();
        d.Advance(1);
        // Compared to three decimals, because the dealing animation ends on floating-point values.
        Assert.Equal(CardTable.HandY, g.card_rock.LocalPosition.Y, 3);
        Assert.Equal(1f, g.card_rock.LocalScale.Y, 3);
    }

    [Fact]
    public void The_player_level_label_has_no_space()
    {
        // The driver applies this preference before the scene starts, so the level is already 7
        // when the scene reads it.
        using var d = new DuelDriver(prefs: p => p["nyog_stats"] = 7);
        d.Game.Random.ForceNext(1);
        d.Game.Press("battleButton");
        Assert.Equal("level7", d.Start.vs_levelPlayer.text);
    }

    [Fact]
    public void Offline_the_duel_starts_and_plays_without_sending_the_play_count()
    {
        using var d = DuelDriver.Veteran(online: false);
        d.OpenDuel();
        Assert.True(d.Game.Log.Contains("Error. Check internet connection!"));
        Assert.False(d.Game.Log.Contains("CONNECTED!"));
        d.Pick(0);
        // Face 2 is scissors, which loses to the rock just picked. Forcing it works because the
        // veteran driver is past the scripted introductory duels.
        d.EndTurn(randomFace: 2);
        var (playerWon, _) = d.PlayOutTurn();
        Assert.True(playerWon);
        d.Game.Advance(0);
        Assert.DoesNotContain(d.Game.Leaderboard!.Sent, s => s.StatisticName == "playCount");
    }

    [Fact]
    public void Ending_the_first_turn_before_seven_seconds_shows_no_countdown()
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        // Paper against paper is a draw, so no strike is involved. The duel has been open about
        // 0.5 s and Pick waits at most 3 s for the card, which keeps the turn's end well under
        // seven seconds.
        d.Pick(1);
        d.EndTurn(randomFace: 1);
        bool shown = false;
        // The condition runs before every 0.01 s step, so it doubles as a sampler that would catch
        // even a brief appearance of the countdown.
        d.AdvanceUntil(() => { shown |= d.Start.timer.Node.Active; return !d.Start.IsEndTurn; }, 20, "the next turn");
        Assert.False(shown);
    }

    public static TheoryData<bool, bool, int, string?> PauseCases => new()
    {
        // in a duel, pause: the rating penalty and an exit
        { true, true, -15, "umexit" },
        // in a duel, resume: the rating back and a return
        { true, false, 15, "bumalik" },
        // in the menu nothing is sent either way
        { false, true, 0, null },
        { false, false, 0, null },
    };

    [Theory]
    [MemberData(nameof(PauseCases))]
    public void Pausing_or_resuming_during_a_duel_moves_the_rating_by_15(bool inDuel, bool pause, int rating, string? counter)
    {
        using var d = DuelDriver.Veteran();
        if (inDuel) d.OpenDuel();
        // Gives anything already due, such as the play count of the opened duel, a chance to be
        // sent before the count is taken, so that only the effects of the pause remain after Skip.
        d.Game.Advance(0);
        int before = d.Game.Leaderboard!.Sent.Count;
        d.Game.Pause(pause);
        d.Game.Advance(0);
        var sent = d.Game.Leaderboard.Sent.Skip(before).ToList();
        // A null counter marks the menu rows, where nothing at all may be sent.
        if (counter is null)
        {
            Assert.Empty(sent);
            return;
        }
        Assert.Contains(sent, s => s.StatisticName == "VORLAN_PLATFORM" && s.Value == rating);
        Assert.Contains(sent, s => s.StatisticName == counter && s.Value == 1);
    }

    [Fact]
    public void No_menu_control_can_be_pressed_on_the_versus_or_duel_screens_even_with_the_upgrade_box_open()
    {
        using var d = DuelDriver.Veteran();
        // The open box alone must block the battle button. It is closed again so that the press
        // below can go through.
        d.Scene.upgradeBox.Active = true;
        Assert.False(d.Game.CanPress("battleButton"));
        d.Scene.upgradeBox.Active = false;
        // Switched on by hand so that its absence on the next screens shows it was hidden, not
        // merely never active.
        d.Scene.startButtonNode.Active = true;

        d.Game.Random.ForceNext(2);
        d.Game.Press("battleButton");
        foreach (var name in MenuOnly) Assert.False(d.Game.Node(name).ActiveInHierarchy, "versus: " + name);
        d.Advance(2 + 2.3 + 0.5);
        foreach (var name in MenuOnly) Assert.False(d.Game.Node(name).ActiveInHierarchy, "duel: " + name);
    }

    [Fact]
    public void In_long_frames_a_hit_still_ends_its_effects_before_the_turn_closes()
    {
        // A window frame can pass several events of a hit state at once; each still fires, in time order.
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        d.Pick(0);
        d.EndTurn(randomFace: 2);
        bool sparked = false;
        // At most 120 frames of 0.1 s, or 12 s of game time; the check after the loop tells a
        // closed turn from a loop that ran out.
        for (int i = 0; i < 120 && d.Start.IsEndTurn; i++)
        {
            d.Game.RunFrames(1, dt: 0.1f);
            // Sampled after each frame and accumulated, since the particles have to be seen once
            // and yet be off at the end.
            sparked |= d.Scene.enemyRedParticles.Active;
        }
        Assert.True(sparked);
        Assert.False(d.Start.IsEndTurn);
        Assert.False(d.Scene.enemyRedParticles.Active);
    }
}
