/*
 * Covers the duel rules that can be computed without a running game: who takes a turn, which face
 * the script shows, the countdown, the size and text of a strike, the health left, critical rolls
 * and the class triangle. The tests are mainly tables whose rows are passed straight to
 * TurnResolution, OpponentFace, TurnClock, Strike or Combat. Some also check two rules against
 * each other, such as the scripted face against the turn result and the forecast knockout against
 * the actual blow, so changing one of a pair alone makes them fail.
 */
using BatoArena.Duel;

namespace BatoArena.Tests;

/// <summary>The duel's rules as plain values: no scene, no tween, no sound.</summary>
public class DuelModelTests
{
    [Theory]
    // pick, face, who strikes, whether the winning card is held up
    [InlineData(Card.Rock, Card.Scissors, Striker.Player, true)]
    [InlineData(Card.Paper, Card.Rock, Striker.Player, true)]
    [InlineData(Card.Scissors, Card.Paper, Striker.Player, true)]
    [InlineData(Card.Rock, Card.Paper, Striker.Opponent, true)]
    [InlineData(Card.Paper, Card.Scissors, Striker.Opponent, true)]
    [InlineData(Card.Scissors, Card.Rock, Striker.Opponent, true)]
    [InlineData(Card.Rock, Card.Rock, Striker.Nobody, false)]
    [InlineData(Card.Paper, Card.Paper, Striker.Nobody, false)]
    [InlineData(Card.Scissors, Card.Scissors, Striker.Nobody, false)]
    [InlineData(null, Card.Rock, Striker.Opponent, false)]
    [InlineData(null, Card.Scissors, Striker.Opponent, false)]
    public void A_turn_goes_to_the_card_that_beats_the_other_and_to_the_opponent_without_a_pick(Card? pick, Card face, Striker striker, bool highlighted)
    {
        // The expected value is built whole and compared by equality, so striker and highlight are
        // checked together. Without a pick the opponent strikes, but there is no winning card to
        // hold up.
        Assert.Equal(new TurnResolution(striker, highlighted), TurnResolution.Of(pick, face));
    }

    [Theory]
    [InlineData(Card.Rock, true, Card.Scissors)]
    [InlineData(Card.Rock, false, Card.Paper)]
    [InlineData(Card.Paper, true, Card.Rock)]
    [InlineData(Card.Paper, false, Card.Scissors)]
    [InlineData(Card.Scissors, true, Card.Paper)]
    [InlineData(Card.Scissors, false, Card.Rock)]
    public void The_scripted_face_loses_or_wins_against_the_pick_as_the_script_says(Card pick, bool playerWins, Card face)
    {
        Assert.Equal(face, OpponentFace.Scripted(pick, playerWins));
        // Feeds the scripted face back into the normal turn rule. For a rock pick, scissors must
        // give the turn to the player and paper must give it to the opponent.
        Assert.Equal(playerWins ? Striker.Player : Striker.Opponent, TurnResolution.Of(pick, face).Striker);
    }

