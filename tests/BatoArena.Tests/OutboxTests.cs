/*
 * Checks how ResultReporter queues results, sends them to the leaderboard and gives them up, using
 * a headless game whose leaderboard can be told to fail. Start builds the game with an optional
 * failure hook; a test then plays duels through the autoplayer or calls the reporter directly.
 * Outcomes are read from the reporter's waiting list, the leaderboard's Sent list, the log and the
 * save on disk. Sent also records tries that failed, so the tests can count attempts from it.
 */
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Desktop;
using BatoArena.Desktop.Tools;
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>Results on their way to a leaderboard that counts change ids once: kept in the save until acknowledged, sent again after failures.</summary>
[Collection("game")]
public class OutboxTests
{
    /// <summary>
    /// Its kind, Unreachable, makes a failure that is tried again, unlike Refused below. The words
    /// "Connection refused" are looked for in the log by the first test.
    /// </summary>
    private static readonly ServiceError Down = new("The leaderboard server at http://127.0.0.1:1/ cannot be reached: Connection refused", "Unavailable", ServiceErrorKind.Unreachable);

    /// <summary>
    /// The scene starts only after the leaderboard hook and the preference are set, so that startup
    /// already runs under them. The hook is asked about an update request: an error fails it, null
    /// lets it through. Advance(0) then runs what is already due without moving the clock on.
    /// </summary>
    private static HeadlessGame Start(string? dir, Func<UpdatePlayerStatisticsRequest, ServiceError?>? fail = null, bool online = true)
    {
        var game = HeadlessGame.Start(new GameOptions { DataDir = dir, Seed = 5, Online = online }, startScene: false);
        game.Leaderboard!.CountsChangeIds = true;
        game.Leaderboard.FailUpdate = fail;
        game.Prefs[PrefKeys.Trial] = 10;
        game.Host.StartScene();
        game.Advance(0);
        return game;
    }

    /// <summary>
    /// Takes the reporter from the running scene's own component, so calls made by a test and by
    /// the game share one queue.
    /// </summary>
    private static ResultReporter Reporter(HeadlessGame game) => game.Component<LeaderboardManager>().Results;

    /// <summary>Plays whole duels with the autoplayer until <paramref name="duels"/> are back at the menu.</summary>
    private static void PlayDuels(HeadlessGame game, int duels)
    {
        var player = new Autoplayer(game, duels, seed: 4) { Shop = false };
        while (player.Duels.Count < duels)
        {
            player.Tick();
            // Steps to whichever comes first, the host's next event or the player's next action,
            // but never more than 0.5 s. With 0.3 and 1.2 the step is 0.3; with nothing scheduled
            // on either side it is 0.5.
            double step = Math.Min(game.Host.TimeToNextEvent(), player.NextActionIn);
            game.Host.Update(double.IsPositiveInfinity(step) ? 0.5 : Math.Min(step, 0.5));
            // A stalled duel would otherwise loop for ever; the limit is in game time, not real
            // time.
            Assert.True(game.Time < 2000, "the duels did not finish");
        }
        game.Advance(0);
    }

    private static List<StatisticUpdate> OutboxOnDisk(string dir)
    {
        // Opened read-only because the first test looks at the save while its game is still
        // running.
        using var file = PreferenceStore.ReadOnly(dir);
        // A key is the outbox prefix, the change id, a colon and the statistic name; the stored
        // value is the amount. After the prefix, "id7:OLATS" with value 1 becomes an OLATS change
        // of 1 under id7. Splitting at the last colon lets an id hold colons itself, but not a
        // statistic name.
        return file.All().Where(kv => kv.Key.StartsWith(ResultReporter.OutboxPrefix, StringComparison.Ordinal))
            .Select(kv => new StatisticUpdate(kv.Key[(kv.Key.LastIndexOf(':') + 1)..], kv.Value, kv.Key[ResultReporter.OutboxPrefix.Length..kv.Key.LastIndexOf(':')]))
            .ToList();
    }

