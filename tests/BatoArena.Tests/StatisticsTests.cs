using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class StatisticsTests
{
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
        Assert.False(game.Log.Contains("Successful leaderboard sent"));
        game.Advance(0);
        Assert.Equal("Successful leaderboard sent", game.Log.Lines[^1]);
    }

    [Fact]
    public void A_failed_update_logs_the_sign_in_line_and_the_report_although_no_sign_in_was_involved()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7 });
        game.Leaderboard!.FailWith = new ServiceError("The player is not signed in.", "code 401");
        game.Component<LeaderboardManager>().SendPlayCount(1);
        game.Advance(0);
        Assert.Equal(new[] { "Error while logging in/creating account!", "The player is not signed in.\ncode 401" }, game.Log.Lines.TakeLast(2));
        Assert.False(game.Log.Contains("Successful leaderboard sent"));
    }

    [Fact]
    public void Without_a_leaderboard_set_up_every_report_is_logged_as_a_failure()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 7, Leaderboard = replies => new UnconfiguredLeaderboardService(replies) });
        game.Component<LeaderboardManager>().SendLeaderboard(15);
        game.Advance(0);
        Assert.Equal(new[] { "Error while logging in/creating account!", UnconfiguredLeaderboardService.Message }, game.Log.Lines.TakeLast(2));
    }
}
