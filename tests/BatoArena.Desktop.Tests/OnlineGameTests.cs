using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BatoArena.Core;
using BatoArena.Desktop.Online;
using BatoArena.Desktop.Tools;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>
/// A game with the desktop's own services in this process (no window): its leaderboard answers from other threads,
/// so before each frame the test waits for the answers to the requests sent, as a player on a quick server gets them.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private LiveGame(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }
    public Scene.GameScene Scene => Game.Scene!;
    public ClientLeaderboardService Service => (ClientLeaderboardService)Game.Context.Leaderboard;

    /// <summary>
    /// The game on a data folder. Unless the test chose a time limit of its own, the player's setting gives each
    /// answer the longest the game allows: a loaded machine makes a working server slow, and a late answer taken
    /// for a failure would fail a test that has nothing to do with time limits.
    /// </summary>
    public static LiveGame Start(string dataDir, string? server = null)
    {
        Directory.CreateDirectory(dataDir);
        string settings = Path.Combine(dataDir, GameSettings.FileName);
        if (!File.Exists(settings)) File.WriteAllText(settings, """{ "leaderboardTimeoutSeconds": 60 }""");
        return new(DesktopGame.Start(new DesktopOptions { DataDir = dataDir, Seed = 3, LeaderboardUrl = server }, new SilentAudioOutput(), logToConsole: false));
    }

    /// <summary>A minute of game time: whatever a test waits for comes well within it, however busy the machine.</summary>
    private const int MostFrames = 60 * 60;

    /// <summary>
    /// Runs frames until the condition holds, each frame once the leaderboard has answered what was sent (each
    /// request is answered within its time limit); fails when a minute of game time goes by without it.
    /// </summary>
    public void RunUntil(Func<bool> done, string what)
    {
        for (int frame = 0; !done(); frame++)
        {
            Assert.True(frame < MostFrames, $"{what} did not happen. Log:\n" + string.Join("\n", Game.Log.Lines.TakeLast(30)));
            Assert.True(Service.WaitForAnswers(Service.Timeout + TimeSpan.FromSeconds(5)), $"the leaderboard did not answer while waiting for {what}");
            Game.Host.Update(1.0 / 60);
        }
    }

    /// <summary>Every request sent has been answered and the answer delivered.</summary>
    public void Settle() => RunUntil(() => Service.Waiting == 0 && Game.Context.Replies.IsEmpty, "every leaderboard answer");

    /// <summary>
    /// The log keeps its lines, so this also returns at once when the sign-in happened earlier.
    /// </summary>
    public void SignedIn() => RunUntil(() => Game.Log.Contains("Successful login/account create!"), "the sign-in");

    public void ChooseName(string name)
    {
        // The window opens only after a frame has handled the sign-in's answer, so pressing its
        // button sooner would find nothing to press.
        RunUntil(() => Scene.displayNameNode.ActiveInHierarchy, "the name window of a first start");
        Scene.nameInputField.Text = name;
        Game.Press("submitName");
        RunUntil(() => Game.Log.Contains("Updated display name!"), "the name's update");
    }

    /// <summary>Plays one duel by autoplay in game time, which waits for the leaderboard's answers before it moves on.</summary>
    public AutoplayReport Autoplay(int seed) =>
        Autoplayer.RunHeadless(Game, 1, seed, beforeStep: () => Service.WaitForAnswers(Service.Timeout + TimeSpan.FromSeconds(5)));

    /// <summary>Plays one duel by autoplay and answers its reports; the rating it won or lost.</summary>
    public int PlayDuel(int seed)
    {
        var report = Autoplay(seed);
        Assert.Null(report.Stopped);
        Settle();
        return report.Duels[0].RatingChange;
    }

    /// <summary>Opens the board as a player does and waits for both of its answers.</summary>
    public List<string[]> OpenBoard()
    {
        Game.Press("button_leaderboard");
        // The rows are read only after all answers are in; before that the board could still be
        // empty or half filled.
        Settle();
        Assert.True(Scene.leaderboardBox.Active);
        // Each row becomes its cells' texts in order, such as "1", "Mang Kanor" and the rating.
        return Scene.rowsParentNode.Children.Select(r => r.Children.Select(c => c.Text!.text).ToArray()).ToList();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// A leaderboard server in a process of its own on a free loopback port, on a fresh SQLite file; stopped by its id,
/// and killed outright and started again on the same port and file when a test asks.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private Process process = null!;
    private readonly TempFolder folder = new("bato-server-");
    private readonly int port;
    private readonly string[] settings;

    /// <param name="settings">More settings of the server, e.g. "--Leaderboard:Limits:UpdatesPerPlayer=100000".</param>
    public ServerProcess(params string[] settings)
    {
        this.settings = settings;
        port = FreePort();
        Address = $"http://127.0.0.1:{port}/";
        Start();
    }

    public string Address { get; }

    /// <summary>The server's SQLite file.</summary>
    public string DbPath => Path.Combine(folder.Path, "leaderboard.db");

    private void Start()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ServerDll());
        psi.ArgumentList.Add($"--urls=http://127.0.0.1:{port}");
        psi.ArgumentList.Add($"--Leaderboard:SqlitePath={DbPath}");
        foreach (var setting in settings) psi.ArgumentList.Add(setting);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            WaitUntilHealthy();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>kill -9 and a fresh start on the same port and file.</summary>
    public void KillAndRestart()
    {
        process.Kill();
        process.WaitForExit();
        process.Dispose();
        Start();
    }

    /// <summary>kill -9, for good.</summary>
    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>The server is built with the tests, in the same configuration.</summary>
    private static string ServerDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        // Five steps up from the output folder: configuration, bin, test project, tests, root.
        // Moving the test project to another depth breaks this path.
        var root = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(root, "src", "BatoArena.Leaderboard.Server", "bin", configuration, framework, "BatoArena.Leaderboard.Server.dll");
        Assert.True(File.Exists(dll), "the leaderboard server was not built: " + dll);
        return dll;
    }

    private void WaitUntilHealthy()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // A server that has died is reported at once instead of after the full minute.
            Assert.False(process.HasExited, "the leaderboard server stopped at start");
            try
            {
                // A refused connection or a timeout arrives as an AggregateException because of
                // Result; it only means "not yet", and the loop tries again.
                if (http.GetAsync(Address + "health").Result.IsSuccessStatusCode) return;
            }
            catch (AggregateException) { }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the leaderboard server did not come up");
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // The wait is there so that the server has let go of its database file before the
            // folder is removed.
            process.Kill();
            process.WaitForExit(10_000);
        }
        process.Dispose();
        folder.Dispose();
    }
}

