/*
 * Checks that remembered results end when what they rest on changes. KeptResultsTests alters a
 * small canvas tree between two hit tests, PhysicsRestTests watches the step count of a world at
 * rest, PressableCountTests compares stored counts with a full recount, and NamesFoundAgainTests
 * looks things up by equal but separate strings. The common pattern is to ask once so that a
 * result is kept, change one thing and ask again; without the first question a stale answer could
 * not show. Each class starts its own headless game with a tiny scene, and xUnit builds it anew
 * for each case.
 */
using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>
/// The host keeps its last hit test, and the physics its verdict that nothing needs a step, for as long as the tree
/// stands still. Every kind of change to the tree must end what was kept.
/// </summary>
public sealed class KeptResultsTests : IDisposable
{
    private readonly HeadlessGame game;
    private readonly SceneNode panel, button, coverHolder, cover, elsewhere;

    public KeptResultsTests()
    {
        // The scene delegate cannot assign readonly fields, so the nodes pass through locals and
        // are copied once Start has returned.
        SceneNode? p = null, b = null, h = null, c = null, e = null;
        game = HeadlessGame.Start(new GameOptions
        {
            Seed = 1,
            Online = false,
            Scene = host =>
            {
                var counter = host.Add(host.WorldRoot.Add(new SceneNode("counter")), new Counter());
                p = host.CanvasRoot.Add(new SceneNode("panel", NodeSpace.Canvas));
                // Lies at the canvas origin, the point the hit tests ask about, so it is the
                // answer until something changes.
                b = p.Add(new SceneNode("button", NodeSpace.Canvas) { Size = new Vector2(100, 100) });
                b.Control = new ControlBinding(counter, nameof(Counter.Ping));
                // Added after the panel and therefore above it: its cover would win over the
                // button, but starts inactive.
                h = host.CanvasRoot.Add(new SceneNode("coverHolder", NodeSpace.Canvas));
                c = h.Add(new SceneNode("cover", NodeSpace.Canvas) { Size = new Vector2(300, 300), BlocksPresses = true, Active = false });
                // Also above the panel, but 400 to the right, so a 60 wide child stays clear of
                // the origin until the holder is moved to zero.
                e = host.CanvasRoot.Add(new SceneNode("elsewhere", NodeSpace.Canvas) { LocalPosition = new Vector3(400, 0, 0) });
            },
        });
        (panel, button, coverHolder, cover, elsewhere) = (p!, b!, h!, c!, e!);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Each case names one change, and found is the name expected at the origin afterwards, null
    /// where nothing takes the press. Some changes touch the button, others only its parents or a
    /// neighbouring branch, because the kept result depends on all of them.
    /// </summary>
    [Theory]
    [InlineData("button hidden", null)]
    [InlineData("its panel hidden", null)]
    [InlineData("button moved away", null)]
    [InlineData("its panel moved away", null)]
    [InlineData("button squeezed to nothing", null)]
    [InlineData("button sized to nothing", null)]
    [InlineData("control unbound", null)]
    [InlineData("button moved under a parent elsewhere", null)]
    [InlineData("button's panel emptied", null)]
    [InlineData("cover shown over it", "cover")]
    [InlineData("cover put among the button's siblings above it", "cover")]
    [InlineData("a plain node over it made a cover", "plain")]
    [InlineData("a control made under a holder that had none, over it", "added")]
    [InlineData("a holder with a control moved over it", "added")]
    [InlineData("a copy of the panel put over it, which takes no presses", "button")]
    public void A_hit_test_after_a_change_sees_the_change(string change, string? found)
    {
        var host = game.Host;
        // Fills the kept result, so that the last assertion fails if the change does not end it.
        Assert.Same(button, host.HitTest(Vector2.Zero));
        switch (change)
        {
            case "button hidden": button.Active = false; break;
            case "its panel hidden": panel.Active = false; break;
            case "button moved away": button.LocalPosition = new Vector3(500, 0, 0); break;
            case "its panel moved away": panel.LocalPosition = new Vector3(0, 500, 0); break;
            case "button squeezed to nothing": button.LocalScale = new Vector3(0, 1, 1); break;
            case "button sized to nothing": button.Size = Vector2.Zero; break;
            case "control unbound": button.Control = null; break;
            case "button moved under a parent elsewhere": button.SetParent(elsewhere, keepWorld: false); break;
            case "button's panel emptied": panel.RemoveAllChildren(); break;
            case "cover shown over it": cover.Active = true; break;
            case "cover put among the button's siblings above it":
                cover.Active = true;
                // Hiding the holder keeps the active cover out of sight, so it is the move into
                // the panel, as last sibling, that puts it over the button.
                coverHolder.Active = false;
                cover.SetParent(panel, keepWorld: false);
                break;
            case "a plain node over it made a cover":
                var plain = coverHolder.Add(new SceneNode("plain", NodeSpace.Canvas) { Size = new Vector2(50, 50) });
                // A plain node takes no press, so the button is found and kept again after the
                // node was added. Only the setting of BlocksPresses is then left to end that
                // result.
                Assert.Same(button, host.HitTest(Vector2.Zero));
                plain.BlocksPresses = true;
                break;
            case "a control made under a holder that had none, over it":
                elsewhere.LocalPosition = Vector3.Zero;
                // Asked again after the move and after the new node, so that neither of these
                // changes can hide a missed one when the control is set.
                Assert.Same(button, host.HitTest(Vector2.Zero));
                var added = elsewhere.Add(new SceneNode("added", NodeSpace.Canvas) { Size = new Vector2(60, 60) });
                Assert.Same(button, host.HitTest(Vector2.Zero));
                added.Control = button.Control;
                break;
            case "a holder with a control moved over it":
                // The control is made while its holder is still off to the side. The hit test
                // below keeps the button, and the holder's move alone must bring the new control
                // into play.
                elsewhere.Add(new SceneNode("added", NodeSpace.Canvas) { Size = new Vector2(60, 60), Control = button.Control });
                Assert.Same(button, host.HitTest(Vector2.Zero));
                elsewhere.LocalPosition = Vector3.Zero;
                break;
            case "a copy of the panel put over it, which takes no presses":
                SceneNode.Instantiate(panel, elsewhere);
                elsewhere.LocalPosition = Vector3.Zero;
                break;
        }
        Assert.Equal(found, host.HitTest(Vector2.Zero)?.Name);
    }

    [Fact]
    public void A_cover_moved_below_the_button_among_siblings_lets_the_button_take_the_press()
    {
        var host = game.Host;
        cover.Active = true;
        // The cover becomes the last child of the panel and so lies above the button. Index 0
        // later puts it beneath, with no node hidden, moved or resized.
        cover.SetParent(panel, keepWorld: false);
        Assert.Same(cover, host.HitTest(Vector2.Zero));
        cover.SetSiblingIndex(0);
        Assert.Same(button, host.HitTest(Vector2.Zero));
    }
}

/// <summary>A ball asleep on a floor: a change of the scene that the physics knows wakes the world again.</summary>
public sealed class PhysicsRestTests : IDisposable
{
    private readonly HeadlessGame game;
    private readonly SceneNode floorHolder, floor, ball, lower;

