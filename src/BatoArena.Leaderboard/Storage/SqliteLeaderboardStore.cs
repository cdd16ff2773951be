using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace BatoArena.Leaderboard.Storage;

/// <summary>
/// The default store: one SQLite file in WAL mode with full synchronous commits, so an acknowledged write is on disk
/// before the call returns. Writes that arrive together share one transaction and one flush to disk (a group commit)
/// and are all answered after it. The boards are also kept in memory as <see cref="RankIndex"/>es, rebuilt from the
/// file at start, so rank queries never scan the table. The file is opened exclusively: one process owns it, which
/// keeps the in-memory index the only writer's view.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    private readonly SqliteConnection connection;
    private readonly string gameId;
    // The file's connection is used under the gate, one operation at a time (SQLite writes one at a time anyway).
    // A read of the file that finds the gate taken waits for it without holding a thread, so that a commit stuck on a
    // hung disk leaves the read to the service's storage time-out. The in-memory boards and names have their own lock:
    // readers share it and wait only for the moment a committed change is applied, never for a commit to reach the disk.
    // Only code holding the gate changes them.
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly ReaderWriterLockSlim memory = new(LockRecursionPolicy.NoRecursion);
    private readonly Dictionary<string, RankIndex> boards = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
    // Read and changed by the writer alone (under the gate), and by the start-up load.
    private readonly HashSet<string> banned = new(StringComparer.Ordinal);
    private readonly SqliteCommand findAccount, insertAccount, setName, insertSession, findSession, upsertStat, countChange;
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;
    private const int MaxBatch = 256;

    private SqliteLeaderboardStore(SqliteConnection connection, string gameId, IReadOnlyList<string> statistics)
    {
        this.connection = connection;
        this.gameId = gameId;
        findAccount = Prepare("SELECT player_id FROM accounts WHERE game = $game AND custom_id_hash = $hash", "$hash");
        insertAccount = Prepare("INSERT INTO accounts (game, custom_id_hash, player_id, created_at) VALUES ($game, $hash, $player, $now)", "$hash", "$player", "$now");
        setName = Prepare("UPDATE accounts SET display_name = $name WHERE game = $game AND player_id = $player", "$name", "$player");
        insertSession = Prepare("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES ($hash, $player, $expires)", "$hash", "$player", "$expires");
        findSession = Prepare("SELECT player_id, expires_at FROM sessions WHERE ticket_hash = $hash", "$hash");
        upsertStat = Prepare("""
            INSERT INTO stats (game, statistic, player_id, value) VALUES ($game, $stat, $player, $value)
            ON CONFLICT (game, statistic, player_id) DO UPDATE SET value = excluded.value
            """, "$stat", "$player", "$value");
        // One row per change id counted: a change sent again finds its row and adds nothing.
        countChange = Prepare("INSERT OR IGNORE INTO counted_changes (game, player_id, change_id, counted_at) VALUES ($game, $player, $id, $now)",
            "$player", "$id", "$now");
        LoadIndex(statistics);
        writer = Task.Factory.StartNew(WriteLoopAsync, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>Opens (creating when missing) the store file for one game and rebuilds its boards in memory.</summary>
    public static SqliteLeaderboardStore Open(string path, string gameId, IReadOnlyList<string> statistics)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // Only a second owner can make the file busy: say so at once instead of retrying for half a minute.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = FULL;
                PRAGMA locking_mode = EXCLUSIVE;
                PRAGMA busy_timeout = 0;
                BEGIN EXCLUSIVE;
                CREATE TABLE IF NOT EXISTS accounts (
                    game TEXT NOT NULL, custom_id_hash TEXT NOT NULL, player_id TEXT NOT NULL UNIQUE,
                    display_name TEXT, created_at INTEGER NOT NULL,
                    PRIMARY KEY (game, custom_id_hash)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS sessions (
                    ticket_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL, expires_at INTEGER NOT NULL) WITHOUT ROWID;
                CREATE INDEX IF NOT EXISTS sessions_by_expiry ON sessions (expires_at);
                CREATE TABLE IF NOT EXISTS stats (
                    game TEXT NOT NULL, statistic TEXT NOT NULL, player_id TEXT NOT NULL, value INTEGER NOT NULL,
                    PRIMARY KEY (game, statistic, player_id)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS bans (
                    game TEXT NOT NULL, player_id TEXT NOT NULL, banned_at INTEGER NOT NULL,
                    PRIMARY KEY (game, player_id)) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS counted_changes (
                    game TEXT NOT NULL, player_id TEXT NOT NULL, change_id TEXT NOT NULL, counted_at INTEGER NOT NULL,
                    PRIMARY KEY (game, player_id, change_id)) WITHOUT ROWID;
                CREATE INDEX IF NOT EXISTS counted_changes_by_time ON counted_changes (counted_at);
                COMMIT;
                """);
            return new SqliteLeaderboardStore(connection, gameId, statistics);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            string why = (e.SqliteErrorCode & 0xFF) switch
            {
                5 or 6 => "; is another server using it?",
                11 or 26 => "; the file is damaged",
                _ => "",
            };
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable,
                $"The leaderboard file {full} cannot be opened ({e.Message.TrimEnd('.')}){why}", e);
        }
    }

    public Task CheckAsync(CancellationToken cancel) => Run(cancel, () =>
    {
        using var ping = connection.CreateCommand();
        ping.CommandText = "SELECT count(*) FROM sessions WHERE 0";
        return ping.ExecuteScalar();
    });

    public async Task<AccountRecord?> FindOrCreateAccountAsync(string customIdHash, string? newPlayerId, CancellationToken cancel)
    {
        var existing = await Run(cancel, () => FindAccount(customIdHash)).ConfigureAwait(false);
        if (existing is not null || newPlayerId is null) return existing is null ? null : new AccountRecord(existing, false);
        // Looked up again inside the write: another sign-in of the same device may have made the account meanwhile.
        return await Write(cancel, _ =>
        {
            if (FindAccount(customIdHash) is { } made) return new AccountRecord(made, false);
            insertAccount.Parameters["$hash"].Value = customIdHash;
            insertAccount.Parameters["$player"].Value = newPlayerId;
            insertAccount.Parameters["$now"].Value = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            insertAccount.ExecuteNonQuery();
            return (AccountRecord?)new AccountRecord(newPlayerId, true);
        }).ConfigureAwait(false);
    }

    public Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancel) => Read(cancel, () =>
        names.TryGetValue(playerId, out var name) ? name : null);

    public Task SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel) => Write(cancel, batch =>
    {
        setName.Parameters["$name"].Value = displayName;
        setName.Parameters["$player"].Value = playerId;
        setName.ExecuteNonQuery();
        batch.Names[playerId] = displayName;
        return true;
    });

    public Task AddSessionAsync(string ticketHash, SessionRecord session, CancellationToken cancel) => Write(cancel, _ =>
    {
        insertSession.Parameters["$hash"].Value = ticketHash;
        insertSession.Parameters["$player"].Value = session.PlayerId;
        insertSession.Parameters["$expires"].Value = session.Expires.ToUnixTimeMilliseconds();
        insertSession.ExecuteNonQuery();
        return true;
    });

    public Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken cancel) => Run(cancel, () =>
    {
        findSession.Parameters["$hash"].Value = ticketHash;
        using var reader = findSession.ExecuteReader();
        return reader.Read()
            ? new SessionRecord(reader.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1)))
            : null;
    });

    public Task PurgeSessionsAsync(DateTimeOffset before, CancellationToken cancel) => Write(cancel, _ =>
    {
        using var purge = connection.CreateCommand();
        purge.CommandText = "DELETE FROM sessions WHERE expires_at < $before";
        purge.Parameters.AddWithValue("$before", before.ToUnixTimeMilliseconds());
        purge.ExecuteNonQuery();
        return true;
    });

    public Task PurgeChangeIdsAsync(DateTimeOffset now, TimeSpan keptFor, CancellationToken cancel) => Write(cancel, _ =>
    {
        using var purge = connection.CreateCommand();
        purge.CommandText = "DELETE FROM counted_changes WHERE counted_at < $before";
        purge.Parameters.AddWithValue("$before", (now - keptFor).ToUnixTimeMilliseconds());
        purge.ExecuteNonQuery();
        return true;
    });

    public async Task AddStatisticsAsync(string playerId, IReadOnlyList<StatisticChange> changes, DateTimeOffset now, CancellationToken cancel)
    {
        if (!await Write(cancel, batch => AddStatistics(batch, playerId, changes, now)).ConfigureAwait(false)) throw BoardRefusals.Banned();
    }

    /// <summary>False, with nothing written, for a banned player (a refusal of one write must not roll back the others of its batch).</summary>
    private bool AddStatistics(Batch batch, string playerId, IReadOnlyList<StatisticChange> changes, DateTimeOffset now)
    {
        if (batch.Bans.TryGetValue(playerId, out bool ban) ? ban : banned.Contains(playerId)) return false;
        // The new values reach the boards only after the commit, so a failed write changes nothing; until then the
        // batch holds them, so that a later write of the same batch adds to them. Reading the boards needs no lock
        // here: only the writer changes them. A change id is recorded in the same transaction as the sum it adds to.
        foreach (var change in changes)
        {
            if (change.ChangeId is { } id)
            {
                countChange.Parameters["$player"].Value = playerId;
                countChange.Parameters["$id"].Value = id;
                countChange.Parameters["$now"].Value = now.ToUnixTimeMilliseconds();
                if (countChange.ExecuteNonQuery() == 0) continue;
            }
            var key = (change.StatisticName, playerId);
            int current = batch.Values.TryGetValue(key, out int pending) ? pending
                : batch.Cleared(key) ? 0
                : boards.TryGetValue(change.StatisticName, out var board) && board.TryGetValue(playerId, out int stored) ? stored
                : 0;
            int value = Statistic.Add(current, change.Value);
            upsertStat.Parameters["$stat"].Value = change.StatisticName;
            upsertStat.Parameters["$player"].Value = playerId;
            upsertStat.Parameters["$value"].Value = value;
            upsertStat.ExecuteNonQuery();
            batch.Values[key] = value;
        }
        return true;
    }

    public Task<long> BoardSizeAsync(string statistic, CancellationToken cancel) => Read(cancel, () =>
        boards.TryGetValue(statistic, out var board) ? (long)board.Count : 0);

    public Task<bool> RemoveFromBoardAsync(string statistic, string playerId, CancellationToken cancel) => Write(cancel, batch =>
    {
        bool was = batch.Values.ContainsKey((statistic, playerId))
            || !batch.Cleared((statistic, playerId)) && boards.TryGetValue(statistic, out var board) && board.TryGetValue(playerId, out _);
        DeleteStats(batch, statistic, playerId);
        return was;
    });

    public Task<long> ResetBoardAsync(string statistic, CancellationToken cancel) => Write(cancel, batch =>
    {
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM stats WHERE game = $game AND statistic = $stat";
        delete.Parameters.AddWithValue("$game", gameId);
        delete.Parameters.AddWithValue("$stat", statistic);
        long count = delete.ExecuteNonQuery();
        foreach (var key in batch.Values.Keys.Where(k => k.Statistic == statistic).ToList()) batch.Values.Remove(key);
        batch.Reset.Add(statistic);
        return count;
    });

    public Task BanAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken cancel) => Write(cancel, batch =>
    {
        using var ban = connection.CreateCommand();
        ban.CommandText = "INSERT INTO bans (game, player_id, banned_at) VALUES ($game, $player, $now) ON CONFLICT DO NOTHING";
        ban.Parameters.AddWithValue("$game", gameId);
        ban.Parameters.AddWithValue("$player", playerId);
        ban.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        ban.ExecuteNonQuery();
        foreach (var statistic in statistics) DeleteStats(batch, statistic, playerId);
        batch.Bans[playerId] = true;
        return true;
    });

    public Task<bool> UnbanAsync(string playerId, CancellationToken cancel) => Write(cancel, batch =>
    {
        using var unban = connection.CreateCommand();
        unban.CommandText = "DELETE FROM bans WHERE game = $game AND player_id = $player";
        unban.Parameters.AddWithValue("$game", gameId);
        unban.Parameters.AddWithValue("$player", playerId);
        bool was = unban.ExecuteNonQuery() > 0;
        batch.Bans[playerId] = false;
        return was;
    });

    public Task<bool> IsBannedAsync(string playerId, CancellationToken cancel) => Run(cancel, () => banned.Contains(playerId));

    private void DeleteStats(Batch batch, string statistic, string playerId)
    {
        using var delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM stats WHERE game = $game AND statistic = $stat AND player_id = $player";
        delete.Parameters.AddWithValue("$game", gameId);
        delete.Parameters.AddWithValue("$stat", statistic);
        delete.Parameters.AddWithValue("$player", playerId);
        delete.ExecuteNonQuery();
        batch.Values.Remove((statistic, playerId));
        batch.Removed.Add((statistic, playerId));
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetRangeAsync(string statistic, int start, int count, CancellationToken cancel) => Read(cancel, () =>
        boards.TryGetValue(statistic, out var board) ? Rows(board, start, count) : []);

    public Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(string statistic, string playerId, int count, CancellationToken cancel) => Read(cancel, () =>
    {
        if (!boards.TryGetValue(statistic, out var board)) return [];
        int rank = board.RankOf(playerId);
        return rank < 0 ? [] : Rows(board, (int)BoardWindow.Start(rank, board.Count, count), count);
    });

    public void Dispose()
    {
        writes.Writer.TryComplete();
        writer.Wait(TimeSpan.FromSeconds(30));
        gate.Wait();
        try
        {
            foreach (var command in new[] { findAccount, insertAccount, setName, insertSession, findSession, upsertStat, countChange })
                command.Dispose();
            connection.Dispose();
        }
        finally
        {
            // Reads still waiting go on to find the store closed.
            gate.Release();
        }
        memory.Dispose();
    }

    /// <summary>Runs inside the writer's transaction just before its commit: the tests hold a commit there, as a hung disk would.</summary>
    internal Action? BeforeCommit { get; set; }

    private IReadOnlyList<LeaderboardEntry> Rows(RankIndex board, int start, int count)
    {
        var rows = board.Range(start, count);
        var entries = new LeaderboardEntry[rows.Count];
        for (int i = 0; i < rows.Count; i++)
            entries[i] = new LeaderboardEntry(start + i, names.GetValueOrDefault(rows[i].PlayerId), rows[i].PlayerId, rows[i].Value);
        return entries;
    }

    /// <summary>Reads the boards and names, alongside other readers.</summary>
    private Task<T> Read<T>(CancellationToken cancel, Func<T> read)
    {
        cancel.ThrowIfCancellationRequested();
        try
        {
            memory.EnterReadLock();
        }
        catch (ObjectDisposedException e)
        {
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable, "The leaderboard store is closed.", e);
        }
        try
        {
            return Task.FromResult(read());
        }
        finally
        {
            memory.ExitReadLock();
        }
    }

    private string? FindAccount(string customIdHash)
    {
        findAccount.Parameters["$hash"].Value = customIdHash;
        return findAccount.ExecuteScalar() as string;
    }

    /// <summary>Queues a write for the next group commit; answered once that commit is on disk.</summary>
    private Task<T> Write<T>(CancellationToken cancel, Func<Batch, T> work)
    {
        cancel.ThrowIfCancellationRequested();
        var write = new PendingWrite(batch => work(batch));
        if (!writes.Writer.TryWrite(write))
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable, "The leaderboard store is closed.");
        return Answer<T>(write.Done.Task);
    }

    private static async Task<T> Answer<T>(Task<object?> done) => (T)(await done.ConfigureAwait(false))!;

    /// <summary>The writer: takes every write waiting, runs them in one transaction, commits once, then applies them to memory.</summary>
    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && writes.Reader.TryRead(out var write)) batch.Add(write);
            var results = new object?[batch.Count];
            Exception? failure = null;
            await gate.WaitAsync().ConfigureAwait(false);
            var changes = new Batch();
            try
            {
                using var transaction = connection.BeginTransaction();
                SetTransaction(transaction);
                for (int i = 0; i < batch.Count; i++) results[i] = batch[i].Work(changes);
                BeforeCommit?.Invoke();
                transaction.Commit();
                ApplyToMemory(changes);
            }
            catch (Exception e)
            {
                // The whole batch is rolled back: each of its writes is refused, memory is as before, and the writer goes on.
                failure = new LeaderboardException(LeaderboardErrorCode.Unavailable, $"The leaderboard store failed: {e.Message}", e);
            }
            finally
            {
                SetTransaction(null);
                gate.Release();
            }
            for (int i = 0; i < batch.Count; i++)
            {
                if (failure is null) batch[i].Done.TrySetResult(results[i]);
                else batch[i].Done.TrySetException(failure);
            }
        }
    }

    private void SetTransaction(SqliteTransaction? transaction)
    {
        foreach (var command in new[] { findAccount, insertAccount, setName, insertSession, findSession, upsertStat, countChange })
            command.Transaction = transaction;
    }

    /// <summary>Applies a committed batch to the boards and names, while no one reads them.</summary>
    private void ApplyToMemory(Batch changes)
    {
        memory.EnterWriteLock();
        try
        {
            foreach (var statistic in changes.Reset)
                boards[statistic] = new RankIndex();
            foreach (var (statistic, playerId) in changes.Removed)
                if (boards.TryGetValue(statistic, out var left)) left.Remove(playerId);
            foreach (var ((statistic, playerId), value) in changes.Values)
            {
                if (!boards.TryGetValue(statistic, out var board)) boards[statistic] = board = new RankIndex();
                board.Set(playerId, value);
            }
            foreach (var (playerId, name) in changes.Names) names[playerId] = name;
            foreach (var (playerId, ban) in changes.Bans)
                if (ban) banned.Add(playerId);
                else banned.Remove(playerId);
        }
        finally
        {
            memory.ExitWriteLock();
        }
    }

    /// <summary>What the writes of one transaction changed, to reach memory once it is committed.</summary>
    private sealed class Batch
    {
        public Dictionary<(string Statistic, string PlayerId), int> Values { get; } = [];
        public Dictionary<string, string> Names { get; } = new(StringComparer.Ordinal);
        /// <summary>Boards emptied, and rows taken off, before the values above were made (memory applies them first).</summary>
        public HashSet<string> Reset { get; } = new(StringComparer.Ordinal);
        public HashSet<(string Statistic, string PlayerId)> Removed { get; } = [];
        /// <summary>Players banned (true) or unbanned (false).</summary>
        public Dictionary<string, bool> Bans { get; } = new(StringComparer.Ordinal);

        /// <summary>True when this batch took the row off its board (and put no new value there since).</summary>
        public bool Cleared((string Statistic, string PlayerId) key) => Reset.Contains(key.Statistic) || Removed.Contains(key);
    }

    private sealed class PendingWrite(Func<Batch, object?> work)
    {
        public Func<Batch, object?> Work { get; } = work;
        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private void LoadIndex(IReadOnlyList<string> statistics)
    {
        var rows = statistics.ToDictionary(s => s, _ => new List<RankKey>(), StringComparer.Ordinal);
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT statistic, player_id, value FROM stats WHERE game = $game";
            read.Parameters.AddWithValue("$game", gameId);
            using var reader = read.ExecuteReader();
            while (reader.Read())
                if (rows.TryGetValue(reader.GetString(0), out var list))
                    list.Add(new RankKey(reader.GetInt32(2), reader.GetString(1)));
        }
        foreach (var (statistic, list) in rows) boards[statistic] = RankIndex.Build(list);
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT player_id, display_name FROM accounts WHERE game = $game AND display_name IS NOT NULL";
            read.Parameters.AddWithValue("$game", gameId);
            using var reader = read.ExecuteReader();
            while (reader.Read()) names[reader.GetString(0)] = reader.GetString(1);
        }
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT player_id FROM bans WHERE game = $game";
            read.Parameters.AddWithValue("$game", gameId);
            using var reader = read.ExecuteReader();
            while (reader.Read()) banned.Add(reader.GetString(0));
        }
    }

    /// <summary>Reads the file under the gate: at once when it is free, else once the writer lets go of it.</summary>
    private Task<T> Run<T>(CancellationToken cancel, Func<T> work)
    {
        cancel.ThrowIfCancellationRequested();
        return gate.Wait(0) ? Task.FromResult(Held(work)) : RunWhenFreeAsync(cancel, work);
    }

    private async Task<T> RunWhenFreeAsync<T>(CancellationToken cancel, Func<T> work)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        return Held(work);
    }

    /// <summary>Runs the work with the gate taken, and lets go of it.</summary>
    private T Held<T>(Func<T> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable, $"The leaderboard store failed: {e.Message}", e);
        }
        catch (ObjectDisposedException e)
        {
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable, "The leaderboard store is closed.", e);
        }
        finally
        {
            gate.Release();
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        if (sql.Contains("$game", StringComparison.Ordinal)) command.Parameters.AddWithValue("$game", gameId);
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter(name, null));
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
