using BatoArena.Leaderboard.Http;
using BatoArena.Leaderboard.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace BatoArena.Leaderboard.Bench;

/// <summary>The server in this process on a free loopback port, and the client phases the game's traffic is made of.</summary>
public sealed class ServerLoad : IAsyncDisposable
{
    private const string Rating = "VORLAN_PLATFORM";
    private readonly WebApplication app;
    private readonly HttpClient http;
    private readonly LeaderboardHttpClient client;
    private readonly BenchOptions options;
    /// <summary>
    /// One session ticket per client number, filled by RunAsync before any phase reads it.
    /// </summary>
    private string[] tickets = [];

    private ServerLoad(WebApplication app, Uri address, BenchOptions options)
    {
        this.app = app;
        this.options = options;
        // One connection allowed per client, so that no request queues for a connection, and no
        // connection is retired by age in the middle of a phase.
        http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
        };
        client = new LeaderboardHttpClient(http, TimeSpan.FromSeconds(30));
    }

    /// <param name="storage">Server settings choosing the storage, e.g. "--Leaderboard:Storage=redis".</param>
    public static async Task<ServerLoad> StartAsync(BenchOptions options, params string[] storage)
    {
        string[] args =
        [
            "--urls=http://127.0.0.1:0",
            // The log as shipped, on the standard error so that the figures stay apart on the standard output.
            "--Logging:Console:LogToStandardErrorThreshold=Trace", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Warning",
            // The load comes from one address and a few players: the limits would measure themselves.
            "--Leaderboard:Limits:SignInPerAddress=0", "--Leaderboard:Limits:SignInPerPlayer=0",
            "--Leaderboard:Limits:UpdatesPerAddress=0", "--Leaderboard:Limits:UpdatesPerPlayer=0", "--Leaderboard:Limits:ReadsPerAddress=0",
            .. storage,
        ];
        var app = LeaderboardServer.Build(args);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerLoad(app, new Uri(address + "/"), options);
    }

    /// <summary>The top 20 alone (the cheapest request, so the one a log line weighs most on), after signing the clients in.</summary>
    public async Task<PhaseResult> TopOnlyAsync(string name)
    {
        await SignInAllAsync();
        await Phase.RunAsync("warm-up", options.Clients, 5_000, TimeSpan.FromSeconds(5), (c, _) => client.GetLeaderboardAsync(tickets[c], Rating, 0, 20));
        return await Phase.RunAsync(name, options.Clients, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.GetLeaderboardAsync(tickets[c], Rating, 0, 20));
    }

    private async Task SignInAllAsync()
    {
        tickets = new string[options.Clients];
        for (int c = 0; c < options.Clients; c++)
        {
            var signIn = await client.SignInWithCustomIdAsync(DeviceId(c), true);
            tickets[c] = signIn.SessionTicket;
            await client.UpdateStatisticsAsync(signIn.SessionTicket, [new(Rating, 500)]);
        }
    }

    /// <summary>Sign-in, updates, top 20 and the 20 rows around the player, one phase each, every client its own player.</summary>
    public async Task<ServerFigures> RunAsync()
    {
        int clients = options.Clients;
        await SignInAllAsync();
        // Warm-up, so that the figures do not time the first compilations.
        await Phase.RunAsync("warm-up", clients, 5_000, TimeSpan.FromSeconds(5), (c, n) => n % 2 == 0
            ? client.UpdateStatisticsAsync(tickets[c], [new(Rating, 0)])
            : client.GetLeaderboardAsync(tickets[c], Rating, 0, 20));

        var signIns = await Phase.RunAsync("server sign-in", clients, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.SignInWithCustomIdAsync(DeviceId(c), true));
        var updates = await Phase.RunAsync("server update (+1 rating)", clients, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.UpdateStatisticsAsync(tickets[c], [new(Rating, 1)]));
        var top = await Phase.RunAsync("server top 20", clients, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.GetLeaderboardAsync(tickets[c], Rating, 0, 20));
        var around = await Phase.RunAsync("server 20 around the player", clients, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.GetLeaderboardAroundPlayerAsync(tickets[c], Rating, 20));
        int light = Math.Min(options.LatencyClients, clients);
        var lightTop = await Phase.RunAsync("server top 20, light load", light, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.GetLeaderboardAsync(tickets[c], Rating, 0, 20));
        var lightAround = await Phase.RunAsync("server around, light load", light, options.PhaseOperations, options.PhaseTime,
            (c, _) => client.GetLeaderboardAroundPlayerAsync(tickets[c], Rating, 20));
        return new ServerFigures(signIns, updates, top, around, lightTop, lightAround, MemoryNow());
    }

    public async ValueTask DisposeAsync()
    {
        // The client side goes first, so the server does not have to wait for open connections
        // when it stops.
        client.Dispose();
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>This process's memory once garbage is collected: the server runs in it (beside the load's clients, which are small).</summary>
    public static string MemoryNow()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return $"managed heap {GC.GetTotalMemory(false) / 1048576.0:0} MB, working set {self.WorkingSet64 / 1048576.0:0} MB";
    }

    /// <summary>
    /// The same number gives the same id each time, so the timed sign-ins find the players of the
    /// set-up: client 7 is bench-device-0007-7f3c9a2e.
    /// </summary>
    private static string DeviceId(int client) => $"bench-device-{client:D4}-7f3c9a2e";
}

/// <param name="Memory">This process's memory after the phases, the server still running with its board loaded.</param>
public sealed record ServerFigures(PhaseResult SignIn, PhaseResult Update, PhaseResult Top, PhaseResult Around, PhaseResult LightTop, PhaseResult LightAround, string Memory)
{
    public IEnumerable<PhaseResult> All => [SignIn, Update, Top, Around, LightTop, LightAround];

    /// <summary>The read latencies at both loads, for the summary.</summary>
    public string Reads(int players) =>
        $"top 20 p99 = {Top.P99Ms:0.00} ms{Goals.Of(Top.P99Ms, 5, atLeast: false)}, around p99 = {Around.P99Ms:0.00} ms{Goals.Of(Around.P99Ms, 5, atLeast: false)} " +
        $"with {Top.Clients} clients; {LightTop.P99Ms:0.00} and {LightAround.P99Ms:0.00} ms with {LightTop.Clients}; {players} players";
}
