using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using BatoArena.Leaderboard.Storage;

namespace BatoArena.Leaderboard;

/// <summary>
/// The leaderboard service itself, over any <see cref="ILeaderboardStore"/>: the game embeds it in process, and the HTTP
/// server puts it behind its endpoints. Custom identifiers and tickets reach the store only as hashes; every call but
/// sign-in needs a live ticket and acts for that ticket's player only.
/// </summary>
public sealed class LeaderboardServiceCore : ILeaderboardClient, IDisposable
{
    private static readonly TimeSpan PurgeEvery = TimeSpan.FromHours(1);
    private const int MaxCachedSessions = 100_000;

    private readonly ILeaderboardStore store;
    private readonly bool ownsStore;
    private readonly HashSet<string> statistics;
    private long lastPurgeTicks = long.MinValue;
    // A session never changes once made (there is no sign-out), so every process may keep the ones it has seen;
    // the expiry is checked on each use all the same. Emptied when full, which only costs a store read per ticket.
    private readonly ConcurrentDictionary<string, SessionRecord> sessions = new(StringComparer.Ordinal);

    public LeaderboardServiceCore(ILeaderboardStore store, LeaderboardSettings? settings = null, bool ownsStore = true)
    {
        Settings = settings ?? new LeaderboardSettings();
        Settings.Validate();
        this.store = store;
        this.ownsStore = ownsStore;
        statistics = new HashSet<string>(Settings.Statistics, StringComparer.Ordinal);
    }

    /// <summary>The service on a SQLite file (made with its folder when missing), owning the file until disposed.</summary>
    public static LeaderboardServiceCore OpenSqlite(string path, LeaderboardSettings? settings = null)
    {
        settings ??= new LeaderboardSettings();
        settings.Validate();
        return new LeaderboardServiceCore(SqliteLeaderboardStore.Open(path, settings.GameId, settings.Statistics), settings);
    }

    public LeaderboardSettings Settings { get; }

