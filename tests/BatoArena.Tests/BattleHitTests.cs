/*
 * Checks how one strike becomes damage, text, sound and animation. The classes of the two fighters
 * set four advantage flags on Combat, the roll is compared with a threshold that depends on the
 * striker's level, and Strike.Damage turns damage, advantage and critical into a number and its
 * text. The tests force the roll through PlayerStrikes or EnemyStrikes and set classes, levels and
 * health after Prepare, which would otherwise decide them. Sound and text can be read at once,
 * while fades, movement and sparks need Advance or RunFrames.
 */
using BatoArena.Duel;
using BatoArena.Platform;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using static BatoArena.Tests.BattleFixture;

namespace BatoArena.Tests;

public class BattleHitTests
{
    private const CharacterClass T = CharacterClass.Tank, F = CharacterClass.Fighter, M = CharacterClass.Mage;
    /// <summary>
    /// A roll at or below the striker's threshold is critical, so 0 is critical at the levels
    /// tested here and 100 is not.
    /// </summary>
    private const int NoCritical = 100, Critical = 0;

    [Theory]
    [InlineData(T, F, true, false, false, true)]
    [InlineData(T, T, false, false, false, false)]
    [InlineData(T, M, false, true, true, false)]
    [InlineData(M, M, false, false, false, false)]
    [InlineData(M, T, true, false, false, true)]
    [InlineData(M, F, false, true, true, false)]
    [InlineData(F, M, true, false, false, true)]
    [InlineData(F, T, false, true, true, false)]
    [InlineData(F, F, false, false, false, false)]
    public void Tank_beats_Fighter_beats_Mage_beats_Tank(CharacterClass player, CharacterClass enemy, bool playerAdd, bool playerMinus, bool enemyAdd, bool enemyMinus)
    {
        // The rows cover all nine pairings. The flags mirror each other: when the player adds
        // damage the enemy loses some, and equal classes leave all four false. Tank against
        // Fighter gives player add and enemy minus.
        using var f = BattleFixture.Start();
        f.Prepare(Wamok, Golem);
        // Left over from an earlier hit: every pair overwrites all four.
        f.Combat.isPlayerAddDamage = f.Combat.isPlayerMinusDamage = f.Combat.isEnemyAddDamage = f.Combat.isEnemyMinusDamage = true;
        // Must follow Prepare, so that the classes of the row replace those of the two prepared
        // fighters.
        f.SetClasses(player, enemy);
        f.PlayerStrikes(NoCritical);
        Assert.Equal((playerAdd, playerMinus, enemyAdd, enemyMinus),
            (f.Combat.isPlayerAddDamage, f.Combat.isPlayerMinusDamage, f.Combat.isEnemyAddDamage, f.Combat.isEnemyMinusDamage));
    }

    // D = 100: plain 100, add 120, reduce 80, and twice those on a critical hit.
    [Theory]
    [InlineData(true, F, F, false, 100f, "-100")]
    [InlineData(true, T, M, false, 120f, "  -120          add20%")]
    [InlineData(true, T, F, false, 80f, "  -80      reduce20%")]
    [InlineData(true, F, F, true, 200f, "CRITICAL-200")]
    [InlineData(true, T, M, true, 240f, "CRITICAL-240        add20%")]
    [InlineData(true, T, F, true, 160f, "CRITICAL-160  reduce20%")]
    [InlineData(false, F, F, false, 100f, "-100")]
    [InlineData(false, T, F, false, 120f, "  -120          add20%")]
    [InlineData(false, T, M, false, 80f, "-80      reduce20%")]
    [InlineData(false, F, F, true, 200f, "CRITICAL-200")]
    [InlineData(false, M, T, true, 240f, "CRITICAL-240       add20%")]
    [InlineData(false, T, M, true, 160f, "CRITCICAL-160   reduce20%")]
    public void The_damage_and_its_text_follow_the_striker_the_advantage_and_the_critical(bool enemyStrikes, CharacterClass player, CharacterClass enemy, bool critical, float damage, string text)
    {
        using var f = BattleFixture.Start();
        // Both sides get 10000 health, so that even the largest hit, 240, is far from a knockout
        // and the strike runs its ordinary course.
        f.Prepare(Wamok, Golem, playerHealth: 10000);
        f.Combat.default_damage_enemy = 100;
        f.Combat.default_damage_player = 100;
        f.Combat.enemyHealth = f.Combat.default_enemyHealth = 10000;
        f.SetClasses(player, enemy);
        int roll = critical ? Critical : NoCritical;
        if (enemyStrikes) f.EnemyStrikes(roll); else f.PlayerStrikes(roll);

        // The row's classes are always player then enemy, whoever strikes. Tank against Mage is
        // thus an advantage when the enemy strikes (80 for the reverse case below it) only if the
        // enemy's class beats the player's.
        Assert.Equal(damage, enemyStrikes ? f.Combat.damage_enemy : f.Combat.damage_player);
        var shown = enemyStrikes ? f.Scene.damageTextOnPlayer : f.Scene.damageTextOnEnemy;
        var other = enemyStrikes ? f.Scene.damageTextOnEnemy : f.Scene.damageTextOnPlayer;
        // Spacing and spelling are part of the expected text: the blanks before the percentage
        // differ between rows, so the texts cannot be built from one common pattern.
        Assert.Equal(text.ToCharArray(), shown.text.ToCharArray());
        Assert.Equal("", other.text);
        // The text is kept by the side that was struck, not by the striker.
        Assert.Equal(text, (enemyStrikes ? f.PlayerSide : f.EnemySide).string_CritOrNormal);
    }

