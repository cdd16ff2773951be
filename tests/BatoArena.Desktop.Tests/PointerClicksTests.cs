/*
 * Checks the press-and-release rule of PointerClicks without a window: Down remembers the node
 * under the pointer, and Up returns the control that acts, or null. The scene nodes are shared by
 * the tests, while each test makes its own PointerClicks, which holds the state.
 */
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

public class PointerClicksTests
{
    private sealed class Target : Component
    {
        public void act() { }
    }

    /// <summary>
    /// Static fields are set in the order written, so Owner must stay above A and B, whose bindings
    /// take it.
    /// </summary>
    private static readonly Target Owner = new();
    private static SceneNode Control(string name) => new(name, NodeSpace.Canvas) { Control = new ControlBinding(Owner, nameof(Target.act)) };
    private static readonly SceneNode A = Control("a"), B = Control("b");
    private static readonly SceneNode Cover = new("cover", NodeSpace.Canvas) { BlocksPresses = true };

    public static TheoryData<string, SceneNode?, SceneNode?, string?> Clicks => new()
    {
        // what happens, over what the button goes down, over what it comes up, the control that acts
        { "down and up on the same control", A, A, "a" },
        { "moved off before letting go", A, B, null },
        { "let go outside any control", A, null, null },
        { "went down on nothing, up on a control", null, A, null },
        { "went down on a cover over a control", Cover, A, null },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_control_acts_when_the_button_comes_up_over_the_control_it_went_down_on(string what, SceneNode? down, SceneNode? up, string? acts)
    {
        var clicks = new PointerClicks();
        clicks.Down(down);
        Assert.Equal(acts, clicks.Up(up)?.Name);
        // Up forgets the press even when nothing acts, so it cannot leak into the next click.
        Assert.Null(clicks.Pressed);
        // The text only labels the case in the test results.
        _ = what;
    }

    [Fact]
    public void While_held_the_control_shows_as_pressed_and_each_click_acts_once()
    {
        var clicks = new PointerClicks();
        clicks.Down(A);
        Assert.Same(A, clicks.Pressed);
        Assert.Same(A, clicks.Up(A));
        // A second release without a press (the window lost the press) does nothing.
        Assert.Null(clicks.Up(A));
        clicks.Down(B);
        Assert.Same(B, clicks.Up(B));
    }
}
