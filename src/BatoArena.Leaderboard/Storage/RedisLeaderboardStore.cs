using System.Globalization;
using StackExchange.Redis;

namespace BatoArena.Leaderboard.Storage;

/// <summary>
/// The store on Redis, for deployments that outgrow one machine: the server processes keep nothing of their own, so
/// any number of them can share one Redis. Keys, for prefix P and game G:
/// <list type="bullet">
/// <item><c>P:G:account:{hash}</c> — string, the player id of a hashed custom identifier (made with SET NX);</item>
/// <item><c>P:G:session:{hash}</c> — string "playerId expiresMs", expiring by itself a day after the ticket;</item>
/// <item><c>P:{G}:names</c> — hash, player id → display name;</item>
/// <item><c>P:{G}:board:S</c> — sorted set per statistic S: member player id, score the negated value;</item>
/// <item><c>P:{G}:changes:{player}</c> — sorted set of the change ids counted for a player, scored by the time counted;</item>
/// <item><c>P:{G}:banned</c> — set of the banned players' ids, read by every update in the same script.</item>
/// </list>
/// Negated scores make Redis's own order (score ascending, then member bytes ascending) the board order: value
/// descending, then player id ascending. The boards and names of one game share the hash tag {G}, so on a Redis
/// cluster they sit in one slot: one update of several statistics stays one atomic script, and a page of a board
/// comes with its names in one script.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    // Adds each (player, change) to the board given by the same position in KEYS, holding the sum in the 32-bit range.
    // The key before the last is the set of banned players: a banned player's changes add nothing, and the answer is -1.
    // The last key is the player's counted change ids (a sorted set scored by the time counted): a change whose id is
    // in it already is skipped; ids older than the time they are kept for go, and a set not written to for that long
    // expires. ARGV: player, now (ms), kept for (ms), then a value and an id ('' for none) per board.
    private const string AddScript = """
        local seen = KEYS[#KEYS]
        if redis.call('SISMEMBER', KEYS[#KEYS - 1], ARGV[1]) == 1 then return -1 end
        local now = tonumber(ARGV[2])
        local keep = tonumber(ARGV[3])
        local counted = false
        for i = 1, #KEYS - 2 do
            if ARGV[2 * i + 3] ~= '' then counted = true end
        end
        if counted then redis.call('ZREMRANGEBYSCORE', seen, '-inf', '(' .. (now - keep)) end
        for i = 1, #KEYS - 2 do
            local id = ARGV[2 * i + 3]
            if id == '' or redis.call('ZADD', seen, 'NX', now, id) == 1 then
                local stored = redis.call('ZSCORE', KEYS[i], ARGV[1])
                local value = 0
                if stored then value = -tonumber(stored) end
                value = value + tonumber(ARGV[2 * i + 2])
                if value > 2147483647 then value = 2147483647 end
                if value < -2147483648 then value = -2147483648 end
                redis.call('ZADD', KEYS[i], 0 - value, ARGV[1])
            end
        end
        if counted then redis.call('PEXPIRE', seen, keep) end
        return #KEYS - 2
        """;

    // Bans ARGV[1]: into the set of banned players, KEYS[1], and off every board that follows, at one moment.
    private const string BanScript = """
        redis.call('SADD', KEYS[1], ARGV[1])
        for i = 2, #KEYS do redis.call('ZREM', KEYS[i], ARGV[1]) end
        return 1
        """;

    // Empties a board, answering how many were on it (UNLINK frees a large board's memory without holding Redis up).
    private const string ResetScript = """
        local count = redis.call('ZCARD', KEYS[1])
        redis.call('UNLINK', KEYS[1])
        return count
        """;

    // Rows of board KEYS[1] with their names from KEYS[2], read at one moment: {first position, {member, ...}, {value, ...}, {name, ...}},
    // each value a whole number (the score negated back), so that no reader parses a score's text.
    // ARGV[1] is the first position, or the player to centre when ARGV[3] is "around"; ARGV[2] the row count.
    private const string RowsScript = """
        local count = tonumber(ARGV[2])
        local start
        if ARGV[3] == 'around' then
            local rank = redis.call('ZRANK', KEYS[1], ARGV[1])
            if not rank then return {} end
            local size = redis.call('ZCARD', KEYS[1])
            start = rank - math.floor((count - 1) / 2)
            if start + count > size then start = size - count end
            if start < 0 then start = 0 end
        else
            start = tonumber(ARGV[1])
        end
        local rows = redis.call('ZRANGE', KEYS[1], start, start + count - 1, 'WITHSCORES')
        if #rows == 0 then return {} end
        local players, values = {}, {}
        for i = 1, #rows, 2 do
            players[#players + 1] = rows[i]
            values[#values + 1] = -tonumber(rows[i + 1])
        end
        return {start, players, values, redis.call('HMGET', KEYS[2], unpack(players))}
        """;

    private readonly IConnectionMultiplexer redis;
    private readonly bool ownsConnection;
    private readonly string keys;
    private readonly string boards;
    private readonly string changeIds;
    private long changeIdsKeptForMs = (long)new LeaderboardSettings().ChangeIdsKeptFor.TotalMilliseconds;
    private readonly RedisKey names;
    private readonly RedisKey banned;

    /// <param name="prefix">The first part of every key, so that several services can share one Redis.</param>
    public RedisLeaderboardStore(IConnectionMultiplexer redis, string prefix, string gameId, bool ownsConnection = false)
    {
        this.redis = redis;
        this.ownsConnection = ownsConnection;
        keys = $"{prefix}:{gameId}:";
        boards = $"{prefix}:{{{gameId}}}:board:";
        changeIds = $"{prefix}:{{{gameId}}}:changes:";
        names = $"{prefix}:{{{gameId}}}:names";
        banned = $"{prefix}:{{{gameId}}}:banned";
    }

    /// <summary>Connects with a StackExchange.Redis configuration string ("127.0.0.1:6379", "a:6379,b:6379,password=…"),
    /// keeping on trying in the background when Redis is down (requests meanwhile answer Unavailable).</summary>
    /// <param name="timeout">The service's storage time-out, when it has one: a command Redis has not answered a second
    /// after it is given up by the client too, so that commands to a hung Redis do not pile up (unless the configuration
    /// string sets its own asyncTimeout).</param>
    /// <param name="waitReplicas">Replicas an update must reach before it is acknowledged (Redis's WAIT); 0 acknowledges
    /// once the master has it, which a failover may lose.</param>
    /// <param name="waitTimeout">How long an update waits for those replicas before it is answered as unavailable.</param>
    public static RedisLeaderboardStore Connect(string configuration, string prefix, string gameId, TimeSpan? timeout = null,
        int waitReplicas = 0, TimeSpan? waitTimeout = null)
    {
        var options = ConfigurationOptions.Parse(configuration);
        if (timeout is { } t && t != Timeout.InfiniteTimeSpan && !configuration.Contains("asyncTimeout", StringComparison.OrdinalIgnoreCase))
            options.AsyncTimeout = (int)Math.Min(int.MaxValue, (t + TimeSpan.FromSeconds(1)).TotalMilliseconds);
        options.AbortOnConnectFail = false;
        // While Redis is away requests fail at once (the game only logs a failure) instead of queueing for seconds,
        // and the connection is back within a second of Redis returning.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new LinearRetry(1000);
        return new RedisLeaderboardStore(ConnectionMultiplexer.Connect(options), prefix, gameId, ownsConnection: true)
        {
            WaitReplicas = waitReplicas,
            WaitTimeout = waitTimeout ?? TimeSpan.FromMilliseconds(500),
        };
    }

    private IDatabase Db => redis.GetDatabase();

    /// <summary>Replicas an update must reach before it is acknowledged; 0 by default.</summary>
    public int WaitReplicas { get; init; }

    public TimeSpan WaitTimeout { get; init; } = TimeSpan.FromMilliseconds(500);

    public Task CheckAsync(CancellationToken cancel) => Run(cancel, async () => (await Db.PingAsync().ConfigureAwait(false)).Ticks);

    public Task<AccountRecord?> FindOrCreateAccountAsync(string customIdHash, string? newPlayerId, CancellationToken cancel) => Run(cancel, async () =>
    {
        var key = (RedisKey)(keys + "account:" + customIdHash);
        if (newPlayerId is not null && await Db.StringSetAsync(key, newPlayerId, when: When.NotExists).ConfigureAwait(false))
            return new AccountRecord(newPlayerId, true);
        var existing = await Db.StringGetAsync(key).ConfigureAwait(false);
        return existing.IsNull ? null : (AccountRecord?)new AccountRecord(existing.ToString(), false);
    });

    public Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancel) => Run(cancel, async () =>
        (string?)await Db.HashGetAsync(names, playerId).ConfigureAwait(false));

    public Task SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel) =>
        Run(cancel, () => Db.HashSetAsync(names, playerId, displayName));

    public Task AddSessionAsync(string ticketHash, SessionRecord session, CancellationToken cancel) => Run(cancel, async () =>
    {
        var value = $"{session.PlayerId} {session.Expires.ToUnixTimeMilliseconds()}";
        // Redis expires keys by its own clock; the service decides expiry by its own, so the key outlives the ticket.
        var keep = session.Expires + SessionRecord.KeptAfterExpiry - DateTimeOffset.UtcNow;
        await Db.StringSetAsync(keys + "session:" + ticketHash, value, keep > TimeSpan.FromSeconds(1) ? keep : TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        return true;
    });

    public Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken cancel) => Run(cancel, async () =>
    {
        var value = await Db.StringGetAsync(keys + "session:" + ticketHash).ConfigureAwait(false);
        if (value.IsNull) return null;
        var parts = value.ToString().Split(' ');
        return parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long expires)
            ? new SessionRecord(parts[0], DateTimeOffset.FromUnixTimeMilliseconds(expires))
            : throw new LeaderboardException(LeaderboardErrorCode.Unavailable, "A session in Redis is damaged.");
    });

    public Task PurgeSessionsAsync(DateTimeOffset before, CancellationToken cancel) => Task.CompletedTask;

    public Task PurgeChangeIdsAsync(DateTimeOffset now, TimeSpan keptFor, CancellationToken cancel)
    {
        // Each player's ids are trimmed as they are written to, and the ids of a player gone quiet expire whole: only
        // the time they are kept for is taken from here.
        Interlocked.Exchange(ref changeIdsKeptForMs, Math.Max(1, (long)keptFor.TotalMilliseconds));
        return Task.CompletedTask;
    }

    public async Task AddStatisticsAsync(string playerId, IReadOnlyList<StatisticChange> changes, DateTimeOffset now, CancellationToken cancel)
    {
        var answer = await Run(cancel, () =>
        {
            var keys = new RedisKey[changes.Count + 2];
            var values = new RedisValue[2 * changes.Count + 3];
            values[0] = playerId;
            values[1] = now.ToUnixTimeMilliseconds();
            values[2] = Interlocked.Read(ref changeIdsKeptForMs);
            for (int i = 0; i < changes.Count; i++)
            {
                keys[i] = boards + changes[i].StatisticName;
                values[2 * i + 3] = changes[i].Value;
                values[2 * i + 4] = changes[i].ChangeId ?? "";
            }
            keys[changes.Count] = banned;
            keys[changes.Count + 1] = changeIds + playerId;
            return Db.ScriptEvaluateAsync(AddScript, keys, values);
        }).ConfigureAwait(false);
        if ((long)answer < 0) throw BoardRefusals.Banned();
        if (WaitReplicas > 0) await WaitForReplicasAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>WAIT on the master that took the update (the game's slot), on the connection the update went over: every
    /// write sent there before it, the update among them, has reached that many replicas, or the update is not acknowledged.
    /// WAIT holds up the connection it is sent on, so one loop sends them, one at a time, each for every update that had
    /// finished before it was sent.</summary>
    private async Task WaitForReplicasAsync(CancellationToken cancel)
    {
        var reached = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Interlocked.CompareExchange(ref waitLoop, Task.CompletedTask, null) is null)
            waitLoop = Task.Run(WaitLoopAsync);
        if (!waiting.Writer.TryWrite(reached)) throw new LeaderboardException(LeaderboardErrorCode.Unavailable, "The leaderboard store is closed.");
        long replicas = await Run(cancel, () => reached.Task).ConfigureAwait(false);
        if (replicas < WaitReplicas)
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable,
                $"The update reached {replicas} of the {WaitReplicas} Redis replicas it waits for within {WaitTimeout.TotalMilliseconds:0} ms.");
    }

    private readonly System.Threading.Channels.Channel<TaskCompletionSource<long>> waiting =
        System.Threading.Channels.Channel.CreateUnbounded<TaskCompletionSource<long>>(new() { SingleReader = true });
    private Task? waitLoop;

    private async Task WaitLoopAsync()
    {
        var round = new List<TaskCompletionSource<long>>();
        while (await waiting.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            round.Clear();
            while (waiting.Reader.TryRead(out var waiter)) round.Add(waiter);
            try
            {
                long reached = (long)await redis.GetServer(names).ExecuteAsync("WAIT", WaitReplicas, (long)WaitTimeout.TotalMilliseconds).ConfigureAwait(false);
                foreach (var waiter in round) waiter.TrySetResult(reached);
            }
            catch (Exception e)
            {
                foreach (var waiter in round) waiter.TrySetException(e);
            }
        }
    }

    public Task<long> BoardSizeAsync(string statistic, CancellationToken cancel) => Run(cancel, () => Db.SortedSetLengthAsync(boards + statistic));

    public Task<bool> RemoveFromBoardAsync(string statistic, string playerId, CancellationToken cancel) =>
        Run(cancel, () => Db.SortedSetRemoveAsync(boards + statistic, playerId));

    public Task<long> ResetBoardAsync(string statistic, CancellationToken cancel) => Run(cancel, async () =>
        (long)await Db.ScriptEvaluateAsync(ResetScript, [boards + statistic]).ConfigureAwait(false));

    public Task BanAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken cancel) => Run(cancel, () =>
        Db.ScriptEvaluateAsync(BanScript, [banned, .. statistics.Select(s => (RedisKey)(boards + s))], [playerId]));

    public Task<bool> UnbanAsync(string playerId, CancellationToken cancel) => Run(cancel, () => Db.SetRemoveAsync(banned, playerId));

    public Task<bool> IsBannedAsync(string playerId, CancellationToken cancel) => Run(cancel, () => Db.SetContainsAsync(banned, playerId));

    public Task<IReadOnlyList<LeaderboardEntry>> GetRangeAsync(string statistic, int start, int count, CancellationToken cancel) =>
        RowsAsync(statistic, start, count, around: false, cancel);

    public Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(string statistic, string playerId, int count, CancellationToken cancel) =>
        RowsAsync(statistic, playerId, count, around: true, cancel);

    public void Dispose()
    {
        waiting.Writer.TryComplete();
        if (ownsConnection) redis.Dispose();
    }

    private Task<IReadOnlyList<LeaderboardEntry>> RowsAsync(string statistic, RedisValue from, int count, bool around, CancellationToken cancel) => Run(cancel, async () =>
    {
        var answer = (RedisResult[])(await Db.ScriptEvaluateAsync(RowsScript, [boards + statistic, names],
            [from, count, around ? "around" : "range"]).ConfigureAwait(false))!;
        if (answer.Length == 0) return (IReadOnlyList<LeaderboardEntry>)[];
        long start = (long)answer[0];
        var players = (RedisResult[])answer[1]!;
        var values = (RedisResult[])answer[2]!;
        var found = (RedisResult[])answer[3]!;
        var entries = new LeaderboardEntry[players.Length];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = new LeaderboardEntry((int)(start + i), found[i].IsNull ? null : found[i].ToString(), players[i].ToString(), (int)(long)values[i]);
        return entries;
    });

    private static async Task<T> Run<T>(CancellationToken cancel, Func<Task<T>> work)
    {
        cancel.ThrowIfCancellationRequested();
        try
        {
            return await work().ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable, $"The leaderboard's Redis failed: {e.Message}", e);
        }
    }
}
