/*
 * Turns the load tool's arguments into one immutable record of settings. Parse starts from the
 * defaults and, for each option it meets, replaces the record with a copy that has one property
 * changed, so a repeated option keeps its last value. Bad input and a request for help both leave
 * Parse as an ArgumentException whose message is meant for the console.
 */
using System.Globalization;

namespace BatoArena.Leaderboard.Bench;

/// <summary>The load tool's command line.</summary>
public sealed record BenchOptions
{
    public string Backend { get; init; } = "both";
    public int Clients { get; init; } = 50;
    /// <summary>Clients of the light-load phases, which time the reads without the queueing of a saturated machine.</summary>
    public int LatencyClients { get; init; } = 4;
    public int Players { get; init; } = 1_000_000;
    public TimeSpan PhaseTime { get; init; } = TimeSpan.FromSeconds(8);
    public long PhaseOperations { get; init; } = 200_000;
    /// <summary>The private Redis's appendfsync: "no" (no append-only file), "everysec" or "always".</summary>
    public string RedisFsync { get; init; } = "no";

    public const string Usage = """
        Load test of the leaderboard server on loopback, beside the raw backend in the same run.
          --backend sqlite|redis|both   (default both)
          --clients N                   concurrent clients (default 50)
          --latency-clients N           clients of the light-load read phases (default 4)
          --players N                   players put on the rating board first (default 1000000)
          --seconds S                   longest time of each phase (default 8)
          --ops N                       most operations of each phase (default 200000)
          --redis-fsync no|everysec|always   append-only file of the private redis-server (default no)
        """;

    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's index on to the value, so the next turn of the loop starts at the
            // following option and does not take the value for one.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            // Relies on Next having already moved the index: args[i - 1] is then the option's
            // name, so "--clients x" reports "--clients takes a whole number of at least 1."
            int Count(string text, int min) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min
                ? n : throw new ArgumentException($"{args[i - 1]} takes a whole number of at least {min}.");
            // Counts below the minimum are refused, while too large ones are lowered without a
            // message: "--clients 5000" runs with 1000. "--ops" has no such cap beyond the range
            // of int.
            options = args[i] switch
            {
                "--backend" => options with { Backend = OneOf(Next(), "--backend", "sqlite", "redis", "both") },
                "--clients" => options with { Clients = Math.Min(Count(Next(), 1), 1000) },
                "--latency-clients" => options with { LatencyClients = Math.Min(Count(Next(), 1), 1000) },
                "--players" => options with { Players = Math.Min(Count(Next(), 0), 10_000_000) },
                "--seconds" => options with { PhaseTime = TimeSpan.FromSeconds(Math.Min(Count(Next(), 1), 600)) },
                "--ops" => options with { PhaseOperations = Count(Next(), 1) },
                "--redis-fsync" => options with { RedisFsync = OneOf(Next(), "--redis-fsync", "no", "everysec", "always") },
                "--help" or "-h" => throw new ArgumentException(Usage),
                _ => throw new ArgumentException($"Unknown option {args[i]}.\n{Usage}"),
            };
        }
        return options;
    }

    /// <summary>
    /// The comparison is exact, so "SQLite" is refused where "sqlite" is accepted.
    /// </summary>
    private static string OneOf(string value, string option, params string[] allowed) =>
        allowed.Contains(value) ? value : throw new ArgumentException($"{option} is one of {string.Join(", ", allowed)}.");
}
