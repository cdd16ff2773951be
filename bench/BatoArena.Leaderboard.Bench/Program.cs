/*
 * Measures how fast the leaderboard runs on SQLite and Redis, layer by layer, and prints ratios
 * between the layers. SqliteAsync and RedisAsync each fill a board, drive the HTTP server through
 * ServerLoad, then time what lies beneath it: raw upserts and the rank index, or the store alone
 * and redis-benchmark. Both print phase figures as they go and add their conclusions to the shared
 * summary list, printed after the last backend. RandomPlayerId ties the fills to the later phases,
 * since the same index gives the same id. Missed goals only show in the text; the exit code stays
 * 0.
 */
using System.Diagnostics;
using System.Globalization;
using BatoArena.Leaderboard;
using BatoArena.Leaderboard.Bench;
using BatoArena.Leaderboard.Storage;
using Microsoft.Data.Sqlite;
using StackExchange.Redis;

BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// ServerLoad and the SQL in FillSqlite and RawSqliteAsync spell out the same statistic name.
// Change them together, or the server's phases run on a board that the fill never touched.
const string Rating = "VORLAN_PLATFORM";
var settings = new LeaderboardSettings();
Console.WriteLine($"leaderboard load: {options.Clients} clients on loopback, {options.Players} players on the board, " +
    $"phases of at most {options.PhaseTime.TotalSeconds:0} s or {options.PhaseOperations} operations, {Environment.ProcessorCount} cores");
var summary = new List<string>();
// The figures are only as quiet as the machine: say how busy it was.
static string Load() => File.Exists("/proc/loadavg") ? "load average " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load average unknown";
Console.WriteLine($"at start: {Load()}");

if (options.Backend is "sqlite" or "both") await SqliteAsync();
// The SQLite part ran its servers and rank indexes in this process. Their garbage is collected
// here, so that its collection does not fall into the Redis phases.
GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
if (options.Backend is "redis" or "both") await RedisAsync();

Console.WriteLine($"\nat the end: {Load()}");
foreach (var line in summary) Console.WriteLine(line);
return 0;

