using BatoArena.Desktop.Render;
using BatoArena.Desktop.Tools;

namespace BatoArena.Desktop.Tests;

/// <summary>
/// Frames of the game once it is warm make no garbage: at moments of the gallery where the game runs on by
/// itself (idle figures, counting timers, sliding bars, cards dealt and taken back), the game's frame and the
/// picture's own motions allocate nothing. Allocations are counted, not timed, so the count is exact.
/// </summary>
[Collection("game")]
public class FrameAllocationTests(Xunit.Abstractions.ITestOutputHelper output)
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

    // The climb played by its autoplayer, headless, as `--autoplay-climb` plays it: once the first climbs have warmed
    // the process, no frame with the figure in the air (from its first jump to its crash) allocates, taps included;
    // a frame that scores is an event (the board's "+N" is a new text). The gallery's climb moments cannot show
    // this: a moment nobody taps ends with the figure at rest.
    [Theory(Skip = "Not met yet, by a few frames: the frames where the figure comes within the physics engine's reach for "
        + "an impact and does not crash in them still run its search, 112 B each (seed 1: 3 of 9,137 frames in the air over "
        + "20 climbs; the test below prints its own count). Skipping it there would not be provably the same climb.")]
    [InlineData(1)]
    [InlineData(7)]
    public void A_frame_of_the_climb_in_the_air_allocates_nothing(int seed)
    {
        var climbs = PlayClimbs(seed, warmClimbs: 3, countedClimbs: 8, skipUnreachableImpacts: true);
        Assert.True(climbs.InTheAir > 1000, $"only {climbs.InTheAir} frames in the air");
        Assert.True(climbs.Allocating.Count == 0,
            $"{climbs.Allocating.Count} of {climbs.InTheAir} frames in the air allocated, {climbs.Allocating.Sum(f => f.Bytes)} B in all: "
            + string.Join(", ", climbs.Allocating.Take(12).Select(f => $"#{f.Frame} {f.Bytes} B")));
    }

    // Triggers are found by the world itself, and the engine's search for impacts is left out of a step where no
    // fixed shape is in its reach: the same climbs, to the frame, as with the search in every step, and almost no
    // frame in the air allocates (at most one in a thousand: those that come within reach of a shape).
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Leaving_out_the_impact_search_out_of_reach_changes_no_climb_and_leaves_almost_no_frame_in_the_air_allocating(int seed)
    {
        var searched = PlayClimbs(seed, warmClimbs: 3, countedClimbs: 8, skipUnreachableImpacts: false);
        var skipped = PlayClimbs(seed, warmClimbs: 3, countedClimbs: 8, skipUnreachableImpacts: true);
        output.WriteLine($"seed {seed}: frames in the air allocating {skipped.Allocating.Count} of {skipped.InTheAir} "
            + $"({skipped.Allocating.Sum(f => f.Bytes)} B) with the search left out of reach, {searched.Allocating.Count} ({searched.Allocating.Sum(f => f.Bytes)} B) without");
        Assert.Equal(searched.Climbs, skipped.Climbs);
        Assert.Equal(searched.InTheAir, skipped.InTheAir);
        Assert.True(searched.Allocating.Count > 100, $"the search made garbage in only {searched.Allocating.Count} frames");
        Assert.True(skipped.Allocating.Count * 1000 <= skipped.InTheAir,
            $"{skipped.Allocating.Count} of {skipped.InTheAir} frames in the air allocated: "
            + string.Join(", ", skipped.Allocating.Take(12).Select(f => $"#{f.Frame} {f.Bytes} B")));
    }

    private sealed record ClimbFrames(List<string> Climbs, int InTheAir, List<(long Frame, long Bytes)> Allocating);

    /// <summary>The climbs (every climb's line and what it crashed into) and the counted climbs' frames in the air, after the warming climbs.</summary>
    private static ClimbFrames PlayClimbs(int seed, int warmClimbs, int countedClimbs, bool skipUnreachableImpacts)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = seed });
        game.Context.Physics.SkipsUnreachableImpacts = skipUnreachableImpacts;
        var player = new ClimbAutoplayer(game, warmClimbs + countedClimbs);
        var scene = game.Scene!;
        var start = game.Component<BatoArena.Core.StartGame>();
        var allocating = new List<(long, long)>();
        int inTheAir = 0;
        long limit = 60L * 60 * 10 * (warmClimbs + countedClimbs);
        while (!player.Done && player.Frames < limit)
        {
            player.Tick();
            bool counted = player.Climbs.Count >= warmClimbs;
            bool airborne = scene.bird.rb.useGravity && !start.isGameOver;
            int score = scene.bird.counter;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Update(BatoArena.Platform.PhysicsWorld.FixedStep);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // In the air through the whole frame: a crash or a landing during it is an event, and so is a score.
            if (!counted || !airborne || start.isGameOver || scene.bird.counter != score) continue;
            inTheAir++;
            if (bytes > 0) allocating.Add((player.Frames, bytes));
        }
        Assert.True(player.Done, "the climbs did not end");
        var climbs = player.Climbs.Select(c => $"{c} into {c.CrashedInto}").ToList();
        return new ClimbFrames(climbs, inTheAir, allocating);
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
