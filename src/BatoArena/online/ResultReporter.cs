using System.Globalization;
using BatoArena.Platform;

namespace BatoArena.Online;

/// <summary>
/// The one place where results become statistic changes: a duel started, lost or won, the application left or
/// come back to during a duel, a climb's score. Where the game tests the network at the moment of a result, nothing
/// is reported while it is unreachable.
/// <para>
/// A service that counts change ids once gets every change through an outbox kept in the save: each change gets an
/// id and is written to the save in the same commit as the result that made it, is sent (again after a failure,
/// with a growing pause, and at the next start when the game was closed first), and leaves the outbox once the
/// service acknowledges it. Any other service is sent each change once, as it happens.
/// </para>
/// </summary>
public sealed class ResultReporter
{
    /// <summary>The save's keys of the outbox: <c>outbox:{change id}:{statistic}</c>, the change as the value.</summary>
    public const string OutboxPrefix = "outbox:";
    /// <summary>The most changes kept waiting; beyond it the oldest goes (a player offline for hundreds of duels).</summary>
    public const int MostWaiting = 1000;
    /// <summary>The most changes one request carries.</summary>
    public const int MostPerRequest = 50;
    /// <summary>The pause before the first retry; it doubles with every failure, up to <see cref="LongestPause"/>.</summary>
    public const double FirstPause = 2, LongestPause = 300;

    private readonly LeaderboardManager manager;
    // Ids: a number that grows within the save, and random bits, so that two copies of a data folder never share one.
    private readonly Random idBits = new(Guid.NewGuid().GetHashCode());
    private readonly List<(string Key, StatisticUpdate Change)> inFlight = new();
    private long lastNumber = -1;
    private int failures;
    private bool retryPending;
    // Game time, as the frames pass, and when the next try is due after a failure.
    private double clock, retryAt;

    internal ResultReporter(LeaderboardManager manager) => this.manager = manager;

    private GameContext Game => manager.Game;
    private LeaderboardService Service => manager.service;
    private bool UsesOutbox => Service.CountsChangeIds;

    /// <summary>Failures in a row of the outbox's sends; 0 once one goes through.</summary>
    public int Failures => failures;

    // ---- the results ----

    /// <summary>A duel opened: one match played, when the network is reachable.</summary>
    public void DuelStarted(int playCount)
    {
        if (Game.Network.IsReachable)
        {
            Log("CONNECTED!");
            Report(LeaderboardManager.PlayCountStatistic, playCount);
        }
        else
        {
            Log("Error. Check internet connection!");
        }
    }

    /// <summary>The player's fighter was knocked out: the rating lost and one match lost, when the network is reachable.</summary>
    public void PlayerKnockedOut(int ratingLost)
    {
        if (Game.Network.IsReachable)
        {
            Report(LeaderboardManager.RatingStatistic, ratingLost, LeaderboardManager.LossesStatistic, 1);
        }
        else
        {
            Log("You Lose (hindi makapagsend ng rating walang internet");
        }
    }

    /// <summary>The result board was left for the menu: a won duel's rating, when the network is reachable.</summary>
    public void ReturnedHome(bool won, int ratingWon)
    {
        if (Game.Network.IsReachable)
        {
            Log("CONNECTED!");
            if (won) Report(LeaderboardManager.RatingStatistic, ratingWon);
            Log("GO HOME send RATING ON LEADERBOARD");
        }
        else
        {
            Log("Error. Check internet connection!");
            Log("GO HOME WALANG NET");
        }
    }

    /// <summary>Leaving the application during a duel costs 15 rating points; coming back returns them. No network test.</summary>
    public void ApplicationPaused(bool pause)
    {
        if (pause) Report(LeaderboardManager.RatingStatistic, -15, LeaderboardManager.ExitedStatistic, 1);
        else Report(LeaderboardManager.RatingStatistic, 15, LeaderboardManager.ReturnedStatistic, 1);
    }

    /// <summary>A climb ended on the landing: its score goes to the rating. No network test.</summary>
    public void ClimbLanded(int score) => Report(LeaderboardManager.RatingStatistic, score);

    // ---- sending ----

    private void Report(string statistic, int value) => Report(statistic, value, null, 0);

    private void Report(string statistic, int value, string? second, int secondValue)
    {
        if (!UsesOutbox)
        {
            Each(statistic, value, toOutbox: false);
            if (second != null) Each(second, secondValue, toOutbox: false);
            return;
        }
        // Joins the batch of the result when there is one (the return home), so the changes are saved with it.
        using (Game.Prefs.Batch())
        {
            Each(statistic, value, toOutbox: true);
            if (second != null) Each(second, secondValue, toOutbox: true);
            DropOldest();
        }
        Flush();
    }

    /// <summary>A change as the service takes it: a rating larger than one change may carry goes in pieces.</summary>
    // Put or sent as it is: chosen by a flag rather than handed a delegate, which every result would make anew.
    private void Each(string statistic, int value, bool toOutbox)
    {
        if (statistic == LeaderboardManager.RatingStatistic)
            for (; value > LeaderboardManager.MostRatingInOneChange; value -= LeaderboardManager.MostRatingInOneChange)
                Change(statistic, LeaderboardManager.MostRatingInOneChange, toOutbox);
        Change(statistic, value, toOutbox);
    }

