using System.Numerics;
using BatoArena.Desktop.Render;
using BatoArena.Desktop.Tools;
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
        // The stray is the gap between the middle of a side and the circle. Radius 0.5 with 6
        // sides strays 0.5 x (1 - cos 30°), about 0.07 px; radius 400 with 36 sides strays about
        // 1.5 px and passes only through the cap.
        Assert.True(strays <= 0.25f || sides == 36, $"radius {radius}: {sides} sides stray {strays} px");
        // Equal counts are allowed, since both radii may sit at the same limit.
        Assert.True(Paint.Sides(radius * 2) >= sides);
    }

    /// <summary>Every art a node shows during a menu visit and a whole duel, knockout and result included.</summary>
    private static SortedSet<string> ArtsSeenInPlay()
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        // Active is not looked at, so the art of hidden nodes is collected too.
        void Walk(SceneNode n)
        {
            if (n.Art != null) seen.Add(n.Art);
            foreach (var c in n.Children) Walk(c);
        }
        using var game = HeadlessGame.Start(new GameOptions { Seed = 4 });
        var autoplayer = new Autoplayer(game, 2, 4);
        // The bound is 36000 frames, ten minutes of game time at 60 frames a second; the loop
        // normally ends earlier, when the autoplayer is done.
        for (int frame = 0; frame < 60 * 60 * 10 && !autoplayer.Done; frame++)
        {
            autoplayer.Tick();
            game.Host.Update(1.0 / 60);
            // The trees are walked on every tenth frame, six times per game second, so an art
            // shown for less than that can slip through.
            if (frame % 10 == 0) { Walk(game.Host.CanvasBackRoot); Walk(game.Host.WorldRoot); Walk(game.Host.CanvasRoot); }
        }
        // Without this check, a game that got stuck would pass with only part of its arts seen.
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

    /// <summary>A panel node beside a sibling, with an image and a fade, drawn at the 540 x 960 window's scale.</summary>
    private static (SceneNode Node, ArtDraw Draw) Fixture()
    {
        var root = new SceneNode("Canvas", NodeSpace.Canvas);
        root.Add(new SceneNode("before", NodeSpace.Canvas) { Art = "panel" });
        var node = root.Add(new SceneNode("panel", NodeSpace.Canvas) { Art = "panel", Size = new Vector2(100, 50) });
        node.AddImage();
        node.AddFade();
        node.AddInput();
        var d = new ArtDraw { Node = node, Centre = new Vector2(200, 300), Unit = 0.5f, Scale = Vector2.One, Alpha = 1, W = 50, H = 25, S = 0.5f };
        return (node, d);
    }

    private static ArtAtlas.Key Key(ArtDraw d) => ArtAtlas.KeyFor(ArtKinds.Find("panel")!, d, motion: false);

    /// <summary>Everything still art reads from its node and the pointer: a piece baked with one value is not shown for another.</summary>
    public static TheoryData<string, Func<SceneNode, ArtDraw, ArtDraw>> DrawnValues => new()
    {
        { "its picture", (n, d) => { n.ArtIndex = 2; return d; } },
        { "its place among its siblings", (n, d) => { n.Parent!.Children[0].SetSiblingIndex(1); return d; } },
        { "whether it looks enabled", (n, d) => { n.LooksEnabled = () => false; return d; } },
        { "its image's colour", (n, d) => { n.Image!.color = new Color4(1, 0.2f, 0.2f, 1); return d; } },
        { "its width", (n, d) => d with { W = 51 } },
        { "its height", (n, d) => d with { H = 24 } },
        { "the window's scale", (n, d) => d with { S = 1 } },
        { "the pointer over it", (n, d) => d with { Hovered = true } },
        { "the pointer held on it", (n, d) => d with { Hovered = true, Pressed = true } },
        { "its field taking the typing", (n, d) => d with { Focused = true } },
    };

    [Theory]
    [MemberData(nameof(DrawnValues))]
    public void The_atlas_key_changes_with_every_value_still_art_reads(string what, Func<SceneNode, ArtDraw, ArtDraw> change)
    {
        var (node, d) = Fixture();
        var before = Key(d);
        Assert.True(before != Key(change(node, d)), $"changing {what} would show the piece baked before");
    }

    /// <summary>What the quad itself carries: a piece moving, fading or turning with the clock stays one piece.</summary>
    public static TheoryData<string, Func<SceneNode, ArtDraw, ArtDraw>> QuadValues => new()
    {
        { "where it stands", (n, d) => d with { Centre = new Vector2(431.5f, 12.25f) } },
        { "its fade", (n, d) => { n.Fade!.alpha = 0.4f; return d with { Alpha = 0.4f }; } },
        { "the clock", (n, d) => d with { Time = 12.5f } },
        { "its name", (n, d) => { n.Name = "other"; return d; } },
    };

    [Theory]
    [MemberData(nameof(QuadValues))]
    public void A_piece_moved_or_faded_is_shown_from_the_same_bake(string what, Func<SceneNode, ArtDraw, ArtDraw> change)
    {
        var (node, d) = Fixture();
        var before = Key(d);
        Assert.True(before == Key(change(node, d)), $"changing {what} bakes the piece again");
    }

    [Fact]
    public void Art_that_moves_by_itself_is_drawn_as_shapes_and_its_still_part_is_baked()
    {
        foreach (var k in ArtKinds.All)
        {
            if (k.Moves || k.Settles || k.Live) Assert.False(k.Bakes, $"{k.Name} changes by itself but would be baked");
            if (!float.IsFinite(k.Reach)) Assert.False(k.Bakes, $"{k.Name} covers the window and cannot be one piece");
        }
        // The backdrops keep their still part apart, to be baked, and draw only what moves over it as shapes.
        foreach (var name in new[] { "menu-bg", "versus-bg", "arena", "arena-icon", "arena-preview", "ad-banner" })
            Assert.NotNull(ArtKinds.Find(name)!.Still);
        foreach (var name in new[] { "panel", "button", "emblem", "coin", "title", "board-row", "climb-bar" })
            Assert.True(ArtKinds.Find(name)!.Bakes, $"{name} is still and would be drawn as shapes every frame");
    }
}

/// <summary>Tests that start a game in this process share its class-level state, so they run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public class GameCollection { }
