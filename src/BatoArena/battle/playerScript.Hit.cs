using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>Class advantage of one hit: the striking side's bonus (add) or malus (reduce), or neither.</summary>
public enum HitAdvantage { Plain, Add, Reduce }

/// <summary>One strike a combatant took: whether the opponent struck, the damage, a critical roll and the class advantage of the striker.</summary>
public readonly record struct Strike(bool ByOpponent, float Damage, bool Critical, HitAdvantage Advantage);

/// <summary>One row of the damage table: how the damage text is written on either side.</summary>
public sealed record DamageTextRow(bool Critical, HitAdvantage Advantage, string EnemyPrefix, string EnemySuffix, string PlayerPrefix, string PlayerSuffix);

public sealed partial class playerScript
{
    public int enemy_CritChance;
    public int player_CritChance;
    /// <summary>The last critical roll, 0 to 100.</summary>
    public int critChance;
    /// <summary>The text of the last damage.</summary>
    public string string_CritOrNormal = "";

    /// <summary>The opponent's critical threshold in percent by its level 1..10.</summary>
    private static readonly int[] EnemyCritThreshold = { 25, 30, 35, 36, 37, 37, 38, 40, 41, 42 };
    /// <summary>The player's critical threshold in percent by "yourLevel" 1..10.</summary>
    private static readonly int[] PlayerCritThreshold = { 30, 31, 32, 33, 34, 35, 35, 36, 36, 37 };

    /// <summary>The nine pairs of classes in the order they are tested, with the four advantage flags each one writes.</summary>
    public static readonly (Characters.CharacterClass Player, Characters.CharacterClass Enemy, bool PlayerAdd, bool PlayerMinus, bool EnemyAdd, bool EnemyMinus)[] ClassPairs =
    {
        (Characters.CharacterClass.Tank,    Characters.CharacterClass.Fighter, true,  false, false, true),
        (Characters.CharacterClass.Tank,    Characters.CharacterClass.Tank,    false, false, false, false),
        (Characters.CharacterClass.Tank,    Characters.CharacterClass.Mage,    false, true,  true,  false),
        (Characters.CharacterClass.Mage,    Characters.CharacterClass.Mage,    false, false, false, false),
        (Characters.CharacterClass.Mage,    Characters.CharacterClass.Tank,    true,  false, false, true),
        (Characters.CharacterClass.Mage,    Characters.CharacterClass.Fighter, false, true,  true,  false),
        (Characters.CharacterClass.Fighter, Characters.CharacterClass.Mage,    true,  false, false, true),
        (Characters.CharacterClass.Fighter, Characters.CharacterClass.Tank,    false, true,  true,  false),
        (Characters.CharacterClass.Fighter, Characters.CharacterClass.Fighter, false, false, false, false),
    };

    /// <summary>The damage texts: prefix + the damage as a whole number + suffix. Every space counts.</summary>
    public static readonly DamageTextRow[] DamageTexts =
    {
        //   critical  advantage            enemy strikes                         player strikes
        new(false, HitAdvantage.Plain,  "-",          "",                  "-",          ""),
        new(false, HitAdvantage.Add,    "  -",        "          add20%",  "  -",        "          add20%"),
        new(false, HitAdvantage.Reduce, "  -",        "      reduce20%",   "-",          "      reduce20%"),
        new(true,  HitAdvantage.Plain,  "CRITICAL-",  "",                  "CRITICAL-",  ""),
        new(true,  HitAdvantage.Add,    "CRITICAL-",  "        add20%",    "CRITICAL-",  "       add20%"),
        new(true,  HitAdvantage.Reduce, "CRITICAL-",  "  reduce20%",       "CRITCICAL-", "   reduce20%"),
    };

    // Each damage text is written once: a session's strikes come in a few strengths. Found by the whole number it shows,
    // so a strike looks its text up without writing the number, and with a comparer of its own, which the runtime
    // would otherwise make at the first strike of the process.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Row, bool EnemyStrikes, long Number), string> WrittenDamage =
        new(DamageKeys.Instance);

