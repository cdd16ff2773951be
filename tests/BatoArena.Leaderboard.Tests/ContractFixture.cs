using BatoArena.Leaderboard.Storage;

namespace BatoArena.Leaderboard.Tests;

/// <summary>What the shared contract needs of a backend: a fresh store, the same store opened again, and its raw bytes.</summary>
public interface IStoreBackend : IDisposable
{
    /// <summary>A store with nothing in it for this game.</summary>
    ILeaderboardStore Create(LeaderboardSettings settings);

    /// <summary>The store last created, opened anew as after a restart (the old one is disposed first).</summary>
    ILeaderboardStore Reopen(LeaderboardSettings settings);

    /// <summary>Everything the backend keeps, as text, to look for secrets in it.</summary>
    string RawContents();
}

public sealed class SqliteBackend : IStoreBackend
{
    private readonly TempFolder folder = new("bato-lb-sqlite-");
    private SqliteLeaderboardStore? current;

    public string DbPath => System.IO.Path.Combine(folder.Path, "leaderboard.db");

    public ILeaderboardStore Create(LeaderboardSettings settings) => current = SqliteLeaderboardStore.Open(DbPath, settings.GameId, settings.Statistics);

    public ILeaderboardStore Reopen(LeaderboardSettings settings)
    {
        current?.Dispose();
        return Create(settings);
    }

    public string RawContents()
    {
        var text = new System.Text.StringBuilder();
        foreach (var file in Directory.GetFiles(folder.Path))
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
            text.Append(reader.ReadToEnd());
        }
        return text.ToString();
    }

    public void Dispose()
    {
        current?.Dispose();
        folder.Dispose();
    }
}

/// <summary>The Redis store on the shared test server, under a key prefix of its own.</summary>
public sealed class RedisBackend : IStoreBackend
{
    private readonly string prefix = "t" + Guid.NewGuid().ToString("N")[..12];
    private RedisLeaderboardStore? current;

    public ILeaderboardStore Create(LeaderboardSettings settings) =>
        current = RedisLeaderboardStore.Connect(RedisProcess.Shared.ConnectionString, prefix, settings.GameId);

    public ILeaderboardStore Reopen(LeaderboardSettings settings)
    {
        current?.Dispose();
        return Create(settings);
    }

    public string RawContents()
    {
        var redis = RedisProcess.Shared.Connection;
        var db = redis.GetDatabase();
        var text = new System.Text.StringBuilder();
        foreach (var key in redis.GetServer(redis.GetEndPoints()[0]).Keys(pattern: prefix + "*"))
        {
            text.Append(key).Append('\n');
            switch (db.KeyType(key))
            {
                case StackExchange.Redis.RedisType.String: text.Append(db.StringGet(key)).Append('\n'); break;
                case StackExchange.Redis.RedisType.Hash: foreach (var e in db.HashGetAll(key)) text.Append(e.Name).Append(' ').Append(e.Value).Append('\n'); break;
                case StackExchange.Redis.RedisType.SortedSet: foreach (var e in db.SortedSetRangeByRankWithScores(key)) text.Append(e.Element).Append(' ').Append(e.Score).Append('\n'); break;
            }
        }
        return text.ToString();
    }

    public void Dispose() => current?.Dispose();
}

/// <summary>The Redis store on the shared test cluster of three masters and three replicas, under a key prefix of its own.</summary>
public sealed class RedisClusterBackend : IStoreBackend
{
    private readonly string prefix = "c" + Guid.NewGuid().ToString("N")[..12];
    private RedisLeaderboardStore? current;

    public ILeaderboardStore Create(LeaderboardSettings settings) =>
        current = RedisLeaderboardStore.Connect(RedisCluster.Shared.ConnectionString, prefix, settings.GameId);

    public ILeaderboardStore Reopen(LeaderboardSettings settings)
    {
        current?.Dispose();
        return Create(settings);
    }

    public string RawContents() => RedisCluster.Shared.RawContents(prefix);

    public void Dispose() => current?.Dispose();
}
