using System.Numerics;
using BatoArena.Minigame;
using BatoArena.Platform;

namespace BatoArena.Scene;

/// <summary>
/// The climb: a corridor between two walls above a soft landing, two bars with a gap and four cubes that
/// come back above the view as the camera rises, a checkpoint in each bar's gap, and the figure.
/// </summary>
public sealed partial class GameScene
{
    public CameraControler cameraControler = null!;
    public ClimbControls climbControls = null!;
    public Minigame.Battle battleComponent = null!;
    public SceneNode climberBody = null!, climberFigure = null!, climberArt = null!, cameraZone = null!, landingNode = null!;
    public SceneNode bar1Node = null!, bar2Node = null!, checkPoint1Node = null!, checkPoint2Node = null!;
    public SceneNode[] cubeNodes = new SceneNode[4];
    public SceneNode climbResultNode = null!, confetiNode = null!;
    public SceneNode climbPauseNode = null!, climbPausePanel = null!, climbPauseClose = null!, climbResumeNode = null!, climbLeaveNode = null!;
    public TextLabel climbScoreLabel = null!, climbBoardScore = null!, climbBoardBest = null!, climbMoneyLabel = null!;

    // The climb's layout, in world units. The corridor between the walls is 2 x CorridorHalfWidth wide.
    public const float CorridorHalfWidth = 2.3f, WallWidth = 0.6f;
    /// <summary>How far past each wall its stone is drawn, for a landscape window.</summary>
    public const float BeyondWidth = 8f;
    /// <summary>The walls' solid part: from <see cref="WallFoot"/> up this far (a climb scores about 4 points every 10 units).</summary>
    public const float WallHeight = 20000f, WallFoot = -10f;
    public const float ClimbGravity = 16f;
    public const float BarThickness = 0.3f, BarGap = 1.4f, BarArm = 3.4f, CubeSize = 0.6f;
    /// <summary>How far right of its placed point each obstacle's visible part stands, so the random places fall in the corridor.</summary>
    public const float Bar1GapOffset = 8.85f, Bar2GapOffset = 9.635f, CubeOffset = 6.14f;
    /// <summary>The figure hangs here before the first tap: one jump short of the first bar.</summary>
    public const float ClimberStartX = 0, ClimberStartY = -1.2f;
    public const float CheckPointRise = 0.5f;
    public const float LandingTop = -3f, LandingThickness = 0.8f;
    /// <summary>The camera's zone sits below the view: an obstacle whose marker it meets has left the view.</summary>
    public const float ZoneY = -5.9f, ZoneHeight = 1.5f;
    /// <summary>The physics layer of the markers and the zone that looks for them.</summary>
    public const int MarkerLayer = 1;

    partial void CreateClimbComponents(SceneNode systems)
    {
        // The climb's world is drawn behind the figure, so it comes first.
        obstaclesNode = World("Obstacles", host.WorldRoot, 0, 0, active: false);

        var physics = ctx.Physics;
        var camera = host.Camera.Node;
        cameraControler = host.Add(camera, new CameraControler());
        cameraZone = World("camera_Bar", camera, 0, ZoneY);
        physics.AddBody(cameraZone, isKinematic: true);
        // The zone is there for the markers only: it does not even look at the walls it overlaps.
        physics.AddShape(cameraZone, new CollisionShape(is2D: false)
        {
            Size = new Vector2(40, ZoneHeight), isTrigger = true, layer = MarkerLayer, meetsLayers = 1 << MarkerLayer,
        });
        cameraBar = host.Add(cameraZone, new camera_Bar());

        battleComponent = host.Add(Node("Battle", systems), new Minigame.Battle());
        climbControls = host.Add(Node("climbControls", systems), new ClimbControls());
    }

