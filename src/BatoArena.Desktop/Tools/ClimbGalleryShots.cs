/*
 * Scripts the climb's gallery pictures as a lazy sequence of shots, each with a delegate that does
 * nothing until a stage plays it. Every script begins at the menu by pressing the start control,
 * and most then wait before steering through the small tap helpers. Those helpers queue input on
 * the stage's game and step its frames themselves, so order matters: input is queued first, then
 * frames run to consume it.
 */
using BatoArena.Characters;
using System.Numerics;
using BatoArena.Core;
using BatoArena.Minigame;

namespace BatoArena.Desktop.Tools;

/// <summary>The climb's moments for the gallery: the start with its hint, jumps, a climb, a crash, the landing's board and the way back.</summary>
public static class ClimbGalleryShots
{
    /// <summary>
    /// The sign of side picks the half: 1 lands at x = 270, -1 at x = -270. The one frame run here
    /// lets the game take the tap before the next is queued.
    /// </summary>
    private static void Tap(GalleryStage s, int side)
    {
        s.Game.Host.QueuePointer(new Vector2(side * 270, 0));
        s.Frames(1);
    }

    /// <summary>Climbs by the simple rule, a tap every <paramref name="frames"/> frames, until it crashes or has tapped <paramref name="taps"/> times.</summary>
    private static void Climb(GalleryStage s, int taps, int frames = 22)
    {
        for (int i = 0; i < taps && !s.Climb.Over; i++)
        {
            // Only the planned side is used; the spacing is fixed, so 14 taps at the default 22
            // take at most 14 * 23 = 322 frames.
            Tap(s, s.Climb.PlanTap().Side);
            s.Frames(frames);
        }
    }

    /// <summary>
    /// Steers right regardless of the plan, for at most 20 * 9 = 180 frames, and stops early once
    /// the climb is over, however it ended.
    /// </summary>
    private static void Crash(GalleryStage s)
    {
        for (int i = 0; i < 20 && !s.Climb.Over; i++)
        {
            Tap(s, 1);
            s.Frames(8);
        }
    }

    public static IEnumerable<GalleryShot> All()
    {
        yield return new("climb-start", "Climb", "The climb starts: tap left, tap right", s => { s.Press("startButton"); s.Wait(0.8); });
        yield return new("climb-jump", "Climb", "A jump to the right, the figure tilted",
            s => { s.Press("startButton"); s.Wait(4); Tap(s, 1); s.Frames(14); });
        yield return new("climb-climbing", "Climb", "Climbing between the bars and cubes",
            s => { s.Press("startButton"); s.Wait(4); Climb(s, 14); });
        yield return new("climb-paused", "Climb", "The climb paused: resume, or home",
            s => { s.Press("startButton"); s.Wait(4); Climb(s, 3); s.Press("climbPause"); s.Wait(0.3); });
        yield return new("climb-left", "Climb", "Home from the pause, in the middle of a run",
            s => { s.Press("startButton"); s.Wait(4); Climb(s, 3); s.Press("climbPause"); s.Press("climbHome"); s.Wait(0.5); });
        yield return new("climb-crash", "Climb", "A crash: the figure tumbles",
            s => { s.Press("startButton"); s.Wait(4); Climb(s, 6); Crash(s); s.Frames(20); });
        yield return new("climb-board", "Climb", "The landing: score, best score, the climb's coins and confetti",
            s => { s.Press("startButton"); s.Wait(4); Climb(s, 10); Crash(s); s.WaitUntil(() => s.Climb.BoardShown, 30, "the landing"); s.Wait(1.2); },
            p => { p[PrefKeys.HighScore] = 12; p[PrefKeys.MyCurrentMoney] = 40; });
        // One tap and no more, so the climb ends by itself; home is pressed only after the board
        // shows.
        yield return new("climb-back", "Climb", "Back at the menu, ready to climb again",
            s => { s.Press("startButton"); s.Wait(4); Tap(s, 1); s.WaitUntil(() => s.Climb.BoardShown, 30, "the landing"); s.Wait(1.2); s.Press("homeButton"); s.Wait(0.5); });
    }
}
