/*
 * Runs server processes over SQLite or Redis storage and checks that what a client was told had
 * succeeded outlives a crash. Both kill tests share ReportThenKillAndCheck, which reports through
 * one client, kills the server, lets the caller restart its storage, restarts the server and reads
 * the values back through a new client. A third test puts two servers on one Redis and expects the
 * same board from both. The outage test takes Redis away from a running server and waits for it to
 * recover.
 */
namespace BatoArena.Leaderboard.Tests;

/// <summary>Acknowledged updates survive a killed server (and a killed Redis), and server processes on one Redis share everything.</summary>
public sealed class DurabilityTests : IDisposable
{
    private const string Rating = "VORLAN_PLATFORM";
    // Each test ends its server processes before the folder goes.
    private readonly TempFolder folder = new("bato-lb-durable-");

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task AcknowledgedUpdatesSurviveAKilledSqliteServer()
    {
        using var server = await ServerProcess.StartAsync($"--Leaderboard:SqlitePath={Path.Combine(folder.Path, "leaderboard.db")}");
        // SQLite runs inside the server process, so there is no separate storage to restart here.
        await ReportThenKillAndCheck(server, restartStorage: () => { });
    }

    [Fact]
    public async Task AcknowledgedUpdatesSurviveAKilledRedisAndServer()
    {
        // With these options Redis syncs a write to its append-only file before it replies, so an
        // acknowledged update is on disk when Redis is killed. Its default of syncing about once a
        // second could lose the last ones.
        using var redis = RedisProcess.Start("--appendonly", "yes", "--appendfsync", "always");
        using var server = await ServerProcess.StartAsync("--Leaderboard:Storage=redis", $"--Leaderboard:Redis={redis.ConnectionString}");
        await ReportThenKillAndCheck(server, restartStorage: redis.KillAndRestart);
    }

    [Fact]
    public async Task ClientsAlternatingBetweenTwoServersOnOneRedisSeeOneBoard()
    {
        using var redis = RedisProcess.Start();
        // The common prefix makes both servers work on the same keys.
        string[] settings = ["--Leaderboard:Storage=redis", $"--Leaderboard:Redis={redis.ConnectionString}", "--Leaderboard:RedisPrefix=shared"];
        using var first = await ServerProcess.StartAsync(settings);
        using var second = await ServerProcess.StartAsync(settings);
        using var a = first.Client();
        using var b = second.Client();
        var servers = new[] { a, b };

        // Each player signs in on one server and goes on with the same ticket on the other.
        var players = new List<SignInResult>();
        for (int i = 0; i < 6; i++) players.Add(await servers[i % 2].SignInWithCustomIdAsync($"device-{i}", true));
        Assert.Equal(players[0].PlayerId, (await b.SignInWithCustomIdAsync("device-0", true)).PlayerId);

        // Player i adds i + 1 in each of 20 rounds, switching servers every round, and so ends at
        // 20 * (i + 1): 20 for the first player, 120 for the last.
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            for (int round = 0; round < 20; round++)
                await servers[(i + round) % 2].UpdateStatisticsAsync(p.SessionTicket, [new(Rating, i + 1)]);
        })));
        await b.UpdateDisplayNameAsync(players[5].SessionTicket, "Both Servers");

        var fromFirst = await a.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 20);
        var fromSecond = await b.GetLeaderboardAsync(players[1].SessionTicket, Rating, 0, 20);
        Assert.Equal(fromFirst, fromSecond);
        Assert.Equal(Enumerable.Range(0, 6).Reverse().Select(i => (players[i].PlayerId, 20 * (i + 1))), fromFirst.Select(e => (e.PlayerId, e.Value)));
        Assert.Equal("Both Servers", fromFirst[0].DisplayName);
    }

    /// <summary>Acknowledged updates, then kill -9 of the server (and of the storage), a restart, and every update is there.</summary>
    private static async Task ReportThenKillAndCheck(ServerProcess server, Action restartStorage)
    {
        // Declared outside the client's block because the ticket is used again after the restart.
        SignInResult me;
        using (var client = server.Client())
        {
            me = await client.SignInWithCustomIdAsync("device-durable", true);
            await client.UpdateDisplayNameAsync(me.SessionTicket, "Still Here");
            for (int i = 0; i < 25; i++) await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 3), new("playCount", 1)]);
        }

        // The storage comes back before the server, so the new server process finds it running.
        server.Kill();
        restartStorage();
        await server.RestartAsync();

        using var again = server.Client();
        // Without leave to create an account, a lost one shows up as a refusal and not as a fresh,
        // empty account.
        var signIn = await again.SignInWithCustomIdAsync("device-durable", false);
        Assert.Equal(me.PlayerId, signIn.PlayerId);
        Assert.Equal("Still Here", signIn.Profile.DisplayName);
        // 25 updates of 3 make 75. The ticket from before the kill is used on purpose: it has to
        // survive too.
        Assert.Equal(75, Assert.Single(await again.GetLeaderboardAroundPlayerAsync(me.SessionTicket, Rating, 1)).Value);
        Assert.Equal(25, Assert.Single(await again.GetLeaderboardAroundPlayerAsync(signIn.SessionTicket, "playCount", 1)).Value);
    }
}

public sealed class RedisOutageTests
{
    [Fact]
    public async Task WhileRedisIsDownRequestsAreUnavailableAndTheServerRecovers()
    {
        using var redis = RedisProcess.Start();
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Storage=redis",
            $"--Leaderboard:Redis={redis.ConnectionString}");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-outage", true);

        redis.Kill();
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 1)]));
        Assert.Equal(LeaderboardErrorCode.Unavailable, refusal.Code);
        Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("health")).StatusCode);

        redis.StartAgain();
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        // Reconnecting takes a while, so health is polled for up to 20 seconds. Running out of
        // time is not asserted here; the sign-in below would then be refused and fail the test.
        while ((await server.Http.GetAsync("health")).StatusCode != System.Net.HttpStatusCode.OK && deadline.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(100);
        // Nothing was kept (no persistence on this Redis), but the server serves again without a restart of its own.
        var again = await client.SignInWithCustomIdAsync("device-outage", true);
        await client.UpdateStatisticsAsync(again.SessionTicket, [new("playCount", 1)]);
    }
}
