using System.Text.Json;
using System.Text.Json.Serialization;

namespace BatoArena.Leaderboard.Http;

// The JSON the server and the HTTP client exchange. Requests have nullable fields so that a missing field is told
// apart from a zero; answers reuse the public records. Field names are camelCase.

public sealed record SignInRequest(string? CustomId, bool? CreateAccount);

public sealed record DisplayNameRequest(string? DisplayName);

/// <summary>One change; <c>changeId</c> may be left out (the change is then counted every time it arrives).</summary>
public sealed record StatisticChangeBody(string? StatisticName, int? Value, string? ChangeId = null);

public sealed record StatisticsRequest(List<StatisticChangeBody?>? Changes);

public sealed record EntriesResponse(List<LeaderboardEntry> Entries);

/// <summary>Every refusal: the <see cref="LeaderboardErrorCode"/> by name and a sentence saying what was wrong.</summary>
public sealed record ErrorResponse(string Error, string Message);

public sealed record HealthResponse(string Status, string Storage);

/// <summary>The answer of an admin call: what was done, and to how many players.</summary>
public sealed record AdminAnswer(string Done, long Players);

/// <summary>The paths of the service. Player paths take the player id or <see cref="Me"/>, the ticket's own player.</summary>
public static class LeaderboardRoutes
{
    public const string Me = "me";
    public const string SignIn = "/v1/sign-in";
    public const string Health = "/health";
    public static string Profile(string player) => $"/v1/players/{Uri.EscapeDataString(player)}/profile";
    public static string DisplayName(string player) => $"/v1/players/{Uri.EscapeDataString(player)}/display-name";
    public static string Statistics(string player) => $"/v1/players/{Uri.EscapeDataString(player)}/statistics";
    public static string Board(string statistic, int start, int max) => $"/v1/leaderboards/{Uri.EscapeDataString(statistic)}?start={start}&max={max}";
    public static string Around(string statistic, string player, int max) =>
        $"/v1/leaderboards/{Uri.EscapeDataString(statistic)}/around/{Uri.EscapeDataString(player)}?max={max}";
}

/// <summary>The HTTP status of each refusal, shared by the server (to answer) and the client (to read answers without a body).</summary>
public static class LeaderboardStatus
{
    public static int Of(LeaderboardErrorCode code) => code switch
    {
        LeaderboardErrorCode.InvalidInput or LeaderboardErrorCode.InvalidDisplayName or LeaderboardErrorCode.UnknownStatistic => 400,
        LeaderboardErrorCode.InvalidTicket or LeaderboardErrorCode.ExpiredTicket => 401,
        LeaderboardErrorCode.Forbidden => 403,
        LeaderboardErrorCode.AccountNotFound => 404,
        LeaderboardErrorCode.RateLimited => 429,
        LeaderboardErrorCode.Timeout => 504,
        _ => 503,
    };

    public static LeaderboardErrorCode FromStatus(int status) => status switch
    {
        401 => LeaderboardErrorCode.InvalidTicket,
        403 => LeaderboardErrorCode.Forbidden,
        404 => LeaderboardErrorCode.AccountNotFound,
        429 => LeaderboardErrorCode.RateLimited,
        408 or 504 => LeaderboardErrorCode.Timeout,
        >= 400 and < 500 => LeaderboardErrorCode.InvalidInput,
        _ => LeaderboardErrorCode.Unavailable,
    };
}

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(SignInResult))]
[JsonSerializable(typeof(PlayerProfile))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(StatisticsRequest))]
[JsonSerializable(typeof(EntriesResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(AdminAnswer))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
