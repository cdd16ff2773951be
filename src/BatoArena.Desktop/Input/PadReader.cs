using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>
/// Reads the first pad the window library sees: the buttons that went down since it was last asked, and the left
/// stick pushed past half way (it counts as the pad's cross until it comes back near the middle).
/// </summary>
public sealed class PadReader
{
    // The window library's names, by where the button sits on the pad.
    private static readonly (GamepadButton Raylib, PadButton Game)[] Buttons =
    {
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Select),
        (GamepadButton.MiddleRight, PadButton.Start),
    };

    private const int Pad = 0;
    private int stickX, stickY;

    /// <summary>Adds the pad's presses since the last poll of the window to <paramref name="events"/>.</summary>
    public void Harvest(List<InputEvent> events, System.Numerics.Vector2 at)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        foreach (var (raylib, game) in Buttons)
            if (Raylib.IsGamepadButtonPressed(Pad, raylib)) events.Add(new InputEvent(InputEventKind.Pad, at, (int)game));
        // The stick's y grows downwards.
        Stick(ref stickX, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), PadButton.Left, PadButton.Right, events, at);
        Stick(ref stickY, Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY), PadButton.Up, PadButton.Down, events, at);
    }

    /// <summary>A stick's axis as presses: one when it passes half way, the next only after it came back.</summary>
    internal static void Stick(ref int side, float value, PadButton negative, PadButton positive, List<InputEvent> events, System.Numerics.Vector2 at)
    {
        int now = value <= -0.5f ? -1 : value >= 0.5f ? 1 : MathF.Abs(value) < 0.25f ? 0 : side;
        if (now != side && now != 0) events.Add(new InputEvent(InputEventKind.Pad, at, (int)(now < 0 ? negative : positive)));
        side = now;
    }
}
