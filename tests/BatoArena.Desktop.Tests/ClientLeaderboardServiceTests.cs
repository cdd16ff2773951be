/*
 * Tests how the game's callback-style leaderboard service drives an asynchronous client, and how a
 * leaderboard is chosen and opened. ScriptedClient stands at the far end, recording calls and
 * delaying or failing them through its hook; Answers stands at the game's end, collecting
 * callbacks when the test delivers the reply queue. A typical test signs in, sends requests, waits
 * for a number of answers, then compares the recorded calls and results. The later classes cover a
 * damaged embedded database file and the warning for a remote server reached over plain http.
 */
using System.Collections.Concurrent;
using BatoArena.Desktop.Online;
using BatoArena.Leaderboard;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>A leaderboard client whose every call first awaits a hook the test chooses, and records what it was asked.</summary>
internal sealed class ScriptedClient : ILeaderboardClient
{
    /// <summary>
    /// A concurrent queue, because calls may arrive on other threads than the test's, and their
    /// order is part of what is checked.
    /// </summary>
    public ConcurrentQueue<string> Calls { get; } = new();
    /// <summary>Awaited at the start of every call, with the call's name.</summary>
    public Func<string, CancellationToken, Task> Hook { get; set; } = (_, _) => Task.CompletedTask;
    /// <summary>
    /// Counts sign-ins that got past the hook, so a sign-in the hook failed is not included. It is
    /// a field because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int SignIns;

    /// <summary>
    /// Records the call before awaiting the hook, so a call that fails or hangs is still listed.
    /// The ticket is appended to the record but not passed to the hook, which sees "stats OLATS=1"
    /// where Calls has "stats OLATS=1 ticket-1".
    /// </summary>
    private async Task Enter(string call, string? ticket, CancellationToken cancel)
    {
        Calls.Enqueue(ticket == null ? call : $"{call} {ticket}");
        await Hook(call, cancel);
    }

    public async Task<SignInResult> SignInWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancel = default)
    {
        await Enter("signIn " + customId, null, cancel);
        // Numbered after the hook, so the first sign-in to succeed yields ticket-1 even if earlier
        // ones failed. A renewed sign-in yields ticket-2, which lets a test tell which ticket a
        // request carried.
        int n = Interlocked.Increment(ref SignIns);
        return new SignInResult("player-1", "ticket-" + n, DateTimeOffset.UtcNow.AddDays(1), n == 1, new PlayerProfile("player-1", "Bato Fan"));
    }

    public async Task<PlayerProfile> GetProfileAsync(string ticket, CancellationToken cancel = default)
    {
        await Enter("profile", ticket, cancel);
        return new PlayerProfile("player-1", "Bato Fan");
    }

    public Task UpdateDisplayNameAsync(string ticket, string displayName, CancellationToken cancel = default) => Enter("name " + displayName, ticket, cancel);

    /// <summary>
    /// Writes each change as name=value, with #id added when it has a change id:
    /// "OLATS=1#00000007-ab" against "playCount=1". Several changes are joined by commas.
    /// </summary>
    public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticChange> changes, CancellationToken cancel = default) =>
        Enter("stats " + string.Join(",", changes.Select(c => $"{c.StatisticName}={c.Value}" + (c.ChangeId is { } id ? "#" + id : ""))), ticket, cancel);

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string ticket, string statisticName, int startPosition, int maxResults, CancellationToken cancel = default)
    {
        await Enter($"top {statisticName} {startPosition} {maxResults}", ticket, cancel);
        // The second entry has no display name and a negative score, so a test can check that both
        // pass through the service unchanged.
        return new[] { new LeaderboardEntry(0, "Bato Fan", "player-1", 31), new LeaderboardEntry(1, null, "player-2", -4) };
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults, CancellationToken cancel = default)
    {
        await Enter($"around {statisticName} {maxResults}", ticket, cancel);
        return new[] { new LeaderboardEntry(0, "Bato Fan", "player-1", 31) };
    }
}

/// <summary>What the adapter answers, gathered on the "main thread" of the test as the game would.</summary>
internal sealed class Answers
{
    /// <summary>
    /// The service puts its answers here from whatever thread it works on; the handlers below run
    /// when the test calls Deliver. That is why Got and Errors can be plain lists.
    /// </summary>
    public readonly ReplyQueue Replies = new();
    public readonly List<string> Got = new();
    public readonly List<ServiceError> Errors = new();

    public Action<T> Ok<T>(string what) => result => Got.Add(what + ": " + result);
    /// <summary>
    /// A failure goes into both lists, so it counts as an answer in WaitFor as well as being
    /// available with its kind.
    /// </summary>
    public Action<ServiceError> Err(string what) => e => { Got.Add(what + " failed: " + e.ErrorMessage); Errors.Add(e); };

