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

    public TimeSpan TicketLifetime { get; init; } = TimeSpan.FromHours(24);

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
        if (TicketLifetime <= TimeSpan.Zero)
            throw new ArgumentException("The ticket lifetime must be positive.");
        if (ChangeIdsKeptFor <= TimeSpan.Zero)
            throw new ArgumentException("The time change ids are kept must be positive.");
    }

    private static bool IsIdentifierChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';
}
