/*
 * Builds the node trees of the game's screens: backdrops, fighters, menu, versus, duel, result
 * board, climb hints and save notice. The Build methods leave their nodes and labels in shared
 * fields, which later builders and the wiring read, so their order matters. Backdrops come before
 * the fighters, the menu before the overlays, and the result board before its counting numbers.
 * Places are measured from the parent's centre with y upwards, on a 1080 by 1920 canvas. Much of
 * what is built starts inactive or scaled to nothing, and appears when other code switches it on
 * or grows it.
 */
using BatoArena.Duel;
using System.Numerics;
using BatoArena.Audio;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Scene;

public sealed partial class GameScene
{
    // Nodes the screens share with the wiring.
    public SceneNode menuBackdrop = null!;
    /// <summary>
    /// BuildBackdrops fills the array; the index is also the art index of the arena.
    /// </summary>
    public SceneNode[] arenas = new SceneNode[8];
    /// <summary>
    /// The null! marks only quiet the nullable check: such a field really is null until its builder
    /// has run, so code that reads it earlier fails.
    /// </summary>
    public SceneNode characterHolder = null!, enemyHolder = null!;
    /// <summary>
    /// Indexed by Fighter.Index, as are enemySlots and namePlates, so one roster index finds a
    /// fighter's figure on both sides and its name.
    /// </summary>
    public SceneNode[] playerSlots = new SceneNode[Roster.Count];
    public SceneNode[] enemySlots = new SceneNode[Roster.Count];
    /// <summary>
    /// One animator per side drives all the slots of that side; the fighter is told apart by the
    /// state name, not by the animator.
    /// </summary>
    public CharacterAnimator playerAnimator = null!, enemyAnimator = null!;
    public SceneNode pedestal = null!;
    public SceneNode titleNode = null!, coinHolderNode = null!, coinIcon = null!, bgIconNode = null!;
    public TextLabel moneyLabel = null!;
    public SceneNode leftArrowNode = null!, rightArrowNode = null!;
    public SceneNode characterNamesNode = null!, charAcName = null!;
    public SceneNode[] namePlates = new SceneNode[Roster.Count];
    public SceneNode classHolderNode = null!, iconTankNode = null!, iconFighterNode = null!, iconMageNode = null!;
    public SceneNode statsPanel = null!;
    public TextLabel healthLabel = null!, attackLabel = null!, criticalLabel = null!, levelLabel = null!;
    /// <summary>
    /// The upgrade, max level and buy nodes stand on the same spot. The menu is built with the
    /// upgrade button showing and the other two hidden, so code that shows one has to hide the
    /// others.
    /// </summary>
    public SceneNode upgradeButtonNode = null!, maxLevelNode = null!, buyButtonNode = null!, battleButtonNode = null!, battleCover = null!;
    public TextLabel priceLabel = null!;
    public SceneNode upgradeBox = null!, upgradeConfirm = null!, upgradeCancel = null!, upgradeArrowNode = null!;
    public TextLabel upgradePriceLabel = null!, levelFromLabel = null!, levelToLabel = null!, addHealthLabel = null!, addAttackLabel = null!, addCriticalLabel = null!;
    public SceneNode startButtonNode = null!;
    public SceneNode leaderboardButton = null!, usernameHolder = null!, settingButtonNode = null!;

    public SceneNode vsBGNode = null!, vsUINode = null!, loadingNode = null!;
    public TextLabel vsPlayerHealth = null!, vsPlayerAttack = null!, vsPlayerCrit = null!, vsLevelPlayer = null!;
    public TextLabel vsEnemyHealth = null!, vsEnemyAttack = null!, vsEnemyCrit = null!, vsLevelEnemy = null!;
    public TextLabel vsPlayerName = null!, vsEnemyName = null!;
    public SceneNode[] vsPlayerEmblems = null!, vsEnemyEmblems = null!;

