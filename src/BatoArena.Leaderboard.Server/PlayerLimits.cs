using System.Threading.RateLimiting;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// The per-player half of the rate limits (the per-address half is ASP.NET Core's rate-limiting middleware): the player
/// is only known once the body or the ticket has been read, so the endpoints ask here. Counts are per server process.
/// </summary>
public sealed class PlayerLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> signIn;
    private readonly PartitionedRateLimiter<string> updates;

    public PlayerLimits(RateLimitOptions options)
    {
        signIn = PerKey(options.SignInPerPlayer, options.Window);
        updates = PerKey(options.UpdatesPerPlayer, options.Window);
    }

    /// <summary>Counts a sign-in of this (hashed) custom identifier.</summary>
    public void SignIn(string customIdHash) => Take(signIn, customIdHash, "sign-ins for this account");

    /// <summary>Counts an update of this player.</summary>
    public void Update(string playerId) => Take(updates, playerId, "updates from this player");

    public void Dispose()
    {
        signIn.Dispose();
        updates.Dispose();
    }

    /// <summary>A fixed window per key, or no limit when the limit is 0 or less.</summary>
    public static PartitionedRateLimiter<TResource> PerKey<TResource>(int permits, TimeSpan window, Func<TResource, string> key) =>
        PartitionedRateLimiter.Create<TResource, string>(resource => permits <= 0
            ? RateLimitPartition.GetNoLimiter(key(resource))
            : RateLimitPartition.GetFixedWindowLimiter(key(resource), _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

    private static PartitionedRateLimiter<string> PerKey(int permits, TimeSpan window) => PerKey<string>(permits, window, k => k);

    private static void Take(PartitionedRateLimiter<string> limiter, string key, string what)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (!lease.IsAcquired)
            throw new LeaderboardException(LeaderboardErrorCode.RateLimited, $"Too many {what}; try again in a minute.");
    }
}