    private void Change(string statistic, int value, bool toOutbox)
    {
        if (toOutbox) Put(statistic, value);
        else manager.SendStatistic(statistic, value);
    }

    private void Put(string statistic, int value)
    {
        if (lastNumber < 0) lastNumber = Waiting().Select(w => Number(w.Change.ChangeId!)).DefaultIfEmpty(0).Max();
        string id = (++lastNumber).ToString("D8", CultureInfo.InvariantCulture) + "-" + idBits.NextInt64().ToString("x16", CultureInfo.InvariantCulture);
        Game.Prefs[OutboxPrefix + id + ":" + statistic] = value;
    }

    private static long Number(string changeId) =>
        long.TryParse(changeId.AsSpan(0, Math.Max(0, changeId.IndexOf('-'))), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;

    private void DropOldest()
    {
        var waiting = Waiting();
        int over = waiting.Count - MostWaiting;
        for (int i = 0; i < waiting.Count && over > 0; i++)
        {
            if (inFlight.Exists(f => f.Key == waiting[i].Key)) continue;
            over--;
            Game.Prefs.Remove(waiting[i].Key);
            Log($"The leaderboard has not taken a result for a long time: the oldest waiting one ({waiting[i].Change.StatisticName} {waiting[i].Change.Value}) was given up to keep the list short.");
        }
    }

    /// <summary>The changes in the outbox, oldest first.</summary>
    public List<(string Key, StatisticUpdate Change)> Waiting()
    {
        var list = new List<(string, StatisticUpdate)>();
        foreach (var kv in Game.Prefs.All())
        {
            if (!kv.Key.StartsWith(OutboxPrefix, StringComparison.Ordinal)) continue;
            int split = kv.Key.LastIndexOf(':');
            if (split <= OutboxPrefix.Length) continue;
            string id = kv.Key[OutboxPrefix.Length..split];
            list.Add((kv.Key, new StatisticUpdate(kv.Key[(split + 1)..], kv.Value, id)));
        }
        return list;
    }

    /// <summary>Sends what waits in the outbox, unless a send is under way or a retry is due later.</summary>
    public void Flush()
    {
        if (!UsesOutbox || inFlight.Count > 0 || retryPending) return;
        var waiting = Waiting();
        if (waiting.Count == 0) return;
        foreach (var w in waiting.Take(MostPerRequest)) inFlight.Add(w);
        var changes = new StatisticUpdate[inFlight.Count];
        for (int i = 0; i < changes.Length; i++) changes[i] = inFlight[i].Change;
        Service.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest(changes), Acknowledged, Failed);
    }

    /// <summary>Sends again now, without waiting for the end of the pause.</summary>
    internal void Retry()
    {
        retryPending = false;
        Flush();
    }

    /// <summary>A frame passed: a try whose pause is over goes.</summary>
    internal void Tick(float dt)
    {
        clock += dt;
        if (retryPending && clock >= retryAt) Retry();
    }

    private void Acknowledged(UpdatePlayerStatisticsResult result)
    {
        using (Game.Prefs.Batch())
            foreach (var (key, _) in inFlight) Game.Prefs.Remove(key);
        inFlight.Clear();
        failures = 0;
        manager.OnLeaderboardUpdate(result);
        Flush();
    }

    private void Failed(ServiceError error)
    {
        int count = inFlight.Count;
        // The first failure of a run is the component's, with its two lines; after that the outbox says what goes on.
        if (failures == 0) manager.OnError(error);
        failures++;
        if (error.Kind == ServiceErrorKind.Refused && error.Details is "InvalidInput" or "UnknownStatistic" or "Forbidden")
        {
            // Refused for what they are, or for who sends them (a banned player): they would be refused every time.
            using (Game.Prefs.Batch())
                foreach (var (key, _) in inFlight) Game.Prefs.Remove(key);
            inFlight.Clear();
            Log($"The leaderboard refused {Results(count)} for good ({error.ErrorMessage}); they are not sent again.");
            Flush();
            return;
        }
        inFlight.Clear();
        double pause = Math.Min(LongestPause, FirstPause * Math.Pow(2, Math.Min(failures - 1, 20)));
        // A little spread, so that many games do not all come back to a restarted server at the same moment.
        pause *= 0.8 + 0.4 * idBits.NextDouble();
        retryPending = true;
        retryAt = clock + pause;
        Log($"Sending {Results(count)} to the leaderboard failed ({error.ErrorMessage.TrimEnd('.')}); they wait in the save and go again in {pause.ToString("0.#", CultureInfo.InvariantCulture)} s.");
    }

    private static string Results(int count) => count == 1 ? "1 result" : count.ToString(CultureInfo.InvariantCulture) + " results";

    private void Log(string line) => Game.Log.Write(line);
}
