/*
 * Builds the web application from the "Leaderboard" settings in three stages: registering
 * services, ordering the middleware and mapping the endpoints. Build creates the options, metrics
 * and web server refusal log by hand, because closures and Kestrel need them before the container
 * exists. PerAddress supplies the rate-limit partitions, and OpenService picks the SQLite or Redis
 * store behind the service core. The core is a lazily created singleton that Build resolves before
 * returning, so a storage setting that throws surfaces there.
 */
using System.Net;
using System.Threading.RateLimiting;
using BatoArena.Leaderboard.Storage;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Prometheus;

namespace BatoArena.Leaderboard.Server;

/// <summary>Builds the server from its settings; <c>Program</c> runs it, tests start it on a free loopback port.</summary>
public static class LeaderboardServer
{
    /// <param name="args">The command line: ASP.NET Core's (--urls) and the settings (--Leaderboard:Storage=redis).</param>
    /// <param name="services">Replaces services after the defaults, e.g. the clock in tests.</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? services = null)
    {
        // The content root is the program's own folder, so appsettings.json is found there
        // whatever the working directory.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var options = builder.Configuration.GetSection("Leaderboard").Get<ServerOptions>() ?? new ServerOptions();

        var webServerRefusals = new WebServerRefusals();
        builder.Logging.AddProvider(webServerRefusals);
        // Kestrel reports bad requests at Debug, below the usual minimum level; without this
        // filter they would not reach the provider.
        builder.Logging.AddFilter<WebServerRefusals>(WebServerRefusals.Category, LogLevel.Debug);
        var metrics = new ServerMetrics();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(metrics);
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => OpenService(options, sp.GetRequiredService<TimeProvider>(), metrics, sp.GetRequiredService<ILogger<ServerOptions>>()));
        builder.Services.AddSingleton(new PlayerLimits(options.Limits));
        builder.Services.AddSingleton<RequestLog>();
        builder.Services.AddSingleton(sp => new StorageFailureLog(sp.GetRequiredService<ILogger<StorageFailureLog>>(), sp.GetRequiredService<TimeProvider>(), options.StorageFailureLogEvery));
        builder.Services.AddSingleton(sp => new AdminKey(options.AdminKeySha256, sp.GetRequiredService<ILogger<AdminKey>>()));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A rejection here is no exception and bypasses Refusals.CatchAsync, so it is counted
            // and answered on the spot, under "address" where CatchAsync counts "player".
            limiter.OnRejected = (context, _) =>
            {
                metrics.RateLimited("address", RequestLog.RouteOf(context.HttpContext));
                return new ValueTask(Refusals.WriteAsync(context.HttpContext, LeaderboardErrorCode.RateLimited,
                    "Too many requests from this address; try again in a minute."));
            };
            // One address has a separate count under each policy: by default 60 sign-ins do not
            // use up its 1200 reads.
            limiter.AddPolicy(Endpoints.SignInPolicy, http => PerAddress(http, options.Limits.SignInPerAddress, options.Limits.Window));
            limiter.AddPolicy(Endpoints.UpdatePolicy, http => PerAddress(http, options.Limits.UpdatesPerAddress, options.Limits.Window));
            limiter.AddPolicy(Endpoints.ReadPolicy, http => PerAddress(http, options.Limits.ReadsPerAddress, options.Limits.Window));
        });
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            // Reading a longer body throws a 413 BadHttpRequestException, which
            // Refusals.CatchAsync turns into a JSON refusal.
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            kestrel.AddServerHeader = false;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(webServerRefusals.Middleware));
        });
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = options.InlineScheduling);
        // Runs last because the latest registration of a service wins. Replacing ServerOptions or
        // ServerMetrics here does not reach the closures above, which hold the instances directly.
        services?.Invoke(builder.Services);

        var app = builder.Build();
        // Comes before the middleware below so that the rate limiter and request log see the
        // forwarded client address. WebServerRefusals still reports the connection's own address.
        if (options.BehindProxy)
            app.UseForwardedHeaders(new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor });
        var requestLog = app.Services.GetRequiredService<RequestLog>();
        // The provider had to exist before any logger did; until this assignment its listener
        // reports itself disabled and drops what it hears.
        webServerRefusals.Log = app.Services.GetRequiredService<ILogger<RequestLog>>();
        // Order matters from here: the log and the metrics wrap the refusal handlers, so they see
        // the final status after CatchAsync has turned an exception into an answer.
        app.Use((http, next) => requestLog.InvokeAsync(http, next));
        app.UseHttpMetrics(http => http.SetMetricFactory(metrics.Factory));
        app.UseStatusCodePages(Refusals.StatusPageAsync);
        app.Use(Refusals.CatchAsync);
        app.UseRateLimiter();
        Endpoints.Map(app);
        if (options.Metrics)
        {
            app.MapMetrics(ServerMetrics.Path, metrics.Registry);
            // With metrics on, this already opens the storage; the call at the end covers the case
            // where they are off.
            metrics.Watch(app.Services.GetRequiredService<LeaderboardServiceCore>());
        }
        AdminEndpoints.Map(app, app.Services.GetRequiredService<AdminKey>());
        BoardPage.Map(app, options);
        // Open the storage at start, not on the first request, so a bad setting stops the server at once.
        app.Services.GetRequiredService<LeaderboardServiceCore>();
        return app;
    }

    private static RateLimitPartition<string> PerAddress(HttpContext http, int permits, TimeSpan window)
    {
        // Connections without an IP address share a single count.
        var address = http.Connection.RemoteIpAddress ?? IPAddress.None;
        var key = address.IsIPv4MappedToIPv6 ? address.MapToIPv4().ToString() : address.ToString();
        // With 60 permits the 61st request in a window is refused at once, as QueueLimit 0 lets
        // none wait.
        return permits <= 0
            ? RateLimitPartition.GetNoLimiter(key)
            : RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = window, QueueLimit = 0 });
    }

    /// <summary>The Redis endpoints without the password, for the log.</summary>
    private static string RedactedRedis(string configuration) =>
        string.Join(",", configuration.Split(',').Where(part => !part.TrimStart().StartsWith("password", StringComparison.OrdinalIgnoreCase)
            && !part.TrimStart().StartsWith("user", StringComparison.OrdinalIgnoreCase)));

    private static LeaderboardServiceCore OpenService(ServerOptions options, TimeProvider clock, ServerMetrics metrics, ILogger log)
    {
        // The metrics become the storage observer here, which feeds the storage latency histogram.
        // Validation comes before a store is opened.
        var settings = options.ToSettings(clock) with { StorageObserver = metrics };
        settings.Validate();
        ILeaderboardStore store;
        switch (options.Storage.ToLowerInvariant())
        {
            case "sqlite":
                // Relative paths start at the working directory, not at the content root set in
                // Build.
                var path = Path.GetFullPath(options.SqlitePath, Environment.CurrentDirectory);
                store = SqliteLeaderboardStore.Open(path, settings.GameId, settings.Statistics);
                log.LogInformation("Leaderboard of {GameId} in SQLite file {Path}", settings.GameId, path);
                break;
            case "redis":
                // Redis Cluster hashes only the part of a key inside braces, so a brace in the
                // prefix could change where keys are placed.
                if (string.IsNullOrEmpty(options.RedisPrefix) || options.RedisPrefix.IndexOfAny(['{', '}', ' ']) >= 0)
                    throw new ArgumentException($"Leaderboard:RedisPrefix must be non-empty without braces or spaces; got \"{options.RedisPrefix}\".");
                store = RedisLeaderboardStore.Connect(options.Redis, options.RedisPrefix, settings.GameId, settings.StorageTimeout,
                    options.RedisWaitReplicas, options.RedisWaitTimeout);
                // The configuration string may hold credentials, so "redis1:6379,password=…" is
                // logged as "redis1:6379".
                log.LogInformation("Leaderboard of {GameId} in Redis at {Redis} under {Prefix}:", settings.GameId, RedactedRedis(options.Redis), options.RedisPrefix);
                break;
            default:
                throw new ArgumentException($"Leaderboard:Storage must be \"sqlite\" or \"redis\"; got \"{options.Storage}\".");
        }
        return new LeaderboardServiceCore(store, settings);
    }
}
