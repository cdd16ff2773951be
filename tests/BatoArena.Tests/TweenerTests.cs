/*
 * Tests Tweener, and the curves in Easing, without real time: the tweener reads a ManualClock, and
 * nothing moves until StepAt sets that clock and calls Step. A tween is timed from the moment To
 * is called, so the clock's value at that call decides when it starts and ends. A node can have
 * one tween per property, and the later tests follow what happens to values, callbacks and counts
 * when tweens are replaced, stopped by name or finished.
 */
using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class TweenerTests
{
    private readonly ManualClock clock = new();
    private readonly Tweener tweener;

    public TweenerTests() => tweener = new Tweener(clock.Read);

    private void StepAt(double time)
    {
        clock.Now = time;
        tweener.Step();
    }

    /// <summary>
    /// Under a parent at (10, 20) scaled by 2, local x 0.1 is world x 10 + 2 * 0.1 = 10.2 and local
    /// y 0.2 is world y 20.4, so mixing up the two spaces shows. The fade gives the Alpha tween
    /// something to act on.
    /// </summary>
    private static SceneNode NodeUnderOffsetParent()
    {
        var parent = new SceneNode("parent") { LocalPosition = new Vector3(10, 20, 0), LocalScale = new Vector3(2, 2, 1) };
        var node = parent.Add(new SceneNode("node") { LocalPosition = new Vector3(0.1f, 0.2f, 3) });
        node.AddFade().alpha = 1;
        return node;
    }

    public static TheoryData<TweenProperty, float, float> Properties => new()
    {
        // property, value before, target
        { TweenProperty.LocalX, 0.1f, 0.7f },
        { TweenProperty.LocalY, 0.2f, -0.3f },
        { TweenProperty.WorldX, 10.2f, 13.3f },
        { TweenProperty.WorldY, 20.4f, 0.1f },
        { TweenProperty.ScaleX, 1f, -1.5f },
        { TweenProperty.ScaleY, 1f, 0.3f },
        { TweenProperty.Rotation, 0f, 33.3f },
        { TweenProperty.Alpha, 1f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_tween_waits_for_its_delay_moves_over_its_duration_and_ends_exactly_on_target(TweenProperty property, float before, float target)
    {
        var node = NodeUnderOffsetParent();
        int completed = 0;
        tweener.To(node, property, target, duration: 1f, delay: 0.5f, Ease.Linear, () => completed++);

        StepAt(0.4);
        Assert.Equal(before, Tweener.Read(node, property), 4);
        // The delay ends at 0.5 and the move at 1.5, so 1.0 is halfway. The callback must come
        // with the step that ends the move and not again at 3.
        StepAt(1.0);
        Assert.Equal(before + (target - before) / 2, Tweener.Read(node, property), 3);
        Assert.Equal(0, completed);
        StepAt(1.5);
        if (property is TweenProperty.WorldX or TweenProperty.WorldY)
            Assert.Equal(target, Tweener.Read(node, property), 5); // through the parent's matrix and back
        else
            Assert.Equal(target, Tweener.Read(node, property)); // exactly, not nearly
        Assert.Equal(1, completed);
        StepAt(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, tweener.RunningCount);
    }

    [Fact]
    public void Moving_one_axis_keeps_the_other_axes_of_that_space()
    {
        var node = NodeUnderOffsetParent();
        // World (4, 5) means local (-3, -7.5) under this parent, and z is 3 in both spaces.
        tweener.MoveWorld(node, 4, 5, 1);
        StepAt(0);
        StepAt(1);
        Assert.Equal(new Vector3(4, 5, 3), node.Position);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.ElasticIn)]
    [InlineData(Ease.ElasticOut)]
    [InlineData(Ease.BounceIn)]
    [InlineData(Ease.BounceOut)]
    [InlineData(Ease.CircIn)]
    [InlineData(Ease.CircOut)]
    [InlineData(Ease.ExpoIn)]
    [InlineData(Ease.ExpoOut)]
    public void Every_easing_starts_at_0_and_ends_at_1(Ease ease)
    {
        // A tween is set to its exact target at the end, so a curve that did not reach 1 would
        // make the node jump there.
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.CircIn, Ease.CircOut)]
    [InlineData(Ease.ExpoIn, Ease.ExpoOut)]
    [InlineData(Ease.BounceIn, Ease.BounceOut)]
    public void An_ease_in_lags_behind_and_an_ease_out_runs_ahead_of_linear_at_the_middle(Ease easeIn, Ease easeOut)
    {
        Assert.True(Easing.Apply(easeIn, 0.5f) < 0.5f);
        Assert.True(Easing.Apply(easeOut, 0.5f) > 0.5f);
        // in is out played backwards
        Assert.Equal(1 - Easing.Apply(easeOut, 0.3f), Easing.Apply(easeIn, 0.7f), 4);
    }

    [Fact]
    public void An_eased_tween_goes_through_the_curve_and_still_lands_on_target()
    {
        var node = new SceneNode("n");
        tweener.To(node, TweenProperty.LocalX, 10, 2, 0, Ease.ExpoOut);
        StepAt(0);
        StepAt(1);
        Assert.Equal(10 * Easing.Apply(Ease.ExpoOut, 0.5f), node.LocalPosition.X, 3);
        StepAt(2);
        Assert.Equal(10f, node.LocalPosition.X);
    }

    [Fact]
    public void A_new_tween_of_the_same_property_of_the_same_node_replaces_the_running_one()
    {
        var node = new SceneNode("n");
        var other = new SceneNode("other");
        var done = new List<string>();
        tweener.To(node, TweenProperty.LocalX, 10, 1, 0, Ease.Linear, () => done.Add("first"));
        tweener.To(node, TweenProperty.LocalY, 4, 1, 0, Ease.Linear, () => done.Add("y"));
        tweener.To(other, TweenProperty.LocalX, 8, 1, 0, Ease.Linear, () => done.Add("other"));
        StepAt(0);
        StepAt(0.5);
        Assert.Equal(5f, node.LocalPosition.X, 4);

        // Runs from x = 5 at time 0.5 to its end at 1.5, while the y tween and the other node's
        // finish at 1.0. That gives the order of the callbacks; the replaced tween's callback is
        // dropped, not called early.
        tweener.To(node, TweenProperty.LocalX, -10, 1, 0, Ease.Linear, () => done.Add("second"));
        StepAt(1.0);
        StepAt(1.5);

        Assert.Equal(-10f, node.LocalPosition.X);     // from where the first one had got to
        Assert.Equal(4f, node.LocalPosition.Y);       // another property kept running
        Assert.Equal(8f, other.LocalPosition.X);      // the same property of another node too
        Assert.Equal(new[] { "y", "other", "second" }, done);
    }

    [Fact]
    public void A_waiting_tween_is_still_replaced_after_other_tweens_of_its_node_were_stopped_replaced_or_finished()
    {
        var node = new SceneNode("n");
        var done = new List<string>();
        // Due to run from 5 to 6. Whatever removes other tweens of this node before then must
        // leave this one findable, or the new LocalX tween made at 1 would not replace it and it
        // would pull x to 10 by the step at 7.
        tweener.To(node, TweenProperty.LocalX, 10, 1, delay: 5, onComplete: () => done.Add("waiting"));
        tweener.To(node, TweenProperty.Alpha, 0, 1, name: "fade");
        tweener.To(node, TweenProperty.LocalY, 3, 0.5f, onComplete: () => done.Add("y"));
        tweener.To(node, TweenProperty.LocalY, 4, 0.5f, onComplete: () => done.Add("y again"));
        StepAt(0);
        Assert.Equal(1, tweener.StopByName("fade"));
        StepAt(1);
        Assert.Equal(new[] { "y again" }, done);

        tweener.To(node, TweenProperty.LocalX, -2, 1, onComplete: () => done.Add("replacing"));
        StepAt(1);
        StepAt(2);
        StepAt(7);
        Assert.Equal(new[] { "y again", "replacing" }, done);
        Assert.Equal(-2f, node.LocalPosition.X);
        Assert.Equal(0, tweener.RunningCount);
    }

    [Fact]
    public void A_replacing_tween_starts_from_the_value_reached_when_its_delay_ends()
    {
        var node = new SceneNode("n");
        tweener.To(node, TweenProperty.LocalX, 10, 1);
        StepAt(0);
        StepAt(0.5);
        tweener.To(node, TweenProperty.LocalX, 0, 1, delay: 1);
        StepAt(1.0); // the old tween no longer moves the node
        Assert.Equal(5f, node.LocalPosition.X, 4);
        // The new tween waits from 0.5 to 1.5 and takes its start value at the first step after
        // that, here x = 5; at 2.0 half of its second has passed, so x = 2.5.
        StepAt(2.0);
        Assert.Equal(2.5f, node.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_of_length_0_sets_the_value_at_once_and_completes()
    {
        var node = new SceneNode("n");
        node.AddImage();
        bool done = false;
        // With duration 0, elapsed time over duration would be 0 / 0, so the target has to be
        // reached without that division. The alpha changed here is the image's, as the node was
        // given no fade.
        tweener.FadeTo(node, 0, 0, onComplete: () => done = true);
        StepAt(0);
        Assert.Equal(0f, node.Image!.color.A);
        Assert.True(done);
    }

    [Fact]
    public void A_node_counts_as_moved_by_tweens_only_while_a_started_tween_moves_it()
    {
        // The renderer keeps a picture of a node while no tween moves it, and draws it afresh while one does.
        var node = new SceneNode("card");
        // Waiting does not count, so the number rises at the first step after the delay, not at
        // the call to To. It falls at once when a tween is replaced or stopped, without a step in
        // between; one fall missed would leave the node counted as moving after its tweens have
        // ended.
        tweener.To(node, TweenProperty.LocalX, 1, duration: 1, delay: 0.5f);
        StepAt(0.2);
        Assert.Equal(0, node.Tweening);
        StepAt(0.6);
        Assert.Equal(1, node.Tweening);
        tweener.To(node, TweenProperty.Alpha, 0.5f, duration: 1, name: "fade");
        StepAt(0.7);
        Assert.Equal(2, node.Tweening);
        // Replaced while it runs: the old one stops counting, the new one counts once it starts.
        tweener.To(node, TweenProperty.LocalX, 2, duration: 1);
        Assert.Equal(1, node.Tweening);
        StepAt(0.8);
        Assert.Equal(2, node.Tweening);
        Assert.Equal(1, tweener.StopByName("fade"));
        Assert.Equal(1, node.Tweening);
        StepAt(5);
        Assert.Equal(0, node.Tweening);
    }
}
