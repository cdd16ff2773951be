using BatoArena.Desktop.Render;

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

    /// <summary>The bytes allocated by <see cref="Counted"/> frames of the game at the moment, with the picture's motions following.</summary>
    private static long Play(GalleryShot shot)
    {
        var renderer = new Renderer();
        using var game = GalleryStage.Play(shot, new DesktopOptions { Seed = 1 }, renderer, out string? why);
        Assert.True(why == null, why);
        var host = game.Host;
        for (int i = 0; i < Settle; i++) Frame();
        // The least of a few windows in a row: garbage made every frame shows in each of them, while a one-off
        // that depends on when the runtime did its own work (a collection, a compiled method swapped in) does not.
        long least = long.MaxValue;
        for (int window = 0; window < Windows && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Counted; i++) Frame();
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