    [Fact]
    public void Results_that_found_the_leaderboard_down_wait_in_the_save_and_go_with_their_ids_at_the_next_start()
    {
        using var dir = new TempDataDir();
        List<StatisticUpdate> waiting;
        // The block disposes of this game before the second one opens the same directory.
        using (var game = Start(dir.Path, _ => Down))
        {
            PlayDuels(game, 3);
            waiting = OutboxOnDisk(dir.Path);
            // Three duels played, lost or won: a play count each, and each one's rating.
            Assert.Equal(3, waiting.Count(c => c.StatisticName == "playCount"));
            // A negative rating marks a lost duel, and each loss must bring exactly one OLATS
            // change.
            Assert.Equal(waiting.Count(c => c.StatisticName == "VORLAN_PLATFORM" && c.Value < 0), waiting.Count(c => c.StatisticName == "OLATS"));
            Assert.Equal(3, waiting.Count(c => c.StatisticName == "VORLAN_PLATFORM"));
            // The ids must differ, since the leaderboard counts an id once and would ignore a
            // second result that shared it.
            Assert.Equal(waiting.Count, waiting.Select(c => c.ChangeId).Distinct().Count());
            Assert.Contains(game.Log.Lines, l => l.StartsWith("Sending ") && l.Contains("Connection refused") && l.Contains("they wait in the save and go again in "));
        }

        using (var again = Start(dir.Path))
        {
            again.Advance(0);
            var sent = again.Leaderboard!.Sent;
            // Sorted by id on both sides, so the test does not depend on the order of sending,
            // only on the same changes arriving once.
            Assert.Equal(waiting.OrderBy(c => c.ChangeId), sent.OrderBy(c => c.ChangeId));
            Assert.Contains("Successful leaderboard sent", again.Log.Lines);
        }
        // Read after the second game is disposed: acknowledged changes must be gone from the save
        // too.
        Assert.Empty(OutboxOnDisk(dir.Path));
    }

    [Fact]
    public void A_failed_send_goes_again_with_the_same_ids_after_growing_pauses_and_leaves_the_outbox_once_taken()
    {
        int attempts = 0;
        var times = new List<double>();
        // The hook needs the game's clock, but the game does not exist until Start returns. This
        // variable is filled at that point, so a send during Start would find it null and throw.
        HeadlessGame? current = null;
        using var game = current = Start(null, _ =>
        {
            times.Add(current!.Time);
            // Tries 1 to 4 fail and the fifth is accepted.
            return ++attempts <= 4 ? Down : null;
        });
        var reporter = Reporter(game);

        reporter.PlayerKnockedOut(-11);
        // The four pauses add up to at most 36 s (30 s plus a fifth), so 600 s leaves ample time
        // to notice an unwanted sixth try. The small steps keep the recorded times close to the
        // moments the retries fell due.
        game.Advance(600, maxStep: 0.02);

        Assert.Equal(5, attempts);
        // Each try sends the same two changes, under the same ids.
        var tries = game.Leaderboard!.Sent.Chunk(2).ToList();
        Assert.Equal(5, tries.Count);
        Assert.All(tries, t => Assert.Equal(tries[0], t));
        Assert.Equal(new[] { ("VORLAN_PLATFORM", -11), ("OLATS", 1) }, tries[0].Select(c => (c.StatisticName, c.Value)));
        // The pauses between tries about double: 2, 4, 8 and 16 s, each within a fifth either way.
        var pauses = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // For i = 2 the nominal pause is 8 s, so 6.35 to 9.65 s passes; the extra 0.05 s allows
        // for the step size.
        for (int i = 0; i < pauses.Count; i++)
            Assert.InRange(pauses[i], 0.8 * 2 * Math.Pow(2, i) - 0.05, 1.2 * 2 * Math.Pow(2, i) + 0.05);
        Assert.Empty(reporter.Waiting());
        // Success resets the failure count.
        Assert.Equal(0, reporter.Failures);
        // The component's own two lines once, then what failed and why at each try.
        Assert.Single(game.Log.Lines, l => l == "Error while logging in/creating account!");
        Assert.Equal(4, game.Log.Lines.Count(l => l.StartsWith("Sending 2 results to the leaderboard failed (")));
    }

