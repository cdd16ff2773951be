using System.Diagnostics;
using Xunit.Abstractions;

namespace BatoArena.Leaderboard.Tests;

/// <summary>
/// The server on a Redis Cluster of its own while the master holding the game's boards is killed (SIGKILL) under load,
/// three times over: a replica takes over, the server answers 503 meanwhile and recovers by itself, and with updates
/// acknowledged only once a replica has them (WAIT), no acknowledged update is lost.
/// </summary>
public sealed class ClusterFailoverTests(ITestOutputHelper output)
{
    private const string Rating = "VORLAN_PLATFORM";
    private const string BoardKey = "bato:{bato-arena}:board:VORLAN_PLATFORM";

    [ClusterFact]
    public async Task NoAcknowledgedUpdateIsLostOverThreeFailoversOfTheBoardsMaster()
    {
        using var cluster = RedisCluster.Start();
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Storage=redis", $"--Leaderboard:Redis={cluster.ConnectionString}",
            "--Leaderboard:RedisWaitReplicas=1", "--Leaderboard:RedisWaitTimeout=00:00:00.500", "--Leaderboard:StorageTimeout=00:00:02",
            "--Leaderboard:Limits:UpdatesPerAddress=0", "--Leaderboard:Limits:UpdatesPerPlayer=0", "--Leaderboard:Limits:SignInPerAddress=0");
        using var client = server.Client();
        const int clients = 16;
        var players = new List<SignInResult>();
        for (int c = 0; c < clients; c++) players.Add(await client.SignInWithCustomIdAsync($"device-failover-{c}", true));

        var acked = new long[clients];
        long refused = 0, lastAck = 0, lastRefusal = 0;
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var load = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await client.UpdateStatisticsAsync(players[c].SessionTicket, [new(Rating, 1)]);
                    Interlocked.Increment(ref acked[c]);
                    Interlocked.Exchange(ref lastAck, clock.ElapsedTicks);
                }
                catch (LeaderboardException e) when (e.Code is LeaderboardErrorCode.Unavailable or LeaderboardErrorCode.Timeout)
                {
                    Interlocked.Increment(ref refused);
                    Interlocked.Exchange(ref lastRefusal, clock.ElapsedTicks);
                    await Task.Delay(20);
                }
            }
        })).ToList();

        try
        {
            for (int round = 1; round <= 3; round++)
            {
                await UntilAsync(() => acked.Sum() >= 300 * round, "updates to be acknowledged before the kill");
                int master = cluster.MasterOf(BoardKey);
                long before = acked.Sum();
                long killedAt = clock.ElapsedTicks;
                cluster.Kill(master);
                int now = cluster.WaitForFailover(BoardKey, master);
                double failover = Stopwatch.GetElapsedTime(killedAt, clock.ElapsedTicks).TotalSeconds;
                // The replica that took over has no replica of its own until the killed node is back as one: until then an
                // update waiting for a replica cannot be acknowledged.
                cluster.Restart(master);
                cluster.WaitForReplica(master);
                // Back by itself: updates are acknowledged again, with nothing done to the server.
                await UntilAsync(() => Interlocked.Read(ref lastAck) > killedAt && acked.Sum() > before + 50, "updates to be acknowledged after the failover");
                double outage = Stopwatch.GetElapsedTime(killedAt, Math.Max(Interlocked.Read(ref lastRefusal), killedAt)).TotalSeconds;
                output.WriteLine($"failover {round}: master {master} killed, {now} took over after {failover:0.00} s; last 503 {outage:0.00} s after the kill " +
                    $"(the old master back as a replica meanwhile); {Interlocked.Read(ref refused)} refused so far");
            }
        }
        finally
        {
            await stop.CancelAsync();
            await Task.WhenAll(load);
        }

        Assert.True(Interlocked.Read(ref refused) > 0, "the kills fell under load");
        var board = await client.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 100);
        for (int c = 0; c < clients; c++)
        {
            int value = board.Single(e => e.PlayerId == players[c].PlayerId).Value;
            // A refused update may still have reached the board; an acknowledged one must have.
            Assert.True(value >= acked[c], $"player {c}: {acked[c]} updates acknowledged, {value} on the board");
        }
        output.WriteLine($"{acked.Sum()} updates acknowledged, 0 lost; {refused} refused over three failovers");
    }

    /// <summary>Waits for the load to reach a state, checking every 50 ms; fails after 60 s.</summary>
    private static async Task UntilAsync(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail($"Waited a minute for {what}.");
            await Task.Delay(50);
        }
    }
}
