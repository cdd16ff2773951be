/*
 * Drives the server over loopback HTTP to pin down its statuses, error codes, ticket rules, rate
 * limits and change bounds. The general tests share a setup that starts a server with full request
 * logging and signs in one player, whose ticket the tests then use. Requests that the game's
 * client cannot express are built by hand, and refused ones are read back as an error body. The
 * limit and bounds tests start servers of their own, because each needs different settings.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Tests;

/// <summary>The server through real HTTP on loopback: what it refuses and how, tickets, limits and its log.</summary>
public sealed class ServerTests : IAsyncLifetime
{
    private const string Rating = "VORLAN_PLATFORM";
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body. xUnit makes a new
    /// instance for each test and each theory row, so no row sees the players or scores of another.
    /// </summary>
    private ServerFixture server = null!;
    private LeaderboardHttpClient client = null!;
    private SignInResult me = null!;

    public async Task InitializeAsync()
    {
        // Logs quick successful requests too. The test that looks for a statistics line answered
        // 204 depends on this setting.
        server = await ServerFixture.StartAsync("--Leaderboard:LogEveryRequest=true");
        client = server.Client();
        me = await client.SignInWithCustomIdAsync("device-me", true);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Each row breaks one rule, and its message part shows which check refused it. For example,
    /// 2147483648 does not fit an int, so reading the JSON fails and the message gives the path
    /// $.changes[0].value. 2147483647 does fit, gets past the reader and is refused by the bounds
    /// -15 to 1000. Keep the message parts specific, or a row could pass on the wrong refusal.
    /// </summary>
    public static TheoryData<string, string, string, int, string, string> BadRequests => new()
    {
        // method, path, JSON body ("-" for none, "ticket-less" bodies sent without Authorization), status, error, part of the message
        { "POST", "/v1/sign-in", "{", 400, "InvalidInput", "not the JSON" },
        { "POST", "/v1/sign-in", "[1,2]", 400, "InvalidInput", "not the JSON" },
        { "POST", "/v1/sign-in", "null", 400, "InvalidInput", "JSON object" },
        { "POST", "/v1/sign-in", "{\"createAccount\":true}", 400, "InvalidInput", "customId is required" },
        { "POST", "/v1/sign-in", "{\"customId\":\"d\"}", 400, "InvalidInput", "createAccount is required" },
        { "POST", "/v1/sign-in", "{\"customId\":42,\"createAccount\":true}", 400, "InvalidInput", "$.customId" },
        { "POST", "/v1/sign-in", "{\"customId\":\"d\",\"createAccount\":\"yes\"}", 400, "InvalidInput", "$.createAccount" },
        { "POST", "/v1/sign-in", "{\"customId\":\"\",\"createAccount\":true}", 400, "InvalidInput", "custom identifier is required" },
        { "POST", "/v1/sign-in", "{\"customId\":\"nobody\",\"createAccount\":false}", 404, "AccountNotFound", "No account" },
        { "POST", "/v1/sign-in", "text/plain:customId", 400, "InvalidInput", "must be JSON" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":2147483648}]}", 400, "InvalidInput", "$.changes[0].value" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":1.5}]}", 400, "InvalidInput", "$.changes[0].value" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":\"15\"}]}", 400, "InvalidInput", "$.changes[0].value" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\"}]}", 400, "InvalidInput", "changes[0].value is required" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"value\":1}]}", 400, "InvalidInput", "changes[0].statisticName is required" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[null]}", 400, "InvalidInput", "changes[0] is missing" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[]}", 400, "InvalidInput", "at least one" },
        { "POST", "/v1/players/me/statistics", "{}", 400, "InvalidInput", "changes is required" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"gold\",\"value\":1}]}", 400, "UnknownStatistic", "\"gold\"" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":2147483647}]}", 400, "InvalidInput", "VORLAN_PLATFORM is -15 to 1000; got 2147483647" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":15},{\"statisticName\":\"playCount\",\"value\":2}]}", 400, "InvalidInput", "playCount is 1 to 1" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":1,\"changeId\":7}]}", 400, "InvalidInput", "$.changes[0].changeId" },
        { "POST", "/v1/players/me/statistics", "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":1,\"changeId\":\"a b\"}]}", 400, "InvalidInput", "change id" },
        { "PUT", "/v1/players/me/display-name", "{\"displayName\":\"ab\"}", 400, "InvalidDisplayName", "3 to 25" },
        { "PUT", "/v1/players/me/display-name", "{\"displayName\":\"line\\nbreak\"}", 400, "InvalidDisplayName", "control" },
        { "PUT", "/v1/players/me/display-name", "{\"displayName\":\"right\\u202eto left\"}", 400, "InvalidDisplayName", "invisible format characters" },
        { "PUT", "/v1/players/me/display-name", "{\"displayName\":\" \\u200b \"}", 400, "InvalidDisplayName", "invisible format characters" },
        { "PUT", "/v1/players/me/display-name", "{\"displayName\":\"   ab   \"}", 400, "InvalidDisplayName", "besides the spaces around it; this one has 2" },
        { "PUT", "/v1/players/me/display-name", "{\"displayName\":null}", 400, "InvalidInput", "displayName is required" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM?max=0", "-", 400, "InvalidInput", "1 to 100" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM?max=101", "-", 400, "InvalidInput", "1 to 100" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM?start=-1", "-", 400, "InvalidInput", "start position" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM?start=abc", "-", 400, "InvalidInput", "start must be a whole number" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM?start=99999999999", "-", 400, "InvalidInput", "start must be a whole number" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM?max=1&max=2", "-", 400, "InvalidInput", "more than once" },
        { "GET", "/v1/leaderboards/gold", "-", 400, "UnknownStatistic", "VORLAN_PLATFORM" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM/around/me?max=x", "-", 400, "InvalidInput", "max must be" },
        { "GET", "/v1/players/me/profile", "ticket-less", 401, "InvalidTicket", "Bearer" },
        { "GET", "/v1/leaderboards/VORLAN_PLATFORM", "ticket-less", 401, "InvalidTicket", "Bearer" },
        { "GET", "/v1/nothing-here", "-", 404, "InvalidInput", "There is no" },
        { "DELETE", "/v1/sign-in", "-", 405, "InvalidInput", "not allowed" },
    };

    [Theory, MemberData(nameof(BadRequests))]
    public async Task BadRequestsAreRefusedWithTheirStatusAndAClearError(string method, string path, string body, int status, string error, string message)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        // Rows marked "-" still carry a valid ticket, so their refusal comes from the path, query
        // or method. Only "ticket-less" rows test a missing Authorization header.
        if (body != "ticket-less") request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.SessionTicket);
        // A body starting with "text/plain:" is sent without that prefix and under that content
        // type, which is how a row tests the media type check. Other bodies go out as JSON, broken
        // ones included, so that the server's own reader has to refuse them.
        if (body is not "-" and not "ticket-less")
            request.Content = body.StartsWith("text/plain:", StringComparison.Ordinal)
                ? new StringContent(body["text/plain:".Length..], Encoding.UTF8, "text/plain")
                : new StringContent(body, Encoding.UTF8, "application/json");

        var (answered, refusal) = await SendAsync(request);

        Assert.Equal(status, answered);
        Assert.Equal(error, refusal.Error);
        // This matters most for the row that pairs a valid rating of 15 with a playCount of 2: the
        // valid half must not be stored when the other half is refused. The read also shows that
        // the player's ticket still works after the refusal.
        Assert.Contains(message, refusal.Message, StringComparison.Ordinal);
        // Nothing reached the board.
        Assert.Empty(await client.GetLeaderboardAsync(me.SessionTicket, Rating, 0, 20));
    }

    [Fact]
    public async Task OversizedBodiesAreRefused()
    {
        // The body is well-formed JSON with both required fields, so its size is what stands out.
        // The customId alone is 20,000 characters.
        var huge = "{\"customId\":\"" + new string('x', 20_000) + "\",\"createAccount\":true}";
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/sign-in") { Content = new StringContent(huge, Encoding.UTF8, "application/json") };
        var (status, refusal) = await SendAsync(request);
        Assert.Equal(413, status);
        Assert.Equal("InvalidInput", refusal.Error);
    }

    [Fact]
    public async Task TheGameRoundTripsThroughTheHttpClient()
    {
        await client.UpdateDisplayNameAsync(me.SessionTicket, "Maria Makiling");
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 16), new("playCount", 1)]);
        var other = await client.SignInWithCustomIdAsync("device-other", true);
        await client.UpdateStatisticsAsync(other.SessionTicket, [new(Rating, -12)]);

        // Signing in again with the same custom id must find the existing account: not newly
        // created, same player id, and the display name set above.
        var again = await client.SignInWithCustomIdAsync("device-me", true);
        Assert.False(again.NewlyCreated);
        Assert.Equal(new PlayerProfile(me.PlayerId, "Maria Makiling"), again.Profile);
        Assert.Equal(again.Profile, await client.GetProfileAsync(again.SessionTicket));
        // Positions count from zero and the highest value comes first, so 16 is at 0 and -12 at 1.
        // The second player never set a name and is listed with null. The entries are compared by
        // value, so position, name, id and score must all match.
        Assert.Equal(
            [new LeaderboardEntry(0, "Maria Makiling", me.PlayerId, 16), new LeaderboardEntry(1, null, other.PlayerId, -12)],
            await client.GetLeaderboardAsync(other.SessionTicket, Rating, 0, 20));
        // With room for one entry, the window around a player holds just that player, still with
        // the position on the whole board and not 0.
        Assert.Equal([new LeaderboardEntry(1, null, other.PlayerId, -12)], await client.GetLeaderboardAroundPlayerAsync(other.SessionTicket, Rating, 1));

        // The name "no" has two characters, one below the minimum of three. The client must turn
        // the server's error body into an exception with the matching code.
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateDisplayNameAsync(me.SessionTicket, "no"));
        Assert.Equal(LeaderboardErrorCode.InvalidDisplayName, refusal.Code);
        var health = await server.Http.GetStringAsync("health");
        Assert.Contains("\"ok\"", health, StringComparison.Ordinal);
    }

    /// <summary>Answers of the service, each with a body, and refusals among them.</summary>
    public static TheoryData<string, int> JsonAnswers => new()
    {
        { "v1/leaderboards/VORLAN_PLATFORM?start=0&max=20", 200 },
        { "v1/leaderboards/VORLAN_PLATFORM/around/me?max=20", 200 },
        { "v1/players/me/profile", 200 },
        { "health", 200 },
        { "v1/leaderboards/VORLAN_PLATFORM?max=101", 400 },
        { "v1/leaderboards/NOPE", 400 },
        { "v1/nowhere", 404 },
    };

    [Theory, MemberData(nameof(JsonAnswers))]
    public async Task JsonAnswersGoOutWholeWithTheirLengthNotChunked(string path, int status)
    {
        // Gives the board an entry, so that the leaderboard answers have content whose length can
        // be checked.
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 16)]);
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.SessionTicket);
        using var response = await server.Http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        // The header is null when absent, so this accepts null and false. It is needed beside the
        // length check below: HttpClient has buffered the body by now and can work out a
        // ContentLength even if the server sent none.
        Assert.NotEqual(true, response.Headers.TransferEncodingChunked);
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // Parsing the bytes proves that the body arrived complete, since JSON cut short would
        // throw here.
        using var json = JsonDocument.Parse(body);
        Assert.Equal(JsonValueKind.Object, json.RootElement.ValueKind);
    }

    [Fact]
    public async Task AChangeSentAgainWithItsIdIsCountedOnceAndAChangeWithoutAnIdEveryTime()
    {
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 16, "duel-1:rating")]);
        // Mixes a repeat with a new change in one request. The repeat must be skipped without
        // refusing the request or dropping its neighbour, so the total goes from 16 to 5 and not
        // to 21.
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 16, "duel-1:rating"), new(Rating, -11, "duel-2:rating")]);
        // The body of a client that knows nothing of ids.
        for (int i = 0; i < 2; i++)
        {
            // Written as raw JSON so that the changeId field is truly absent from the body. Both
            // identical requests must count, because without an id nothing marks the second as a
            // repeat.
            using var old = new HttpRequestMessage(HttpMethod.Post, "v1/players/me/statistics")
            {
                Content = new StringContent("{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":2}]}", Encoding.UTF8, "application/json"),
            };
            old.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.SessionTicket);
            using var answer = await server.Http.SendAsync(old);
            Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
        }
        // The sum is 16 - 11 + 2 + 2 = 9. A repeat counted twice would give 25, and a second
        // change without an id that was dropped would give 7.
        Assert.Equal([new LeaderboardEntry(0, null, me.PlayerId, 9)], await client.GetLeaderboardAroundPlayerAsync(me.SessionTicket, Rating, 1));
    }

    [Fact]
    public async Task ATicketActsOnlyForItsOwnPlayer()
    {
        var other = await client.SignInWithCustomIdAsync("device-other", true);
        await client.UpdateStatisticsAsync(other.SessionTicket, [new(Rating, 5)]);

        // Covers two writes and two reads, each naming the other player in the path while carrying
        // this player's valid ticket. The answer must be 403 and not 401: the ticket is good, but
        // not for that player.
        foreach (var (method, path, body) in new[]
        {
            ("POST", LeaderboardRoutes.Statistics(other.PlayerId), "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":100}]}"),
            ("PUT", LeaderboardRoutes.DisplayName(other.PlayerId), "{\"displayName\":\"Hijacked\"}"),
            ("GET", LeaderboardRoutes.Profile(other.PlayerId), null),
            ("GET", LeaderboardRoutes.Around(Rating, other.PlayerId, 1), null),
        })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.SessionTicket);
            if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            var (status, refusal) = await SendAsync(request);
            Assert.Equal(403, status);
            Assert.Equal("Forbidden", refusal.Error);
        }
        // Shows that the refused writes left no trace. If the 100 had been counted the value would
        // be 105, and if the rename had gone through the name would no longer be null.
        Assert.Equal(new LeaderboardEntry(0, null, other.PlayerId, 5), Assert.Single(await client.GetLeaderboardAsync(other.SessionTicket, Rating, 0, 20)));

        // The player's own id in the path is the same as "me".
        using var own = new HttpRequestMessage(HttpMethod.Get, LeaderboardRoutes.Profile(me.PlayerId).TrimStart('/'));
        own.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.SessionTicket);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(own)).StatusCode);
    }

    [Fact]
    public async Task AnExpiredTicketIsRefusedUntilTheNextSignIn()
    {
        // The ticket was issued during setup and the fixture's clock moves only by hand, so this
        // makes it exactly 24 hours old without waiting. At that age it must already be refused.
        server.Clock.Advance(TimeSpan.FromHours(24));
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 1)]));
        Assert.Equal(LeaderboardErrorCode.ExpiredTicket, refusal.Code);
        Assert.Contains("sign in again", refusal.Message, StringComparison.Ordinal);

        // The account outlives its ticket: the same custom id gets a new one, issued at the
        // advanced time, and updates work again.
        var fresh = await client.SignInWithCustomIdAsync("device-me", true);
        await client.UpdateStatisticsAsync(fresh.SessionTicket, [new(Rating, 1)]);
        // The last two hold a non-ASCII letter and a line break, which a plain header value cannot
        // carry. The caller must still get InvalidTicket, and not some other exception about
        // headers.
        foreach (var forged in new[] { "forged-ticket", "tické", "line\nbreak" })
            Assert.Equal(LeaderboardErrorCode.InvalidTicket, (await Assert.ThrowsAsync<LeaderboardException>(() => client.GetProfileAsync(forged))).Code);
    }

    [Fact]
    public async Task TheLogNamesRoutesAndPlayersButNeverSecrets()
    {
        const string customId = "c0ffee00-secret-device-id";
        var signIn = await client.SignInWithCustomIdAsync(customId, true);
        await client.UpdateStatisticsAsync(signIn.SessionTicket, [new(Rating, 3)]);
        await client.GetLeaderboardAroundPlayerAsync(signIn.SessionTicket, Rating, 1);
        // The bad ticket starts with the whole real one. If the server logged what it was sent,
        // the search for the real ticket below would find it.
        await Assert.ThrowsAsync<LeaderboardException>(() => client.GetProfileAsync(signIn.SessionTicket + "-wrong"));

        // Both waits must come before the log is joined into one string, because a request's line
        // may be written after its answer. Without them, the checks for absent secrets could pass
        // on a log that is still incomplete.
        await server.WaitForLogAsync(l => l.Contains("/v1/players/{player}/statistics answered 204", StringComparison.Ordinal));
        await server.WaitForLogAsync(l => l.Contains("/profile answered 401", StringComparison.Ordinal));
        var log = string.Join("\n", server.Log);
        Assert.Contains("/v1/players/{player}/statistics answered 204", log, StringComparison.Ordinal);
        Assert.Contains(signIn.PlayerId, log, StringComparison.Ordinal);
        Assert.DoesNotContain(customId, log, StringComparison.Ordinal);
        Assert.DoesNotContain(signIn.SessionTicket, log, StringComparison.Ordinal);
        Assert.DoesNotContain(me.SessionTicket, log, StringComparison.Ordinal);
    }

    /// <summary>
    /// For refusals only: it expects an error body as JSON. An empty body throws while being read
    /// and a JSON null fails the assertion, so a refusal without an explanation fails the test.
    /// </summary>
    private async Task<(int Status, ErrorResponse Refusal)> SendAsync(HttpRequestMessage request)
    {
        using var response = await server.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var refusal = JsonSerializer.Deserialize(text, LeaderboardJson.Default.ErrorResponse);
        Assert.NotNull(refusal);
        return ((int)response.StatusCode, refusal);
    }
}

/// <summary>The limits, on servers of their own with small numbers.</summary>
public sealed class RateLimitTests
{
    [Fact]
    public async Task SignInsPerAddressAreLimited()
    {
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Limits:SignInPerAddress=3");
        using var client = server.Client();
        // Each sign-in uses a different device, so they have only the address in common. The
        // fourth is one over the limit of 3.
        for (int i = 0; i < 3; i++) await client.SignInWithCustomIdAsync($"device-{i}", true);

        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.SignInWithCustomIdAsync("device-9", true));
        Assert.Equal(LeaderboardErrorCode.RateLimited, refusal.Code);
        Assert.Contains("this address", refusal.Message, StringComparison.Ordinal);
        // Other requests are not counted against sign-in.
        Assert.Contains("ok", await server.Http.GetStringAsync("health"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ReadsPerAddressAreLimitedApartFromUpdates()
    {
        // The three kinds of read draw on one allowance. One of each uses up the 3, and then every
        // kind must be refused.
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Limits:ReadsPerAddress=3");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        await client.GetProfileAsync(me.SessionTicket);
        await client.GetLeaderboardAsync(me.SessionTicket, "VORLAN_PLATFORM", 0, 20);
        await client.GetLeaderboardAroundPlayerAsync(me.SessionTicket, "VORLAN_PLATFORM", 1);

        // The reads are kept as functions so that each starts inside its own ThrowsAsync. Started
        // here as tasks, they would all run at once and outside the assertion.
        foreach (var read in new Func<Task>[]
        {
            () => client.GetProfileAsync(me.SessionTicket),
            () => client.GetLeaderboardAsync(me.SessionTicket, "VORLAN_PLATFORM", 0, 20),
            () => client.GetLeaderboardAroundPlayerAsync(me.SessionTicket, "VORLAN_PLATFORM", 1),
        })
        {
            var refusal = await Assert.ThrowsAsync<LeaderboardException>(read);
            Assert.Equal(LeaderboardErrorCode.RateLimited, refusal.Code);
            Assert.Contains("this address", refusal.Message, StringComparison.Ordinal);
        }
        // Updates and sign-ins have limits of their own.
        await client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 1)]);
        await client.SignInWithCustomIdAsync("device-other", true);
    }

    [Fact]
    public async Task SignInsAndUpdatesPerPlayerAreLimited()
    {
        // Both limits are 2 but are counted apart: after using up its sign-ins, the same player
        // can still make two updates.
        await using var server = await ServerFixture.StartAsync(
            "--Leaderboard:Limits:SignInPerPlayer=2", "--Leaderboard:Limits:UpdatesPerPlayer=2");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        await client.SignInWithCustomIdAsync("device-me", true);
        Assert.Equal(LeaderboardErrorCode.RateLimited,
            (await Assert.ThrowsAsync<LeaderboardException>(() => client.SignInWithCustomIdAsync("device-me", true))).Code);
        // Another player from the same address is not held back.
        var other = await client.SignInWithCustomIdAsync("device-other", true);

        await client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 1)]);
        // A new display name counts as an update. With the statistic change before it, it uses up
        // the allowance of 2, so the next statistic change is refused.
        await client.UpdateDisplayNameAsync(me.SessionTicket, "Limited One");
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 1)]));
        Assert.Equal(LeaderboardErrorCode.RateLimited, refusal.Code);
        Assert.Contains("this player", refusal.Message, StringComparison.Ordinal);
        await client.UpdateStatisticsAsync(other.SessionTicket, [new("playCount", 1)]);
        // The value is 1 because the refused update added nothing; otherwise it would be 2. The
        // read also works although the player has no updates left.
        Assert.Equal(1, Assert.Single(await client.GetLeaderboardAroundPlayerAsync(me.SessionTicket, "playCount", 1)).Value);
    }
}

/// <summary>The bounds of one statistic change, as an operator sets them.</summary>
public sealed class ChangeBoundsTests
{
    [Fact]
    public async Task ConfiguredBoundsReplaceTheGamesOwnAndTheRestStay()
    {
        // Sets only one end of each range. playCount goes from 1 to 1 to 1 to 3, and
        // VORLAN_PLATFORM from -15 to 1000 to -100 to 1000, so the end not named must keep its
        // default.
        await using var server = await ServerFixture.StartAsync("--Leaderboard:ChangeBounds:playCount:Max=3", "--Leaderboard:ChangeBounds:VORLAN_PLATFORM:Min=-100");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);

        // Uses values exactly on the bounds, which are inclusive. Two changes to the same
        // statistic in one request are checked one by one and then added up, which gives the 900
        // expected at the end.
        await client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 3), new("VORLAN_PLATFORM", -100), new("VORLAN_PLATFORM", 1000)]);
        // Tries one step beyond each end of both changed ranges. OLATS was not configured and
        // shows that its own range of 1 to 1 still holds.
        foreach (var (statistic, value, bounds) in new[] { ("playCount", 4, "1 to 3"), ("playCount", 0, "1 to 3"), ("VORLAN_PLATFORM", -101, "-100 to 1000"), ("VORLAN_PLATFORM", 1001, "-100 to 1000"), ("OLATS", 2, "1 to 1") })
        {
            // The umexit change comes first and is valid by itself, so the check after the loop
            // can tell whether part of a refused update was stored.
            var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new("umexit", 1), new(statistic, value)]));
            Assert.Equal(LeaderboardErrorCode.InvalidInput, refusal.Code);
            Assert.Contains($"{statistic} is {bounds}; got {value}", refusal.Message, StringComparison.Ordinal);
        }
        // A refused update changes nothing, not even its changes within bounds.
        Assert.Empty(await client.GetLeaderboardAsync(me.SessionTicket, "umexit", 0, 20));
        Assert.Equal(900, Assert.Single(await client.GetLeaderboardAsync(me.SessionTicket, "VORLAN_PLATFORM", 0, 20)).Value);
    }

    [Fact]
    public async Task BoundsThatCannotHoldStopTheServerAtStart()
    {
        // Raising only the minimum to 5 leaves the default maximum of 1 below it, so no value
        // could ever fit. The server must refuse to start and name the statistic, so that the
        // operator knows which setting to correct.
        var refusal = await Assert.ThrowsAsync<ArgumentException>(() => ServerFixture.StartAsync("--Leaderboard:ChangeBounds:playCount:Min=5"));
        Assert.Contains("playCount", refusal.Message, StringComparison.Ordinal);
    }
}
