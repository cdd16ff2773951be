/*
 * Holds one suite of service tests that runs over SQLite, Redis and a Redis Cluster: each sealed
 * class at the end hands its backend to the abstract base. The constructor has the backend create
 * a store and puts a LeaderboardServiceCore on it, with a manual clock in the shared settings.
 * Tests act through the service and see the outcome through its answers, mostly with the helpers
 * SeedBoard, ValueOf and AssertRefused. A restart is played by disposing the service and building
 * a new one on the store from backend.Reopen, in that order.
 */
namespace BatoArena.Leaderboard.Tests;

/// <summary>
/// The behaviour every backend owes the game, run once per backend through <see cref="LeaderboardServiceCore"/>:
/// accounts, names, tickets, summing statistics and the board order (value descending, then player id ascending).
/// </summary>
public abstract class LeaderboardContract : IDisposable
{
    /// <summary>
    /// Must be a statistic the service knows, as other names are refused with UnknownStatistic.
    /// </summary>
    private const string Rating = "VORLAN_PLATFORM";
    /// <summary>
    /// Outlives any one service: it holds the data that Reopen gives back to the next one.
    /// </summary>
    private readonly IStoreBackend backend;
    /// <summary>
    /// Not readonly, because the restart tests replace it. ValueOf and SeedBoard read the field at
    /// each call and so follow the change.
    /// </summary>
    private LeaderboardServiceCore service;

    protected LeaderboardContract(IStoreBackend backend)
    {
        this.backend = backend;
        // The stores are held to the whole 32-bit range here; the bounds of one change are the service's own, tested apart.
        Settings = new LeaderboardSettings { Clock = Clock, ChangeBounds = new Dictionary<string, ChangeBounds>() };
        // With ownsStore false the store stays the backend's affair, so a test can dispose the
        // service and go on with the same data.
        service = new LeaderboardServiceCore(backend.Create(Settings), Settings, ownsStore: false);
    }

    /// <summary>
    /// The initializer runs before the constructor's body, which puts this clock into Settings.
    /// </summary>
    private ManualClock Clock { get; } = new();
    /// <summary>
    /// Kept so that a reopened store and its service get the same settings and clock as the first.
    /// </summary>
    private LeaderboardSettings Settings { get; }

    public void Dispose()
    {
        // The service goes before the backend whose store it works on. After a restart test this
        // is the newest service; the test has disposed the earlier one itself.
        service.Dispose();
        backend.Dispose();
        GC.SuppressFinalize(this);
    }