    /// <summary>
    /// Puts a ball with a body above a floor that has a shape only, so it is the ball that falls,
    /// settles and sleeps. The node named lower has no shape; it is a parent at height -2 for the
    /// floor to be moved under.
    /// </summary>
    public PhysicsRestTests()
    {
        SceneNode? h = null, f = null, b = null, l = null;
        game = HeadlessGame.Start(new GameOptions
        {
            Seed = 1,
            Online = false,
            Scene = host =>
            {
                var physics = host.Context.Physics;
                h = host.WorldRoot.Add(new SceneNode("floorHolder"));
                f = h.Add(new SceneNode("floor"));
                physics.AddShape(f, CollisionShape.Box(4, 0.2f));
                l = host.WorldRoot.Add(new SceneNode("lower") { LocalPosition = new Vector3(0, -2, 0) });
                b = host.WorldRoot.Add(new SceneNode("ball") { LocalPosition = new Vector3(0, 0.4f, 0) });
                physics.AddBody(b);
                physics.AddShape(b, CollisionShape.Box(0.2f, 0.2f));
            },
        });
        (floorHolder, floor, ball, lower) = (h!, f!, b!, l!);
    }

    public void Dispose() => game.Dispose();

    private PhysicsWorld Physics => game.Host.Context.Physics;

    // Steps until the ball sleeps and a further wait takes no step.
    private float SettleOnFloor()
    {
        // Stops at the first frame the ball sleeps, or after 600 frames, when the assertion below
        // reports it.
        for (int i = 0; i < 600 && !ball.Body!.IsSleeping; i++) game.RunFrames(1);
        Assert.True(ball.Body!.IsSleeping, "the ball never came to rest");
        game.RunFrames(2);
        // Thirty frames without a new step show that the world is truly at rest. Otherwise a later
        // rise in the count would prove nothing about the change under test.
        long steps = Physics.Steps;
        game.RunFrames(30);
        Assert.Equal(steps, Physics.Steps);
        return ball.Position.Y;
    }