    public SceneNode hud = null!;
    public TextLabel onUiAttackPlayer = null!, onUiAttackEnemy = null!, onUiCritPlayer = null!, onUiCritEnemy = null!;
    public SceneNode cardTable = null!, cardRock = null!, cardPaper = null!, cardScissor = null!;
    public SceneNode enemyBack = null!, enemyRockFace = null!, enemyPaperFace = null!, enemyScissorFace = null!;
    public SceneNode cardCover = null!, endTurnNode = null!, resetCardNode = null!;
    public TextLabel timerLabel = null!;

    public SceneNode victoryBadge = null!, defeatBadge = null!, dimBackdrop = null!, scoreBoard = null!, homeButton = null!, duelResult = null!;
    public TextLabel ratingLabel = null!, coinsLabel = null!;
    public SceneNode bagOfCoinsNode = null!;
    public TextLabel bagCaption = null!;

    public SceneNode emojiButtonNode = null!, emojiChoicesNode = null!, emojiIconHolderNode = null!;
    public SceneNode[] emojis = new SceneNode[8];
    public SceneNode leftArrowBG = null!, rightArrowBG = null!, blackBgTransparentNode = null!, bgNamePlateNode = null!;
    public TextLabel bgNameLabel = null!;
    public SceneNode rankingsNode = null!, leaderboardBox = null!, settingBoardNode = null!, creditsNode = null!, noteNode = null!, displayNameNode = null!, blackTapalNode = null!;
    public SceneNode obstaclesNode = null!, tapHint = null!, handNode = null!;
    public SceneNode saveNoticePanel = null!;

    // Animation state lengths in seconds; the strike of an attack comes at 0.55 of it, a hit ends at 1.
    public const float IdleLength = 1.6f, AttackLength = 0.9f, HitLength = 0.6f;
    /// <summary>
    /// A fraction of the attack, not seconds: 0.55 of 0.9 s puts the strike 0.495 s after the
    /// attack begins.
    /// </summary>
    public const float StrikeAt = 0.55f;

    /// <summary>
    /// Has to run before BuildFighters, which hangs the pedestal under menuBackdrop.
    /// </summary>
    private void BuildBackdrops()
    {
        // All the arenas fill the same canvas area, so just the first starts active; changing the
        // arena means switching one off and another on.
        for (int i = 0; i < arenas.Length; i++)
            arenas[i] = Ui("background" + i, host.CanvasBackRoot, 0, 0, 1080, 1920, "arena", active: i == 0, artIndex: i);
        menuBackdrop = Ui("mainBG", host.CanvasBackRoot, 0, 0, 1080, 1920, "menu-bg");
        vsBGNode = Ui("vsBG", host.CanvasBackRoot, 0, 0, 1080, 1920, "versus-bg", active: false);
    }

    private void BuildFighters()
    {
        // The stand under the fighter belongs to the menu's backdrop, so it goes and comes back with the menu.
        pedestal = Ui("player", menuBackdrop, 0, 0.55f * PixelsPerUnit, 2.4f * PixelsPerUnit, 0.5f * PixelsPerUnit, "pedestal");

        // Both animators must exist before the slots below, which take a reference to them as they
        // are made.
        playerAnimator = host.AddAnimator(new CharacterAnimator("playerAnimator"));
        enemyAnimator = host.AddAnimator(new CharacterAnimator("enemyAnimator"));
        // Each side gets five states for every fighter, because either side may field any of them.
        // The names are the fighter's code plus the action, and WireVoices attaches its events by
        // the same names, so a change here must be made there too.
        foreach (var a in new[] { playerAnimator, enemyAnimator })
        {
            foreach (var f in Roster.All)
            {
                // Idle repeats until another state is played; the attacks and the hit run through
                // once.
                a.AddState(f.Code + "Idle", IdleLength, loop: true);
                a.AddState(f.Code + "Rock", AttackLength, loop: false);
                a.AddState(f.Code + "Paper", AttackLength, loop: false);
                a.AddState(f.Code + "Scissor", AttackLength, loop: false);
                a.AddState(f.Code + "Hit", HitLength, loop: false);
            }
        }

        // The holders are placed in world units, while Ui nodes are placed in canvas pixels; that
        // is why the pedestal's numbers are multiplied by PixelsPerUnit.
        characterHolder = World("Character", host.WorldRoot, 0, 0.65f);
        // Enlarges the figures below it: a slot of 1.5 by 2.1 shows as 1.95 by 2.73.
        characterHolder.LocalScale = new Vector3(1.3f, 1.3f, 1);
        enemyHolder = World("Enemy", host.WorldRoot, 1.77f, -1.6f);
        // The negative x mirrors the enemy, so the same fighter art faces the other way. Anything
        // else hung under this holder is mirrored as well.
        enemyHolder.LocalScale = new Vector3(-1, 1, 1);
        foreach (var f in Roster.All)
        {
            // The figures of a side lie on top of one another at the holder's origin and start
            // hidden, so a fighter is chosen by activating its slot and hiding the last one.
            var p = World(f.Slot, characterHolder, 0, 0, active: false);
            p.Art = "fighter"; p.ArtIndex = f.Index; p.Animator = playerAnimator; p.Size = new Vector2(1.5f, 2.1f);
            playerSlots[f.Index] = p;
            // The prefix keeps the enemy's node names apart from the player's, which use the bare
            // slot name.
            var e = World("enemy_" + f.Slot, enemyHolder, 0, 0, active: false);
            e.Art = "fighter"; e.ArtIndex = f.Index; e.Animator = enemyAnimator; e.Size = new Vector2(1.5f, 2.1f);
            enemySlots[f.Index] = e;
        }
    }