    partial void BuildClimb()
    {
        var physics = ctx.Physics;
        // The climb's sky fills the view, so the arena behind it is not drawn meanwhile.
        foreach (var arena in arenas) arena.ShownWhen = () => !obstaclesNode.Active;
        var sky = World("climbSky", obstaclesNode, 0, 0);
        sky.Art = "climb-sky";
        sky.Size = new Vector2(2 * 2.814208f, 10);

        landingNode = World("Landing", obstaclesNode, 0, LandingTop - LandingThickness / 2);
        landingNode.Art = "climb-landing";
        landingNode.Size = new Vector2(2 * CorridorHalfWidth, LandingThickness);
        physics.AddShape(landingNode, new CollisionShape(is2D: false)
        {
            Size = new Vector2(2 * CorridorHalfWidth + 2 * WallWidth, LandingThickness), friction = 0.8f, bounciness = 0.35f,
        });

        (bar1Node, checkPoint1Node) = Bar("bar1", "barDLEFT", "barDRIGHT", ClimbNames.CheckPoint, ClimbNames.BarDown, Bar1GapOffset, 0);
        for (int i = 0; i < 2; i++) cubeNodes[i] = Cube(i);
        (bar2Node, checkPoint2Node) = Bar("bar2", "barULEFT", "barURIGHT", ClimbNames.CheckPoint2, ClimbNames.BarUp, Bar2GapOffset, 1);
        for (int i = 2; i < 4; i++) cubeNodes[i] = Cube(i);

        // The walls stand from below the landing to far above any climb, so a falling figure always comes down
        // between them; their stones are drawn down the whole view, over the ends of the bars.
        foreach (float side in new[] { -1f, 1f })
        {
            var wall = World(ClimbNames.Wall, obstaclesNode, side * (CorridorHalfWidth + WallWidth / 2), 0);
            wall.Art = "climb-wall";
            wall.ArtIndex = side < 0 ? 0 : 1;
            wall.Size = new Vector2(WallWidth, 10);
            physics.AddShape(wall, CollisionShape.Box(WallWidth, WallHeight, 0, WallHeight / 2 + WallFoot));
            // Beyond it, as far as a landscape window reaches, the stone goes on (drawn only): the bars' far ends
            // stay hidden in it, as they are behind the wall in a portrait window.
            var beyond = World("wallBeyond", obstaclesNode, side * (CorridorHalfWidth + WallWidth + BeyondWidth / 2), 0);
            beyond.Art = "climb-wall";
            beyond.ArtIndex = wall.ArtIndex;
            beyond.Size = new Vector2(BeyondWidth, 10);
        }

        // The figure: the player's fighter, small, in front of the climb's world.
        climberBody = World("Bird", obstaclesNode, ClimberStartX, ClimberStartY);
        climberFigure = World("Player", climberBody, 0, 0);
        climberFigure.LocalScale = new Vector3(Bird.FigureScaleInMenu, Bird.FigureScaleInMenu, 1);
        // The fighter's feet are a little below the body's middle, so a tilt turns it about its middle.
        climberArt = World("climberArt", climberFigure, 0, -1.05f);
        climberArt.LocalScale = new Vector3(1.1f, 1.1f, 1);
        climberArt.Art = "fighter";
        climberArt.Animator = playerAnimator;
        climberArt.Size = new Vector2(1.5f, 2.1f);
        var rb = physics.AddBody(climberBody);
        rb.useGravity = false;
        physics.AddShape(climberBody, new CollisionShape(is2D: false)
        {
            Size = new Vector2(0.36f, 0.56f), Offset = new Vector2(0, 0.02f), Density = 5f, friction = 0.6f, bounciness = 0.3f,
        });
        bird = host.Add(climberBody, new Bird());

        // The running score, in a strip across the top of the view that the obstacles come back under.
        climbScoreLabel = Label("scoreText", host.CanvasRoot, 0, 905, "0", 88, active: false, w: 1080);
        climbScoreLabel.Node.Size = new Vector2(1080, 110);
        climbScoreLabel.Node.Art = "climb-hud";

        // The pause control rides on the score strip, so it is there exactly while a run is.
        climbPauseNode = Ui("climbPause", climbScoreLabel.Node, 470, 0, 100, 96, "button", artIndex: ButtonPurple);
        climbPauseNode.AddText("II").FontSize = 56;
        climbPausePanel = Panel("climbPausePanel", host.CanvasRoot, 760, 620, "PAUSED", out climbPauseClose);
        climbResumeNode = Ui("climbResume", climbPausePanel, 0, 40, 460, 130, "button", artIndex: ButtonGreen);
        climbResumeNode.AddText("RESUME").FontSize = 60;
        climbLeaveNode = Ui("climbHome", climbPausePanel, 0, -150, 460, 130, "button", artIndex: ButtonBlue);
        climbLeaveNode.AddText("HOME").FontSize = 60;

        // The hints stand below the hanging figure, and go as soon as it jumps.
        tapHint.LocalPosition = new Vector3(0, -470, 0);
        handNode.LocalPosition = new Vector3(0, -470, 0);
        tapHint.ShownWhen = handNode.ShownWhen = () => !bird.rb.useGravity;
        tapHint.Art = "tap-hint";
        var tapLeft = Label("tapLeftText", tapHint, -230, 0, "TAP LEFT", 60, w: 380);
        var tapRight = Label("tapRightText", tapHint, 230, 0, "TAP RIGHT", 60, w: 380);
        // With a pad the hint names its shoulders.
        ctx.Hints.Changed += padLast =>
        {
            tapLeft.text = padLast ? "LB LEFT" : "TAP LEFT";
            tapRight.text = padLast ? "RB RIGHT" : "TAP RIGHT";
        };
        handNode.Art = "hand";

        climbResultNode = Ui("climbResult", scoreBoard, 0, 0);
        Label("climbScoreCaption", climbResultNode, -180, 190, "SCORE", 48, Color4.FromBytes(200, 200, 230));
        climbBoardScore = Label("scoreBoard_Score", climbResultNode, 180, 190, "+0", 72, Gold);
        Label("climbBestCaption", climbResultNode, -180, 60, "BEST", 48, Color4.FromBytes(200, 200, 230));
        climbBoardBest = Label("scoreBoard_HighScore", climbResultNode, 180, 60, "0", 72, Gold);
        Label("climbCoinsCaption", climbResultNode, -180, -70, "COINS", 48, Color4.FromBytes(200, 200, 230));
        Ui("climbCoin", climbResultNode, 70, -70, 80, 80, "coin");
        climbMoneyLabel = Label("climbMoneyText", climbResultNode, 200, -70, "0", 72, Gold);

        confetiNode = Ui("confeti", host.CanvasRoot, 0, 0, 1080, 1920, "confetti", active: false);
        // It falls behind the board, over the dimmed climb, so none lands on the board's numbers or HOME; and
        // only for a run that scored.
        confetiNode.SetSiblingIndex(scoreBoard.SiblingIndex);
        confetiNode.ShownWhen = () => bird.counter > 0;
        BuildBoardCounts();
    }

