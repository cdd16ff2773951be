using System.Diagnostics;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// One structured log line per request: method, route pattern (never the raw path or query), status, time, client
/// address and, once known, the public player id. Tickets and custom identifiers travel in headers and bodies and are never logged.
/// </summary>
public sealed partial class RequestLog(ILogger<RequestLog> log)
{
    public const string PlayerItem = "leaderboard.player";

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            var route = RouteOf(http);
            Answered(log, http.Request.Method, route, http.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds,
                http.Connection.RemoteIpAddress?.ToString() ?? "-", http.Items[PlayerItem] as string ?? "-");
        }
    }

    /// <summary>The route pattern of the request (never its raw path, which may carry anything).</summary>
    public static string RouteOf(HttpContext http) => (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Route} answered {Status} in {ElapsedMs:0.###} ms for {Client} player {PlayerId}")]
    private static partial void Answered(ILogger log, string method, string route, int status, double elapsedMs, string client, string playerId);
}
