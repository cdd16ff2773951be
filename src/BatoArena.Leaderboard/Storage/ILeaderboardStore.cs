namespace BatoArena.Leaderboard.Storage;

/// <summary>A session as stored: whose it is and until when it holds.</summary>
public sealed record SessionRecord(string PlayerId, DateTimeOffset Expires)
{
    /// <summary>How long a store keeps an expired session, so that its use is answered "expired" rather than "unknown".</summary>
    public static readonly TimeSpan KeptAfterExpiry = TimeSpan.FromDays(1);
}

/// <summary>An account found or made by sign-in.</summary>
public sealed record AccountRecord(string PlayerId, bool Created);

/// <summary>
/// Durable storage of one game's accounts, sessions and boards. Secrets arrive already hashed; the store never
/// sees a custom identifier or a ticket. Every board orders its rows by value descending, then player id ascending
/// (ordinal), and every backend must answer the same positions for the same data.
/// Failures of the storage itself surface as <see cref="LeaderboardException"/> with <see cref="LeaderboardErrorCode.Unavailable"/>.
/// </summary>
public interface ILeaderboardStore : IDisposable
{
    /// <summary>Answers when the storage is reachable; throws <see cref="LeaderboardErrorCode.Unavailable"/> when not.</summary>
    Task CheckAsync(CancellationToken cancel);

    /// <summary>The account of this hashed identifier; made with <paramref name="newPlayerId"/> when there is none and that id is given.
    /// Null when there is none and none may be made.</summary>
    Task<AccountRecord?> FindOrCreateAccountAsync(string customIdHash, string? newPlayerId, CancellationToken cancel);

    /// <summary>The player's display name, null when none is set.</summary>
    Task<string?> GetDisplayNameAsync(string playerId, CancellationToken cancel);

    Task SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancel);

    Task AddSessionAsync(string ticketHash, SessionRecord session, CancellationToken cancel);

    /// <summary>The session of this hashed ticket, null when the store has none (expired ones may or may not still be there).</summary>
    Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken cancel);

    /// <summary>Removes the sessions that expired before <paramref name="before"/> (a backend whose sessions expire by themselves does nothing).</summary>
    Task PurgeSessionsAsync(DateTimeOffset before, CancellationToken cancel);

    /// <summary>Adds each change to the player's value in order, holding the sum at the ends of the 32-bit range;
    /// a player gets on a board with the first change sent for it, even a change of 0. A change with an id already
    /// counted for this player (in an earlier call or earlier in this one) is skipped; a banned player's changes are
    /// refused, all of them, with <see cref="LeaderboardErrorCode.Forbidden"/>. The ids counted are remembered,
    /// stamped <paramref name="now"/>, in the same atomic write as the sums.</summary>
    Task AddStatisticsAsync(string playerId, IReadOnlyList<StatisticChange> changes, DateTimeOffset now, CancellationToken cancel);

    /// <summary>Forgets the change ids counted more than <paramref name="keptFor"/> before <paramref name="now"/>, and keeps later ones that long.</summary>
    Task PurgeChangeIdsAsync(DateTimeOffset now, TimeSpan keptFor, CancellationToken cancel);

    /// <summary>How many players are on one board.</summary>
    Task<long> BoardSizeAsync(string statistic, CancellationToken cancel);

    /// <summary>Takes the player off one board; false when the player was not on it.</summary>
    Task<bool> RemoveFromBoardAsync(string statistic, string playerId, CancellationToken cancel);

    /// <summary>Empties one board; answers how many players were on it.</summary>
    Task<long> ResetBoardAsync(string statistic, CancellationToken cancel);

    /// <summary>Bans the player: it leaves each of <paramref name="statistics"/>' boards at once, and from then on
    /// <see cref="AddStatisticsAsync"/> refuses its changes (<see cref="LeaderboardErrorCode.Forbidden"/>) until it is unbanned.</summary>
    Task BanAsync(string playerId, IReadOnlyList<string> statistics, CancellationToken cancel);

    /// <summary>Lifts a ban; false when the player was not banned. The boards it left stay left: it starts again from nothing.</summary>
    Task<bool> UnbanAsync(string playerId, CancellationToken cancel);

    Task<bool> IsBannedAsync(string playerId, CancellationToken cancel);

    /// <summary>Up to <paramref name="count"/> rows of the board from the 0-based <paramref name="start"/>, best first.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetRangeAsync(string statistic, int start, int count, CancellationToken cancel);

    /// <summary>Up to <paramref name="count"/> rows with the player in the middle (moved towards the far end near the ends of the board);
    /// empty when the player is not on the board.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetAroundAsync(string statistic, string playerId, int count, CancellationToken cancel);
}

/// <summary>Where the rows of a window around one position start.</summary>
public static class BoardWindow
{
    /// <summary>The first row of <paramref name="count"/> rows around <paramref name="rank"/> on a board of <paramref name="size"/> rows:
    /// the player in the middle (one more row below than above for an even count), shifted to stay on the board.</summary>
    public static long Start(long rank, long size, int count)
    {
        long start = rank - (count - 1) / 2;
        if (start + count > size) start = size - count;
        return Math.Max(0, start);
    }
}

/// <summary>Refusals that every store gives alike.</summary>
public static class BoardRefusals
{
    public static LeaderboardException Banned() =>
        new(LeaderboardErrorCode.Forbidden, "This player is banned from the leaderboard: its changes are refused.");
}
