using BatoArena.Duel;
using System.Numerics;
using BatoArena.Audio;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>The duel's combatants, health bars, damage texts, knockout figures, hit sparks, music and statistics.</summary>
public sealed partial class GameScene
{
    // Where the fighters stand in a duel (world units) and how the canvas lines up with the world.
    public const float PlayerDuelX = DuelStage.PlayerX, PlayerDuelY = DuelStage.PlayerY, EnemyDuelX = DuelStage.EnemyX, EnemyDuelY = DuelStage.EnemyY;
    // A fallen fighter lies at full length: nearer the middle, so it stays whole on the screen and behind the result board.
    private const float KnockoutInset = 0.62f, KnockoutScale = 1.15f;
    public const float BarWidth = 400, BarHeight = 56, BarY = 820, BarX = 245;

    public SceneNode playerBarFill = null!, enemyBarFill = null!;
    public SceneNode playerBarFrame = null!, enemyBarFrame = null!;
    public TextLabel playerHealthOnBar = null!, enemyHealthOnBar = null!;
    public SceneNode emblemTankPlayer = null!, emblemFighterPlayer = null!, emblemMagePlayer = null!;
    public SceneNode emblemTankEnemy = null!, emblemFighterEnemy = null!, emblemMageEnemy = null!;
    public TextLabel playerNameLabel = null!, enemyNameLabel = null!;
    public SceneNode damageHolderNode = null!;
    public FadeGroup canvasText = null!, canvasTextOnEnemy = null!;
    public TextLabel damageTextOnPlayer = null!, damageTextOnEnemy = null!;
    public SceneNode playerDeadNode = null!, enemyDeadNode = null!;
    public SceneNode playerRedParticles = null!, enemyRedParticles = null!;
    public forParticlesHitAnim playerParticles = null!, enemyParticles = null!;
    public forSounds sounds = null!;
    /// <summary>The combat numbers of this game's duel, one for both combatants, the bars and the turn cycle.</summary>
    public readonly Duel.Combat duelCombat = new();

    partial void CreateBattleComponents()
    {
        var combat = World("Combatants", host.WorldRoot, 0, 0);
        playerCombatant = host.Add(Node("playerCombatant", combat), new playerScript());
        enemyCombatant = host.Add(Node("enemyCombatant", combat), new playerScript());
        // Each bar sits on its fill image; the image is placed in the duel's interface when the interface is built.
        playerBarFill = BarFill("player_healthP1");
        enemyBarFill = BarFill("enemy_healthP1");
        playerBar = host.Add(playerBarFill, new healthScript());
        enemyBar = host.Add(enemyBarFill, new enemyHealthScrip());
        playerParticles = host.Add(Node("playerParticles", combat), new forParticlesHitAnim());
        enemyParticles = host.Add(Node("enemyParticles", combat), new forParticlesHitAnim());
        sounds = host.Add(Node("forSounds", combat), new forSounds());
    }

    private SceneNode BarFill(string name)
    {
        var n = host.Register(new SceneNode(name, NodeSpace.Canvas));
        n.Size = new Vector2(BarWidth, BarHeight);
        n.Art = "bar-fill";
        n.AddImage().color = HealthGreen;
        return n;
    }

