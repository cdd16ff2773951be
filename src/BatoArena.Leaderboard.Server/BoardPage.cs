/*
 * Serves one configured statistic as a public HTML page that needs no ticket. Map checks the
 * setting at startup and registers a single route with two modes: a "player" query looks up that
 * player's surroundings, and otherwise "page" picks a slice of the board. Both modes read the
 * board's size first, fetch their rows from the core, build the text in Render and send it through
 * Html, which sets the headers. Render tells the modes apart by whether its page argument is null.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// The public leaderboard page: the rating board a hundred rows at a time with links to the pages before and after,
/// and a player's own place found by player id. Plain HTML and a little CSS that read on a phone and a desktop; no
/// script at all (the page forbids scripts outright), every name escaped and set apart as text of its own direction.
/// </summary>
public static class BoardPage
{
    public const string Path = "/board";
    public const int RowsPerPage = 100;
    private const int RowsAround = 21;

    public static void Map(WebApplication app, ServerOptions options)
    {
        // An empty setting switches the page off: the route is not mapped.
        if (string.IsNullOrEmpty(options.PublicBoard)) return;
        string statistic = options.PublicBoard;
        // Checked while mapping, so a misspelt statistic stops the startup instead of failing on
        // each visit.
        if (!app.Services.GetRequiredService<LeaderboardServiceCore>().Settings.Statistics.Contains(statistic))
            throw new ArgumentException($"Leaderboard:PublicBoard names \"{statistic}\", which is not one of the statistics kept.");
        app.MapGet(Path, async (HttpContext http, LeaderboardServiceCore core, CancellationToken cancel) =>
        {
            var query = http.Request.Query;
            long players = await core.BoardSizeAsync(statistic, cancel);
            // Division rounded up, and at least one page so that an empty board still shows "Page
            // 1 of 1". With 100 players it is 199 / 100 = 1, with 101 it is 200 / 100 = 2, and
            // with none 0 is raised to 1.
            int pages = (int)Math.Max(1, (players + RowsPerPage - 1) / RowsPerPage);
            // The mere presence of "player" chooses the lookup, even when it is empty, and "page"
            // is then ignored.
            if (query.ContainsKey("player"))
            {
                // Upper-cased so that an id typed in small letters still matches: Render marks the
                // player's row by an exact comparison.
                var playerId = query["player"].ToString().Trim().ToUpperInvariant();
                bool valid = playerId.Length == 16 && playerId.All(Uri.IsHexDigit);
                // A malformed id does not reach the core; it gets an empty row list and the
                // message below.
                var rows = valid ? await core.GetLeaderboardAroundForAsync(playerId, statistic, RowsAround, cancel) : [];
                string? problem = !valid ? "A player id is the 16 letters and digits the game shows for a player."
                    : rows.Count == 0 ? "This player has no place on the board yet." : null;
                // Malformed gives 400, well formed but without a place gives 404, found gives 200.
                // A malformed id is passed on as null, so the search box comes back empty instead
                // of repeating it.
                return Html(http, problem is null ? 200 : valid ? 404 : 400,
                    Render(statistic, rows, players, page: null, pages, playerId: valid ? playerId : null, problem));
            }
            // No sign, space or separator is accepted, so a missing page, "0", "-1", "abc" or a
            // number too large for an int shows page 1. A number past the end shows the last page:
            // with 250 players there are 3 pages, and page=9 becomes 3.
            int page = int.TryParse(query["page"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p >= 1 ? Math.Min(p, pages) : 1;
            // The range starts from zero: page 1 asks from 0, page 3 from 200. The size was read
            // in a separate call, so the board can change between the two.
            var top = await core.GetRangeForAsync(statistic, (page - 1) * RowsPerPage, RowsPerPage, cancel);
            return Html(http, 200, Render(statistic, top, players, page, pages, playerId: null, problem: null));
        }).RequireRateLimiting(Endpoints.ReadPolicy);
    }

    /// <summary>
    /// Both modes must answer through here, since the headers are set nowhere else. They are set
    /// before the result writes its body, after which they could no longer be changed.
    /// </summary>
    private static IResult Html(HttpContext http, int status, string html)
    {
        // Nothing on the page may run or be fetched: no script, no frame, no form sent elsewhere.
        http.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        // Shared caches may keep the page for 5 seconds, so a new rating can show that much late.
        // The 400 and 404 pages carry the same header.
        http.Response.Headers.CacheControl = "public, max-age=5";
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// A null page means a player lookup, which gets a link back to the top instead of page links.
    /// A playerId marks that player's row, and a problem is shown above whatever rows there are.
    /// </summary>
    private static string Render(string statistic, IReadOnlyList<LeaderboardEntry> rows, long players, int? page, int pages, string? playerId, string? problem)
    {
        var html = new StringBuilder(16 * 1024);
        // The literal is not interpolated, so the braces of the CSS stand as written; values that
        // vary are appended after it.
        html.Append("""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Bato Arena leaderboard</title>
            <style>
            :root { color-scheme: dark; }
            body { margin: 0; font: 16px/1.4 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; background: #1b1430; color: #f4ecff; }
            main { max-width: 40rem; margin: 0 auto; padding: 1rem; }
            h1 { font-size: 1.6rem; margin: 0.5rem 0 0.25rem; color: #ffd35a; letter-spacing: 0.02em; }
            p.sub { margin: 0 0 1rem; color: #c9bde6; }
            form { display: flex; gap: 0.5rem; flex-wrap: wrap; margin: 0 0 1rem; }
            input { flex: 1 1 12rem; min-width: 0; font: inherit; padding: 0.5rem 0.6rem; border-radius: 0.4rem; border: 1px solid #6b5a99; background: #2a2047; color: inherit; }
            button { font: inherit; padding: 0.5rem 1rem; border-radius: 0.4rem; border: 0; background: #ffd35a; color: #1b1430; font-weight: 600; }
            table { width: 100%; border-collapse: collapse; table-layout: fixed; }
            th, td { padding: 0.45rem 0.5rem; text-align: left; white-space: nowrap; overflow: hidden; text-overflow: ellipsis; }
            th { font-size: 0.8rem; text-transform: uppercase; color: #c9bde6; border-bottom: 2px solid #6b5a99; }
            tbody tr:nth-child(even) { background: #241a3d; }
            tr.me { background: #7a2233 !important; font-weight: 700; }
            .rank { width: 4.5rem; } .value { width: 6.5rem; text-align: right; }
            td.noname { color: #8f83ad; font-style: italic; }
            nav { display: flex; justify-content: space-between; align-items: center; margin: 1rem 0; gap: 0.5rem; }
            nav a { color: #ffd35a; text-decoration: none; padding: 0.4rem 0.8rem; border: 1px solid #6b5a99; border-radius: 0.4rem; }
            nav span { color: #c9bde6; }
            p.problem { padding: 0.75rem; border-radius: 0.4rem; background: #4a2030; }
            @media (max-width: 30rem) { body { font-size: 15px; } .rank { width: 3.5rem; } .value { width: 5rem; } }
            </style>
            </head>
            <body>
            <main>
            <h1>Bato Arena leaderboard</h1>
            """);
        html.Append("<p class=\"sub\">").Append(Number(players)).Append(players == 1 ? " player" : " players").Append(" ranked by rating</p>\n");
        // The value sits inside a quoted attribute, so it goes through HtmlEncode, which also
        // escapes the quotes.
        html.Append("<form method=\"get\" action=\"").Append(Path).Append("\"><input name=\"player\" placeholder=\"Your player id\" aria-label=\"Player id\" value=\"")
            .Append(WebUtility.HtmlEncode(playerId ?? "")).Append("\" maxlength=\"32\" autocomplete=\"off\"><button type=\"submit\">Find my place</button></form>\n");
        if (problem is not null) html.Append("<p class=\"problem\">").Append(WebUtility.HtmlEncode(problem)).Append("</p>\n");
        if (rows.Count > 0)
        {
            html.Append("<table>\n<thead><tr><th class=\"rank\">Rank</th><th>Name</th><th class=\"value\">Rating</th></tr></thead>\n<tbody>\n");
            foreach (var row in rows)
            {
                html.Append(row.PlayerId == playerId ? "<tr class=\"me\" id=\"me\">" : "<tr>");
                // Positions count from zero, so position 0 is shown as rank 1. The 1L makes the
                // sum a long, which cannot wrap at the top of the int range.
                html.Append("<td class=\"rank\">").Append(Number(row.Position + 1L)).Append("</td>");
                // A player without a name still gets a cell, which keeps the three columns
                // aligned.
                if (string.IsNullOrEmpty(row.DisplayName)) html.Append("<td class=\"noname\">no name yet</td>");
                else html.Append("<td><bdi>").Append(WebUtility.HtmlEncode(row.DisplayName)).Append("</bdi></td>");
                html.Append("<td class=\"value\">").Append(Number(row.Value)).Append("</td></tr>\n");
            }
            html.Append("</tbody>\n</table>\n");
        }
        else if (problem is null) html.Append("<p>No one is on the board yet: play a duel and be the first.</p>\n");
        // The nav is written even when there are no rows, so a failed lookup still offers a way
        // back.
        html.Append("<nav>");
        if (page is { } shown)
        {
            // An empty span takes the place of a link that is not there: the nav spreads its three
            // items apart, and with only two the page count would leave the middle. On page 1 of 3
            // the left item is the empty one.
            html.Append(shown > 1 ? $"<a rel=\"prev\" href=\"{Path}?page={shown - 1}\">&larr; Previous</a>" : "<span></span>");
            html.Append("<span>Page ").Append(shown).Append(" of ").Append(pages).Append("</span>");
            html.Append(shown < pages ? $"<a rel=\"next\" href=\"{Path}?page={shown + 1}\">Next &rarr;</a>" : "<span></span>");
        }
        else html.Append("<a href=\"").Append(Path).Append("\">&larr; The top ").Append(RowsPerPage).Append("</a>");
        html.Append("</nav>\n</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>Plain digits with a leading minus, as the game writes its numbers.</summary>
    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