    /// <summary>Delivers replies until <paramref name="count"/> have come, or fails after a generous wall-clock bound.</summary>
    public void WaitFor(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (Got.Count < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"only {Got.Count} of {count} answers came: " + string.Join(" | ", Got));
            Replies.Deliver();
            Thread.Sleep(5);
        }
        // One more delivery after the count is reached, so that a surplus answer already in the
        // queue shows up in the test's later assertions.
        Replies.Deliver();
    }
}

public class ClientLeaderboardServiceTests
{
    /// <summary>
    /// The ten-second default is for tests where no time limit should be reached; the timeout test
    /// builds its service itself to pass a clock.
    /// </summary>
    private static ClientLeaderboardService Service(ScriptedClient client, Answers a, double timeoutSeconds = 10) =>
        new(client, a.Replies, TimeSpan.FromSeconds(timeoutSeconds));

    private static void SignIn(ClientLeaderboardService s, Answers a) =>
        s.LoginWithCustomId(new LoginWithCustomIdRequest("device-1", true, true), a.Ok<LoginResult>("signIn"), a.Err("signIn"));

    /// <summary>
    /// Sends four requests straight after the sign-in without waiting for it. They can only carry
    /// its ticket if the service holds them until the sign-in is done.
    /// </summary>
    [Fact]
    public void Answers_come_only_through_the_reply_queue_and_requests_carry_the_sign_ins_ticket_in_the_order_sent()
    {
        var client = new ScriptedClient();
        var a = new Answers();
        using var s = Service(client, a);
        SignIn(s, a);
        s.UpdateDisplayName(new UpdateDisplayNameRequest("Mang Kanor"), a.Ok<UpdateDisplayNameResult>("name"), a.Err("name"));
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("VORLAN_PLATFORM", 16) }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        // The handler joins the entries itself, since printing the result would not show what is
        // inside its list.
        s.GetLeaderboard(new GetLeaderboardRequest("VORLAN_PLATFORM", 0, 20), r => a.Got.Add("top " + string.Join(";", r.Leaderboard)), a.Err("top"));
        s.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest("VORLAN_PLATFORM", 1), r => a.Got.Add("around " + r.Leaderboard.Count), a.Err("around"));
        // All five requests have been sent, yet no handler may have run: nothing has been
        // delivered, whatever the client has already answered.
        Assert.Empty(a.Got);
        a.WaitFor(5);

        Assert.Equal(new[]
        {
            "signIn device-1", "name Mang Kanor ticket-1", "stats VORLAN_PLATFORM=16 ticket-1",
            "top VORLAN_PLATFORM 0 20 ticket-1", "around VORLAN_PLATFORM 1 ticket-1",
        }, client.Calls);
        Assert.Equal("signIn: " + new LoginResult("player-1", new PlayerProfileInfo("Bato Fan"), true), a.Got[0]);
        Assert.Equal("top " + new BoardEntry(0, "Bato Fan", "player-1", 31) + ";" + new BoardEntry(1, null, "player-2", -4), a.Got[3]);
        Assert.Equal("around 1", a.Got[4]);
        Assert.Equal(0, s.Waiting);
    }

    [Fact]
    public void A_statistics_update_after_a_failed_sign_in_signs_in_first_with_what_the_game_asked_and_carries_the_change_ids()
    {
        var client = new ScriptedClient();
        bool down = true;
        // The lambda reads the captured variable at each call, so setting it to false later brings
        // the server back without replacing the hook.
        client.Hook = (call, _) => down && call.StartsWith("signIn", StringComparison.Ordinal)
            ? throw new LeaderboardException(LeaderboardErrorCode.Unavailable, "The server is restarting.") : Task.CompletedTask;
        var a = new Answers();
        using var s = Service(client, a);
        SignIn(s, a);
        // The failure must be in before the server comes back, or the first sign-in might succeed
        // and there would be nothing to repeat.
        a.WaitFor(1);
        Assert.Single(a.Errors);

        down = false;
        // No ticket is held at this point, so the service has to repeat the earlier sign-in
        // request by itself. The second update then shares the ticket that this obtains.
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("OLATS", 1, "00000007-ab") }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("playCount", 1) }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        a.WaitFor(3);

        // Two sign-ins and not three: the failed one and the one made for the first update. The
        // change id travels along, and the update without one is sent without.
        Assert.Equal(new[] { "signIn device-1", "signIn device-1", "stats OLATS=1#00000007-ab ticket-1", "stats playCount=1 ticket-1" }, client.Calls);
        Assert.Single(a.Errors);
        // The failed attempt threw in the hook before it was counted, which is also why the
        // updates carry ticket-1.
        Assert.Equal(1, client.SignIns);
    }

    /// <summary>
    /// With no sign-in ever asked for, the service has no request to repeat, so it cannot recover
    /// as in the test above. The refusal still comes through the queue and is not thrown at the
    /// caller.
    /// </summary>
    [Fact]
    public void A_request_before_the_sign_in_is_refused_as_not_signed_in()
    {
        var a = new Answers();
        using var s = Service(new ScriptedClient(), a);
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("playCount", 1) }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        a.WaitFor(1);
        var e = Assert.Single(a.Errors);
        Assert.Equal((ClientLeaderboardService.NotSignedIn, ServiceErrorKind.Refused), (e.ErrorMessage, e.Kind));
    }

    [Fact]
    public async Task A_request_returns_at_once_while_the_client_is_stuck_and_fails_once_as_a_timeout()
    {
        var stuck = new ManualResetEventSlim();
        // Released when a call gets into the client, so the test can wait for that moment without
        // guessing a delay.
        var entered = new SemaphoreSlim(0);
        // The client blocks its thread and ignores the cancellation: the time limit must still hold.
        var client = new ScriptedClient { Hook = (_, _) => { entered.Release(); stuck.Wait(TimeSpan.FromSeconds(30)); return Task.CompletedTask; } };
        var a = new Answers();
        // Time moves only when the test advances it, so the five-second limit can be approached
        // and met exactly without waiting for it.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        using var s = new ClientLeaderboardService(client, a.Replies, TimeSpan.FromSeconds(5), clock);
        SignIn(s, a);
        s.GetLeaderboard(new GetLeaderboardRequest("VORLAN_PLATFORM", 0, 20), a.Ok<GetLeaderboardResult>("top"), a.Err("top"));
        Assert.False(stuck.IsSet);
        // The clock must not move before this: a sign-in that timed out before reaching the client
        // would leave Calls empty, and the expected call below would be missing.
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)), "the sign-in never reached the client");

        // Short of the limit, nothing has failed; at the limit, both fail, each once, as timeouts.
        clock.Advance(TimeSpan.FromSeconds(4.9));
        a.Replies.Deliver();
        Assert.Empty(a.Got);
        Assert.Equal(2, s.Waiting);
        // 4.9 s and 0.1 s make exactly the limit of 5 s. The board's time runs from when it was
        // asked for, not from its turn, so it expires together with the sign-in ahead of it.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(s.WaitForAnswers(TimeSpan.FromSeconds(30)));
        a.WaitFor(2);
        Assert.All(a.Errors, e => Assert.Equal(ServiceErrorKind.Timeout, e.Kind));
        Assert.Equal(2, a.Errors.Count);

        // The late answers of the stuck client are dropped: once both requests have run to their end, nothing more has arrived.
        stuck.Set();
        // Failing a request does not end the work behind it. Drained completes when that work is
        // over, so checking any earlier could miss a late second answer.
        await s.Drained.WaitAsync(TimeSpan.FromSeconds(30));
        // The board, failed before its turn came, never reached the client.
        Assert.Equal(new[] { "signIn device-1" }, client.Calls);
        a.Replies.Deliver();
        Assert.Equal(2, a.Got.Count);
    }

    [Fact]
    public void Waiting_for_answers_returns_when_the_last_is_in_the_reply_queue()
    {
        // The hook hands this one task to the statistics call, which therefore stays unanswered
        // until the test completes it, while the sign-in goes through.
        var release = new TaskCompletionSource();
        var client = new ScriptedClient { Hook = (call, _) => call.StartsWith("stats", StringComparison.Ordinal) ? release.Task : Task.CompletedTask };
        var a = new Answers();
        using var s = Service(client, a);
        SignIn(s, a);
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("playCount", 1) }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        // The statistics are held: a short wait ends without them, saying so.
        Assert.False(s.WaitForAnswers(TimeSpan.FromMilliseconds(1)));
        release.SetResult();
        Assert.True(s.WaitForAnswers(TimeSpan.FromSeconds(30)));
        // Both answers are in the queue by then: one delivery hands them over.
        a.Replies.Deliver();
        Assert.Equal(2, a.Got.Count);
        Assert.Empty(a.Errors);
    }

    /// <summary>
    /// Each case pairs what the client throws with the kind and report the game gets. A
    /// LeaderboardException keeps its message and adds its code on a second line. Other exceptions
    /// get a prefix and their type name instead, with network failures worded differently from
    /// faults of the client. Codes also decide the kind: RateLimited is Refused, while Unavailable
    /// is Unreachable.
    /// </summary>
    public static TheoryData<Exception, ServiceErrorKind, string> Failures => new()
    {
        { new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName, "A display name has 3 to 25 characters."), ServiceErrorKind.Refused, "A display name has 3 to 25 characters.\nInvalidDisplayName" },
        { new LeaderboardException(LeaderboardErrorCode.RateLimited, "Too many requests."), ServiceErrorKind.Refused, "Too many requests.\nRateLimited" },
        { new LeaderboardException(LeaderboardErrorCode.Unavailable, "The server sent garbage."), ServiceErrorKind.Unreachable, "The server sent garbage.\nUnavailable" },
        { new LeaderboardException(LeaderboardErrorCode.Timeout, "No answer in 5 s."), ServiceErrorKind.Timeout, "No answer in 5 s.\nTimeout" },
        { new HttpRequestException("Connection refused"), ServiceErrorKind.Unreachable, "Could not reach the leaderboard: Connection refused\nHttpRequestException" },
        { new NullReferenceException("a fault of the client"), ServiceErrorKind.Unreachable, "The leaderboard failed: a fault of the client\nNullReferenceException" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_reaches_the_error_handler_once_with_its_kind_and_report(Exception thrown, ServiceErrorKind kind, string report)
    {
        // Only the name change fails. The sign-in must succeed, or the error reported would be the
        // sign-in's and not the case under test.
        var client = new ScriptedClient { Hook = (call, _) => call.StartsWith("name", StringComparison.Ordinal) ? Task.FromException(thrown) : Task.CompletedTask };
        var a = new Answers();
        using var s = Service(client, a);
        SignIn(s, a);
        s.UpdateDisplayName(new UpdateDisplayNameRequest("Mang Kanor"), a.Ok<UpdateDisplayNameResult>("name"), a.Err("name"));
        // Two answers: the sign-in's success and the name change's failure.
        a.WaitFor(2);
        var e = Assert.Single(a.Errors);
        Assert.Equal((kind, report), (e.Kind, e.GenerateErrorReport()));
    }

    [Fact]
    public void An_expired_ticket_is_renewed_by_a_new_sign_in_and_the_request_asked_once_more()
    {
        int refusals = 0;
        var client = new ScriptedClient
        {
            Hook = (call, _) => call.StartsWith("stats", StringComparison.Ordinal) && Interlocked.Increment(ref refusals) == 1
                ? Task.FromException(new LeaderboardException(LeaderboardErrorCode.ExpiredTicket, "The session ticket has expired: sign in again."))
                : Task.CompletedTask,
        };
        var a = new Answers();
        using var s = Service(client, a);
        SignIn(s, a);
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("OLATS", 1) }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        // The game gets one answer for each of its two requests and never hears of the expiry.
        a.WaitFor(2);
        Assert.Empty(a.Errors);
        // The repeated update has to carry ticket-2; sending it again with ticket-1 would repeat
        // the expired one.
        Assert.Equal(new[] { "signIn device-1", "stats OLATS=1 ticket-1", "signIn device-1", "stats OLATS=1 ticket-2" }, client.Calls);
    }

    [Fact]
    public void Closing_lets_a_last_report_arrive_before_it_closes_the_client()
    {
        // The delay observes the cancellation token, so closing that cancelled running calls at
        // once would turn this update into an error.
        var slowish = new ScriptedClient { Hook = (call, cancel) => call.StartsWith("stats", StringComparison.Ordinal) ? Task.Delay(100, cancel) : Task.CompletedTask };
        var a = new Answers();
        var s = Service(slowish, a);
        SignIn(s, a);
        s.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate("umexit", 1) }), a.Ok<UpdatePlayerStatisticsResult>("stats"), a.Err("stats"));
        // Called while the update is probably still on its way. The answers are collected
        // afterwards, so replies queued during closing can still be delivered.
        s.Dispose();
        a.WaitFor(2);
        Assert.Empty(a.Errors);
        Assert.Contains("stats umexit=1 ticket-1", slowish.Calls);
    }

    [Fact]
    public void Closing_fails_what_is_still_waiting_once_and_refuses_what_comes_after()
    {
        // This delay ends only by cancellation, so Dispose cannot wait for the client to finish
        // and has to give up on it.
        var client = new ScriptedClient { Hook = (_, cancel) => Task.Delay(Timeout.Infinite, cancel) };
        var a = new Answers();
        var s = Service(client, a);
        SignIn(s, a);
        s.Dispose();
        // A request on a closed service does not throw; it is answered with an error through the
        // queue, like the one cut short by closing.
        s.GetLeaderboard(new GetLeaderboardRequest("VORLAN_PLATFORM", 0, 20), a.Ok<GetLeaderboardResult>("top"), a.Err("top"));
        a.WaitFor(2);
        Assert.Equal(2, a.Errors.Count);
        // Both count as Unreachable, including the one cut short, which must not be reported as a
        // Timeout.
        Assert.All(a.Errors, e => Assert.Equal(ServiceErrorKind.Unreachable, e.Kind));
    }
}

public sealed class EmbeddedLeaderboardFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case and disposes it afterwards, so the two
    /// kinds of damage do not share folders.
    /// </summary>
    private readonly TempFolders folders = new();
    public void Dispose() => folders.Dispose();

    /// <summary>
    /// One case replaces the whole file, the other overwrites its first 4096 bytes and leaves the
    /// rest. The seeded generator writes the same bytes on each run; the file must be at least 4096
    /// bytes long, or AsSpan throws.
    /// </summary>
    public static TheoryData<string, Action<string>> Damaged => new()
    {
        { "garbage", p => File.WriteAllText(p, "this is not a leaderboard") },
        { "its first page overwritten", p => { var bytes = File.ReadAllBytes(p); new Random(3).NextBytes(bytes.AsSpan(0, 4096)); File.WriteAllBytes(p, bytes); } },
    };

    [Theory, MemberData(nameof(Damaged))]
    public async Task A_damaged_embedded_leaderboard_is_kept_aside_as_it_was_and_a_fresh_one_is_started(string kind, Action<string> spoil)
    {
        // The name only labels the case in the test results.
        _ = kind;
        string path = Path.Combine(folders.New("bato-embedded-"), Desktop.Online.LeaderboardChoice.EmbeddedFileName);
        // Creates an account to be lost later, and closes the database before the file is spoiled
        // so that it is not held open.
        using (var first = Leaderboard.LeaderboardServiceCore.OpenSqlite(path)) await first.SignInWithCustomIdAsync("device-a", true);
        spoil(path);
        // Taken after the damage: the copy kept aside must match the spoilt bytes, not the healthy
        // database.
        var spoilt = File.ReadAllBytes(path);
        var said = new List<string>();

        using var board = Desktop.Online.LeaderboardChoice.OpenEmbedded(path, said.Add);

        // The same device had an account in the first database, so NewlyCreated shows that this
        // one started empty.
        Assert.True((await board.SignInWithCustomIdAsync("device-a", true)).NewlyCreated);
        Assert.Equal(spoilt, File.ReadAllBytes(path + ".unreadable-1"));
        var line = Assert.Single(said);
        Assert.Contains("is damaged", line);
        Assert.Contains("kept aside as " + path + ".unreadable-1", line);
        // Damage has to be told apart from a file in use by another server, which would call for
        // different action from the player.
        Assert.DoesNotContain("another server", line);
    }
}

