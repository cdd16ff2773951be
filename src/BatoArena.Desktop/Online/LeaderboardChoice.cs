using BatoArena.Leaderboard;
using BatoArena.Leaderboard.Http;
using BatoArena.Platform;

namespace BatoArena.Desktop.Online;

/// <summary>
/// Which leaderboard the game plays on, chosen at start: a server when an address is set (the command line first,
/// then the environment, then the settings file), else the embedded service on a SQLite file in the data folder.
/// </summary>
public sealed class LeaderboardChoice
{
    public const string EnvironmentVariable = "BATO_LEADERBOARD_URL";
    public const string EmbeddedFileName = "leaderboard.db";

    private LeaderboardChoice(Uri? server, string? refused)
    {
        Server = server;
        Refused = refused;
    }

    /// <summary>The server's address, or null for the embedded leaderboard.</summary>
    public Uri? Server { get; }
    /// <summary>Why a configured address was not used (it is not a web address), else null.</summary>
    public string? Refused { get; }

    public static LeaderboardChoice From(string? commandLine, string? environment, string? settingsFile)
    {
        foreach (var (text, where) in new[] { (commandLine, "--leaderboard"), (environment, EnvironmentVariable), (settingsFile, "the settings file") })
        {
            if (string.IsNullOrWhiteSpace(text)) continue;
            if (TryAddress(text.Trim(), out var uri)) return new LeaderboardChoice(uri, null);
            return new LeaderboardChoice(null, $"The leaderboard address '{text}' from {where} is not an http or https address; the embedded leaderboard is used instead.");
        }
        return new LeaderboardChoice(null, null);
    }

    /// <summary>An absolute http or https address, with a path that ends in '/' so the server's routes go under it.</summary>
    public static bool TryAddress(string text, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || u.Host.Length == 0)
            return false;
        uri = u.AbsolutePath.EndsWith('/') ? u : new Uri(u.AbsoluteUri + "/");
        return true;
    }

    /// <summary>A warning for a server elsewhere reached over plain http, where the device's identity (the account's only
    /// key) and the session tickets cross the network unencrypted; null for https and for a server on this machine.</summary>
    public string? PlainHttpWarning => Server is { } s && s.Scheme == Uri.UriSchemeHttp && !ServerIsLoopback
        ? $"Warning: the leaderboard at {s} is reached over plain http, so the device's identity and session tickets cross the network unencrypted; give the server's https:// address."
        : null;

    /// <summary>A server on this machine answers without any network.</summary>
    public bool ServerIsLoopback => Server is { } s && (s.IsLoopback || s.Host == "localhost");

    /// <summary>
    /// The device's reachability as the game sees it: --offline is never reachable; the embedded leaderboard and a
    /// server on this machine always are; a server elsewhere follows the device's own report.
    /// </summary>
    public NetworkReachability Reachability(bool offline, NetworkReachability device) =>
        offline ? new FixedReachability(false)
        : Server is null || ServerIsLoopback ? new FixedReachability(true)
        : device;

    /// <summary>The client the game's requests go through; a leaderboard that cannot be opened fails every request, saying why.</summary>
    public LeaderboardService Open(ReplyQueue replies, string dataDir, TimeSpan timeout, Action<string> log, bool offline = false)
    {
        if (offline)
        {
            log("Leaderboard: offline (--offline), every request fails as unreachable.");
            return new UnconfiguredLeaderboardService(replies, UnconfiguredLeaderboardService.OfflineMessage);
        }
        ILeaderboardClient client;
        try
        {
            client = Server is { } server
                ? OpenRemote(server, timeout)
                : OpenEmbedded(Path.Combine(dataDir, EmbeddedFileName), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or LeaderboardException
            or Microsoft.Data.Sqlite.SqliteException or ArgumentException)
        {
            string what = Server is null ? "The embedded leaderboard in " + Path.Combine(dataDir, EmbeddedFileName) : "The leaderboard client";
            log($"{what} could not be opened ({e.Message}); the game plays without a leaderboard this time.");
            return new UnconfiguredLeaderboardService(replies);
        }
        log(Server is null ? "Leaderboard: embedded, in " + Path.Combine(dataDir, EmbeddedFileName) : "Leaderboard: the server at " + Server);
        if (PlainHttpWarning is { } warning) log(warning);
        return new ClientLeaderboardService(client, replies, timeout);
    }

    /// <summary>
    /// The embedded leaderboard on its file. A damaged file is kept aside as it was found (with its side files) and a
    /// fresh one is started: the board is this device's own, and the save still holds the results it has not taken.
    /// </summary>
    public static LeaderboardServiceCore OpenEmbedded(string path, Action<string> log)
    {
        try
        {
            return LeaderboardServiceCore.OpenSqlite(path);
        }
        catch (LeaderboardException e) when (e.InnerException is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is 11 or 26)
        {
            string aside = path;
            for (int i = 1; File.Exists(aside = $"{path}.unreadable-{i}"); i++) { }
            File.Move(path, aside);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(path + side)) File.Move(path + side, aside + side);
            log($"The embedded leaderboard {path} is damaged ({e.InnerException.Message.TrimEnd('.')}); it was kept aside as {aside} and a fresh one was started.");
            return LeaderboardServiceCore.OpenSqlite(path);
        }
    }

    // The client's own time limit matches the game's, so a slow server is cut off where the game gives up on it.
    private static ILeaderboardClient OpenRemote(Uri server, TimeSpan timeout) => new LeaderboardHttpClient(server, timeout);
}
