using BatoArena.Audio;
using BatoArena.Characters;
using BatoArena.Duel;
using BatoArena.Platform;

namespace BatoArena.Battle;

/// <summary>One fighter slot of a combatant: whom it shows, its animation prefix, its names on either side, its class.</summary>
public sealed record CombatantSlot(string Slot, string Key, string Code, string PlayerDisplayName, string EnemyDisplayName, CharacterClass Class);

/// <summary>
/// A combatant: the player's or the opponent's fighter in a duel. The scene holds two of them. Each looks at
/// which of its 19 fighter slots is shown to learn whom it fights with; the combat numbers live in the
/// class-level fields that both combatants, the health bars and the duel share. Enemy preparation is in
/// playerScript.Enemy.cs, attacks and hits in playerScript.Hit.cs.
/// </summary>
public sealed partial class playerScript : Component, IIdleFighter
{
    /// <summary>
    /// What only the duel knows beyond the roster, by roster key: the name a fighter goes by as the opponent
    /// and its base health as the opponent, where they differ from the roster.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string? EnemyDisplayName, int? EnemyHealth)> DuelOnly =
        new Dictionary<string, (string?, int?)>(StringComparer.Ordinal)
        {
            ["abdul"] = ("Aboo Asul", null),
            ["taba"] = (null, 562),
        };

    /// <summary>
    /// The fighter slots in scan order, the roster's order: slot, key, code, names and class from the roster,
    /// the opponent's name from <see cref="DuelOnly"/>. The codes do not follow the slots: elsa is p9, ado p10, dragon p8.
    /// </summary>
    public static readonly IReadOnlyList<CombatantSlot> Fighters = BuildSlots();

    private static CombatantSlot[] BuildSlots()
    {
        var slots = new CombatantSlot[Roster.Count];
        foreach (var f in Roster.All)
        {
            string enemyName = DuelOnly.TryGetValue(f.Key, out var d) && d.EnemyDisplayName is { } n ? n : f.DisplayName;
            slots[f.Index] = new CombatantSlot(f.Slot, f.Key, f.Code, f.DisplayName, enemyName, f.Class);
        }
        return slots;
    }

    /// <summary>The opponent's base health and attack of a slot at level 1: the roster's, unless the duel says otherwise.</summary>
    private static (int Health, int Attack) EnemyStart(int slot)
    {
        var f = Roster.All[slot];
        int health = DuelOnly.TryGetValue(f.Key, out var d) && d.EnemyHealth is int h ? h : f.BaseHealth;
        return (health, f.BaseAttack);
    }

    public const int SlotCount = 19;

    // The fighter slots of this combatant, one model node per fighter, in scan order.
    public SceneNode wamok = null!, abdul = null!, hylos = null!, pharsa = null!, golem = null!, zorvik = null!, dorven = null!,
        elsa = null!, ado = null!, dragon = null!, strange = null!, darna = null!, happy = null!, gaara = null!, cat = null!,
        maui = null!, emi = null!, panday = null!, taba = null!;

    // Scene references.
    public CharacterAnimator player = null!;
    public SceneNode Character = null!;
    public SceneNode playerDead = null!, enemyDead = null!;
    public ITurnCycle toAnimate = null!;
    public healthScript health_player1 = null!;
    public enemyHealthScrip health_Enemy = null!;
    public TextLabel damageText_onPlayer = null!, damageText_onEnemy = null!;
    public FadeGroup CanvasText = null!, CanvasTextOnEnemy = null!;
    public SceneNode damageHolder = null!;
    public forMusic forSound = null!;
    public SceneNode emblemTank_player = null!, emblemFighter_player = null!, emblemMage_player = null!;
    public SceneNode emblemTank_enemy = null!, emblemFighter_enemy = null!, emblemMage_enemy = null!;
    public TextLabel PLayerName = null!, EnemyName = null!;

    // Per-instance state.
    public string playerName = "";
    public string rock_animation = "Rock", paper_animation = "Paper", scissor_animation = "Scissor", idle_animation = "Idle", hit_animation = "Hit";

    // The combat numbers both combatants, the bars and the turn cycle share (one per game, given by the scene).
    public Combat combat = null!;

