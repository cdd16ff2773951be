using BatoArena.Duel;
using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>
/// What the two health bars (<see cref="healthScript"/> for the player, <see cref="enemyHealthScrip"/> for the
/// opponent) do alike: fill up green for a new match, and take a hit as a fraction of the full health.
/// Each bar keeps its own class-level fractions; the duel model (<see cref="Combat"/>) lands the hit and decides the
/// knockout, which the bar then plays.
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

    /// <summary>
    /// Shows a blow the duel model has landed on a fighter of <paramref name="fullHealth"/>: the bar loses the
    /// fraction the damage is of the full health and the number shows the health left. True when the bar is now at
    /// half or less.
    /// </summary>
    public static bool Show(ImageElement bar, TextLabel number, ref float current, ref float damageOnCanvas, Blow blow, float fullHealth)
    {
        damageOnCanvas = blow.Damage / fullHealth;
        bar.fillAmount = current - damageOnCanvas;
        current -= damageOnCanvas;
        number.text = NumberFormat.Whole(blow.HealthLeft);
        return bar.fillAmount <= 0.5f;
    }
}
