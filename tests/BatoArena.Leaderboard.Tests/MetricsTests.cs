/*
 * Drives a real server through its client, then reads the metrics page once and checks the numbers
 * against the requests just made. Each expected count follows from the calls before it, so adding,
 * dropping or reordering a call means working the counts out again. The assertions go through a
 * small text parser, Value, which finds one sample line by name and label fragments. A second test
 * starts a server with metrics turned off and expects the page to be gone.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace BatoArena.Leaderboard.Tests;

/// <summary>/metrics in Prometheus's text format: what an operator's scraper reads.</summary>
public sealed partial class MetricsTests
{
    private const string Rating = "VORLAN_PLATFORM";

    [Fact]
    public async Task MetricsCountRequestsByRouteAndStatusTimeThemAndTheStorageAndShowRefusalsAndBoardSizes()
    {
        // Two updates per player make the third one by the same player the refused one.
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Limits:UpdatesPerPlayer=2");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        var other = await client.SignInWithCustomIdAsync("device-other", true);
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 15)]);
        await client.UpdateStatisticsAsync(other.SessionTicket, [new(Rating, 16), new("playCount", 1)]);
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 16)]);
        // This player's third update, after 15 and 16, exceeds the limit of 2; the other player's
        // update does not count towards it.
        await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 15)]));   // 429
        await Assert.ThrowsAsync<LeaderboardException>(() => client.GetLeaderboardAsync(me.SessionTicket, Rating, 0, 101));        // 400
        await client.GetLeaderboardAsync(me.SessionTicket, Rating, 0, 20);

        var text = await server.Http.GetStringAsync("metrics");

        // Two accepted updates from one player and one from the other; the refused one is counted
        // under 429.
        Assert.Equal(3, Value(text, "http_requests_received_total", "code=\"204\"", "method=\"POST\"", "endpoint=\"/v1/players/{player}/statistics\""));
        Assert.Equal(1, Value(text, "http_requests_received_total", "code=\"429\"", "endpoint=\"/v1/players/{player}/statistics\""));
        Assert.Equal(1, Value(text, "http_requests_received_total", "code=\"400\"", "endpoint=\"/v1/leaderboards/{statistic}\""));
        Assert.Equal(2, Value(text, "http_requests_received_total", "code=\"200\"", "endpoint=\"/v1/sign-in\""));
        Assert.Equal(2, Value(text, "http_request_duration_seconds_count", "code=\"200\"", "endpoint=\"/v1/sign-in\""));
        // A histogram has several buckets with the same labels, which Value would reject as
        // ambiguous, so only their presence is checked.
        Assert.Contains("http_request_duration_seconds_bucket{", text, StringComparison.Ordinal);
        Assert.Equal(3, Value(text, "leaderboard_storage_duration_seconds_count", "operation=\"UpdateStatisticsForAsync\"", "outcome=\"ok\""));
        Assert.Equal(1, Value(text, "leaderboard_rate_limited_total", "limit=\"player\"", "route=\"/v1/players/{player}/statistics\""));
        // Three accepted updates but two players: a second score does not add an entry.
        Assert.Equal(2, Value(text, "leaderboard_board_players", "statistic=\"VORLAN_PLATFORM\""));
        Assert.Equal(1, Value(text, "leaderboard_board_players", "statistic=\"playCount\""));
        // Value also gives 0 for a missing sample, so this passes whether or not the empty board
        // is listed.
        Assert.Equal(0, Value(text, "leaderboard_board_players", "statistic=\"OLATS\""));
        Assert.True(Value(text, "leaderboard_process_memory_bytes", "kind=\"working_set\"") > 0);
        Assert.DoesNotContain(me.SessionTicket, text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task MetricsCanBeSwitchedOff()
    {
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Metrics=false");
        // GetAsync returns the 404 for checking, where GetStringAsync would throw.
        Assert.Equal(404, (int)(await server.Http.GetAsync("metrics")).StatusCode);
    }

    /// <summary>The value of the one sample of <paramref name="name"/> whose labels hold all of <paramref name="labels"/> (0 when none).</summary>
    public static double Value(string text, string name, params string[] labels)
    {
        // The name must be followed by a brace or space, so a longer name with the same beginning
        // does not match.
        var samples = text.Split('\n')
            .Where(l => l.StartsWith(name + "{", StringComparison.Ordinal) || l.StartsWith(name + " ", StringComparison.Ordinal))
            .Where(l => labels.All(label => l.Contains(label, StringComparison.Ordinal)))
            .ToList();
        // More than one match means the labels given are too loose, so it fails rather than
        // picking one.
        Assert.True(samples.Count <= 1, $"{samples.Count} samples of {name} match: {string.Join(" | ", samples)}");
        return samples.Count == 0 ? 0 : double.Parse(SampleValue().Match(samples[0]).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Captures the last field of the line: 3 from `name{code="204"} 3`.
    /// </summary>
    [GeneratedRegex(@"\s(\S+)$")]
    private static partial Regex SampleValue();
}
