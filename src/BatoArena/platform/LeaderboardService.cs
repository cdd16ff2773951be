using System.Collections.Concurrent;

namespace BatoArena.Platform;

/// <summary>Replies of online services, queued by any thread and delivered on the main thread in step 7 of the frame.</summary>
public sealed class ReplyQueue
{
    private readonly ConcurrentQueue<Action> replies = new();
    public void Post(Action reply) => replies.Enqueue(reply);
    public bool IsEmpty => replies.IsEmpty;
    public int Count => replies.Count;

    /// <summary>Runs the replies that are queued now; replies posted while they run wait for the next frame.</summary>
    public void Deliver()
    {
        int n = replies.Count;
        for (int i = 0; i < n && replies.TryDequeue(out var r); i++) r();
    }
}

/// <summary>One statistic change: its name and the value added to it.</summary>
public sealed record StatisticUpdate(string StatisticName, int Value);

public sealed record UpdatePlayerStatisticsRequest(IReadOnlyList<StatisticUpdate> Statistics);

public sealed record UpdatePlayerStatisticsResult;

/// <summary>A failed request: a message and the readable report the game logs.</summary>
public sealed record ServiceError(string ErrorMessage, string? Details = null)
{
    public string GenerateErrorReport() => Details is null ? ErrorMessage : $"{ErrorMessage}\n{Details}";
}

/// <summary>
/// The hosted game backend. Requests return at once; exactly one of the two handlers is called later,
/// on the main thread, through the game's <see cref="ReplyQueue"/>.
/// </summary>
public interface LeaderboardService
{
    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError);
}

/// <summary>What the desktop uses while no leaderboard is set up: every request fails, saying so.</summary>
public sealed class UnconfiguredLeaderboardService : LeaderboardService
{
    public const string Message = "No leaderboard is set up for this game.";
    private readonly ReplyQueue replies;
    public UnconfiguredLeaderboardService(ReplyQueue replies) => this.replies = replies;

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError) =>
        replies.Post(() => onError(new ServiceError(Message)));
}

/// <summary>A service for tests: it remembers every request and answers as the test chooses.</summary>
public sealed class RecordingLeaderboardService : LeaderboardService
{
    private readonly ReplyQueue replies;
    public RecordingLeaderboardService(ReplyQueue replies) => this.replies = replies;

    public List<StatisticUpdate> Sent { get; } = new();
    /// <summary>When set, every request fails with this error; otherwise every request succeeds.</summary>
    public ServiceError? FailWith { get; set; }
    public bool Keep { get; set; } = true;

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError)
    {
        if (Keep) Sent.AddRange(request.Statistics);
        var fail = FailWith;
        if (fail is null) replies.Post(() => onSuccess(new UpdatePlayerStatisticsResult()));
        else replies.Post(() => onError(fail));
    }
}
