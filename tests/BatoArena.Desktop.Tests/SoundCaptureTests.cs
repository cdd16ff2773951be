using System.Diagnostics;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>
/// A test that listens to the real game: skipped with the reason where a virtual display or PulseAudio is
/// missing, failed instead on CI.
/// </summary>
public sealed class SoundCaptureFactAttribute : FactAttribute
{
    public SoundCaptureFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (PrivatePulse.Missing() is { } missing)
            Skip = $"{missing} is not installed, so the game's sound cannot be recorded here (apt-get install xvfb pulseaudio pulseaudio-utils).";
    }
}

/// <summary>
/// A PulseAudio server of the test's own, on a socket in a temporary folder, with one null sink whose monitor
/// records whatever the game plays. Started and ended (by its process id) by the test.
/// </summary>
public sealed class PrivatePulse : IDisposable
{
    private readonly TempFolder folder = new("bato-pulse-");
    private readonly Process server;

    private string dir => folder.Path;

    public string Server => "unix:" + Path.Combine(dir, "native");

    public static string? Missing()
    {
        foreach (var tool in new[] { "xvfb-run", "pulseaudio", "parec", "pactl" })
            if (Find(tool) == null) return tool;
        return null;
    }

    private static string? Find(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public PrivatePulse()
    {
        Assert.True(Missing() == null, $"{Missing()} is needed to record the game's sound (apt-get install xvfb pulseaudio pulseaudio-utils).");
        Directory.CreateDirectory(Path.Combine(dir, "home"));
        var run = Directory.CreateDirectory(Path.Combine(dir, "run"));
        if (!OperatingSystem.IsWindows()) run.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        server = Start("pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no",
            "--load=module-native-protocol-unix auth-anonymous=1 socket=" + Path.Combine(dir, "native"),
            "--load=module-null-sink sink_name=cap rate=44100");
        // What the server says is read as it comes: a full pipe would stop it.
        server.OutputDataReceived += (_, e) => Said(e.Data);
        server.ErrorDataReceived += (_, e) => Said(e.Data);
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            // It answers once it is up; a loaded machine only makes that come later, so the bound only catches a
            // server that will never answer.
            var ready = Stopwatch.StartNew();
            string answer;
            while (!Ask(out answer, "pactl", "info"))
            {
                if (server.HasExited || ready.Elapsed > TimeSpan.FromMinutes(2))
                    Assert.Fail($"The private PulseAudio server did not start ({(server.HasExited ? "it ended" : "no answer")} after {ready.Elapsed.TotalSeconds:F0} s); " +
                        $"pactl said: {answer}; the server said: {ServerSaid()}");
                Thread.Sleep(100);
            }
            Assert.True(Ask(out answer, "pactl", "set-default-sink", "cap"), $"the null sink is missing: {answer}; the server said: {ServerSaid()}");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A process that talks to this server only.</summary>
    public Process Start(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(dir, "home");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run");
        psi.Environment["PULSE_SERVER"] = Server;
        psi.Environment["PULSE_SINK"] = "cap";
        return Process.Start(psi)!;
    }

    private readonly System.Text.StringBuilder said = new();

    private void Said(string? line)
    {
        if (line != null) lock (said) said.AppendLine(line);
    }

    private string ServerSaid()
    {
        lock (said) return said.ToString();
    }

    /// <summary>Runs a client of this server to its end; true when it succeeded. <paramref name="answer"/> is what it said.</summary>
    private bool Ask(out string answer, string tool, params string[] args)
    {
        using var p = Start(tool, args);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // However long a loaded machine takes; the bound only catches a client that hangs.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill();
            p.WaitForExit();
            answer = $"{tool} {string.Join(' ', args)} did not end within two minutes";
            return false;
        }
        p.WaitForExit();
        answer = output.Result + error.Result;
        return p.ExitCode == 0;
    }

    /// <summary>A third of a second of the recording, in bytes: more than the sink's latency, so a sound's tail is in it.</summary>
    private const int TailBytes = 44100 / 3 * 4;

    /// <summary>Records the sink while the action runs, and a third of a second of it after: 16-bit stereo samples at 44100 Hz.</summary>
    public short[] Record(Action during)
    {
        using var rec = Start("parec", "-d", "cap.monitor", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=50");
        var bytes = new MemoryStream();
        var grown = new SemaphoreSlim(0);
        var copy = Task.Run(async () =>
        {
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await rec.StandardOutput.BaseStream.ReadAsync(buffer)) > 0)
            {
                lock (bytes) bytes.Write(buffer, 0, n);
                grown.Release();
            }
        });
        try
        {
            // The recorder is listening once the sink's first samples (silence until something plays) have come:
            // only then does the action start, so a recorder slow to start on a loaded machine misses none of it.
            Assert.True(grown.Wait(TimeSpan.FromMinutes(2)), $"the recorder delivered nothing of the sink within two minutes ({(rec.HasExited ? $"it ended with {rec.ExitCode}" : "it is still running")})");
            during();
            // The last sound's tail reaches the monitor a moment later: the recording goes on until it holds that
            // much more of the sink (the monitor runs at the sink's pace, a loaded machine only makes it come later).
            long until;
            lock (bytes) until = bytes.Length + TailBytes;
            while (true)
            {
                lock (bytes) if (bytes.Length >= until) break;
                Assert.True(grown.Wait(TimeSpan.FromSeconds(30)), "the recorder stopped delivering the sink's sound");
            }
        }
        finally
        {
            rec.Kill();
            rec.WaitForExit(5_000);
        }
        copy.Wait(5_000);
        byte[] raw;
        lock (bytes) raw = bytes.ToArray();
        var samples = new short[raw.Length / 2];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5_000);
        server.Dispose();
        folder.Dispose();
    }
}

