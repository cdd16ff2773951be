/*
 * Pins the behaviour of mirelTools: placing and scaling nodes, text and number formatting, random
 * numbers and shuffles, colours, rectangle sizes, easing names, delayed calls and tweens. The
 * static operations are called directly on hand-built nodes, while those that need chance or time
 * go through Tools, which works on the context of a headless game. xUnit builds a new instance of
 * the class for every test case and disposes it afterwards, so each case has its own game, started
 * from seed 7. Delayed calls and tweens take effect when a test moves game time on with
 * game.Advance.
 */
using System.Numerics;
using BatoArena.Core;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Tests;

public sealed class ToolkitTests : IDisposable
{
    // An empty scene is enough: the toolkit only needs the game's chance and services.
    private readonly HeadlessGame game = HeadlessGame.Start(new GameOptions { Seed = 7, Online = false, Scene = _ => { } });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Every access makes a new mirelTools, so two calls share no more than game.Context. The
    /// random sequence must live there: a generator restarted per instance would give randomInt the
    /// same number 2000 times.
    /// </summary>
    private mirelTools Tools => new(game.Context);

    /// <summary>A node at local (1, 2, 5) under a parent at (10, 20, 30): world (11, 22, 35).</summary>
    private static SceneNode Placed()
    {
        var parent = new SceneNode("parent") { LocalPosition = new Vector3(10, 20, 30) };
        return parent.Add(new SceneNode("node") { LocalPosition = new Vector3(1, 2, 5) });
    }

    /// <summary>
    /// From world (11, 22, 35), setNodeX in world space gives (7, 22, 0): y keeps the parent's 20 +
    /// 2, and z becomes 0 in the world, which is -30 locally.
    /// </summary>
    [Theory]
    // operation, isLocal, the position afterwards in the space used
    [InlineData("setNodeX", true, 7f, 2f, 0f)]
    [InlineData("setNodeX", false, 7f, 22f, 0f)]
    [InlineData("setNodeY", true, 1f, 7f, 0f)]
    [InlineData("setNodeY", false, 11f, 7f, 0f)]
    [InlineData("setNodeXY", true, 7f, 8f, 0f)]
    [InlineData("setNodeXY", false, 7f, 8f, 0f)]
    [InlineData("setNodeZ", true, 1f, 2f, 7f)]
    [InlineData("setNodeZ", false, 11f, 22f, 7f)]
    public void Placing_by_x_or_y_puts_z_at_0_in_the_space_used_and_setNodeZ_changes_only_z(string operation, bool isLocal, float x, float y, float z)
    {
        var node = Placed();
        switch (operation)
        {
            case "setNodeX": mirelTools.setNodeX(node, 7, isLocal); break;
            case "setNodeY": mirelTools.setNodeY(node, 7, isLocal); break;
            case "setNodeXY": mirelTools.setNodeXY(node, 7, 8, isLocal); break;
            case "setNodeZ": mirelTools.setNodeZ(node, 7, isLocal); break;
        }
        Assert.Equal(new Vector3(x, y, z), isLocal ? node.LocalPosition : node.Position);
        Assert.Equal("parent", node.Parent!.Name); // placing never reparents
    }

    [Theory]
    [InlineData("setScaleXY", -1.5f, 1.5f, 4f)]  // mirrored, z untouched
    [InlineData("setScaleY", 2f, 0f, 4f)]        // flattened, x and z kept
    [InlineData("setScaleX", -1f, 3f, 4f)]
    public void Scales_are_stored_as_given_and_unnamed_axes_are_kept(string operation, float x, float y, float z)
    {
        var node = new SceneNode("n") { LocalScale = new Vector3(2, 3, 4) };
        switch (operation)
        {
            case "setScaleXY": mirelTools.setScaleXY(node, -1.5f, 1.5f); break;
            case "setScaleY": mirelTools.setScaleY(node, 0); break;
            case "setScaleX": mirelTools.setScaleX(node, -1); break;
        }
        Assert.Equal(new Vector3(x, y, z), node.LocalScale);
    }

    [Fact]
    public void Deactivating_a_list_sets_every_node_inactive_and_an_empty_list_does_nothing()
    {
        mirelTools.DeactivateAllNodes(Array.Empty<SceneNode>());

        // b starts inactive, which tells setting from toggling: a toggle would switch it on in the
        // first call.
        var nodes = new[] { new SceneNode("a"), new SceneNode("b") { Active = false }, new SceneNode("c") };
        mirelTools.DeactivateAllNodes(nodes);
        Assert.All(nodes, n => Assert.False(n.Active));

        mirelTools.DeactivateAllNodes(nodes);
        Assert.All(nodes, n => Assert.False(n.Active));
    }

