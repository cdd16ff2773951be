/*
 * Hands the finished scene's nodes, labels and components to the two components that run the menu
 * and the character browser, and ties keyboard keys to controls. BuildAll creates the components
 * first, then builds the nodes, and only then calls the methods here, because each assignment
 * copies the reference a field holds at that moment. WireStartGame runs before WireChangePlayer,
 * and each ends by calling a partial method that adds the controls and animation events of its own
 * area. BindKeys comes after both.
 */
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Scene;

public sealed partial class GameScene
{
    /// <summary>
    /// Runs once, after the Build steps: a node created later would leave its member here null, and
    /// replacing a scene field afterwards would not reach startGame. The emojis collection must
    /// hold at least eight entries, since indexes 0 to 7 go to emoji1 to emoji8.
    /// </summary>
    private void WireStartGame()
    {
        var g = startGame;
        g.title = titleNode;
        g.Obstacles = obstaclesNode;
        g.leftArrow = leftArrowNode;
        g.rightArrow = rightArrowNode;
        g.startButton = startButtonNode;
        g.TapLeftTapRight = tapHint;
        g.hand = handNode;
        g.ScoreBoard = scoreBoard;
        g.mainBG = menuBackdrop;
        g.classHolder = classHolderNode;
        g.PlayerScript = bird;
        g.camera_BarScript = cameraBar;
        // The two components refer to each other, here and through toBuy in WireChangePlayer. This
        // works in either order because BuildAll creates both before any wiring.
        g.playerChange = changePlayer;
        g.coinHolder = coinHolderNode;
        g.Character = characterHolder;
        // Enemy and enemy are separate members that differ only in case: the first takes the
        // holder, the second the slots.
        g.Enemy = enemyHolder;
        g.enemy = enemySlots;
        g.timer = timerLabel;
        g.maxLevel = maxLevelNode;
        g.vsUI = vsUINode;
        g.vsBG = vsBGNode;
        g.vs_playerHealth = vsPlayerHealth;
        g.vs_playerAttack = vsPlayerAttack;
        g.vs_playerCrit = vsPlayerCrit;
        g.vs_enemyHealth = vsEnemyHealth;
        g.vs_enemyAttack = vsEnemyAttack;
        g.vs_enemyCrit = vsEnemyCrit;
        g.vs_levelPlayer = vsLevelPlayer;
        g.vs_levelEnemy = vsLevelEnemy;
        g.OnUi_attackPlayer = onUiAttackPlayer;
        g.OnUi_attackEnemy = onUiAttackEnemy;
        g.OnUi_Crit_Player = onUiCritPlayer;
        g.OnUi_Crit_Enemy = onUiCritEnemy;
        g.loadingText = loadingNode;
        g.cardTapal = cardCover;
        g.enemyBackCard = enemyBack;
        // Index 0 is rock, 1 paper and 2 scissor. The array holds the same nodes as the three
        // members set next, so hiding a face through one route hides it for the other.
        g.enemyCard = new[] { enemyRockFace, enemyPaperFace, enemyScissorFace };
        g.enemyRock = enemyRockFace;
        g.enemyPaper = enemyPaperFace;
        g.enemyScissor = enemyScissorFace;
        g.rankings = rankingsNode;
        g.Leaderboard_Box = leaderboardBox;
        g.button_leaderboard = leaderboardButton;
        g.username_holder = usernameHolder;
        g.settingBoard = settingBoardNode;
        g.settingButton = settingButtonNode;
        g.credits = creditsNode;
        g.note = noteNode;
        g.displayName = displayNameNode;
        g.blackTapal = blackTapalNode;
        g.player = pedestal;
        g.battleButton = battleButtonNode;
        g.card_rock = cardRock;
        g.card_paper = cardPaper;
        g.card_scissor = cardScissor;
        g.endTurn = endTurnNode;
        g.healthAndDamageHolder = hud;
        g.stats = statsPanel;
        g.upgradeButton = upgradeButtonNode;
        g.characterNames = characterNamesNode;
        g.plusRatingText = ratingLabel;
        g.coinText = coinsLabel;
        g.moneyText = moneyLabel;
        g.forSound = music;
        g.vicotryBadge = victoryBadge;
        g.defeatedBadge = defeatBadge;
        g.blackBG = dimBackdrop;
        g.emojiButton = emojiButtonNode;
        g.emojiChoices = emojiChoicesNode;
        (g.emoji1, g.emoji2, g.emoji3, g.emoji4) = (emojis[0], emojis[1], emojis[2], emojis[3]);
        (g.emoji5, g.emoji6, g.emoji7, g.emoji8) = (emojis[4], emojis[5], emojis[6], emojis[7]);
        g.emojiIconHolder = emojiIconHolderNode;
        g.background = arenas;
        g.leftArrow_forBG = leftArrowBG;
        g.rightArrow_forBG = rightArrowBG;
        g.blackBgTransparent = blackBgTransparentNode;
        g.bgIcon = bgIconNode;
        g.bgNamePlate = bgNamePlateNode;
        g.bgName = bgNameLabel;
        g.leaderboard = leaderboardManager;
        g.bagOfCoins = bagOfCoinsNode;
        g.text_BagOfCoins = bagCaption;
        g.adService = ctx.Ads;
        // Comes last so startGame's members are already filled. The members set by
        // WireChangePlayer are still unset at this point.
        WireDuel();
    }