/// <summary>
/// Tests of this collection do not run beside other collections, whose load could use up their
/// real-time limits. The class is empty because it only carries the attribute.
/// </summary>
[CollectionDefinition("online-game", DisableParallelization = true)]
public class OnlineGameCollection { }

[Collection("online-game")]
public sealed class OnlineGameTests : IDisposable
{
    private readonly TempFolders folders = new();

    private string NewDataDir() => folders.New("bato-online-");

    public void Dispose() => folders.Dispose();

    /// <summary>
    /// Gives the digits the board is compared with, whatever the culture of the machine.
    /// </summary>
    private static string Rating(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_fresh_data_folder_signs_in_names_the_player_plays_and_finds_its_rating_on_the_board_after_a_restart()
    {
        string dir = NewDataDir();
        int rating;
        using (var first = LiveGame.Start(dir))
        {
            first.SignedIn();
            first.ChooseName("Mang Kanor");
            Assert.Equal("Mang Kanor", first.Scene.userNameLabel.text);
            // The first game is disposed at the end of this block, so the second one below has to
            // find the name and rating on disk.
            rating = first.PlayDuel(seed: 4);
        }
        Assert.True(File.Exists(Path.Combine(dir, LeaderboardChoice.EmbeddedFileName)));

        using var again = LiveGame.Start(dir);
        again.SignedIn();
        Assert.Equal("Mang Kanor", again.Scene.userNameLabel.text);
        // A player who already has a name must not be asked for one again after the restart.
        Assert.False(again.Scene.displayNameNode.Active);
        var rows = again.OpenBoard();
        // Assert.Single fails unless there is exactly one row, and returns it for the comparison.
        Assert.Equal(new[] { "1", "Mang Kanor", Rating(rating) }, Assert.Single(rows));
        Assert.All(again.Scene.rowsParentNode.Children[0].Children, c => Assert.Equal(Color4.Red, c.Text!.color));
        // The own place is the first: the own row stays hidden.
        Assert.False(again.Scene.rowsParent2Node.Active);
        Assert.Contains("top20 ka na", again.Game.Log.Lines);
    }

    [Fact]
    public void Two_games_on_one_server_each_see_both_players_names_and_ratings()
    {
        using var server = new ServerProcess();
        string dirA = NewDataDir(), dirB = NewDataDir();
        int ratingA, ratingB;
        // The two games run one after the other, so they share nothing but the server; the
        // separate data folders make them two players.
        using (var a = LiveGame.Start(dirA, server.Address))
        {
            a.SignedIn();
            a.ChooseName("Player Ana");
            ratingA = a.PlayDuel(seed: 4);
        }
        using (var b = LiveGame.Start(dirB, server.Address))
        {
            b.SignedIn();
            b.ChooseName("Player Ben");
            ratingB = b.PlayDuel(seed: 9);
        }

        // With ratings of 12 for Ana and 30 for Ben, this gives "Player Ben 30", then "Player Ana
        // 12".
        var expected = new[] { ("Player Ana", ratingA), ("Player Ben", ratingB) }
            .OrderByDescending(p => p.Item2).Select(p => p.Item1 + " " + Rating(p.Item2)).ToList();
        // Each player comes back with the folder of their first game, so the name has to come from
        // the account on the server.
        foreach (var (dir, me) in new[] { (dirA, "Player Ana"), (dirB, "Player Ben") })
        {
            using var game = LiveGame.Start(dir, server.Address);
            game.SignedIn();
            Assert.Equal(me, game.Scene.userNameLabel.text);
            var rows = game.OpenBoard();
            // Ties are ordered by the server; compare as a set when the two ratings are equal.
            var shown = rows.Select(r => r[1] + " " + r[2]).ToList();
            // Sorting both lists takes the order out of the comparison, so a tie passes whichever
            // player the server puts first.
            if (ratingA == ratingB) Assert.Equal(expected.Order(), shown.Order());
            else Assert.Equal(expected, shown);
            // The places stay 1 and 2 even when the ratings are equal.
            Assert.Equal(new[] { "1", "2" }, rows.Select(r => r[0]));
            // The own row is found by name, as its place depends on the duels; Single also fails
            // if the player is listed twice.
            var mine = game.Scene.rowsParentNode.Children.Single(r => r.Children[1].Text!.text == me);
            Assert.Equal(Color4.Red, mine.Children[0].Text!.color);
        }
    }
}

/// <summary>The executable's headless autoplay on a leaderboard server: real traffic, for a soak of the online path.</summary>
[Collection("online-game")]
public class HeadlessOnlineTests
{
    [Fact]
    public async Task Headless_autoplay_with_a_leaderboard_address_plays_on_that_server()
    {
        using var server = new ServerProcess();
        using var data = new TempFolder("bato-headless-online-");
        var run = WindowRun.Headless("--headless", "--autoplay", "3", "--seed", "4", "--data-dir", data.Path, "--leaderboard", server.Address);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.Contains("duels 3", run.Output);

        // Another player on the same server finds the autoplayer on the boards: named, with its three duels counted.
        using var reader = new BatoArena.Leaderboard.Http.LeaderboardHttpClient(new Uri(server.Address), TimeSpan.FromSeconds(10));
        var ticket = (await reader.SignInWithCustomIdAsync("board-reader", createAccount: true, CancellationToken.None)).SessionTicket;
        var plays = await reader.GetLeaderboardAsync(ticket, BatoArena.Online.LeaderboardManager.PlayCountStatistic, 0, 20, CancellationToken.None);
        var row = Assert.Single(plays);
        Assert.Equal((Autoplayer.AutoplayName, 3), (row.DisplayName, row.Value));
        Assert.Single(await reader.GetLeaderboardAsync(ticket, BatoArena.Online.LeaderboardManager.RatingStatistic, 0, 20, CancellationToken.None));
    }
}

/// <summary>A server on loopback that is no leaderboard: it holds every request for a while, or answers garbage.</summary>
internal sealed class BadServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Accepted connections are kept so that Dispose can close those still waiting. The accept loop
    /// and Dispose run on different threads, hence the lock around each use.
    /// </summary>
    private readonly List<TcpClient> held = new();

