using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>The opponent's health bar.</summary>
public sealed class enemyHealthScrip : Component
{
    public static float maxHealth = 1, currentHealth, damageOnCanvas;

    public static void ResetStatics()
    {
        maxHealth = 1;
        currentHealth = damageOnCanvas = 0;
    }

    public void startHealth() { }
    public void MinusHealthENEMY() { }
}