    private void BuildMenu()
    {
        var root = host.CanvasRoot;
        titleNode = Ui("title", root, 0, 785, 820, 136, "title");
        titleNode.AddText("BATO ARENA").FontSize = 96;

        coinHolderNode = Ui("coinHolder", root, -330, 905, 380, 90, "wallet");
        coinIcon = Ui("coinCollect", coinHolderNode, -150, 0, 80, 80, "coin");
        coinIcon.AddImage();
        moneyLabel = Label("moneyText", coinHolderNode, 30, 0, "0", 60, Gold, w: 260);
        // Left alignment keeps the amount beside the coin as it grows. The label is 260 wide
        // around x 30, so its text starts at -100, just right of the coin's edge at -110.
        moneyLabel.Align = TextAlign.Left;
        bgIconNode = Ui("bgIcon", root, 430, 905, 110, 90, "arena-icon");

        leftArrowNode = Ui("leftArrow", root, -430, 250, 130, 150, "arrow", artIndex: 0);
        rightArrowNode = Ui("rightArrow", root, 430, 250, 130, 150, "arrow", artIndex: 1);

        // A node without size or art, there to group the name plate so that it can be moved or
        // hidden as one.
        characterNamesNode = Ui("characterNames", root, 0, 40, 0, 0);
        charAcName = Ui("charAC_NAME", characterNamesNode, 0, 0, 640, 100, "nameplate");
        foreach (var f in Roster.All)
        {
            // The plates share one place and start hidden, so a single plate should be active at a
            // time.
            var plate = Ui("name_" + f.Key, charAcName, 0, 0, 600, 90, active: false);
            var l = plate.AddText(f.DisplayName);
            l.FontSize = 64;
            namePlates[f.Index] = plate;
        }

        classHolderNode = Ui("classHolder", root, -370, 40, 110, 110, "emblem-holder");
        // The enum's number serves as the art index, so reordering CharacterClass changes which
        // emblem is drawn.
        iconTankNode = Ui("iconTank", classHolderNode, 0, 0, 100, 100, "emblem", active: false, artIndex: (int)CharacterClass.Tank);
        iconFighterNode = Ui("iconFighter", classHolderNode, 0, 0, 100, 100, "emblem", active: false, artIndex: (int)CharacterClass.Fighter);
        iconMageNode = Ui("iconMage", classHolderNode, 0, 0, 100, 100, "emblem", active: false, artIndex: (int)CharacterClass.Mage);

        statsPanel = Ui("stats", root, 0, -230, 860, 300, "panel");
        Label("levelCaption", statsPanel, 0, 105, "", 10);
        levelLabel = Label("levelText", statsPanel, 0, 105, "LEVEL1", 56, Gold);
        // Stat icons run 0 health, 1 attack, 2 critical; the plate in BuildDuel relies on the same
        // numbers.
        Ui("healthIcon", statsPanel, -290, 30, 66, 66, "stat-icon", artIndex: 0);
        Ui("attackIcon", statsPanel, -10, 30, 66, 66, "stat-icon", artIndex: 1);
        Ui("criticalIcon", statsPanel, 270, 30, 66, 66, "stat-icon", artIndex: 2);
        // Captions big enough to read in a landscape window, where the portrait column is at its smallest.
        Label("healthCaption", statsPanel, -270, -30, "HEALTH", 44, Color4.FromBytes(200, 200, 230));
        Label("attackCaption", statsPanel, 0, -30, "ATTACK", 44, Color4.FromBytes(200, 200, 230));
        Label("criticalCaption", statsPanel, 270, -30, "CRITICAL", 44, Color4.FromBytes(200, 200, 230));
        healthLabel = Label("healthText", statsPanel, -270, -97, "0", 56);
        attackLabel = Label("attackText", statsPanel, 0, -97, "0", 56);
        criticalLabel = Label("criticalText", statsPanel, 270, -97, "0%", 56);

        upgradeButtonNode = Ui("upgradeButton", root, 0, -490, 520, 130, "button", artIndex: ButtonBlue);
        upgradeButtonNode.AddText("UPGRADE").FontSize = 60;
        maxLevelNode = Ui("maxLevel", root, 0, -490, 520, 130, "badge-max", active: false);
        maxLevelNode.AddText("MAX LEVEL").FontSize = 52;
        buyButtonNode = Ui("buy_button", root, 0, -490, 520, 130, "button", active: false, artIndex: ButtonGold);
        // Verb, coin and price are separate nodes so that the price can change alone. Together
        // they span x -220 to 220, inside the button's -260 to 260.
        Label("buyVerb", buyButtonNode, -140, 6, "BUY", 60, w: 160);
        Ui("buyCoin", buyButtonNode, 0, 6, 66, 66, "coin");
        priceLabel = Label("characterPrice_Text", buyButtonNode, 125, 6, "1", 60, w: 190);

        // Other parts lean on this node: the climb's start button is its child, the upgrade box
        // reads its height to place a cover, and the save notice takes it as its menu marker.
        battleButtonNode = Ui("battleButton", root, 0, -700, 640, 170, "button", artIndex: ButtonGreen);
        battleButtonNode.AddText("BATTLE").FontSize = 84;
        // Over an unowned fighter the battle control shows greyed and locked: the way on is the buy control above.
        battleCover = Cover("startButton_Tapal", root, 0, -700, 660, 190, "cover", active: false);
        // A child of the cover, so the words come and go with it.
        Label("battleCoverText", battleCover, 40, -2, "BUY TO PLAY", 50, Color4.FromBytes(225, 220, 235));

        // The climb's start control stands with the battle control, so it is away whenever the battle control is.
        startButtonNode = Ui("startButton", battleButtonNode, 432, 0, 196, 130, "button", artIndex: ButtonPurple);
        startButtonNode.AddText("CLIMB").FontSize = 44;
        leaderboardButton = Ui("button_leaderboard", root, -430, 700, 0, 0);
        usernameHolder = Ui("username_holder", root, 0, 680, 0, 0);
        settingButtonNode = Ui("settingButton", root, 430, 700, 0, 0);

        // The condition is a lambda because upgradeBox is assigned only on the next line; it reads
        // the field when it is asked, not now.
        DimBehind("upgradeBoxDim", root, () => upgradeBox.Active);
        upgradeBox = Ui("boxToUpgradeOrNot", root, 0, -215, 860, 760, "panel", active: false);
        // Stops presses from reaching controls behind the box, such as the upgrade button. The box
        // covers y -595 to 165, but the battle button lies at -785 to -615, just below it, so it
        // needs the second cover. That one is placed at -700 - (-215) = -485, measured from the
        // box.
        Cover("upgradeBoxBack", upgradeBox, 0, 0, 880, 760);
        // While the box is open the battle control under it cannot be pressed.
        Cover("upgradeBoxBattleCover", upgradeBox, 0, battleButtonNode.LocalPosition.Y - upgradeBox.LocalPosition.Y, 660, 190);
        Label("upgradeTitle", upgradeBox, 0, 300, "UPGRADE", 72, Gold);
        levelFromLabel = Label("levelFrom", upgradeBox, -200, 190, "", 56);
        Ui("levelArrow", upgradeBox, 0, 190, 90, 70, "arrow", artIndex: 1);
        levelToLabel = Label("levelTo", upgradeBox, 200, 190, "", 56, Gold);
        Label("addHealthCaption", upgradeBox, -200, 80, "HEALTH", 44, Color4.FromBytes(200, 200, 230));
        Label("addAttackCaption", upgradeBox, -200, 0, "ATTACK", 44, Color4.FromBytes(200, 200, 230));
        Label("addCriticalCaption", upgradeBox, -200, -80, "CRITICAL", 44, Color4.FromBytes(200, 200, 230));
        addHealthLabel = Label("addToHealth", upgradeBox, 200, 80, "", 52, HealthGreen);
        addAttackLabel = Label("addToAttack", upgradeBox, 200, 0, "", 52, HealthGreen);
        addCriticalLabel = Label("addToCritical", upgradeBox, 200, -80, "", 52, HealthGreen);
        // The price reads as one: a caption in the column of the others, the coin and the amount in the column of the gains.
        Label("upgradeCostCaption", upgradeBox, -200, -180, "COST", 44, Color4.FromBytes(200, 200, 230));
        Ui("upgradeCoin", upgradeBox, 110, -180, 70, 70, "coin");
        upgradePriceLabel = Label("upgradePriceText", upgradeBox, 230, -180, "", 60, Gold, w: 180);
        upgradeConfirm = Ui("upgradeConfirm", upgradeBox, 190, -290, 330, 120, "button", artIndex: ButtonGreen);
        upgradeConfirm.AddText("UPGRADE").FontSize = 52;
        upgradeCancel = Ui("upgradeCancel", upgradeBox, -190, -290, 330, 120, "button", artIndex: ButtonRed);
        upgradeCancel.AddText("CANCEL").FontSize = 52;
        // Hangs from the root rather than the box, so closing the box does not hide it.
        upgradeArrowNode = Ui("upgradeArrow", root, 300, 450, 150, 180, "level-up", active: false);
    }

