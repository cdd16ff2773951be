using System.Diagnostics;
using System.Globalization;
using BatoArena.Desktop.Render;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// The bench over every screen of the gallery: each screen is played to its moment in a fresh game, then its
/// frames (the game running on from there) are timed against bare frames in alternating rounds of the same run.
/// </summary>
public static class BenchScreens
{
    /// <summary>
    /// The goals: a screen's median frame at most 1.2 times the reference scene's, its p99 at most 1.5 times the
    /// reference's p99, a still screen (boards, panels, badges) at most 1.5 times the bare frame, nothing allocated.
    /// </summary>
    public const double MaxRatio = 1.2, MaxP99Ratio = 1.5, MaxStillBareRatio = 1.5;

    public sealed record Result(string Screen, bool Still, Bench.Timing Game, Bench.Timing Reference, Bench.Timing Bare)
    {
        public double Ratio => Game.MedianMs / Reference.MedianMs;
        public double P99Ratio => Game.P99Ms / Reference.P99Ms;
        public double BareRatio => Game.MedianMs / Bare.MedianMs;
        public bool RatioMet => Ratio <= MaxRatio;
        public bool P99Met => P99Ratio <= MaxP99Ratio;
        public bool BareMet => !Still || BareRatio <= MaxStillBareRatio;
        public bool AllocMet => Game.AllocBytesPerFrame == 0;
        public bool MeetsGoals => RatioMet && P99Met && BareMet && AllocMet;
    }

    public static List<Result> Run(DesktopOptions o, Renderer renderer, int framesPerScreen, Action reference, Action bare)
    {
        var results = new List<Result>();
        foreach (var shot in GalleryShots.All())
        {
            using var game = GalleryStage.Play(shot, o, renderer, out string? why);
            if (why != null) continue;
            var host = game.Host;
            void Frame() => Bench.Frame(host, renderer);
            // A few frames to bake this screen's art, then rounds of the three kinds of frame.
            Bench.Measure(30, Frame);
            var g = new List<double>();
            var f = new List<double>();
            var b = new List<double>();
            double alloc = 0;
            int allocating = 0;
            long most = 0;
            const int rounds = 2;
            int per = Math.Max(20, framesPerScreen / rounds);
            for (int r = 0; r < rounds; r++)
            {
                var m = Bench.Measure(per, Frame, g);
                alloc += m.AllocBytesPerFrame;
                allocating += m.AllocatingFrames;
                most = Math.Max(most, m.MostBytesInAFrame);
                Bench.Measure(per, reference, f);
                Bench.Measure(per, bare, b);
            }
            results.Add(new Result(shot.Name, shot.Still, Summarise(g, alloc / rounds) with { AllocatingFrames = allocating, MostBytesInAFrame = most },
                Summarise(f, 0), Summarise(b, 0)));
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
            yield return $"bench screen {r.Screen}: median_ms={F(r.Game.MedianMs)} p99_ms={F(r.Game.P99Ms)} reference_median_ms={F(r.Reference.MedianMs)} " +
                $"reference_p99_ms={F(r.Reference.P99Ms)} bare_median_ms={F(r.Bare.MedianMs)} ratio={F(r.Ratio)}{Bench.Missed(r.RatioMet)} " +
                $"p99_ratio={F(r.P99Ratio)}{Bench.Missed(r.P99Met)} bare_ratio={F(r.BareRatio)}{(r.Still ? " still" : "")}{Bench.Missed(r.BareMet)} " +
                $"alloc_bytes_per_frame={F(r.Game.AllocBytesPerFrame)}{Bench.Missed(r.AllocMet)}{Bench.AllocatingFrames(r.Game)}";
        if (results.Count == 0) yield break;
        var worst = results.MaxBy(r => r.Ratio)!;
        var worstP99 = results.MaxBy(r => r.P99Ratio)!;
        var worstStill = results.Where(r => r.Still).MaxBy(r => r.BareRatio);
        var mostAlloc = results.MaxBy(r => r.Game.AllocBytesPerFrame)!;
        var ratios = results.Select(r => r.Ratio).Order().ToList();
        int met = results.Count(r => r.MeetsGoals);
        yield return $"bench screens: {met} of {results.Count} meet ratio<={F(MaxRatio)} p99_ratio<={F(MaxP99Ratio)} still bare_ratio<={F(MaxStillBareRatio)} alloc=0; " +
            $"median ratio={F(ratios[ratios.Count / 2])} worst ratio={F(worst.Ratio)} ({worst.Screen}) worst p99_ratio={F(worstP99.P99Ratio)} ({worstP99.Screen}) " +
            (worstStill != null ? $"worst still bare_ratio={F(worstStill.BareRatio)} ({worstStill.Screen}) " : "") +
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
