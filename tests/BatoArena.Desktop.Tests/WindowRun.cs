using System.Diagnostics;
using System.IO.Compression;

namespace BatoArena.Desktop.Tests;

/// <summary>A test that needs a virtual display: skipped with the reason when xvfb-run is missing, failed instead on CI.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (WindowRun.XvfbRun == null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = WindowRun.NoXvfb;
    }
}

/// <summary>A table of window cases: skipped like <see cref="XvfbFactAttribute"/> when there is no xvfb-run.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (WindowRun.XvfbRun == null && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = WindowRun.NoXvfb;
    }
}

/// <summary>Runs the real executable in a window under Xvfb.</summary>
public static class WindowRun
{
    public static readonly string? XvfbRun = Find("xvfb-run");

    /// <summary>Why a window test is skipped where there is no xvfb-run.</summary>
    public const string NoXvfb = "xvfb-run is not installed, so the game cannot open a window here (apt-get install xvfb).";

    internal static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "BatoArena.Desktop.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(TimeSpan timeout, params string[] args) => RunProgram(timeout, new[] { "dotnet", DesktopDll }, args);

    /// <summary>Runs the game without a window (its command line says --headless, --print-prefs or the like).</summary>
    public static Result Headless(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Finish(psi, TimeSpan.FromMinutes(2));
    }

    /// <summary>
    /// The least time a run is given before it counts as hung. The time a caller names is what the run takes on a
    /// quiet machine with room to spare; other builds on a loaded one make it several times longer, which is no fault.
    /// </summary>
    public static readonly TimeSpan HangBound = TimeSpan.FromMinutes(5);

    private static TimeSpan Bound(TimeSpan timeout) => timeout > HangBound ? timeout : HangBound;

    /// <summary>Starts a process, reads all it says and waits for its end; one that outlasts the timeout (or <see cref="HangBound"/>, if longer) is killed and the test fails.</summary>
    public static Result Finish(ProcessStartInfo psi, TimeSpan timeout)
    {
        timeout = Bound(timeout);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{psi.FileName} {string.Join(" ", psi.ArgumentList)} did not exit within {timeout}.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs another build of the game (a release folder) in a window.</summary>
    public static Result RunProgram(TimeSpan timeout, string[] program, params string[] args)
    {
        // xvfb-run -a picks a display number that another run starting at the same moment may take first;
        // the game then finds no display. That run is tried again, on another number.
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(timeout, program, args);
            string said = result.Output + result.Error;
            bool lostDisplay = said.Contains("Failed to open display", StringComparison.Ordinal) || said.Contains("cannot be reached (it refused", StringComparison.Ordinal);
            if (attempt >= 3 || !lostDisplay) return result;
            Thread.Sleep(500 * attempt);
        }
    }

    private static Result RunOnce(TimeSpan timeout, string[] program, string[] args)
    {
        timeout = Bound(timeout);
        Assert.True(XvfbRun != null, "xvfb-run is needed to run the game in a window (apt-get install xvfb).");
        var psi = new ProcessStartInfo(XvfbRun!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Start the search for a free display at a number of our own, so parallel runs rarely reach for the same one.
        string server = Random.Shared.Next(100, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { "-a", "-n", server, "-s", "-screen 0 1280x1024x24" }) psi.ArgumentList.Add(a);
        foreach (var a in program) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {timeout}. Output so far:\n{output.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }
}

/// <summary>Just enough of PNG to read back the game's own screenshots (8-bit RGB or RGBA, no interlace).</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public int Channels { get; private init; }
    public byte[] Pixels { get; private init; } = Array.Empty<byte>();

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = (y * Width + x) * Channels;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 8;
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos < data.Length)
        {
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = BE(data, pos + 8); height = BE(data, pos + 12);
                int bitDepth = data[pos + 16], colourType = data[pos + 17], interlace = data[pos + 20];
                if (bitDepth != 8 || interlace != 0 || (colourType != 2 && colourType != 6)) throw new NotSupportedException("Only 8-bit RGB(A) PNGs.");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            else if (type == "IEND") break;
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                int v = bytes[y * (stride + 1) + 1 + x];
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                v += filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                pixels[y * stride + x] = (byte)v;
            }
        }
        return new Png { Width = width, Height = height, Channels = channels, Pixels = pixels };
    }

    private static int BE(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// How far two pictures of one size are apart: the share of pixels with a channel more than <paramref name="threshold"/>
    /// levels off, and the mean difference of a channel in levels.
    /// </summary>
    public static (double Share, double Mean) Difference(Png a, Png b, int threshold)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long off = 0, sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                int dr = Math.Abs(r1 - r2), dg = Math.Abs(g1 - g2), db = Math.Abs(b1 - b2);
                sum += dr + dg + db;
                if (Math.Max(dr, Math.Max(dg, db)) > threshold) off++;
            }
        long pixels = (long)a.Width * a.Height;
        return (off / (double)pixels, sum / (3.0 * pixels));
    }

    /// <summary>How many different colours the picture has (quantised to 4 bits a channel).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var (r, g, b) = At(x, y);
                seen.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            }
        return seen.Count;
    }
}
