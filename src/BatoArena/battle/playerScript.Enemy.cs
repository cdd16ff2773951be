using BatoArena.Duel;
using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Battle;

public sealed partial class playerScript
{
    // The opponent's base health and attack of each fighter at level 1, from the roster and the duel's own
    // values (taba has 562 health as an opponent instead of 560).
    private int wamok_health = EnemyStart(0).Health, wamok_attack = EnemyStart(0).Attack;
    private int abdul_health = EnemyStart(1).Health, abdul_attack = EnemyStart(1).Attack;
    private int hylos_health = EnemyStart(2).Health, hylos_attack = EnemyStart(2).Attack;
    private int pharsa_health = EnemyStart(3).Health, pharsa_attack = EnemyStart(3).Attack;
    private int golem_health = EnemyStart(4).Health, golem_attack = EnemyStart(4).Attack;
    private int zorvik_health = EnemyStart(5).Health, zorvik_attack = EnemyStart(5).Attack;
    private int dorven_health = EnemyStart(6).Health, dorven_attack = EnemyStart(6).Attack;
    private int elsa_health = EnemyStart(7).Health, elsa_attack = EnemyStart(7).Attack;
    private int ado_health = EnemyStart(8).Health, ado_attack = EnemyStart(8).Attack;
    private int dragon_health = EnemyStart(9).Health, dragon_attack = EnemyStart(9).Attack;
    private int strange_health = EnemyStart(10).Health, strange_attack = EnemyStart(10).Attack;
    private int darna_health = EnemyStart(11).Health, darna_attack = EnemyStart(11).Attack;
    private int happy_health = EnemyStart(12).Health, happy_attack = EnemyStart(12).Attack;
    private int gaara_health = EnemyStart(13).Health, gaara_attack = EnemyStart(13).Attack;
    private int cat_health = EnemyStart(14).Health, cat_attack = EnemyStart(14).Attack;
    private int maui_health = EnemyStart(15).Health, maui_attack = EnemyStart(15).Attack;
    private int emi_health = EnemyStart(16).Health, emi_attack = EnemyStart(16).Attack;
    private int panday_health = EnemyStart(17).Health, panday_attack = EnemyStart(17).Attack;
    private int taba_health = EnemyStart(18).Health, taba_attack = EnemyStart(18).Attack;

    // Two fighters do not simply gain one point a level: zorvik holds at level 6, panday at level 8.
    private static readonly NumberedText EnemyLevelLine = new("enemy LEVEL ", 16);
    private static readonly int[] ZorvikCritical = { 24, 25, 26, 27, 28, 28, 29, 30, 31, 32 };
    private static readonly int[] PandayCritical = { 28, 29, 30, 31, 32, 33, 34, 34, 35, 36 };
    private const int ZorvikSlot = 5, PandaySlot = 17;

    /// <summary>The opponent level drawn for each "yourLevel" 0..10 once the introductory matches are over: [min, max).</summary>
    private static readonly (int Min, int Max)[] LevelDraw =
    {
        (1, 4), (1, 4), (1, 4), (1, 4), // 3 or less (a missing key reads 0)
        (2, 7), (2, 7),                 // 4, 5
        (2, 8),                         // 6
        (4, 9), (4, 9),                 // 7, 8
        (6, 10), (6, 10),               // 9, 10
    };

    /// <summary>The base health and attack of slot <paramref name="i"/> as an opponent.</summary>
    public (int Health, int Attack) EnemyBase(int i) => i switch
    {
        0 => (wamok_health, wamok_attack), 1 => (abdul_health, abdul_attack), 2 => (hylos_health, hylos_attack),
        3 => (pharsa_health, pharsa_attack), 4 => (golem_health, golem_attack), 5 => (zorvik_health, zorvik_attack),
        6 => (dorven_health, dorven_attack), 7 => (elsa_health, elsa_attack), 8 => (ado_health, ado_attack),
        9 => (dragon_health, dragon_attack), 10 => (strange_health, strange_attack), 11 => (darna_health, darna_attack),
        12 => (happy_health, happy_attack), 13 => (gaara_health, gaara_attack), 14 => (cat_health, cat_attack),
        15 => (maui_health, maui_attack), 16 => (emi_health, emi_attack), 17 => (panday_health, panday_attack),
        18 => (taba_health, taba_attack),
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>The opponent's critical chance shown on screen for slot <paramref name="slot"/> at level 1..10.</summary>
    public static int DisplayedEnemyCritical(int slot, int level) => slot switch
    {
        ZorvikSlot => ZorvikCritical[level - 1],
        PandaySlot => PandayCritical[level - 1],
        // Everyone else starts from the roster's critical chance.
        _ => Roster.All[slot].BaseCritical + (level - 1),
    };

    /// <summary>The range the opponent's level is drawn from for a "yourLevel", or null above 10 (no draw).</summary>
    public static (int Min, int Max)? LevelDrawFor(int yourLevel) =>
        yourLevel <= 3 ? LevelDraw[0] : yourLevel <= 10 ? LevelDraw[yourLevel] : null;

    /// <summary>The match flow has shown one opponent figure: name it, class it, draw its level and give it its stats.</summary>
    public void onRandomEnemy()
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (!SlotNode(i).Active) continue;
            var slot = Fighters[i];
            playerName = slot.Code;
            combat.isEnemyTank = slot.Class == CharacterClass.Tank;
            combat.isEnemyMage = slot.Class == CharacterClass.Mage;
            combat.isEnemyFighter = slot.Class == CharacterClass.Fighter;
            emblemTank_enemy.Active = combat.isEnemyTank;
            emblemFighter_enemy.Active = combat.isEnemyFighter;
            emblemMage_enemy.Active = combat.isEnemyMage;
            EnemyName.text = slot.EnemyDisplayName;
        }
        BuildAnimationNames();
        player.Play(idle_animation);

        // The first seven matches of an installation always meet a level-1 opponent.
        if (Prefs.GetInt(PrefKeys.Trial) <= 6)
        {
            combat.int_enemyLevel = 1;
            ON_START_RANDOM_ENEMY_LEVEL();
            return;
        }
        if (LevelDrawFor(Prefs.GetInt(PrefKeys.YourLevel)) is { } draw)
            combat.int_enemyLevel = Random.Range(draw.Min, draw.Max);
        Log(EnemyLevelLine.Of(combat.int_enemyLevel));
        ON_START_RANDOM_ENEMY_LEVEL();
    }

    /// <summary>The opponent's attack, health and shown critical chance at <see cref="int_enemyLevel"/>, then its bar filled.</summary>
    public void ON_START_RANDOM_ENEMY_LEVEL()
    {
        int level = combat.int_enemyLevel;
        for (int i = 0; i < SlotCount; i++)
        {
            if (!SlotNode(i).Active || level < 1 || level > 10) continue;
            var (health, attack) = EnemyBase(i);
            combat.default_damage_enemy = Growth.Attack(attack, level);
            combat.enemyHealth = Growth.Health(health, level);
            combat.default_enemyHealth = combat.enemyHealth;
            combat.enemyCritical = DisplayedEnemyCritical(i, level);
        }
        Log(NumberFormat.Int(combat.int_enemyLevel));
        health_Enemy.startHealth();
    }
}
