using BatoArena.Platform;

namespace BatoArena.Online;

/// <summary>
/// Connects the game to the hosted leaderboard service. This file holds the reporting half: every game event
/// goes out as one change of one statistic, and every failed reply of the component is logged by <see cref="OnError"/>.
/// </summary>
public sealed partial class LeaderboardManager : Component
{
    /// <summary>The names of the statistics on the service.</summary>
    public const string RatingStatistic = "VORLAN_PLATFORM", PlayCountStatistic = "playCount", LossesStatistic = "OLATS",
        ExitedStatistic = "umexit", ReturnedStatistic = "bumalik";

    /// <summary>The hosted service the component talks to.</summary>
    public LeaderboardService service = null!;

    /// <summary>A change of the rating.</summary>
    public void SendLeaderboard(int score) => SendStatistic(RatingStatistic, score);
    /// <summary>A change of the number of matches started.</summary>
    public void SendPlayCount(int score) => SendStatistic(PlayCountStatistic, score);
    /// <summary>A change of the number of matches lost.</summary>
    public void SendOlat(int score) => SendStatistic(LossesStatistic, score);
    /// <summary>A change of the number of times the game was left in the middle of a match.</summary>
    public void SendExited(int score) => SendStatistic(ExitedStatistic, score);
    /// <summary>A change of the number of times the game came back in the middle of a match.</summary>
    public void SendBalik(int score) => SendStatistic(ReturnedStatistic, score);

    // One request with one entry; the game goes on at once and the reply comes later, on the main thread.
    private void SendStatistic(string statisticName, int value)
    {
        var request = new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate(statisticName, value) });
        service.UpdatePlayerStatistics(request, onUpdated ??= OnLeaderboardUpdate, onError ??= OnError);
    }

    // The answers are the same for every request: made once.
    private Action<UpdatePlayerStatisticsResult>? onUpdated;
    private Action<ServiceError>? onError;

    public void OnLeaderboardUpdate(UpdatePlayerStatisticsResult result) => Log("Successful leaderboard sent");

    /// <summary>Every failed request of the component ends here, whatever it was; the change is not retried.</summary>
    public void OnError(ServiceError error)
    {
        Log("Error while logging in/creating account!");
        Log(error.GenerateErrorReport());
    }
}