    [Fact]
    public void The_damage_is_single_precision_and_shown_with_an_exact_half_going_up()
    {
        // 177 x 1.2 in single precision is 212.40001, and twice that 424.80002.
        float d = 177f;
        // The expected value is built in the same order of float steps, the fifth added first and
        // the sum doubled after, because another order could round differently in the last digit.
        float add = d + d * 0.2f;
        var hit = Strike.Damage(d, HitAdvantage.Add, critical: true, enemyStrikes: false);
        Assert.Equal((add + add, "CRITICAL-" + NumberFormat.Whole(add + add) + "       add20%"), hit);
        // Rounding half to even, the .NET default, would give 512 here; the expected 513 pins
        // halves going up.
        Assert.Equal("-513", Strike.Damage(512.5f, HitAdvantage.Plain, false, true)!.Value.Text);
        // Without an advantage there is no hit to describe, so the result is null and callers have
        // to check for it.
        Assert.Null(Strike.Damage(d, null, false, true));
    }

    [Theory]
    [InlineData(1, 25)]
    [InlineData(5, 37)]
    [InlineData(6, 37)]
    [InlineData(8, 40)]
    [InlineData(10, 42)]
    public void The_opponent_hits_critically_on_a_roll_up_to_its_levels_threshold(int level, int threshold)
    {
        // Each row tries both sides of the limit. At level 5 a roll of 37 is critical and 38 is
        // not; level 6 has the same limit. The large health keeps the fight going through both
        // strikes.
        using var f = BattleFixture.Start();
        f.Prepare(Wamok, Zorvik, playerHealth: 100000); // same class: plain texts
        f.Combat.int_enemyLevel = level;
        f.EnemyStrikes(threshold);
        Assert.StartsWith("CRITICAL-", f.Scene.damageTextOnPlayer.text);
        Assert.Equal("criticalStrike", f.Audio.Events[^1].Clip);
        f.EnemyStrikes(threshold + 1);
        Assert.StartsWith("-", f.Scene.damageTextOnPlayer.text);
        Assert.Equal("hit1", f.Audio.Events[^1].Clip);
        // The opponent's chance is stored on PlayerSide, the side being struck; the player's
        // chance is likewise found on EnemySide.
        Assert.Equal(threshold, f.PlayerSide.enemy_CritChance);
    }

