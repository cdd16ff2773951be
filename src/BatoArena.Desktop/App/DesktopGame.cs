using BatoArena.Desktop.Audio;
using BatoArena.Desktop.Online;
using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>Starts the game with the desktop's services: saves and log in the data folder, the leaderboard, real reachability, device id and links.</summary>
public static class DesktopGame
{
    public static HeadlessGame Start(DesktopOptions o, AudioOutput audio, bool logToConsole = true, SessionRecorder? recorder = null)
    {
        var (options, early, urls) = Options(o, audio, logToConsole, recorder);
        var game = HeadlessGame.Start(options);
        SayOutOfReachOnce(game, o, logToConsole);
        foreach (var line in early) game.Log.Write(line);
        urls.Log = game.Log.Write;
        return game;
    }

    /// <summary>The game's own out-of-reach lines stay in the log; the terminal says once what they mean.</summary>
    private static void SayOutOfReachOnce(HeadlessGame game, DesktopOptions o, bool logToConsole)
    {
        if (o.Verbose || !logToConsole) return;
        bool said = false;
        game.Log.LineWritten += line =>
        {
            if (said || ConsoleLines.Rephrased(line) is not { } plain) return;
            said = true;
            Console.WriteLine(plain);
        };
    }

    /// <summary>A recorded session started as it started, with the desktop's saves, log, sound and links around it.</summary>
    public static SessionReplayer StartReplay(DesktopOptions o, SessionRecording recording, AudioOutput audio, bool logToConsole = true)
    {
        var (options, _, urls) = Options(o, audio, logToConsole, null);
        var replayer = SessionReplayer.Start(recording, options);
        urls.Log = replayer.Game.Log.Write;
        return replayer;
    }

    private static (GameOptions Options, List<string> Early, SystemUrlOpener Urls) Options(DesktopOptions o, AudioOutput audio, bool logToConsole, SessionRecorder? recorder)
    {
        string dataDir = o.DataDir ?? DataPaths.Default();
        Directory.CreateDirectory(dataDir);
        // The settings are read before the game starts, since they choose the leaderboard; their complaints are logged once it has.
        var early = new List<string>();
        var settings = GameSettings.Load(dataDir, early.Add);
        var choice = LeaderboardChoice.From(o.LeaderboardUrl, Environment.GetEnvironmentVariable(LeaderboardChoice.EnvironmentVariable), settings.LeaderboardUrl);
        if (choice.Refused is { } refused) early.Add(refused);
        var timeout = TimeSpan.FromSeconds(settings.LeaderboardTimeoutSeconds);
        var urls = new SystemUrlOpener();
        var options = new GameOptions
        {
            DataDir = dataDir,
            Seed = o.Seed,
            LogToConsole = logToConsole,
            // The whole log goes to its file; the terminal gets what a player wants there, or everything with --verbose.
            ConsoleFilter = o.Verbose ? null : ConsoleLines.ForPlayer,
            // The window needs no long memory of the log: it is in the file and on standard output.
            LogKeep = 2_000,
            Settings = settings,
            Network = choice.Reachability(o.Offline, new SystemReachability()),
            Leaderboard = replies => choice.Open(replies, dataDir, timeout, early.Add, o.Offline),
            Audio = audio,
            Ads = new HouseAdService(),
            Device = new FileDeviceIdentity(dataDir, early.Add),
            Urls = urls,
            Recorder = recorder,
        };
        return (options, early, urls);
    }
}