    [Theory]
    [InlineData("  a b  c ", "abc")]
    [InlineData("a\tb", "a\tb")]          // a tab stays
    [InlineData("a\u00A0b c", "a\u00A0bc")] // so does a no-break space
    [InlineData("   ", "")]
    [InlineData("", "")]
    public void Removing_spaces_takes_out_only_the_space_character(string text, string result)
    {
        string before = text;
        Assert.Equal(result, mirelTools.RemoveSpaceOnStringReturn(text));
        // A string cannot change in place and text is passed by value, so this form must leave the
        // caller's text as it was.
        mirelTools.RemoveSpaceOnString(text);
        Assert.Equal(before, text);
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(1000, "1,000")]
    [InlineData(999, "999")]
    [InlineData(-1234, "-1,234")]
    [InlineData(-999, "-999")]
    [InlineData(0, "")]                   // the pattern has no required digit
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Thousands_get_commas_and_0_is_the_empty_text(int number, string text)
    {
        Assert.Equal(text, mirelTools.putCommaInNumbers(number));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(-2, 1)]
    public void randomInt_includes_both_bounds(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Tools.randomInt(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        // Both bounds count: -2 to 1 holds 1 - (-2) + 1 = 4 values and 4 to 4 holds one. In 2000
        // draws a value that can come up is practically sure to be seen.
        Assert.Equal(max - min + 1, seen.Count);
    }

    /// <summary>
    /// Two elements have one arrangement in which both move, so the result is the same whatever the
    /// random numbers are. A shuffle that may leave an element in place would soon fail in these 50
    /// rounds.
    /// </summary>
    [Fact]
    public void A_shuffled_list_of_two_always_comes_back_reversed()
    {
        for (int i = 0; i < 50; i++)
        {
            var ints = new[] { 1, 2 };
            Tools.RandomizeIntArray(ints);
            Assert.Equal(new[] { 2, 1 }, ints);
            var texts = new List<string> { "rock", "paper" };
            Tools.RandomizeStringArrayList(texts);
            Assert.Equal(new[] { "paper", "rock" }, texts);
        }
    }

    /// <summary>
    /// Of the six orders of three elements, three leave one in place and one leaves all; the two
    /// that remain are expected. The set must hold both, so 200 rounds also show that neither is
    /// left out.
    /// </summary>
    [Fact]
    public void Shuffling_three_yields_only_the_two_cycles_where_every_element_moves()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            Tools.RandomizeIntArrayList(list);
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(new HashSet<string> { "2,3,1", "3,1,2" }, seen);
    }

    [Fact]
    public void Shuffling_nodes_moves_every_one_and_short_lists_stay_as_they_are()
    {
        var a = new SceneNode("a"); var b = new SceneNode("b"); var c = new SceneNode("c"); var d = new SceneNode("d");
        var nodes = new[] { a, b, c, d };
        Tools.RandomizeIntNode(nodes);
        Assert.NotSame(a, nodes[0]); Assert.NotSame(b, nodes[1]); Assert.NotSame(c, nodes[2]); Assert.NotSame(d, nodes[3]);
        Assert.Equal(4, nodes.Distinct().Count());

        // A single element has nowhere to go, so the rule that everything moves does not hold
        // here; the empty array has only to pass without an exception.
        var one = new[] { "only" };
        Tools.RandomizeStringArray(one);
        Assert.Equal(new[] { "only" }, one);
        Tools.RandomizeStringArray(Array.Empty<string>());
    }

    /// <summary>
    /// Whole loops are dropped, the fraction is scaled by 7 and frames count from 1: 0.5 * 7 = 3.5
    /// lies in frame 4, 0.99 * 7 = 6.93 in frame 7, and 1.0 has fraction 0 and so wraps to frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 4)]
    [InlineData(1.0f, 1)]
    [InlineData(2.99f, 7)]
    public void The_animation_frame_is_the_fraction_of_the_normalised_time_in_sevenths(float normalisedTime, int frame)
    {
        var animator = new CharacterAnimator("figure");
        // The state lasts 1 s, so seconds stepped equal normalised time, which runs on past 1 in a
        // looping state.
        animator.AddState("Idle", 1f, loop: true);
        animator.Play("Idle");
        if (normalisedTime > 0) animator.Step(normalisedTime);

        Assert.Equal(normalisedTime, animator.NormalizedTime);
        Assert.Equal(frame, mirelTools.getCurrentFrameOfAnimator(animator));
    }

    [Fact]
    public void Colours_on_the_255_scale_are_multiplied_by_0_0039_and_each_operation_treats_alpha_its_own_way()
    {
        // Alpha 0 goes in so that the three treatments differ: the text ends at 255, the image at
        // 0 and the sprite at 1. A full channel of 255 becomes 0.9945, a little under 1.
        var colour = new Color4(255, 100, 0, 0);
        var label = new SceneNode("label").AddText();
        var image = new SceneNode("image").AddImage();
        var sprite = new SceneNode("sprite");

        mirelTools.changeTextColor(colour, label);
        mirelTools.changeColorImage(colour, image);
        mirelTools.changeSpriteColor(colour, sprite);

        Assert.Equal(new Color4(255 * 0.0039f, 100 * 0.0039f, 0, 255), label.color); // alpha 0 still gives 255
        Assert.Equal(new Color4(255 * 0.0039f, 100 * 0.0039f, 0, 0), image.color);
        Assert.Equal(new Color4(255 * 0.0039f, 100 * 0.0039f, 0, 1), sprite.Tint);
    }