    [Theory]
    [InlineData(1, 30)]
    [InlineData(6, 35)]
    [InlineData(7, 35)]
    [InlineData(9, 36)]
    [InlineData(10, 37)]
    public void The_player_hits_critically_on_a_roll_up_to_the_threshold_of_yourLevel(int yourLevel, int threshold)
    {
        using var f = BattleFixture.Start();
        f.Prepare(Wamok, Zorvik); // same class: plain texts
        f.Combat.enemyHealth = f.Combat.default_enemyHealth = 100000;
        // The player's level comes from the saved YourLevel preference, whereas the opponent's is
        // a field on Combat. It has to be written before the strike.
        f.Game.Prefs[PrefKeys.YourLevel] = yourLevel;
        f.PlayerStrikes(threshold);
        Assert.StartsWith("CRITICAL-", f.Scene.damageTextOnEnemy.text);
        Assert.Equal(("oneshot", "criticalStrike", 0.79f), (f.Audio.Events[^1].Kind, f.Audio.Events[^1].Clip, f.Audio.Events[^1].Volume));
        f.PlayerStrikes(threshold + 1);
        Assert.StartsWith("-", f.Scene.damageTextOnEnemy.text);
        Assert.Equal(("oneshot", "hit1", 0.2f), (f.Audio.Events[^1].Kind, f.Audio.Events[^1].Clip, f.Audio.Events[^1].Volume));
        Assert.Equal(threshold, f.EnemySide.player_CritChance);
    }

    [Fact]
    public void One_hit_applies_one_strike_and_clears_the_critical_mark()
    {
        using var f = BattleFixture.Start();
        f.Prepare(Wamok, Golem);
        float enemyBefore = f.Combat.enemyHealth, playerBefore = f.Combat.playerHealth;
        f.PlayerStrikes(Critical);
        // Subtracting damage_player exactly once proves that the strike was applied a single time,
        // with the doubling already inside that number.
        Assert.Equal(enemyBefore - f.Combat.damage_player, f.Combat.enemyHealth);
        Assert.Equal(playerBefore, f.Combat.playerHealth);
        Assert.False(f.Combat.isCritical);
        // No forced roll may be left waiting, or a later draw could take a number meant for this
        // strike.
        Assert.Equal(0, f.Game.Random.ForcedPending);
    }

    [Fact]
    public void The_damage_text_fades_in_while_its_carrier_bounces_then_falls_back_and_fades_out()
    {
        using var f = BattleFixture.Start();
        f.Prepare(Wamok, Golem);
        var holder = f.Scene.damageHolderNode;
        f.PlayerStrikes(NoCritical);
        // The steps add up: at 0.125 s the carrier is at -5, by 0.35 s the text is opaque, at 0.76
        // s the carrier is at -80 with the text still opaque, and by 2.36 s the text is gone.
        f.Game.Advance(0.125);
        Assert.Equal(-5f, holder.LocalPosition.Y, 3);
        f.Game.Advance(0.225);
        Assert.Equal(1f, f.Scene.canvasTextOnEnemy.alpha);
        // The group over the player must stay hidden, since the opponent was the one struck.
        Assert.Equal(0f, f.Scene.canvasText.alpha);
        f.Game.Advance(0.41);
        Assert.Equal(-80f, holder.LocalPosition.Y, 3);
        Assert.Equal(1f, f.Scene.canvasTextOnEnemy.alpha);
        f.Game.Advance(1.6);
        Assert.Equal(0f, f.Scene.canvasTextOnEnemy.alpha);
    }

    [Fact]
    public void The_struck_fighter_plays_its_hit_with_sparks_over_it()
    {
        using var f = BattleFixture.Start();
        f.Prepare(Dragon, Taba);
        f.EnemyStrikes(NoCritical);
        Assert.Equal("p8Hit", f.Scene.playerAnimator.CurrentState);
        // The sparks are looked for after a short step, not straight after the strike like the
        // animation state.
        f.Game.Advance(0.01);
        Assert.True(f.Scene.playerRedParticles.Active);
        Assert.False(f.Scene.enemyRedParticles.Active);
        f.Game.Advance(0.6);
        Assert.False(f.Scene.playerRedParticles.Active);

        // A long frame that passes the end of the hit at once still puts the sparks out before the fighter stands idle.
        f.Game.Advance(0.6);
        f.EnemyStrikes(NoCritical);
        f.Game.RunFrames(1, 0.01f);
        Assert.True(f.Scene.playerRedParticles.Active);
        // Each frame of 0.7 s is longer than the 0.61 s after which the sparks were already out
        // above, so the end of the hit falls inside one frame instead of being met exactly.
        f.Game.RunFrames(2, 0.7f);
        Assert.Equal("p8Idle", f.Scene.playerAnimator.CurrentState);
        Assert.False(f.Scene.playerRedParticles.Active);
    }
}
