using System.Diagnostics;
using System.Globalization;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// How long each frame's own work took (input, game update, drawing), without the wait for the next frame.
/// Kept in a fixed array, so measuring allocates nothing; the window writes the summary to the log as it closes.
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] ms;
    private long count;
    private long started;
    private float slowest;
    private long slowestAt;

    public FrameTimes(int keep = 1 << 16) => ms = new float[keep];

    public void Begin() => started = Stopwatch.GetTimestamp();

    public void End()
    {
        float took = (float)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        ms[count % ms.Length] = took;
        if (took > slowest) { slowest = took; slowestAt = count + 1; }
        count++;
    }

    public long Count => count;
    public float SlowestMs => slowest;

    /// <summary>"Frame times: N frames, median … ms, p99 … ms, slowest … ms", over the frames kept.</summary>
    public string Summary()
    {
        int n = (int)Math.Min(count, ms.Length);
        if (n == 0) return "Frame times: no frames.";
        var sorted = ms[..n];
        Array.Sort(sorted);
        string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        return $"Frame times: {count} frames, median {F(sorted[n / 2])} ms, p99 {F(sorted[Math.Min(n - 1, (int)(n * 0.99))])} ms, slowest {F(slowest)} ms at frame {slowestAt} (input, update and drawing; the first frame not counted).";
    }
}
