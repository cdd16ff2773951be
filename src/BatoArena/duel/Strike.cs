using BatoArena.Platform;

namespace BatoArena.Duel;

/// <summary>Class advantage of one hit: the striking side's bonus (add) or malus (reduce), or neither.</summary>
public enum HitAdvantage { Plain, Add, Reduce }

/// <summary>One row of the damage table: how the damage text is written on either side.</summary>
public sealed record DamageTextRow(bool Critical, HitAdvantage Advantage, string EnemyPrefix, string EnemySuffix, string PlayerPrefix, string PlayerSuffix);

/// <summary>
/// One strike of a turn as a value: the class advantage of the striking side, the critical roll against its
/// threshold, the damage and its text, and whether the struck fighter is knocked out by it.
/// </summary>
public readonly record struct Strike(float Amount, string Text, bool Critical, HitAdvantage Advantage, bool KnockedOut)
{
    /// <summary>The opponent's critical threshold in percent by its level 1..10.</summary>
    public static readonly int[] EnemyCritThreshold = { 25, 30, 35, 36, 37, 37, 38, 40, 41, 42 };
    /// <summary>The player's critical threshold in percent by "yourLevel" 1..10.</summary>
    public static readonly int[] PlayerCritThreshold = { 30, 31, 32, 33, 34, 35, 35, 36, 36, 37 };

    /// <summary>A side's critical threshold at a level 1..10, or null at a level out of that range (the last one stays).</summary>
    public static int? Threshold(int[] table, int level) => level >= 1 && level <= 10 ? table[level - 1] : null;

    /// <summary>A roll of 0..100 at or under the threshold is critical.</summary>
    public static bool IsCritical(int roll, int threshold) => roll <= threshold;

    /// <summary>The nine pairs of classes in the order they are tested, with the four advantage flags each one writes.</summary>
    public static readonly (CharacterClass Player, CharacterClass Enemy, bool PlayerAdd, bool PlayerMinus, bool EnemyAdd, bool EnemyMinus)[] ClassPairs =
    {
        (CharacterClass.Tank,    CharacterClass.Fighter, true,  false, false, true),
        (CharacterClass.Tank,    CharacterClass.Tank,    false, false, false, false),
        (CharacterClass.Tank,    CharacterClass.Mage,    false, true,  true,  false),
        (CharacterClass.Mage,    CharacterClass.Mage,    false, false, false, false),
        (CharacterClass.Mage,    CharacterClass.Tank,    true,  false, false, true),
        (CharacterClass.Mage,    CharacterClass.Fighter, false, true,  true,  false),
        (CharacterClass.Fighter, CharacterClass.Mage,    true,  false, false, true),
        (CharacterClass.Fighter, CharacterClass.Tank,    false, true,  true,  false),
        (CharacterClass.Fighter, CharacterClass.Fighter, false, false, false, false),
    };

    /// <summary>
    /// The four advantage flags the classes in play give (the last pair that matches); the current ones when none does.
    /// A side is of a class when that class's flag of the side is set.
    /// </summary>
    public static (bool PlayerAdd, bool PlayerMinus, bool EnemyAdd, bool EnemyMinus) ClassAdvantage(Combat c)
    {
        var flags = (c.isPlayerAddDamage, c.isPlayerMinusDamage, c.isEnemyAddDamage, c.isEnemyMinusDamage);
        foreach (var pair in ClassPairs)
            if (Is(pair.Player, c.isTank, c.isMage, c.isFighter) && Is(pair.Enemy, c.isEnemyTank, c.isEnemyMage, c.isEnemyFighter))
                flags = (pair.PlayerAdd, pair.PlayerMinus, pair.EnemyAdd, pair.EnemyMinus);
        return flags;
    }

    private static bool Is(CharacterClass c, bool tank, bool mage, bool fighter) => c switch
    {
        CharacterClass.Tank => tank,
        CharacterClass.Mage => mage,
        _ => fighter,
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

    /// <summary>Both flags set is a state the class rule never makes; it is told apart so that no row applies.</summary>
    public static HitAdvantage? AdvantageOf(bool add, bool minus) =>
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
            string n = NumberFormat.Whole(damage);
            return (damage, enemyStrikes ? row.EnemyPrefix + n + row.EnemySuffix : row.PlayerPrefix + n + row.PlayerSuffix);
        }
        return null;
    }

    /// <summary>
    /// A strike of <paramref name="attack"/> on a fighter with <paramref name="health"/> left: null when no row of the
    /// damage table applies (both advantage flags set), else the damage, its text, and the knockout.
    /// </summary>
    public static Strike? Land(float attack, bool add, bool minus, bool critical, bool enemyStrikes, float health)
    {
        var advantage = AdvantageOf(add, minus);
        if (Damage(attack, advantage, critical, enemyStrikes) is not { } hit) return null;
        return new Strike(hit.Damage, hit.Text, critical, advantage!.Value, Blow.KnocksOut(health - hit.Damage));
    }
}
