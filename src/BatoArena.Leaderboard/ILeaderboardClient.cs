namespace BatoArena.Leaderboard;

/// <summary>A player's public profile: the service's player id and the display name, when one is set.</summary>
public sealed record PlayerProfile(string PlayerId, string? DisplayName);

/// <summary>The answer to a sign-in: who signed in, the session ticket every later call carries, and the profile.</summary>
public sealed record SignInResult(string PlayerId, string SessionTicket, DateTimeOffset TicketExpires, bool NewlyCreated, PlayerProfile Profile);

/// <summary>
/// One change of a summing statistic: the value is added to the player's stored value. A change that carries an id
/// is counted once for its player, however often it is sent (a retry after a lost answer adds nothing); a change
/// without one is counted every time it arrives.
/// </summary>
public sealed record StatisticChange(string StatisticName, int Value, string? ChangeId = null);

/// <summary>One row of a board: the 0-based position, the display name (null when none), the player id and the value.</summary>
public sealed record LeaderboardEntry(int Position, string? DisplayName, string PlayerId, int Value);

/// <summary>Why a request was refused or failed.</summary>
public enum LeaderboardErrorCode
{
    /// <summary>A field is missing, of the wrong type or out of range.</summary>
    InvalidInput,
    /// <summary>A display name outside the rules (3 to 25 characters, no control characters).</summary>
    InvalidDisplayName,
    /// <summary>A statistic that this game does not keep.</summary>
    UnknownStatistic,
    /// <summary>No ticket, or one the service never issued.</summary>
    InvalidTicket,
    /// <summary>A ticket past its lifetime: sign in again.</summary>
    ExpiredTicket,
    /// <summary>A ticket used for another player's data.</summary>
    Forbidden,
    /// <summary>Sign-in without account creation for an identifier that has no account.</summary>
    AccountNotFound,
    /// <summary>Too many requests from this address or player.</summary>
    RateLimited,
    /// <summary>The service or its storage cannot be reached or answered garbage.</summary>
    Unavailable,
    /// <summary>No answer within the client's timeout.</summary>
    Timeout,
}

/// <summary>A refused or failed leaderboard request, with a message a player or an engineer can read.</summary>
public sealed class LeaderboardException : Exception
{
    public LeaderboardException(LeaderboardErrorCode code, string message, Exception? inner = null) : base(message, inner) => Code = code;
    public LeaderboardErrorCode Code { get; }
}

/// <summary>
/// The leaderboard as the game and its tools use it, the same whether the service runs in process
/// (<c>LeaderboardServiceCore</c> over a store) or behind the HTTP server (<c>LeaderboardHttpClient</c>).
/// Every call but sign-in carries the ticket that sign-in returned and acts only for that ticket's player.
/// Failures throw <see cref="LeaderboardException"/>.
/// </summary>
public interface ILeaderboardClient
{
    /// <summary>Finds the account of this custom identifier, creating it when <paramref name="createAccount"/> is set.</summary>
    Task<SignInResult> SignInWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancel = default);

    Task<PlayerProfile> GetProfileAsync(string ticket, CancellationToken cancel = default);

    Task UpdateDisplayNameAsync(string ticket, string displayName, CancellationToken cancel = default);

    /// <summary>Adds each change to the player's statistic; a sum that would leave the 32-bit range holds at its end.
    /// A change whose id was counted for this player before is acknowledged and adds nothing.</summary>
    Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticChange> changes, CancellationToken cancel = default);

    /// <summary>The board from a 0-based start position, best first, at most <paramref name="maxResults"/> (1 to 100) rows.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string ticket, string statisticName, int startPosition, int maxResults, CancellationToken cancel = default);

    /// <summary>The rows around the ticket's player, the player in the middle, at most <paramref name="maxResults"/> (1 to 100);
    /// empty when the player has no value on this board yet.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults, CancellationToken cancel = default);
}
