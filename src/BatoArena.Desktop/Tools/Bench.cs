using System.Diagnostics;
using System.Globalization;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// Frame timings in one window: N frames of the game drawn unthrottled, then N bare clear-and-present
/// frames, reported as a ratio so that the machine's own speed cancels out.
/// </summary>
public static class Bench
{
    public static int Run(DesktopOptions o, int frames)
    {
        // The same duels every run, unless a seed is asked for.
        o.Seed ??= 1;
        // Starts first, each in a process of its own, before this one's window takes the machine's attention.
        var startup = StartupFigures.Run(o);
        using var app = new DesktopApp(o);
        app.Open(unthrottled: true);
        var host = app.Game.Host;
        // The window's own baked cards, emblems and coin.
        var renderer = new Renderer { Cards = app.Cards };
        renderer.LoadFont(o.Font, _ => { });
        renderer.Uncached = o.DrawDirect;

        void Game() => Frame(host, renderer);
        static void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(10, 6, 22, 255));
            Raylib.EndDrawing();
        }
        using var reference = new ReferenceScene(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), renderer.Text);
        var menu = Compare(frames, Game, reference.Frame, Bare);
        var duelView = app.Game.Duel;
        var climbView = app.Game.Climb;

        // A climb in progress, played by itself: only frames drawn while the figure is in the air are counted.
        var climber = new ClimbAutoplayer(app.Game, int.MaxValue);
        void BetweenClimbs()
        {
            while (!climbView.InTheAir) { climber.Tick(); host.Update(1f / 60); }
        }
        void ClimbFrame()
        {
            climber.Tick();
            Game();
        }
        var climb = Compare(frames, ClimbFrame, reference.Frame, Bare, BetweenClimbs);
        var climbCpu = PacedCpu(ClimbFrame, BetweenClimbs);
        // Back to the menu for the duels.
        climber.Stop();
        while (!climber.Done) { climber.Tick(); host.Update(1f / 60); }
        var menuCpu = PacedCpu(Game);

        // A duel in progress: the game plays itself; only frames drawn while the duel runs are counted.
        var autoplayer = new Autoplayer(app.Game, int.MaxValue, o.Seed ?? 1);
        int guard = 0;
        while (!duelView.OnScreen && guard++ < 100_000) { autoplayer.Tick(); Game(); }
        // Between duels the game runs on without drawing and outside the timing, so every timed frame shows a duel.
        void BetweenDuels()
        {
            while (!duelView.OnScreen) { autoplayer.Tick(); host.Update(1f / 60); }
        }
        void DuelFrame()
        {
            autoplayer.Tick();
            Game();
        }
        var duel = Compare(frames, DuelFrame, reference.Frame, Bare, BetweenDuels);
        var duelCpu = PacedCpu(DuelFrame, BetweenDuels);
        var referenceCpu = PacedCpu(reference.Frame);
        // Then every screen of the gallery, each against the reference and bare frames of its own rounds.
        var screens = BenchScreens.Run(o, renderer, Math.Clamp(frames / 4, 60, 600), reference.Frame, Bare);
        renderer.Dispose();
        foreach (string line in startup) Console.WriteLine(line);
        foreach (string line in BenchScreens.Lines(screens)) Console.WriteLine(line);
        Console.WriteLine($"bench memory: peak_rss_mb={BenchScreens.PeakResidentMb().ToString("0.#", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"bench reference: median_ms={F(menu.Reference.MedianMs)} p99_ms={F(menu.Reference.P99Ms)} bare_median_ms={F(menu.Bare.MedianMs)} ratio={F(menu.Reference.MedianMs / menu.Bare.MedianMs)} cpu_ms_per_frame={F(referenceCpu)}");
        Print("menu", menu, menuCpu, referenceCpu);
        Print("climb", climb, climbCpu, referenceCpu);
        Print("duel", duel, duelCpu, referenceCpu);
        // The last line: the duel against its bare frames, the harder of the two.
        Console.WriteLine(Line(duel.Game, duel.Bare));
        return 0;
    }

    /// <summary>
    /// The processor time a frame takes, all threads of the process counted (the software rasteriser's too), over
    /// ten seconds of frames paced at 60 a second as the window paces them.
    /// </summary>
    public static double PacedCpu(Action frame, Action? beforeFrame = null)
    {
        const int frames = 600;
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke();
            frame();
            double due = (i + 1) * 1000.0 / 60;
            double wait = due - clock.Elapsed.TotalMilliseconds;
            if (wait > 1) Thread.Sleep((int)wait);
            while (clock.Elapsed.TotalMilliseconds < due) Thread.SpinWait(20);
        }
        process.Refresh();
        return (process.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
    }

    /// <summary>One frame of the game, as the window runs it: a sixtieth of a second on, then drawn.</summary>
    public static void Frame(Platform.GameHost host, Renderer renderer)
    {
        var v = View.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.Camera);
        host.Update(1f / 60);
        Raylib.BeginDrawing();
        renderer.Draw(host, v);
        Raylib.EndDrawing();
    }

    /// <summary>The game's frames, the reference scene's and bare ones, timed in the same rounds.</summary>
    public readonly record struct Rounds(Timing Game, Timing Reference, Timing Bare);

    /// <summary>The three kinds of frame in alternating rounds, so that a busy moment of the machine hits them alike.</summary>
    public static Rounds Compare(int frames, Action game, Action reference, Action bare, Action? beforeGameFrame = null)
    {
        const int rounds = 4;
        int per = Math.Max(1, frames / rounds);
        var g = new List<double>(); var f = new List<double>(); var b = new List<double>();
        double ga = 0;
        int gaFrames = 0;
        long gaMost = 0;
        // Warm up with a fixed number of frames, so every run times the same frames: the atlases fill within a
        // whole idle loop of the figure, and the runtime settles on its compiled code.
        Measure(900, game, null, beforeGameFrame);
        Measure(60, reference);
        for (int r = 0; r < rounds; r++)
        {
            var m = Measure(per, game, g, beforeGameFrame);
            ga += m.AllocBytesPerFrame;
            gaFrames += m.AllocatingFrames;
            gaMost = Math.Max(gaMost, m.MostBytesInAFrame);
            Measure(per, reference, f);
            Measure(per, bare, b);
        }
        return new Rounds(Summarise(g, ga / rounds) with { AllocatingFrames = gaFrames, MostBytesInAFrame = gaMost }, Summarise(f, 0), Summarise(b, 0));
    }

    private static Timing Summarise(List<double> samples, double alloc)
    {
        samples.Sort();
        return new Timing(samples[samples.Count / 2], samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))], alloc);
    }

    /// <summary>
    /// A run of frames: its median and p99, the bytes allocated a frame on average, and how many of its frames allocated
    /// at all and the most one of them did (a frame that saves or sends may allocate; the average alone cannot tell a
    /// few such frames from garbage in every frame).
    /// </summary>
    public readonly record struct Timing(double MedianMs, double P99Ms, double AllocBytesPerFrame, int AllocatingFrames = 0, long MostBytesInAFrame = 0);

    /// <summary>Times <paramref name="frames"/> frames; <paramref name="before"/> runs ahead of each, outside the timing and the count.</summary>
    public static Timing Measure(int frames, Action frame, List<double>? into = null, Action? before = null)
    {
        int warm = Math.Min(60, Math.Max(5, frames / 10));
        for (int i = 0; i < warm; i++) { before?.Invoke(); frame(); }
        var times = new double[frames];
        long alloc = 0, most = 0;
        int allocating = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            before?.Invoke();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            alloc += bytes;
            if (bytes > 0) { allocating++; most = Math.Max(most, bytes); }
        }
        into?.AddRange(times);
        Array.Sort(times);
        return new Timing(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], alloc / (double)frames, allocating, most);
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>A figure over its goal is marked where it stands.</summary>
    public static string Missed(bool met) => met ? "" : " MISSED";

    public static void Print(string what, Rounds t, double cpuMs, double referenceCpuMs) =>
        Console.WriteLine($"bench {what}: median_ms={F(t.Game.MedianMs)} p99_ms={F(t.Game.P99Ms)} reference_median_ms={F(t.Reference.MedianMs)} " +
            $"bare_median_ms={F(t.Bare.MedianMs)} ratio={F(t.Game.MedianMs / t.Reference.MedianMs)}{Missed(t.Game.MedianMs <= BenchScreens.MaxRatio * t.Reference.MedianMs)} " +
            $"p99_ratio={F(t.Game.P99Ms / t.Reference.P99Ms)}{Missed(t.Game.P99Ms <= BenchScreens.MaxP99Ratio * t.Reference.P99Ms)} bare_ratio={F(t.Game.MedianMs / t.Bare.MedianMs)} " +
            $"cpu_ms_per_frame={F(cpuMs)}{Missed(cpuMs <= referenceCpuMs)} reference_cpu_ms_per_frame={F(referenceCpuMs)} " +
            $"alloc_bytes_per_frame={F(t.Game.AllocBytesPerFrame)}{Missed(t.Game.AllocBytesPerFrame == 0)}{AllocatingFrames(t.Game)}");

    /// <summary>How many of the timed frames allocated and the most one did, when any did.</summary>
    public static string AllocatingFrames(Timing t) =>
        t.AllocatingFrames == 0 ? "" : $" allocating_frames={t.AllocatingFrames} most_bytes_in_a_frame={t.MostBytesInAFrame}";

    public static string Line(Timing t, Timing bare) =>
        $"bench: median_ms={F(t.MedianMs)} p99_ms={F(t.P99Ms)} bare_median_ms={F(bare.MedianMs)} ratio={F(t.MedianMs / bare.MedianMs)} alloc_bytes_per_frame={F(t.AllocBytesPerFrame)}";
}