    /// <summary>
    /// Where gone is true the floor is hidden and the ball must also drop by more than 0.1. For the
    /// other cases only the step itself is checked.
    /// </summary>
    [Theory]
    [InlineData("floor's holder hidden", true)]
    [InlineData("floor hidden", true)]
    [InlineData("floor's holder moved down", false)]
    [InlineData("floor moved under a lower parent", false)]
    [InlineData("floor's holder emptied, then the floor moved", false)]
    public void A_change_to_the_floor_takes_a_step_and_a_floor_gone_lets_the_ball_fall(string change, bool gone)
    {
        float restY = SettleOnFloor();
        switch (change)
        {
            case "floor's holder hidden": floorHolder.Active = false; break;
            case "floor hidden": floor.Active = false; break;
            case "floor's holder moved down": floorHolder.LocalPosition = new Vector3(0, -2, 0); break;
            // Without keeping its world position the floor takes on its new parent's, and so drops
            // from 0 to -2.
            case "floor moved under a lower parent": floor.SetParent(lower, keepWorld: false); break;
            case "floor's holder emptied, then the floor moved":
                // Out of the tree the floor stays where it was, and the physics with it.
                floorHolder.RemoveAllChildren();
                game.RunFrames(2);
                long before = Physics.Steps;
                game.RunFrames(30);
                Assert.Equal(before, Physics.Steps);
                // The floor is now outside the tree, yet moving it must still wake the physics,
                // which has kept its shape.
                floor.LocalPosition = new Vector3(0, -2, 0);
                break;
        }
        // Read after the change, so frames run inside a case do not count. A single frame must
        // then be enough for a new step.
        long steps = Physics.Steps;
        game.RunFrames(1);
        Assert.True(Physics.Steps > steps, $"no step after: {change}");
        game.RunFrames(30);
        if (gone) Assert.True(ball.Position.Y < restY - 0.1f, $"the ball stayed at {ball.Position.Y} after: {change}");
    }

    [Fact]
    public void A_ball_the_scene_lifts_falls_back_to_the_floor()
    {
        float restY = SettleOnFloor();
        // The node is moved without touching its body, so the physics has to notice the new
        // position by itself.
        ball.LocalPosition = new Vector3(0, 1.5f, 0);
        game.RunFrames(1);
        // After one frame the ball must still be well above the floor: the physics has taken over
        // the lift instead of putting the ball back to its resting place.
        Assert.True(ball.Position.Y > restY + 0.5f);
        game.RunFrames(120);
        // Compared to one decimal, as the ball need not settle at exactly the same height twice.
        Assert.Equal(restY, ball.Position.Y, 1);
    }

    [Fact]
    public void A_ball_the_game_pushes_moves_with_nothing_else_changed()
    {
        float restY = SettleOnFloor();
        // No node is moved or hidden here, so the velocity given to a sleeping body must by itself
        // end the rest.
        ball.Body!.velocity = new Vector3(0, 3, 0);
        game.RunFrames(10);
        Assert.True(ball.Position.Y > restY + 0.1f);
    }
}

/// <summary>Each node counts the controls and covers below it, so that a hit test can pass over a subtree with none.</summary>
public sealed class PressableCountTests : IDisposable
{
    private readonly HeadlessGame game = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false, Scene = _ => { } });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Counts from scratch through the children without reading the stored number. A node that is
    /// both control and cover adds 1, not 2.
    /// </summary>
    private static int Recount(SceneNode n)
    {
        int k = n.Control != null || n.BlocksPresses ? 1 : 0;
        foreach (var c in n.Children) k += Recount(c);
        return k;
    }

    /// <summary>
    /// Compares the stored count with a recount at each node below the given roots, not just at the
    /// top, so the message names the node that is off. A detached subtree is not reached from the
    /// canvas and has to be passed as a root of its own.
    /// </summary>
    private static void Holds(params SceneNode[] roots)
    {
        foreach (var root in roots)
        {
            void Check(SceneNode n)
            {
                Assert.True(Recount(n) == n.Pressables, $"{n.Name} counts {n.Pressables}, holds {Recount(n)}");
                foreach (var c in n.Children) Check(c);
            }
            Check(root);
        }
    }

    [Fact]
    public void The_counts_follow_controls_and_covers_as_they_come_go_and_move()
    {
        var counter = game.Host.Add(game.Host.WorldRoot.Add(new SceneNode("counter")), new Counter());
        var binding = new ControlBinding(counter, nameof(Counter.Ping));
        var canvas = game.Host.CanvasRoot;
        var a = canvas.Add(new SceneNode("a", NodeSpace.Canvas));
        var b = a.Add(new SceneNode("b", NodeSpace.Canvas));
        var c = b.Add(new SceneNode("c", NodeSpace.Canvas) { Control = binding });
        var d = b.Add(new SceneNode("d", NodeSpace.Canvas) { BlocksPresses = true });
        var loose = new SceneNode("loose", NodeSpace.Canvas) { BlocksPresses = true };
        loose.Add(new SceneNode("looseChild", NodeSpace.Canvas) { Control = binding });
        // At this point b and a each count 2, for c and d, and loose counts 2 as well, for itself
        // and its child.
        Holds(canvas, loose);

        c.BlocksPresses = true;           // a control that is also a cover counts once
        // The node is still a cover, so losing its control must leave its count at 1.
        c.Control = null;
        d.BlocksPresses = true;           // the same again changes nothing
        Holds(canvas);
        // The whole count of the subtree moves along: b and a each go from 2 to 4.
        loose.SetParent(b, keepWorld: false);
        Holds(canvas);
        var copy = SceneNode.Instantiate(b, a);
        Holds(canvas);
        // Detached, the copy keeps its own count while a must give it up, hence the two roots in
        // the next check.
        copy.SetParent(null, keepWorld: true);
        Holds(canvas, copy);
        // The former children become separate roots with their counts intact, and b falls to 0.
        b.RemoveAllChildren();
        Holds(canvas, c, d, loose);
        d.BlocksPresses = false;
        // Changed while detached: loose goes from 2 to 1 as it is still a cover itself, and
        // nothing may be taken from its former parents.
        loose.Children[0].Control = null;
        Holds(canvas, d, loose);
        // With b emptied and the copy gone nothing pressable is left below a, so a count that
        // drifted along the way would show here.
        Assert.Equal(0, a.Pressables);
    }
}

