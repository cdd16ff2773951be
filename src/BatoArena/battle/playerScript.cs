using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>A combatant: the player's or the opponent's fighter in a duel.</summary>
public sealed partial class playerScript : Component
{
    public CharacterAnimator player = null!;
    public SceneNode Character = null!;

    // Combat state shared by both combatants, the bars and the duel; false or 0 at every launch.
    public static float playerHealth, default_playerHealth, default_damage_player;
    public static bool isTank, isMage, isFighter;
    public static float enemyHealth, default_enemyHealth, default_damage_enemy;
    public static int enemyCritical, int_enemyLevel;
    public static bool isEnemyTank, isEnemyMage, isEnemyFighter;
    public static bool isPlayerAddDamage, isPlayerMinusDamage, isEnemyAddDamage, isEnemyMinusDamage;
    public static float damage_player, damage_enemy;
    public static bool isCritical;

    public static void ResetStatics()
    {
        playerHealth = default_playerHealth = default_damage_player = 0;
        isTank = isMage = isFighter = false;
        enemyHealth = default_enemyHealth = default_damage_enemy = 0;
        enemyCritical = int_enemyLevel = 0;
        isEnemyTank = isEnemyMage = isEnemyFighter = false;
        isPlayerAddDamage = isPlayerMinusDamage = isEnemyAddDamage = isEnemyMinusDamage = false;
        damage_player = damage_enemy = 0;
        isCritical = false;
    }

    public void ON_START_BATTLE() { }
    public void goIdlePlayer() { }
    public void goToIdle() { }
    public void animate_dead_player() { }
    public void animate_dead_enemy() { }
    public void disableSantelmo() { }
    public void onRandomEnemy() { }
    public void ON_START_RANDOM_ENEMY_LEVEL() { }
    public void animate_rock() { }
    public void animate_paper() { }
    public void animate_scissor() { }
    public void animate_hit() { }
    public void damageBackToPosition() { }
    public void aplhaToZero() { }
}
