/*
 * Plays 200 duels in a headless game process whose leaderboard traffic passes through a proxy that
 * drops or delays answers, then checks that each committed change was counted once. The test runs
 * the game three times on one data folder, killing it twice, while a callback on the duel count
 * kills and restarts the server. Afterwards it rebuilds the expected changes from the game's logs
 * and compares them with the emptied outbox, the board's values and the server's database. The
 * games must have ended before the save and logs are read, and the server is stopped before its
 * database is opened.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using BatoArena.Leaderboard;
using BatoArena.Platform;
using Microsoft.Data.Sqlite;

namespace BatoArena.Desktop.Tests;

/// <summary>
/// A loopback proxy in front of the leaderboard server that spoils a share of what the server answers: the answer is
/// dropped (the connection closed, after the server has done the work) or held back for a while (long enough, now and
/// then, for the game to give up on it). A server that is down closes the game's connection at once.
/// </summary>
internal sealed class FaultyProxy : IDisposable
{
    private readonly TcpListener listener;
    private readonly int serverPort;
    private readonly Random chance;
    private readonly double spoiled;
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    /// <summary>
    /// Each connection is carried by tasks of its own, so these counters are raised with
    /// Interlocked and read with Volatile.
    /// </summary>
    private int dropped, delayed, passed, refused;
    public int Refused => Volatile.Read(ref refused);

    public FaultyProxy(int serverPort, double spoiled, int seed)
    {
        this.serverPort = serverPort;
        this.spoiled = spoiled;
        // The seed fixes the sequence of rolls, not which answer gets which roll: connections
        // running at once draw from it in the order they arrive.
        chance = new Random(seed);
        // Port 0 lets the system pick a free port, which can be read from LocalEndpoint only once
        // the listener has started; that is why Address is set after Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        accepting = Task.Run(AcceptAsync);
    }

    public string Address { get; }
    public int Dropped => Volatile.Read(ref dropped);
    public int Delayed => Volatile.Read(ref delayed);
    public int Passed => Volatile.Read(ref passed);

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener in Dispose surfaces here as one of these
            // exceptions and ends the loop normally.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a held-back answer on one connection does not keep the next from
            // being accepted.
            _ = Task.Run(() => CarryAsync(client));
        }
    }

    /// <summary>
    /// Joins one game connection to a new server connection and copies both ways until either side
    /// ends. Leaving the using blocks closes both sockets, which is how the game comes to see a
    /// dropped answer or a server that is down.
    /// </summary>
    private async Task CarryAsync(TcpClient client)
    {
        using (client)
        {
            using var server = new TcpClient();
            try { await server.ConnectAsync(IPAddress.Loopback, serverPort, stop.Token); }
            catch (Exception e) when (e is SocketException or OperationCanceledException) { Interlocked.Increment(ref refused); return; }
            var up = client.GetStream();
            var down = server.GetStream();
            using var done = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            var toServer = PumpAsync(up, down, spoil: false, done.Token);
            var toGame = PumpAsync(down, up, spoil: true, done.Token);
            // One finished direction ends the whole connection; the cancel then frees the other
            // pump, which may be waiting in a read or in a delay.
            await Task.WhenAny(toServer, toGame);
            done.Cancel();
        }
    }

    /// <summary>
    /// Copies bytes one way until the sender closes, the token is cancelled or a socket fails. Only
    /// the server-to-game direction is spoiled, so a request has already gone to the server when
    /// its answer is lost. The roll is made for each chunk read, so an answer that comes in two
    /// reads is rolled for twice.
    /// </summary>
    private async Task PumpAsync(NetworkStream from, NetworkStream to, bool spoil, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int n = await from.ReadAsync(buffer, cancel);
                if (n == 0) return;
                if (spoil)
                {
                    double roll;
                    int hold;
                    // Random is not safe for use by several threads, and the pumps of all
                    // connections share this one.
                    lock (chance) { roll = chance.NextDouble(); hold = chance.Next(200, 1600); }
                    // With spoiled at 0.3, a roll below 0.15 drops the chunk, one from 0.15 up to
                    // 0.3 holds it for 200 to 1599 ms, and the rest pass at once.
                    if (roll < spoiled / 2)
                    {
                        Interlocked.Increment(ref dropped);
                        return; // the answer never arrives: the connection goes
                    }
                    if (roll < spoiled)
                    {
                        Interlocked.Increment(ref delayed);
                        await Task.Delay(hold, cancel);
                    }
                    else Interlocked.Increment(ref passed);
                }
                await to.WriteAsync(buffer.AsMemory(0, n), cancel);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Cancel comes first so that the accept loop sees the token and ends; the token source is
        // disposed only after the wait for that loop.
        stop.Cancel();
        listener.Stop();
        try { accepting.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}

/// <summary>
/// Tests of one xUnit collection do not run at the same time as each other.
/// </summary>
[Collection("online-game")]
public sealed class ExactlyOnceTests : IDisposable
{
    private readonly TempFolders folders = new();
    public void Dispose() => folders.Dispose();

    private static readonly string[] Statistics = LeaderboardSettings.BatoArenaStatistics.ToArray();

    /// <summary>Every change the game committed to its outbox, by id, from the journal in its logs (commits and the snapshots read at start).</summary>
    private static Dictionary<string, (string Statistic, int Value)> ChangesCommitted(string dir)
    {
        var changes = new Dictionary<string, (string, int)>(StringComparer.Ordinal);
        foreach (var log in Directory.GetFiles(dir, GameOptions.LogFileName + "*"))
        {
            foreach (var line in File.ReadAllLines(log))
            {
                // The pattern both rejects a line without a colon (IndexOf gives -1) and names the
                // colon's place for the lines below.
                if (!line.StartsWith("save ", StringComparison.Ordinal) || line.IndexOf(':') is not (> 0 and var colon)) continue;
                foreach (var pair in line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!pair.StartsWith(BatoArena.Online.ResultReporter.OutboxPrefix, StringComparison.Ordinal)) continue;
                    // Reads from the right, so an id may itself hold colons: after the prefix,
                    // "a:b:playCount=1" gives id "a:b", statistic "playCount" and value 1. An id
                    // met again, in a later line or another log, overwrites its entry and so still
                    // counts as one change.
                    int eq = pair.LastIndexOf('='), split = pair.LastIndexOf(':', eq);
                    string id = pair[BatoArena.Online.ResultReporter.OutboxPrefix.Length..split];
                    changes[id] = (pair[(split + 1)..eq], int.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture));
                }
            }
        }
        return changes;
    }

    /// <summary>Runs the game's headless autoplay on the server; kills it (SIGKILL) once it has played <paramref name="killAfter"/> duels, if given.</summary>
    private static int Play(string dir, string server, int duels, int seed, int? killAfter, Action<int> afterDuel)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { WindowRun.DesktopDll, "--headless", "--autoplay", duels.ToString(CultureInfo.InvariantCulture), "--seed",
            seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--leaderboard", server })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Read alongside standard output: a game blocked on a full error pipe would stop printing
        // duels, and the loop below would wait forever.
        var error = game.StandardError.ReadToEndAsync();
        int played = 0;
        var said = new List<string>();
        for (string? line; (line = game.StandardOutput.ReadLine()) != null;)
        {
            said.Add(line);
            if (!line.StartsWith("duel ", StringComparison.Ordinal)) continue;
            afterDuel(++played);
            // Never true when killAfter is null, so such a run is read until the game closes its
            // output.
            if (played == killAfter)
            {
                game.Kill();
                break;
            }
        }
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(5)), "the game did not end");
        // A killed game has no meaningful exit code; one that ended by itself, even before
        // reaching killAfter, must have exited with 0.
        if (killAfter == null || played < killAfter)
            Assert.True(game.ExitCode == 0, string.Join("\n", said.TakeLast(5)) + error.Result + "\n" +
                string.Join("\n", File.ReadLines(Path.Combine(dir, GameOptions.LogFileName)).TakeLast(25)));
        return played;
    }

    [Fact]
    public async Task Two_hundred_duels_through_a_faulty_network_server_restarts_and_game_kills_reach_the_board_exactly_once()
    {
        // The three runs share this folder, so a later run finds the save, the outbox and the
        // device identity the killed one left.
        string dir = folders.New("bato-exactly-once-");
        // The game gives up on an answer after a second, so some held-back answers become failures the game retries.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"leaderboardTimeoutSeconds\": 1 }");
        // A run without a window plays a duel in a few milliseconds: far more updates a minute than a player sends.
        using var server = new ServerProcess("--Leaderboard:Limits:UpdatesPerPlayer=1000000", "--Leaderboard:Limits:UpdatesPerAddress=1000000",
            "--Leaderboard:Limits:SignInPerPlayer=10000", "--Leaderboard:Limits:SignInPerAddress=10000", "--Leaderboard:Limits:ReadsPerAddress=1000000");
        // Read once: the proxy dials this same port after each restart of the server.
        int serverPort = new Uri(server.Address).Port;
        using var proxy = new FaultyProxy(serverPort, spoiled: 0.3, seed: 24);

        int played = 0, restarts = 0;
        // Counts across the runs, unlike the argument, which starts at 1 in each. With kills after
        // 70 and 60 duels the runs play 70, 60 and 70, so restarts at 40, 100 and 160 fall one in
        // each run.
        void AfterDuel(int _)
        {
            // The server is killed outright three times while the duels go on.
            if (++played is 40 or 100 or 160) { server.KillAndRestart(); restarts++; }
        }
        int first = Play(dir, proxy.Address, 200, seed: 1, killAfter: 70, AfterDuel);
        int second = Play(dir, proxy.Address, 200 - first, seed: 2, killAfter: 60, AfterDuel);
        int third = Play(dir, proxy.Address, 200 - first - second, seed: 3, killAfter: null, AfterDuel);
        Assert.Equal(200, first + second + third);
        Assert.Equal(3, restarts);

        var committed = ChangesCommitted(dir);
        using (var save = PreferenceStore.ReadOnly(dir))
        {
            var left = save.All().Where(kv => kv.Key.StartsWith(BatoArena.Online.ResultReporter.OutboxPrefix, StringComparison.Ordinal)).ToList();
            string health;
            using (var h = new HttpClient { Timeout = TimeSpan.FromSeconds(3) })
            {
                // Only feeds the failure message below; a probe that fails is turned into text
                // rather than failing the test.
                try { health = await h.GetStringAsync(server.Address + "health") + " / via proxy " + await h.GetStringAsync(proxy.Address + "health"); }
                catch (Exception e) { health = e.ToString(); }
            }
            Assert.True(left.Count == 0, $"{left.Count} results left in the outbox; {health}; dropped {proxy.Dropped} delayed {proxy.Delayed} passed {proxy.Passed} refused {proxy.Refused}\n" + string.Join("\n",
                File.ReadLines(Path.Combine(dir, GameOptions.LogFileName)).Where(l => l.Contains("eaderboard") || l.Contains("login")).TakeLast(20)));
            // At least, not exactly, 200: a game may finish another duel between printing its last
            // counted line and being killed. For the same reason the expected sums come from the
            // journal and not from the number of duels.
            Assert.True(save["1stBattle"] >= 200, "duels finished: " + save["1stBattle"]);
        }
        // The network did spoil answers, and the game did send again.
        Assert.True(proxy.Dropped > 10 && proxy.Delayed > 10, $"dropped {proxy.Dropped}, delayed {proxy.Delayed}");
        string logs = string.Join("\n", Directory.GetFiles(dir, GameOptions.LogFileName + "*").Select(File.ReadAllText));
        Assert.Contains("to the leaderboard failed (", logs);

        // The board, asked as the game's own account, holds exactly the sums of the changes the game committed.
        string deviceId = File.ReadAllText(Path.Combine(dir, FileDeviceIdentity.FileName)).Trim();
        // Goes straight to the server, past the proxy, so these checks cannot meet a spoiled
        // answer.
        using var client = new Leaderboard.Http.LeaderboardHttpClient(new Uri(server.Address));
        var me = await client.SignInWithCustomIdAsync(deviceId, createAccount: false);
        foreach (var statistic in Statistics)
        {
            int expected = committed.Values.Where(c => c.Statistic == statistic).Sum(c => c.Value);
            // A statistic without a row for the player is compared as 0.
            var row = (await client.GetLeaderboardAroundPlayerAsync(me.SessionTicket, statistic, 1)).SingleOrDefault();
            Assert.True(expected == (row?.Value ?? 0), $"{statistic}: the game committed {expected}, the board holds {row?.Value}");
        }
        Assert.True(committed.Values.Count(c => c.Statistic == "playCount") >= 200);

        // And the server counted each change id once: as many as the game made, no more.
        server.Kill();
        using var db = new SqliteConnection($"Data Source={server.DbPath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var count = db.CreateCommand();
        // Both counts are needed: with 500 changes committed, one lost and another stored twice
        // would still give 500 rows, but only 499 distinct ids.
        count.CommandText = "SELECT count(*), count(DISTINCT change_id) FROM counted_changes WHERE player_id = $p";
        count.Parameters.AddWithValue("$p", me.PlayerId);
        using var r = count.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal((long)committed.Count, r.GetInt64(0));
        Assert.Equal(r.GetInt64(0), r.GetInt64(1));
    }
}