/// <summary>Operations, nodes and animation states asked for by name are found again by the same string; any equal name finds the same.</summary>
public sealed class NamesFoundAgainTests : IDisposable
{
    private readonly HeadlessGame game;
    private readonly Counter counter;

    public NamesFoundAgainTests()
    {
        Counter? c = null;
        game = HeadlessGame.Start(new GameOptions
        {
            Seed = 1,
            Online = false,
            Scene = host =>
            {
                c = host.Add(host.WorldRoot.Add(new SceneNode("counter")), new Counter());
                // Twelve nodes are more than the lookup keeps at hand, so some names have to be
                // found again the long way.
                for (int i = 0; i < 12; i++) host.Register(host.CanvasRoot.Add(new SceneNode("node" + i, NodeSpace.Canvas)));
            },
        });
        counter = c!;
    }

    public void Dispose() => game.Dispose();

    // The same text as another string object, as a name read from a file or typed would be.
    private static string Copy(string s) => new(s.AsSpan());

    [Fact]
    public void An_operation_is_the_same_by_any_string_of_its_name_and_a_wrong_name_still_throws()
    {
        var byLiteral = counter.Operation(nameof(Counter.Ping));
        Assert.Same(byLiteral, counter.Operation(Copy(nameof(Counter.Ping))));
        // The literal is asked for once more, since the lookup by the copied string must not have
        // put another object in its place.
        Assert.Same(byLiteral, counter.Operation(nameof(Counter.Ping)));
        Assert.NotSame(byLiteral, counter.Operation(nameof(Counter.Pong)));
        Assert.Throws<ArgumentException>(() => counter.Operation("ping"));
        // The name differs only in case. It is asked for twice because a failed lookup must not be
        // remembered as an answer.
        Assert.Throws<ArgumentException>(() => counter.Operation("ping"));
    }

    [Fact]
    public void Nodes_are_found_by_any_string_of_their_name_past_the_few_kept()
    {
        // In the second round each name has been asked for before, with eleven others in between,
        // so names both kept and dropped must lead to the right node.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 12; i++)
            {
                string name = "node" + i;
                Assert.Equal(name, game.Host.FindNode(name)!.Name);
                Assert.Equal(name, game.Host.FindNode(Copy(name))!.Name);
            }
        Assert.Null(game.Host.FindNode("node12"));
    }

    [Fact]
    public void A_state_added_again_under_its_name_is_the_one_played()
    {
        var animator = new CharacterAnimator("fighter");
        animator.AddState("Hit", 2f, loop: false);
        animator.Play("Hit");
        Assert.Equal(2f, animator.CurrentLength);
        animator.AddState("Hit", 4f, loop: false);
        // The same string has already led to the 2 second state, so a remembered lookup that
        // outlived AddState would give 2 here instead of 4.
        animator.Play("Hit");
        Assert.Equal(4f, animator.CurrentLength);
        animator.Play(Copy("Hit"));
        Assert.Equal(4f, animator.CurrentLength);
    }
}
