/*
 * Checks the public board page against the API that serves the same scores, once in headless
 * Chromium and otherwise by plain HTTP requests. xUnit makes a new instance for each test case it
 * runs, so InitializeAsync starts a server and fills it with 130 players before each, and
 * DisposeAsync takes it down after. The browser test turns table rows into tuples with PageRows
 * and Cells, and API entries into the same tuples with Row. Comparing the two lists checks order,
 * rank, name and value at once.
 */
using BatoArena.Leaderboard.Http;
using System.Net;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace BatoArena.Leaderboard.Tests;

/// <summary>A test that runs Debian's chromium through its chromedriver, and is skipped, saying why, where they are missing.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public const string Chromium = "/usr/bin/chromium", Driver = "/usr/bin/chromedriver";

    /// <summary>
    /// xUnit skips a test whose Skip is not null and shows the text as the reason; with both files
    /// present it stays null and the test runs.
    /// </summary>
    public BrowserFactAttribute()
    {
        if (!File.Exists(Chromium) || !File.Exists(Driver))
            Skip = "the public page is tested in a real browser: chromium and its driver are not installed (apt-get install chromium chromium-driver).";
    }
}

/// <summary>The public leaderboard page in a real browser with scripts switched off, checked row by row against the API.</summary>
public sealed class BoardPageTests : IAsyncLifetime
{
    private const string Rating = "VORLAN_PLATFORM";
    /// <summary>
    /// Its escaped form is written out in NamesAreEscapedSoNoneCanBecomeMarkup, so change both
    /// together.
    /// </summary>
    private const string Tricky = "<b>B</b>&<script>x";
    private ServerFixture server = null!;
    private LeaderboardHttpClient client = null!;
    /// <summary>
    /// In order of sign-in, not of rank: players[i] is the player made in round i of the setup
    /// loop.
    /// </summary>
    private readonly List<SignInResult> players = [];

    public async Task InitializeAsync()
    {
        // With these limits at 0, the 130 sign-ins and updates below all get through although they
        // come from one address.
        server = await ServerFixture.StartAsync("--Leaderboard:Limits:SignInPerAddress=0", "--Leaderboard:Limits:UpdatesPerAddress=0",
            "--Leaderboard:Limits:ReadsPerAddress=0");
        client = server.Client();
        // 130 players: a page and a bit, ties among them, one without a name, one whose name is markup, one written right to left.
        for (int i = 0; i < 130; i++)
        {
            var p = await client.SignInWithCustomIdAsync($"device-page-{i}", true);
            if (i != 5) await client.UpdateDisplayNameAsync(p.SessionTicket, i switch { 7 => Tricky, 8 => "سيف البطل", _ => $"Player {i:D3}" });
            // Spreads the scores so that rank differs from sign-in order: i = 0 sends -15, i = 28
            // sends 1036 % 1000 - 15 = 21. Player 7, with the markup name, gets 244; 94 others are
            // higher, which makes place 95, still on the first page of 100 where the tests look
            // for that name. Another formula could move it off.
            await client.UpdateStatisticsAsync(p.SessionTicket, [new(Rating, i * 37 % 1000 - 15)]);
            players.Add(p);
        }
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
    }

    [BrowserFact]
    public async Task ThePageShowsTheTopHundredPagesOnAndFindsAPlayersPlaceWithoutAnyScript()
    {
        using var shots = new TempFolder("bato-lb-page-");
        using var browser = Browser(390, 844);
        // Only lends a session ticket to the API reads that the page is compared with.
        var me = players[0];

        browser.Navigate().GoToUrl(new Uri(server.BaseAddress, "board"));
        Assert.Equal("Bato Arena leaderboard", browser.Title);
        Assert.Equal(await ApiRows(me, 0, 100), PageRows(browser));
        Assert.Contains("130 players", browser.FindElement(By.CssSelector("p.sub")).Text, StringComparison.Ordinal);
        // 130 players at 100 a page make two pages, the second with 30 rows.
        Assert.Contains("Page 1 of 2", browser.FindElement(By.TagName("nav")).Text, StringComparison.Ordinal);
        Assert.Empty(browser.FindElements(By.TagName("script")));
        // Had the name been parsed as markup, the cell's text would lack the tags and no row would
        // match.
        Assert.Contains(PageRows(browser), r => r.Name == Tricky);
        // Readable on a phone: nothing is wider than the screen.
        var width = browser.FindElement(By.TagName("body")).Size.Width;
        Assert.True(browser.FindElement(By.TagName("table")).Size.Width <= width, "the table fits the phone's width");
        Save(browser, shots, "board-phone.png");

        browser.FindElement(By.CssSelector("a[rel=next]")).Click();
        // A click can return before the next page is there, and rows read too early would still be
        // those of page 1.
        new OpenQA.Selenium.Support.UI.WebDriverWait(browser, TimeSpan.FromSeconds(30)).Until(b => b.Url.EndsWith("page=2", StringComparison.Ordinal));
        Assert.EndsWith("/board?page=2", browser.Url, StringComparison.Ordinal);
        Assert.Equal(await ApiRows(me, 100, 100), PageRows(browser));
        Assert.Equal(30, PageRows(browser).Count);
        Assert.Empty(browser.FindElements(By.CssSelector("a[rel=next]")));

        // A player's own place, by the id the game knows them by, typed into the page's form.
        var someone = players[77];
        // Typed in lower case, so the page has to find the player whatever the case of the id.
        browser.FindElement(By.Name("player")).SendKeys(someone.PlayerId.ToLowerInvariant());
        browser.FindElement(By.CssSelector("form button")).Click();
        // The address can change before the new rows are there, so the wait also asks for exactly
        // one marked row.
        new OpenQA.Selenium.Support.UI.WebDriverWait(browser, TimeSpan.FromSeconds(30)).Until(b => b.Url.Contains("player=", StringComparison.Ordinal)
            && b.FindElements(By.CssSelector("tr.me")).Count == 1);
        var around = await client.GetLeaderboardAroundPlayerAsync(someone.SessionTicket, Rating, 21);
        Assert.Equal(around.Select(Row).ToList(), PageRows(browser));
        var mine = browser.FindElement(By.CssSelector("tr.me"));
        Assert.Equal(Row(around.Single(e => e.PlayerId == someone.PlayerId)), Cells(mine));
        Save(browser, shots, "board-player-phone.png");

        using var desktop = Browser(1280, 900);
        desktop.Navigate().GoToUrl(new Uri(server.BaseAddress, "board"));
        Assert.Equal(await ApiRows(me, 0, 100), PageRows(desktop));
        Save(desktop, shots, "board-desktop.png");
    }

