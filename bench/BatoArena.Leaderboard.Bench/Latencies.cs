using System.Diagnostics;

namespace BatoArena.Leaderboard.Bench;

/// <summary>The figures of one timed phase: operations, wall time and the latency of each operation.</summary>
public sealed record PhaseResult(string Name, int Clients, long Operations, long Failures, TimeSpan Elapsed, double P50Ms, double P99Ms)
{
    /// <summary>
    /// Successful operations over the wall time of the whole phase; failures add time but do not
    /// count.
    /// </summary>
    public double PerSecond => Operations / Elapsed.TotalSeconds;

    public override string ToString() =>
        $"{Name,-34} clients={Clients,3} ops={Operations,8} failed={Failures,3} ops/s={PerSecond,9:0} p50_ms={P50Ms,7:0.000} p99_ms={P99Ms,7:0.000}";
}

/// <summary>Runs <c>clients</c> concurrent loops of one operation until the count or the time runs out, whichever is first.</summary>
public static class Phase
{
    public static async Task<PhaseResult> RunAsync(string name, int clients, long maxOperations, TimeSpan maxTime, Func<int, long, Task> operation)
    {
        long started = 0, failures = 0;
        var samples = new List<double>[clients];
        var clock = Stopwatch.StartNew();
        // Task.Run gives each client a pool task; without it, synchronous operations would run one
        // client after another.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = samples[client] = new List<double>(4096);
            long n;
            // The clock is tested first, so no number is claimed after the deadline. Numbers run
            // from 1 to maxOperations without repeats, and an operation already begun is allowed
            // to finish, so Elapsed can exceed maxTime.
            while (clock.Elapsed < maxTime && (n = Interlocked.Increment(ref started)) <= maxOperations)
            {
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    await operation(client, n).ConfigureAwait(false);
                    mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                catch (LeaderboardException)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));
        var elapsed = clock.Elapsed;
        var all = samples.SelectMany(s => s).ToArray();
        // Percentile reads by position and needs ascending order.
        Array.Sort(all);
        return new PhaseResult(name, clients, all.Length, failures, elapsed, Percentile(all, 0.50), Percentile(all, 0.99));
    }

    /// <summary>The same for synchronous work (the raw in-process baselines).</summary>
    public static Task<PhaseResult> RunAsync(string name, int clients, long maxOperations, TimeSpan maxTime, Action<int, long> operation) =>
        RunAsync(name, clients, maxOperations, maxTime, (c, n) =>
        {
            operation(c, n);
            return Task.CompletedTask;
        });

    /// <summary>
    /// Nearest rank, for p above 0: with 5 samples, p = 0.50 gives ceil(2.5) - 1 = index 2, the
    /// middle one. No samples give NaN.
    /// </summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}

/// <summary>A goal beside its figure: " (goal >= g)", and MISSED after it when the figure falls short.</summary>
public static class Goals
{
    public static string Of(double value, double goal, bool atLeast = true) =>
        $" (goal {(atLeast ? ">=" : "<=")} {goal.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}){((atLeast ? value >= goal : value <= goal) ? "" : " MISSED")}";
}
