/*
 * Runs the built server through the dotnet command in a process of its own, so that a test can
 * kill it without warning and see what is left after a restart. The constructor picks the port
 * once and keeps the settings, so RestartAsync brings the server back at the same address and
 * earlier clients still point to it. The private StartAsync overwrites the process field, so a
 * running server must go through Kill first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BatoArena.Leaderboard.Http;

namespace BatoArena.Leaderboard.Tests;

/// <summary>The server as a child process on a free loopback port, to be killed outright (SIGKILL) and started again.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly string[] settings;
    /// <summary>
    /// Null before the first start and after Kill, which makes a second Kill, or Dispose after
    /// Kill, do nothing.
    /// </summary>
    private Process? process;

    private ServerProcess(string[] settings)
    {
        this.settings = settings;
        Port = FreePort();
    }

    public int Port { get; }
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}/");

    /// <summary>Starts the server with these settings (e.g. "--Leaderboard:Storage=redis") and waits until it answers its health check.</summary>
    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var server = new ServerProcess(settings);
        await server.StartAsync();
        return server;
    }

    public LeaderboardHttpClient Client() => new(BaseAddress);

    /// <summary>kill -9: no shutdown of any kind runs.</summary>
    public void Kill()
    {
        if (process is null) return;
        process.Kill();
        process.WaitForExit();
        process.Dispose();
        process = null;
    }

    public async Task RestartAsync()
    {
        Kill();
        await StartAsync();
    }

    public void Dispose() => Kill();

    private async Task StartAsync()
    {
        // The server's assembly is expected beside the test assembly, in the test's own output
        // folder.
        var dll = Path.Combine(AppContext.BaseDirectory, "BatoArena.Leaderboard.Server.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add($"--urls=http://127.0.0.1:{Port}");
        start.ArgumentList.Add("--Logging:LogLevel:Default=Warning");
        foreach (var setting in settings) start.ArgumentList.Add(setting);
        // The lines are kept for the exception texts below, and reading them also stops a full
        // pipe from blocking the server. The handlers run on other threads, hence the concurrent
        // queue; a null Data marks the end of a stream.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        using var http = new HttpClient { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(2) };
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            // A server that ends early, for example on a bad setting, is reported at once with its
            // exit code and output instead of after the full 30 seconds.
            if (process.HasExited)
                throw new InvalidOperationException($"The server ended at start ({process.ExitCode}):\n{string.Join("\n", output)}");
            try
            {
                // A status other than 200, a refused connection or a request over the 2-second
                // timeout all mean "not yet", and the loop tries again after 100 ms.
                if ((await http.GetAsync("health")).StatusCode == HttpStatusCode.OK) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        // The caller has not been given the object yet when this throws from the first start and
        // could not dispose it, so the child is ended here.
        Kill();
        throw new InvalidOperationException($"The server did not answer within 30 s:\n{string.Join("\n", output)}");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
