using BatoArena.Platform;

namespace BatoArena.Desktop;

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
        int frames = o.Frames ?? (1 + o.Presses.Count);
        for (long frame = 0; frame < frames; frame++)
        {
            script.BeforeFrame(game.Host, frame, game.Log);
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
        using var game = HeadlessGame.Start(AutoplayOptions(o));
        var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
        var report = ClimbAutoplayer.RunHeadless(game, climbs, line => output.WriteLine(line));
        output.WriteLine(report.Summary());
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
        var report = Autoplayer.RunHeadless(AutoplayOptions(o), duels, line => output.WriteLine(line));
        output.WriteLine(report.Summary());
        output.Flush();
        return report.Stopped == null ? 0 : 1;
    }

    /// <summary>A game for autoplay: the seed asked for (1 by default), no console log, no sound, no leaderboard.</summary>
    private static GameOptions AutoplayOptions(DesktopOptions o) =>
        new()
        {
            DataDir = o.DataDir,
            Seed = o.Seed ?? 1,
            LogToConsole = false,
            LogKeep = 2_000,
            Online = !o.Offline,
            Leaderboard = replies => new UnconfiguredLeaderboardService(replies),
            Audio = new SilentAudioOutput(),
            Recorder = Recorder(o),
        };
}
