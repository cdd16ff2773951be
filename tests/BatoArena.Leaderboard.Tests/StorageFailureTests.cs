/*
 * Runs a real server against a Redis process that the test kills or freezes, and checks the HTTP
 * answer, the client's exception, the log and the metrics. Each test signs in while Redis is up,
 * breaks it, checks the refusals, brings it back and polls health before using the storage again.
 * SendAsync makes raw requests so that the status and error body can be compared, and StorageLines
 * picks the matching warnings out of the server's log.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Tests;

/// <summary>The server on a Redis of its own that goes away or hangs: what the clients are told and what the log says.</summary>
public sealed class StorageFailureTests
{
    private const string Rating = "VORLAN_PLATFORM";

    [Fact]
    public async Task ADownRedisIsLoggedWithItsCauseOnceInAWhileAndClientsLearnOnlyThatTheStorageIsUnavailable()
    {
        // Redis syncs its append-only file on every write here, so the score of 15 survives the
        // kill and can be read after the restart.
        using var redis = RedisProcess.Start("--appendonly", "yes", "--appendfsync", "always");
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Storage=redis", $"--Leaderboard:Redis={redis.ConnectionString}");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 15)]);

        redis.Kill();
        // Even turns ask /health and odd ones the leaderboard, ten of each. The first failure, on
        // /health, is logged at once with 0 more; the other 19 are only counted.
        for (int i = 0; i < 20; i++)
        {
            var (status, refusal) = await SendAsync(server, i % 2 == 0 ? "health" : "v1/leaderboards/VORLAN_PLATFORM", me.SessionTicket);
            Assert.Equal(503, status);
            Assert.Equal(new ErrorResponse("Unavailable", "storage unavailable"), refusal);
        }
        var failures = StorageLines(server);
        var line = Assert.Single(failures);
        Assert.StartsWith("Warning Storage unavailable at /health: ", line, StringComparison.Ordinal);
        Assert.Contains("Redis", line, StringComparison.Ordinal);
        Assert.Contains("(0 more failures", line, StringComparison.Ordinal);

        // The metric counts failures that the log held back: all ten /health requests show, though
        // only one line was written.
        Assert.Equal(10, MetricsTests.Value(await server.Http.GetStringAsync("metrics"), "leaderboard_storage_failures_total", "route=\"/health\""));

        // Later failures are counted in the next line.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        // Ten seconds on, this failure is logged again and its line carries the 19 held back since
        // the first one. The failure itself is not in that number.
        Assert.Equal(503, (await SendAsync(server, "v1/leaderboards/VORLAN_PLATFORM", me.SessionTicket)).Status);
        Assert.Equal(2, StorageLines(server).Count);
        Assert.Contains("(19 more failures", StorageLines(server)[1], StringComparison.Ordinal);

        redis.StartAgain();
        await WaitForHealthAsync(server);
        Assert.Equal(15, Assert.Single(await client.GetLeaderboardAsync(me.SessionTicket, Rating, 0, 20)).Value);
    }

    [Fact]
    public async Task AHungRedisIsAnsweredByTheServersOwnTimeOutAndHealthComesBackWithIt()
    {
        using var redis = RedisProcess.Start();
        // Redis's client is told to wait a minute: only the server's own time-out can answer.
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Storage=redis", $"--Leaderboard:Redis={redis.ConnectionString},asyncTimeout=60000",
            "--Leaderboard:StorageTimeout=00:00:00.300");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);

        redis.Freeze();
        try
        {
            Assert.Equal((503, new ErrorResponse("Unavailable", "storage unavailable")), await SendAsync(server, "health", null));
            // The client only learns that the storage was unavailable, not whether the write took
            // place. The frozen Redis may still apply it after the thaw.
            var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 15)]));
            Assert.Equal(LeaderboardErrorCode.Unavailable, refusal.Code);
            // Both the health check and the update failed, yet one line is logged, because the
            // second failure falls within the quiet period of the first.
            Assert.Contains("did not answer within 300 ms", Assert.Single(StorageLines(server)), StringComparison.Ordinal);
        }
        finally
        {
            // Thaws Redis even when an assertion fails, so that it is not left frozen while the
            // server and the process are disposed.
            redis.Thaw();
        }
        await WaitForHealthAsync(server);
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 16)]);
        // Scores add up: the result is 16 if the timed-out update was lost, or 15 + 16 = 31 if
        // Redis applied it after the thaw. Both are accepted.
        Assert.Contains(await client.GetLeaderboardAroundPlayerAsync(me.SessionTicket, Rating, 1), e => e.Value is 16 or 31);
    }

    private static List<string> StorageLines(ServerFixture server) =>
        server.Log.Where(l => l.StartsWith("Warning Storage unavailable", StringComparison.Ordinal)).ToList();

    /// <summary>Asks /health until it answers 200 (the client reconnects by itself); fails after 100 tries.</summary>
    private static async Task WaitForHealthAsync(ServerFixture server)
    {
        // Pauses 100 ms between tries, so it gives up after about ten seconds plus the time the
        // requests take.
        for (int i = 0; i < 100; i++)
        {
            if ((await SendAsync(server, "health", null)).Status == 200) return;
            await Task.Delay(100);
        }
        Assert.Fail("The server did not come back to health.");
    }

    /// <summary>
    /// Sends a GET, with a bearer ticket unless the ticket is null. The body is parsed as an
    /// ErrorResponse only for a failure status; on success Refusal is null, since the body then has
    /// another shape.
    /// </summary>
    private static async Task<(int Status, ErrorResponse? Refusal)> SendAsync(ServerFixture server, string path, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        using var response = await server.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, response.IsSuccessStatusCode ? null : JsonSerializer.Deserialize(text, LeaderboardJson.Default.ErrorResponse));
    }
}
