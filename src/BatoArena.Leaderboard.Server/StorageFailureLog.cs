namespace BatoArena.Leaderboard.Server;

/// <summary>
/// Logs why the storage failed, at most one line in each <c>every</c> (an outage fails every request, and must not flood
/// the log); the next line counts the failures left out. Clients only ever learn "storage unavailable".
/// </summary>
public sealed partial class StorageFailureLog(ILogger<StorageFailureLog> log, TimeProvider clock, TimeSpan every)
{
    public const string ClientMessage = "storage unavailable";

    private readonly Lock gate = new();
    private DateTimeOffset? lastLine;
    private long leftOut;

    public void Report(Exception failure, string route)
    {
        long before;
        lock (gate)
        {
            var now = clock.GetUtcNow();
            if (lastLine is { } last && now - last < every)
            {
                leftOut++;
                return;
            }
            lastLine = now;
            before = leftOut;
            leftOut = 0;
        }
        Failed(log, route, Cause(failure), before, failure.InnerException);
    }

    /// <summary>The failure and what caused it, one after the other.</summary>
    private static string Cause(Exception failure)
    {
        var text = failure.Message;
        for (var inner = failure.InnerException; inner is not null; inner = inner.InnerException)
            text += $" <- {inner.GetType().Name}: {inner.Message}";
        return text;
    }

    [LoggerMessage(EventId = 30, Level = LogLevel.Warning, Message = "Storage unavailable at {Route}: {Cause} ({LeftOut} more failures since the last such line)")]
    private static partial void Failed(ILogger log, string route, string cause, long leftOut, Exception? exception);
}