async Task SqliteAsync()
{
    Console.WriteLine("\n== SQLite ==");
    var folder = Directory.CreateTempSubdirectory("bato-lb-bench-sqlite-").FullName;
    try
    {
        var path = Path.Combine(folder, "leaderboard.db");
        // Opening the store once creates the stats table, which FillSqlite inserts into without
        // creating it. It is disposed at once, so the fill's own connection finds the file closed.
        SqliteLeaderboardStore.Open(path, settings.GameId, settings.Statistics).Dispose();
        var fill = Stopwatch.StartNew();
        FillSqlite(path, options.Players);
        Console.WriteLine($"filled {options.Players} rows in {fill.Elapsed.TotalSeconds:0.00} s");

        // Start-up: open the file and rebuild the rank index, three times, the median counts.
        var rebuilds = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            var open = Stopwatch.StartNew();
            SqliteLeaderboardStore.Open(path, settings.GameId, settings.Statistics).Dispose();
            rebuilds.Add(open.Elapsed.TotalSeconds);
            // Each rebuild leaves a board's worth of garbage; at ten million players, collect it before the next.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        // Sorting puts the median of the three at rebuilds[1], which the summary reads. The times
        // therefore print in ascending order, not in run order: runs of 1.9, 1.4 and 1.6 s print
        // as 1.400 1.600 1.900.
        rebuilds.Sort();
        Console.WriteLine($"open and rebuild the index of {options.Players} players: {string.Join(" ", rebuilds.Select(r => r.ToString("0.000", CultureInfo.InvariantCulture)))} s");

        // Declared outside the using because the summary needs the figures later, while the server
        // itself must be gone before the next one opens the same file.
        ServerFigures server;
        await using (var load = await ServerLoad.StartAsync(options, "--Leaderboard:Storage=sqlite", $"--Leaderboard:SqlitePath={path}"))
            server = await load.RunAsync();
        foreach (var phase in server.All) Console.WriteLine(phase);

        // What the request log costs: the top 20 with the log as shipped, with a line for every request, and with no log,
        // taken in turns three times (a busy machine moves the figures more than the log does); the median counts.
        var logSettings = new[] { ("top 20, log as shipped", "--Leaderboard:LogEveryRequest=false"),
            ("top 20, every request logged", "--Leaderboard:LogEveryRequest=true"), ("top 20, no log", "--Logging:LogLevel:Default=None") };
        var rounds = logSettings.Select(_ => new List<PhaseResult>()).ToArray();
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < logSettings.Length; i++)
            {
                // A fresh server for each setting and round, nine in all. The declaration sits in
                // the loop body, so each server is disposed before the next opens the database.
                await using var load = await ServerLoad.StartAsync(options, "--Leaderboard:Storage=sqlite", $"--Leaderboard:SqlitePath={path}", logSettings[i].Item2);
                rounds[i].Add(await load.TopOnlyAsync(logSettings[i].Item1));
                Console.WriteLine(rounds[i][^1]);
            }
        // Sorted by throughput, element 1 of three is the median run. The list keeps the order of
        // logSettings, and the summary relies on that: 0 as shipped, 1 every request, 2 no log.
        var logged = rounds.Select(r => r.OrderBy(p => p.PerSecond).ElementAt(1)).ToList();

        var raw = await RawSqliteAsync(Path.Combine(folder, "raw.db"), grouped: false);
        var rawGrouped = await RawSqliteAsync(Path.Combine(folder, "raw-grouped.db"), grouped: true);
        var index = await RawIndexAsync();
        Console.WriteLine(raw);
        Console.WriteLine(rawGrouped);
        foreach (var phase in index) Console.WriteLine(phase);

        // A ratio above 1 is possible, because the first baseline pays for one commit per upsert:
        // 3000 updates/s against 1500 raw upserts/s prints 2.00.
        summary.Add($"sqlite: updates through the server / raw upserts one commit each = {server.Update.PerSecond / raw.PerSecond:0.00}; " +
            $"/ raw upserts grouped in commits as they come = {server.Update.PerSecond / rawGrouped.PerSecond:0.00}");
        summary.Add($"sqlite: top 20 throughput with the log as shipped / no log = {logged[0].PerSecond / logged[2].PerSecond:0.00}{Goals.Of(logged[0].PerSecond / logged[2].PerSecond, 0.90)}; " +
            $"every request logged / no log = {logged[1].PerSecond / logged[2].PerSecond:0.00}");
        summary.Add($"sqlite: {server.Reads(options.Players)}");
        summary.Add($"sqlite: memory of the bench process with the server's {options.Players} players loaded: {server.Memory}");
        // The positions follow the array RawIndexAsync returns: 0 the moves, 1 the top 20, 2 the
        // rows around a player.
        summary.Add($"sqlite: the in-memory index alone: top 20 p99 {index[1].P99Ms:0.0000} ms, around p99 {index[2].P99Ms:0.0000} ms, " +
            $"server top 20 / index top 20 throughput = {server.Top.PerSecond / index[1].PerSecond:0.000}");
        summary.Add($"sqlite: start and rebuild for {options.Players} players = {rebuilds[1]:0.00} s{Goals.Of(rebuilds[1], 10, atLeast: false)}");
    }
    finally
    {
        // Runs after a failed benchmark too. An IOException while deleting is swallowed, so a
        // leftover temporary file neither hides the real error nor discards the figures.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

async Task RedisAsync()
{
    Console.WriteLine($"\n== Redis (appendfsync {options.RedisFsync}) ==");
    // Lives until the end of the function, because redis-benchmark and the memory line of the
    // summary still need the running server.
    using var redis = new RedisServer(options.RedisFsync);
    using (var connection = await ConnectionMultiplexer.ConnectAsync(redis.Configuration))
    {
        var fill = Stopwatch.StartNew();
        // The first key below must be the one the store reads. The tripled braces print one
        // literal pair around the game id, giving bato:{id}:board:VORLAN_PLATFORM, and "bato" is
        // also the prefix handed to RedisLeaderboardStore.Connect.
        var db = connection.GetDatabase();
        // The service's board, and a board of the same size for redis-benchmark, whose members it can name (m:000000000042).
        await FillRedisAsync(db, $"bato:{{{settings.GameId}}}:board:{Rating}", options.Players, i => RandomPlayerId(i));
        await FillRedisAsync(db, "bench:raw", options.Players, i => $"m:{i:D12}");
        Console.WriteLine($"filled 2 x {options.Players} members in {fill.Elapsed.TotalSeconds:0.00} s");
    }

    ServerFigures server;
    // The block ends the server before the store is timed alone, so the two do not share the
    // processor during those phases.
    await using (var load = await ServerLoad.StartAsync(options, "--Leaderboard:Storage=redis", $"--Leaderboard:Redis={redis.Configuration}"))
        server = await load.RunAsync();
    foreach (var phase in server.All) Console.WriteLine(phase);

    // The store alone, without HTTP: what the server adds on top of it.
    using (var store = RedisLeaderboardStore.Connect(redis.Configuration, "bato", settings.GameId))
    {
        var storeTop = await Phase.RunAsync("store top 20 (no HTTP)", options.Clients, options.PhaseOperations, options.PhaseTime,
            (c, _) => store.GetRangeAsync(Rating, 0, 20, default));
        // Unlike the server's update phase, where each client has one player, this one walks
        // through the whole board: with 100000 players, operation 100001 updates player 1.
        // Math.Max keeps the modulo from dividing by zero on an empty board.
        var storeAdd = await Phase.RunAsync("store update (no HTTP)", options.Clients, options.PhaseOperations, options.PhaseTime,
            (c, n) => store.AddStatisticsAsync(RandomPlayerId((int)(n % Math.Max(1, options.Players))), [new(Rating, 1)], DateTimeOffset.UtcNow, default));
        Console.WriteLine(storeTop);
        Console.WriteLine(storeAdd);
    }

    // redis-benchmark is given a count but no time limit, so the cap keeps its three runs short: a
    // phase limit of 1000000 operations still sends only 200000.
    long requests = Math.Min(options.PhaseOperations, 200_000);
    var zincrby = redis.Benchmark(options.Clients, requests, "ZINCRBY", "bench:raw", "1", "m:__rand_int__");
    var zrevrange = redis.Benchmark(options.Clients, requests, "ZREVRANGE", "bench:raw", "0", "19");
    var zrevrank = redis.Benchmark(options.Clients, requests, "ZREVRANK", "bench:raw", "m:__rand_int__");
    foreach (var (name, f) in new[] { ("raw ZINCRBY", zincrby), ("raw ZREVRANGE 0 19", zrevrange), ("raw ZREVRANK", zrevrank) })
        Console.WriteLine($"{name,-34} clients={options.Clients,3} ops={requests,8} ops/s={f.PerSecond,9:0} p50_ms={f.P50Ms,7:0.000} p99_ms={f.P99Ms,7:0.000}");

    // Goals.Of compares the unrounded ratio, so 0.598 prints as 0.60 and is still marked MISSED
    // against 0.6.
    summary.Add($"redis: updates through the server / raw ZINCRBY = {server.Update.PerSecond / zincrby.PerSecond:0.00}{Goals.Of(server.Update.PerSecond / zincrby.PerSecond, 0.6)}");
    summary.Add($"redis: {server.Reads(options.Players)}");
    summary.Add($"redis: raw p99 ZREVRANGE 0 19 = {zrevrange.P99Ms:0.00} ms, ZREVRANK = {zrevrank.P99Ms:0.00} ms; " +
        $"server top 20 / raw ZREVRANGE throughput = {server.Top.PerSecond / zrevrange.PerSecond:0.00}{Goals.Of(server.Top.PerSecond / zrevrange.PerSecond, 0.5)}, " +
        $"around / ZREVRANK = {server.Around.PerSecond / zrevrank.PerSecond:0.00}{Goals.Of(server.Around.PerSecond / zrevrank.PerSecond, 0.5)}");
    // The Redis figure covers both filled boards, the service's and bench:raw. It is asked for
    // here while the server still runs.
    summary.Add($"redis: memory of the bench process with the server in it (its data is in Redis): {server.Memory}; redis-server: {redis.UsedMemory()}");
}


// Rows as a bulk load would write them: random ids, ratings spread from -1000 to 100000.
static void FillSqlite(string path, int players)
{
    // Without pooling, disposing the connection really closes the file, which the store opens next
    // and the cleanup deletes.
    using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
    connection.Open();
    using var transaction = connection.BeginTransaction();
    // Created after BeginTransaction, because CreateCommand gives the command the connection's
    // current transaction. One transaction spans all rows, which spares a commit per row.
    using var insert = connection.CreateCommand();
    // The game id and statistic are literals here and have to match settings.GameId and Rating for
    // the store to find these rows.
    insert.CommandText = "INSERT INTO stats (game, statistic, player_id, value) VALUES ('bato-arena', 'VORLAN_PLATFORM', $p, $v)";
    var p = insert.Parameters.Add("$p", SqliteType.Text);
    var v = insert.Parameters.Add("$v", SqliteType.Integer);
    var random = new Random(1);
    for (int i = 0; i < players; i++)
    {
        p.Value = RandomPlayerId(i);
        v.Value = random.Next(-1000, 100_000);
        insert.ExecuteNonQuery();
    }
    transaction.Commit();
}

static async Task FillRedisAsync(IDatabase db, string key, int players, Func<int, string> member)
{
    // The seed is fixed, so both boards get the same ratings in the same order, and so does every
    // run.
    var random = new Random(1);
    const int batch = 10_000;
    for (int start = 0; start < players; start += batch)
    {
        // Ratings are stored negated, so ascending score order starts with the highest rating: 500
        // becomes -500. The last batch is cut to what remains: 25000 players go in as 10000, 10000
        // and 5000.
        var entries = Enumerable.Range(start, Math.Min(batch, players - start))
            .Select(i => new SortedSetEntry(member(i), -random.Next(-1000, 100_000))).ToArray();
        await db.SortedSetAddAsync(key, entries);
    }
}

// The product wraps at 64 bits, and an odd factor keeps the ids distinct for distinct indexes.
// Index 1 gives 9E3779B97F4A7C15 and 2 gives 3C6EF372FE94F82A, so consecutive players land far
// apart in key order.
static string RandomPlayerId(int i) => ((ulong)i * 0x9E3779B97F4A7C15UL).ToString("X16", CultureInfo.InvariantCulture);

// The same upsert the store makes, on one connection with the store's settings, from as many clients.
async Task<PhaseResult> RawSqliteAsync(string path, bool grouped)
{
    using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
    connection.Open();
    using (var setup = connection.CreateCommand())
    {
        // With synchronous = FULL in WAL mode each commit waits until the log is synced. That wait
        // is what the two variants spread differently, over one upsert or over a batch.
        setup.CommandText = """
            PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA locking_mode = EXCLUSIVE;
            CREATE TABLE stats (game TEXT NOT NULL, statistic TEXT NOT NULL, player_id TEXT NOT NULL, value INTEGER NOT NULL,
                PRIMARY KEY (game, statistic, player_id)) WITHOUT ROWID;
            """;
        setup.ExecuteNonQuery();
    }
    using var upsert = connection.CreateCommand();
    upsert.CommandText = """
        INSERT INTO stats (game, statistic, player_id, value) VALUES ('bato-arena', 'VORLAN_PLATFORM', $p, $v)
        ON CONFLICT (game, statistic, player_id) DO UPDATE SET value = excluded.value
        """;
    var p = upsert.Parameters.Add("$p", SqliteType.Text);
    var v = upsert.Parameters.Add("$v", SqliteType.Integer);
    if (!grouped)
    {
        // Each upsert its own commit, one at a time.
        var gate = new Lock();
        return await Phase.RunAsync("raw SQLite upsert, a commit each", options.Clients, options.PhaseOperations, options.PhaseTime, (c, n) =>
        {
            // The command and its parameters are shared, so setting the values and executing must
            // stay under one lock. Waiting for it counts in the latency, as the phase times the
            // whole call.
            lock (gate)
            {
                p.Value = RandomPlayerId(c);
                v.Value = n;
                upsert.ExecuteNonQuery();
            }
        });
    }
    // Every upsert waiting when the writer is free goes into one commit (as many as the store takes in one), and all of them are answered after it.
    var queue = System.Threading.Channels.Channel.CreateUnbounded<(string Player, long Value, TaskCompletionSource Done)>();
    // This task alone uses the connection and the command while the phase runs, so no lock is
    // needed. Its loop ends once the channel is completed and drained.
    var writer = Task.Run(async () =>
    {
        var batch = new List<(string Player, long Value, TaskCompletionSource Done)>(256);
        while (await queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < 256 && queue.Reader.TryRead(out var item)) batch.Add(item);
            using (var transaction = connection.BeginTransaction())
            {
                // The command was created before any transaction existed, so each batch must
                // assign its own; executing it with none or a finished one throws.
                upsert.Transaction = transaction;
                foreach (var (player, value, _) in batch)
                {
                    p.Value = player;
                    v.Value = value;
                    upsert.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            // Answered only after the commit, so each client's latency includes the sync of its
            // batch.
            foreach (var item in batch) item.Done.SetResult();
        }
    });
    var result = await Phase.RunAsync("raw SQLite upsert, grouped commits", options.Clients, options.PhaseOperations, options.PhaseTime, (c, n) =>
    {
        // Without this option SetResult could run the client's next loop on the writer's thread
        // and hold up the following batch.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Writer.TryWrite((RandomPlayerId(c), n, done));
        return done.Task;
    });
    // Completing the channel lets the writer finish. Awaiting it brings out its exceptions and
    // keeps the connection from being disposed under it.
    queue.Writer.Complete();
    await writer;
    return result;
}

// The in-memory index alone at the board's size: a move, the top 20, the 20 around a player.
async Task<PhaseResult[]> RawIndexAsync()
{
    var random = new Random(2);
    // Same ids as the fills, so the index has the board's size, but the ratings come from another
    // seed.
    var index = RankIndex.Build(Enumerable.Range(0, options.Players).Select(i => new RankKey(random.Next(-1000, 100_000), RandomPlayerId(i))));
    var gate = new Lock();
    int players = Math.Max(1, options.Players);
    var set = await Phase.RunAsync("index move", options.Clients, options.PhaseOperations, options.PhaseTime, (c, n) =>
    {
        // Operations cycle through the players: with 1000 of them, operation 2500 moves player 500
        // to the value 2500. Clients share one index, so the latencies include the wait for the
        // lock.
        lock (gate) index.Set(RandomPlayerId((int)(n % players)), (int)(n % 100_000));
    });
    var top = await Phase.RunAsync("index top 20", options.Clients, options.PhaseOperations, options.PhaseTime, (c, n) =>
    {
        lock (gate) index.Range(0, 20);
    });
    var around = await Phase.RunAsync("index 20 around a player", options.Clients, options.PhaseOperations, options.PhaseTime, (c, n) =>
    {
        lock (gate)
        {
            // The rank and the window are read under one lock, so both belong to the same state of
            // the index.
            int rank = index.RankOf(RandomPlayerId((int)(n % players)));
            index.Range((int)BoardWindow.Start(rank, index.Count, 20), 20);
        }
    });
    return [set, top, around];
}
