using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>The left stick as the pad's cross: one press when it passes half way, none while it is held or drifts near the middle.</summary>
public class PadReaderTests
{
    public static TheoryData<float[], PadButton[]> Sticks => new()
    {
        // the stick's positions frame by frame, the presses they make
        { new[] { 0f, 0.3f, 0.6f, 0.9f, 0.7f }, new[] { PadButton.Right } },
        { new[] { 0.6f, 0.4f, 0.6f }, new[] { PadButton.Right } },                           // back only to 0.4: still held
        { new[] { 0.6f, 0.1f, 0.6f }, new[] { PadButton.Right, PadButton.Right } },         // back near the middle, then again
        { new[] { -0.8f, 0f, 0.8f, -0.8f }, new[] { PadButton.Left, PadButton.Right, PadButton.Left } },
        { new[] { 0.2f, -0.2f, 0.45f, -0.45f }, System.Array.Empty<PadButton>() },          // drift makes nothing
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_stick_presses_once_each_time_it_is_pushed_past_half_way(float[] positions, PadButton[] presses)
    {
        var events = new List<InputEvent>();
        int side = 0;
        foreach (var p in positions) PadReader.Stick(ref side, p, PadButton.Left, PadButton.Right, events, default);
        Assert.Equal(presses, events.Select(e => (PadButton)e.Key).ToArray());
        Assert.All(events, e => Assert.Equal(InputEventKind.Pad, e.Kind));
    }
}
