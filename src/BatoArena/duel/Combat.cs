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

    /// <summary>
    /// The opponent's strike (<see cref="damage_enemy"/>) lands on the player: the player's health loses it, the
    /// strike is no longer critical, and the blow says what is left and whether the player is knocked out.
    /// </summary>
    public Blow LandOnPlayer() => Land(ref playerHealth, damage_enemy);

    /// <summary>The player's strike (<see cref="damage_player"/>) lands on the opponent, as <see cref="LandOnPlayer"/>.</summary>
    public Blow LandOnEnemy() => Land(ref enemyHealth, damage_player);

    private Blow Land(ref float health, float damage)
    {
        health -= damage;
        isCritical = false;
        return new Blow(damage, health, Blow.KnocksOut(health));
    }
}

/// <summary>What a landed strike did to the struck side: the damage, the health left, and whether it is knocked out.</summary>
public readonly record struct Blow(float Damage, float HealthLeft, bool KnockedOut)
{
    /// <summary>A fighter with this much health left is knocked out: none, or less than none.</summary>
    public static bool KnocksOut(float healthLeft) => healthLeft <= 0;
}
