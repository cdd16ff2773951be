/*
 * Checks the statistic changes LeaderboardManager sends: their names and values, the log line for
 * each outcome, the splitting of large ratings, and the bounds the service accepts. The recording
 * service lists a change in Sent as soon as it is sent, while success or failure is logged when
 * the next frame delivers the reply. The last test gathers the changes of whole played games and
 * of a climb, and holds them against the limits in LeaderboardSettings.
 */
using BatoArena.Desktop;
using BatoArena.Desktop.Tools;
using BatoArena.Leaderboard;
using BatoArena.Minigame;
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class StatisticsTests
{
    /// <summary>
    /// The method is found by its name and called through reflection, so each one listed must be
    /// public, have no overloads and take a single int.
    /// </summary>
    [Theory]
    [InlineData(nameof(LeaderboardManager.SendLeaderboard), "VORLAN_PLATFORM", -11)]
    [InlineData(nameof(LeaderboardManager.SendPlayCount), "playCount", 1)]
    [InlineData(nameof(LeaderboardManager.SendOlat), "OLATS", 1)]
    [InlineData(nameof(LeaderboardManager.SendExited), "umexit", 1)]
    [InlineData(nameof(LeaderboardManager.SendBalik), "bumalik", 1)]
    public void Each_report_is_one_change_of_its_statistic_and_its_success_is_logged_on_the_next_frame(string operation, string statistic, int value)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        var manager = game.Component<LeaderboardManager>();
        typeof(LeaderboardManager).GetMethod(operation)!.Invoke(manager, new object[] { value });
        Assert.Equal(new[] { new StatisticUpdate(statistic, value) }, game.Leaderboard!.Sent);
        // Nothing may be logged yet, since the reply waits for the frame run below.
        Assert.False(game.Log.Contains("Successful leaderboard sent"));
        game.Advance(0);
        Assert.Equal("Successful leaderboard sent", game.Log.Lines[^1]);
    }

    [Fact]
    public void A_failed_update_logs_the_sign_in_line_and_the_report_although_no_sign_in_was_involved()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        // The second text is the error's detail; the report puts it on a line of its own below the
        // message, which makes one log entry with a line break.
        game.Leaderboard!.FailWith = new ServiceError("The player is not signed in.", "code 401");
        game.Component<LeaderboardManager>().SendPlayCount(1);
        game.Advance(0);
        Assert.Equal(new[] { "Error while logging in/creating account!", "The player is not signed in.\ncode 401" }, game.Log.Lines.TakeLast(2));
        Assert.False(game.Log.Contains("Successful leaderboard sent"));
    }

    [Fact]
    public void Without_a_leaderboard_set_up_every_report_is_logged_as_a_failure()
    {
        // The service is built by the game through this factory, which hands it the reply queue,
        // so its failures arrive on a later frame as well.
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7, Leaderboard = replies => new UnconfiguredLeaderboardService(replies) });
        game.Component<LeaderboardManager>().SendLeaderboard(15);
        game.Advance(0);
        Assert.Equal(new[] { "Error while logging in/creating account!", UnconfiguredLeaderboardService.Message }, game.Log.Lines.TakeLast(2));
    }

    /// <summary>
    /// The rows stand on both sides of the limit: 1000 still goes whole, 1001 leaves a rest of 1,
    /// and 2500 makes two full pieces and 500. A small loss goes as one negative change.
    /// </summary>
    [Theory]
    [InlineData(16, new[] { 16 })]
    [InlineData(1000, new[] { 1000 })]
    [InlineData(1001, new[] { 1000, 1 })]
    [InlineData(2500, new[] { 1000, 1000, 500 })]
    [InlineData(-15, new[] { -15 })]
    public void A_rating_change_larger_than_the_service_takes_at_once_goes_in_pieces_that_add_up_to_it(int score, int[] pieces)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        game.Component<LeaderboardManager>().SendLeaderboard(score);
        Assert.Equal(pieces.Select(p => new StatisticUpdate("VORLAN_PLATFORM", p)), game.Leaderboard!.Sent);
    }

    [Fact]
    public void Every_change_the_game_sends_lies_within_the_bounds_the_service_keeps_by_default()
    {
        // The game and the service each have their own constant, and raising only one of them
        // would make the service refuse full pieces or the game split too early.
        Assert.Equal(LeaderboardSettings.MostRatingInOneChange, LeaderboardManager.MostRatingInOneChange);
        var sent = new List<StatisticUpdate>();
        // Duels won and lost, a match left and come back to.
        using (var game = HeadlessGame.Start(new GameOptions { Seed = 3 }))
        {
            var player = new Autoplayer(game, 25, 3);
            // At 60 frames a second this allows 30 minutes of game time. The cap ends the loop for
            // a player that gets stuck, and the check of Done then fails the test.
            for (int frame = 0; frame < 60 * 60 * 30 && !player.Done; frame++)
            {
                player.Tick();
                game.RunFrames(1, 1f / 60);
                // True at frames 1000, 3000, 5000 and so on, but a pause only counts as leaving a
                // match while one is being played.
                if (frame % 2000 == 1000 && game.Component<Core.StartGame>().IsOnGame)
                {
                    game.Pause(true);
                    game.Pause(false);
                }
            }
            Assert.True(player.Done);
            sent.AddRange(game.Leaderboard!.Sent);
        }
        // A climb that scored far more than one change may carry.
        using (var climb = new ClimbDriver())
        {
            climb.StartClimb();
            // Sets 4936 directly, well past the 1000 one change may carry, so it must go out as
            // four full pieces and 936.
            climb.Bird.counter = 4 * 1234;
            climb.Tap(270);
            climb.WaitForLanding();
            climb.Game.Advance(0);
            Assert.Equal(4 * 1234, climb.Game.Leaderboard!.Sent.Where(u => u.StatisticName == "VORLAN_PLATFORM").Sum(u => u.Value));
            sent.AddRange(climb.Game.Leaderboard.Sent);
        }

        // Without this, a statistic that was never sent would pass the bounds check below
        // unnoticed.
        foreach (var statistic in LeaderboardSettings.BatoArenaStatistics)
            Assert.Contains(sent, u => u.StatisticName == statistic);
        Assert.All(sent, u => Assert.True(LeaderboardSettings.BatoArenaChangeBounds[u.StatisticName].Contains(u.Value), $"{u.StatisticName} {u.Value}"));
    }
}
