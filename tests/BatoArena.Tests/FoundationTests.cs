/*
 * Runs a headless game and checks delayed calls, named tweens, camera sizing, long animation loops
 * and which controls take a press. Counter stamps its calls with the game time, so
 * ToolkitFaultTests can tell both that a delayed call ran and when. Delayed calls and tweens take
 * effect as the test advances the game. xUnit makes a new instance of the class for each case, so
 * no case sees the state another has left.
 */
using System.Numerics;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Tests;

/// <summary>A component with two operations that count their calls.</summary>
public sealed class Counter : Component
{
    public List<(string Call, double At)> Calls { get; } = new();
    public void Ping() => Calls.Add(("Ping", Game.Time));
    public void Pong() => Calls.Add(("Pong", Game.Time));
}

public sealed class ToolkitFaultTests : IDisposable
{
    private readonly HeadlessGame game;
    private readonly SceneNode node = new("counter");
    private readonly Counter counter;

    public ToolkitFaultTests()
    {
        // A lambda cannot assign a readonly field, so the counter comes out through a local. Start
        // has to run the scene delegate before it returns, or the field would be null.
        Counter? c = null;
        game = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false, Scene = h => c = h.Add(h.WorldRoot.Add(new SceneNode("counter")), new Counter()) });
        counter = c!;
        node = counter.Node;
    }

    public void Dispose() => game.Dispose();

    private mirelTools Tools => new(game.Context);

    [Fact]
    public void Two_delayed_calls_on_one_node_both_run_each_after_its_own_delay()
    {
        Tools.delayCall(1f, "Ping", node);
        Tools.delayCall(2f, "Pong", node);
        // Asked for last but due first: the results must follow the delays 0.5, 1 and 2, not the
        // order of the requests.
        Tools.delayCall(0.5f, "Ping", node);
        game.Advance(3);
        Assert.Equal(new[] { "Ping", "Ping", "Pong" }, counter.Calls.Select(c => c.Call));
        Assert.Equal(new[] { 0.5, 1.0, 2.0 }, counter.Calls.Select(c => Math.Round(c.At, 3)));
    }

    [Fact]
    public void A_delayed_call_leaves_the_node_as_it_is()
    {
        Tools.delayCall(1f, "Ping", node);
        // The scale changes while the call is still pending, so a delay that wrote a scale of its
        // own to the node would show here.
        node.LocalScale = new Vector3(2, 3, 4);
        game.Advance(2);
        Assert.Equal(new Vector3(2, 3, 4), node.LocalScale);
        Assert.Single(counter.Calls);
    }

    [Fact]
    public void A_named_position_tween_stops_by_its_name_and_others_run_on()
    {
        var other = game.Host.WorldRoot.Add(new SceneNode("other"));
        Tools.tweenPosition(node, 2f, 10, 0, 0, "linear", false, true, "slide");
        Tools.tweenPosition(other, 2f, 10, 0, 0, "linear", false, true, "none");
        game.Advance(1);
        float stoppedAt = node.LocalPosition.X;
        // One tweenPosition call under this name counts as 2 here, so the result is not the number
        // of calls made.
        Assert.Equal(2, game.Context.Tweener.StopByName("slide"));
        // With the first second this makes 3, past the 2 seconds of both tweens: the unstopped one
        // must have arrived at 10.
        game.Advance(2);
        Assert.Equal(stoppedAt, node.LocalPosition.X);
        Assert.Equal(10f, other.LocalPosition.X);
        Assert.Equal(0, game.Context.Tweener.StopByName("none"));
    }

    [Theory]
    // aspect (width / height), the operation, the visible width of the world afterwards
    [InlineData(0.5f, false, 2 * 2.814208f)]
    [InlineData(9f / 16, false, 2 * 2.814208f)]
    [InlineData(16f / 9, false, 2 * 2.814208f)]
    [InlineData(0.5f, true, 7.5f)]
    [InlineData(16f / 9, true, 7.5f)]
    public void The_camera_operations_keep_the_visible_width_whatever_the_aspect(float aspect, bool ipad, float width)
    {
        var camera = game.Host.Camera;
        camera.aspect = aspect;
        if (ipad) Tools.InitializeAutoAdjustCameraIPAD();
        else Tools.InitializeAutoAdjustCamera();
        // The size is half the visible height, hence half the width over the aspect: at 0.5,
        // 2.814208 / 0.5 = 5.628416, and 2 * 5.628416 * 0.5 gives the expected width of 5.628416.
        float expected = (ipad ? 3.75f : 2.814208f) / aspect;
        Assert.Equal(expected, camera.orthographicSize, 4);
        Assert.Equal(width, 2 * camera.orthographicSize * camera.aspect, 4);
        Assert.Equal(width / 2, game.Host.CameraHalfWidth, 4);
        Assert.True(game.Log.Contains("Auto adjust camera initiated.."));
    }

    [Fact]
    public void The_world_follows_the_camera_size_and_the_aspect_of_the_window()
    {
        var camera = game.Host.Camera;
        // The 9:16 window the canvas was made for: the canvas width shows 2 x 2.814208 units.
        Assert.Equal(GameHost.CanvasWidth / (2 * 2.814208f), camera.PixelsPerUnit, 3);
        // A taller window shows more height of the same camera, so the world looks bigger on the canvas...
        camera.aspect = 0.5f;
        float tall = camera.PixelsPerUnit;
        Assert.True(tall > GameHost.CanvasWidth / (2 * 2.814208f) + 1);
        // ...until the camera is adjusted, when the canvas width shows 2 x 2.814208 units again.
        Tools.InitializeAutoAdjustCamera();
        Assert.Equal(GameHost.CanvasWidth / (2 * 2.814208f), camera.PixelsPerUnit, 3);
        // A half-sized camera shows the world twice as big.
        float before = camera.PixelsPerUnit;
        camera.orthographicSize /= 2;
        Assert.Equal(2 * before, camera.PixelsPerUnit, 3);
        var p = camera.ScreenToWorldPoint(new Vector2(camera.PixelsPerUnit, 0));
        Assert.Equal(1f, p.X - camera.Node.Position.X, 4);
    }

    [Theory]
    [InlineData(86_400f)]
    [InlineData(524_288f)]
    [InlineData(1_000_000f)]
    public void A_looping_animation_keeps_moving_after_days_on_the_menu(float seconds)
    {
        var a = game.Host.AddAnimator(new CharacterAnimator("figure"));
        a.AddState("Idle", 1.5f, loop: true);
        a.Play("Idle");
        // Steps of at most 1000 seconds, the last one taking the remainder: 86,400 becomes 86 full
        // steps and one of 400.
        for (double left = seconds; left > 0; left -= 1000) a.Step((float)Math.Min(1000, left));
        float before = a.NormalizedTime % 1f;
        a.Step(1f / 60);
        float after = a.NormalizedTime % 1f;
        // Adding 1 before the remainder handles a loop that wraps between the readings: from 0.995
        // to 0.006 is a move of 0.011, not -0.989.
        float moved = (after - before + 1) % 1f;
        // A float that counted all loops would fail: 1,000,000 / 1.5 is about 666,667, where
        // neighbouring floats lie 0.0625 apart and a step of 0.011 is lost.
        Assert.Equal(1f / 60 / 1.5f, moved, 4);
    }
}