    // Refusals that would come again at every try: a statistic the server does not keep, a change outside its
    // bounds, and a player the server has banned.
    [Theory]
    [InlineData("UnknownStatistic", "This game keeps no statistic \"umexit\".")]
    [InlineData("InvalidInput", "A change of umexit must lie between 1 and 1.")]
    [InlineData("Forbidden", "This player is banned.")]
    public void Changes_the_leaderboard_refuses_for_what_they_are_are_given_up_with_a_line_and_the_rest_go_on(string code, string message)
    {
        // Any request that contains umexit is refused whole, so a result sharing that request goes
        // down with it.
        using var game = Start(null, r => r.Statistics.Any(c => c.StatisticName == "umexit")
            ? new ServiceError(message, code, ServiceErrorKind.Refused) : null);
        var reporter = Reporter(game);

        reporter.ApplicationPaused(true);
        // Lets the refusal be dealt with before the next result is reported, so that the climb
        // travels in a request of its own.
        game.Advance(0);
        reporter.ClimbLanded(42);
        game.Advance(0);

        Assert.Empty(reporter.Waiting());
        Assert.Contains(game.Log.Lines, l => l.StartsWith("The leaderboard refused 2 results for good (" + message));
        Assert.Equal(("VORLAN_PLATFORM", 42), (game.Leaderboard!.Sent[^1].StatisticName, game.Leaderboard.Sent[^1].Value));
    }

    /// <summary>
    /// The last name is handled by the default branch of the switch, as any unknown name added here
    /// would be.
    /// </summary>
    public static TheoryData<string> ResultsWithANetworkTest => new() { "duel started", "knocked out", "home after a win" };

    [Theory, MemberData(nameof(ResultsWithANetworkTest))]
    public void A_result_met_with_no_network_is_not_kept_for_later(string result)
    {
        using var game = Start(null, online: false);
        var reporter = Reporter(game);
        switch (result)
        {
            case "duel started": reporter.DuelStarted(1); break;
            case "knocked out": reporter.PlayerKnockedOut(-10); break;
            default: reporter.ReturnedHome(won: true, ratingWon: 16); break;
        }
        // Thirty seconds outlast the first three retry pauses, so a result that had been kept
        // would have shown up in Sent.
        game.Advance(30);
        Assert.Empty(reporter.Waiting());
        Assert.Empty(game.Leaderboard!.Sent);
    }

    [Fact]
    public void Each_result_is_saved_in_the_same_commit_as_the_knockout_or_the_return_home_that_made_it()
    {
        using var dir = new TempDataDir();
        using var game = Start(dir.Path, _ => Down);
        var commits = new List<string>();
        var journal = game.Prefs.Journal!;
        // Notes the text of each commit and passes it on to the real journal, so saving still
        // works. It is hooked in after Start, which leaves startup commits out of the list.
        game.Prefs.Journal = line => { commits.Add(line.ToString()); journal(line); };

        PlayDuels(game, 6);

        // A defeat's rating goes with its loss at the knockout; a win's with the coins and counters of the return home.
        var ratings = commits.Where(c => c.Contains(":VORLAN_PLATFORM=")).ToList();
        Assert.Equal(6, ratings.Count);
        // A minus straight after the equals sign means rating lost, as in ":VORLAN_PLATFORM=-11";
        // the remaining rating commits are taken as wins.
        var defeats = ratings.Where(c => c.Contains(":VORLAN_PLATFORM=-")).ToList();
        var wins = ratings.Except(defeats).ToList();
        // Assert.All passes on an empty list, so the six seeded duels must include both a defeat
        // and a win for the checks below to mean anything.
        Assert.NotEmpty(defeats);
        Assert.NotEmpty(wins);
        Assert.All(defeats, c => Assert.Contains(":OLATS=1", c));
        Assert.All(wins, c => Assert.Contains(" 1stBattle=", c));
        Assert.All(wins, c => Assert.Contains(" CurrentMoney=", c));
    }

    [Fact]
    public void The_outbox_keeps_at_most_its_bound_dropping_the_oldest_with_a_line()
    {
        using var game = Start(null, _ => Down);
        var reporter = Reporter(game);
        // Reports three more than fit, numbered from 0. Were the bound 100, the values would run
        // from 0 to 102: 0 stays because it is being sent, 1, 2 and 3 are dropped, and 4 to 102
        // fill the other 99 places.
        for (int i = 0; i < ResultReporter.MostWaiting + 3; i++) reporter.DuelStarted(i);

        var waiting = reporter.Waiting();
        Assert.Equal(ResultReporter.MostWaiting, waiting.Count);
        Assert.Equal(ResultReporter.MostWaiting + 2, waiting[^1].Change.Value);
        Assert.Contains(waiting, w => w.Change.Value == 0); // the first, in flight when the list filled, is kept
        Assert.DoesNotContain(waiting, w => w.Change.Value is 1 or 2 or 3);
        Assert.Equal(3, game.Log.Lines.Count(l => l.StartsWith("The leaderboard has not taken a result for a long time")));
    }
}
