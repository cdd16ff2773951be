using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Online;

/// <summary>
/// Connects the game to the hosted leaderboard service. This file holds the reporting half: every game event
/// goes out as one change of one statistic, and every failed reply of the component is logged by <see cref="OnError"/>.
/// </summary>
public sealed partial class LeaderboardManager : Component, IFrameUpdate
{
    private mirelTools? tools;
    /// <summary>The toolkit on this game (its network check).</summary>
    private mirelTools Tools => tools ??= new mirelTools(Game);

    /// <summary>The names of the statistics on the service.</summary>
    public const string RatingStatistic = "VORLAN_PLATFORM", PlayCountStatistic = "playCount", LossesStatistic = "OLATS",
        ExitedStatistic = "umexit", ReturnedStatistic = "bumalik";

    /// <summary>The hosted service the component talks to.</summary>
    public LeaderboardService service = null!;

    /// <summary>The largest rating change the service takes at once; a climb that scored more is sent in pieces of this size.</summary>
    public const int MostRatingInOneChange = 1000;

    /// <summary>A change of the rating.</summary>
    public void SendLeaderboard(int score)
    {
        for (; score > MostRatingInOneChange; score -= MostRatingInOneChange) SendStatistic(RatingStatistic, MostRatingInOneChange);
        SendStatistic(RatingStatistic, score);
    }
    /// <summary>A change of the number of matches started.</summary>
    public void SendPlayCount(int score) => SendStatistic(PlayCountStatistic, score);
    /// <summary>A change of the number of matches lost.</summary>
    public void SendOlat(int score) => SendStatistic(LossesStatistic, score);
    /// <summary>A change of the number of times the game was left in the middle of a match.</summary>
    public void SendExited(int score) => SendStatistic(ExitedStatistic, score);
    /// <summary>A change of the number of times the game came back in the middle of a match.</summary>
    public void SendBalik(int score) => SendStatistic(ReturnedStatistic, score);

    /// <summary>Turns the game's results into statistic changes, and keeps them until the service has them.</summary>
    public ResultReporter Results => results ??= new ResultReporter(this);
    private ResultReporter? results;

    /// <summary>Sends the results waiting in the save now, whatever pause a failed send left.</summary>
    public void SendWaitingResults() => Results.Retry();

    // The pause after a failed send is counted here, frame by frame, not with a scheduled call: a wait of minutes
    // for the leaderboard must not be an event that a run without a window steps to.
    public void FrameUpdate(float dt) => results?.Tick(dt);

    bool IFrameUpdate.NeedsFrames => false;

    // One request with one entry; the game goes on at once and the reply comes later, on the main thread.
    internal void SendStatistic(string statisticName, int value) =>
        service.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(new[] { new StatisticUpdate(statisticName, value) }), OnLeaderboardUpdate, OnError);

    public void OnLeaderboardUpdate(UpdatePlayerStatisticsResult result) => Log("Successful leaderboard sent");

    /// <summary>Every failed request of the component ends here, whatever it was; the change is not retried.</summary>
    public void OnError(ServiceError error)
    {
        Log("Error while logging in/creating account!");
        Log(error.GenerateErrorReport());
    }
}