    /// <summary>
    /// The growth of (100, 30) is shared out by the pivot: offsetMin moves down by growth * pivot
    /// and offsetMax up by growth * (1 - pivot). For pivot 0.5 that is -50 - 50 = -100 and 50 + 50
    /// = 100 in x, -25 - 15 = -40 and 25 + 15 = 40 in y.
    /// </summary>
    [Theory]
    // pivot, offsetMin and offsetMax after resizing a 100 x 50 rectangle centred on its anchor to 200 x 80
    [InlineData(0f, 0f, -50f, -25f, 150f, 55f)]     // grows right and up only
    [InlineData(0.5f, 0.5f, -100f, -40f, 100f, 40f)] // equally on both sides
    [InlineData(1f, 1f, -150f, -55f, 50f, 25f)]
    public void Resizing_a_rectangle_keeps_its_pivot_in_place(float px, float py, float minX, float minY, float maxX, float maxY)
    {
        var rect = new UiRect
        {
            pivot = new Vector2(px, py),
            offsetMin = new Vector2(-50, -25),
            offsetMax = new Vector2(50, 25),
            parentSize = new Vector2(1080, 1920),
        };
        var pivotBefore = Vector2.Lerp(rect.offsetMin, rect.offsetMax, rect.pivot);

        mirelTools.uiCanvas_SetSize(rect, new Vector2(200, 80));

        Assert.Equal(new Vector2(minX, minY), rect.offsetMin);
        Assert.Equal(new Vector2(maxX, maxY), rect.offsetMax);
        Assert.Equal(new Vector2(200, 80), mirelTools.uiCanvas_GetSize(rect));
        Assert.Equal(pivotBefore, Vector2.Lerp(rect.offsetMin, rect.offsetMax, rect.pivot));

        mirelTools.uiCanvas_SetWidth(rect, 120);
        Assert.Equal(new Vector2(120, 80), rect.size);
        mirelTools.uiCanvas_SetHeight(rect, 10);
        Assert.Equal(new Vector2(120, 10), rect.size);
    }

    /// <summary>
    /// The flag picks the Out or In curve of a known name. An unknown or empty name raises no
    /// error, so a misspelt one shows up only as plain linear motion.
    /// </summary>
    [Theory]
    [InlineData("elastic", true, Ease.ElasticOut)]
    [InlineData("elastic", false, Ease.ElasticIn)]
    [InlineData("bounce", true, Ease.BounceOut)]
    [InlineData("bounce", false, Ease.BounceIn)]
    [InlineData("circ", true, Ease.CircOut)]
    [InlineData("circ", false, Ease.CircIn)]
    [InlineData("expo", true, Ease.ExpoOut)]
    [InlineData("expo", false, Ease.ExpoIn)]
    [InlineData("Bounce", true, Ease.Linear)]        // names are compared exactly
    [InlineData("easeOutBounce", true, Ease.Linear)]
    [InlineData("linear", false, Ease.Linear)]
    [InlineData("", true, Ease.Linear)]
    public void Easing_names_are_matched_exactly_and_anything_else_is_linear(string name, bool isEaseOut, Ease ease)
    {
        Assert.Equal(ease, mirelTools.EaseFor(name, isEaseOut));
    }

    [Fact]
    public void delayCall_calls_the_named_operation_of_the_nodes_component_once_after_the_delay()
    {
        var calls = new List<string>();
        var node = new SceneNode("caller");
        node.AddComponent(new OperationRecorder("r", calls));

        Tools.delayCall(1.5f, nameof(OperationRecorder.Pong), node);
        // 1.4 s is just short of the delay and 1.6 s just past it; the further 5 s would reveal a
        // call that repeats.
        game.Advance(1.4);
        Assert.Empty(calls);
        game.Advance(0.2);
        Assert.Equal(new[] { "r.Pong" }, calls);
        game.Advance(5);
        Assert.Single(calls);

        // An unknown name fails at the call itself, before any time passes, not when the delay
        // runs out.
        Assert.Throws<ArgumentException>(() => Tools.delayCall(1, "NoSuchOperation", node));
    }

    [Fact]
    public void A_tweened_position_ends_on_the_given_x_and_y_and_keeps_z_in_that_space()
    {
        var node = Placed();
        // World z stays at 35, the local 5 plus the parent's 30. The two tweens work on different
        // properties of one node and so run side by side, and both are over within the 2 s
        // advanced below.
        Tools.tweenPosition(node, 1, -3, 4, 0.5f, "bounce", true, isLocal: false, "none");
        Tools.tweenScale(node, 1, -2, 0.5f, 0, "expo", false);

        game.Advance(2);

        Assert.Equal(new Vector3(-3, 4, 35), node.Position);
        Assert.Equal(new Vector3(-2, 0.5f, 1), node.LocalScale);
    }
}