[CollectionDefinition("sound device", DisableParallelization = true)]
public class SoundDeviceCollection { }

[Collection("sound device")]
public class SoundCaptureTests
{
    private static (double RmsDb, int Peak, string Log) PlayDuel(PrivatePulse pulse, bool muted)
    {
        using var dataFolder = new TempFolder("bato-capture-");
        string data = dataFolder.Path;
        File.WriteAllText(Path.Combine(data, "settings.json"), muted ? "{ \"muted\": true }" : "{ \"musicVolume\": 0.8, \"effectsVolume\": 1 }");
        string log = "";
        short[] samples = Array.Empty<short>();
        // xvfb-run -a may pick a display number another run takes first; that run is tried again.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            samples = pulse.Record(() => log = Run(pulse, data));
            if (!DisplayTaken(log)) break;
            Thread.Sleep(500 * attempt);
        }
        Assert.Contains("duel 1: ", log);
        Assert.True(samples.Length > 44100 * 2, $"only {samples.Length} samples were recorded");
        double sum = 0;
        int peak = 0;
        foreach (short s in samples) { sum += (double)s * s; peak = Math.Max(peak, Math.Abs((int)s)); }
        return (10 * Math.Log10(sum / samples.Length / (32768.0 * 32768.0) + 1e-12), peak, log);
    }

    private static string Run(PrivatePulse pulse, string data)
    {
        using var game = pulse.Start(WindowRun.XvfbRun!, "-a", "-s", "-screen 0 1280x1024x24", "dotnet", WindowRun.DesktopDll,
            "--data-dir", data, "--seed", "3", "--offline", "--autoplay", "1", "--speed", "8");
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        // A duel at eight times the speed takes seconds; the bound only catches a game that hangs.
        if (!game.WaitForExit(TimeSpan.FromMinutes(5))) { game.Kill(entireProcessTree: true); Assert.Fail("The duel did not end within five minutes."); }
        game.WaitForExit();
        string log = output.Result + error.Result;
        Assert.True(game.ExitCode == 0 || DisplayTaken(log), log);
        return log;
    }

    private static bool DisplayTaken(string log) =>
        log.Contains("Failed to open display", StringComparison.Ordinal) || log.Contains("Xvfb failed to start", StringComparison.Ordinal)
        || log.Contains("cannot be reached", StringComparison.Ordinal);

    [SoundCaptureFact]
    public void A_duel_in_the_real_game_is_heard_and_mute_silences_it()
    {
        // Each run gets a sound server of its own: a fresh server cannot hand the muted run the last
        // moments of the loud run before it.
        (double RmsDb, int Peak, string Log) heard, muted;
        using (var pulse = new PrivatePulse()) heard = PlayDuel(pulse, muted: false);
        Assert.Contains("duel 1: ", heard.Log);
        Assert.DoesNotContain("No sound device", heard.Log);
        // Every voice line and effect of the duel loaded.
        Assert.DoesNotContain("Sound clip \"", heard.Log);
        Assert.DoesNotContain("The voice line \"", heard.Log);
        Assert.True(heard.RmsDb > -45, $"the duel was nearly silent ({heard.RmsDb:F1} dB RMS); the game said:\n{heard.Log}");
        // The limiter keeps a pile of loud effects under full scale.
        Assert.True(heard.Peak < 32700, $"the mix reached full scale ({heard.Peak})");

        using (var pulse = new PrivatePulse()) muted = PlayDuel(pulse, muted: true);
        Assert.Contains("duel 1: ", muted.Log);
        Assert.True(muted.Peak < 40, $"a muted game was heard (peak {muted.Peak}, {muted.RmsDb:F1} dB RMS)");
    }
}