public class LeaderboardAddressTests
{
    /// <summary>
    /// Warned of are plain http addresses on another machine, by name or by number, with or without
    /// a closing slash. Https is not, nor is plain http to this machine in its three spellings:
    /// IPv4 loopback, localhost and IPv6 loopback.
    /// </summary>
    [Theory]
    [InlineData("http://leaderboard.example.org:5080", true)]
    [InlineData("http://192.168.1.20:5080/", true)]
    [InlineData("https://leaderboard.example.org", false)]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("http://localhost:5080", false)]
    [InlineData("http://[::1]:5080", false)]
    public void AServerElsewhereOverPlainHttpIsWarnedOfWhenTheGameOpensIt(string address, bool warned)
    {
        using var data = new TempFolder("bato-lb-address-");
        var lines = new List<string>();
        var choice = LeaderboardChoice.From(address, null, null);
        choice.Open(new ReplyQueue(), data.Path, TimeSpan.FromSeconds(1), lines.Add);

        // Opening may report other things too, so only lines about plain http are counted, and a
        // warning said twice fails.
        var warning = lines.Where(l => l.Contains("plain http", StringComparison.Ordinal)).ToList();
        Assert.Equal(warned ? 1 : 0, warning.Count);
        if (warned)
        {
            Assert.StartsWith("Warning: ", warning[0], StringComparison.Ordinal);
            Assert.Contains("https://", warning[0], StringComparison.Ordinal);
            // A warning written only to the log would go unseen, so its wording must also pass the
            // console's filter.
            Assert.True(ConsoleLines.ForPlayer(warning[0]), "the warning reaches the console");
        }
    }
}
