using System.Collections.Concurrent;
using BatoArena.Leaderboard.Http;
using BatoArena.Leaderboard.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace BatoArena.Leaderboard.Tests;

/// <summary>The real server on a free loopback port in this process, on a fresh SQLite file, with a hand-moved clock and its log kept.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TempFolder folder = new("bato-lb-server-");

    private ServerFixture(params string[] settings)
    {
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            $"--Leaderboard:SqlitePath={Path.Combine(folder.Path, "leaderboard.db")}",
            "--Logging:Console:LogLevel:Default=None",
            // Generous, so that a machine busy with other tests never times out a commit; the time-out tests set their own.
            "--Leaderboard:StorageTimeout=00:00:10",
            .. settings,
        ];
        try
        {
            app = LeaderboardServer.Build(args, services =>
            {
                services.AddSingleton<TimeProvider>(Clock);
                services.AddSingleton<ILoggerProvider>(new KeptLog(Log, LineAdded));
            });
        }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    public ManualClock Clock { get; } = new();
    public ConcurrentQueue<string> Log { get; } = new();
    public Uri BaseAddress { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    /// <summary>Starts a server; <paramref name="settings"/> are command-line settings such as "--Leaderboard:Limits:SignInPerAddress=3".</summary>
    public static async Task<ServerFixture> StartAsync(params string[] settings)
    {
        var fixture = new ServerFixture(settings);
        await fixture.app.StartAsync();
        var address = fixture.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        fixture.BaseAddress = new Uri(address + "/");
        fixture.Http = new HttpClient { BaseAddress = fixture.BaseAddress };
        return fixture;
    }

    public LeaderboardHttpClient Client() => new(BaseAddress);

    /// <summary>
    /// The log's lines that match, once there are at least <paramref name="count"/> of them. A request's line is written
    /// after its answer has gone out, so a client may hold the answer before the line exists: wait for the line, not a time.
    /// The minute is there only to end a test whose line never comes; what it returns then fails the test's own check.
    /// </summary>
    public async Task<List<string>> WaitForLogAsync(Func<string, bool> match, int count = 1)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (true)
        {
            var added = Volatile.Read(ref lineAdded).Task;
            var lines = Log.Where(match).ToList();
            var left = deadline - DateTime.UtcNow;
            if (lines.Count >= count || left <= TimeSpan.Zero) return lines;
            try { await added.WaitAsync(left); }
            catch (TimeoutException) { }
        }
    }

    private TaskCompletionSource lineAdded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void LineAdded() =>
        Interlocked.Exchange(ref lineAdded, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();

    /// <summary>
    /// The folder goes last because the SQLite file in it belongs to the app, which has to be
    /// stopped and disposed before that.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        folder.Dispose();
    }

    private sealed class KeptLog(ConcurrentQueue<string> lines, Action added) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var structured = state is IEnumerable<KeyValuePair<string, object?>> fields ? string.Join(" ", fields.Select(f => $"{f.Key}={f.Value}")) : "";
            lines.Enqueue($"{logLevel} {formatter(state, exception)} {structured} {exception}");
            added();
        }
        public void Dispose() { }
    }
}