public sealed class KeyTests : IDisposable
{
    private readonly HeadlessGame game = HeadlessGame.Start(new GameOptions { Seed = 3, Online = false });

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("Backspace")]
    [InlineData("Space")]
    [InlineData("Enter")]
    public void A_duel_key_on_the_menu_does_nothing(string key)
    {
        var start = game.Component<StartGame>();
        game.Advance(1);
        Assert.False(game.Key(key), $"{key} acted on the menu");
        game.Advance(1);
        Assert.False(start.IsOnGame);
        Assert.False(game.Node("resetCard").ActiveInHierarchy && game.CanPress("resetCard"), "the UNDO control came up on the menu");
    }

    [Fact]
    public void A_control_squeezed_to_nothing_takes_no_press()
    {
        // The size is 100 by 100 and a control is bound, so only the X scale of 0 can be the
        // reason for refusing the press.
        var n = game.Host.CanvasRoot.Add(new SceneNode("flat", NodeSpace.Canvas) { Size = new Vector2(100, 100), LocalScale = new Vector3(0, 1, 1) });
        n.Control = new ControlBinding(game.Component<StartGame>(), nameof(StartGame.battle));
        Assert.False(game.Host.IsPressable(n));
        // Another control may lie at this point, so a hit on anything but the flat node is turned
        // into null and passes.
        Assert.Null(game.Host.HitTest(Vector2.Zero) is { } hit && ReferenceEquals(hit, n) ? hit : null);
    }
}
