/*
 * Maps the game's routes onto LeaderboardServiceCore. A handler reads its body or query into
 * checked values, finds the player from the session ticket where the route needs one, applies the
 * per-player limit on writes, calls the core and wraps the result as JSON or an empty 204. Bad
 * input and refused tickets leave as thrown LeaderboardExceptions, so handlers build only
 * successful answers. The player id is put into http.Items under RequestLog.PlayerItem as soon as
 * a handler learns it.
 */
using System.Text.Json.Serialization.Metadata;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Server;

/// <summary>The service's HTTP face: each endpoint reads and checks its input, authenticates, and hands over to the core.</summary>
public static class Endpoints
{
    /// <summary>
    /// Routes refer to their rate limit policy by these strings, so the limiter must register the
    /// same names. The admin routes share the updates policy and the public page shares the reads
    /// policy.
    /// </summary>
    public const string SignInPolicy = "sign-in";
    public const string UpdatePolicy = "updates";
    public const string ReadPolicy = "reads";

    public static void Map(WebApplication app)
    {
        app.MapGet(LeaderboardRoutes.Health, async (LeaderboardServiceCore core, ServerOptions options, CancellationToken cancel) =>
        {
            // Awaited before the answer is built, so a storage check that throws prevents the
            // "ok". The route asks for no ticket and names no rate limit policy.
            await core.CheckStorageAsync(cancel);
            return Answer(new HealthResponse("ok", options.Storage.ToLowerInvariant()), LeaderboardJson.Default.HealthResponse);
        });

        app.MapPost(LeaderboardRoutes.SignIn, async (HttpContext http, LeaderboardServiceCore core, PlayerLimits limits, CancellationToken cancel) =>
        {
            var body = await ReadAsync(http, LeaderboardJson.Default.SignInRequest, cancel);
            var customId = body.CustomId ?? throw Invalid("customId is required.");
            // The field is nullable so that leaving it out is told apart from false: an omitted
            // value is refused, not read as "do not create".
            var create = body.CreateAccount ?? throw Invalid("createAccount is required (true or false).");
            LeaderboardRules.CheckCustomId(customId);
            // Called before the core does any sign-in work, and after the id's own check. The
            // limit is keyed by a hash made from the game id and the custom id, so the limiter is
            // not handed the id itself.
            limits.SignIn(Secrets.HashCustomId(core.Settings.GameId, customId));
            var result = await core.SignInWithCustomIdAsync(customId, create, cancel);
            // There is no ticket yet on this route, so the player is known only from the result; a
            // sign-in that throws leaves the item unset.
            http.Items[RequestLog.PlayerItem] = result.PlayerId;
            return Answer(result, LeaderboardJson.Default.SignInResult);
        }).RequireRateLimiting(SignInPolicy);

        app.MapGet("/v1/players/{player}/profile", async (HttpContext http, string player, LeaderboardServiceCore core, CancellationToken cancel) =>
        {
            var playerId = await AuthenticateAsync(http, core, player, cancel);
            return Answer(await core.GetProfileForAsync(playerId, cancel), LeaderboardJson.Default.PlayerProfile);
        }).RequireRateLimiting(ReadPolicy);

        app.MapPut("/v1/players/{player}/display-name", async (HttpContext http, string player, LeaderboardServiceCore core, PlayerLimits limits, CancellationToken cancel) =>
        {
            var body = await ReadAsync(http, LeaderboardJson.Default.DisplayNameRequest, cancel);
            var name = body.DisplayName ?? throw Invalid("displayName is required.");
            // Called for its check alone: the name goes on to the core as it was sent. It comes
            // before authentication, so a bad name is reported even when the ticket is bad too.
            LeaderboardRules.DisplayName(name);
            var playerId = await AuthenticateAsync(http, core, player, cancel);
            limits.Update(playerId);
            await core.UpdateDisplayNameForAsync(playerId, name, cancel);
            return Results.NoContent();
        }).RequireRateLimiting(UpdatePolicy);

        app.MapPost("/v1/players/{player}/statistics", async (HttpContext http, string player, LeaderboardServiceCore core, PlayerLimits limits, CancellationToken cancel) =>
        {
            var body = await ReadAsync(http, LeaderboardJson.Default.StatisticsRequest, cancel);
            // Only the shape is checked at this point: required fields that are missing. The
            // bounds need the core and come after authentication.
            var changes = Changes(body);
            // The player is known before the changes are checked, so that a change out of bounds is logged with who sent it.
            var playerId = await AuthenticateAsync(http, core, player, cancel);
            core.CheckChanges(changes);
            limits.Update(playerId);
            await core.UpdateStatisticsForAsync(playerId, changes, cancel);
            return Results.NoContent();
        }).RequireRateLimiting(UpdatePolicy);

        app.MapGet("/v1/leaderboards/{statistic}", async (HttpContext http, string statistic, LeaderboardServiceCore core, CancellationToken cancel) =>
        {
            int start = QueryInt(http, "start", 0);
            int max = QueryInt(http, "max", 20);
            var ticket = Ticket(http);
            // This route has no player in its path, so the ticket goes straight to the core, which
            // takes it as an argument; AuthenticateAsync is not used and no player item is set.
            var rows = await core.GetLeaderboardAsync(ticket, statistic, start, max, cancel);
            return Answer(new EntriesResponse([.. rows]), LeaderboardJson.Default.EntriesResponse);
        }).RequireRateLimiting(ReadPolicy);

        app.MapGet("/v1/leaderboards/{statistic}/around/{player}", async (HttpContext http, string statistic, string player, LeaderboardServiceCore core, CancellationToken cancel) =>
        {
            int max = QueryInt(http, "max", 1);
            // The route has no start of its own, so 0 is passed to the shared check. Checking
            // first means a bad query is refused before the ticket is looked at.
            core.CheckBoardQuery(statistic, 0, max);
            var playerId = await AuthenticateAsync(http, core, player, cancel);
            var rows = await core.GetLeaderboardAroundForAsync(playerId, statistic, max, cancel);
            return Answer(new EntriesResponse([.. rows]), LeaderboardJson.Default.EntriesResponse);
        }).RequireRateLimiting(ReadPolicy);
    }