    private sealed class DamageKeys : IEqualityComparer<(int Row, bool EnemyStrikes, long Number)>
    {
        public static readonly DamageKeys Instance = new();
        public bool Equals((int Row, bool EnemyStrikes, long Number) a, (int Row, bool EnemyStrikes, long Number) b) =>
            a.Row == b.Row && a.EnemyStrikes == b.EnemyStrikes && a.Number == b.Number;
        public int GetHashCode((int Row, bool EnemyStrikes, long Number) k) => HashCode.Combine(k.Row, k.EnemyStrikes, k.Number);
    }

    /// <summary>The winner of the turn plays its attack.</summary>
    public void animate_rock() => player.Play(rock_animation);
    public void animate_paper() => player.Play(paper_animation);
    public void animate_scissor() => player.Play(scissor_animation);

    /// <summary>
    /// This combatant takes the turn winner's strike: class advantage, critical roll, damage, the damage text
    /// over the struck fighter and the struck side's bar. The turn cycle's isTurnWin says who struck.
    /// </summary>
    /// <summary>Told of every strike this combatant takes (the balance report counts them).</summary>
    public event Action<Strike>? Struck;

    public void animate_hit()
    {
        if (combat.int_enemyLevel >= 1 && combat.int_enemyLevel <= 10) enemy_CritChance = EnemyCritThreshold[combat.int_enemyLevel - 1];
        int yourLevel = Prefs.GetInt(PrefKeys.YourLevel);
        if (yourLevel >= 1 && yourLevel <= 10) player_CritChance = PlayerCritThreshold[yourLevel - 1];

        player.Play(hit_animation);
        ApplyClassAdvantage();

        if (!toAnimate.isTurnWin)
        {
            // The opponent strikes the player.
            bool critical = RollCritical(enemy_CritChance);
            var advantage = Advantage(combat.isEnemyAddDamage, combat.isEnemyMinusDamage);
            if (Damage(combat.default_damage_enemy, advantage, critical, enemyStrikes: true) is { } hit)
            {
                (combat.damage_enemy, string_CritOrNormal) = hit;
                Struck?.Invoke(new Strike(true, hit.Damage, critical, advantage!.Value));
            }
            damageText_onPlayer.text = string_CritOrNormal;
            ShowDamage(CanvasText);
            health_player1.MinusHealthP1();
        }
        if (toAnimate.isTurnWin)
        {
            // The player strikes the opponent.
            bool critical = RollCritical(player_CritChance);
            var advantage = Advantage(combat.isPlayerAddDamage, combat.isPlayerMinusDamage);
            if (Damage(combat.default_damage_player, advantage, critical, enemyStrikes: false) is { } hit)
            {
                (combat.damage_player, string_CritOrNormal) = hit;
                Struck?.Invoke(new Strike(false, hit.Damage, critical, advantage!.Value));
            }
            damageText_onEnemy.text = string_CritOrNormal;
            ShowDamage(CanvasTextOnEnemy);
            health_Enemy.MinusHealthENEMY();
        }
    }

    private void ApplyClassAdvantage() =>
        (combat.isPlayerAddDamage, combat.isPlayerMinusDamage, combat.isEnemyAddDamage, combat.isEnemyMinusDamage) = ClassAdvantage();

    /// <summary>The four advantage flags the classes in play give (the last pair that matches); the current ones when none does.</summary>
    private (bool PlayerAdd, bool PlayerMinus, bool EnemyAdd, bool EnemyMinus) ClassAdvantage()
    {
        var flags = (combat.isPlayerAddDamage, combat.isPlayerMinusDamage, combat.isEnemyAddDamage, combat.isEnemyMinusDamage);
        foreach (var pair in ClassPairs)
            if (IsPlayerClass(pair.Player) && IsEnemyClass(pair.Enemy)) flags = (pair.PlayerAdd, pair.PlayerMinus, pair.EnemyAdd, pair.EnemyMinus);
        return flags;
    }

