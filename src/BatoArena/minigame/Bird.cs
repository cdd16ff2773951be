using BatoArena.Duel;
using BatoArena.Characters;
using BatoArena.Online;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Minigame;

/// <summary>
/// The climber of the tap-to-climb mini-game: its taps and jumps, its crashes and landing, the checkpoints'
/// points, the best score, the climb's own wallet and its sounds, and the advertisement cadence of its returns.
/// </summary>
public sealed class Bird : Component, IFrameUpdate, ICollisionEnter, ITriggerEnter
{
    public SceneNode Player = null!;
    public PhysicsBody rb = null!;
    public IClimbBoard forScoreBoard = null!;
    public camera_Bar camera_BarScript = null!;

    /// <summary>The score of the current run.</summary>
    public int counter;

    public TextLabel scoreText = null!;
    public TextLabel scoreBoard_Score = null!;
    public TextLabel scoreBoard_HighScore = null!;
    public TextLabel moneyText = null!;
    public SceneNode checkPoint1 = null!, checkPoint2 = null!;
    public SceneNode confeti = null!;
    public AudioClipRef hitWall = null!, hitLanding = null!, scoreSound = null!, flap = null!, alangPera = null!, nabiliSound = null!;
    public AudioClipRef music = null!;
    private AudioChannel Audio = null!;
    private AudioChannel audioSource = null!;
    public AdService adService = null!;
    public LeaderboardManager leaderboard = null!;

    private readonly ClimbAdCadence ads = new();
    private readonly ClimbRun run = new();
    private readonly CachedText score = new(), scoreOnBoard = new("+"), best = new(), wallet = new();

    /// <summary>Jump velocity of a tap on the right half; a tap on the left mirrors it.</summary>
    public const float JumpX = 2.27f, JumpY = 5.17f;
    /// <summary>Tilt of the figure after a tap on the right (degrees; a left tap tilts the other way).</summary>
    public const float TiltRight = -40f;
    public const float FigureScaleInClimb = 0.3f, FigureScaleInMenu = 0.97f;

    /// <summary>The scene gives the component its node's channel.</summary>
    public void UseChannel(AudioChannel channel)
    {
        Audio = channel;
        audioSource = channel;
    }

    public AudioChannel Channel => Audio;
    public (int Show, int Request) AdCounters => (ads.ToShowCnt, ads.ToRequestCnt);
    public int ForAds => ads.ForAds;
    /// <summary>The landing's one-time steps have run in this run.</summary>
    public bool HasLanded => run.Landed;

    public override void Start()
    {
        rb = Node.Body ?? throw new InvalidOperationException("The climber has no body.");
        rb.useGravity = false;
        Audio.Clip = music;
        Audio.Loop = true;
        Audio.Play();
        ads.Reset();
        adService.RequestBanner();
    }

    // Everything here answers taps, contacts and calls; it needs no frames of its own.
    bool IFrameUpdate.NeedsFrames => false;

    // The two saved values every frame shows, read again only once the save has changed since.
    private PreferenceStore? savedFrom;
    private long savedAt;
    private int savedBest, savedWallet;

    private void ReadSaved()
    {
        var prefs = Prefs;
        if (ReferenceEquals(prefs, savedFrom) && prefs.Changes == savedAt) return;
        savedBest = prefs.GetInt(PrefKeys.HighScore);
        savedWallet = prefs.GetInt(PrefKeys.MyCurrentMoney);
        (savedFrom, savedAt) = (prefs, prefs.Changes);
    }

    public void FrameUpdate(float dt)
    {
        scoreText.text = score.Of(counter);
        scoreBoard_Score.text = scoreOnBoard.Of(counter);
        ReadSaved();
        int stored = savedBest;
        scoreBoard_HighScore.text = best.Of(stored);
        // The best score is kept the moment it is beaten; the board shows it from the next frame.
        if (stored < counter) Prefs.SetInt(PrefKeys.HighScore, counter);
        ReadSaved();
        moneyText.text = wallet.Of(savedWallet);

        var pointer = Game.Pointer;
        if (!forScoreBoard.isStartGame || !pointer.PressedThisFrame) return;
        rb.useGravity = true;
        if (forScoreBoard.isGameOver) return;
        camera_BarScript.toEnableCollider();
        float tapX = Game.Camera.ScreenToWorldPoint(pointer.Position).X;
        audioSource.PlayOneShot(flap, 0.2f);
        float side = tapX > 0 ? 1 : -1;
        rb.velocity = new System.Numerics.Vector3(side * JumpX, JumpY, 0);
        Player.WorldRotation = side * TiltRight;
    }