    /// <summary>A bar: its placed point, two solid arms either side of a gap, the checkpoint in the gap and its marker.</summary>
    private (SceneNode Bar, SceneNode CheckPoint) Bar(string name, string leftName, string rightName, string checkPointName, string markerName, float gapOffset, int look)
    {
        var physics = ctx.Physics;
        var bar = World(name, obstaclesNode, 0, 0);
        foreach (var (partName, side) in new[] { (leftName, -1f), (rightName, 1f) })
        {
            var part = World(partName, bar, gapOffset + side * (BarGap / 2 + BarArm / 2), 0);
            part.Art = "climb-bar";
            part.ArtIndex = look;
            part.Size = new Vector2(BarArm, BarThickness);
            physics.AddShape(part, CollisionShape.Box(BarArm, BarThickness));
        }
        // Just over the bar, across the corridor: a figure that made it through the gap meets it, one stopped under
        // the bar does not, and one falling down past it meets it too. Deep enough for a fast fall to touch it in some step.
        var checkPoint = World(checkPointName, bar, gapOffset, CheckPointRise, active: false);
        checkPoint.Art = "climb-checkpoint";
        checkPoint.Size = new Vector2(BarGap, 0.5f);
        physics.AddShape(checkPoint, CollisionShape.Box(8, 0.6f, trigger: true));
        var marker = World(markerName, bar, 0, 0);
        physics.AddShape(marker, Marker());
        return (bar, checkPoint);
    }

    /// <summary>A marker: a speck that only the camera's zone meets.</summary>
    private static CollisionShape Marker() => new(is2D: false)
    {
        Size = new Vector2(0.1f, 0.1f), isTrigger = true, layer = MarkerLayer, meetsLayers = 1 << MarkerLayer,
    };

