using System.Collections.Concurrent;

namespace BatoArena.Platform;

/// <summary>Replies of online services, queued by any thread and delivered on the main thread in step 7 of the frame.</summary>
public sealed class ReplyQueue
{
    private readonly ConcurrentQueue<Reply> replies = new();
    // The holders of this game's replies, one stack a kind of value: a game's replies make no garbage, and two games
    // share nothing.
    private readonly ConcurrentDictionary<Type, object> free = new();

    public void Post(Action reply) => Queue(Take(RunAction, reply));

    /// <summary>A reply that hands <paramref name="value"/> to <paramref name="handler"/>: queued without a closure.</summary>
    public void Post<T>(Action<T> handler, T value) => Queue(Take(handler, value));

    // Replies queued and not yet taken, counted beside the queue: every frame asks whether there are any, and a
    // count is cheaper to read than the queue's own look at its segments.
    private int waiting;

    private void Queue(Reply reply)
    {
        replies.Enqueue(reply);
        Interlocked.Increment(ref waiting);
    }

    public bool IsEmpty => Volatile.Read(ref waiting) == 0;
    public int Count => replies.Count;

    /// <summary>Runs the replies that are queued now; replies posted while they run wait for the next frame.</summary>
    public void Deliver()
    {
        // Most frames have none, and counting a concurrent queue costs more than asking whether it is empty.
        if (IsEmpty) return;
        int n = replies.Count;
        for (int i = 0; i < n && replies.TryDequeue(out var r); i++)
        {
            Interlocked.Decrement(ref waiting);
            r.Run();
        }
    }

    private static readonly Action<Action> RunAction = a => a();

    private Reply<T> Take<T>(Action<T> handler, T value)
    {
        var pool = (Stack<Reply<T>>)free.GetOrAdd(typeof(T), static _ => new Stack<Reply<T>>(Reply<T>.MostKept));
        Reply<T>? reply;
        lock (pool) pool.TryPop(out reply);
        reply ??= new Reply<T>(pool);
        reply.handler = handler;
        reply.value = value;
        return reply;
    }

    private abstract class Reply
    {
        public abstract void Run();
    }

    /// <summary>A queued reply; once run, its holder waits in its queue's stack to carry another.</summary>
    private sealed class Reply<T> : Reply
    {
        public const int MostKept = 64;
        private readonly Stack<Reply<T>> home;
        public Action<T>? handler;
        public T? value;

        public Reply(Stack<Reply<T>> home) => this.home = home;

        public override void Run()
        {
            var h = handler!;
            var v = value!;
            handler = null;
            value = default;
            lock (home) if (home.Count < MostKept) home.Push(this);
            h(v);
        }
    }
}

/// <summary>One statistic change: its name, the value added to it, and the id the service counts it under once (none: counted each time sent).</summary>
public sealed record StatisticUpdate(string StatisticName, int Value, string? ChangeId = null);

public sealed record UpdatePlayerStatisticsRequest(IReadOnlyList<StatisticUpdate> Statistics);

public sealed record UpdatePlayerStatisticsResult;

/// <summary>Sign-in with the device's own identifier, creating the account on first use, optionally returning the profile.</summary>
public sealed record LoginWithCustomIdRequest(string CustomId, bool CreateAccount, bool GetPlayerProfile);

/// <summary>The part of a player's profile the game shows: the display name, when one is set.</summary>
public sealed record PlayerProfileInfo(string? DisplayName);

/// <summary>Who signed in, and the profile when it was asked for (null when it was not, or the service has none).</summary>
public sealed record LoginResult(string PlayerId, PlayerProfileInfo? Profile, bool NewlyCreated = false);

public sealed record UpdateDisplayNameRequest(string DisplayName);

public sealed record UpdateDisplayNameResult(string DisplayName);

/// <summary>The board of a statistic from a 0-based start position, best first.</summary>
public sealed record GetLeaderboardRequest(string StatisticName, int StartPosition, int MaxResultsCount);

/// <summary>The rows of a statistic's board around the signed-in player.</summary>
public sealed record GetLeaderboardAroundPlayerRequest(string StatisticName, int MaxResultsCount);

/// <summary>One row of a board: 0-based position, display name (null when none), player id and the statistic's value.</summary>
public sealed record BoardEntry(int Position, string? DisplayName, string PlayerId, int StatValue);

public sealed record GetLeaderboardResult(IReadOnlyList<BoardEntry> Leaderboard);

public sealed record GetLeaderboardAroundPlayerResult(IReadOnlyList<BoardEntry> Leaderboard);

/// <summary>Why a request failed, in the terms the game can tell the player.</summary>
public enum ServiceErrorKind
{
    /// <summary>The service could not be reached (no network, nothing listening, a broken answer).</summary>
    Unreachable,
    /// <summary>No answer within the client's time limit.</summary>
    Timeout,
    /// <summary>The service answered and said no (a name outside its rules, not signed in, too many requests).</summary>
    Refused,
}