    private void WireChangePlayer()
    {
        var c = changePlayer;
        // A new list over the same nodes: adding or removing entries in it leaves playerSlots
        // alone, but changing a node shows everywhere. The source must already exist, as copying
        // from null throws.
        c.PlayerSkin = new List<SceneNode>(playerSlots);
        c.PlayerName = new List<SceneNode>(namePlates);
        c.iconTank = iconTankNode;
        c.iconMage = iconMageNode;
        c.iconFighter = iconFighterNode;
        c.characterPrice_Text = priceLabel;
        c.buy_button = buyButtonNode;
        c.startButton_Tapal = battleCover;
        // The same node startGame holds as upgradeButton, just as onMax below is its maxLevel, so
        // a change made by one component is seen by the other.
        c.upgrade_button = upgradeButtonNode;
        c.charAC_NAME = charAcName;
        c.toAnimateIdle = playerCombatant;
        c.healthText = healthLabel;
        c.attackText = attackLabel;
        c.criticalText = criticalLabel;
        c.levelText = levelLabel;
        c.onMax = maxLevelNode;
        c.toBuy = startGame;
        c.forSound = music;
        c.coinCollect = coinIcon;
        c.boxToUpgradeOrNot = upgradeBox;
        c.upgradePriceText = upgradePriceLabel;
        c.levelFrom = levelFromLabel;
        c.levelTo = levelToLabel;
        c.addToHealth = addHealthLabel;
        c.addToAttack = addAttackLabel;
        c.addToCritical = addCriticalLabel;
        c.upgradeArrow = upgradeArrowNode;
        WireBrowser();
    }

    /// <summary>Controls and animation events of the browser, the buy and the upgrade.</summary>
    partial void WireBrowser();
    /// <summary>Controls and animation events of the duel: battle, cards, end turn, badges, home.</summary>
    partial void WireDuel();

    private void BindKeys()
    {
        // Keys 1, 2 and 3 follow the rock, paper, scissor order of enemyCard.
        host.BindKey("1", cardRock);
        host.BindKey("2", cardPaper);
        host.BindKey("3", cardScissor);
        host.BindKey("Backspace", resetCardNode);
        // Space and Enter share one node, so both reach the same control.
        host.BindKey("Space", endTurnNode);
        host.BindKey("Enter", endTurnNode);
        // Where the pad's focus goes when it has to find a control: the one a player most likely wants on each screen.
        host.Focus.Preferred = new[]
        {
            adClose, submitNameNode, upgradeConfirm, victoryBadge, defeatBadge, homeButton, endTurnNode, battleButtonNode, buyButtonNode, startButtonNode,
        };
    }
}
