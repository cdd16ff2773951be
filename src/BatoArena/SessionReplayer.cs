using System.Numerics;
using BatoArena.Platform;

namespace BatoArena;

/// <summary>
/// Plays a recording back on a game started from what the recording started from: frame by frame, the same
/// steps of game time and the same inputs at the same frames, so the game reaches the same saves and log lines
/// (and, drawn frame by frame, the same pictures).
/// </summary>
public sealed class SessionReplayer
{
    private readonly SessionRecording recording;
    private readonly HeadlessGame game;
    private readonly FixedReachability network;
    private readonly ReplayedLeaderboardService? leaderboard;
    private int nextEvent, nextStep;
    private double step;

    private SessionReplayer(SessionRecording recording, HeadlessGame game)
    {
        this.recording = recording;
        this.game = game;
        network = (FixedReachability)game.Context.Network;
        leaderboard = game.Context.Leaderboard as ReplayedLeaderboardService;
    }

    /// <summary>The options that start a game as the recorded one started (saves, settings, seed, the recorded online answers).</summary>
    public static GameOptions Options(SessionRecording recording, GameOptions baseOptions, GameHostHolder holder) =>
        new()
        {
            DataDir = baseOptions.DataDir,
            Seed = recording.Seed,
            LogToConsole = baseOptions.LogToConsole,
            ConsoleFilter = baseOptions.ConsoleFilter,
            LogKeep = baseOptions.LogKeep,
            Network = new FixedReachability(recording.Online),
            Leaderboard = replies => new ReplayedLeaderboardService(replies, holder.Host!, recording.Events),
            Audio = baseOptions.Audio,
            Ads = baseOptions.Ads,
            Urls = baseOptions.Urls,
            Device = baseOptions.Device ?? new FixedDeviceIdentity("replay-device"),
            Settings = recording.Settings(),
            StartingSave = recording.Save,
            HostMade = h => holder.Host = h,
        };

    /// <summary>Starts a game for a recording: a data folder given must hold no saved progress yet.</summary>
    public static SessionReplayer Start(SessionRecording recording, GameOptions baseOptions)
    {
        if (baseOptions.DataDir is { } dir && File.Exists(Path.Combine(dir, PreferenceStore.FileName)))
            throw new RecordingRefusedException($"A replay plays into a data folder of its own, and {dir} has saved progress already; give an empty folder.");
        var holder = new GameHostHolder();
        var game = HeadlessGame.Start(Options(recording, baseOptions, holder));
        return new SessionReplayer(recording, game);
    }

    /// <summary>Plays a recording headless to its end; the game is left open for a look at it.</summary>
    public static HeadlessGame Play(SessionRecording recording, GameOptions baseOptions)
    {
        var replayer = Start(recording, baseOptions);
        try
        {
            while (!replayer.Done) replayer.Frame(apply: true);
            return replayer.game;
        }
        catch
        {
            replayer.game.Dispose();
            throw;
        }
    }

    public HeadlessGame Game => game;
    public bool Done => game.Host.Frame >= recording.Frames;
    /// <summary>Inputs that could not be given as recorded (a control not there): the replay has left the recorded path.</summary>
    public int Missed { get; private set; }
    public event Action<string>? Strayed;

    /// <summary>Gives the next frame's inputs and runs it with its recorded step (apply false: only give them, the caller runs it).</summary>
    public double Frame(bool apply)
    {
        var host = game.Host;
        long frame = host.Frame + 1;
        while (nextStep < recording.Steps.Count && recording.Steps[nextStep].Frame <= frame) step = recording.Steps[nextStep++].Step;
        while (nextEvent < recording.Events.Count && recording.Events[nextEvent].Frame <= frame) Give(recording.Events[nextEvent++], host);
        leaderboard?.BeforeFrame(frame);
        if (apply) host.Update(step);
        return step;
    }

    private void Give(RecordedEvent e, GameHost host)
    {
        var v = e.Values;
        switch (e.Kind)
        {
            case "press":
                if (host.FindNode(v[2].GetString()!) is { Control: not null } node) host.QueuePress(node);
                else Stray(e, $"no control {v[2].GetString()}");
                break;
            case "tap":
                host.QueueTap(new Vector2(v[2].GetSingle(), v[3].GetSingle()));
                break;
            case "type" or "backspace":
                if (host.FindNode(v[2].GetString()!)?.Input is { } field)
                {
                    if (e.Kind == "type") host.TypeInto(field, v[3].GetString()!);
                    else host.Backspace(field);
                }
                else Stray(e, $"no text field {v[2].GetString()}");
                break;
            case "pause":
                host.NotifyPause(v[2].GetBoolean());
                break;
            case "net":
                network.IsReachable = v[2].GetBoolean();
                break;
            case "pad":
                host.Context.Hints.PadLast = v[2].GetBoolean();
                break;
            case "focus":
                if (host.FindNode(v[2].GetString()!) is { Control: not null } focused) host.Focus.Set(focused);
                else Stray(e, $"no control {v[2].GetString()}");
                break;
            case "call":
                if (!host.CallOperation(v[2].GetString()!)) Stray(e, $"no operation {v[2].GetString()}");
                break;
        }
    }

    private void Stray(RecordedEvent e, string what)
    {
        Missed++;
        string line = $"Replay: line {e.Line} of the recording cannot be played ({what}, at frame {e.Frame}).";
        game.Log.Write(line);
        Strayed?.Invoke(line);
    }
}

/// <summary>The host of a game being started, for services made before it is known to them.</summary>
public sealed class GameHostHolder
{
    public GameHost? Host { get; set; }
}