    public BadServer(string answer, TimeSpan delay)
    {
        listener.Start();
        // The port is known only once the listener has started, so the address cannot be built
        // before that.
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    lock (held) held.Add(client);
                    // Each connection gets its own task, so a long delay for one request does not
                    // keep the next from being accepted.
                    _ = Task.Run(async () =>
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[16 * 1024];
                            // One read is enough, as the request's content plays no part in the
                            // answer.
                            _ = await stream.ReadAsync(buffer, stop.Token);
                            await Task.Delay(delay, stop.Token);
                            var bytes = System.Text.Encoding.ASCII.GetBytes(answer);
                            await stream.WriteAsync(bytes, stop.Token);
                            client.Close();
                        }
                        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException) { }
                    });
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
        });
    }

    public string Address { get; }

    /// <summary>
    /// The headers are valid and the length of 11 matches the body, so the client gets a complete,
    /// successful answer and fails only when it reads it as JSON.
    /// </summary>
    public const string Garbage = "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 11\r\nConnection: close\r\n\r\n}{ not json";

    public void Dispose()
    {
        // Cancelling first ends the pending accept, reads and delays; the listener and the held
        // connections are closed after that.
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}

[Collection("online-game")]
public class FailingServerTests
{
    /// <summary>An address where nothing listens: a port that was free a moment ago.</summary>
    private static string NothingListening()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>
    /// "down" refuses the connection, "slow" answers after the client's time limit, and "garbage"
    /// answers at once with a body that cannot be read.
    /// </summary>
    public static TheoryData<string> Servers => new() { "down", "slow", "garbage" };

