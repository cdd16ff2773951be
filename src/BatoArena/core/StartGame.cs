using BatoArena.Audio;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Duel;
using BatoArena.Minigame;
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Core;

/// <summary>
/// The main component of the scene: references to the menu and duel screens, the flags the battle
/// shares, and the coin wallet. Its duel, menu and mini-game operations live in the other files of this class.
/// </summary>
public sealed partial class StartGame : Component
{
    // Scene references, in the order the scene assigns them.
    public SceneNode title = null!;
    public SceneNode Obstacles = null!;
    public SceneNode leftArrow = null!, rightArrow = null!;
    public SceneNode startButton = null!;
    public SceneNode TapLeftTapRight = null!, hand = null!;
    public SceneNode ScoreBoard = null!;
    public SceneNode mainBG = null!;
    public SceneNode classHolder = null!;
    public Bird PlayerScript = null!;
    public camera_Bar camera_BarScript = null!;
    public ChangePlayer playerChange = null!;
    public SceneNode coinHolder = null!;
    public SceneNode Character = null!;
    public SceneNode Enemy = null!;
    public SceneNode[] enemy = Array.Empty<SceneNode>();
    public playerScript randomEnemy = null!;
    public TextLabel timer = null!;
    public int countdownStartValue = 6;
    private int kinulangotAngKulangotSaPwet = 1;
    public SceneNode maxLevel = null!;
    public SceneNode vsUI = null!, vsBG = null!;
    public TextLabel vs_playerHealth = null!, vs_playerAttack = null!, vs_playerCrit = null!;
    public TextLabel vs_enemyHealth = null!, vs_enemyAttack = null!, vs_enemyCrit = null!;
    public TextLabel vs_levelPlayer = null!, vs_levelEnemy = null!;
    public TextLabel OnUi_attackPlayer = null!, OnUi_attackEnemy = null!, OnUi_Crit_Player = null!, OnUi_Crit_Enemy = null!;
    public SceneNode loadingText = null!;
    private bool isRock, isPaper, isScissor;
    public SceneNode cardTapal = null!;
    private bool isEndturn;
    public playerScript p1Anim = null!;
    public playerScript enemyHolderAnimation = null!;
    private bool isWaitingDone;
    public SceneNode enemyBackCard = null!;
    public SceneNode[] enemyCard = Array.Empty<SceneNode>();
    public SceneNode enemyRock = null!, enemyPaper = null!, enemyScissor = null!;
    private bool isReadyToGoHome;
    public SceneNode rankings = null!, Leaderboard_Box = null!, button_leaderboard = null!, username_holder = null!,
        settingBoard = null!, settingButton = null!, credits = null!, note = null!, displayName = null!, blackTapal = null!;
    public SceneNode player = null!;
    public SceneNode battleButton = null!;
    public SceneNode card_rock = null!, card_paper = null!, card_scissor = null!;
    public SceneNode endTurn = null!;
    public SceneNode healthAndDamageHolder = null!;
    public SceneNode stats = null!, upgradeButton = null!, characterNames = null!;
    private int bonusMoney;
    public TextLabel plusRatingText = null!, coinText = null!;
    public TextLabel moneyText = null!;
    public forMusic forSound = null!;
    public SceneNode vicotryBadge = null!, defeatedBadge = null!;
    public SceneNode blackBG = null!;
    public SceneNode emojiButton = null!, emojiChoices = null!,
        emoji1 = null!, emoji2 = null!, emoji3 = null!, emoji4 = null!, emoji5 = null!, emoji6 = null!, emoji7 = null!, emoji8 = null!,
        emojiIconHolder = null!;
    public SceneNode[] background = Array.Empty<SceneNode>();
    public SceneNode leftArrow_forBG = null!, rightArrow_forBG = null!, blackBgTransparent = null!, bgIcon = null!, bgNamePlate = null!;
    public TextLabel bgName = null!;
    public LeaderboardManager leaderboard = null!;
    private bool isOnGame;
    public SceneNode bagOfCoins = null!;
    public TextLabel text_BagOfCoins = null!;
    // forAds, toShowCnt and toRequestCnt are the advertisement cadence's (StartGame.Menus.cs).
    public AdService adService = null!;

    // The duel's state the battle, the menus and the climb share; false or 0 when the game starts.
    public bool isStartGame;
    public bool isGameOver;
    public bool isPlayerWin;
    public bool isEnemyRock, isEnemyPaper, isEnemyScissor;
    public bool isWinNo10;
    public bool isTurnWin;
    public bool isEnemyTurnWin;
    public bool isYouPickACard;
    public bool isAutoWin;
    public int coinCounter;
    public int plusRating;
    public int cntBG;
    /// <summary>The combat numbers of this game's duel, shared with both combatants and the bars.</summary>
    public Combat combat = null!;

    /// <summary>Read-only views of the per-duel state, for the scene, autoplay and tests.</summary>
    public bool IsOnGame => isOnGame;
    public bool IsEndTurn => isEndturn;
    public bool IsReadyToGoHome => isReadyToGoHome;
    public bool IsWaitingDone => isWaitingDone;
    public (bool Rock, bool Paper, bool Scissor) PlayerPick => (isRock, isPaper, isScissor);
    public int ForAds => forAds;
    public (int Show, int Request) AdCounters => (toShowCnt, toRequestCnt);
    public int BonusMoney => bonusMoney;
    public int PlayCountValue => kinulangotAngKulangotSaPwet;

    public override void Start()
    {
        moneyText.text = GetMoney();
        adService.RequestBanner();
        adService.ShowBannerAds();
        Bags.RestoreAtStart();
        // The duel's card sets and the deal's completions are made with the scene, not at its first round.
        foreach (var card in Table.Cards) DealtFor(card);
        _ = Taunt.Emojis;
    }

    /// <summary>The wallet balance as plain decimal text.</summary>
    public string GetMoney() => NumberFormat.Int(Prefs.GetInt(PrefKeys.CurrentMoney));

    /// <summary>Adds to the wallet. At the ends of the 32-bit range the balance stops rather than wrapping round.</summary>
    public void AddMoney(int val) => Prefs.SetInt(PrefKeys.CurrentMoney, Wallet.Add(Prefs.GetInt(PrefKeys.CurrentMoney), val));

    public void updateMoney() => moneyText.text = GetMoney();
}
