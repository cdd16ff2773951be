/*
 * Starts the real server and checks which requests leave a line in its log, at what level and with
 * what content. Malformed requests go out through a bare socket, the others through the game's
 * client or a plain HttpClient. Log lines can arrive after the answer, so each test waits for them
 * through the fixture before judging what was kept.
 */
using System.Net.Sockets;
using System.Text;

namespace BatoArena.Leaderboard.Tests;

/// <summary>What the request log keeps: every refusal, the web server's own included, and every slow or failed request.</summary>
public sealed class RequestLogTests
{
    /// <summary>
    /// The first row has no Host line, so the test has nowhere to put its secret and sends that
    /// request unchanged. The other three carry the secret in a header.
    /// </summary>
    public static TheoryData<string, int> Malformed => new()
    {
        // raw request, the status the web server answers
        { "GARBAGE\r\n\r\n", 400 },
        { "GET /health HTTP/1.1\r\nHost: x\r\nBad Header Line\r\n\r\n", 400 },
        { "GET /health HTTP/1.1\r\nHost: x\r\nX-Big: " + new string('a', 40_000) + "\r\n\r\n", 431 },
        { "GET /health HTTP/4.2\r\nHost: x\r\n\r\n", 505 },
    };

    [Theory, MemberData(nameof(Malformed))]
    public async Task ARequestTheWebServerRefusesIsLoggedWithItsStatusButNotItsBytes(string raw, int status)
    {
        await using var server = await ServerFixture.StartAsync();
        var secret = "Bearer s3cr3t-ticket-in-a-broken-request";
        raw = raw.Replace("Host: x\r\n", $"Host: x\r\nAuthorization: {secret}\r\n", StringComparison.Ordinal);

        // The answer is read first, so a wrong status fails here at once and not after a wait for
        // a log line.
        var answer = await SendRawAsync(server, raw);
        Assert.StartsWith($"HTTP/1.1 {status} ", answer, StringComparison.Ordinal);

        var line = Assert.Single(await server.WaitForLogAsync(l => l.Contains("refused by the web server", StringComparison.Ordinal)));
        Assert.Contains($"{status}", line, StringComparison.Ordinal);
        Assert.Contains("127.0.0.1", line, StringComparison.Ordinal);
        // Searches the whole log, since the secret could also leak through another line or a
        // logged exception.
        Assert.DoesNotContain("s3cr3t", string.Join("\n", server.Log), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AsShippedRefusalsFailuresAndSlowRequestsAreLoggedAndQuickAnswersAreNot()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-me", true);
        await client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 1)]);
        // The first update is within bounds and quick, so it must leave no line. This one asks for
        // 2 where playCount allows only 1, which gives the 400 expected below.
        await Assert.ThrowsAsync<LeaderboardException>(() => client.UpdateStatisticsAsync(me.SessionTicket, [new("playCount", 2)]));
        await Assert.ThrowsAsync<LeaderboardException>(() => client.GetProfileAsync("forged"));

        var answered = await server.WaitForLogAsync(l => l.Contains(" answered ", StringComparison.Ordinal), count: 2);
        Assert.Equal(2, answered.Count);
        Assert.Contains(answered, l => l.StartsWith("Information POST /v1/players/{player}/statistics answered 400", StringComparison.Ordinal) && l.Contains(me.PlayerId, StringComparison.Ordinal));
        Assert.Contains(answered, l => l.StartsWith("Information GET /v1/players/{player}/profile answered 401", StringComparison.Ordinal));

        // With a threshold of zero, any duration counts as slow, so even a quick sign-in that
        // succeeds must be logged.
        await using var slow = await ServerFixture.StartAsync("--Leaderboard:SlowRequest=00:00:00");
        using var slowClient = slow.Client();
        await slowClient.SignInWithCustomIdAsync("device-me", true);
        Assert.NotEmpty(await slow.WaitForLogAsync(l => l.StartsWith("Information POST /v1/sign-in answered 200", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AStorageFailureIsLoggedAsAWarning()
    {
        using var redis = RedisProcess.Start();
        await using var server = await ServerFixture.StartAsync("--Leaderboard:Storage=redis", $"--Leaderboard:Redis={redis.ConnectionString}");
        // Redis has to be running while the server starts and gone before the health request, so
        // that the failure happens in a running server.
        redis.Kill();
        Assert.Equal(503, (int)(await server.Http.GetAsync("health")).StatusCode);
        Assert.NotEmpty(await server.WaitForLogAsync(l => l.StartsWith("Warning GET /health answered 503", StringComparison.Ordinal)));
    }

    private static async Task<string> SendRawAsync(ServerFixture server, string raw)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", server.BaseAddress.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(raw));
        var buffer = new byte[4096];
        var text = new StringBuilder();
        int read;
        while ((read = await stream.ReadAsync(buffer)) > 0)
        {
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
            // Stops at the blank line that ends the headers. The server may keep the connection
            // open, and another read would then wait for bytes that never come.
            if (text.ToString().Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        return text.ToString();
    }
}
