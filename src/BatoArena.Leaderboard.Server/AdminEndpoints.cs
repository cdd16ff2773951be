/*
 * Lets the holder of one admin key change boards and bans over HTTP, and maps no routes when no
 * key is configured. AdminKey is built from the configured hash; Map puts a filter on the whole
 * route group, and that filter calls Check before a handler's body runs. A refused call leaves as
 * a thrown LeaderboardException, not as a returned result. The handlers that change something
 * await the core first, then log through Done, then answer, so a call whose core work throws
 * writes no Done line.
 */
using System.Security.Cryptography;
using System.Text;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// The operator's endpoints under /v1/admin: take a player off a board, empty a board, ban and unban. They exist only
/// when an admin key is configured, and the server holds that key only as its SHA-256 hash (Leaderboard:AdminKeySha256);
/// every call is logged with what it did, never with the key.
/// </summary>
public static partial class AdminEndpoints
{
    public const string Prefix = "/v1/admin";

    public static void Map(WebApplication app, AdminKey key)
    {
        // With no key the routes do not exist at all, so a request to them is not answered by this
        // group.
        if (!key.Configured) return;
        var admin = app.MapGroup(Prefix).AddEndpointFilter(async (context, next) =>
        {
            // Check throws on a bad key, so next is not reached and the core is not touched. A
            // route added to this group gets the same check and the same rate limit policy.
            key.Check(context.HttpContext);
            return await next(context);
        }).RequireRateLimiting(Endpoints.UpdatePolicy);

        admin.MapDelete("/leaderboards/{statistic}/players/{player}", async (HttpContext http, string statistic, string player, LeaderboardServiceCore core, ILogger<AdminKey> log, CancellationToken cancel) =>
        {
            bool removed = await core.RemoveFromBoardAsync(statistic, player, cancel);
            Done(log, http, "remove", $"{player} from {statistic}", removed ? "removed" : "was not on the board");
            // Both outcomes are logged, but only a real removal answers 200; repeating the same
            // call therefore gives 404 the second time, unless the player has returned to the
            // board.
            return removed ? Results.Json(new AdminAnswer("removed", 1), LeaderboardJson.Default.AdminAnswer)
                : NotFound($"Player {player} is not on the board of {statistic}.");
        });

        admin.MapDelete("/leaderboards/{statistic}", async (HttpContext http, string statistic, LeaderboardServiceCore core, ILogger<AdminKey> log, CancellationToken cancel) =>
        {
            long count = await core.ResetBoardAsync(statistic, cancel);
            Done(log, http, "reset", statistic, $"emptied, players taken off: {count}");
            // An empty board is no error here: it answers 200 with a count of 0, unlike the
            // removal of one player.
            return Results.Json(new AdminAnswer("reset", count), LeaderboardJson.Default.AdminAnswer);
        });

        admin.MapPut("/players/{player}/ban", async (HttpContext http, string player, LeaderboardServiceCore core, ILogger<AdminKey> log, CancellationToken cancel) =>
        {
            await core.BanAsync(player, cancel);
            Done(log, http, "ban", player, "banned and taken off every board");
            return Results.Json(new AdminAnswer("banned", 1), LeaderboardJson.Default.AdminAnswer);
        });

        admin.MapDelete("/players/{player}/ban", async (HttpContext http, string player, LeaderboardServiceCore core, ILogger<AdminKey> log, CancellationToken cancel) =>
        {
            bool lifted = await core.UnbanAsync(player, cancel);
            Done(log, http, "unban", player, lifted ? "ban lifted" : "was not banned");
            return lifted ? Results.Json(new AdminAnswer("unbanned", 1), LeaderboardJson.Default.AdminAnswer)
                : NotFound($"Player {player} is not banned.");
        });

        // This route only reads, so it does not go through Done, and a player without a ban gets
        // 200 with "not banned", not a 404.
        admin.MapGet("/players/{player}/ban", async (string player, LeaderboardServiceCore core, CancellationToken cancel) =>
            Results.Json(new AdminAnswer(await core.IsBannedAsync(player, cancel) ? "banned" : "not banned", 1), LeaderboardJson.Default.AdminAnswer));
    }

    /// <summary>
    /// The answer is returned, not thrown, so the 404 is set by hand beside the InvalidInput code
    /// in the body.
    /// </summary>
    private static IResult NotFound(string message) =>
        Results.Json(new ErrorResponse(nameof(LeaderboardErrorCode.InvalidInput), message), LeaderboardJson.Default.ErrorResponse, statusCode: 404);

    private static void Done(ILogger log, HttpContext http, string action, string target, string outcome) =>
        AdminCall(log, action, target, outcome, http.Connection.RemoteIpAddress?.ToString() ?? "-");

    [LoggerMessage(EventId = 20, Level = LogLevel.Warning, Message = "Admin {Action} {Target}: {Outcome} (from {Client})")]
    private static partial void AdminCall(ILogger log, string action, string target, string outcome, string client);
}

/// <summary>The admin key as the server holds it: its SHA-256 hash alone, compared in constant time.</summary>
public sealed partial class AdminKey
{
    private readonly byte[]? hash;
    private readonly ILogger log;

    /// <summary>
    /// A null or blank setting leaves the hash null, which Configured reports as no key. A setting
    /// that is present but malformed throws instead, so a typing mistake is not taken for "no admin
    /// endpoints".
    /// </summary>
    public AdminKey(string? configuredHash, ILogger<AdminKey> log)
    {
        this.log = log;
        if (string.IsNullOrWhiteSpace(configuredHash)) return;
        var hex = configuredHash.Trim();
        // Checked after trimming, so 64 digits with a line end behind them pass and 63 digits do
        // not. Either letter case is accepted.
        if (hex.Length != 64 || !hex.All(Uri.IsHexDigit))
            throw new ArgumentException("Leaderboard:AdminKeySha256 must be the 64 hex digits of the admin key's SHA-256 hash (printf %s \"$KEY\" | sha256sum).");
        hash = Convert.FromHexString(hex);
    }

    public bool Configured => hash is not null;

    /// <summary>Refuses (401, logged) a request without the admin key.</summary>
    public void Check(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        bool given = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase);
        // Hashing what was sent gives 32 bytes whatever its length, the same size as the stored
        // hash, which the fixed-time comparison needs to run over the full length. A header
        // without the scheme is refused by the flag, whatever the comparison would give.
        var presented = SHA256.HashData(Encoding.UTF8.GetBytes(given ? header[scheme.Length..].Trim() : ""));
        if (given && CryptographicOperations.FixedTimeEquals(presented, hash)) return;
        // Logged before the throw with method, path and client only; the presented key is not
        // among the arguments.
        Refused(log, http.Request.Method, http.Request.Path.ToString(), http.Connection.RemoteIpAddress?.ToString() ?? "-");
        throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, "An admin call needs \"Authorization: Bearer <admin key>\" with the configured key.");
    }

    [LoggerMessage(EventId = 21, Level = LogLevel.Warning, Message = "Admin call {Method} {Path} refused: no valid admin key (from {Client})")]
    private static partial void Refused(ILogger log, string method, string path, string client);
}