    [ContractFact]
    public async Task SignInCreatesTheAccountOnceAndFindsItAgain()
    {
        var first = await service.SignInWithCustomIdAsync("device-a", createAccount: true);
        var again = await service.SignInWithCustomIdAsync("device-a", createAccount: true);
        var found = await service.SignInWithCustomIdAsync("device-a", createAccount: false);
        var other = await service.SignInWithCustomIdAsync("device-b", createAccount: true);

        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal(first.PlayerId, found.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        // A second sign-in finds the same account but issues a new ticket, and does not end the
        // first one.
        Assert.NotEqual(first.SessionTicket, again.SessionTicket);
        // The exact comparison needs a clock that stands still between the sign-in and this line,
        // which the system's clock would not do.
        Assert.Equal(Clock.Now + TimeSpan.FromHours(24), first.TicketExpires);
        Assert.Equal(new PlayerProfile(first.PlayerId, null), first.Profile);
        // Both tickets stay good.
        Assert.Equal(first.PlayerId, (await service.GetProfileAsync(first.SessionTicket)).PlayerId);
        Assert.Equal(first.PlayerId, (await service.GetProfileAsync(again.SessionTicket)).PlayerId);
        // device-c has never signed in, and with createAccount false that must be refused, not
        // quietly mended by a new account.
        await AssertRefused(LeaderboardErrorCode.AccountNotFound, () => service.SignInWithCustomIdAsync("device-c", createAccount: false));
    }

    [ContractFact]
    public async Task TheProfileCarriesTheDisplayNameOnceSet()
    {
        var signIn = await service.SignInWithCustomIdAsync("device-a", true);
        Assert.Null((await service.GetProfileAsync(signIn.SessionTicket)).DisplayName);

        await service.UpdateDisplayNameAsync(signIn.SessionTicket, "Lakan Dula");
        await service.UpdateDisplayNameAsync(signIn.SessionTicket, "Lakan Dula 2");

        Assert.Equal(new PlayerProfile(signIn.PlayerId, "Lakan Dula 2"), await service.GetProfileAsync(signIn.SessionTicket));
        // The sign-in answer carries the profile too, so the name has to be there as well as in
        // GetProfileAsync.
        var later = await service.SignInWithCustomIdAsync("device-a", true);
        Assert.Equal("Lakan Dula 2", later.Profile.DisplayName);
    }

    /// <summary>A name as sent, and as kept (null: refused).</summary>
    public static TheoryData<string, string?> DisplayNames => new()
    {
        { "abc", "abc" },
        { new string('x', 25), new string('x', 25) },
        { " spaced out ", "spaced out" },
        { "  " + new string('x', 25) + "\u00a0", new string('x', 25) },   // the spaces around do not count
        { "inner   spaces", "inner   spaces" },
        { "Dalagang 🌸", "Dalagang 🌸" },            // the flower is one character
        { "🌸🌸🌸", "🌸🌸🌸" },
        { "Jose\u0301 Rizal", "Jos\u00e9 Rizal" },     // kept composed
        { string.Concat(Enumerable.Repeat("e\u0301", 25)), new string('\u00e9', 25) },   // 50 code units, 25 characters once composed
        { "ab", null },
        { "", null },
        { "  ab  ", null },
        { "     ", null },
        { "\u00a0\u00a0\u3000\u00a0", null },
        { new string('x', 26), null },
        { "tab\there", null },
        { "new\nline", null },
        { "bell\u0007", null },
        { "line\u2028separator", null },
        { "para\u2029graph", null },
        { "zero\u200bwidth", null },
        { "\u200b\u200b\u200b", null },
        { "\ufeffbom first", null },
        { "right\u202eto left", null },
        { "isolate\u2067d\u2069", null },
        { "soft\u00adhyphen", null },
        { "family 👨\u200d👩\u200d👧", null },         // joined by zero-width joiners
        { "broken <lone surrogate>", null },   // test data cannot carry one as it is
    };

    /// <summary>
    /// Length is judged after trimming and composing. Twenty-five times "e" plus a combining accent
    /// is 50 code units but composes to 25 characters and is accepted, while "  ab  " trims to two
    /// and is refused. Control characters, line separators and invisible format characters refuse
    /// the name wherever they stand; they are not stripped out.
    /// </summary>
    [ContractTheory, MemberData(nameof(DisplayNames))]
    public async Task DisplayNamesHoldThreeToTwentyFiveVisibleCharactersKeptComposedAndTrimmed(string name, string? kept)
    {
        // Puts an unpaired high surrogate into the one row that has the marker; other names pass
        // unchanged.
        name = name.Replace("<lone surrogate>", "\ud800", StringComparison.Ordinal);
        var signIn = await service.SignInWithCustomIdAsync("device-a", true);
        if (kept is not null)
        {
            await service.UpdateDisplayNameAsync(signIn.SessionTicket, name);
            Assert.Equal(kept, (await service.GetProfileAsync(signIn.SessionTicket)).DisplayName);
        }
        else
        {
            await AssertRefused(LeaderboardErrorCode.InvalidDisplayName, () => service.UpdateDisplayNameAsync(signIn.SessionTicket, name));
            // The account is new, so a null name shows that the refused one was not stored.
            Assert.Null((await service.GetProfileAsync(signIn.SessionTicket)).DisplayName);
        }
    }

    [ContractFact]
    public async Task UpdatesSumAndHoldAtTheEndsOfTheRange()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        var b = await service.SignInWithCustomIdAsync("device-b", true);

        // Both changes to the rating count although they share one call: 16 - 11 = 5, and the next
        // call's 15 makes 20.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 16), new(Rating, -11), new("playCount", 1)]);
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 15)]);
        Assert.Equal(20, await ValueOf(a, Rating));
        Assert.Equal(1, await ValueOf(a, "playCount"));

        // 20 + int.MaxValue does not fit into 32 bits; the sum must stop at int.MaxValue and not
        // wrap round to a negative value.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, int.MaxValue)]);
        Assert.Equal(int.MaxValue, await ValueOf(a, Rating));
        // The 20 that did not fit are forgotten: the next change counts from the end of the range,
        // giving int.MaxValue - 1.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, -1)]);
        Assert.Equal(int.MaxValue - 1, await ValueOf(a, Rating));

        // The same at the lower end, this time within one call: the first change reaches
        // int.MinValue and the -5 after it has no effect.
        await service.UpdateStatisticsAsync(b.SessionTicket, [new(Rating, int.MinValue), new(Rating, -5)]);
        Assert.Equal(int.MinValue, await ValueOf(b, Rating));
        await service.UpdateStatisticsAsync(b.SessionTicket, [new(Rating, 3)]);
        Assert.Equal(int.MinValue + 3, await ValueOf(b, Rating));
    }

    [ContractFact]
    public async Task AChangeWithAnIdIsCountedOnceForItsPlayerWhateverComesAgain()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        var b = await service.SignInWithCustomIdAsync("device-b", true);

        // A retry after a lost answer, the same id twice in one update, and a retry of a whole update.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 16, "c-1"), new("OLATS", 1, "c-2")]);
        // c-1 has been counted, so the rating stays at 16.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 16, "c-1")]);
        // c-3 counts once although it comes twice in this call, so the rating is 16 - 11 = 5; c-2
        // is known from the first call, so OLATS stays at 1.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, -11, "c-3"), new(Rating, -11, "c-3"), new("OLATS", 1, "c-2")]);
        // Ids belong to their player: another player's c-1 is a change of its own.
        await service.UpdateStatisticsAsync(b.SessionTicket, [new(Rating, 7, "c-1")]);
        // A client that sends no ids is counted every time, as before.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new("playCount", 1), new("playCount", 1)]);

        Assert.Equal(5, await ValueOf(a, Rating));
        Assert.Equal(1, await ValueOf(a, "OLATS"));
        Assert.Equal(2, await ValueOf(a, "playCount"));
        Assert.Equal(7, await ValueOf(b, Rating));

        // Sent at the same moment many times over (a client retrying while the first try is still under way).
        await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 100, "c-4")])));
        // Just one of the twenty may count: 5 + 100 = 105. A store that looks the id up and adds
        // the value in separate steps could let several through.
        Assert.Equal(105, await ValueOf(a, Rating));

        // The ids counted are kept with the sums: a restarted service still knows them.
        service.Dispose();
        service = new LeaderboardServiceCore(backend.Reopen(Settings), Settings, ownsStore: false);
        // c-1 and c-4 were counted before the restart, so only c-5 adds to the sum: 105 + 1 = 106.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 16, "c-1"), new(Rating, 100, "c-4"), new(Rating, 1, "c-5")]);
        Assert.Equal(106, await ValueOf(a, Rating));
    }

    [ContractFact]
    public async Task ChangeIdsAreForgottenOnlyAfterTheTimeTheyAreKept()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 10, "old")]);

        // Two hours short of the time kept, so "old" is still known.
        Clock.Advance(Settings.ChangeIdsKeptFor - TimeSpan.FromHours(2));
        // Tickets last 24 hours, so a new one is taken after each jump of the clock.
        a = await service.SignInWithCustomIdAsync("device-a", false);
        // "old" is passed over and "newer" counts: 10 + 1 = 11.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 10, "old"), new(Rating, 1, "newer")]);
        Assert.Equal(11, await ValueOf(a, Rating));

        // "old" is now two hours past its time, while "newer" is just four hours old.
        Clock.Advance(TimeSpan.FromHours(4));
        a = await service.SignInWithCustomIdAsync("device-a", false);
        // "old" counts again and "newer" does not: 11 + 10 = 21. This also shows that the repeat
        // in the second update did not extend the time "old" is kept, or the sum would have stayed
        // at 11.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 10, "old"), new(Rating, 1, "newer")]);
        Assert.Equal(21, await ValueOf(a, Rating));
    }

    /// <summary>
    /// The 65 characters are one more than the longest id the test below sees accepted; the others
    /// have an empty text or a character outside the rules.
    /// </summary>
    public static TheoryData<string> BadChangeIds => new() { "", new string('x', 65), "has space", "ünï", "semi;colon", "new\nline" };

    [ContractTheory, MemberData(nameof(BadChangeIds))]
    public async Task AChangeIdOutsideTheRulesIsRefusedAndNothingOfTheUpdateCounts(string id)
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        // Both ids are allowed, one by its 64 characters and one by its mix of letters, digits and
        // punctuation, so the rating starts at 11.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 10, new string('y', 64)), new(Rating, 1, "Ab-9_.:z")]);

        // The good id stands before the bad one, so a service that stored changes while still
        // checking the list would have counted "fine" already.
        await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 5, "fine"), new(Rating, 5, id)]));
        // Sent again, "fine" must count, which it could not if the refused update had left its id
        // behind. The sum is 11 + 5 = 16.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 5, "fine")]);
        Assert.Equal(16, await ValueOf(a, Rating));
    }

    [ContractFact]
    public async Task ARefusedUpdateChangesNothing()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        await service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 10)]);

        // The valid change comes first and must not be applied when the unknown statistic behind
        // it is found.
        await AssertRefused(LeaderboardErrorCode.UnknownStatistic, () => service.UpdateStatisticsAsync(a.SessionTicket, [new(Rating, 5), new("gold", 1)]));
        await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.UpdateStatisticsAsync(a.SessionTicket, []));
        // The list is too long by count alone, as each change in it would be accepted by itself.
        // Together with the two refusals above, the rating must still be 10.
        await AssertRefused(LeaderboardErrorCode.InvalidInput,
            () => service.UpdateStatisticsAsync(a.SessionTicket, Enumerable.Repeat(new StatisticChange(Rating, 1), 101).ToList()));

        Assert.Equal(10, await ValueOf(a, Rating));
    }

    [ContractFact]
    public async Task TicketsMustBeLiveAndIssuedHere()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        // The calls that need a ticket, wrapped so that the same checks run over them all. A new
        // service method that takes a ticket belongs in this list.
        var calls = new Func<string, Task>[]
        {
            t => service.GetProfileAsync(t),
            t => service.UpdateDisplayNameAsync(t, "Some Name"),
            t => service.UpdateStatisticsAsync(t, [new(Rating, 1)]),
            t => service.GetLeaderboardAsync(t, Rating, 0, 20),
            t => service.GetLeaderboardAroundPlayerAsync(t, Rating, 1),
        };
        foreach (var call in calls)
        {
            await AssertRefused(LeaderboardErrorCode.InvalidTicket, () => call(""));
            await AssertRefused(LeaderboardErrorCode.InvalidTicket, () => call("not-a-ticket"));
            // A real ticket with one character added must not pass, so a match on the beginning is
            // not enough.
            await AssertRefused(LeaderboardErrorCode.InvalidTicket, () => call(a.SessionTicket + "x"));
        }

        // One second before the end the ticket still works; at exactly 24 hours it does not, so
        // the moment of expiry is already outside.
        Clock.Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        await service.GetProfileAsync(a.SessionTicket);
        Clock.Advance(TimeSpan.FromSeconds(1));
        // A ticket that ran out is told apart from one never issued: the code is ExpiredTicket and
        // not InvalidTicket, so the service must still recognise it.
        foreach (var call in calls)
            await AssertRefused(LeaderboardErrorCode.ExpiredTicket, () => call(a.SessionTicket));

        var fresh = await service.SignInWithCustomIdAsync("device-a", true);
        await service.GetProfileAsync(fresh.SessionTicket);
    }

    [ContractFact]
    public async Task BoardQueriesCheckTheirArguments()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        await AssertRefused(LeaderboardErrorCode.UnknownStatistic, () => service.GetLeaderboardAsync(a.SessionTicket, "gold", 0, 20));
        // Statistic names are compared with their case, so the lower-case spelling of a known
        // board is unknown.
        await AssertRefused(LeaderboardErrorCode.UnknownStatistic, () => service.GetLeaderboardAroundPlayerAsync(a.SessionTicket, "vorlan_platform", 1));
        await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.GetLeaderboardAsync(a.SessionTicket, Rating, -1, 20));
        // The row count must be at least 1. 101 is refused, whereas 100 is accepted in the paging
        // test below.
        foreach (int rows in new[] { 0, -1, 101 })
        {
            await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.GetLeaderboardAsync(a.SessionTicket, Rating, 0, rows));
            await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.GetLeaderboardAroundPlayerAsync(a.SessionTicket, Rating, rows));
        }
        await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.SignInWithCustomIdAsync("", true));
        // 257 characters are refused as too long, and the empty identifier above as too short,
        // although createAccount is true in both calls.
        await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.SignInWithCustomIdAsync(new string('d', 257), true));
    }

    [ContractFact]
    public async Task AnEmptyBoardHasNoRows()
    {
        var a = await service.SignInWithCustomIdAsync("device-a", true);
        Assert.Empty(await service.GetLeaderboardAsync(a.SessionTicket, Rating, 0, 20));
        // A player without a value gets an empty list and not an error. ValueOf relies on this to
        // return null.
        Assert.Empty(await service.GetLeaderboardAroundPlayerAsync(a.SessionTicket, Rating, 1));
        // A value on another board does not put the player on this one.
        await service.UpdateStatisticsAsync(a.SessionTicket, [new("OLATS", 1)]);
        Assert.Empty(await service.GetLeaderboardAroundPlayerAsync(a.SessionTicket, Rating, 5));
    }

    /// <summary>30 players with the ratings 300, 290, … 10; the one ranked <c>rank</c> (1-based) asks.</summary>
    [ContractTheory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(30)]
    public async Task TheTopListAndTheRowsAroundAPlayerFollowTheRank(int rank)
    {
        // Player i gets 300 - 10 * i, so the index in the list is also the expected position on
        // the board.
        var players = await SeedBoard(Enumerable.Range(0, 30).Select(i => 300 - 10 * i).ToArray());
        var me = players[rank - 1];

        var top = await service.GetLeaderboardAsync(me.SessionTicket, Rating, 0, 20);
        Assert.Equal(Enumerable.Range(0, 20), top.Select(e => e.Position));
        Assert.Equal(players.Take(20).Select(p => p.PlayerId), top.Select(e => e.PlayerId));
        // Ranks 20 and 21 lie on either side of the edge: rank 20 has position 19, the last of the
        // 20 rows, and rank 21 is just off the list.
        Assert.Equal(rank <= 20, top.Any(e => e.PlayerId == me.PlayerId));
        Assert.Equal("Player 1", top[0].DisplayName);
        Assert.Equal(300, top[0].Value);

        var own = Assert.Single(await service.GetLeaderboardAroundPlayerAsync(me.SessionTicket, Rating, 1));
        // Ranks count from 1 and positions from 0. Rank 7 has position 6 and the value 300 - 60 =
        // 240.
        Assert.Equal(new LeaderboardEntry(rank - 1, $"Player {rank}", me.PlayerId, 300 - 10 * (rank - 1)), own);

        // Five rows: the player in the middle, shifted to stay on the board at either end.
        var around = await service.GetLeaderboardAroundPlayerAsync(me.SessionTicket, Rating, 5);
        // Two rows above the player, kept within the board. Rank 7 starts at 4 and shows 4 to 8;
        // rank 1 would start at -2 and is moved to 0; rank 30 would start at 27 and is moved to
        // 25, so five rows always come back.
        int first = Math.Clamp(rank - 1 - 2, 0, 30 - 5);
        Assert.Equal(Enumerable.Range(first, 5), around.Select(e => e.Position));
        Assert.Equal(players.Skip(first).Take(5).Select(p => p.PlayerId), around.Select(e => e.PlayerId));
    }

    [ContractFact]
    public async Task TopListPagesAndEndsWithTheBoard()
    {
        var players = await SeedBoard(Enumerable.Range(0, 30).Select(i => 1000 - i).ToArray());
        // Twenty rows are asked for from position 25, but the board ends at 29, so five come back.
        var page = await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 25, 20);
        Assert.Equal(Enumerable.Range(25, 5), page.Select(e => e.Position));
        // Position 30 is the first one past the end: an empty page, not an error.
        Assert.Empty(await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 30, 20));
        // Start plus count goes beyond 32 bits here. A last row worked out as a plain int would
        // turn negative, so this guards the store's range arithmetic.
        Assert.Empty(await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, int.MaxValue, 100));
        // Asking for more rows than there are players gives the whole board, with no row missing
        // or repeated.
        Assert.Equal(30, (await service.GetLeaderboardAroundPlayerAsync(players[0].SessionTicket, Rating, 100)).Count);
    }

    [ContractFact]
    public async Task TiesGoByPlayerIdAndNegativeValuesRankBelowZero()
    {
        var players = await SeedBoard([5, -3, 5, 0, 5, -40, 0]);
        var rows = await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 100);

        // The test does not choose the player ids, so the expected order is worked out here: by
        // value descending (5, 5, 5, 0, 0, -3, -40), then by id. The comparison is ordinal, as a
        // culture's sorting rules could put ids in another order than the store does.
        var expected = players.Zip([5, -3, 5, 0, 5, -40, 0])
            .OrderByDescending(p => p.Second).ThenBy(p => p.First.PlayerId, StringComparer.Ordinal)
            .Select(p => (p.First.PlayerId, p.Second));
        Assert.Equal(expected, rows.Select(r => (r.PlayerId, r.Value)));
        // Players with equal values do not share a position; the numbers run from 0 to 6 without a
        // gap.
        Assert.Equal(Enumerable.Range(0, 7), rows.Select(r => r.Position));

        // A change of 0 is still a value sent: the player joins the board.
        var zero = await service.SignInWithCustomIdAsync("device-zero", true);
        await service.UpdateStatisticsAsync(zero.SessionTicket, [new(Rating, 0)]);
        // A row with the value 0 has to exist. A store that drops zeros would return an empty
        // list, and Assert.Single would fail.
        Assert.Equal(0, Assert.Single(await service.GetLeaderboardAroundPlayerAsync(zero.SessionTicket, Rating, 1)).Value);
    }

    [ContractFact]
    public async Task AnUpdateMovesThePlayerOnTheBoard()
    {
        var players = await SeedBoard([50, 40, 30]);
        // 30 + 25 = 55, which lifts the last player over both 50 and 40.
        await service.UpdateStatisticsAsync(players[2].SessionTicket, [new(Rating, 25)]);
        var rows = await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 3);
        Assert.Equal([players[2].PlayerId, players[0].PlayerId, players[1].PlayerId], rows.Select(r => r.PlayerId));
        Assert.Equal([55, 50, 40], rows.Select(r => r.Value));
    }

    [ContractFact]
    public async Task ConcurrentRequestsLoseNothing()
    {
        // One new device signing in many times at once still gets one account.
        var signIns = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => service.SignInWithCustomIdAsync("device-race", true))));
        Assert.Single(signIns.Select(s => s.PlayerId).Distinct());
        // The sign-ins race, yet exactly one may report that it made the account; the rest must
        // find it.
        Assert.Equal(1, signIns.Count(s => s.NewlyCreated));

        var players = await Task.WhenAll(Enumerable.Range(0, 5).Select(i => service.SignInWithCustomIdAsync($"device-{i}", true)));
        // 200 updates run at once, 40 for each of five players, and player i adds i + 1 each time.
        // The ratings must end at 40, 80, 120, 160 and 200; a lost write would leave one of them
        // short.
        await Task.WhenAll(players.SelectMany((p, i) => Enumerable.Range(0, 40).Select(_ => Task.Run(() =>
            service.UpdateStatisticsAsync(p.SessionTicket, [new(Rating, i + 1), new("playCount", 1)])))));

        var rows = await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 10);
        // The last player has the highest total, hence the reversed order.
        Assert.Equal(Enumerable.Range(0, 5).Reverse().Select(i => (players[i].PlayerId, 40 * (i + 1))), rows.Select(r => (r.PlayerId, r.Value)));
        foreach (var p in players) Assert.Equal(40, await ValueOf(p, "playCount"));
    }

    [ContractFact]
    public async Task EverythingIsThereAfterARestart()
    {
        var players = await SeedBoard([7, 9, 8]);
        await service.UpdateStatisticsAsync(players[0].SessionTicket, [new("playCount", 3)]);
        // Taken before the restart and compared row by row after it, so positions, names, ids and
        // values are all covered.
        var before = await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 10);

        service.Dispose();
        service = new LeaderboardServiceCore(backend.Reopen(Settings), Settings, ownsStore: false);

        // The ticket was issued by the service that is gone, so sessions too must be kept in the
        // store and not in the service's memory.
        Assert.Equal(before, await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 10));
        Assert.Equal(3, await ValueOf(players[0], "playCount"));
        // With createAccount false this succeeds only if the account was stored; "device-1" is the
        // identifier SeedBoard gave the first player.
        var again = await service.SignInWithCustomIdAsync("device-1", false);
        Assert.Equal(players[0].PlayerId, again.PlayerId);
        Assert.Equal("Player 1", again.Profile.DisplayName);
    }

    [ContractFact]
    public async Task CustomIdentifiersAndTicketsAreKeptOnlyAsHashes()
    {
        const string customId = "5f0b6c5e-secret-device-3a1d";
        var signIn = await service.SignInWithCustomIdAsync(customId, true);
        await service.UpdateDisplayNameAsync(signIn.SessionTicket, "Findable Name");

        var raw = backend.RawContents();
        // Shows that the raw contents really hold what was written. Without this line the two
        // checks below would also pass on an empty text.
        Assert.Contains("Findable Name", raw, StringComparison.Ordinal);
        Assert.DoesNotContain(customId, raw, StringComparison.Ordinal);
        // The ticket is searched for as the client received it, so a store that kept it in plain
        // form would be found out.
        Assert.DoesNotContain(signIn.SessionTicket, raw, StringComparison.Ordinal);
    }

    [ContractFact]
    public async Task GamesKeepSeparateAccounts()
    {
        var ours = await service.SignInWithCustomIdAsync("device-a", true);
        await service.UpdateStatisticsAsync(ours.SessionTicket, [new(Rating, 5)]);
        service.Dispose();
        // A copy of the settings that differs only in GameId, opened on the same data, so what
        // keeps the accounts apart is the game's id.
        var otherSettings = Settings with { GameId = "another-game" };
        service = new LeaderboardServiceCore(backend.Reopen(otherSettings), otherSettings, ownsStore: false);

        var theirs = await service.SignInWithCustomIdAsync("device-a", true);
        // The identifier is in use in the first game, yet here it must create a new account with
        // an id of its own.
        Assert.True(theirs.NewlyCreated);
        Assert.NotEqual(ours.PlayerId, theirs.PlayerId);
        Assert.Empty(await service.GetLeaderboardAsync(theirs.SessionTicket, Rating, 0, 20));
        // A ticket still within its 24 hours in one game is unknown in the other, so it is invalid
        // and not expired.
        await AssertRefused(LeaderboardErrorCode.InvalidTicket, () => service.GetProfileAsync(ours.SessionTicket));
    }

    [ContractFact]
    public async Task AnOperatorTakesAPlayerOffOneBoardAndTheRowsBelowMoveUp()
    {
        var players = await SeedBoard([50, 40, 30]);
        await service.UpdateStatisticsAsync(players[0].SessionTicket, [new("playCount", 1)]);

        // The result says whether a row was taken off: true the first time, false when the player
        // is no longer on the board.
        Assert.True(await service.RemoveFromBoardAsync(Rating, players[0].PlayerId));
        Assert.False(await service.RemoveFromBoardAsync(Rating, players[0].PlayerId));

        Assert.Equal([(0, players[1].PlayerId, 40), (1, players[2].PlayerId, 30)],
            (await service.GetLeaderboardAsync(players[1].SessionTicket, Rating, 0, 10)).Select(r => (r.Position, r.PlayerId, r.Value)));
        // Only the named board is touched: the rating is gone, and playCount keeps its 1.
        Assert.Null(await ValueOf(players[0], Rating));
        Assert.Equal(1, await ValueOf(players[0], "playCount"));
        // A later change puts the player back, from nothing.
        await service.UpdateStatisticsAsync(players[0].SessionTicket, [new(Rating, 16)]);
        // Had the old value of 50 been kept somewhere, this would be 66.
        Assert.Equal(16, await ValueOf(players[0], Rating));
        await AssertRefused(LeaderboardErrorCode.UnknownStatistic, () => service.RemoveFromBoardAsync("gold", players[0].PlayerId));
        // Text that is not a player id is refused as bad input and not answered with false, unlike
        // a valid id without a row.
        await AssertRefused(LeaderboardErrorCode.InvalidInput, () => service.RemoveFromBoardAsync(Rating, "not-a-player"));
    }

    [ContractFact]
    public async Task AResetEmptiesOneBoardForEveryoneAndSurvivesARestart()
    {
        var players = await SeedBoard([50, 40, 30]);
        foreach (var p in players) await service.UpdateStatisticsAsync(p.SessionTicket, [new("OLATS", 1)]);

        // Returns the number of rows removed, so a second reset of the board gives 0.
        Assert.Equal(3, await service.ResetBoardAsync(Rating));
        Assert.Empty(await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 10));
        Assert.Equal(0, await service.ResetBoardAsync(Rating));
        // Counts from nothing after the reset: 15, and not 30 + 15 = 45.
        await service.UpdateStatisticsAsync(players[2].SessionTicket, [new(Rating, 15)]);

        service.Dispose();
        service = new LeaderboardServiceCore(backend.Reopen(Settings), Settings, ownsStore: false);
        Assert.Equal([(players[2].PlayerId, 15)], (await service.GetLeaderboardAsync(players[0].SessionTicket, Rating, 0, 10)).Select(r => (r.PlayerId, r.Value)));
        // The reset leaves other boards alone, so all three OLATS rows are still there after the
        // restart.
        Assert.Equal(3, (await service.GetLeaderboardAsync(players[0].SessionTicket, "OLATS", 0, 10)).Count);
    }

    [ContractFact]
    public async Task ABannedPlayerLeavesEveryBoardAndItsChangesAreRefusedUntilUnbanned()
    {
        var players = await SeedBoard([50, 40]);
        var cheat = players[0];
        await service.UpdateStatisticsAsync(cheat.SessionTicket, [new("playCount", 1), new("OLATS", 1)]);

        await service.BanAsync(cheat.PlayerId);
        Assert.True(await service.IsBannedAsync(cheat.PlayerId));
        // The ban takes the player off each board where a value was sent, not only off the rating.
        foreach (var statistic in new[] { Rating, "playCount", "OLATS" }) Assert.Null(await ValueOf(cheat, statistic));
        // The player has no value for umexit yet, so the empty board checked next shows that the
        // refused update stored nothing. Reading boards is still allowed with the banned player's
        // ticket.
        await AssertRefused(LeaderboardErrorCode.Forbidden, () => service.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 1), new("umexit", 1)]));
        Assert.Empty(await service.GetLeaderboardAsync(cheat.SessionTicket, "umexit", 0, 10));
        // The others are untouched; the ban holds over a restart.
        Assert.Equal(40, await ValueOf(players[1], Rating));
        service.Dispose();
        service = new LeaderboardServiceCore(backend.Reopen(Settings), Settings, ownsStore: false);
        Assert.True(await service.IsBannedAsync(cheat.PlayerId));
        await AssertRefused(LeaderboardErrorCode.Forbidden, () => service.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 1)]));

        Assert.True(await service.UnbanAsync(cheat.PlayerId));
        // The result says whether there was a ban to lift, so the second call gives false.
        Assert.False(await service.UnbanAsync(cheat.PlayerId));
        Assert.False(await service.IsBannedAsync(cheat.PlayerId));
        await service.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 15)]);
        // Lifting the ban does not bring back the old values: the rating is 15 and not 65, and
        // playCount stays empty.
        Assert.Equal(15, await ValueOf(cheat, Rating));
        Assert.Null(await ValueOf(cheat, "playCount"));
    }

    [ContractFact]
    public async Task NoChangeOfABannedPlayerReachesTheBoardWhileUpdatesRaceTheBan()
    {
        var cheat = await service.SignInWithCustomIdAsync("device-cheat", true);
        var honest = await service.SignInWithCustomIdAsync("device-honest", true);
        // ToList starts the tasks at once. Left as a lazy query, they would not begin until
        // Task.WhenAll, after the ban, and there would be no race. Success and Forbidden are both
        // valid outcomes here; any other exception fails the test when the tasks are awaited.
        var updates = Enumerable.Range(0, 60).Select(_ => Task.Run(async () =>
        {
            try
            {
                await service.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 1)]);
                return true;
            }
            catch (LeaderboardException e) when (e.Code == LeaderboardErrorCode.Forbidden)
            {
                return false;
            }
        })).ToList();
        // A second player updates during the ban, to show that it neither blocks nor removes
        // changes of others.
        var honestUpdates = Enumerable.Range(0, 30).Select(_ => Task.Run(() => service.UpdateStatisticsAsync(honest.SessionTicket, [new(Rating, 1)]))).ToList();
        await service.BanAsync(cheat.PlayerId);
        // The updates must all be finished before the board is read, or a late one could still
        // land after the check.
        await Task.WhenAll(updates);
        await Task.WhenAll(honestUpdates);

        // An update that came before the ban is removed by it, and one that comes after is
        // refused. A store that checks for the ban and then writes in a separate step could leave
        // a row behind, which this would find.
        Assert.Null(await ValueOf(cheat, Rating));
        Assert.Equal(30, await ValueOf(honest, Rating));
        await AssertRefused(LeaderboardErrorCode.Forbidden, () => service.UpdateStatisticsAsync(cheat.SessionTicket, [new(Rating, 1)]));
    }

    /// <summary>
    /// One row around a player is the player's own row. Null means not on the board, which is
    /// different from a value of 0.
    /// </summary>
    private async Task<int?> ValueOf(SignInResult player, string statistic) =>
        (await service.GetLeaderboardAroundPlayerAsync(player.SessionTicket, statistic, 1)).SingleOrDefault()?.Value;

    /// <summary>Signs in one player per value ("device-1", …, named "Player 1", …) and sends the values as ratings.</summary>
    private async Task<List<SignInResult>> SeedBoard(int[] values)
    {
        var players = new List<SignInResult>();
        for (int i = 0; i < values.Length; i++)
        {
            // Awaited one at a time, so index i of the returned list belongs to values[i] and to
            // "device-{i + 1}". Tests that sign in again by device name depend on this.
            var p = await service.SignInWithCustomIdAsync($"device-{i + 1}", true);
            await service.UpdateDisplayNameAsync(p.SessionTicket, $"Player {i + 1}");
            // Sent without a change id, so each call counts. The accounts are new in a fresh
            // store, so the rating becomes exactly the value given.
            await service.UpdateStatisticsAsync(p.SessionTicket, [new(Rating, values[i])]);
            players.Add(p);
        }
        return players;
    }

    private static async Task AssertRefused(LeaderboardErrorCode code, Func<Task> call)
    {
        // ThrowsAsync wants exactly LeaderboardException, so a database or Redis error that gets
        // through fails the test. The call is passed as a delegate so that it starts inside the
        // assertion.
        var refusal = await Assert.ThrowsAsync<LeaderboardException>(call);
        Assert.Equal(code, refusal.Code);
        Assert.False(string.IsNullOrWhiteSpace(refusal.Message));
    }
}

/// <summary>
/// xUnit does not run the abstract base by itself; a backend is tested because a class like this
/// one passes it in. A new instance, and with it a new backend, is made for each test case.
/// </summary>
public sealed class SqliteContractTests() : LeaderboardContract(new SqliteBackend());

[NeedsTools("redis-server", Install = "redis-server")]
public sealed class RedisContractTests() : LeaderboardContract(new RedisBackend());

/// <summary>The same contract on a Redis Cluster: the boards of a game share one slot, accounts and sessions spread over the shards.</summary>
[NeedsTools("redis-server", "redis-cli", Install = "redis-server redis-tools")]
public sealed class RedisClusterContractTests() : LeaderboardContract(new RedisClusterBackend());
