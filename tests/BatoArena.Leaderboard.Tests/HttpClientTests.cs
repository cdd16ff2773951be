/*
 * Drives LeaderboardHttpClient against transports the tests control and checks which error or
 * address comes out. Canned gives one fixed answer without a network, a loopback TcpListener
 * accepts a connection and stays silent, and SeenRequest notes where a request was sent. Where
 * sockets are involved the order matters: the test accepts the connection before it moves the
 * clock or cancels, so that the request is known to be under way.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Tests;

/// <summary>What the game's HTTP client makes of answers that are not the service's: every one becomes a <see cref="LeaderboardException"/>.</summary>
public class HttpClientTests
{
    /// <summary>
    /// A 200 status is not enough: HTML, an empty object, a number as playerId and an empty body
    /// all end as Unavailable. The 429 row has no body, so its code must come from the status,
    /// while the 401 row names its code in the JSON. A name the client does not know, sent with
    /// 400, falls back to InvalidInput.
    /// </summary>
    public static TheoryData<int, string, string, LeaderboardErrorCode> Answers => new()
    {
        { 200, "text/html", "<html>captive portal</html>", LeaderboardErrorCode.Unavailable },
        { 200, "application/json", "{}", LeaderboardErrorCode.Unavailable },
        { 200, "application/json", "{\"playerId\":7}", LeaderboardErrorCode.Unavailable },
        { 200, "application/json", "", LeaderboardErrorCode.Unavailable },
        { 500, "text/html", "<h1>oops</h1>", LeaderboardErrorCode.Unavailable },
        { 502, "text/plain", "Bad Gateway", LeaderboardErrorCode.Unavailable },
        { 429, "text/plain", "", LeaderboardErrorCode.RateLimited },
        { 401, "application/json", "{\"error\":\"ExpiredTicket\",\"message\":\"The session ticket has expired: sign in again.\"}", LeaderboardErrorCode.ExpiredTicket },
        { 400, "application/json", "{\"error\":\"NoSuchCode\",\"message\":\"?\"}", LeaderboardErrorCode.InvalidInput },
    };

    [Theory, MemberData(nameof(Answers))]
    public async Task AnswersBecomeTheirErrorCodes(int status, string type, string body, LeaderboardErrorCode expected)
    {
        // Nothing is sent to this address, as Canned answers inside the handler; HttpClient only
        // needs an absolute base to build the request on.
        using var client = new LeaderboardHttpClient(new HttpClient(new Canned((HttpStatusCode)status, type, body)) { BaseAddress = new Uri("http://127.0.0.1:9/") });
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => client.SignInWithCustomIdAsync("device", true));
        Assert.Equal(expected, refusal.Code);
        // Holds for the rows with an empty body too, so the client has to supply a text of its own
        // there.
        Assert.False(string.IsNullOrWhiteSpace(refusal.Message));
    }

    [Fact]
    public async Task ASilentServerTimesOutAndAClosedPortIsUnavailable()
    {
        // Port 0 lets the system pick a free port, which LocalEndpoint reports once the listener
        // has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();   // accepts connections, never answers
        var silent = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        // The five seconds pass only when the test advances this clock, so the time limit is
        // tested without waiting for it.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        using (var client = new LeaderboardHttpClient(silent, TimeSpan.FromSeconds(5), clock))
        {
            var asked = client.GetProfileAsync("t");
            // The request is on its way (its time limit running) once the server has its connection.
            using var connection = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(30));
            clock.Advance(TimeSpan.FromSeconds(5));
            // The 30 real seconds are a guard: a client that never gives up ends in a
            // TimeoutException, which fails the assertion instead of hanging the run.
            var refusal = await Assert.ThrowsAsync<LeaderboardException>(() => asked.WaitAsync(TimeSpan.FromSeconds(30)));
            Assert.Equal(LeaderboardErrorCode.Timeout, refusal.Code);
            Assert.Contains("did not answer within 5 s", refusal.Message);
        }

        // Read before Stop, as a stopped listener no longer reports the port it was bound to.
        int closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using (var client = new LeaderboardHttpClient(new Uri($"http://127.0.0.1:{closedPort}/")))
            Assert.Equal(LeaderboardErrorCode.Unavailable, (await Assert.ThrowsAsync<LeaderboardException>(() => client.GetProfileAsync("t"))).Code);
    }

    [Fact]
    public async Task TheCallersCancellationIsNotATimeout()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new LeaderboardHttpClient(new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/"));
        using var cancel = new CancellationTokenSource();
        var asked = client.GetProfileAsync("t", cancel.Token);
        using var connection = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // The connection is already accepted, so this cancels a request in flight and not one that
        // has yet to start.
        cancel.Cancel();
        // ThrowsAny also takes subclasses, such as the TaskCanceledException that HttpClient
        // raises. A LeaderboardException with the Timeout code would fail here.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => asked.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    private sealed class Canned(HttpStatusCode status, string type, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, type) });
    }
}

public class HttpClientAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/v1/sign-in")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080/v1/sign-in")]
    [InlineData("https://example.com/leaderboard", "https://example.com/leaderboard/v1/sign-in")]
    [InlineData("https://example.com/leaderboard/", "https://example.com/leaderboard/v1/sign-in")]
    public async Task RequestsGoBelowTheConfiguredAddress(string address, string expected)
    {
        var seen = new SeenRequest();
        using var http = new HttpClient(seen) { BaseAddress = new Uri(address) };
        using var client = new LeaderboardHttpClient(http);
        // The 503 from SeenRequest makes the sign-in fail, which is expected; by then the handler
        // has noted the address.
        await Assert.ThrowsAsync<LeaderboardException>(() => client.SignInWithCustomIdAsync("device", true));
        Assert.Equal(expected, seen.Uri?.ToString());
    }

    private sealed class SeenRequest : HttpMessageHandler
    {
        /// <summary>
        /// Stays null until a request arrives, so the comparison fails if the client sent nothing.
        /// </summary>
        public Uri? Uri { get; private set; }
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Uri = request.RequestUri;
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.ServiceUnavailable));
        }
    }
}
