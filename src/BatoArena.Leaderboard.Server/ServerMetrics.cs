using System.Diagnostics;
using Prometheus;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// What /metrics shows, in Prometheus's text format, from a registry of this server's own: requests by route and status
/// and their latency (prometheus-net's HTTP middleware), the storage's latency by operation and outcome, storage
/// failures, rate-limit refusals, the size of every board and the process's memory.
/// </summary>
public sealed class ServerMetrics : IStorageObserver
{
    public const string Path = "/metrics";

    private readonly Histogram storage;
    private readonly Counter storageFailures;
    private readonly Counter rateLimited;
    private readonly Gauge boardSize;
    private readonly Gauge memory;

    public ServerMetrics()
    {
        Factory = Metrics.WithCustomRegistry(Registry);
        storage = Factory.CreateHistogram("leaderboard_storage_duration_seconds", "Time of each call of the storage, by the service operation that made it.",
            new HistogramConfiguration { LabelNames = ["operation", "outcome"], Buckets = Histogram.ExponentialBuckets(0.0001, 2, 16) });
        storageFailures = Factory.CreateCounter("leaderboard_storage_failures_total", "Requests answered 503 because the storage failed or did not answer in time.",
            new CounterConfiguration { LabelNames = ["route"] });
        rateLimited = Factory.CreateCounter("leaderboard_rate_limited_total", "Requests refused 429 by a rate limit, by the limit's kind and the route.",
            new CounterConfiguration { LabelNames = ["limit", "route"] });
        boardSize = Factory.CreateGauge("leaderboard_board_players", "Players on each board.", new GaugeConfiguration { LabelNames = ["statistic"] });
        memory = Factory.CreateGauge("leaderboard_process_memory_bytes", "The server process's memory: working set and managed heap.",
            new GaugeConfiguration { LabelNames = ["kind"] });
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();
    public IMetricFactory Factory { get; }

    public void Called(string operation, TimeSpan elapsed, bool failed) =>
        storage.WithLabels(operation, failed ? "failed" : "ok").Observe(elapsed.TotalSeconds);

    public void StorageFailed(string route) => storageFailures.WithLabels(route).Inc();

    public void RateLimited(string limit, string route) => rateLimited.WithLabels(limit, route).Inc();

    /// <summary>Reads the board sizes and the memory at each scrape (a board the storage cannot count keeps its last size).</summary>
    public void Watch(LeaderboardServiceCore core) => Registry.AddBeforeCollectCallback(async cancel =>
    {
        using var process = Process.GetCurrentProcess();
        memory.WithLabels("working_set").Set(process.WorkingSet64);
        memory.WithLabels("managed_heap").Set(GC.GetTotalMemory(false));
        foreach (var statistic in core.Settings.Statistics)
        {
            try
            {
                boardSize.WithLabels(statistic).Set(await core.BoardSizeAsync(statistic, cancel));
            }
            catch (LeaderboardException)
            {
            }
        }
    });
}
