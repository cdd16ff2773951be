using BatoArena.Desktop.Render;
using BatoArena.Desktop.Tools;

namespace BatoArena.Desktop.Tests;

/// <summary>
/// Frames of the game once it is warm make no garbage: at moments of the gallery where the game runs on by
/// itself (idle figures, counting timers, sliding bars, cards dealt and taken back), the game's frame and the
/// picture's own motions allocate nothing. Allocations are counted, not timed, so the count is exact.
/// </summary>
[Collection("game")]
public class FrameAllocationTests
{
    private const int Settle = 10, Counted = 150, Windows = 3;

    [Theory]
    [InlineData("menu-00-nyog-owned")]    // the menu's figure idling, its stats shown
    [InlineData("menu-07-elsa-locked")]   // a fighter for sale
    [InlineData("upgrade-box")]
    [InlineData("panel-settings")]
    [InlineData("arena-3")]
    [InlineData("duel-deal")]             // the cards dealt into the hand
    [InlineData("duel-pick")]             // the countdown running down
    [InlineData("duel-strike")]           // the damage number, the bar sliding, the round taken back
    [InlineData("duel-struck")]
    [InlineData("duel-draw")]
    [InlineData("duel-emoji-shown")]      // a taunt shown and put away
    [InlineData("board-victory")]         // the coins counting up
    [InlineData("climb-board")]
    [InlineData("online-board-top20")]
    public void A_warm_frame_allocates_nothing(string moment)
    {
        var shot = GalleryShots.All().Single(s => s.Name == moment);
        // The same frames once before, in a game of their own: the runtime compiles them and fills its caches.
        Play(shot);
        Assert.Equal(0, Play(shot));
    }

    // Moments where the game does something now and then: a turn's save, the result's save and sends, the
    // opponent's draw and the duel's opening with its send, a strike with its damage text. Played once before, so
    // that what is made once a process is made; then the frames of the stretch allocate nothing but in the frame
    // of the event itself, where a save or a send may (a change for the leaderboard is a new record in the outbox).
    [Theory]
    [InlineData("duel-times-up")]         // the turn counter saved, the opponent's card turned over
    [InlineData("duel-knockout")]         // the duel's end: the losing streak saved and logged
    [InlineData("versus-searching")]      // the opponent drawn, the duel opened, a match sent to the leaderboard
    [InlineData("versus")]
    [InlineData("duel-reveal")]           // a strike and its damage text
    public void The_frames_of_an_event_allocate_nothing(string moment)
    {
        var shot = GalleryShots.All().Single(s => s.Name == moment);
        PlayFrames(shot, EventFrames);
        var allocating = PlayFrames(shot, EventFrames).Where(f => f.Bytes > 0).ToList();
        Assert.True(allocating.Count <= EventFramesThatMayAllocate,
            "frames that allocated: " + string.Join(", ", allocating.Select(f => $"#{f.Frame} {f.Bytes} B")));
    }

    private const int EventFrames = 300;
    // The event's frame, and the one where the answer to its send arrives.
    private const int EventFramesThatMayAllocate = 2;

    /// <summary>The bytes each of <paramref name="counted"/> frames of the game allocates at the moment, after the settling frames.</summary>
    private static List<(int Frame, long Bytes)> PlayFrames(GalleryShot shot, int counted)
    {
        var renderer = new Renderer();
        using var game = GalleryStage.Play(shot, new DesktopOptions { Seed = 1 }, renderer, out string? why);
        Assert.True(why == null, why);
        var host = game.Host;
        for (int i = 0; i < Settle; i++) Frame(host, renderer);
        var frames = new List<(int, long)>(counted);
        for (int i = 0; i < counted; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(host, renderer);
            frames.Add((i, GC.GetAllocatedBytesForCurrentThread() - before));
        }
        return frames;
    }

    private static void Frame(BatoArena.Platform.GameHost host, Renderer renderer)
    {
        host.Update(1.0 / 60);
        renderer.Observe(host);
    }

    /// <summary>The bytes allocated by <paramref name="counted"/> frames of the game at the moment, with the picture's motions following.</summary>
    private static long Play(GalleryShot shot, int windows = Windows, int counted = Counted)
    {
        var renderer = new Renderer();
        using var game = GalleryStage.Play(shot, new DesktopOptions { Seed = 1 }, renderer, out string? why);
        Assert.True(why == null, why);
        var host = game.Host;
        for (int i = 0; i < Settle; i++) Frame();
        // The least of a few windows in a row: garbage made every frame shows in each of them, while a one-off
        // that depends on when the runtime did its own work (a collection, a compiled method swapped in) does not.
        long least = long.MaxValue;
        for (int window = 0; window < windows && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < counted; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;

        void Frame()
        {
            host.Update(1.0 / 60);
            renderer.Observe(host);
        }
    }
}
