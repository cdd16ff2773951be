using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>
/// What the two health bars (<see cref="healthScript"/> for the player, <see cref="enemyHealthScrip"/> for the
/// opponent) do alike: fill up green for a new match, and take a hit as a fraction of the full health.
/// Each bar keeps its own class-level fractions and does its own knockout.
/// </summary>
public static class HealthBar
{
    /// <summary>A full or healthy bar, and a bar at half or less.</summary>
    public static readonly Color4 Healthy = Color4.FromBytes(0, 200, 10, 255), Low = Color4.FromBytes(180, 0, 0, 255);

    /// <summary>A new match: the bar full and green, the health as its number.</summary>
    public static void Fill(ImageElement bar, ImageElement colour, TextLabel number, float health)
    {
        bar.fillAmount = 1;
        number.text = NumberFormat.Whole(health);
        colour.color = Healthy;
    }

    /// <summary>What a hit did: whether it knocked the fighter out, and whether the bar is at half or less.</summary>
    public readonly record struct Hit(bool KnockedOut, bool AtHalfOrLess);

    /// <summary>
    /// A hit of <paramref name="damage"/> on a fighter of <paramref name="fullHealth"/>: the bar loses the
    /// fraction the damage is of the full health, the health loses the damage, the number shows what is left.
    /// </summary>
    public static Hit Take(ImageElement bar, TextLabel number, ref float current, ref float damageOnCanvas, ref float health, float damage, float fullHealth, Duel.Combat combat)
    {
        damageOnCanvas = damage / fullHealth;
        bar.fillAmount = current - damageOnCanvas;
        current -= damageOnCanvas;
        health -= damage;
        combat.isCritical = false;
        number.text = NumberFormat.Whole(health);
        return new Hit(health <= 0, bar.fillAmount <= 0.5f);
    }
}
