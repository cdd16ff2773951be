using System.Text.Json;
using BatoArena.Leaderboard.Http;
using Microsoft.AspNetCore.Diagnostics;

namespace BatoArena.Leaderboard.Server;

/// <summary>Turns every refusal into its status and a JSON body naming the error, whatever part of the server refused.</summary>
public static class Refusals
{
    public static Task WriteAsync(HttpContext http, LeaderboardErrorCode code, string message, int? status = null)
    {
        http.Response.StatusCode = status ?? LeaderboardStatus.Of(code);
        http.Response.Headers.CacheControl = "no-store";
        return JsonAnswer<ErrorResponse>.WriteAsync(http.Response, new ErrorResponse(code.ToString(), message), LeaderboardJson.Default.ErrorResponse);
    }

    /// <summary>Catches what the endpoints throw: the service's refusals, unreadable or oversized bodies.</summary>
    public static async Task CatchAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (Exception e) when (!http.Response.HasStarted && Describe(e) is var (code, message, status))
        {
            if (code == LeaderboardErrorCode.RateLimited)
                http.RequestServices.GetRequiredService<ServerMetrics>().RateLimited("player", RequestLog.RouteOf(http));
            if (code == LeaderboardErrorCode.Unavailable)
            {
                http.RequestServices.GetRequiredService<ServerMetrics>().StorageFailed(RequestLog.RouteOf(http));
                // The cause goes to the log; the client learns nothing of the storage's insides.
                http.RequestServices.GetRequiredService<StorageFailureLog>().Report(e, RequestLog.RouteOf(http));
                message = StorageFailureLog.ClientMessage;
            }
            http.Response.Clear();
            await WriteAsync(http, code, message, status);
        }
    }

    /// <summary>The refusal for a bodiless 4xx answer of the framework (unknown path, wrong method).</summary>
    public static Task StatusPageAsync(StatusCodeContext context)
    {
        var http = context.HttpContext;
        int status = http.Response.StatusCode;
        var message = status switch
        {
            404 => $"There is no {http.Request.Method} {http.Request.Path} here.",
            405 => $"{http.Request.Method} is not allowed on {http.Request.Path}.",
            _ => $"The request was refused ({status}).",
        };
        var code = status == 404 ? LeaderboardErrorCode.InvalidInput : LeaderboardStatus.FromStatus(status);
        return WriteAsync(http, code, message, status);
    }

    private static (LeaderboardErrorCode, string, int?)? Describe(Exception e) => e switch
    {
        LeaderboardException refusal => (refusal.Code, refusal.Message, null),
        BadHttpRequestException bad when bad.StatusCode == StatusCodes.Status413PayloadTooLarge =>
            (LeaderboardErrorCode.InvalidInput, "The request body is too large.", 413),
        BadHttpRequestException bad => (LeaderboardErrorCode.InvalidInput, $"The request could not be read: {bad.Message}", bad.StatusCode),
        JsonException json => (LeaderboardErrorCode.InvalidInput, $"The body is not the JSON this request takes: {JsonProblem(json)}", 400),
        _ => null,
    };

    /// <summary>The parser's complaint without echoing the body back.</summary>
    private static string JsonProblem(JsonException e) =>
        e.Path is { Length: > 1 } path ? $"{path} is broken, of the wrong type or out of range." : "it cannot be parsed.";
}