    /// <summary>
    /// A malformed id gives 400 and a well-formed one without a score 404, while a page number out
    /// of range is brought to the nearest page: 99 becomes 2, -3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData("board?player=not-an-id", 400, "16 letters and digits")]
    [InlineData("board?player=0123456789ABCDEF", 404, "no place on the board")]
    [InlineData("board?page=99", 200, "Page 2 of 2")]
    [InlineData("board?page=-3", 200, "Page 1 of 2")]
    public async Task OddQueriesGetAPageThatSaysWhat(string path, int status, string text)
    {
        using var response = await server.Http.GetAsync(path);
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        // Single also fails when the header is sent twice. The error answers must carry the policy
        // too.
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        // Decoded first, so that characters the page writes as entities still match the plain
        // text.
        Assert.Contains(text, WebUtility.HtmlDecode(await response.Content.ReadAsStringAsync()), StringComparison.Ordinal);
    }

    [Fact]
    public async Task NamesAreEscapedSoNoneCanBecomeMarkup()
    {
        var html = await server.Http.GetStringAsync("board");
        Assert.DoesNotContain("<script>x", html, StringComparison.Ordinal);
        Assert.Contains("&lt;b&gt;B&lt;/b&gt;&amp;&lt;script&gt;x", html, StringComparison.Ordinal);
        // Wider than the first check: the page may hold no script element of its own either.
        Assert.DoesNotContain("<script", html, StringComparison.Ordinal);
    }

    private static ChromeDriver Browser(int width, int height)
    {
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(BrowserFactAttribute.Driver)!, Path.GetFileName(BrowserFactAttribute.Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = BrowserFactAttribute.Chromium };
        // The window size sets the layout under test, phone or desktop. Shared memory goes to
        // temporary files because /dev/shm is often too small in containers.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", $"--window-size={width},{height}",
            // The page must need no script: the browser runs none.
            "--blink-settings=scriptEnabled=false");
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>
    /// Here start is a zero-based position, and fewer than count rows come back at the end of the
    /// board: 100, 100 gives 30.
    /// </summary>
    private async Task<List<(string Rank, string Name, string Value)>> ApiRows(SignInResult me, int start, int count) =>
        (await client.GetLeaderboardAsync(me.SessionTicket, Rating, start, count)).Select(Row).ToList();

    /// <summary>
    /// Positions count from 0 and the page's ranks from 1, so position 0 becomes "1". A missing
    /// name becomes the page's own wording for it, which must match exactly.
    /// </summary>
    private static (string Rank, string Name, string Value) Row(LeaderboardEntry e) =>
        ((e.Position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), e.DisplayName ?? "no name yet", e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Limited to tbody to leave out any header row. The rows are looked up anew on each call,
    /// since elements found before a navigation go stale.
    /// </summary>
    private static List<(string Rank, string Name, string Value)> PageRows(IWebDriver browser) =>
        browser.FindElements(By.CssSelector("tbody tr")).Select(Cells).ToList();

    private static (string, string, string) Cells(IWebElement row)
    {
        var cells = row.FindElements(By.TagName("td"));
        // The text as written, whatever the CSS cuts short on a narrow screen.
        return (cells[0].GetDomProperty("textContent")!, cells[1].GetDomProperty("textContent")!, cells[2].GetDomProperty("textContent")!);
    }

    /// <summary>Keeps a screenshot; BATO_PAGE_SHOTS names a folder to copy it to, for a person to look at.</summary>
    private static void Save(ChromeDriver browser, TempFolder folder, string name)
    {
        var path = Path.Combine(folder.Path, name);
        browser.GetScreenshot().SaveAsFile(path);
        // A size check that catches an empty or broken image; what the picture shows is not
        // compared.
        Assert.True(new FileInfo(path).Length > 1000);
        // Unset or empty means no copy. The folder must already exist, as File.Copy does not
        // create it.
        if (Environment.GetEnvironmentVariable("BATO_PAGE_SHOTS") is { Length: > 0 } keep)
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
    }
}
