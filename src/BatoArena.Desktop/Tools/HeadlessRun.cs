using BatoArena.Desktop.Online;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tools;

/// <summary>The game without a window or sound, in simulated time, as fast as it goes.</summary>
public static class HeadlessRun
{
    public static int Run(DesktopOptions o, SessionRecording? recording = null)
    {
        if (recording != null) return Replay(o, recording);
        if (o.Autoplay is int duels) return Autoplay(o, duels);
        if (o.AutoplayClimb is int climbs) return AutoplayClimbs(o, climbs);
        // Without autoplay nothing happens by itself: run the frames asked for and stop.
        using var game = DesktopGame.Start(o, new SilentAudioOutput(), recorder: Recorder(o));
        var script = new TesterScript(o.Presses);
        // Points are taken as in a window of the default size.
        var view = Render.View.For(o.Width, o.Height, game.Host.Camera);
        // Without --frames the run goes on until the script's last step has been taken.
        for (long frame = 0; o.Frames is int frames ? frame < frames : frame == 0 || !script.Finished; frame++)
        {
            script.BeforeFrame(game.Host, frame, game.Log, view);
            // As in the window: the first frame shows the scene as it started.
            game.Host.Update(frame == 0 ? 0 : 1.0 / 60);
        }
        if (o.DumpScene) TesterScript.DumpScene(game.Host, Console.Out);
        game.Log.Flush();
        return script.ExitCode;
    }

    /// <summary>Plays a recording to its end as fast as it goes; 1 when an input could not be given as recorded.</summary>
    private static int Replay(DesktopOptions o, SessionRecording recording)
    {
        var replayer = DesktopGame.StartReplay(o, recording, new SilentAudioOutput());
        using var game = replayer.Game;
        while (!replayer.Done) replayer.Frame(apply: true);
        game.Log.Flush();
        Console.WriteLine(Launch.ReplaySummary(game, o.Replay!));
        return replayer.Missed == 0 ? 0 : 1;
    }

    private static SessionRecorder? Recorder(DesktopOptions o) => o.RecordTo is { } to ? SessionRecorder.ToFile(to) : null;

    /// <summary>Plays the climbs in simulated time, a line a climb and the scores; the saves stay in memory unless --data-dir is given.</summary>
    private static int AutoplayClimbs(DesktopOptions o, int climbs)
    {
        var online = new ServerPace();
        using var game = HeadlessGame.Start(AutoplayOptions(o, online));
        online.Started(game);
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        var report = ClimbAutoplayer.RunHeadless(game, climbs, line => output.WriteLine(line), online.BeforeStep);
        online.Finish(game);
        output.WriteLine(report.Summary());
        if (o.Report is { } dir) output.WriteLine("report: " + BalanceReport.WriteClimbs(report.Climbs, dir, o.Seed ?? 1));
        output.Flush();
        return report.Stopped == null ? 0 : 1;
    }

    /// <summary>
    /// Plays the duels in simulated time and prints a line a duel and the summary. The saves are kept in
    /// memory unless --data-dir names a folder, so a balance run never touches the player's own progress.
    /// </summary>
    private static int Autoplay(DesktopOptions o, int duels)
    {
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        // A long run keeps no record of each duel: its lines are written as the duels end, the tally is all it holds.
        AutoplayReport report;
        if (o.Report is { } dir)
        {
            // The report's duels go over every core, each game a fighter at a level; the lines and the table as usual.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int seed = o.Seed ?? 1;
            var results = BalanceReport.Play(duels, seed, o.Parallel ?? 0, gameSeed => AutoplayOptions(o, new ServerPace(), gameSeed, record: false), r => output.WriteLine(r.ToString()));
            clock.Stop();
            report = new AutoplayReport(Array.Empty<DuelRecord>(), results.Tally, clock.Elapsed, results.Stopped);
            output.WriteLine(report.Summary());
            output.WriteLine("report: " + BalanceReport.Write(results, dir, seed).Index);
            output.Flush();
            return report.Stopped == null ? 0 : 1;
        }
        if (o.Parallel is int threads)
        {
            report = BalanceRun.Play(duels, o.Seed ?? 1, threads, seed => AutoplayOptions(o, new ServerPace(), seed, record: false), output.WriteLine);
        }
        else
        {
            var online = new ServerPace();
            using var game = HeadlessGame.Start(AutoplayOptions(o, online));
            online.Started(game);
            report = Autoplayer.RunHeadless(game, duels, o.Seed ?? 1, output.WriteLine, online.BeforeStep, keepDuels: false);
            online.Finish(game);
        }
        output.WriteLine(report.Summary());
        output.Flush();
        return report.Stopped == null ? 0 : 1;
    }

    /// <summary>
    /// A game for autoplay: the seed asked for (1 by default), no console log, no sound, and no leaderboard unless
    /// --leaderboard names a server: then the game plays on that server as the window does.
    /// </summary>
    private static GameOptions AutoplayOptions(DesktopOptions o, ServerPace online, int? seed = null, bool record = true)
    {
        var choice = o.LeaderboardUrl is { } url ? LeaderboardChoice.From(url, null, null) : null;
        return new()
        {
            DataDir = o.DataDir,
            Seed = seed ?? o.Seed ?? 1,
            LogToConsole = false,
            LogKeep = 2_000,
            Online = !o.Offline,
            Network = choice?.Reachability(o.Offline, new SystemReachability()),
            Leaderboard = choice == null
                ? replies => new UnconfiguredLeaderboardService(replies)
                : replies => online.Opened(choice.Open(replies, o.DataDir ?? "", TimeSpan.FromSeconds(new GameSettings().LeaderboardTimeoutSeconds), online.Early, o.Offline)),
            Audio = new SilentAudioOutput(),
            // A run over many games records none of them (--record goes with one game).
            Recorder = record ? Recorder(o) : null,
        };
    }

    /// <summary>
    /// Headless play on a real server: game time stands still while a request is out, so the game hears every
    /// answer at the moment a player on a quick server would (simulated time would otherwise race past them),
    /// and the last answers arrive before the run ends.
    /// </summary>
    private sealed class ServerPace
    {
        private readonly List<string> early = new();
        private ClientLeaderboardService? service;

        public void Early(string line) => early.Add(line);

        public LeaderboardService Opened(LeaderboardService opened)
        {
            service = opened as ClientLeaderboardService;
            return opened;
        }

        public void Started(HeadlessGame game)
        {
            foreach (var line in early) game.Log.Write(line);
        }

        public void BeforeStep()
        {
            if (service is { Waiting: > 0 } s) s.WaitForAnswers(s.Timeout + TimeSpan.FromSeconds(1));
        }

        /// <summary>The last answers are delivered to the game before it closes, and the results still waiting in its outbox are sent.</summary>
        public void Finish(HeadlessGame game)
        {
            if (service == null) return;
            // An answer can send a request of its own (a sign-in, the name); a few rounds settle them all.
            for (int round = 0; round < 8 && (service.Waiting > 0 || !game.Context.Replies.IsEmpty); round++)
            {
                BeforeStep();
                game.Host.Update(0);
            }
            // A send that failed last is tried again after its pause. Game time here runs far ahead of the clock, so
            // a server that is away for a few seconds would be away for hours of it: the tries are paced by the clock
            // too, for half a minute at most.
            var results = game.Component<BatoArena.Online.LeaderboardManager>().Results;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (results.Waiting().Count > 0 && clock.Elapsed < DrainLimit)
            {
                int failures = results.Failures;
                BeforeStep();
                game.Host.Update(5);
                if (results.Failures > failures) Thread.Sleep(100);
            }
        }

        private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(30);
    }
}
