using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>
/// Clicks as desktop buttons take them: the button goes down on the control under the pointer and the control
/// acts when the button comes up over that same control. Moving off before letting go cancels the click.
/// </summary>
public sealed class PointerClicks
{
    /// <summary>The control the button went down on and is still held over, or null.</summary>
    public SceneNode? Pressed { get; private set; }

    /// <summary>The button went down over <paramref name="hit"/> (a control, a cover, or nothing).</summary>
    public void Down(SceneNode? hit) => Pressed = hit?.Control != null ? hit : null;

    /// <summary>The button came up over <paramref name="hit"/>: the control to act, or null.</summary>
    public SceneNode? Up(SceneNode? hit)
    {
        var pressed = Pressed;
        Pressed = null;
        return pressed != null && ReferenceEquals(pressed, hit) ? pressed : null;
    }
}

/// <summary>What the window reported between two frames, in order (a pad's button in <c>Key</c>).</summary>
public readonly record struct InputEvent(InputEventKind Kind, System.Numerics.Vector2 Position, int Key);

public enum InputEventKind { PointerDown, PointerUp, Key, Pad }