    /// <summary>
    /// In the first duel only the turn with counter 1 is lost, and in the second only the turn with
    /// counter 0; the rows from duel 2 onwards are won.
    /// </summary>
    [Theory]
    // "1stBattle", "firstRound", whether the player wins the turn
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, true)]
    [InlineData(0, 9, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 5, true)]
    [InlineData(2, 0, true)]
    [InlineData(7, 1, true)]
    [InlineData(-3, 1, false)]  // below 0 reads as the first duel
    public void The_script_wins_and_loses_the_introductory_turns_by_duel_and_turn(int firstBattle, int firstRound, bool wins)
    {
        Assert.Equal(wins, OpponentFace.ScriptedPlayerWins(firstBattle, firstRound));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]   // no pick: a random face even with the help on
    [InlineData(false, true, false)]
    public void The_face_is_scripted_only_with_the_help_on_and_a_pick_made(bool autoWin, bool picked, bool scripted)
    {
        Assert.Equal(scripted, OpponentFace.IsScripted(autoWin, picked));
    }

    [Fact]
    public void The_clock_counts_5_to_0_and_the_time_is_up_only_at_0()
    {
        // The loop hands each returned value back to Tick, which keeps no count of its own. The
        // first tick has to yield 5, so the start value is not itself one of the displayed
        // numbers.
        int value = TurnClock.StartValue;
        var seen = new List<(int, bool)>();
        for (bool up = false; !up;)
        {
            (value, up) = TurnClock.Tick(value);
            seen.Add((value, up));
        }
        // The full sequence is compared, so a skipped number, a repeated one or an early end would
        // fail.
        Assert.Equal(new[] { (5, false), (4, false), (3, false), (2, false), (1, false), (0, true) }, seen);
        Assert.Equal(" TIMES UP! ", TurnClock.TimesUp);
    }

    /// <summary>
    /// A bonus turns 100 into 120. A critical hit doubles and a malus takes a fifth off, so both
    /// together give 100 x 2 x 0.8 = 160. The texts are matched character by character, and the
    /// critical wording and spacing differ with the side that strikes.
    /// </summary>
    [Theory]
    // attack, add, minus, critical, enemy strikes, health left: damage, text, knocked out
    [InlineData(100f, false, false, false, true, 1000f, 100f, "-100", false)]
    [InlineData(100f, true, false, false, false, 1000f, 120f, "  -120          add20%", false)]
    [InlineData(100f, false, true, true, false, 1000f, 160f, "CRITCICAL-160   reduce20%", false)]
    [InlineData(100f, false, true, true, true, 1000f, 160f, "CRITICAL-160  reduce20%", false)]
    [InlineData(100f, false, false, true, true, 200f, 200f, "CRITICAL-200", true)]    // the health exactly spent is a knockout
    [InlineData(100f, false, false, false, true, 100.01f, 100f, "-100", false)]
    public void A_strike_is_its_damage_its_text_and_whether_it_knocks_out(float attack, bool add, bool minus, bool critical, bool enemyStrikes, float health,
        float damage, string text, bool knockedOut)
    {
        var strike = Strike.Land(attack, add, minus, critical, enemyStrikes, health);
        // Land returns a nullable result, so a missing damage row would show up here before its
        // fields are read.
        Assert.NotNull(strike);
        Assert.Equal((damage, text, critical, knockedOut), (strike.Value.Amount, strike.Value.Text, strike.Value.Critical, strike.Value.KnockedOut));
    }

    /// <summary>
    /// The health left is not clamped: 50 minus 250 stays at -200, and the knockout is decided by
    /// health at or below 0.
    /// </summary>
    [Theory]
    // health, damage: health left, knocked out
    [InlineData(1000f, 250f, 750f, false)]
    [InlineData(300f, 250f, 50f, false)]
    [InlineData(100.5f, 100f, 0.5f, false)]  // half a point left stands (the bar writes it "1")
    [InlineData(250f, 250f, 0f, true)]       // the health exactly spent is a knockout
    [InlineData(50f, 250f, -200f, true)]
    [InlineData(0f, 0f, 0f, true)]           // nothing left falls even to a blow of nothing
    public void A_blow_takes_the_damage_from_the_struck_side_and_knocks_it_out_at_0_or_less(float health, float damage, float left, bool knockedOut)
    {
        // The other side gets 999 health and 7 damage, values no row uses, so a blow that read or
        // changed the wrong side would be noticed. The critical flag starts on to show that
        // landing a blow clears it.
        var onPlayer = new Combat { playerHealth = health, enemyHealth = 999, damage_enemy = damage, damage_player = 7, isCritical = true };
        Assert.Equal(new Blow(damage, left, knockedOut), onPlayer.LandOnPlayer());
        Assert.Equal((left, 999f, false), (onPlayer.playerHealth, onPlayer.enemyHealth, onPlayer.isCritical));

        // The same row with the sides swapped, so both directions must follow one rule.
        var onEnemy = new Combat { enemyHealth = health, playerHealth = 999, damage_player = damage, damage_enemy = 7, isCritical = true };
        Assert.Equal(new Blow(damage, left, knockedOut), onEnemy.LandOnEnemy());
        Assert.Equal((left, 999f, false), (onEnemy.enemyHealth, onEnemy.playerHealth, onEnemy.isCritical));

        // The strike's own forecast of the knockout is the same rule.
        if (damage > 0) Assert.Equal(knockedOut, Strike.Land(damage, false, false, false, enemyStrikes: true, health)!.Value.KnockedOut);
    }

    [Fact]
    public void Both_advantage_flags_at_once_match_no_row_of_the_damage_table()
    {
        // The health of 50 is below the attack of 100, yet the answer is null and not a knockout,
        // so callers must handle a strike without a result.
        Assert.Null(Strike.Land(100, add: true, minus: true, critical: false, enemyStrikes: true, health: 50));
    }

    /// <summary>
    /// Levels 0 and 11 lie just outside the table and give null, not the nearest threshold. Inside
    /// it, level 1 gives 25 and level 10 gives 42.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, 25)]
    [InlineData(8, 40)]
    [InlineData(10, 42)]
    [InlineData(11, null)]
    public void The_opponents_critical_threshold_follows_its_level_from_1_to_10(int level, int? threshold)
    {
        Assert.Equal(threshold, Strike.Threshold(Strike.EnemyCritThreshold, level));
    }

    /// <summary>
    /// The bound is inclusive: 30 against 30 is critical and 31 is not, so even a threshold of 0 is
    /// met by a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true)]
    [InlineData(31, 30, false)]
    [InlineData(0, 0, true)]
    public void A_roll_at_or_under_the_threshold_is_critical(int roll, int threshold, bool critical)
    {
        Assert.Equal(critical, Strike.IsCritical(roll, threshold));
    }

    /// <summary>
    /// Tank beats Fighter, Fighter beats Mage and Mage beats Tank. One side's bonus always comes
    /// with the other's malus in these rows, and equal classes clear all four flags.
    /// </summary>
    [Theory]
    // player class, opponent class: player add, player minus, opponent add, opponent minus
    [InlineData(CharacterClass.Tank, CharacterClass.Fighter, true, false, false, true)]
    [InlineData(CharacterClass.Fighter, CharacterClass.Mage, true, false, false, true)]
    [InlineData(CharacterClass.Mage, CharacterClass.Tank, true, false, false, true)]
    [InlineData(CharacterClass.Fighter, CharacterClass.Tank, false, true, true, false)]
    [InlineData(CharacterClass.Mage, CharacterClass.Fighter, false, true, true, false)]
    [InlineData(CharacterClass.Tank, CharacterClass.Mage, false, true, true, false)]
    [InlineData(CharacterClass.Mage, CharacterClass.Mage, false, false, false, false)]
    public void The_class_triangle_gives_the_stronger_side_its_bonus_and_the_weaker_its_malus(CharacterClass player, CharacterClass enemy,
        bool playerAdd, bool playerMinus, bool enemyAdd, bool enemyMinus)
    {
        var c = new Combat
        {
            isTank = player == CharacterClass.Tank, isMage = player == CharacterClass.Mage, isFighter = player == CharacterClass.Fighter,
            isEnemyTank = enemy == CharacterClass.Tank, isEnemyMage = enemy == CharacterClass.Mage, isEnemyFighter = enemy == CharacterClass.Fighter,
            // Left over from an earlier duel: every pair writes all four flags.
            isPlayerAddDamage = true, isEnemyMinusDamage = true,
        };
        // The tuple order is player bonus, player malus, opponent bonus, opponent malus. For a
        // Fighter against a Tank the two flags preset above must both turn false.
        Assert.Equal((playerAdd, playerMinus, enemyAdd, enemyMinus), Strike.ClassAdvantage(c));
    }

    [Fact]
    public void With_no_class_known_the_advantage_flags_stay_as_they_were()
    {
        // No class flag is set on either side, so no pairing applies and the preset flags must
        // come back unchanged, unlike equal known classes, which reset them.
        var c = new Combat { isPlayerAddDamage = true, isEnemyMinusDamage = true };
        Assert.Equal((true, false, false, true), Strike.ClassAdvantage(c));
    }
}