    private SceneNode Cube(int i)
    {
        var physics = ctx.Physics;
        var cube = World("Cube" + (i + 1), obstaclesNode, 0, 0);
        var part = World("cube" + (i + 1), cube, CubeOffset, 0);
        part.Art = "climb-cube";
        part.ArtIndex = i;
        part.Size = new Vector2(CubeSize, CubeSize);
        physics.AddShape(part, CollisionShape.Box(CubeSize, CubeSize));
        var marker = World("CUBE_" + (i + 1), cube, 0, 0);
        physics.AddShape(marker, Marker());
        return cube;
    }

    partial void WireClimb()
    {
        ctx.Physics.gravity = new Vector2(0, -ClimbGravity);

        var b = bird;
        b.Player = climberFigure;
        b.forScoreBoard = startGame;
        b.camera_BarScript = cameraBar;
        b.scoreText = climbScoreLabel;
        b.scoreBoard_Score = climbBoardScore;
        b.scoreBoard_HighScore = climbBoardBest;
        b.moneyText = climbMoneyLabel;
        b.checkPoint1 = checkPoint1Node;
        b.checkPoint2 = checkPoint2Node;
        b.confeti = confetiNode;
        b.hitWall = new AudioClipRef(nameof(Bird.hitWall));
        b.hitLanding = new AudioClipRef(nameof(Bird.hitLanding));
        b.scoreSound = new AudioClipRef(nameof(Bird.scoreSound));
        b.flap = new AudioClipRef(nameof(Bird.flap));
        b.alangPera = new AudioClipRef(nameof(Bird.alangPera));
        b.nabiliSound = new AudioClipRef(nameof(Bird.nabiliSound));
        b.music = new AudioClipRef("climbMusic");
        b.UseChannel(ctx.Audio.CreateChannel("climb"));
        b.adService = ctx.Ads;
        b.leaderboard = leaderboardManager;

        var c = cameraBar;
        (c.bar1, c.bar2) = (bar1Node, bar2Node);
        (c.cube1, c.cube2, c.cube3, c.cube4) = (cubeNodes[0], cubeNodes[1], cubeNodes[2], cubeNodes[3]);
        SceneNode Part(string name) => host.FindNode(name)!;
        (c.down_Left, c.down_right) = (Part("barDLEFT"), Part("barDRIGHT"));
        (c.box1, c.box2, c.box3, c.box4) = (Part("cube1"), Part("cube2"), Part("cube3"), Part("cube4"));
        (c.up_left, c.up_right) = (Part("barULEFT"), Part("barURIGHT"));

        cameraControler.Player = climberBody;

        var k = climbControls;
        k.startGame = startGame;
        k.bird = bird;
        k.cameraBar = cameraBar;
        k.climber = climberBody;
        k.climberStart = new Vector3(ClimberStartX, ClimberStartY, 0);
        k.climberArt = climberArt;
        k.changePlayer = changePlayer;
        k.menuFigure = characterHolder;
        k.duelControls = new[] { charAcName, battleButtonNode, battleCover, statsPanel, upgradeButtonNode, buyButtonNode, maxLevelNode, classHolderNode, bgIconNode, upgradeArrowNode };
        k.startButton = startButtonNode;
        k.duelResult = duelResult;
        k.climbResult = climbResultNode;
        k.pausePanel = climbPausePanel;
        k.scoreStrip = climbScoreLabel.Node;
        startButtonNode.Control = new ControlBinding(k, nameof(ClimbControls.startClimb));
        climbPauseNode.Control = new ControlBinding(k, nameof(ClimbControls.pauseClimb));
        climbResumeNode.Control = new ControlBinding(k, nameof(ClimbControls.resumeClimb));
        climbPauseClose.Control = new ControlBinding(k, nameof(ClimbControls.resumeClimb));
        climbLeaveNode.Control = new ControlBinding(k, nameof(ClimbControls.leaveClimb));
        // The result board's home control serves both games; after a climb it also runs the climb's return.
        homeButton.Control = new ControlBinding(k, nameof(ClimbControls.goHome));

        // The arrow keys page through the fighters on the menu; where the arrows are away, they tap that side of the screen.
        host.BindTapKey("Left", new Vector2(-GameHost.CanvasWidth / 4, 0));
        host.BindTapKey("Right", new Vector2(GameHost.CanvasWidth / 4, 0));
    }
}