    public async Task<SignInResult> SignInWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancel = default)
    {
        LeaderboardRules.CheckCustomId(customId);
        var now = Settings.Clock.GetUtcNow();
        await PurgeNowAndThenAsync(now, cancel).ConfigureAwait(false);
        var account = await Timed(Stopwatch.GetTimestamp(), store.FindOrCreateAccountAsync(Secrets.HashCustomId(Settings.GameId, customId),
            createAccount ? Secrets.NewPlayerId() : null, cancel)).ConfigureAwait(false)
            ?? throw new LeaderboardException(LeaderboardErrorCode.AccountNotFound, "No account has this custom identifier.");
        var ticket = Secrets.NewTicket();
        var expires = now + Settings.TicketLifetime;
        await Timed(Stopwatch.GetTimestamp(), store.AddSessionAsync(Secrets.HashTicket(Settings.GameId, ticket), new SessionRecord(account.PlayerId, expires), cancel)).ConfigureAwait(false);
        var name = account.Created ? null : await Timed(Stopwatch.GetTimestamp(), store.GetDisplayNameAsync(account.PlayerId, cancel)).ConfigureAwait(false);
        return new SignInResult(account.PlayerId, ticket, expires, account.Created, new PlayerProfile(account.PlayerId, name));
    }

    /// <summary>The player the ticket belongs to; refuses a missing, unknown or expired ticket.</summary>
    public async Task<string> AuthenticateAsync(string ticket, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(ticket))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, "A session ticket is required: sign in first.");
        if (ticket.Length > LeaderboardRules.MaxTicket)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, "This session ticket was not issued by this service.");
        var hash = Secrets.HashTicket(Settings.GameId, ticket);
        if (!sessions.TryGetValue(hash, out var session))
        {
            session = await Timed(Stopwatch.GetTimestamp(), store.FindSessionAsync(hash, cancel)).ConfigureAwait(false)
                ?? throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, "This session ticket was not issued by this service.");
            if (sessions.Count >= MaxCachedSessions) sessions.Clear();
            sessions[hash] = session;
        }
        if (Settings.Clock.GetUtcNow() >= session.Expires)
            throw new LeaderboardException(LeaderboardErrorCode.ExpiredTicket, "The session ticket has expired: sign in again.");
        return session.PlayerId;
    }

    public async Task<PlayerProfile> GetProfileAsync(string ticket, CancellationToken cancel = default) =>
        await GetProfileForAsync(await AuthenticateAsync(ticket, cancel).ConfigureAwait(false), cancel).ConfigureAwait(false);

    public async Task UpdateDisplayNameAsync(string ticket, string displayName, CancellationToken cancel = default)
    {
        LeaderboardRules.DisplayName(displayName);
        await UpdateDisplayNameForAsync(await AuthenticateAsync(ticket, cancel).ConfigureAwait(false), displayName, cancel).ConfigureAwait(false);
    }

    public async Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticChange> changes, CancellationToken cancel = default)
    {
        CheckChanges(changes);
        await UpdateStatisticsForAsync(await AuthenticateAsync(ticket, cancel).ConfigureAwait(false), changes, cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string ticket, string statisticName, int startPosition, int maxResults, CancellationToken cancel = default)
    {
        CheckBoardQuery(statisticName, startPosition, maxResults);
        await AuthenticateAsync(ticket, cancel).ConfigureAwait(false);
        return await GetRangeForAsync(statisticName, startPosition, maxResults, cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults, CancellationToken cancel = default)
    {
        CheckStatistic(statisticName);
        LeaderboardRules.CheckRows(maxResults);
        return await GetLeaderboardAroundForAsync(await AuthenticateAsync(ticket, cancel).ConfigureAwait(false), statisticName, maxResults, cancel).ConfigureAwait(false);
    }

    // The same operations for a player already authenticated (the server checks the ticket once, then acts).

    public async Task<PlayerProfile> GetProfileForAsync(string playerId, CancellationToken cancel = default) =>
        new(playerId, await Timed(Stopwatch.GetTimestamp(), store.GetDisplayNameAsync(playerId, cancel)).ConfigureAwait(false));

    /// <summary>Keeps the name in its checked form (composed, trimmed) and answers that form.</summary>
    public async Task<string> UpdateDisplayNameForAsync(string playerId, string displayName, CancellationToken cancel = default)
    {
        var kept = LeaderboardRules.DisplayName(displayName);
        await Timed(Stopwatch.GetTimestamp(), store.SetDisplayNameAsync(playerId, kept, cancel)).ConfigureAwait(false);
        return kept;
    }

    public Task UpdateStatisticsForAsync(string playerId, IReadOnlyList<StatisticChange> changes, CancellationToken cancel = default)
    {
        CheckChanges(changes);
        return Timed(Stopwatch.GetTimestamp(), store.AddStatisticsAsync(playerId, changes, Settings.Clock.GetUtcNow(), cancel));
    }

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundForAsync(string playerId, string statisticName, int maxResults, CancellationToken cancel = default)
    {
        CheckStatistic(statisticName);
        LeaderboardRules.CheckRows(maxResults);
        return Timed(Stopwatch.GetTimestamp(), store.GetAroundAsync(statisticName, playerId, maxResults, cancel));
    }

    // What an operator does (the server's admin endpoints): no ticket, the caller is trusted.

    /// <summary>Rows of a board with no ticket (the public page).</summary>
    public Task<IReadOnlyList<LeaderboardEntry>> GetRangeForAsync(string statisticName, int startPosition, int maxResults, CancellationToken cancel = default)
    {
        CheckBoardQuery(statisticName, startPosition, maxResults);
        return Timed(Stopwatch.GetTimestamp(), store.GetRangeAsync(statisticName, startPosition, maxResults, cancel));
    }

    /// <summary>How many players are on one board.</summary>
    public Task<long> BoardSizeAsync(string statisticName, CancellationToken cancel = default)
    {
        CheckStatistic(statisticName);
        return Timed(Stopwatch.GetTimestamp(), store.BoardSizeAsync(statisticName, cancel));
    }

    /// <summary>Takes the player off one board; false when it was not on it.</summary>
    public Task<bool> RemoveFromBoardAsync(string statisticName, string playerId, CancellationToken cancel = default)
    {
        CheckStatistic(statisticName);
        LeaderboardRules.CheckPlayerId(playerId);
        return Timed(Stopwatch.GetTimestamp(), store.RemoveFromBoardAsync(statisticName, playerId, cancel));
    }

    /// <summary>Empties one board for every player; answers how many were on it.</summary>
    public Task<long> ResetBoardAsync(string statisticName, CancellationToken cancel = default)
    {
        CheckStatistic(statisticName);
        return Timed(Stopwatch.GetTimestamp(), store.ResetBoardAsync(statisticName, cancel));
    }

    /// <summary>The player leaves every board and its changes are refused until <see cref="UnbanAsync"/>.</summary>
    public Task BanAsync(string playerId, CancellationToken cancel = default)
    {
        LeaderboardRules.CheckPlayerId(playerId);
        return Timed(Stopwatch.GetTimestamp(), store.BanAsync(playerId, Settings.Statistics, cancel));
    }

    /// <summary>Lifts a ban (false when there was none); the player starts again from nothing on every board.</summary>
    public Task<bool> UnbanAsync(string playerId, CancellationToken cancel = default)
    {
        LeaderboardRules.CheckPlayerId(playerId);
        return Timed(Stopwatch.GetTimestamp(), store.UnbanAsync(playerId, cancel));
    }

    public Task<bool> IsBannedAsync(string playerId, CancellationToken cancel = default)
    {
        LeaderboardRules.CheckPlayerId(playerId);
        return Timed(Stopwatch.GetTimestamp(), store.IsBannedAsync(playerId, cancel));
    }

    public void Dispose()
    {
        if (ownsStore) store.Dispose();
    }

    // Every call of the store is given the storage time-out, so that a store that hangs (a stopped Redis) is answered as
    // unavailable, and is told to the storage observer with its time and outcome. Arguments are evaluated in order, so
    // the call sites take the time before the store is called.
    private Task<T> Timed<T>(long started, Task<T> work, [CallerMemberName] string operation = "") =>
        work.IsCompleted ? Observed(started, work, operation) : TimedAsync(started, work, operation);

    private Task Timed(long started, Task work, [CallerMemberName] string operation = "") =>
        work.IsCompleted ? Observed(started, work, operation) : TimedAsync(started, (Task)work, operation);

    private TTask Observed<TTask>(long started, TTask work, string operation) where TTask : Task
    {
        Settings.StorageObserver?.Called(operation, Stopwatch.GetElapsedTime(started), !work.IsCompletedSuccessfully);
        return work;
    }

    private async Task<T> TimedAsync<T>(long started, Task<T> work, string operation)
    {
        await TimedAsync(started, (Task)work, operation).ConfigureAwait(false);
        return await work.ConfigureAwait(false);
    }

    private async Task TimedAsync(long started, Task work, string operation)
    {
        bool failed = true;
        try
        {
            if (Settings.StorageTimeout == Timeout.InfiniteTimeSpan) await work.ConfigureAwait(false);
            else await work.WaitAsync(Settings.StorageTimeout, Settings.Clock).ConfigureAwait(false);
            failed = false;
        }
        catch (TimeoutException e)
        {
            // The store's own call goes on; a failure it meets later has no one to report to.
            _ = work.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable,
                $"The storage did not answer within {Settings.StorageTimeout.TotalMilliseconds:0} ms.", e);
        }
        finally
        {
            Settings.StorageObserver?.Called(operation, Stopwatch.GetElapsedTime(started), failed);
        }
    }

    private void CheckStatistic(string? name)
    {
        if (string.IsNullOrEmpty(name))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "A statistic name is required.");
        if (!statistics.Contains(name))
            throw new LeaderboardException(LeaderboardErrorCode.UnknownStatistic,
                $"This game keeps no statistic \"{Printable(name)}\"; it keeps {string.Join(", ", Settings.Statistics)}.");
    }

    /// <summary>Refuses an unknown statistic, a negative start or a row count outside 1 to 100.</summary>
    public void CheckBoardQuery(string statisticName, int startPosition, int maxResults)
    {
        CheckStatistic(statisticName);
        LeaderboardRules.CheckStart(startPosition);
        LeaderboardRules.CheckRows(maxResults);
    }

    /// <summary>Throws <see cref="LeaderboardErrorCode.Unavailable"/> when the storage does not answer.</summary>
    public Task CheckStorageAsync(CancellationToken cancel = default) => Timed(Stopwatch.GetTimestamp(), store.CheckAsync(cancel));

    /// <summary>Refuses an empty or overlong list of changes, one naming a statistic this game does not keep, or a change outside its statistic's bounds.</summary>
    public void CheckChanges(IReadOnlyList<StatisticChange>? changes)
    {
        if (changes is null || changes.Count == 0)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "An update needs at least one statistic change.");
        if (changes.Count > LeaderboardRules.MaxRows)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, $"An update carries at most {LeaderboardRules.MaxRows} changes.");
        foreach (var change in changes)
        {
            if (change is null)
                throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "A statistic change is missing.");
            CheckStatistic(change.StatisticName);
            if (Settings.ChangeBounds.TryGetValue(change.StatisticName, out var bounds) && !bounds.Contains(change.Value))
                throw new LeaderboardException(LeaderboardErrorCode.InvalidInput,
                    $"A change of {change.StatisticName} is {bounds.Min} to {bounds.Max}; got {change.Value}.");
            if (change.ChangeId is { } id) LeaderboardRules.CheckChangeId(id);
        }
    }

    private async Task PurgeNowAndThenAsync(DateTimeOffset now, CancellationToken cancel)
    {
        long last = Interlocked.Read(ref lastPurgeTicks);
        if (last != long.MinValue && now.UtcTicks - last < PurgeEvery.Ticks) return;
        if (Interlocked.CompareExchange(ref lastPurgeTicks, now.UtcTicks, last) != last) return;
        await Timed(Stopwatch.GetTimestamp(), store.PurgeSessionsAsync(now - SessionRecord.KeptAfterExpiry, cancel)).ConfigureAwait(false);
        await Timed(Stopwatch.GetTimestamp(), store.PurgeChangeIdsAsync(now, Settings.ChangeIdsKeptFor, cancel)).ConfigureAwait(false);
    }

    /// <summary>A name from outside, cut short and without control characters, for an error message.</summary>
    private static string Printable(string text)
    {
        var cut = text.Length > 64 ? text[..64] + "…" : text;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }
}
