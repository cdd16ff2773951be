using System.Diagnostics;
using System.Globalization;
using BatoArena.Desktop.Render;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop;

/// <summary>
/// The bench over every screen of the gallery: each screen is played to its moment in a fresh game, then its
/// frames (the game running on from there) are timed against bare frames in alternating rounds of the same run.
/// </summary>
public static class BenchScreens
{
    public const double MaxRatio = 1.5, MaxP99Ratio = 2.0;

    public sealed record Result(string Screen, Bench.Timing Game, Bench.Timing Bare)
    {
        public double Ratio => Game.MedianMs / Bare.MedianMs;
        public double P99Ratio => Game.P99Ms / Bare.P99Ms;
        public bool MeetsGoals => Ratio <= MaxRatio && P99Ratio <= MaxP99Ratio && Game.AllocBytesPerFrame == 0;
    }

    public static List<Result> Run(DesktopOptions o, Renderer renderer, int framesPerScreen, Action bare)
    {
        var results = new List<Result>();
        foreach (var shot in GalleryShots.All())
        {
            using var game = GalleryStage.Play(shot, o, renderer, out string? why);
            if (why != null) continue;
            var host = game.Host;
            void Frame() => Bench.Frame(host, renderer);
            // A few frames to fill the caches with this screen's pictures, then rounds of both kinds of frame.
            Bench.Measure(30, Frame);
            var g = new List<double>();
            var b = new List<double>();
            double alloc = 0;
            const int rounds = 2;
            int per = Math.Max(20, framesPerScreen / rounds);
            for (int r = 0; r < rounds; r++)
            {
                alloc += Bench.Measure(per, Frame, g).AllocBytesPerFrame;
                Bench.Measure(per, bare, b);
            }
            results.Add(new Result(shot.Name, Summarise(g, alloc / rounds), Summarise(b, 0)));
        }
        return results;
    }

    private static Bench.Timing Summarise(List<double> samples, double alloc)
    {
        samples.Sort();
        return new Bench.Timing(samples[samples.Count / 2], samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))], alloc);
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public static IEnumerable<string> Lines(List<Result> results)
    {
        foreach (var r in results)
            yield return $"bench screen {r.Screen}: median_ms={F(r.Game.MedianMs)} p99_ms={F(r.Game.P99Ms)} bare_median_ms={F(r.Bare.MedianMs)} " +
                $"bare_p99_ms={F(r.Bare.P99Ms)} ratio={F(r.Ratio)} p99_ratio={F(r.P99Ratio)} alloc_bytes_per_frame={F(r.Game.AllocBytesPerFrame)}{(r.MeetsGoals ? "" : " MISSED")}";
        if (results.Count == 0) yield break;
        var worst = results.MaxBy(r => r.Ratio)!;
        var worstP99 = results.MaxBy(r => r.P99Ratio)!;
        var mostAlloc = results.MaxBy(r => r.Game.AllocBytesPerFrame)!;
        int met = results.Count(r => r.MeetsGoals);
        yield return $"bench screens: {met} of {results.Count} meet ratio<={F(MaxRatio)} p99_ratio<={F(MaxP99Ratio)} alloc=0; " +
            $"worst ratio={F(worst.Ratio)} ({worst.Screen}) worst p99_ratio={F(worstP99.P99Ratio)} ({worstP99.Screen}) " +
            $"most alloc_bytes_per_frame={F(mostAlloc.Game.AllocBytesPerFrame)} ({mostAlloc.Screen})";
    }

    /// <summary>The most memory this process has held at once, in megabytes (the peak resident set).</summary>
    public static double PeakResidentMb()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
