using BatoArena.Leaderboard;
using BatoArena.Platform;

namespace BatoArena.Desktop.Online;

/// <summary>
/// The game's leaderboard service over a leaderboard client, embedded or remote. Requests leave the main thread at
/// once and run one after another on the thread pool, in the order sent; each answer, success or failure, is posted
/// to the game's reply queue exactly once. A request that has no answer within the time limit fails as a timeout
/// (the late answer, should it come, is dropped). The session ticket of the sign-in stays here, never in the game.
/// </summary>
public sealed class ClientLeaderboardService : LeaderboardService, IDisposable
{
    public const string NotSignedIn = "The game is not signed in to the leaderboard yet.";
    /// <summary>How long closing waits for the requests still under way before cutting them off.</summary>
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(2);

    private readonly ILeaderboardClient client;
    private readonly ReplyQueue replies;
    private readonly TimeSpan timeout;
    private readonly CancellationTokenSource closing = new();
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    // Written and read only by the requests, which run one at a time.
    private string? ticket, customId;
    private bool disposed;

    /// <summary>A service over <paramref name="client"/>; the time limits run on <paramref name="time"/> (the system's clock when null).</summary>
    public ClientLeaderboardService(ILeaderboardClient client, ReplyQueue replies, TimeSpan timeout, TimeProvider? time = null)
    {
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout), "The time limit must be positive.");
        this.client = client;
        this.replies = replies;
        this.timeout = timeout;
        this.time = time ?? TimeProvider.System;
    }

    private readonly TimeProvider time;

    /// <summary>Completes once every request sent so far has run to its end: its answer posted, or dropped when it came too late.</summary>
    public Task Drained
    {
        get { lock (gate) return tail; }
    }

    /// <summary>Both leaderboards behind the client, embedded and remote, count a change id once.</summary>
    public bool CountsChangeIds => true;

    /// <summary>Requests sent and not yet answered or timed out.</summary>
    public int Waiting => Volatile.Read(ref waiting);
    private int waiting;
    private readonly object idle = new();

    /// <summary>
    /// Waits until every request sent so far has its answer in the reply queue, or <paramref name="limit"/> has
    /// passed; true when none is waiting. Each request is answered within the time limit from its sending, so a
    /// limit a little over that always sees them all answered.
    /// </summary>
    public bool WaitForAnswers(TimeSpan limit)
    {
        if (Waiting == 0) return true;
        long until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (idle)
        {
            while (Waiting > 0)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(idle, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>The time limit of each request.</summary>
    public TimeSpan Timeout => timeout;

    /// <summary>Requests sent since the start.</summary>
    public int Sent => Volatile.Read(ref sent);
    private int sent;
    /// <summary>Requests answered with a failure since the start.</summary>
    public int Failed => Volatile.Read(ref failed);
    private int failed;

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<ServiceError> onError) =>
        Send(async cancel =>
        {
            signInAsked = request;
            var signedIn = await client.SignInWithCustomIdAsync(request.CustomId, request.CreateAccount, cancel).ConfigureAwait(false);
            ticket = signedIn.SessionTicket;
            customId = request.CustomId;
            var profile = request.GetPlayerProfile ? new PlayerProfileInfo(signedIn.Profile.DisplayName) : null;
            return new LoginResult(signedIn.PlayerId, profile, signedIn.NewlyCreated);
        }, onSuccess, onError, signIn: true);

    public void UpdateDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult> onSuccess, Action<ServiceError> onError) =>
        Send(async cancel =>
        {
            await client.UpdateDisplayNameAsync(Ticket(), request.DisplayName, cancel).ConfigureAwait(false);
            return new UpdateDisplayNameResult(request.DisplayName);
        }, onSuccess, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<ServiceError> onError)
    {
        var changes = new StatisticChange[request.Statistics.Count];
        for (int i = 0; i < changes.Length; i++) changes[i] = new StatisticChange(request.Statistics[i].StatisticName, request.Statistics[i].Value, request.Statistics[i].ChangeId);
        Send(async cancel =>
        {
            await SignInAgainIfNeededAsync(cancel).ConfigureAwait(false);
            await client.UpdateStatisticsAsync(Ticket(), changes, cancel).ConfigureAwait(false);
            return new UpdatePlayerStatisticsResult();
        }, onSuccess, onError);
    }

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<ServiceError> onError) =>
        Send(async cancel =>
        {
            var rows = await client.GetLeaderboardAsync(Ticket(), request.StatisticName, request.StartPosition, request.MaxResultsCount, cancel).ConfigureAwait(false);
            return new GetLeaderboardResult(ToEntries(rows));
        }, onSuccess, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess, Action<ServiceError> onError) =>
        Send(async cancel =>
        {
            var rows = await client.GetLeaderboardAroundPlayerAsync(Ticket(), request.StatisticName, request.MaxResultsCount, cancel).ConfigureAwait(false);
            return new GetLeaderboardAroundPlayerResult(ToEntries(rows));
        }, onSuccess, onError);

    private static BoardEntry[] ToEntries(IReadOnlyList<LeaderboardEntry> rows)
    {
        var entries = new BoardEntry[rows.Count];
        for (int i = 0; i < entries.Length; i++) entries[i] = new BoardEntry(rows[i].Position, rows[i].DisplayName, rows[i].PlayerId, rows[i].Value);
        return entries;
    }

    private string Ticket() => ticket ?? throw new LeaderboardException(LeaderboardErrorCode.InvalidTicket, NotSignedIn);

    // The sign-in the game asked for, kept so that results waiting to be sent can sign in once more when it failed.
    private LoginWithCustomIdRequest? signInAsked;

    /// <summary>
    /// Results wait in the game's outbox until they are sent, and a send needs a session: when the game's one sign-in
    /// failed (the server was down or its answer was lost), a send signs in again first, as the game asked to.
    /// </summary>
    private async Task SignInAgainIfNeededAsync(CancellationToken cancel)
    {
        if (ticket != null || signInAsked is not { } asked) return;
        var signedIn = await client.SignInWithCustomIdAsync(asked.CustomId, asked.CreateAccount, cancel).ConfigureAwait(false);
        ticket = signedIn.SessionTicket;
        customId = asked.CustomId;
    }

    /// <summary>Queues a request behind the ones sent before it; returns at once, on the caller's thread.</summary>
    private void Send<T>(Func<CancellationToken, Task<T>> work, Action<T> onSuccess, Action<ServiceError> onError, bool signIn = false)
    {
        var answer = new Answer<T>(this, work, signIn, onSuccess, onError);
        Interlocked.Increment(ref waiting);
        Interlocked.Increment(ref sent);
        lock (gate)
        {
            if (disposed) { answer.Fail(new ServiceError("The leaderboard is closed.", Kind: ServiceErrorKind.Unreachable)); return; }
            answer.StartClock(timeout, time);
            // The answer carries the work: the continuation needs no closure of its own.
            tail = tail.ContinueWith(static (_, state) => ((Answer<T>)state!).Run(), answer, CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task RunAsync<T>(Answer<T> answer)
    {
        var work = answer.Work;
        bool signIn = answer.SignIn;
        if (answer.Done) return;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(closing.Token, answer.Expired);
        try
        {
            T result;
            try { result = await work(cancel.Token).ConfigureAwait(false); }
            catch (LeaderboardException e) when (e.Code == LeaderboardErrorCode.ExpiredTicket && !signIn && customId != null)
            {
                // A session outlived its ticket (a game left open for a day): sign in again, then ask once more.
                var again = await client.SignInWithCustomIdAsync(customId, createAccount: false, cancel.Token).ConfigureAwait(false);
                ticket = again.SessionTicket;
                result = await work(cancel.Token).ConfigureAwait(false);
            }
            answer.Succeed(result);
        }
        catch (LeaderboardException e) { answer.Fail(ToError(e)); }
        catch (OperationCanceledException) when (answer.Expired.IsCancellationRequested) { answer.Fail(TimeoutError(timeout)); }
        catch (OperationCanceledException) { answer.Fail(new ServiceError("The leaderboard is closed.", Kind: ServiceErrorKind.Unreachable)); }
        catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or System.Text.Json.JsonException or InvalidOperationException)
        {
            answer.Fail(new ServiceError("Could not reach the leaderboard: " + e.Message, e.GetType().Name, ServiceErrorKind.Unreachable));
        }
        catch (Exception e)
        {
            // Whatever went wrong, the game hears of it once; nothing escapes onto the thread pool.
            answer.Fail(new ServiceError("The leaderboard failed: " + e.Message, e.GetType().Name, ServiceErrorKind.Unreachable));
        }
    }

    public static ServiceError TimeoutError(TimeSpan limit) =>
        new($"The leaderboard did not answer within {limit.TotalSeconds:0.#} s.", nameof(LeaderboardErrorCode.Timeout), ServiceErrorKind.Timeout);

    public static ServiceError ToError(LeaderboardException e) => new(e.Message, e.Code.ToString(), e.Code switch
    {
        LeaderboardErrorCode.Unavailable => ServiceErrorKind.Unreachable,
        LeaderboardErrorCode.Timeout => ServiceErrorKind.Timeout,
        _ => ServiceErrorKind.Refused,
    });

    /// <summary>One request's answer: the first of success, failure or the time limit wins, and is posted once.</summary>
    private sealed class Answer<T>
    {
        private readonly ClientLeaderboardService owner;
        private readonly Action<T> onSuccess;
        private readonly Action<ServiceError> onError;
        private CancellationTokenSource? clock;
        private TimeSpan limit;
        private int done;

        public Answer(ClientLeaderboardService owner, Func<CancellationToken, Task<T>> work, bool signIn, Action<T> onSuccess, Action<ServiceError> onError)
        {
            this.owner = owner;
            Work = work;
            SignIn = signIn;
            this.onSuccess = onSuccess;
            this.onError = onError;
        }

        public Func<CancellationToken, Task<T>> Work { get; }
        public bool SignIn { get; }

        public Task Run() => owner.RunAsync(this);

        public CancellationToken Expired => clock?.Token ?? CancellationToken.None;
        public bool Done => Volatile.Read(ref done) != 0;

        public void StartClock(TimeSpan limit, TimeProvider time)
        {
            // The limit holds even when the work ignores its token (a store that blocks): the clock fails the request itself.
            this.limit = limit;
            clock = new CancellationTokenSource(limit, time);
            clock.Token.Register(static state => ((Answer<T>)state!).TimeUp(), this);
        }

        private void TimeUp() => Fail(TimeoutError(limit));

        public void Succeed(T result)
        {
            if (!Claim()) return;
            owner.replies.Post(onSuccess, result);
            Answered();
        }

        public void Fail(ServiceError error)
        {
            if (!Claim()) return;
            Interlocked.Increment(ref owner.failed);
            owner.replies.Post(onError, error);
            Answered();
        }

        private bool Claim()
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return false;
            // Answered: the clock has nothing more to do (a no-op when it is the clock that answered).
            try { clock?.CancelAfter(System.Threading.Timeout.InfiniteTimeSpan); } catch (ObjectDisposedException) { }
            return true;
        }

        /// <summary>The answer is in the queue: it no longer counts as waiting, and whoever waits for the last one hears it.</summary>
        private void Answered()
        {
            if (Interlocked.Decrement(ref owner.waiting) != 0) return;
            lock (owner.idle) Monitor.PulseAll(owner.idle);
        }
    }

    public void Dispose()
    {
        Task last;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            last = tail;
        }
        // What was sent last (the rating lost by closing the window during a duel) gets a moment to arrive;
        // then whatever still waits is cut off, so closing the game never hangs on a dead server.
        try { last.Wait(CloseGrace); } catch (AggregateException) { }
        closing.Cancel();
        try { last.Wait(TimeSpan.FromSeconds(1)); } catch (AggregateException) { }
        (client as IDisposable)?.Dispose();
        closing.Dispose();
    }
}