    /// <summary>The model node of slot <paramref name="i"/> in scan order.</summary>
    public SceneNode SlotNode(int i) => i switch
    {
        0 => wamok, 1 => abdul, 2 => hylos, 3 => pharsa, 4 => golem, 5 => zorvik, 6 => dorven, 7 => elsa, 8 => ado,
        9 => dragon, 10 => strange, 11 => darna, 12 => happy, 13 => gaara, 14 => cat, 15 => maui, 16 => emi,
        17 => panday, 18 => taba,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>The slot that the last scan would settle on (the last shown slot), or -1 when none is shown.</summary>
    public int ShownSlot()
    {
        int shown = -1;
        for (int i = 0; i < SlotCount; i++)
            if (SlotNode(i).Active) shown = i;
        return shown;
    }

    public override void Start()
    {
        CanvasText.alpha = 0;
        CanvasTextOnEnemy.alpha = 0;
        for (int i = 0; i < SlotCount; i++)
            if (SlotNode(i).Active) playerName = Fighters[i].Code;
        BuildAnimationNames();
    }

    private void BuildAnimationNames()
    {
        if (!AnimationNamesOf.TryGetValue(playerName, out var names)) names = AnimationNames(playerName);
        (rock_animation, paper_animation, scissor_animation, idle_animation, hit_animation) = names;
    }

    // A fighter's five animation names, written once for every fighter: drawing an opponent makes no text.
    private static readonly Dictionary<string, (string Rock, string Paper, string Scissor, string Idle, string Hit)> AnimationNamesOf =
        Fighters.ToDictionary(f => f.Code, f => AnimationNames(f.Code), StringComparer.Ordinal);

    private static (string Rock, string Paper, string Scissor, string Idle, string Hit) AnimationNames(string code) =>
        (code + "Rock", code + "Paper", code + "Scissor", code + "Idle", code + "Hit");

    /// <summary>The versus screen opens: the player's health and attack for this match, the bar, the class, the name.</summary>
    public void ON_START_BATTLE()
    {
        combat.default_playerHealth = toAnimate.playerChange.p_health;
        combat.default_damage_player = toAnimate.playerChange.p_attack;
        combat.playerHealth = combat.default_playerHealth;
        health_player1.startHealth();
        for (int i = 0; i < SlotCount; i++)
        {
            if (!SlotNode(i).Active) continue;
            var slot = Fighters[i];
            playerName = slot.Code;
            combat.isTank = slot.Class == CharacterClass.Tank;
            combat.isMage = slot.Class == CharacterClass.Mage;
            combat.isFighter = slot.Class == CharacterClass.Fighter;
            emblemTank_player.Active = combat.isTank;
            emblemFighter_player.Active = combat.isFighter;
            emblemMage_player.Active = combat.isMage;
            PLayerName.text = slot.PlayerDisplayName;
        }
    }

    /// <summary>The browser changed the shown fighter (or a match ended): take its animations and stand idle.</summary>
    public void goIdlePlayer()
    {
        for (int i = 0; i < SlotCount; i++)
            if (SlotNode(i).Active) playerName = Fighters[i].Code;
        BuildAnimationNames();
        player.Play(idle_animation);
    }

    public void goToIdle() => player.Play(idle_animation);

    /// <summary>The player's fighter falls: its knockout figure takes its place.</summary>
    public void animate_dead_player()
    {
        Character.Active = false;
        // The figure lies down as the fighter that fell.
        int fallen = Roster.IndexOfCode(playerName);
        if (fallen >= 0) playerDead.ArtIndex = fallen;
        playerDead.Active = true;
    }

    /// <summary>The opponent falls: every slot of this combatant hidden, its knockout figure shown.</summary>
    public void animate_dead_enemy()
    {
        int fallen = Roster.IndexOfCode(playerName);
        for (int i = 0; i < SlotCount; i++) SlotNode(i).Active = false;
        if (fallen >= 0) enemyDead.ArtIndex = fallen;
        enemyDead.Active = true;
    }

    /// <summary>Both knockout figures hidden (the home button calls it on the enemy combatant).</summary>
    public void disableSantelmo()
    {
        playerDead.Active = false;
        enemyDead.Active = false;
    }
}