    [Theory]
    [MemberData(nameof(Servers))]
    public void A_failing_server_fails_every_request_once_and_the_duel_goes_on(string kind)
    {
        using var bad = kind switch
        {
            "slow" => new BadServer(BadServer.Garbage, TimeSpan.FromSeconds(10)),
            "garbage" => new BadServer(BadServer.Garbage, TimeSpan.Zero),
            _ => null,
        };
        string address = bad?.Address ?? NothingListening();
        using var data = new TempFolder("bato-badserver-");
        string dir = data.Path;
        // A short time limit keeps the slow server's test short; the limit is the player's setting.
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), """{ "leaderboardTimeoutSeconds": 1 }""");
        using var game = LiveGame.Start(dir, address);
        var report = game.Autoplay(seed: 4);
        Assert.Null(report.Stopped);
        Assert.Single(report.Duels);
        game.Settle();

        var lines = game.Game.Log.Lines;
        // Every request was answered, and with a failure: the sign-ins (each with its line) and the results the outbox sends.
        int signInFailures = lines.Count(l => l == "Error while logging in/creating account!");
        Assert.True(signInFailures >= 1, "the sign-in did not fail");
        Assert.True(game.Service.Sent >= 2, $"only {game.Service.Sent} requests were sent");
        Assert.True(game.Service.Sent == game.Service.Failed, $"{game.Service.Sent} requests sent, {game.Service.Failed} failed:\n" + string.Join("\n", lines.Where(l => l.Contains("ogin", StringComparison.Ordinal) || l.Contains("eaderboard", StringComparison.Ordinal))));
        Assert.DoesNotContain("Successful login/account create!", lines);
        Assert.DoesNotContain("Successful leaderboard sent", lines);
        if (kind == "slow") Assert.Contains(lines, l => l.StartsWith("The leaderboard did not answer", StringComparison.Ordinal) || l.Contains("Timeout", StringComparison.Ordinal));
    }
}
