using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace BatoArena.Leaderboard.Tests;

/// <summary>A private redis-server on a free loopback port with its data in a temporary folder, stopped by this fixture alone.</summary>
public sealed class RedisProcess : IDisposable
{
    /// <summary>
    /// Lazy runs this factory once, on the first read of Shared, even when several threads ask
    /// together. The server is a separate process that could outlive the test run, so the
    /// ProcessExit handler ends it.
    /// </summary>
    private static readonly Lazy<RedisProcess> shared = new(() =>
    {
        var redis = Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => redis.Dispose();
        return redis;
    });

    private Process process;

    private readonly TempFolder folder;

    private RedisProcess(Process process, int port, TempFolder folder, string[] settings)
    {
        this.process = process;
        Port = port;
        this.folder = folder;
        Settings = settings;
        // With abortConnect=false, Connect does not throw when the first attempt fails; the
        // multiplexer goes on trying in the background.
        Connection = ConnectionMultiplexer.Connect($"127.0.0.1:{port},abortConnect=false");
    }

    /// <summary>One server for the whole test run; each test keeps apart by its own key prefix.</summary>
    public static RedisProcess Shared => shared.Value;

    public int Port { get; }
    public string Folder => folder.Path;
    public string ConnectionString => $"127.0.0.1:{Port}";
    public ConnectionMultiplexer Connection { get; private set; }
    private string[] Settings { get; }

    /// <summary>Starts a server; <paramref name="settings"/> are redis-server options such as "--appendonly", "yes".</summary>
    public static RedisProcess Start(params string[] settings)
    {
        var folder = new TempFolder("bato-lb-redis-");
        // FreePort only finds a port and lets it go again, so another process may take it before
        // redis-server binds it. Each attempt therefore asks for a new port but keeps the folder.
        // Attempts run from 0 to 4, so the fifth failure disposes the folder and throws.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var process = Launch(port, folder.Path, settings);
            if (WaitForPing(port, process)) return new RedisProcess(process, port, folder, settings);
            process.Kill();
            process.WaitForExit();
            if (attempt == 4)
            {
                folder.Dispose();
                throw new InvalidOperationException($"redis-server did not start on 127.0.0.1 (last port {port}).");
            }
        }
    }

    /// <summary>Ends the server at once, as a crash or power cut would (kill -9), and starts it again on the same port and folder.</summary>
    public void KillAndRestart()
    {
        Kill();
        StartAgain();
    }

    /// <summary>kill -9 of the server.</summary>
    public void Kill()
    {
        // A server that has already ended is left alone, so a second Kill does nothing. Waiting
        // for the exit matters, because StartAgain needs the port to be free.
        if (process.HasExited) return;
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>SIGSTOP: the server keeps its connections open and answers nothing, as a hung machine would.</summary>
    public void Freeze() => Signal("-STOP");

    /// <summary>SIGCONT after <see cref="Freeze"/>.</summary>
    public void Thaw() => Signal("-CONT");

    private void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false })!;
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill {signal} {process.Id} failed ({kill.ExitCode}).");
    }

    /// <summary>Starts the killed server again on the same port and folder.</summary>
    public void StartAgain()
    {
        // Dispose only lets go of the handle and does not end a running server, which is why Kill
        // has to come first.
        process.Dispose();
        process = Launch(Port, Folder, Settings);
        if (!WaitForPing(Port, process)) throw new InvalidOperationException("redis-server did not come back.");
        Connection.Dispose();
        Connection = ConnectionMultiplexer.Connect($"{ConnectionString},abortConnect=false");
    }

    public void Dispose()
    {
        Connection.Dispose();
        // HasExited throws InvalidOperationException when the Process object has already been
        // disposed, as on a second Dispose; there is then nothing left to kill.
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        folder.Dispose();
    }

    private static Process Launch(int port, string folder, string[] settings)
    {
        var start = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a folder path with spaces needs no
        // quoting. With "--daemonize no" the server stays in the launched process, the one that
        // Kill and HasExited act on.
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
                     "--dir", folder, "--save", "", "--protected-mode", "yes", "--daemonize", "no", "--loglevel", "warning" })
            start.ArgumentList.Add(arg);
        foreach (var arg in settings) start.ArgumentList.Add(arg);
        try
        {
            var process = Process.Start(start)!;
            // Both streams are redirected, so they must be read even though the text is dropped; a
            // full pipe would block the server on its next write.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return process;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed (apt-get install redis-server); the Redis tests need it.", e);
        }
    }

    /// <summary>True once a redis-server answers PING on the port, false after 10 s or once the process has ended.</summary>
    internal static bool WaitForPing(int port, Process process)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                var stream = client.GetStream();
                stream.Write("PING\r\n"u8);
                var buffer = new byte[16];
                int read = stream.Read(buffer);
                if (read > 0 && buffer[0] == (byte)'+') return true;
            }
            catch (SocketException) { }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        return false;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
