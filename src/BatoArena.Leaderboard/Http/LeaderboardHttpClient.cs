/*
 * Calls the leaderboard server and turns its answers, refusals and transport failures into results
 * or LeaderboardException. The public methods choose a route and body and hand them to SendAsync,
 * which applies the time limit, attaches the ticket and reads the JSON; board reads pass through
 * EntriesAsync first. RefusalAsync translates error statuses, and Garbage builds the exception for
 * answers that parse badly or lack required fields. Tickets are passed in by the caller on each
 * call and not kept here.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace BatoArena.Leaderboard.Http;

/// <summary>
/// The leaderboard on a <c>BatoArena.Leaderboard.Server</c>, over HTTP and JSON. Each call gives up after the timeout
/// (<see cref="LeaderboardErrorCode.Timeout"/>); refusals arrive with the server's code and message; an unreachable
/// server or an answer that is not the service's JSON is <see cref="LeaderboardErrorCode.Unavailable"/>.
/// </summary>
public sealed class LeaderboardHttpClient : ILeaderboardClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// 1,048,576 bytes. HttpClient fails a longer answer with HttpRequestException, which SendAsync
    /// reports as Unavailable.
    /// </summary>
    private const int MaxAnswerBytes = 1 << 20;

    private readonly HttpClient http;
    /// <summary>
    /// True only when the constructor taking an address created the HttpClient; Dispose leaves a
    /// caller's client open.
    /// </summary>
    private readonly bool ownsHttp;
    private readonly TimeSpan timeout;

    /// <summary>
    /// A client of the server at <paramref name="baseAddress"/> (for example http://127.0.0.1:5080, or https://example.com/leaderboard/
    /// behind a proxy). The time limit runs on <paramref name="time"/> (the system's clock when null).
    /// </summary>
    public LeaderboardHttpClient(Uri baseAddress, TimeSpan? timeout = null, TimeProvider? time = null)
        : this(new HttpClient { BaseAddress = baseAddress }, timeout, time, ownsHttp: true) { }

    /// <summary>A client over an <see cref="HttpClient"/> whose <see cref="HttpClient.BaseAddress"/> is the server; the caller keeps it.</summary>
    public LeaderboardHttpClient(HttpClient http, TimeSpan? timeout = null, TimeProvider? time = null) : this(http, timeout, time, ownsHttp: false) { }

    private readonly TimeProvider time;

    /// <summary>
    /// Changes the given HttpClient's address, timeout and buffer limit. HttpClient refuses such
    /// changes once it has sent a request, so a caller must pass one that is still unused.
    /// </summary>
    private LeaderboardHttpClient(HttpClient http, TimeSpan? timeout, TimeProvider? time, bool ownsHttp)
    {
        this.time = time ?? TimeProvider.System;
        if (http.BaseAddress is null) throw new ArgumentException("The HttpClient needs the server's address as its BaseAddress.", nameof(http));
        http.BaseAddress = AsFolder(http.BaseAddress);
        this.http = http;
        this.ownsHttp = ownsHttp;
        this.timeout = timeout ?? DefaultTimeout;
        // HttpClient's own timeout is switched off so that the limit in SendAsync, which runs on
        // the given clock, is the one that counts.
        http.Timeout = Timeout.InfiniteTimeSpan;
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    /// <summary>
    /// The one call without a ticket, since its answer is what supplies one.
    /// </summary>
    public async Task<SignInResult> SignInWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancel = default)
    {
        var answer = await SendAsync(HttpMethod.Post, LeaderboardRoutes.SignIn, null,
            JsonContent.Create(new SignInRequest(customId, createAccount), LeaderboardJson.Default.SignInRequest),
            LeaderboardJson.Default.SignInResult, cancel).ConfigureAwait(false);
        // The JSON reader can leave missing fields null whatever the declared types say, so they
        // are checked before a caller relies on them.
        if (string.IsNullOrEmpty(answer.PlayerId) || string.IsNullOrEmpty(answer.SessionTicket) || answer.Profile is null || string.IsNullOrEmpty(answer.Profile.PlayerId))
            throw Garbage("a sign-in answer without player id, ticket or profile");
        return answer;
    }

    public async Task<PlayerProfile> GetProfileAsync(string ticket, CancellationToken cancel = default)
    {
        var profile = await SendAsync(HttpMethod.Get, LeaderboardRoutes.Profile(LeaderboardRoutes.Me), ticket, null,
            LeaderboardJson.Default.PlayerProfile, cancel).ConfigureAwait(false);
        return string.IsNullOrEmpty(profile.PlayerId) ? throw Garbage("a profile without player id") : profile;
    }

    /// <summary>
    /// A null answer type makes SendAsync ignore the body: a success status completes the task, and
    /// a refusal throws.
    /// </summary>
    public Task UpdateDisplayNameAsync(string ticket, string displayName, CancellationToken cancel = default) =>
        SendAsync<object>(HttpMethod.Put, LeaderboardRoutes.DisplayName(LeaderboardRoutes.Me), ticket,
            JsonContent.Create(new DisplayNameRequest(displayName), LeaderboardJson.Default.DisplayNameRequest), null, cancel);

    /// <summary>
    /// Copies the changes into their wire form. ChangeId goes along so that the server can
    /// recognise a change sent again and not add it twice.
    /// </summary>
    public Task UpdateStatisticsAsync(string ticket, IReadOnlyList<StatisticChange> changes, CancellationToken cancel = default) =>
        SendAsync<object>(HttpMethod.Post, LeaderboardRoutes.Statistics(LeaderboardRoutes.Me), ticket,
            JsonContent.Create(new StatisticsRequest(changes.Select(c => (StatisticChangeBody?)new StatisticChangeBody(c.StatisticName, c.Value, c.ChangeId)).ToList()),
                LeaderboardJson.Default.StatisticsRequest), null, cancel);

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAsync(string ticket, string statisticName, int startPosition, int maxResults, CancellationToken cancel = default) =>
        EntriesAsync(LeaderboardRoutes.Board(statisticName, startPosition, maxResults), ticket, cancel);

    public Task<IReadOnlyList<LeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults, CancellationToken cancel = default) =>
        EntriesAsync(LeaderboardRoutes.Around(statisticName, LeaderboardRoutes.Me, maxResults), ticket, cancel);

    public void Dispose()
    {
        if (ownsHttp) http.Dispose();
    }

    /// <summary>The address with a closing slash, so that the service's paths go below a path prefix instead of replacing it.</summary>
    private static Uri AsFolder(Uri address) =>
        address.AbsolutePath.EndsWith('/') ? address : new UriBuilder(address) { Path = address.AbsolutePath + "/" }.Uri;

    /// <summary>
    /// Shared by both board reads. An empty list is a valid answer; a missing list, a null row or a
    /// row without a player id fails the whole call.
    /// </summary>
    private async Task<IReadOnlyList<LeaderboardEntry>> EntriesAsync(string path, string ticket, CancellationToken cancel)
    {
        var answer = await SendAsync(HttpMethod.Get, path, ticket, null, LeaderboardJson.Default.EntriesResponse, cancel).ConfigureAwait(false);
        if (answer.Entries is null || answer.Entries.Any(e => e is null || string.IsNullOrEmpty(e.PlayerId)))
            throw Garbage("board rows without player ids");
        return answer.Entries;
    }

    /// <summary>Sends one request and reads its answer as <typeparamref name="T"/> (no answer is read when <paramref name="answerType"/> is null).</summary>
    private async Task<T> SendAsync<T>(HttpMethod method, string path, string? ticket, HttpContent? body, JsonTypeInfo<T>? answerType, CancellationToken cancel)
    {
        // The time limit and the caller's token stay separate sources, linked for the request, so
        // that the handler below can tell which one ended it.
        using var limit = new CancellationTokenSource(timeout, time);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel, limit.Token);
        // A leading slash would make the path start at the host's root and lose a prefix such as
        // /leaderboard/ in the base address.
        using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = body };
        // A ticket containing, say, a line break is replaced by "-", so the request still goes out
        // and is judged by the server.
        if (ticket is not null)
        {
            // A ticket that cannot travel in a header is not one the server issued; let the server say so.
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + (ticket.Any(c => c is < ' ' or > '~') ? "-" : ticket));
        }
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        try
        {
            // Reads the whole body within this call, so the time limit and the size limit cover
            // the body as well as the headers.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw await RefusalAsync(response, timer.Token).ConfigureAwait(false);
            if (answerType is null) return default!;
            var answer = await response.Content.ReadFromJsonAsync(answerType, timer.Token).ConfigureAwait(false);
            // The JSON literal null parses without error but yields no object, so it is refused
            // here.
            return answer ?? throw Garbage("an empty answer");
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // Reached only if the caller has not cancelled. When the caller has, even if the limit
            // ran out too, the OperationCanceledException passes through unchanged.
            throw new LeaderboardException(LeaderboardErrorCode.Timeout,
                $"The leaderboard server at {http.BaseAddress} did not answer within {timeout.TotalSeconds:0.#} s.", e);
        }
        catch (HttpRequestException e)
        {
            // The inner exception often names the actual socket or TLS problem, so its message is
            // appended in brackets.
            throw new LeaderboardException(LeaderboardErrorCode.Unavailable, $"The leaderboard server at {http.BaseAddress} cannot be reached: {e.Message}{(e.InnerException is { } inner ? " (" + inner.Message.TrimEnd('.') + ")" : "")}", e);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Besides malformed JSON, this covers a content type or charset that the JSON reader
            // does not accept.
            throw Garbage("an answer that is not the service's JSON", e);
        }
    }

    /// <summary>
    /// Returns the exception for SendAsync to throw. Cancellation is not caught here, so a time
    /// limit that runs out during this read still ends as Timeout there.
    /// </summary>
    private static async Task<LeaderboardException> RefusalAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        int status = (int)response.StatusCode;
        ErrorResponse? error = null;
        try
        {
            error = await response.Content.ReadFromJsonAsync(LeaderboardJson.Default.ErrorResponse, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or HttpRequestException)
        {
            // No readable body (a proxy's page, an empty answer): the status says enough.
        }
        // Enum.TryParse also accepts numbers, so "999" would parse to an undefined code; IsDefined
        // rejects it, and the code then comes from the HTTP status.
        var code = error is not null && Enum.TryParse<LeaderboardErrorCode>(error.Error, out var parsed) && Enum.IsDefined(parsed)
            ? parsed : LeaderboardStatus.FromStatus(status);
        // Without a usable message the status line stands in, for example "The leaderboard server
        // answered 502 Bad Gateway."
        var message = string.IsNullOrWhiteSpace(error?.Message) ? $"The leaderboard server answered {status} {response.ReasonPhrase}." : error.Message;
        return new LeaderboardException(code, message);
    }

    /// <summary>
    /// Uses Unavailable, the same code as an unreachable server, so callers handle both alike; the
    /// message says what was wrong with the answer.
    /// </summary>
    private LeaderboardException Garbage(string what, Exception? inner = null) =>
        new(LeaderboardErrorCode.Unavailable, $"The leaderboard server at {http.BaseAddress} sent {what}.", inner);
}
