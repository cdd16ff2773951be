using BatoArena.Core;
using BatoArena.Minigame;
using BatoArena.Platform;
using BatoArena.Scene;

namespace BatoArena.Tests;

/// <summary>A headless game with the moves a player makes in the climb: the start control, taps, waiting, home.</summary>
public sealed class ClimbDriver : IDisposable
{
    public HeadlessGame Game { get; }
    public GameScene Scene => Game.Scene!;
    public Bird Bird => Scene.bird;
    public camera_Bar Bars => Scene.cameraBar;
    public StartGame Start => Game.Component<StartGame>();
    public SceneNode Camera => Game.Host.Camera.Node;
    public SceneNode Climber => Scene.climberBody;

    public ClimbDriver(int seed = 7, Action<PreferenceStore>? prefs = null)
    {
        Game = HeadlessGame.Start(new GameOptions { Seed = seed }, startScene: false);
        prefs?.Invoke(Game.Prefs);
        Game.Host.StartScene();
    }

    /// <summary>The menu's start control.</summary>
    public void StartClimb() => Game.Press("startButton");

    /// <summary>A tap on the right (positive) or left half of the screen, in canvas units from the middle.</summary>
    public void Tap(float canvasX = 270) => Game.Tap(canvasX);

    /// <summary>Runs frames of 1/60 s, as the window does.</summary>
    public void Frames(int n) => Game.RunFrames(n);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="limit"/> seconds of game time.</summary>
    public void FramesUntil(Func<bool> condition, double limit = 30, string what = "the condition")
    {
        double end = Game.Time + limit;
        while (!condition())
        {
            if (Game.Time > end) throw new Xunit.Sdk.XunitException($"Timed out in game time waiting for {what}.");
            Game.RunFrames(1);
        }
    }

    /// <summary>Climbs by a simple rule until the figure crashes or <paramref name="taps"/> taps are made: tap towards the next gap.</summary>
    public void ClimbWithRule(int taps, int framesBetween = 24)
    {
        for (int i = 0; i < taps && !this.Start.isGameOver; i++)
        {
            Tap(ClimbRule.TapSide(Scene) * 270);
            Frames(framesBetween);
        }
    }

    /// <summary>The figure has come down onto the landing and the board is shown.</summary>
    public void WaitForLanding() => FramesUntil(() => Start.ScoreBoard.Active, 60, "the landing");

    public void GoHome() => Game.Press("homeButton");

    public void Dispose() => Game.Dispose();
}
