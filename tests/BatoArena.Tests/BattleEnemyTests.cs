/*
 * Checks how the opponent is set up before a duel: its level, its stats at that level, and its
 * name, class and animations. Tests show a fighter in an enemy slot and then call onRandomEnemy,
 * which draws the level, or set the level themselves and call ON_START_RANDOM_ENEMY_LEVEL, which
 * works out the stats. Random draws are forced with ForceNext, which also proves the range, since
 * a forced value outside it makes the draw throw.
 */
using BatoArena.Characters;
using BatoArena.Battle;
using BatoArena.Core;
using BatoArena.Platform;
using static BatoArena.Tests.BattleFixture;

namespace BatoArena.Tests;

public class BattleEnemyTests
{
    /// <summary>
    /// Starts a game with the trial count at 10, past the first seven matches, so that the
    /// opponent's level is really drawn. The caller disposes the fixture.
    /// </summary>
    private static BattleFixture AfterTheIntroduction(int yourLevel, int enemySlot = Golem)
    {
        var f = BattleFixture.Start();
        f.Game.Prefs[PrefKeys.Trial] = 10;
        f.Game.Prefs[PrefKeys.YourLevel] = yourLevel;
        f.ShowEnemy(enemySlot);
        return f;
    }

    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(3, 1, 4)]
    [InlineData(4, 2, 7)]
    [InlineData(5, 2, 7)]
    [InlineData(6, 2, 8)]
    [InlineData(7, 4, 9)]
    [InlineData(8, 4, 9)]
    [InlineData(9, 6, 10)]
    [InlineData(10, 6, 10)]
    public void The_opponents_level_is_drawn_from_the_range_of_the_players_level(int yourLevel, int min, int maxExclusive)
    {
        using var f = AfterTheIntroduction(yourLevel);
        // Tries both ends of the range. For a player at level 7 the range is 4 to 9 exclusive, so
        // 4 and 8 are accepted here, and 3 and 9 are refused below.
        foreach (int level in new[] { min, maxExclusive - 1 })
        {
            f.Game.Random.ForceNext(level);
            f.EnemySide.onRandomEnemy();
            Assert.Equal(level, f.Combat.int_enemyLevel);
            // The level is logged twice, first with its label and then as a bare number, so these
            // are the last two lines.
            Assert.Equal("enemy LEVEL " + level, f.Game.Log.Lines[^2]);
            Assert.Equal(level.ToString(), f.Game.Log.Lines[^1]);
        }
        // The draw itself refuses anything outside [min, max).
        foreach (int outside in new[] { min - 1, maxExclusive })
        {
            f.Game.Random.ForceNext(outside);
            Assert.Throws<InvalidOperationException>(() => f.EnemySide.onRandomEnemy());
        }
    }

    [Fact]
    public void Above_level_10_no_level_is_drawn_and_the_last_one_stays()
    {
        using var f = AfterTheIntroduction(11);
        // Sets a level beforehand to show that the call leaves it alone. It is still logged as the
        // enemy's level.
        f.Combat.int_enemyLevel = 5;
        f.EnemySide.onRandomEnemy();
        Assert.Equal(5, f.Combat.int_enemyLevel);
        Assert.Equal(0, f.Game.Random.ForcedPending);
        Assert.True(f.Game.Log.Contains("enemy LEVEL 5"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    public void The_first_seven_matches_meet_a_level_1_opponent_whatever_the_players_level(int trial, bool drawn)
    {
        using var f = AfterTheIntroduction(10);
        f.Game.Prefs[PrefKeys.Trial] = trial;
        // A player at level 10 draws from 6 to 9, so 8 is a valid value. It is forced only when a
        // draw is expected; trials 0 to 6 give level 1 and write no labelled level line.
        if (drawn) f.Game.Random.ForceNext(8);
        f.EnemySide.onRandomEnemy();
        Assert.Equal(drawn ? 8 : 1, f.Combat.int_enemyLevel);
        Assert.Equal(drawn, f.Game.Log.Lines.Any(l => l.StartsWith("enemy LEVEL ")));
    }

    // Factors: how many times x1.25 and then x1.2 for attack and for health at that level.
    [Theory]
    [InlineData(Golem, 1, 0, 0, 0, 0, 20)]
    [InlineData(Golem, 7, 5, 1, 4, 2, 26)]
    [InlineData(Zorvik, 5, 4, 0, 4, 0, 28)]
    [InlineData(Zorvik, 6, 5, 0, 4, 1, 28)]
    [InlineData(Zorvik, 10, 5, 4, 4, 5, 32)]
    [InlineData(Panday, 6, 5, 0, 4, 1, 33)]
    [InlineData(Panday, 7, 5, 1, 4, 2, 34)]
    [InlineData(Panday, 8, 5, 2, 4, 3, 34)]
    [InlineData(Panday, 10, 5, 4, 4, 5, 36)]
    [InlineData(Cat, 9, 5, 3, 4, 4, 36)]
    [InlineData(Taba, 10, 5, 4, 4, 5, 40)]
    public void The_opponents_stats_grow_with_its_level_in_single_precision(int slot, int level, int attackQuarters, int attackFifths, int healthQuarters, int healthFifths, int critical)
    {
        // The rows hold level - 1 factors in all. Attack takes up to five of x1.25 and health up
        // to four, and the rest are x1.2: at level 7 attack is base x 1.25^5 x 1.2 and health is
        // base x 1.25^4 x 1.2^2. Critical does not rise at every level: Zorvik has 28 at both 5
        // and 6.
        using var f = BattleFixture.Start();
        f.ShowEnemy(slot);
        var (health, attack) = f.EnemySide.EnemyBase(slot);
        f.Combat.int_enemyLevel = level;
        f.EnemySide.ON_START_RANDOM_ENEMY_LEVEL();
        // Compares floats exactly. StepByStep rounds after each multiplication, so computing the
        // growth with a single power could differ in the last digits and fail here.
        Assert.Equal(StepByStep(attack, attackQuarters, attackFifths), f.Combat.default_damage_enemy);
        Assert.Equal(StepByStep(health, healthQuarters, healthFifths), f.Combat.enemyHealth);
        Assert.Equal(critical, f.Combat.enemyCritical);
        Assert.Equal(NumberFormat.Whole(f.Combat.enemyHealth), f.Scene.enemyHealthOnBar.text);
    }

    [Fact]
    public void Taba_as_an_opponent_has_562_health_while_every_other_fighter_keeps_its_roster_values()
    {
        using var f = BattleFixture.Start();
        foreach (var fighter in Characters.Roster.All)
        {
            // The pairs are health first, then attack. Only Taba's is written out, because its
            // values as an opponent are not taken from the roster.
            var expected = fighter.Key == "taba" ? (562, 123) : (fighter.BaseHealth, fighter.BaseAttack);
            Assert.Equal(expected, f.EnemySide.EnemyBase(fighter.Index));
        }
    }

    [Fact]
    public void Every_opponent_at_every_level_starts_at_full_health_with_a_full_green_bar()
    {
        using var f = BattleFixture.Start();
        var fill = f.Scene.enemyBarFill.Image!;
        for (int slot = 0; slot < playerScript.SlotCount; slot++)
        {
            f.ShowEnemy(slot);
            for (int level = 1; level <= 10; level++)
            {
                // Spoils the bar first, to a fifth full in the low-health colour, so the checks
                // pass only if the call itself resets both.
                fill.fillAmount = 0.2f;
                fill.color = healthScript.Low;
                f.Combat.int_enemyLevel = level;
                f.EnemySide.ON_START_RANDOM_ENEMY_LEVEL();
                Assert.Equal(f.Combat.enemyHealth, f.Combat.default_enemyHealth);
                Assert.Equal(1f, fill.fillAmount);
                Assert.Equal(healthScript.Healthy, fill.color);
            }
        }
    }

    [Theory]
    [InlineData(Abdul, "Aboo Asul", "p2")]
    [InlineData(Wamok, "Bibeng Duck", "p1")]
    [InlineData(Taba, "Taba", "p19")]
    public void The_opponent_is_named_classed_and_animated_from_its_shown_slot(int slot, string name, string code)
    {
        using var f = BattleFixture.Start();
        f.ShowEnemy(slot);
        f.EnemySide.onRandomEnemy();
        var cls = playerScript.Fighters[slot].Class;
        Assert.Equal(name, f.Scene.enemyNameLabel.text);
        // Tuples here run tank, mage, fighter, but the emblem check below runs tank, fighter,
        // mage. Keep both halves of a pair in the same order when editing.
        Assert.Equal((cls == Duel.CharacterClass.Tank, cls == Duel.CharacterClass.Mage, cls == Duel.CharacterClass.Fighter),
            (f.Combat.isEnemyTank, f.Combat.isEnemyMage, f.Combat.isEnemyFighter));
        Assert.Equal((cls == Duel.CharacterClass.Tank, cls == Duel.CharacterClass.Fighter, cls == Duel.CharacterClass.Mage),
            (f.Scene.emblemTankEnemy.Active, f.Scene.emblemFighterEnemy.Active, f.Scene.emblemMageEnemy.Active));
        // Animation names are the fighter's code plus a suffix, such as "p2Idle" and "p2Hit" for
        // Abdul. In these rows the code's number is the slot plus one.
        Assert.Equal(code + "Idle", f.Scene.enemyAnimator.CurrentState);
        Assert.Equal(code + "Hit", f.EnemySide.hit_animation);
    }
}