/// <summary>A failed request: a message, the readable report the game logs, and what kind of failure it was.</summary>
public sealed record ServiceError(string ErrorMessage, string? Details = null, ServiceErrorKind Kind = ServiceErrorKind.Refused)
{
    public string GenerateErrorReport() => Details is null ? ErrorMessage : $"{ErrorMessage}\n{Details}";
}

/// <summary>
/// The hosted game backend. Requests return at once; exactly one of the two handlers is called later,
/// on the main thread, through the game's <see cref="ReplyQueue"/>.
/// </summary>
public interface LeaderboardService
{
    /// <summary>Whether the service counts a change id once (so a change may be sent again until it is acknowledged);
    /// a service that does not is sent each change once, as it happens.</summary>
    bool CountsChangeIds => false;

    void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<ServiceError> onError);
    void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<ServiceError> onError);
    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError);
    void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<ServiceError> onError);
    void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<ServiceError> onError);
}

/// <summary>What the game uses while no leaderboard is set up, or offline: every request fails, saying so.</summary>
public sealed class UnconfiguredLeaderboardService : LeaderboardService
{
    public const string Message = "No leaderboard is set up for this game.";
    public const string OfflineMessage = "The game is offline, so the leaderboard cannot be reached.";
    private readonly ReplyQueue replies;
    // The same answer to every request, made once (an error is a value that nobody changes).
    private readonly ServiceError failure;

    public UnconfiguredLeaderboardService(ReplyQueue replies, string message = Message)
    {
        this.replies = replies;
        failure = new ServiceError(message, Kind: ServiceErrorKind.Unreachable);
    }

    private void Fail(Action<ServiceError> onError) => replies.Post(onError, failure);

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<ServiceError> onError) => Fail(onError);
    public void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<ServiceError> onError) => Fail(onError);
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError) => Fail(onError);
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<ServiceError> onError) => Fail(onError);
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<ServiceError> onError) => Fail(onError);
}

/// <summary>
/// A service for tests: it remembers every request and answers as the test chooses, on the next frame.
/// By default the sign-in finds an account that has a display name, so a game starts on its menu.
/// </summary>
public sealed class RecordingLeaderboardService : LeaderboardService
{
    public const string DefaultPlayerId = "recorded-player", DefaultDisplayName = "Tester";
    private readonly ReplyQueue replies;
    public RecordingLeaderboardService(ReplyQueue replies) => this.replies = replies;

    /// <summary>Every statistic change sent (while <see cref="Keep"/> is set, as are the requests).</summary>
    public List<StatisticUpdate> Sent { get; } = new(KeptRoom);
    /// <summary>Every request of any kind, in the order sent.</summary>
    public List<object> Requests { get; } = new(KeptRoom);
    // Room for a session's requests, so keeping them does not regrow the lists.
    private const int KeptRoom = 64;
    private static readonly UpdatePlayerStatisticsResult Updated = new();
    /// <summary>When set, every request fails with this error; otherwise every request succeeds.</summary>
    public ServiceError? FailWith { get; set; }
    /// <summary>When set, display-name updates fail with this error (other requests follow <see cref="FailWith"/>).</summary>
    public ServiceError? FailNameWith { get; set; }
    public bool Keep { get; set; } = true;
    /// <summary>Whether the service says it counts change ids once (the game then keeps its changes in an outbox until acknowledged).</summary>
    public bool CountsChangeIds { get; set; }
    /// <summary>When set, decides each statistics update: the error it fails with, or null to take it.</summary>
    public Func<UpdatePlayerStatisticsRequest, ServiceError?>? FailUpdate { get; set; }

    /// <summary>The answer to a sign-in.</summary>
    public LoginResult SignInReply { get; set; } = new(DefaultPlayerId, new PlayerProfileInfo(DefaultDisplayName));
    /// <summary>The rows of the top list the service answers with (the request's start and count are not applied).</summary>
    public List<BoardEntry> Board { get; set; } = new();
    /// <summary>The rows answered to an around-the-player request.</summary>
    public List<BoardEntry> AroundPlayer { get; set; } = new();

    public IEnumerable<T> RequestsOf<T>() => Requests.OfType<T>();

    private void Answer<TRequest, TResult>(TRequest request, TResult result, Action<TResult> onSuccess, Action<ServiceError> onError, ServiceError? fail = null)
        where TRequest : notnull
    {
        if (Keep) Requests.Add(request);
        fail ??= FailWith;
        if (fail is null) replies.Post(onSuccess, result);
        else replies.Post(onError, fail);
    }

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<ServiceError> onError) =>
        Answer(request, SignInReply, onSuccess, onError);

    public void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<ServiceError> onError) =>
        Answer(request, new UpdateDisplayNameResult(request.DisplayName), onSuccess, onError, FailNameWith);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError)
    {
        if (Keep) Sent.AddRange(request.Statistics);
        Answer(request, Updated, onSuccess, onError, FailUpdate?.Invoke(request));
    }

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<ServiceError> onError) =>
        Answer(request, new GetLeaderboardResult(Board.ToArray()), onSuccess, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<ServiceError> onError) =>
        Answer(request, new GetLeaderboardAroundPlayerResult(AroundPlayer.ToArray()), onSuccess, onError);
}
