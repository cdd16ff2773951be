using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Scene;

/// <summary>
/// The scene's way into the climb and back: the menu's start control and the result board's home control.
/// Going in, the duel's own controls leave the screen with the menu; coming back, the home control runs the
/// climb's return and the main component's together, the figure, the camera and the obstacles go back to
/// their first places, and the start control is shown again, so the next climb starts at the bottom.
/// </summary>
public sealed class ClimbControls : Component
{
    public StartGame startGame = null!;
    public Bird bird = null!;
    public camera_Bar cameraBar = null!;
    public SceneNode climber = null!;
    public System.Numerics.Vector3 climberStart;
    /// <summary>The climber's drawing, which shows the fighter the browser shows.</summary>
    public SceneNode climberArt = null!;
    public BatoArena.Characters.ChangePlayer changePlayer = null!;
    /// <summary>The menu's own figure of the fighter, away while its small self climbs; the return home shows it again.</summary>
    public SceneNode menuFigure = null!;
    /// <summary>Menu controls of the duel that the climb's screen does without; the return home shows them again.</summary>
    public SceneNode[] duelControls = Array.Empty<SceneNode>();
    public SceneNode startButton = null!, duelResult = null!, climbResult = null!;
    /// <summary>The pause's panel, over the climb while it stands still; the running score, away once the run is left.</summary>
    public SceneNode pausePanel = null!, scoreStrip = null!;

    /// <summary>A climb is standing still under the pause panel.</summary>
    public bool IsPaused => Game.Host.Paused;

    public override void Start() => climbResult.Active = false;

    /// <summary>The menu's start control.</summary>
    public void startClimb()
    {
        mirelTools.DeactivateAllNodes(duelControls);
        climberArt.ArtIndex = changePlayer.ShownIndex;
        menuFigure.Active = false;
        duelResult.Active = false;
        climbResult.Active = true;
        startGame.StartButton();
    }

    /// <summary>The pause control during a run (and Escape): the climb stands still under the pause panel.</summary>
    public void pauseClimb()
    {
        if (!startGame.isStartGame || Game.Host.Paused) return;
        Game.Host.Paused = true;
        pausePanel.Active = true;
    }

    /// <summary>The pause panel's resume control (and Escape): the climb goes on from where it stood.</summary>
    public void resumeClimb()
    {
        Game.Host.Paused = false;
        pausePanel.Active = false;
    }

    /// <summary>
    /// The pause panel's home control: the run ends here, through the climb's own return as from the board
    /// (its points so far are paid into the climb's wallet), without a landing, so nothing is sent as a score.
    /// </summary>
    public void leaveClimb()
    {
        resumeClimb();
        if (!startGame.isStartGame) return;
        // What the run still had on screen or on its way goes with it: the hints, their pending hiding, the score strip.
        Game.Scheduler.Cancel(startGame, nameof(StartGame.disableTapLeftTapRight));
        startGame.disableTapLeftTapRight();
        scoreStrip.Active = false;
        cameraBar.toDisAbleCollider();
        goHome();
    }

    /// <summary>The result board's home control: after a climb, the climb's return and the menu's; after a duel, the menu's.</summary>
    public void goHome()
    {
        if (!startGame.isStartGame)
        {
            startGame.HomeButton();
            return;
        }
        PlaceForNextRun();
        // The menu's return first: its interstitial is shown at the second return, and the climb's, requested
        // after it at that same return, is then still there to be shown at the third.
        startGame.HomeButton();
        bird.toGoBacktoMenu();
        startGame.Obstacles.Active = false;
        startButton.Active = true;
        duelResult.Active = true;
        climbResult.Active = false;
    }

    /// <summary>
    /// The figure at rest at its start, the camera at the bottom, and every obstacle back at its first height
    /// with a new place across, drawn from its range as at the start of the game, so no two climbs are alike.
    /// </summary>
    public void PlaceForNextRun()
    {
        climber.Position = climberStart;
        climber.WorldRotation = 0;
        bird.rb.velocity = System.Numerics.Vector3.Zero;
        bird.rb.angularVelocity = 0;
        Game.Camera.Node.Position = new System.Numerics.Vector3(0, 0, -10);
        var obstacles = cameraBar.Obstacles;
        var places = camera_Bar.Places;
        for (int i = 0; i < obstacles.Length; i++) mirelTools.setNodeY(obstacles[i], places[i].StartY, false);
        for (int i = 0; i < obstacles.Length; i++) mirelTools.setNodeX(obstacles[i], Random.Range(places[i].MinX, places[i].MaxX), false);
    }
}