[Collection("window")]
public class SilentRunWindowTests
{
    [XvfbFact]
    public void Without_a_sound_device_the_game_says_so_once_and_the_sound_libraries_say_nothing()
    {
        using var data = new TempFolder("bato-silent-");
        string dir = data.Path;
        var run = WindowRun.Run(TimeSpan.FromMinutes(1), "--data-dir", dir, "--offline", "--frames", "3");
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var said = (run.Output + run.Error).Split('\n');
        // Where this machine does have a device, the game plays and says nothing about it either.
        Assert.InRange(said.Count(l => l.Contains("No sound device", StringComparison.Ordinal)), 0, 1);
        Assert.DoesNotContain(said, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        var log = File.ReadAllLines(Path.Combine(dir, "bato-arena.log"));
        Assert.Equal(said.Count(l => l.Contains("No sound device", StringComparison.Ordinal)), log.Count(l => l.Contains("No sound device", StringComparison.Ordinal)));
        Assert.True(log.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, string.Join("\n", log));
    }
}

/// <summary>The sound output itself on a real (private, null) device in this process.</summary>
[Collection("sound device")]
public class SoundDeviceTests
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    /// <summary>The output on the private server's device.</summary>
    private static Audio.RaylibAudioOutput Open(PrivatePulse pulse, List<string> log, string? cacheFolder = null)
    {
        // The sound library reads the server's address from the process's own environment.
        string? before = Environment.GetEnvironmentVariable("PULSE_SERVER");
        Assert.Equal(0, SetEnv("PULSE_SERVER", pulse.Server, 1));
        var output = Audio.RaylibAudioOutput.TryOpen(log.Add, cacheFolder);
        if (before is null) UnsetEnv("PULSE_SERVER");
        else SetEnv("PULSE_SERVER", before, 1);
        Assert.True(output != null, string.Join("\n", log));
        return output;
    }

    [SoundCaptureFact]
    public void What_the_game_asks_while_it_starts_on_another_thread_is_done_in_order_once_it_is_handed_over()
    {
        using var pulse = new PrivatePulse();
        var log = new List<string>();
        using var output = Open(pulse, log);
        var voice = output.CreateChannel("voice");
        var music = output.CreateChannel("music");
        var starting = new Thread(() =>
        {
            music.Clip = new AudioClipRef("victory_music");
            music.Play();
            music.Clip = new AudioClipRef("MM_music");
            music.Loop = true;
            music.Play();
            voice.PlayOneShot(new AudioClipRef("golem3"), 0.7575f);
        });
        starting.Start();
        starting.Join();
        Assert.False(output.OneShotsPlaying);
        output.TakeOver();
        Assert.True(output.OneShotsPlaying);
        // The music asked for last is the one that comes.
        Assert.Equal("MM_music", music.Clip?.Name);
        // The first update lets the synthesiser begin; once it has the music, the next update starts it.
        output.Update();
        WaitForMenuMusic(output);
        output.Update();
        Assert.True(music.IsPlaying);
        Assert.Empty(log);
    }

