using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace BatoArena.Leaderboard.Tests;

/// <summary>A test that needs a Redis Cluster of its own, skipped, saying why, where redis-server or redis-cli is missing.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (RedisCluster.Missing() is { } missing)
            Skip = $"the Redis Cluster tests need {missing} (apt-get install redis-server redis-tools).";
    }
}

/// <summary>
/// A Redis Cluster on loopback: three masters and three replicas, each a redis-server with its append-only file synced
/// at every write, on free ports of this machine, made with redis-cli --cluster create and stopped by this fixture alone.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private static readonly Lazy<RedisCluster> shared = new(() =>
    {
        var cluster = Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.Dispose();
        return cluster;
    });

    private readonly TempFolder folder = new("bato-lb-cluster-");
    private readonly Process?[] nodes = new Process?[6];
    private readonly int[] ports = new int[6];

    /// <summary>One cluster for the contract suite; each test keeps apart by its own key prefix.</summary>
    public static RedisCluster Shared => shared.Value;

    /// <summary>The three masters as made, as the server's setting names them.</summary>
    public string ConnectionString => string.Join(",", ports.Take(3).Select(p => $"127.0.0.1:{p}"));

    public static string? Missing() => NeedsToolsAttribute.Missing("redis-server", "redis-cli");

    public static RedisCluster Start()
    {
        var cluster = new RedisCluster();
        try
        {
            cluster.Create();
            return cluster;
        }
        catch
        {
            cluster.Dispose();
            throw;
        }
    }

    private void Create()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            ports[i] = FreeClusterPort(ports.Take(i));
            nodes[i] = Launch(i);
        }
        for (int i = 0; i < nodes.Length; i++)
            if (!RedisProcess.WaitForPing(ports[i], nodes[i]!)) throw new InvalidOperationException($"redis-server on {ports[i]} did not start.");
        var create = Cli(["--cluster", "create", .. ports.Select(p => $"127.0.0.1:{p}"), "--cluster-replicas", "1", "--cluster-yes"]);
        if (create.Code != 0) throw new InvalidOperationException($"redis-cli --cluster create failed:\n{create.Output}");
        WaitUntil(() => ports.All(p => Cli(["-p", Port(p), "cluster", "info"]).Output.Contains("cluster_state:ok", StringComparison.Ordinal))
            && Masters().Count == 3 && Masters().All(m => ReplicasOf(m) == 1), "the cluster to be whole");
        // A replica that has not had its first copy of the master cannot take over from it.
        foreach (var line in Nodes().Where(l => l.Split(' ')[2].Contains("slave", StringComparison.Ordinal)))
            WaitForReplica(PortOf(line.Split(' ')[1]));
    }

    /// <summary>The port of the master that holds <paramref name="key"/>'s slot now.</summary>
    public int MasterOf(string key)
    {
        int slot = int.Parse(Cli(["-p", Port(AlivePort()), "cluster", "keyslot", key]).Output.Trim(), CultureInfo.InvariantCulture);
        foreach (var line in Nodes())
        {
            var f = line.Split(' ');
            if (!f[2].Contains("master", StringComparison.Ordinal) || f[2].Contains("fail", StringComparison.Ordinal)) continue;
            foreach (var range in f.Skip(8))
            {
                var ends = range.Split('-');
                if (ends[0].StartsWith('[')) continue;
                int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
                if (slot >= from && slot <= to) return PortOf(f[1]);
            }
        }
        throw new InvalidOperationException($"No master holds slot {slot}.");
    }

    /// <summary>kill -9 of one node.</summary>
    public void Kill(int port)
    {
        int i = Array.IndexOf(ports, port);
        if (nodes[i] is { HasExited: false } node)
        {
            node.Kill();
            node.WaitForExit();
        }
    }

    /// <summary>Starts a killed node again on its port and folder; it comes back as a replica of the one that took over.</summary>
    public void Restart(int port)
    {
        int i = Array.IndexOf(ports, port);
        nodes[i]?.Dispose();
        nodes[i] = Launch(i);
        if (!RedisProcess.WaitForPing(port, nodes[i]!)) throw new InvalidOperationException($"redis-server on {port} did not come back.");
    }

    /// <summary>Waits until a replica has taken over <paramref name="key"/>'s slot from <paramref name="oldMaster"/> and every living node sees the cluster whole.</summary>
    public int WaitForFailover(string key, int oldMaster)
    {
        int now = 0;
        WaitUntil(() => (now = TryMasterOf(key)) is > 0 && now != oldMaster
            && ports.Where(Alive).All(p => Cli(["-p", Port(p), "cluster", "info"]).Output.Contains("cluster_state:ok", StringComparison.Ordinal)),
            $"a replica to take over from {oldMaster}");
        return now;
    }

    /// <summary>Waits until the restarted node is a replica again and in sync, so the next failover has one to fall to.</summary>
    public void WaitForReplica(int port) =>
        WaitUntil(() => Cli(["-p", Port(port), "info", "replication"]).Output is var info
            && info.Contains("role:slave", StringComparison.Ordinal) && info.Contains("master_link_status:up", StringComparison.Ordinal),
            $"{port} to be a replica in sync");

    public void Dispose()
    {
        foreach (var node in nodes)
        {
            try
            {
                if (node is { HasExited: false })
                {
                    node.Kill();
                    node.WaitForExit();
                }
            }
            catch (InvalidOperationException) { }
            node?.Dispose();
        }
        folder.Dispose();
    }

    /// <summary>Every key of every master that starts with the prefix, with its value, as text.</summary>
    public string RawContents(string prefix)
    {
        using var redis = ConnectionMultiplexer.Connect(ConnectionString);
        var db = redis.GetDatabase();
        var text = new System.Text.StringBuilder();
        foreach (var endpoint in redis.GetEndPoints())
        {
            var server = redis.GetServer(endpoint);
            if (server.IsReplica) continue;
            foreach (var key in server.Keys(pattern: prefix + "*"))
            {
                text.Append(key).Append('\n');
                switch (db.KeyType(key))
                {
                    case RedisType.String: text.Append(db.StringGet(key)).Append('\n'); break;
                    case RedisType.Hash: foreach (var e in db.HashGetAll(key)) text.Append(e.Name).Append(' ').Append(e.Value).Append('\n'); break;
                    case RedisType.SortedSet: foreach (var e in db.SortedSetRangeByRankWithScores(key)) text.Append(e.Element).Append(' ').Append(e.Score).Append('\n'); break;
                }
            }
        }
        return text.ToString();
    }

    private int TryMasterOf(string key)
    {
        try
        {
            return MasterOf(key);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private List<string> Nodes() =>
        Cli(["-p", Port(AlivePort()), "cluster", "nodes"]).Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private List<string> Masters() => Nodes().Where(l => l.Split(' ')[2].Contains("master", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]).ToList();

    private int ReplicasOf(string masterId) => Nodes().Count(l => l.Split(' ') is var f && f[3] == masterId && !f[2].Contains("fail", StringComparison.Ordinal));

    private bool Alive(int port) => nodes[Array.IndexOf(ports, port)] is { HasExited: false };

    private int AlivePort() => ports.First(Alive);

    private static int PortOf(string address) => int.Parse(address.Split('@')[0].Split(':')[1], CultureInfo.InvariantCulture);

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);

    private Process Launch(int i)
    {
        var dir = Path.Combine(folder.Path, Port(ports[i]));
        Directory.CreateDirectory(dir);
        var start = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--port", Port(ports[i]), "--bind", "127.0.0.1", "--dir", dir, "--cluster-enabled", "yes",
                     "--cluster-config-file", "nodes.conf", "--cluster-node-timeout", "1000", "--appendonly", "yes", "--appendfsync", "always",
                     "--save", "", "--protected-mode", "yes", "--daemonize", "no", "--loglevel", "warning" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static (int Code, string Output) Cli(string[] args)
    {
        var start = new ProcessStartInfo("redis-cli") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var cli = Process.Start(start)!;
        var output = cli.StandardOutput.ReadToEndAsync();
        var error = cli.StandardError.ReadToEndAsync();
        cli.WaitForExit();
        return (cli.ExitCode, output.Result + error.Result);
    }

    /// <summary>Polls the cluster's own report until the condition holds; fails after 60 s, with what the cluster says of itself.</summary>
    private void WaitUntil(Func<bool> condition, string what)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"Waited a minute for {what}. The cluster's nodes:\n{string.Join("\n", Nodes())}");
            Thread.Sleep(100);
        }
    }

    /// <summary>A free port whose cluster bus port (10000 above it) is free too.</summary>
    private static int FreeClusterPort(IEnumerable<int> taken)
    {
        var random = new Random();
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = random.Next(20_000, 30_000);
            if (taken.Contains(port) || taken.Contains(port - 10_000) || taken.Contains(port + 10_000)) continue;
            if (IsFree(port) && IsFree(port + 10_000)) return port;
        }
        throw new InvalidOperationException("No free pair of loopback ports for a cluster node.");
    }

    private static bool IsFree(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