    partial void BuildCombatHud()
    {
        // Health bars at the top: the player's on the left, the opponent's on the right; names above, emblems beside.
        (playerBarFrame, playerHealthOnBar, playerNameLabel) = HealthBar("player", -BarX, playerBarFill);
        (enemyBarFrame, enemyHealthOnBar, enemyNameLabel) = HealthBar("enemy", BarX, enemyBarFill);
        float emblemX = BarX + BarWidth / 2 + 50;
        emblemTankPlayer = Emblem("emblemTank_player", -emblemX, CharacterClass.Tank);
        emblemFighterPlayer = Emblem("emblemFighter_player", -emblemX, CharacterClass.Fighter);
        emblemMagePlayer = Emblem("emblemMage_player", -emblemX, CharacterClass.Mage);
        emblemTankEnemy = Emblem("emblemTank_enemy", emblemX, CharacterClass.Tank);
        emblemFighterEnemy = Emblem("emblemFighter_enemy", emblemX, CharacterClass.Fighter);
        emblemMageEnemy = Emblem("emblemMage_enemy", emblemX, CharacterClass.Mage);

        // The damage texts over each fighter; their carrier rests at local Y -80 and bounces to -5 on a hit.
        damageHolderNode = Ui("damageHolder", hud, 0, -80);
        // The longest texts ("CRITICAL-240        add20%") stay on the screen inside these boxes.
        var overPlayer = Ui("CanvasText", damageHolderNode, -DamageTextX, DamageTextY, DamageBoxWidth, 50);
        canvasText = overPlayer.AddFade();
        damageTextOnPlayer = Label("damageText_onPlayer", overPlayer, 0, 0, "", DamageTextSize, Color4.FromBytes(255, 84, 70), w: DamageBoxWidth);
        var overEnemy = Ui("CanvasTextOnEnemy", damageHolderNode, DamageTextX, DamageTextY, DamageBoxWidth, 50);
        canvasTextOnEnemy = overEnemy.AddFade();
        damageTextOnEnemy = Label("damageText_onEnemy", overEnemy, 0, 0, "", DamageTextSize, Color4.FromBytes(255, 214, 64), w: DamageBoxWidth);
        // Drawn big, with a heavy outline, popping up: the number on a line of its own, the bonus under it.
        damageTextOnPlayer.Node.Art = damageTextOnEnemy.Node.Art = "damage-text";

        // In the world: the knockout figures where the fighters stand in a duel, and the red sparks over them.
        // A fallen fighter lies at full length, so it lies a little nearer the middle to stay on the screen.
        playerDeadNode = World("playerDead", host.WorldRoot, PlayerDuelX + KnockoutInset, PlayerDuelY, active: false);
        enemyDeadNode = World("enemyDead", host.WorldRoot, EnemyDuelX - KnockoutInset, EnemyDuelY, active: false);
        playerDeadNode.LocalScale = new Vector3(KnockoutScale, KnockoutScale, 1);
        enemyDeadNode.LocalScale = new Vector3(-KnockoutScale, KnockoutScale, 1);
        foreach (var ko in new[] { playerDeadNode, enemyDeadNode })
        {
            ko.Art = "ko";
            ko.Size = new Vector2(2.1f, 1.5f);
        }
        playerRedParticles = Sparks("player_redP", PlayerDuelX, PlayerDuelY + 1.0f * DuelStage.DuelScale);
        enemyRedParticles = Sparks("enemy_redP", EnemyDuelX, EnemyDuelY + 1.0f * DuelStage.DuelScale);
    }

    // The number's line; a bonus line under it is smaller. Lines wider than the box are fitted to it.
    private const float DamageTextSize = 108;

    // Over the fighters' heads (they stand at about canvas x -290 and 290), pulled in a little from the screen's edge.
    private const float DamageTextX = 270, DamageTextY = 300;
    // The box stays 40 canvas units inside the screen's edge.
    private const float DamageBoxWidth = 460;

    private (SceneNode Frame, TextLabel Number, TextLabel Name) HealthBar(string side, float x, SceneNode fill)
    {
        var frame = Ui(side + "_healthBar", hud, x, BarY, BarWidth, BarHeight, "bar-frame");
        frame.Add(fill);
        var number = Label(side + "_healthOnBar", frame, 0, 0, "0", 44, w: BarWidth);
        Ui(side + "_namePlate", hud, x, BarY + 72, BarWidth - 40, 64, "nameplate");
        var name = Label(side + "_Name", hud, x, BarY + 72, "", 44, Gold, w: BarWidth - 60);
        return (frame, number, name);
    }

    private SceneNode Emblem(string name, float x, CharacterClass c) =>
        Ui(name, hud, x, BarY, 84, 84, "emblem", active: false, artIndex: (int)c);

    private SceneNode Sparks(string name, float x, float y)
    {
        var n = World(name, host.WorldRoot, x, y, active: false);
        n.Art = "particles";
        n.ArtIndex = 0;
        n.Size = new Vector2(1.2f, 1.2f);
        // The sparks of a hit fly over the struck fighter on purpose.
        n.MayCover = true;
        return n;
    }