    [SoundCaptureFact]
    public void Music_kept_from_an_earlier_start_is_heard_straight_from_its_file_and_a_damaged_file_is_made_again()
    {
        using var pulse = new PrivatePulse();
        using var cacheFolder = new TempFolder("bato-kept-");
        string cache = cacheFolder.Path;
        var log = new List<string>();
        // The first start renders the menu music and keeps it.
        using (var first = Open(pulse, log, cache)) StartMusic(first);
        var kept = new Audio.SynthCache(cache);
        Assert.NotNull(kept.Verified("MM_music"));

        // A later start plays it from the file, holding none of its samples, and it is heard.
        using (var later = Open(pulse, log, cache))
        {
            var heard = pulse.Record(() => StartMusic(later, seconds: 3));
            Assert.Equal(1, later.StreamsFromFiles);
            Assert.Equal(0, later.ClipsInMemory);
            Assert.True(heard.Max(s => Math.Abs((int)s)) > 1000, "the music from the kept file was not heard");
        }

        // One sample changed: that file is not played; the music is made again, plays, and is kept whole.
        byte[] bytes = File.ReadAllBytes(kept.PathOf("MM_music"));
        bytes[^1001] ^= 0x40;
        File.WriteAllBytes(kept.PathOf("MM_music"), bytes);
        using (var damaged = Open(pulse, log, cache))
        {
            StartMusic(damaged);
            Assert.Equal(0, damaged.StreamsFromFiles);
        }
        Assert.NotNull(kept.Verified("MM_music"));
        Assert.Empty(log);
    }

    /// <summary>
    /// Waits for the background renders to have the menu music ready: bounded only to catch a real hang (a render
    /// takes a second or two, a loaded machine makes it come later), saying what the renders had done by then.
    /// </summary>
    private static void WaitForMenuMusic(Audio.RaylibAudioOutput output) =>
        Assert.True(output.WaitUntilRendered("MM_music", TimeSpan.FromMinutes(5)), "the menu music was never rendered: " + output.RenderState("MM_music"));

    /// <summary>Starts the menu music on a channel and runs the output until its stream plays, then for a while longer.</summary>
    private static void StartMusic(Audio.RaylibAudioOutput output, double seconds = 0)
    {
        var music = output.CreateChannel("music");
        music.Clip = new AudioClipRef("MM_music");
        music.Loop = true;
        music.Play();
        output.Update();
        WaitForMenuMusic(output);
        output.Update();
        Assert.Equal(1, output.StreamsOpened);
        var playing = Stopwatch.StartNew();
        while (playing.Elapsed < TimeSpan.FromSeconds(seconds)) { output.Update(); Thread.Sleep(10); }
        Assert.True(music.IsPlaying);
    }

    [SoundCaptureFact]
    public void Mute_stops_what_is_sounding_and_a_long_session_keeps_only_the_recent_voice_lines_loaded()
    {
        using var pulse = new PrivatePulse();
        var log = new List<string>();
        var output = Open(pulse, log);
        using (output)
        {
            var settings = new GameSettings();
            output.Follow(settings);
            var voice = output.CreateChannel("voice");
            var music = output.CreateChannel("music");
            music.Clip = new AudioClipRef("MM_music");
            music.Loop = true;
            music.Play();

            voice.PlayOneShot(new AudioClipRef("golem3"), 0.7575f);
            voice.PlayOneShot(new AudioClipRef("golem3"), 0.7575f);
            Assert.True(output.OneShotsPlaying);
            settings.Muted = true;
            settings.NotifyChanged();
            Assert.False(output.OneShotsPlaying);
            voice.PlayOneShot(new AudioClipRef("elsa1"), 0.7575f);
            Assert.False(output.OneShotsPlaying);

            // Twenty different lines, each cut short by the mute: at most sixteen stay loaded.
            foreach (string clip in Audio.VoiceClips.Names.Take(20))
            {
                settings.Muted = false;
                settings.NotifyChanged();
                voice.PlayOneShot(new AudioClipRef(clip), 0.7575f);
                Assert.True(output.OneShotsPlaying, clip);
                settings.Muted = true;
                settings.NotifyChanged();
            }
            Assert.InRange(output.VoicesLoaded, 1, 16);

            // The menu music comes once it is rendered, and plays on through all of it.
            output.Update();
            WaitForMenuMusic(output);
            output.Update();
            Assert.True(music.IsPlaying);
            Assert.Empty(log);
        }
    }
}
