namespace BatoArena.Duel;

/// <summary>
/// The combat numbers of one game's duel, which both combatants, the two health bars and the turn cycle share:
/// each side's health and attack, the classes in play, the advantage flags, the last damage and whether it was
/// critical. One per game; false or 0 when the game starts.
/// </summary>
public sealed class Combat
{
    public float playerHealth, default_playerHealth, default_damage_player;
    public bool isTank, isMage, isFighter;
    public float enemyHealth, default_enemyHealth, default_damage_enemy;
    public int enemyCritical, int_enemyLevel;
    public bool isEnemyTank, isEnemyMage, isEnemyFighter;
    public bool isPlayerAddDamage, isPlayerMinusDamage, isEnemyAddDamage, isEnemyMinusDamage;
    public float damage_player, damage_enemy;
    public bool isCritical;
}
