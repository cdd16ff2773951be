using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// A JSON answer written in one piece with its length. An answer written as it is serialized goes out chunked, and
/// its closing chunk in a second write when the request ends: two sends, and often two wake-ups of the client, for a
/// page of 20 rows. Written whole, headers and body leave in one.
/// </summary>
public sealed class JsonAnswer<T>(T value, JsonTypeInfo<T> type) : IResult
{
    public const string ContentType = "application/json; charset=utf-8";

    public Task ExecuteAsync(HttpContext http) => WriteAsync(http.Response, value, type);

    public static Task WriteAsync(HttpResponse response, T value, JsonTypeInfo<T> type)
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(value, type);
        response.ContentType = ContentType;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body, 0, body.Length);
    }
}