    private void BuildVersus()
    {
        var root = host.CanvasRoot;
        // Parent of the mark and both cards, so switching this one node shows or hides them
        // together. The backdrop and the loading text are outside it and must be switched
        // separately.
        vsUINode = Ui("vsUI", root, 0, 0, 0, 0, active: false);
        // A little right of the middle, clear of the player's figure in any fighter's stance.
        var vsMark = Ui("vsMark", vsUINode, 40, 130, 260, 200, "versus-mark");
        vsMark.AddText("VS").FontSize = 110;
        // The cards are 500 wide at x -268 and 268, which leaves a gap of 36 between them and 22
        // to the canvas edges.
        var playerCard = Ui("vsPlayerPanel", vsUINode, -268, -420, 500, 540, "panel");
        var enemyCard = Ui("vsEnemyPanel", vsUINode, 268, -420, 500, 540, "panel");
        vsPlayerName = Label("vsPlayerName", playerCard, 0, 200, "", 46, w: 450);
        vsEnemyName = Label("vsEnemyName", enemyCard, 0, 200, "", 46, w: 450);
        vsPlayerEmblems = VersusEmblems("vsPlayer", playerCard);
        vsEnemyEmblems = VersusEmblems("vsEnemy", enemyCard);
        vsLevelPlayer = Label("vs_levelPlayer", playerCard, 40, 118, "level1", 54, Gold);
        // The enemy's values open as question marks, while the player's level has a text and the
        // other stats are blank.
        vsLevelEnemy = Label("vs_levelEnemy", enemyCard, 40, 118, "?", 54, Gold);
        string[] captions = { "HEALTH", "ATTACK", "CRITICAL" };
        // Working arrays that let one loop build both cards; the tuples after the loop hand the
        // labels to their named fields.
        var playerLabels = new TextLabel[3];
        var enemyLabels = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            // Rows go down in steps of 100: health at 20, attack at -80, critical at -180. The
            // order of captions, node names and tuples must stay the same, or a value lands beside
            // the wrong caption.
            float y = 20 - i * 100;
            Label("vsPlayerCaption" + i, playerCard, -100, y, captions[i], 44, Color4.FromBytes(200, 200, 230));
            Label("vsEnemyCaption" + i, enemyCard, -100, y, captions[i], 44, Color4.FromBytes(200, 200, 230));
            playerLabels[i] = Label(new[] { "vs_playerHealth", "vs_playerAttack", "vs_playerCrit" }[i], playerCard, 120, y, "", 54);
            enemyLabels[i] = Label(new[] { "vs_enemyHealth", "vs_enemyAttack", "vs_enemyCrit" }[i], enemyCard, 120, y, "?", 54);
        }
        (vsPlayerHealth, vsPlayerAttack, vsPlayerCrit) = (playerLabels[0], playerLabels[1], playerLabels[2]);
        (vsEnemyHealth, vsEnemyAttack, vsEnemyCrit) = (enemyLabels[0], enemyLabels[1], enemyLabels[2]);
        // Belongs to the root, so it can show while the versus cards are still hidden.
        loadingNode = Ui("loadingText", root, 250, 420, 560, 100, "loading", active: false);
        loadingNode.AddText("FINDING OPPONENT...").FontSize = 44;
    }

    /// <summary>
    /// Besides the canvas root it needs damageHolderNode to exist by its last line, where that node
    /// is handed to the damage layer.
    /// </summary>
    private void BuildDuel()
    {
        var root = host.CanvasRoot;
        hud = Ui("healthAndDamageHolder", root, 0, 0, 0, 0, active: false);
        // Squeezed to no width as well as inactive, so showing the hud takes both activating and
        // widening it. The width also serves as the sign of a running duel: enemyBack is shown
        // only once it passes 0.5.
        hud.LocalScale = new Vector3(0, 1, 1);
        // Attack and critical chance of both sides under the health bars, each behind its icon.
        var statsPlate = Ui("duelStatsPlate", hud, 0, 728, 1040, 64, "wallet");
        Ui("attackIconPlayer", statsPlate, -450, 0, 48, 48, "stat-icon", artIndex: 1);
        Ui("critIconPlayer", statsPlate, -250, 0, 46, 46, "stat-icon", artIndex: 2);
        Ui("attackIconEnemy", statsPlate, 130, 0, 48, 48, "stat-icon", artIndex: 1);
        Ui("critIconEnemy", statsPlate, 330, 0, 46, 46, "stat-icon", artIndex: 2);
        // These labels hang from the hud, not the plate, so they carry the plate's height of 728
        // themselves. Moving the plate moves the icons but leaves the numbers behind.
        onUiAttackPlayer = Label("OnUi_attackPlayer", hud, -350, 728, "", 44);
        onUiCritPlayer = Label("OnUi_Crit_Player", hud, -150, 728, "", 44);
        onUiAttackEnemy = Label("OnUi_attackEnemy", hud, 230, 728, "", 44);
        onUiCritEnemy = Label("OnUi_Crit_Enemy", hud, 430, 728, "", 44);
        BuildCombatHud();

        // The cards: local places are measured from the table, which stands a little above the centre.
        // High enough that the winning card, held up between the fighters, stays clear of their heads.
        cardTable = Ui("cardTable", root, 0, 150, 0, 0);
        // Card art runs 0 rock, 1 paper, 2 scissor, 3 the back. The hand's -940 is measured from
        // the table at 150, so the cards sit at -790 on the canvas.
        cardRock = Ui("card_rock", cardTable, -222, -940, 176, 252, "card", artIndex: 0);
        cardPaper = Ui("card_paper", cardTable, 0, -940, 176, 252, "card", artIndex: 1);
        cardScissor = Ui("card_scissor", cardTable, 222, -940, 176, 252, "card", artIndex: 2);
        // The hand is active but has no size, so it stays unseen until the cards are scaled up on
        // both axes.
        foreach (var c in new[] { cardRock, cardPaper, cardScissor }) c.LocalScale = new Vector3(0, 0, 1);
        enemyBack = Ui("enemyBackCard", cardTable, 1500, 415, 176, 252, "card", artIndex: 3);
        // It waits off the screen's right edge, where a landscape window's side would show it: it is there in a duel only.
        enemyBack.ShownWhen = () => hud.LocalScale.X > 0.5f && !obstaclesNode.Active;
        // The three faces share one place, at the height of the back card, and start hidden; the
        // enemy's pick decides which is activated.
        enemyRockFace = Ui("enemyRock", cardTable, 155, 415, 176, 252, "card", active: false, artIndex: 0);
        enemyPaperFace = Ui("enemyPaper", cardTable, 155, 415, 176, 252, "card", active: false, artIndex: 1);
        enemyScissorFace = Ui("enemyScissor", cardTable, 155, 415, 176, 252, "card", active: false, artIndex: 2);
        // Only the width is zero, like a card seen edge-on, so widening x alone opens the face.
        foreach (var c in new[] { enemyRockFace, enemyPaperFace, enemyScissorFace }) c.LocalScale = new Vector3(0, 1, 1);
        // Keeps the hand from being pressed while active. The cards span 620 by 252 and the cover
        // 700 by 280, so it reaches past them on all sides.
        cardCover = Cover("cardTapal", cardTable, 0, -940, 700, 280, active: false);
        // Comes after the cards and the cover because the initializer takes their references at
        // once; a field still null here would stay null in the component.
        host.Add(cardTable, new TableOrder { cards = new[] { cardRock, cardPaper, cardScissor, enemyRockFace, enemyPaperFace, enemyScissorFace }, cover = cardCover });
        endTurnNode = Ui("endTurn", root, 0, -535, 360, 110, "button", active: false, artIndex: ButtonGold);
        endTurnNode.AddText("END TURN").FontSize = 50;
        // Takes the pick back: a small button beside the played card, shown while a pick can be taken back.
        resetCardNode = Ui("resetCard", cardTable, -365, 370, 160, 96, "button", active: false, artIndex: ButtonGrey);
        resetCardNode.AddText("UNDO").FontSize = 44;
        timerLabel = Label("timer", root, 0, 330, "5", 110, Color4.White, active: false, w: 600);
        // Comes after the cards, buttons and timer, so the hints can refer to them.
        BuildPickHints(root);

        // The damage numbers pop over everything of the duel, the winning card included.
        var damageLayer = Ui("damageLayer", root, 0, 0);
        damageLayer.MayCover = true;
        damageLayer.Add(damageHolderNode);
    }

    partial void BuildPickHints(SceneNode root);

    /// <summary>
    /// Called when the hud and its stat labels exist but the cards do not, so its body must not use
    /// the card fields.
    /// </summary>
    partial void BuildCombatHud();

    private void BuildResult()
    {
        var root = host.CanvasRoot;
        dimBackdrop = Ui("blackBG", root, 0, 0, 1080, 1920, "dim", active: false);
        victoryBadge = Ui("vicotryBadge", root, 0, 150, 760, 520, "badge-victory", active: false);
        victoryBadge.AddText("VICTORY!").FontSize = 110;
        // Both badges begin at a fifth of their size, 152 by 104 instead of 760 by 520, so
        // activating one is not enough: it also has to be grown.
        victoryBadge.LocalScale = new Vector3(0.2f, 0.2f, 1);
        defeatBadge = Ui("defeatedBadge", root, 0, 150, 760, 520, "badge-defeat", active: false);
        defeatBadge.AddText("DEFEATED").FontSize = 110;
        defeatBadge.LocalScale = new Vector3(0.2f, 0.2f, 1);
        DimBehind("scoreBoardDim", root, () => scoreBoard.Active);
        scoreBoard = Ui("ScoreBoard", root, 0, 0, 860, 900, "panel", active: false);
        // Matches the board's size, so a press on an empty part of the board does not reach what
        // lies behind it.
        Cover("scoreBoardBack", scoreBoard, 0, 0, 860, 900);
        var title = Label("scoreTitle", scoreBoard, 0, 340, "RESULT", 84, Gold);
        BoardTitles(scoreBoard, title.Node);
        // What the board shows of a duel; a climb shows its own results in their place.
        duelResult = Ui("duelResult", scoreBoard, 0, 0);
        // The rows hang under duelResult, so hiding that node clears rating and coins together and
        // leaves the title and the home button.
        Label("ratingCaption", duelResult, -180, 160, "RATING", 48, Color4.FromBytes(200, 200, 230));
        Label("coinsCaption", duelResult, -180, 10, "COINS", 48, Color4.FromBytes(200, 200, 230));
        ratingLabel = Label("plusRatingText", duelResult, 180, 160, "0", 72, Gold);
        Ui("scoreCoin", duelResult, 70, 10, 80, 80, "coin");
        coinsLabel = Label("coinText", duelResult, 200, 10, "0", 72, Gold);
        // A child of the board itself, so it stays available when a climb's results replace the
        // duel's.
        homeButton = Ui("homeButton", scoreBoard, 0, -300, 460, 140, "button", artIndex: ButtonGreen);
        homeButton.AddText("HOME").FontSize = 68;
    }

    public BoardCountUp boardCountUp = null!;

    /// <summary>The board's numbers as drawn: copies that count up to the game's own labels when the board appears.</summary>
    private void BuildBoardCounts()
    {
        // The holder is inactive because the copies are not meant to be drawn in their own place;
        // the original label nodes show their text through TextFrom.
        var counts = Ui("boardCounts", scoreBoard, 0, 0, active: false);
        boardCountUp = host.Add(counts, new BoardCountUp { board = scoreBoard, tick = new AudioClipRef(nameof(forMusic.buttonClip1)) });
        // A channel of its own keeps the counting tick apart from the other sounds.
        boardCountUp.UseChannel(ctx.Audio.CreateChannel("board"));
        // The three labels must exist already, since their nodes are read at once: BuildResult
        // makes the first two, and climbBoardScore has to be set by then as well.
        foreach (var label in new[] { ratingLabel, coinsLabel, climbBoardScore })
        {
            // The copy starts with the label's present text, and its name comes from the label's
            // node, such as plusRatingTextCounted.
            var shown = Node(label.Node.Name + "Counted", counts).AddText(label.text);
            // Game code goes on writing the true value to the label, while its node draws the
            // copy. Setting the label therefore does not by itself change the number on screen.
            label.Node.TextFrom = shown;
            boardCountUp.Add(label, shown);
        }
    }

    private void BuildClimbHints()
    {
        var root = host.CanvasRoot;
        // Both hints start hidden and are made without art or text here.
        tapHint = Ui("TapLeftTapRight", root, 0, -300, 800, 200, active: false);
        handNode = Ui("hand", root, 0, -400, 120, 120, active: false);
    }

    private void BuildOverlays()
    {
        // The notice about the save covers the whole screen: nothing under it can be pressed while it is up.
        saveNoticePanel = Cover("saveNotice", host.CanvasRoot, 0, 0, GameHost.CanvasWidth, GameHost.CanvasHeight, "dim", active: false);
        // Box, message and button all hang under the panel, so switching the panel off removes the
        // whole notice.
        var box = Ui("saveNoticeBox", saveNoticePanel, 0, 0, 940, 640, "panel");
        var message = Label("saveNoticeText", box, 0, 80, "", 42, w: 880);
        var ok = Ui("saveNoticeOk", box, 0, -210, 300, 110, "button", artIndex: ButtonGreen);
        ok.AddText("OK").FontSize = 56;
        // Needs BuildMenu to have run, or menuMarker would be handed a null battleButtonNode.
        saveNotice = host.Add(saveNoticePanel, new SaveNotice { panel = saveNoticePanel, message = message, menuMarker = battleButtonNode });
        // Bound after the component is made, because the binding needs that instance as its
        // target. The method is given by name, and nameof keeps the name right if dismiss is
        // renamed.
        ok.Control = new ControlBinding(saveNotice, nameof(SaveNotice.dismiss));
    }
}
