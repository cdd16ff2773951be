namespace BatoArena.Leaderboard;

/// <summary>How the service runs for one game: which game's accounts it keeps, which statistics it sums and how long a ticket lives.</summary>
public sealed record LeaderboardSettings
{
    /// <summary>The statistics Bato Arena sends: the rating, matches played, knock-outs, exits and returns during a match.</summary>
    public static readonly IReadOnlyList<string> BatoArenaStatistics = ["VORLAN_PLATFORM", "playCount", "OLATS", "umexit", "bumalik"];

    /// <summary>Which game the accounts belong to; the same device has a separate account in each game.</summary>
    public string GameId { get; init; } = "bato-arena";

    /// <summary>The summing statistics this game keeps; any other name is refused.</summary>
    public IReadOnlyList<string> Statistics { get; init; } = BatoArenaStatistics;

    /// <summary>
    /// The most and least one change of each statistic may carry, as the game itself sends them: a won duel gives 15 or
    /// 16, a lost one takes 10 to 12, leaving a match takes 15 and coming back gives it again, and a climb's score goes
    /// in pieces of at most <see cref="MostRatingInOneChange"/>; every counter goes up by one at a time.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ChangeBounds> BatoArenaChangeBounds = new Dictionary<string, ChangeBounds>(StringComparer.Ordinal)
    {
        ["VORLAN_PLATFORM"] = new(-15, MostRatingInOneChange),
        ["playCount"] = new(1, 1),
        ["OLATS"] = new(1, 1),
        ["umexit"] = new(1, 1),
        ["bumalik"] = new(1, 1),
    };

    /// <summary>The largest rating change the game sends at once (a longer climb's score goes in several).</summary>
    public const int MostRatingInOneChange = 1000;

    /// <summary>The bounds of one change per statistic; a statistic without bounds takes any 32-bit change.</summary>
    public IReadOnlyDictionary<string, ChangeBounds> ChangeBounds { get; init; } = BatoArenaChangeBounds;

    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How long any one call of the store may take before it is answered as unavailable; none by default
    /// (the server sets one, so that a storage that hangs is answered at once rather than never).</summary>
    public TimeSpan StorageTimeout { get; init; } = Timeout.InfiniteTimeSpan;

    /// <summary>Told of every call of the store, with its time and whether it failed (the server's metrics); none by default.</summary>
    public IStorageObserver? StorageObserver { get; init; }

    /// <summary>How long the ids of counted changes are remembered: a change sent again within this time is not counted again.
    /// A game keeps an unacknowledged change and sends it again at every start, so this is long.</summary>
    public TimeSpan ChangeIdsKeptFor { get; init; } = TimeSpan.FromDays(90);

    /// <summary>The clock that stamps and expires tickets.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Throws <see cref="ArgumentException"/> when the settings cannot run a service.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(GameId) || GameId.Length > 64 || !GameId.All(IsIdentifierChar))
            throw new ArgumentException($"The game identifier must be 1 to 64 letters, digits, '-', '_' or '.'; got \"{GameId}\".");
        if (Statistics.Count == 0)
            throw new ArgumentException("At least one statistic is needed.");
        foreach (var name in Statistics)
            if (string.IsNullOrEmpty(name) || name.Length > 64 || !name.All(IsIdentifierChar))
                throw new ArgumentException($"A statistic name must be 1 to 64 letters, digits, '-', '_' or '.'; got \"{name}\".");
        if (Statistics.Distinct(StringComparer.Ordinal).Count() != Statistics.Count)
            throw new ArgumentException("A statistic is named twice.");
        foreach (var (name, bounds) in ChangeBounds)
            if (bounds.Min > bounds.Max)
                throw new ArgumentException($"The bounds of a change of {name} run from {bounds.Min} to {bounds.Max}: the least is more than the most.");
        if (StorageTimeout <= TimeSpan.Zero && StorageTimeout != Timeout.InfiniteTimeSpan)
            throw new ArgumentException("The storage time-out must be positive.");
        if (TicketLifetime <= TimeSpan.Zero)
            throw new ArgumentException("The ticket lifetime must be positive.");
        if (ChangeIdsKeptFor <= TimeSpan.Zero)
            throw new ArgumentException("The time change ids are kept must be positive.");
    }

    private static bool IsIdentifierChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';
}

/// <summary>The least and the most one change of a statistic may carry, both included.</summary>
public sealed record ChangeBounds(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;
}

/// <summary>Watches the calls of the store: which operation of the service made it, how long it took, whether it failed.</summary>
public interface IStorageObserver
{
    void Called(string operation, TimeSpan elapsed, bool failed);
}