    private static JsonAnswer<T> Answer<T>(T value, JsonTypeInfo<T> type) => new(value, type);

    /// <summary>The ticket's player, who must be the player the path names (or "me").</summary>
    private static async Task<string> AuthenticateAsync(HttpContext http, LeaderboardServiceCore core, string player, CancellationToken cancel)
    {
        var playerId = await core.AuthenticateAsync(Ticket(http), cancel);
        // Set before the comparison with the path, so a request refused as Forbidden already
        // carries the player the ticket belongs to.
        http.Items[RequestLog.PlayerItem] = playerId;
        // The comparison is exact, so the player's own id in another letter case is refused as
        // well.
        if (player != LeaderboardRoutes.Me && !string.Equals(player, playerId, StringComparison.Ordinal))
            throw new LeaderboardException(LeaderboardErrorCode.Forbidden, "This ticket belongs to another player.");
        return playerId;
    }

    /// <summary>
    /// Takes the ticket text out of the header without judging it; whether it is valid is for the
    /// core to decide. The scheme is matched in any letter case, so "bearer abc" gives "abc", and a
    /// missing header reads as an empty string and gets its own message.
    /// </summary>
    private static string Ticket(HttpContext http)
    {
        var header = http.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (header.Length == 0)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, "A session ticket is required: send \"Authorization: Bearer <ticket>\" after signing in.");
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, "The Authorization header must read \"Bearer <ticket>\".");
        return header[scheme.Length..].Trim();
    }

    private static async Task<T> ReadAsync<T>(HttpContext http, JsonTypeInfo<T> type, CancellationToken cancel) where T : class
    {
        if (!http.Request.HasJsonContentType())
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "The body must be JSON (Content-Type: application/json).");
        // The serializer returns null for a body that is the bare JSON word null, which is refused
        // here. Malformed JSON throws a JsonException, which this method does not catch.
        return await System.Text.Json.JsonSerializer.DeserializeAsync(http.Request.Body, type, cancel)
            ?? throw Invalid("The body must be a JSON object, not null.");
    }

    /// <summary>
    /// Turns the nullable request into complete changes in the order sent. The first missing part
    /// ends it with an error naming its index, such as changes[1].value, so no partial list comes
    /// back. An empty list passes through as an empty list.
    /// </summary>
    private static List<StatisticChange> Changes(StatisticsRequest body)
    {
        var changes = body.Changes ?? throw Invalid("changes is required: a list of { statisticName, value, changeId (optional) }.");
        var result = new List<StatisticChange>(changes.Count);
        for (int i = 0; i < changes.Count; i++)
        {
            var change = changes[i] ?? throw Invalid($"changes[{i}] is missing.");
            var name = change.StatisticName ?? throw Invalid($"changes[{i}].statisticName is required.");
            var value = change.Value ?? throw Invalid($"changes[{i}].value is required: a whole number from {int.MinValue} to {int.MaxValue}.");
            // The change id is optional and is handed on even when it is null.
            result.Add(new StatisticChange(name, value, change.ChangeId));
        }
        return result;
    }

    /// <summary>
    /// Only an absent parameter gives the default. "?max=" counts as one empty value and is
    /// refused, as are "max=1&amp;max=2" and 2147483648, which is one past the int range. A
    /// negative number parses, so the range has to be checked by whoever receives it.
    /// </summary>
    private static int QueryInt(HttpContext http, string name, int missing)
    {
        var values = http.Request.Query[name];
        if (values.Count == 0) return missing;
        if (values.Count > 1) throw Invalid($"{name} is given more than once.");
        return int.TryParse(values[0], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value : throw Invalid($"{name} must be a whole number from {int.MinValue} to {int.MaxValue}.");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Invalid(...)"
    /// and the compiler knows the value is not null afterwards.
    /// </summary>
    private static LeaderboardException Invalid(string message) => new(LeaderboardErrorCode.InvalidInput, message);
}
