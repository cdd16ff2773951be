/*
 * Runs the operator's ban, remove and reset endpoints through real HTTP requests and checks the
 * answer, the boards and the server's log together. Each test starts its own ServerFixture, with
 * or without the setting that holds the key's SHA-256, and signs players in through the client.
 * SendAsync makes a call with whatever key it is given and returns the raw status and body.
 * AdminAsync wraps it with the right key and reduces the answer to a status and one word. The
 * server's settings get only the hash; the key itself travels in the request header.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Tests;

/// <summary>The operator's endpoints over real HTTP: off without a key, refused without the right one, each call logged.</summary>
public sealed class AdminTests
{
    private const string Rating = "VORLAN_PLATFORM";
    /// <summary>
    /// The near misses in ACallWithoutTheKeyIsRefusedAndLogged are this text one character shorter
    /// and one longer, so change them together.
    /// </summary>
    private const string Key = "an admin key for the tests, 9b1c";
    private static readonly string KeyHash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Key)));

    [Fact]
    public async Task WithoutAConfiguredKeyThereAreNoAdminEndpoints()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        // The right key and a real player are used on purpose, so the 404 can come neither from a
        // bad key nor from an unknown id.
        foreach (var (method, path) in new[] { ("PUT", $"v1/admin/players/{me.PlayerId}/ban"), ("DELETE", $"v1/admin/leaderboards/{Rating}") })
        {
            var (status, _) = await SendAsync(server, method, path, Key);
            Assert.Equal(404, status);
        }
    }

    /// <summary>
    /// Null sends no Authorization header, "" sends one with nothing after Bearer, and the last two
    /// would pass a comparison by prefix only.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("an admin key for the tests, 9b1")]
    [InlineData("an admin key for the tests, 9b1cc")]
    public async Task ACallWithoutTheKeyIsRefusedAndLogged(string? key)
    {
        await using var server = await ServerFixture.StartAsync($"--Leaderboard:AdminKeySha256={KeyHash}");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        // Gives the player a score first, so that the check below can show the refused ban left it
        // on the board.
        await client.UpdateStatisticsAsync(me.SessionTicket, [new(Rating, 15)]);

        var (status, body) = await SendAsync(server, "PUT", $"v1/admin/players/{me.PlayerId}/ban", key);
        Assert.Equal(401, status);
        Assert.Contains("admin key", body, StringComparison.Ordinal);
        Assert.Equal(15, Assert.Single(await client.GetLeaderboardAsync(me.SessionTicket, Rating, 0, 20)).Value);
        Assert.Contains(server.Log, line => line.StartsWith("Warning Admin call PUT /v1/admin/players/", StringComparison.Ordinal) && line.Contains("refused"));
    }

    [Fact]
    public async Task AnOperatorBansRemovesAndResetsAndEachCallIsLoggedWithoutTheKey()
    {
        // The hash is passed in capitals here and in lower case in the test above, so the setting
        // has to work in both.
        await using var server = await ServerFixture.StartAsync($"--Leaderboard:AdminKeySha256={KeyHash.ToUpperInvariant()}");
        using var client = server.Client();
        var cheat = await client.SignInWithCustomIdAsync("device-cheat", true);
        var honest = await client.SignInWithCustomIdAsync("device-honest", true);
        // Both players get a score on two boards, because a ban has to clear the player from each
        // of them.
        await client.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 1000), new("playCount", 1)]);
        await client.UpdateStatisticsAsync(honest.SessionTicket, [new(Rating, 16), new("playCount", 1)]);

        Assert.Equal((200, "banned"), await AdminAsync(server, "PUT", $"v1/admin/players/{cheat.PlayerId}/ban"));
        Assert.Equal((200, "banned"), await AdminAsync(server, "GET", $"v1/admin/players/{cheat.PlayerId}/ban"));
        // The ticket was issued before the ban, so this shows that a ban also stops a session
        // already open.
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 15)]));
        Assert.Equal(LeaderboardErrorCode.Forbidden, refusal.Code);
        Assert.Contains("banned", refusal.Message, StringComparison.Ordinal);
        Assert.Equal([honest.PlayerId], (await client.GetLeaderboardAsync(honest.SessionTicket, Rating, 0, 20)).Select(r => r.PlayerId));
        Assert.Equal([honest.PlayerId], (await client.GetLeaderboardAsync(honest.SessionTicket, "playCount", 0, 20)).Select(r => r.PlayerId));

        Assert.Equal((200, "unbanned"), await AdminAsync(server, "DELETE", $"v1/admin/players/{cheat.PlayerId}/ban"));
        // Nothing is left to lift the second time, which answers 404 but is still logged as "was
        // not banned".
        Assert.Equal((404, null), await AdminAsync(server, "DELETE", $"v1/admin/players/{cheat.PlayerId}/ban"));
        // Puts the unbanned player back on the rating board; without this the check after the
        // removal would find it empty.
        await client.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 15)]);

        // Takes the honest player off the rating board only. Their playCount entry stays and is
        // the one the reset counts below, since the ban already removed the other player's.
        Assert.Equal((200, "removed"), await AdminAsync(server, "DELETE", $"v1/admin/leaderboards/{Rating}/players/{honest.PlayerId}"));
        Assert.Equal((404, null), await AdminAsync(server, "DELETE", $"v1/admin/leaderboards/{Rating}/players/{honest.PlayerId}"));
        Assert.Equal([cheat.PlayerId], (await client.GetLeaderboardAsync(honest.SessionTicket, Rating, 0, 20)).Select(r => r.PlayerId));

        Assert.Equal((200, "reset"), await AdminAsync(server, "DELETE", "v1/admin/leaderboards/playCount"));
        Assert.Empty(await client.GetLeaderboardAsync(honest.SessionTicket, "playCount", 0, 20));
        // A board name or player id the server does not accept gives 400, unlike the 404 for a
        // valid one with nothing to undo.
        Assert.Equal((400, null), await AdminAsync(server, "DELETE", "v1/admin/leaderboards/gold"));
        Assert.Equal((400, null), await AdminAsync(server, "PUT", "v1/admin/players/not-a-player/ban"));

        var admin = server.Log.Where(line => line.StartsWith("Warning Admin ", StringComparison.Ordinal)).ToList();
        Assert.Contains(admin, line => line.Contains($"Admin ban {cheat.PlayerId}: banned and taken off every board", StringComparison.Ordinal));
        Assert.Contains(admin, line => line.Contains($"Admin unban {cheat.PlayerId}: ban lifted", StringComparison.Ordinal));
        Assert.Contains(admin, line => line.Contains($"Admin unban {cheat.PlayerId}: was not banned", StringComparison.Ordinal));
        Assert.Contains(admin, line => line.Contains($"Admin remove {honest.PlayerId} from {Rating}: removed", StringComparison.Ordinal));
        Assert.Contains(admin, line => line.Contains("Admin reset playCount: emptied, players taken off: 1", StringComparison.Ordinal));
        // Searches the whole log, not just the admin lines picked out above.
        Assert.DoesNotContain(server.Log, line => line.Contains(Key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first is not hex at all; the second is, but makes 2 bytes where a SHA-256 has 32.
    /// </summary>
    [Theory]
    [InlineData("not-hex")]
    [InlineData("abcd")]
    public async Task AKeySettingThatIsNotAHashStopsTheServerAtStart(string setting)
    {
        var refusal = await Assert.ThrowsAsync<ArgumentException>(() => ServerFixture.StartAsync($"--Leaderboard:AdminKeySha256={setting}"));
        Assert.Contains("sha256sum", refusal.Message, StringComparison.Ordinal);
    }

    private static async Task<(int, string?)> AdminAsync(ServerFixture server, string method, string path)
    {
        var (status, body) = await SendAsync(server, method, path, Key);
        // Only a 200 body is parsed. Other statuses give null, so an expected (404, null) says
        // nothing about the body.
        return (status, status == 200 ? JsonSerializer.Deserialize(body, LeaderboardJson.Default.AdminAnswer)!.Done : null);
    }

    private static async Task<(int, string)> SendAsync(ServerFixture server, string method, string path, string? key)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // Added without validation so that the value goes out as written, even with an empty key
        // or one holding spaces and commas.
        if (key is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + key);
        using var response = await server.Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