    /// <summary>What the figure crashed into last (an obstacle's part or the wall); whoever reads it may clear it for the next run.</summary>
    public string? CrashedInto { get; set; }

    public void OnCollisionEnter(SceneNode other)
    {
        string n = other.Name;
        bool obstacle = ClimbNames.IsObstaclePart(n);
        bool wall = n == ClimbNames.Wall;
        bool landing = n == ClimbNames.Landing;
        if (!forScoreBoard.isGameOver && (obstacle || wall))
        {
            audioSource.PlayOneShot(hitWall, 0.2f);
            CrashedInto = n;
        }
        if (obstacle || landing || wall)
        {
            rb.constraints = RigidbodyConstraints.None;
            forScoreBoard.isGameOver = true;
            Invoke(nameof(toDisAbleCol), 0.5f);
        }
        if (!landing) return;
        // A figure that bounces on the landing touches it again and again; the run is scored once.
        bool first = run.Land();
        if (first)
        {
            forScoreBoard.Enable_ScoreBoard();
            confeti.Active = true;
        }
        audioSource.PlayOneShot(hitLanding, 0.37f);
        if (!first) return;
        scoreText.Node.Active = false;
        adService.ShowBannerAds();
        leaderboard.Results.ClimbLanded(counter);
    }

    public void OnTriggerEnter(SceneNode other)
    {
        switch (other.Name)
        {
            case ClimbNames.CheckPoint:
                counter += 3;
                Log(NumberFormat.Int(counter));
                checkPoint1.Active = false;
                checkPoint2.Active = true;
                audioSource.PlayOneShot(scoreSound, 0.2f);
                break;
            case ClimbNames.CheckPoint2:
                counter += 1;
                Log(NumberFormat.Int(counter));
                checkPoint1.Active = true;
                checkPoint2.Active = false;
                audioSource.PlayOneShot(scoreSound, 0.2f);
                break;
        }
    }

    public void EnableCheckpoint()
    {
        checkPoint1.Active = true;
        checkPoint2.Active = true;
    }

    public void ShrinkThePlayer()
    {
        mirelTools.setScaleX(Player, FigureScaleInClimb);
        mirelTools.setScaleY(Player, FigureScaleInClimb);
        scoreText.Node.Active = true;
        adService.HideBannerAds();
        Audio.Stop();
        run.Begin();
    }

    public void toDisAbleCol() => camera_BarScript.toDisAbleCollider();

    public void toGoBacktoMenu()
    {
        var (show, request) = ads.Return();
        Log("Show COUNT" + NumberFormat.Int(show));
        Log("Request COUNT" + NumberFormat.Int(request));
        AddMoney(counter);
        counter = 0;
        rb.useGravity = false;
        mirelTools.setScaleX(Player, FigureScaleInMenu);
        mirelTools.setScaleY(Player, FigureScaleInMenu);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        Player.WorldRotation = 0;
        mirelTools.setNodeZ(Player, 0, false);
        ads.FlipSign();
        if (ads.ShouldRequest)
        {
            adService.RequestInterstitial();
            Log("request INTERTITIAL" + NumberFormat.Int(ads.ForAds));
        }
        if (ads.ShouldShow)
        {
            adService.ShowInterstitial();
            Log("SHOW INTERTITIAL");
            ads.Reset();
        }
        Audio.Play();
        confeti.Active = false;
        run.End();
    }

    /// <summary>The climb's wallet as plain decimal text.</summary>
    public string GetMoney() => NumberFormat.Int(Prefs.GetInt(PrefKeys.MyCurrentMoney));

    public void AddMoney(int val) => Prefs.SetInt(PrefKeys.MyCurrentMoney, Wallet.Add(Prefs.GetInt(PrefKeys.MyCurrentMoney), val));

    /// <summary>Takes coins from the climb's wallet; it may go below zero.</summary>
    public void MinusMoney(int val) => Prefs.SetInt(PrefKeys.MyCurrentMoney, Wallet.Subtract(Prefs.GetInt(PrefKeys.MyCurrentMoney), val));

    public void insufficientFund_Sound() => audioSource.PlayOneShot(alangPera, 0.37f);
    public void buySuccess_Sound() => audioSource.PlayOneShot(nabiliSound, 0.2f);
}
