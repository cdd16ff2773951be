using System.Numerics;
using BatoArena.Audio;
using BatoArena.Battle;
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>
/// The scene author's work: every node of the game, where it stands, what it shows, and what is wired
/// to what. The screens are built in the other files of this class; this file holds the order of building,
/// the node helpers and the wiring of the main component.
/// </summary>
public sealed partial class GameScene
{
    // Canvas pixels per world unit: the canvas is 1080 wide, the camera 2 x 2.814208 units.
    public const float PixelsPerUnit = GameHost.CanvasWidth / (2 * 2.814208f);

    private readonly GameHost host;
    private readonly GameContext ctx;

    private GameScene(GameHost host)
    {
        this.host = host;
        ctx = host.Context;
    }

    /// <summary>Builds the whole scene on the host (components are started by the host afterwards).</summary>
    public static GameScene Build(GameHost host)
    {
        var scene = new GameScene(host);
        scene.BuildAll();
        return scene;
    }

    // The components of the scene.
    public StartGame startGame = null!;
    public ChangePlayer changePlayer = null!;
    public playerScript playerCombatant = null!;
    public playerScript enemyCombatant = null!;
    public healthScript playerBar = null!;
    public enemyHealthScrip enemyBar = null!;
    public forMusic music = null!;
    public LeaderboardManager leaderboardManager = null!;
    public Bird bird = null!;
    public camera_Bar cameraBar = null!;
    public SaveNotice saveNotice = null!;

    private void BuildAll()
    {
        // Components first, so controls can be bound to their operations while the nodes are made.
        var systems = World("Systems", host.WorldRoot, 0, 0);
        startGame = host.Add(systems, new StartGame());
        changePlayer = host.Add(Node("ChangePlayer", systems), new ChangePlayer());
        music = host.Add(Node("forMusic", systems), new forMusic());
        leaderboardManager = host.Add(Node("LeaderboardManager", systems), new LeaderboardManager());
        CreateBattleComponents();
        CreateClimbComponents(systems);

        BuildBackdrops();
        BuildFighters();
        BuildMenu();
        BuildVersus();
        BuildDuel();
        BuildResult();
        BuildPanels();
        BuildClimbHints();
        BuildOverlays();
        BuildClimb();

        WireStartGame();
        WireClimb();
        WireChangePlayer();
        WireBattle();
        WireAudio();
        WireVoices();
        WireOnline();
        WireMenus();
        BindKeys();
        BindMenuKeys();
        WireLooks();
    }

    partial void CreateBattleComponents();
    partial void WireBattle();
    partial void WireAudio();
    partial void WireOnline();
    partial void CreateClimbComponents(SceneNode systems);
    partial void BuildClimb();
    partial void WireClimb();

    // ---- node helpers -------------------------------------------------------------------------

    private SceneNode Node(string name, SceneNode parent, bool active = true)
    {
        var n = new SceneNode(name) { Active = active };
        parent.Add(n);
        return host.Register(n);
    }

    /// <summary>A node in the world, at a local position in world units.</summary>
    private SceneNode World(string name, SceneNode parent, float x, float y, bool active = true)
    {
        var n = Node(name, parent, active);
        n.LocalPosition = new Vector3(x, y, 0);
        return n;
    }

    /// <summary>An interface node at a local canvas position, with a size and the art that draws it.</summary>
    private SceneNode Ui(string name, SceneNode parent, float x, float y, float w = 0, float h = 0, string? art = null, bool active = true, int artIndex = 0)
    {
        var n = Node(name, parent, active);
        n.LocalPosition = new Vector3(x, y, 0);
        n.Size = new Vector2(w, h);
        n.Art = art;
        n.ArtIndex = artIndex;
        return n;
    }

    private TextLabel Label(string name, SceneNode parent, float x, float y, string text, float size, Color4? color = null, bool active = true, float w = 0)
    {
        var n = Ui(name, parent, x, y, w, size * 1.2f, active: active);
        var l = n.AddText(text);
        l.FontSize = size;
        l.color = color ?? Color4.White;
        return l;
    }

    /// <summary>A control: pressing it calls the operation of the component.</summary>
    private SceneNode Button(string name, SceneNode parent, float x, float y, float w, float h, Component target, string operation, string art = "button", int artIndex = 0, bool active = true)
    {
        var n = Ui(name, parent, x, y, w, h, art, active, artIndex);
        n.Control = new ControlBinding(target, operation);
        return n;
    }

    /// <summary>A cover that takes presses so nothing under it can be pressed.</summary>
    private SceneNode Cover(string name, SceneNode parent, float x, float y, float w, float h, string? art = null, bool active = true)
    {
        var n = Ui(name, parent, x, y, w, h, art, active);
        n.BlocksPresses = true;
        return n;
    }

    // Button colours the renderer knows (ArtIndex of "button").
    public const int ButtonGreen = 0, ButtonBlue = 1, ButtonRed = 2, ButtonGold = 3, ButtonPurple = 4, ButtonGrey = 5;

    public static readonly Color4 Gold = Color4.FromBytes(0xf2, 0xc1, 0x4e);
    public static readonly Color4 HealthGreen = Color4.FromBytes(0, 200, 10);
    public static readonly Color4 HealthRed = Color4.FromBytes(180, 0, 0);
}