    /// <summary>
    /// Writes the texts the duel's strikes can show (each side's, plain and critical, at this duel's attacks and classes)
    /// when the duel opens, so that no strike has to write one.
    /// </summary>
    public void PrepareDamageTexts()
    {
        var flags = ClassAdvantage();
        var enemy = Advantage(flags.EnemyAdd, flags.EnemyMinus);
        var player = Advantage(flags.PlayerAdd, flags.PlayerMinus);
        for (int critical = 0; critical < 2; critical++)
        {
            if (Damage(combat.default_damage_enemy, enemy, critical == 1, enemyStrikes: true) is { } e) combat.Wrote(e.Text);
            if (Damage(combat.default_damage_player, player, critical == 1, enemyStrikes: false) is { } p) combat.Wrote(p.Text);
        }
    }

    private bool IsPlayerClass(Characters.CharacterClass c) => c switch
    {
        Characters.CharacterClass.Tank => combat.isTank,
        Characters.CharacterClass.Mage => combat.isMage,
        _ => combat.isFighter,
    };

    private bool IsEnemyClass(Characters.CharacterClass c) => c switch
    {
        Characters.CharacterClass.Tank => combat.isEnemyTank,
        Characters.CharacterClass.Mage => combat.isEnemyMage,
        _ => combat.isEnemyFighter,
    };

    /// <summary>Rolls 0..100; a roll at or under the threshold is critical and sounds like one.</summary>
    private bool RollCritical(int threshold)
    {
        critChance = Random.Range(0, 101);
        combat.isCritical = critChance <= threshold;
        if (combat.isCritical) forSound.sound_criticalStrike();
        else forSound.sound_hit();
        return combat.isCritical;
    }

    /// <summary>Both flags set is a state the class rule never makes; it is told apart so that no row applies.</summary>
    private static HitAdvantage? Advantage(bool add, bool minus) =>
        add && minus ? null : add ? HitAdvantage.Add : minus ? HitAdvantage.Reduce : HitAdvantage.Plain;

    /// <summary>
    /// The damage of a strike of attack <paramref name="attack"/> and its text, in single precision: the increase is
    /// D + D × 0.2, the reduction D + D × (−0.2), a critical hit adds the result to itself. Null when no row applies.
    /// </summary>
    public static (float Damage, string Text)? Damage(float attack, HitAdvantage? advantage, bool critical, bool enemyStrikes)
    {
        if (advantage is not { } adv) return null;
        const float fifth = 0.2f;
        float damage = adv switch
        {
            HitAdvantage.Add => attack + attack * fifth,
            HitAdvantage.Reduce => attack + attack * -fifth,
            _ => attack,
        };
        if (critical) damage += damage;
        for (int i = 0; i < DamageTexts.Length; i++)
        {
            var row = DamageTexts[i];
            if (row.Critical != critical || row.Advantage != adv) continue;
            var key = (i, enemyStrikes, NumberFormat.WholeNumber(damage));
            if (!WrittenDamage.TryGetValue(key, out var text))
            {
                string n = NumberFormat.Whole(damage);
                text = enemyStrikes ? row.EnemyPrefix + n + row.EnemySuffix : row.PlayerPrefix + n + row.PlayerSuffix;
                WrittenDamage.TryAdd(key, text);
            }
            return (damage, text);
        }
        return null;
    }

    /// <summary>The struck side's text fades in while the carrier bounces up; it falls back at 0.33 s and fades out at 2.27 s.</summary>
    private void ShowDamage(FadeGroup text)
    {
        Tween.FadeTo(text.Node, 1, 0.35f);
        Tween.To(damageHolder, TweenProperty.LocalY, -5, 0.125f);
        Invoke(nameof(aplhaToZero), 2.27f);
        Invoke(nameof(damageBackToPosition), 0.33f);
    }

    public void damageBackToPosition() => Tween.To(damageHolder, TweenProperty.LocalY, -80, 0.425f);

    public void aplhaToZero()
    {
        Tween.FadeTo(CanvasText.Node, 0, 0.05f);
        Tween.FadeTo(CanvasTextOnEnemy.Node, 0, 0.05f);
    }
}
