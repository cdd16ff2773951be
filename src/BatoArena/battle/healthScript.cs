using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>The player's health bar.</summary>
public sealed class healthScript : Component
{
    public static float maxHealth = 1, currentHealth, damageOnCanvas;
    public static int minusRating;

    public static void ResetStatics()
    {
        maxHealth = 1;
        currentHealth = damageOnCanvas = 0;
        minusRating = 0;
    }

    public void startHealth() { }
    public void MinusHealthP1() { }
}
