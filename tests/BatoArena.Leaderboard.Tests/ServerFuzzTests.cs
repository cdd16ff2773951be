/*
 * Sends 400 requests with random methods, paths, Authorization headers and bodies to an in-process
 * server and checks the status and body of the answers. A player signs in first, so that some
 * requests carry a real ticket. One seeded Random makes the choices in sequence, so an added or
 * removed draw changes the requests that follow it. At the end the log is searched for errors that
 * no status gave away.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Tests;

/// <summary>Mangled requests of every kind, from a fixed seed: the server answers each with a 2xx or a 4xx and an error body, never a 5xx.</summary>
public sealed class ServerFuzzTests
{
    /// <summary>
    /// Body and path are drawn separately, so a well-formed body often reaches the wrong endpoint.
    /// The swaps in Mangle look for pieces of these texts, such as 15 and "Fuzzy Name", so change
    /// them together.
    /// </summary>
    private static readonly string[] Bodies =
    [
        "{\"customId\":\"device-fuzz\",\"createAccount\":true}",
        "{\"changes\":[{\"statisticName\":\"VORLAN_PLATFORM\",\"value\":15}]}",
        "{\"displayName\":\"Fuzzy Name\"}",
    ];

    private static readonly string[] Paths =
    [
        "v1/sign-in", "v1/players/me/statistics", "v1/players/me/display-name", "v1/players/me/profile",
        "v1/leaderboards/VORLAN_PLATFORM?start=0&max=20", "v1/leaderboards/VORLAN_PLATFORM/around/me?max=1",
        "v1/players/%01/profile", "v1/leaderboards/%F0%9F%8C%B8?max=1", "v1/leaderboards/VORLAN_PLATFORM/around/%2e%2e?max=5",
    ];

    [Fact]
    public async Task NoMangledRequestIsAnsweredWithAServerError()
    {
        // The requests come from one address and many carry one player's ticket, so the limits are
        // set here instead of being left at their defaults.
        await using var server = await ServerFixture.StartAsync(
            "--Leaderboard:Limits:SignInPerAddress=0", "--Leaderboard:Limits:UpdatesPerAddress=0",
            "--Leaderboard:Limits:SignInPerPlayer=0", "--Leaderboard:Limits:UpdatesPerPlayer=0");
        using var client = server.Client();
        var me = await client.SignInWithCustomIdAsync("device-fuzz", true);
        var random = new Random(8);
        var methods = new[] { HttpMethod.Get, HttpMethod.Post, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch };

        for (int i = 0; i < 400; i++)
        {
            using var request = new HttpRequestMessage(methods[random.Next(methods.Length)], Paths[random.Next(Paths.Length)]);
            // Four equally likely cases: no header, the real ticket, a mangled ticket and a scheme
            // other than Bearer. TryAddWithoutValidation keeps the client from parsing the value
            // and rejecting it before it is sent.
            switch (random.Next(4))
            {
                case 0: break;
                case 1: request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + me.SessionTicket); break;
                case 2: request.Headers.TryAddWithoutValidation("Authorization", AsciiOnly(Mangle(random, "Bearer " + me.SessionTicket))); break;
                default: request.Headers.TryAddWithoutValidation("Authorization", "Basic dXNlcjpwYXNz"); break;
            }
            // Four requests in five get a body whatever the method, so GET and DELETE carry one
            // too.
            if (random.Next(5) > 0)
            {
                var bytes = Encoding.UTF8.GetBytes(Mangle(random, Bodies[random.Next(Bodies.Length)]));
                if (random.Next(10) == 0) bytes = [.. bytes, 0xC3, 0x28, 0xFF];   // broken UTF-8
                request.Content = new ByteArrayContent(bytes);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue(random.Next(6) == 0 ? "text/plain" : "application/json");
            }

            using var response = await server.Http.SendAsync(request);
            int status = (int)response.StatusCode;
            Assert.True(status < 500, $"request {i} ({request.Method} {request.RequestUri}) was answered {status}");
            // This holds for refusals from routing, such as an unknown method on a path, as well
            // as for those from the endpoints: each must parse as an ErrorResponse with a message.
            if (status >= 400)
            {
                var text = await response.Content.ReadAsStringAsync();
                Assert.True(text.Length > 0, $"request {i} ({request.Method} {request.RequestUri}) was answered {status} without a body");
                var refusal = JsonSerializer.Deserialize(text, LeaderboardJson.Default.ErrorResponse);
                Assert.False(string.IsNullOrWhiteSpace(refusal?.Message));
            }
        }
        // A NUL in the path is refused by the HTTP layer itself, before the service sees it.
        Assert.Equal(400, (int)(await server.Http.GetAsync("v1/players/%00/profile")).StatusCode);
        // KeptLog starts each line with its level, so the prefix is enough to find an error that
        // was logged while the client got an ordinary answer.
        Assert.DoesNotContain(server.Log, line => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Critical", StringComparison.Ordinal));
    }

    /// <summary>HTTP headers carry ASCII only; the client library refuses to send anything else.</summary>
    private static string AsciiOnly(string text) => new(text.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());

    /// <summary>Cuts, repeats, swaps or replaces a few characters, or swaps the value types.</summary>
    private static string Mangle(Random random, string text)
    {
        // Each pair is a text and its replacement. Turning 15 into "15" makes a number a string,
        // 1e400 is beyond the range of a double, and -2147483649 is one below the smallest int. A
        // pair whose text is not in the input leaves it unchanged.
        var swaps = new (string, string)[] { ("15", "\"15\""), ("true", "1"), ("\"Fuzzy Name\"", "[]"), ("15", "1e400"), ("15", "-2147483649"), ("[", "[[[[[[[["), ("\"", "'"), ("VORLAN_PLATFORM", "\u0000") };
        // The cut keeps 0 to Length - 1 characters, so at least one is lost. Inserted characters
        // stay below 0xD7FF and so below the surrogates, which start at 0xD800; they encode as
        // valid UTF-8. Repeating gives 2 to 39 copies.
        return random.Next(6) switch
        {
            0 => text,
            1 => text[..random.Next(text.Length)],
            2 => swaps[random.Next(swaps.Length)] is var (from, to) ? text.Replace(from, to, StringComparison.Ordinal) : text,
            3 => text.Insert(random.Next(text.Length), new string((char)random.Next(0, 0xD7FF), random.Next(1, 4))),
            4 => string.Concat(Enumerable.Repeat(text, random.Next(2, 40))),
            _ => new string(text.Select(c => random.Next(8) == 0 ? (char)random.Next(32, 127) : c).ToArray()),
        };
    }
}
