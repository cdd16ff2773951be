using System.Numerics;
using System.Reflection;
using BatoArena.Desktop.Render;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

[Collection("game")]
public class ArtTableTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(9f)]
    [InlineData(40f)]
    [InlineData(400f)]
    public void Circles_take_only_the_sides_their_size_needs(float radius)
    {
        int sides = Paint.Sides(radius);
        Assert.InRange(sides, 6, 36);
        // Within a quarter pixel of the true circle, unless that would take more than the library's own 36.
        float strays = radius * (1 - MathF.Cos(MathF.PI / sides));
        Assert.True(strays <= 0.25f || sides == 36, $"radius {radius}: {sides} sides stray {strays} px");
        Assert.True(Paint.Sides(radius * 2) >= sides);
    }

    /// <summary>Every art a node shows during a menu visit and a whole duel, knockout and result included.</summary>
    private static SortedSet<string> ArtsSeenInPlay()
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(SceneNode n)
        {
            if (n.Art != null) seen.Add(n.Art);
            foreach (var c in n.Children) Walk(c);
        }
        using var game = HeadlessGame.Start(new GameOptions { Seed = 4 });
        var autoplayer = new Autoplayer(game, 2, 4);
        for (int frame = 0; frame < 60 * 60 * 10 && !autoplayer.Done; frame++)
        {
            autoplayer.Tick();
            game.Host.Update(1.0 / 60);
            if (frame % 10 == 0) { Walk(game.Host.CanvasBackRoot); Walk(game.Host.WorldRoot); Walk(game.Host.CanvasRoot); }
        }
        Assert.True(autoplayer.Done, "the duels did not finish");
        return seen;
    }

    [Fact]
    public void Every_art_the_game_shows_has_a_row_in_the_table()
    {
        var missing = ArtsSeenInPlay().Where(a => ArtKinds.Find(a) == null).ToList();
        Assert.True(missing.Count == 0, "no row for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Figures_that_are_drawn_apart_move_by_themselves()
    {
        foreach (var k in ArtKinds.All)
            if (k.Live) Assert.True(k.Moves, $"{k.Name} is live but still");
        foreach (var name in new[] { "menu-bg", "versus-bg", "arena" })
            Assert.True(ArtKinds.Find(name)!.Moves, $"{name} is drawn from the clock");
    }

    /// <summary>A small tree: a root and one node with every element a node can have.</summary>
    private static (SceneNode Root, SceneNode Node) Fixture()
    {
        var root = new SceneNode("Canvas", NodeSpace.Canvas);
        var node = root.Add(new SceneNode("panel", NodeSpace.Canvas) { Art = "panel", Size = new Vector2(100, 50) });
        node.AddText("hello");
        node.AddImage();
        node.AddFade();
        node.AddInput();
        return (root, node);
    }

    // Values of a node that do not change what is drawn.
    private static readonly HashSet<string> NotDrawn = new() { "Name", "Control", "BlocksPresses", "Animator", "StackStep", "OnValueChanged", "SubmitControl", "MayCover" };

    private static object? Other(Type type, object? value) => value switch
    {
        _ when type == typeof(Func<bool>) => value is Func<bool> f ? (Func<bool>)(() => !f()) : () => false,
        _ when type == typeof(TextLabel) => new SceneNode("other").AddText("elsewhere"),
        bool b => !b,
        int i => i + 1,
        float f => f >= 1 ? f - 0.5f : f + 0.25f,
        string s => s + "x",
        Vector2 v => v + new Vector2(0.5f, 0.25f),
        Vector3 v => v + new Vector3(0.5f, 0.25f, 0.125f),
        Color4 c => c with { R = c.R * 0.5f, A = c.A * 0.5f },
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(x => !x.Equals(e)),
        null => "panel",
        _ => null,
    };

    [Fact]
    public void The_layer_number_changes_with_every_value_that_drawing_reads()
    {
        var hash = new LayerHash();
        var (root, node) = Fixture();
        var targets = new object[] { node, node.Text!, node.Image!, node.Fade!, node.Input! };
        var checkedNames = new List<string>();
        foreach (var target in targets)
            foreach (var p in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.SetMethod is not { IsPublic: true } || NotDrawn.Contains(p.Name) || p.GetIndexParameters().Length > 0) continue;
                object? before = p.GetValue(target);
                object? changed = Other(p.PropertyType, before);
                Assert.True(changed != null, $"the test cannot change {target.GetType().Name}.{p.Name} ({p.PropertyType.Name}): teach it, or list it as not drawn");
                ulong h0 = hash.Of(root, skipLive: false).Hash;
                p.SetValue(target, changed);
                ulong h1 = hash.Of(root, skipLive: false).Hash;
                p.SetValue(target, before);
                Assert.True(h0 != h1, $"changing {target.GetType().Name}.{p.Name} leaves the layer as it was");
                checkedNames.Add(p.Name);
            }
        Assert.Contains("Size", checkedNames);
        Assert.Contains("Align", checkedNames);
        Assert.Contains("Outline", checkedNames);
        Assert.Contains("fillAmount", checkedNames);
    }

    [Fact]
    public void The_pointer_over_a_node_and_the_clock_of_moving_art_change_the_layer()
    {
        var hash = new LayerHash();
        var (root, node) = Fixture();
        ulong plain = hash.Of(root, false).Hash;
        hash.Hovered = node;
        ulong hovered = hash.Of(root, false).Hash;
        hash.PointerDown = true;
        ulong pressed = hash.Of(root, false).Hash;
        Assert.Equal(3, new[] { plain, hovered, pressed }.Distinct().Count());

        hash.Hovered = null;
        hash.Time = 1;
        var still = hash.Of(root, false);
        hash.Time = 2;
        Assert.Equal(still, hash.Of(root, false));
        Assert.False(still.Moves);

        node.Art = "menu-bg";
        var at2 = hash.Of(root, false);
        hash.Time = 3;
        var at3 = hash.Of(root, false);
        Assert.True(at2.Moves && at3.Moves);
        Assert.NotEqual(at2.Hash, at3.Hash);
    }

    [Fact]
    public void Live_figures_are_left_out_of_the_still_layer_but_their_children_are_not()
    {
        var hash = new LayerHash { Time = 1 };
        var root = new SceneNode("World");
        var fighter = root.Add(new SceneNode("fighter") { Art = "fighter" });
        var label = fighter.Add(new SceneNode("label"));
        label.AddText("12");
        var still = hash.Of(root, skipLive: true);
        Assert.False(still.Moves);
        fighter.ArtIndex = 5;
        hash.Time = 2;
        Assert.Equal(still.Hash, hash.Of(root, skipLive: true).Hash);
        label.Text!.text = "13";
        Assert.NotEqual(still.Hash, hash.Of(root, skipLive: true).Hash);
    }
}

/// <summary>Tests that start a game in this process share its class-level state, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public class GameCollection { }
