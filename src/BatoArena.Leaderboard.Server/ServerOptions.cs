namespace BatoArena.Leaderboard.Server;

/// <summary>The server's settings, the "Leaderboard" section of appsettings.json, environment (Leaderboard__GameId) or command line (--Leaderboard:GameId).</summary>
public sealed class ServerOptions
{
    public string GameId { get; set; } = "bato-arena";
    /// <summary>The summing statistics; empty means the game's five.</summary>
    public List<string> Statistics { get; set; } = [];
    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);
    /// <summary>How long the ids of counted statistic changes are remembered (a change sent again within it adds nothing).</summary>
    public TimeSpan ChangeIdsKeptFor { get; set; } = new LeaderboardSettings().ChangeIdsKeptFor;
    /// <summary>The least and most one change of each statistic may carry (Leaderboard:ChangeBounds:VORLAN_PLATFORM:Max);
    /// by default what the game itself sends. A statistic not named here takes any change.</summary>
    public Dictionary<string, BoundsOptions> ChangeBounds { get; set; } = LeaderboardSettings.BatoArenaChangeBounds
        .ToDictionary(b => b.Key, b => new BoundsOptions { Min = b.Value.Min, Max = b.Value.Max }, StringComparer.Ordinal);
    /// <summary>"sqlite" (one file, one server process) or "redis" (shared by any number of server processes).</summary>
    public string Storage { get; set; } = "sqlite";
    /// <summary>The SQLite file, relative to the working directory unless absolute.</summary>
    public string SqlitePath { get; set; } = "data/leaderboard.db";
    /// <summary>A StackExchange.Redis configuration string, e.g. "127.0.0.1:6379" or "redis1:6379,password=…".</summary>
    public string Redis { get; set; } = "127.0.0.1:6379";
    /// <summary>The first part of every Redis key, so several services can share one Redis.</summary>
    public string RedisPrefix { get; set; } = "bato";
    /// <summary>Replicas an update must reach (Redis's WAIT) before it is acknowledged; 0, the default, acknowledges once
    /// the master has it, and a failover may then lose the last updates that had not reached a replica.</summary>
    public int RedisWaitReplicas { get; set; }
    /// <summary>How long an update waits for those replicas before it is answered 503.</summary>
    public TimeSpan RedisWaitTimeout { get; set; } = TimeSpan.FromMilliseconds(500);
    public long MaxBodyBytes { get; set; } = 16 * 1024;
    /// <summary>How long one call of the storage may take before the request is answered 503 "storage unavailable".</summary>
    public TimeSpan StorageTimeout { get; set; } = TimeSpan.FromMilliseconds(800);
    /// <summary>Storage failures are logged at most once in this time, the next line counting those left out.</summary>
    public TimeSpan StorageFailureLogEvery { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>A request that takes this long or longer is logged, whatever its answer.</summary>
    public TimeSpan SlowRequest { get; set; } = TimeSpan.FromMilliseconds(100);
    /// <summary>Log every request, not only refusals, failures and slow ones.</summary>
    public bool LogEveryRequest { get; set; }
    /// <summary>Serve /metrics (Prometheus's text format) on the same addresses.</summary>
    public bool Metrics { get; set; } = true;
    /// <summary>The statistic the public page /board shows; empty leaves the page out.</summary>
    public string PublicBoard { get; set; } = "VORLAN_PLATFORM";
    /// <summary>Run each request on the thread that read it from the socket, and write the answer from the thread that
    /// made it, instead of handing both to the thread pool: two thread switches fewer a request, which on a busy server
    /// is most of what a quick read costs. Safe because nothing the endpoints do blocks a thread for long (the storage is
    /// awaited, and a stalled one is cut off by <see cref="StorageTimeout"/>); false restores the web server's default.</summary>
    public bool InlineScheduling { get; set; } = true;
    /// <summary>Take the client address from X-Forwarded-For (only from a proxy on this machine).</summary>
    public bool BehindProxy { get; set; }
    /// <summary>The SHA-256 hash (64 hex digits) of the admin key; empty, the default, leaves the admin endpoints out.</summary>
    public string AdminKeySha256 { get; set; } = "";
    public RateLimitOptions Limits { get; set; } = new();

    public LeaderboardSettings ToSettings(TimeProvider clock) => new()
    {
        GameId = GameId,
        Statistics = Statistics.Count == 0 ? LeaderboardSettings.BatoArenaStatistics : Statistics.Distinct(StringComparer.Ordinal).ToList(),
        TicketLifetime = TicketLifetime,
        ChangeIdsKeptFor = ChangeIdsKeptFor,
        StorageTimeout = StorageTimeout,
        ChangeBounds = ChangeBounds.ToDictionary(b => b.Key, b => new ChangeBounds(b.Value.Min, b.Value.Max), StringComparer.Ordinal),
        Clock = clock,
    };
}

/// <summary>Requests allowed per window; 0 or less switches that limit off.</summary>
public sealed class RateLimitOptions
{
    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(1);
    public int SignInPerAddress { get; set; } = 60;
    public int SignInPerPlayer { get; set; } = 10;
    public int UpdatesPerAddress { get; set; } = 1200;
    public int UpdatesPerPlayer { get; set; } = 120;
    /// <summary>Profile and board reads per window per client address (many players may share one address).</summary>
    public int ReadsPerAddress { get; set; } = 1200;
}

/// <summary>The bounds of one change of a statistic, both included.</summary>
public sealed class BoundsOptions
{
    public int Min { get; set; } = int.MinValue;
    public int Max { get; set; } = int.MaxValue;
}
