using System.Diagnostics;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// A structured log line for each request worth reading afterwards: every refusal (4xx) and failure (5xx, a warning), and
/// every request slower than <see cref="ServerOptions.SlowRequest"/>; the rest only with <see cref="ServerOptions.LogEveryRequest"/>
/// (a line for every answered request costs a busy server a good part of its throughput). A line holds the method, the
/// route pattern (never the raw path or query), status, time, client address and, once known, the public player id.
/// Tickets and custom identifiers travel in headers and bodies and are never logged.
/// </summary>
public sealed partial class RequestLog(ILogger<RequestLog> log, ServerOptions options)
{
    public const string PlayerItem = "leaderboard.player";
    private readonly TimeSpan slow = options.SlowRequest;
    private readonly bool every = options.LogEveryRequest;

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            int status = http.Response.StatusCode;
            var level = status >= 500 ? LogLevel.Warning : status >= 400 || elapsed >= slow || every ? LogLevel.Information : LogLevel.Debug;
            if (log.IsEnabled(level))
                Answered(log, level, http.Request.Method, RouteOf(http), status, elapsed.TotalMilliseconds,
                    http.Connection.RemoteIpAddress?.ToString() ?? "-", http.Items[PlayerItem] as string ?? "-");
        }
    }

    /// <summary>The route pattern of the request (never its raw path, which may carry anything).</summary>
    public static string RouteOf(HttpContext http) => (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    [LoggerMessage(EventId = 1, Message = "{Method} {Route} answered {Status} in {ElapsedMs:0.###} ms for {Client} player {PlayerId}")]
    private static partial void Answered(ILogger log, LogLevel level, string method, string route, int status, double elapsedMs, string client, string playerId);
}