    partial void WireBattle()
    {
        WireCombatant(playerCombatant, playerSlots, playerAnimator);
        WireCombatant(enemyCombatant, enemySlots, enemyAnimator);

        playerBar.healthP1 = playerBarFill.Image!;
        playerBar.player = playerCombatant;
        playerBar.player_healthOnBar = playerHealthOnBar;
        playerBar.forSound = music;
        playerBar.healthColor = playerBarFill.Image!;
        playerBar.leaderboard = leaderboardManager;

        enemyBar.healthP1 = enemyBarFill.Image!;
        enemyBar.enemy = enemyCombatant;
        enemyBar.enemy_healthOnBar = enemyHealthOnBar;
        enemyBar.forSound = music;
        enemyBar.healthColor = enemyBarFill.Image!;

        // Sparks fly over a fighter for the length of its hit.
        playerParticles.player_redP = playerRedParticles;
        enemyParticles.player_redP = enemyRedParticles;
        foreach (var (animator, sparks) in new[] { (playerAnimator, playerParticles), (enemyAnimator, enemyParticles) })
        {
            foreach (var f in Roster.All)
            {
                animator.AddEvent(f.Code + "Hit", 0f, sparks, nameof(forParticlesHitAnim.red_particles));
                animator.AddEvent(f.Code + "Hit", 0.9f, sparks, nameof(forParticlesHitAnim.deactivate_particles));
            }
        }
    }

    private void WireCombatant(playerScript c, SceneNode[] s, CharacterAnimator animator)
    {
        (c.wamok, c.abdul, c.hylos, c.pharsa, c.golem, c.zorvik, c.dorven) = (s[0], s[1], s[2], s[3], s[4], s[5], s[6]);
        (c.elsa, c.ado, c.dragon, c.strange, c.darna, c.happy) = (s[7], s[8], s[9], s[10], s[11], s[12]);
        (c.gaara, c.cat, c.maui, c.emi, c.panday, c.taba) = (s[13], s[14], s[15], s[16], s[17], s[18]);
        c.player = animator;
        c.Character = characterHolder;
        // Both combatants know both knockout figures: the home button hides them through the opponent's.
        c.playerDead = playerDeadNode;
        c.enemyDead = enemyDeadNode;
        c.toAnimate = startGame;
        c.combat = duelCombat;
        c.health_player1 = playerBar;
        c.health_Enemy = enemyBar;
        c.damageText_onPlayer = damageTextOnPlayer;
        c.damageText_onEnemy = damageTextOnEnemy;
        c.CanvasText = canvasText;
        c.CanvasTextOnEnemy = canvasTextOnEnemy;
        c.damageHolder = damageHolderNode;
        c.forSound = music;
        c.emblemTank_player = emblemTankPlayer;
        c.emblemFighter_player = emblemFighterPlayer;
        c.emblemMage_player = emblemMagePlayer;
        c.emblemTank_enemy = emblemTankEnemy;
        c.emblemFighter_enemy = emblemFighterEnemy;
        c.emblemMage_enemy = emblemMageEnemy;
        c.PLayerName = playerNameLabel;
        c.EnemyName = enemyNameLabel;
    }

    partial void WireAudio()
    {
        var m = music;
        m.chosenArena = () => startGame.cntBG;
        m.MM_music = new AudioClipRef(nameof(forMusic.MM_music));
        m.gamePlayMusic_2 = new AudioClipRef(nameof(forMusic.gamePlayMusic_2));
        m.gamePlayMusic_sparta = new AudioClipRef(nameof(forMusic.gamePlayMusic_sparta));
        m.gamePlayMusic_snow = new AudioClipRef(nameof(forMusic.gamePlayMusic_snow));
        m.gamePlayMusic_desert = new AudioClipRef(nameof(forMusic.gamePlayMusic_desert));
        m.gamePlayMusic_isla = new AudioClipRef(nameof(forMusic.gamePlayMusic_isla));
        m.victory_music = new AudioClipRef(nameof(forMusic.victory_music));
        m.lose_music = new AudioClipRef(nameof(forMusic.lose_music));
        m.fetchingMusic = new AudioClipRef(nameof(forMusic.fetchingMusic));
        m.sword_sound = new AudioClipRef(nameof(forMusic.sword_sound));
        m.hit1 = new AudioClipRef(nameof(forMusic.hit1));
        m.criticalStrike = new AudioClipRef(nameof(forMusic.criticalStrike));
        m.lastHit = new AudioClipRef(nameof(forMusic.lastHit));
        m.cardSound = new AudioClipRef(nameof(forMusic.cardSound));
        m.levelUp = new AudioClipRef(nameof(forMusic.levelUp));
        m.crowd = new AudioClipRef(nameof(forMusic.crowd));
        m.buySuccess = new AudioClipRef(nameof(forMusic.buySuccess));
        m.notEnoughMoney = new AudioClipRef(nameof(forMusic.notEnoughMoney));
        m.buttonClip1 = new AudioClipRef(nameof(forMusic.buttonClip1));
        m.buttonClip2 = new AudioClipRef(nameof(forMusic.buttonClip2));
        m.UseChannel(ctx.Audio.CreateChannel("music"));
    }
}
