using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// How quickly and how leanly the game starts: each start is a process of its own, timed from its launch to
/// its first menu frame on the screen, with its peak resident memory over its first second of menu. A bare
/// Raylib window started the same way in the same run is the yardstick, so the machine's speed cancels out.
/// </summary>
public static class StartupFigures
{
    private const string FirstFrameLine = "startup: first frame";
    private const string PeakLine = "startup: peak_rss_kb=";
    /// <summary>Frames of menu after the first, so the memory figure includes the sound's start-up work.</summary>
    private const int MenuFrames = 60;

    /// <summary>The child's side: start, say when the first frame is shown, run a second of menu, say the peak memory.</summary>
    public static int Probe(DesktopOptions o, string kind)
    {
        o.Frames = MenuFrames + 1;
        if (kind == "bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
            Raylib.InitWindow(o.Width, o.Height, "Bato Arena");
            Raylib.SetTargetFPS(60);
            for (int i = 0; i < o.Frames; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(10, 6, 22, 255));
                Raylib.EndDrawing();
                if (i == 0) Say(FirstFrameLine);
            }
            Say(PeakLine + PeakRssKb().ToString(CultureInfo.InvariantCulture));
            Raylib.CloseWindow();
            return 0;
        }
        using (var app = new DesktopApp(o))
        {
            app.Open();
            app.FirstFramePresented = () => Say(FirstFrameLine);
            app.Run();
            Say(PeakLine + PeakRssKb().ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>The process's peak resident memory so far, in kilobytes (0 where the system does not say).</summary>
    public static long PeakRssKb()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Environment.OSVersion.Platform == PlatformID.Unix ? 0 : Process.GetCurrentProcess().PeakWorkingSet64 / 1024;
    }

    public readonly record struct Start(double FirstFrameMs, long PeakRssKb, bool Sound);

    /// <summary>One start, timed from the moment the process is launched; null if it did not show a frame.</summary>
    public static Start? Measure(string kind, IEnumerable<string> extraArgs, string dataDir)
    {
        var psi = new ProcessStartInfo(ExecutablePath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in HostArgs()) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--startup");
        psi.ArgumentList.Add(kind);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (string a in extraArgs) psi.ArgumentList.Add(a);

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double first = double.NaN;
        long peak = 0;
        bool sound = kind == "game";
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line == FirstFrameLine && double.IsNaN(first)) first = clock.Elapsed.TotalMilliseconds;
            else if (line.StartsWith(PeakLine, StringComparison.Ordinal)) peak = long.Parse(line[PeakLine.Length..], CultureInfo.InvariantCulture);
            else if (line.Contains("No sound device", StringComparison.Ordinal) || line.Contains("--no-sound", StringComparison.Ordinal)) sound = false;
        }
        if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
        return double.IsNaN(first) ? null : new Start(first, peak, sound);
    }

    /// <summary>
    /// The figures of a run: the bare window, the game without sound, and the game with the sound device on
    /// its first start (nothing kept yet) and on a later one, each started <paramref name="rounds"/> times in turn.
    /// </summary>
    public static IReadOnlyList<string> Run(DesktopOptions o, int rounds = 5)
    {
        string root = Path.Combine(Path.GetTempPath(), "bato-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var kinds = new (string Name, string Kind, string[] Args, bool Fresh)[]
        {
            ("bare window", "bare", Array.Empty<string>(), true),
            ("game, no sound", "game", new[] { "--no-sound" }, true),
            ("game, sound, first start", "game", Array.Empty<string>(), true),
            ("game, sound, later start", "game", Array.Empty<string>(), false),
        };
        var size = new[] { "--size", $"{o.Width}x{o.Height}" };
        var results = kinds.Select(_ => new List<Start>()).ToArray();
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                string dir = Path.Combine(root, r.ToString(CultureInfo.InvariantCulture));
                for (int k = 0; k < kinds.Length; k++)
                {
                    // A first start gets a fresh folder; a later start the folder the first one left.
                    string data = kinds[k].Fresh ? dir + "-" + k.ToString(CultureInfo.InvariantCulture) : dir + "-2";
                    if (Measure(kinds[k].Kind, kinds[k].Args.Concat(size), data) is { } s) results[k].Add(s);
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var lines = new List<string>();
        double bare = Median(results[0].Select(s => s.FirstFrameMs));
        for (int k = 0; k < kinds.Length; k++)
        {
            var got = results[k];
            if (got.Count == 0) { lines.Add($"startup {kinds[k].Name}: did not start"); continue; }
            double ms = Median(got.Select(s => s.FirstFrameMs));
            long rss = got.Max(s => s.PeakRssKb);
            string note = k >= 2 && got.Any(s => !s.Sound) ? " (no sound device here: silent)" : "";
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"startup {kinds[k].Name}: first_frame_ms={ms:0.#} ratio={ms / bare:0.##} peak_rss_mb={rss / 1024.0:0.#}{note}"));
        }
        return lines;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? double.NaN : v[v.Length / 2];
    }

    // Started as "dotnet BatoArena.Desktop.dll" the child needs the dll too; as the executable itself, nothing more.
    private static string ExecutablePath() => Environment.ProcessPath ?? "dotnet";

    private static IEnumerable<string> HostArgs()
    {
        string? path = Environment.ProcessPath;
        if (path != null && Path.GetFileNameWithoutExtension(path) == "dotnet")
            yield return Path.Combine(AppContext.BaseDirectory, typeof(StartupFigures).Assembly.GetName().Name + ".dll");
    }
}
