/*
 * Runs a throwaway redis-server as a child process and measures it with Redis's own command-line
 * tools. The constructor picks a port, starts the server and returns only once it answers a PING,
 * so Configuration can be used straight away. Benchmark and UsedMemory each start a tool against
 * that port, read its output to the end and pick their figures out of the text. Dispose comes
 * last, as it kills the server and deletes its data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace BatoArena.Leaderboard.Bench;

/// <summary>A private redis-server on a free loopback port, in a temporary folder, ended by this tool when it is done.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process process;

    public RedisServer(string fsync)
    {
        Folder = Directory.CreateTempSubdirectory("bato-lb-bench-redis-").FullName;
        // Port 0 lets the system choose a free port. The probe is closed at the end of the block,
        // because redis-server has to bind the same port.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
        // The value "no" switches the append-only file off altogether, and the everysec passed
        // with it then has no effect. Other values, such as "always", switch the file on and set
        // its sync policy.
        foreach (var arg in new[] { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", Folder, "--save", "",
                     "--appendonly", fsync == "no" ? "no" : "yes", "--appendfsync", fsync == "no" ? "everysec" : fsync, "--loglevel", "warning" })
            start.ArgumentList.Add(arg);
        process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start.");
        // The output is read and dropped, since a full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var waited = Stopwatch.StartNew();
        // Asks again every 50 ms for up to 10 s, and gives up at once if the process has ended.
        while (!Answers())
        {
            if (process.HasExited || waited.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException($"redis-server did not answer on 127.0.0.1:{Port}.");
            Thread.Sleep(50);
        }
    }

    public int Port { get; }
    public string Folder { get; }
    public string Configuration => $"127.0.0.1:{Port}";

    /// <summary>Runs redis-benchmark against this server and returns its CSV figures (ops/s, p50, p99).</summary>
    public (double PerSecond, double P50Ms, double P99Ms) Benchmark(int clients, long requests, params string[] command)
    {
        var start = new ProcessStartInfo("redis-benchmark") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-h", "127.0.0.1", "-p", Port.ToString(CultureInfo.InvariantCulture), "-c", clients.ToString(CultureInfo.InvariantCulture),
                     "-n", requests.ToString(CultureInfo.InvariantCulture), "-r", "1000000", "--csv" })
            start.ArgumentList.Add(arg);
        // The command follows the options, because redis-benchmark takes everything from the first
        // non-option on as the command. In it, __rand_int__ becomes a twelve-digit number below
        // the -r value.
        foreach (var arg in command) start.ArgumentList.Add(arg);
        using var bench = Process.Start(start) ?? throw new InvalidOperationException("redis-benchmark did not start.");
        var output = bench.StandardOutput.ReadToEnd();
        if (!bench.WaitForExit(TimeSpan.FromMinutes(5))) bench.Kill();
        // "test","rps","avg_latency_ms","min_latency_ms","p50_latency_ms","p95_latency_ms","p99_latency_ms","max_latency_ms"
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith('"') && !l.StartsWith("\"test\"", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"redis-benchmark printed no figures: {output}");
        // Splitting at the quoted commas leaves any comma inside the test name alone. For
        // "ZREVRANK","90000.00","0.30","0.10","0.28","0.50","0.90","2.10" the result is 90000,
        // 0.28 and 0.9.
        var fields = line.Split("\",\"").Select(f => f.Trim('"', '\r')).ToArray();
        double F(int i) => double.Parse(fields[i], CultureInfo.InvariantCulture);
        return (F(1), F(4), F(6));
    }

    /// <summary>Redis's own account of its memory (used_memory_human of INFO memory).</summary>
    public string UsedMemory()
    {
        var start = new ProcessStartInfo("redis-cli") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-p", Port.ToString(CultureInfo.InvariantCulture), "info", "memory" }) start.ArgumentList.Add(arg);
        using var cli = Process.Start(start) ?? throw new InvalidOperationException("redis-cli did not start.");
        var output = cli.StandardOutput.ReadToEnd();
        cli.WaitForExit();
        // Returns the whole line, such as used_memory_human:1.50M; trimming removes the carriage
        // return that ends each line of INFO.
        return output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("used_memory_human:", StringComparison.Ordinal)) ?? "used memory unknown";
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            // Kill does not wait for the end of the process, and the folder should be deleted only
            // once the server has let go of its files.
            process.WaitForExit();
        }
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            client.GetStream().Write("PING\r\n"u8);
            var buffer = new byte[8];
            // A ready server answers +PONG. An error reply starts with a minus sign and counts as
            // not ready, as does a refused connection.
            return client.GetStream().Read(buffer) > 0 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
