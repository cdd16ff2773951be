/*
 * Opens the game window, times the scene the game starts on through Measure, then times empty
 * frames the same way and prints the two as a ratio. Run updates the host and draws with a
 * renderer of its own, so the input and sound work of DesktopApp.Run takes no part in the figures.
 */
using System.Diagnostics;
using System.Globalization;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>
/// Frame timings in one window: N frames of the game drawn unthrottled, then N bare clear-and-present
/// frames, reported as a ratio so that the machine's own speed cancels out.
/// </summary>
public static class Bench
{
    public static int Run(DesktopOptions o, int frames)
    {
        using var app = new DesktopApp(o);
        // Unthrottled drops vsync and the 60 fps target; with either, both medians would mostly
        // show waiting.
        app.Open(unthrottled: true);
        var host = app.Game.Host;
        var renderer = new Renderer();
        renderer.LoadFont(o.Font, _ => { });

        var menu = Measure(frames, () =>
        {
            var v = View.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), host.CameraHalfWidth);
            host.Update(1f / 60);
            Raylib.BeginDrawing();
            renderer.Draw(host, v);
            Raylib.EndDrawing();
        });
        var bare = Measure(frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(10, 6, 22, 255));
            Raylib.EndDrawing();
        });
        renderer.Dispose();
        Print("menu", menu, bare);
        Console.WriteLine(Line(menu, bare));
        return 0;
    }

    public readonly record struct Timing(double MedianMs, double P99Ms, double AllocBytesPerFrame);

    public static Timing Measure(int frames, Action frame)
    {
        // Untimed frames come first: a tenth of the run, held between 5 and 60, so 30 frames give
        // 5, 200 give 20 and 1000 give 60.
        int warm = Math.Min(60, Math.Max(5, frames / 10));
        for (int i = 0; i < warm; i++) frame();
        var times = new double[frames];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        Array.Sort(times);
        // The sorted times are read by index: of 1000 frames, entry 500 is the median and entry
        // 990 the p99. At least one frame is needed, which --bench ensures.
        return new Timing(times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], alloc / (double)frames);
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static void Print(string what, Timing t, Timing bare) =>
        Console.WriteLine($"bench {what}: median_ms={F(t.MedianMs)} p99_ms={F(t.P99Ms)} bare_median_ms={F(bare.MedianMs)} ratio={F(t.MedianMs / bare.MedianMs)} alloc_bytes_per_frame={F(t.AllocBytesPerFrame)}");

    public static string Line(Timing t, Timing bare) =>
        $"bench: median_ms={F(t.MedianMs)} p99_ms={F(t.P99Ms)} bare_median_ms={F(bare.MedianMs)} ratio={F(t.MedianMs / bare.MedianMs)} alloc_bytes_per_frame={F(t.AllocBytesPerFrame)}";
}
