using BatoArena.Desktop.Tools;
using BatoArena.Platform;

namespace BatoArena.Desktop;

/// <summary>
/// From the command line to a run: refuse what cannot work before anything is opened or written, then
/// start the run asked for. A refusal is one line on standard error and a non-zero exit code.
/// </summary>
public static class Launch
{
    /// <summary>The command line itself is wrong.</summary>
    public const int BadCommandLine = 2;
    /// <summary>The command line is right but the run cannot happen here (no display, no save).</summary>
    public const int CannotRun = 1;
    /// <summary>Another copy of the game runs with the same data folder.</summary>
    public const int AlreadyRunning = 3;

    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return BadCommandLine;
        }
        if (options.Help)
        {
            Console.Write(DesktopOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("Bato Arena " + VersionText());
            return 0;
        }
        if (options.PrintPrefs) return PrintPrefs(options);
        if (UnknownControl(options.Presses) is { } unknown)
        {
            Console.Error.WriteLine(unknown);
            return BadCommandLine;
        }

        // The font library trusts what it is given: a file that is no font would end the game without a word.
        if (options.Font is { } font && (File.Exists(font) || Directory.Exists(font)) && Render.FontFile.Problem(font) is { } badFont)
        {
            Console.Error.WriteLine(badFont);
            return BadCommandLine;
        }

        var (mode, _) = GameCommandLine.ModeOf(options);
        if (options.Screenshot is { } shot && DataFolder.ScreenshotProblem(shot) is { } badShot)
        {
            Console.Error.WriteLine(badShot);
            return CannotRun;
        }
        if (options.Gallery is { } gallery && DataFolder.GalleryProblem(gallery) is { } badGallery)
        {
            Console.Error.WriteLine(badGallery);
            return CannotRun;
        }
        IDisposable? display = null;
        if (mode != RunMode.Headless && MissingDisplay(mode, out display) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return CannotRun;
        }
        // Held open for the run: a virtual display resets when its last client leaves, and a window asked for
        // during that reset is refused.
        using var heldDisplay = display;

        SessionRecording? recording = null;
        if (options.Replay is { } replayFile)
        {
            try { recording = SessionRecording.Read(replayFile); }
            catch (RecordingRefusedException e)
            {
                Console.Error.WriteLine("--replay: " + e.Message);
                return CannotRun;
            }
        }

        // An error on another thread (sound, leaderboard) ends the game the same way: logged whole, one line, exit 4.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Environment.Exit(Crashed(ex, DataDirOf(mode, options), options.RecordTo));
        };

        // Headless autoplay keeps its saves in memory; the other test runs get a folder of their own.
        string? temporary = null;
        if (options.DataDir == null && DataFolder.KeepsAwayFromThePlayer(mode, options)) options.DataDir = temporary = DataFolder.MakeTemporary();
        string? dataDir = DataDirOf(mode, options);
        if (dataDir != null && DataFolder.Problem(dataDir) is { } badFolder)
        {
            Console.Error.WriteLine(badFolder);
            return badFolder.Contains("already running", StringComparison.Ordinal) ? AlreadyRunning : CannotRun;
        }
        options.RecordTo = RecordingOf(mode, options, dataDir);
        return RunThenTidy(() => Start(options, recording), dataDir, temporary, options.RecordTo);
    }

    /// <summary>
    /// Where the run records its session: the file --record names, else, for a player's own session in the
    /// window, a new file among the data folder's last few recordings; nothing for test runs and replays.
    /// </summary>
    private static string? RecordingOf(RunMode mode, DesktopOptions o, string? dataDir)
    {
        if (o.Record is { } file) return Path.GetFullPath(file);
        bool playersOwn = mode == RunMode.Window && o.Replay == null && o.Autoplay == null && o.AutoplayClimb == null && o.Startup == null;
        if (!playersOwn || dataDir == null) return null;
        try { return SessionRecorder.NextInFolder(Path.Combine(dataDir, SessionRecorder.FolderName), DateTime.Now); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Runs the start; a test run's temporary folder goes afterwards, unless the run stopped on an unexpected
    /// error: the one line then points to the log in it, which stays for the player to read.
    /// </summary>
    internal static int RunThenTidy(Func<int> start, string? dataDir, string? temporary, string? recording = null)
    {
        bool crashed = false;
        try
        {
            return start();
        }
        catch (Exception e)
        {
            crashed = true;
            return Crashed(e, dataDir, recording);
        }
        finally
        {
            if (temporary != null && !crashed) DataFolder.RemoveTemporary(temporary);
        }
    }

    /// <summary>The folder the run keeps saves and log in: none for headless autoplay (in memory) and the gallery (fresh games of its own).</summary>
    private static string? DataDirOf(RunMode mode, DesktopOptions o) =>
        o.DataDir ?? (mode is RunMode.Window or RunMode.Bench ? DataPaths.Default() : null);

    /// <summary>The game's version, as the build stamped it.</summary>
    public static string VersionText()
    {
        var assembly = typeof(Launch).Assembly;
        if (assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is not [System.Reflection.AssemblyInformationalVersionAttribute stamped, ..])
            return assembly.GetName().Version?.ToString(3) ?? "unknown";
        // The build adds the commit it was made from; its first twelve digits name it well enough.
        string text = stamped.InformationalVersion;
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && text.Length > plus + 13 ? text[..(plus + 13)] : text;
    }

    /// <summary>An error nobody planned for: its whole story goes to the log, the player gets one line.</summary>
    public const int UnexpectedError = 4;

    private static int Crashed(Exception e, string? dataDir, string? recording = null)
    {
        string? logPath = dataDir == null ? null : Path.Combine(dataDir, GameOptions.LogFileName);
        // The session that met the error can be played again to it.
        string replay = recording != null && File.Exists(recording) ? $" The session is recorded in {recording}: --replay {recording} plays it again." : "";
        if (logPath != null)
        {
            var log = new LogFile(logPath, complaints: TextWriter.Null);
            log.Write("Unexpected error: " + e);
            if (replay.Length > 0) log.Write(replay.TrimStart());
            log.Dispose();
            if (!log.IsOn) logPath = null;
        }
        Console.Error.WriteLine((logPath != null
            ? $"Bato Arena stopped on an unexpected error: {e.Message} (the details are in {logPath})."
            : $"Bato Arena stopped on an unexpected error: {e.GetType().Name}: {e.Message}") + replay);
        return UnexpectedError;
    }

    private static int Start(DesktopOptions options, SessionRecording? recording)
    {
        try
        {
            if (options.Gallery is string galleryDir) return Gallery.Run(options, galleryDir);
            if (options.Bench is int benchFrames) return Bench.Run(options, benchFrames);
            if (options.Headless) return HeadlessRun.Run(options, recording);
            if (options.Startup is string kind) return StartupFigures.Probe(options, kind);
            return WindowRun(options, recording);
        }
        catch (RecordingRefusedException e)
        {
            Console.Error.WriteLine("--replay: " + e.Message);
            return CannotRun;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return CannotRun;
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return AlreadyRunning;
        }
    }

    private static int WindowRun(DesktopOptions options, SessionRecording? recording)
    {
        using var app = new DesktopApp(options) { Replay = recording };
        app.Open();
        if (recording != null)
        {
            int played = app.Run();
            Console.WriteLine(ReplaySummary(app.Game, options.Replay!));
            return played;
        }
        if (options.Autoplay is int duels)
        {
            // The game plays by itself in the window; a line a duel, and the window closes when all are played.
            var autoplayer = new Autoplayer(app.Game, duels, options.Seed ?? 1);
            app.FixedStep = true;
            autoplayer.DuelLine += line => Console.WriteLine(line);
            int code = app.Run(autoplayer.Tick, () => autoplayer.Done);
            // The window session's memory at its fullest, for keeping the atlas and the sprites in check.
            Console.WriteLine("autoplay: " + app.MemoryLine());
            return code;
        }
        if (options.AutoplayClimb is int climbs)
        {
            // Climbs in the window, frame by frame of 1/60 s: the same seed climbs as it does headless.
            var climber = new ClimbAutoplayer(app.Game, climbs);
            app.FixedStep = true;
            climber.ClimbLine += line => Console.WriteLine(line);
            int code = app.Run(climber.Tick, () => climber.Done);
            Console.WriteLine(new ClimbReport(climber.Climbs, TimeSpan.Zero, null).Summary());
            return code;
        }
        return app.Run();
    }

    /// <summary>The line a replay ends with: how far it played.</summary>
    public static string ReplaySummary(HeadlessGame game, string file) =>
        $"replay: {game.Host.Frame} frames, {game.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s of game time, of {file}";

    /// <summary>Prints the saves of a folder that has them; a folder that does not exist is not made.</summary>
    private static int PrintPrefs(DesktopOptions options)
    {
        string dir = options.DataDir ?? DataPaths.Default();
        if (!Directory.Exists(dir))
        {
            Console.Error.WriteLine($"--print-prefs: there is no folder {dir}, so nothing is saved there.");
            return CannotRun;
        }
        if (!File.Exists(Path.Combine(dir, PreferenceStore.FileName)))
        {
            Console.Error.WriteLine($"--print-prefs: nothing is saved in {dir} yet.");
            return CannotRun;
        }
        // Read only: nothing in the data folder is created, moved or changed, a damaged save included.
        try
        {
            using var store = PreferenceStore.ReadOnly(dir);
            foreach (var problem in store.Problems) Console.Error.WriteLine(problem);
            foreach (var kv in store.All()) Console.WriteLine($"{kv.Key}={kv.Value}");
            return 0;
        }
        catch (DamagedSaveException e)
        {
            Console.Error.WriteLine("--print-prefs: " + e.Message);
            return CannotRun;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--print-prefs: the save in {dir} cannot be read ({e.Message}).");
            return CannotRun;
        }
    }

    /// <summary>A refusal when a name given to --press is no control of the scene, else null.</summary>
    public static string? UnknownControl(IReadOnlyList<string> presses)
    {
        if (presses.Count == 0 || PressStep.ParseAll(presses).All(s => s.Control == null)) return null;
        // The scene's controls are the same in every game: a throwaway game in memory lists them.
        using var probe = HeadlessGame.Start(new GameOptions());
        var names = probe.Host.ControlNames();
        foreach (var step in PressStep.ParseAll(presses))
            if (step.Control is { } p && !names.Contains(p))
                return $"--press: no control is named '{p}'; the controls are {string.Join(", ", names)}.";
        return null;
    }

    /// <summary>
    /// Why no window can open here (a Linux session without a reachable display), else null; <paramref name="held"/>
    /// is the connection to the display that was asked, to keep open while the run lasts.
    /// </summary>
    public static string? MissingDisplay(RunMode mode, out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string fix = mode == RunMode.Bench ? "run it under xvfb-run" : "run the game under xvfb-run, or with --headless";
        string what = mode == RunMode.Bench ? "--bench times frames drawn in a window, and" : "The game opens a window, but";
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? $"{what} there is no display here (DISPLAY is not set): {fix}."
                : null;
        // The window library crashes outright on a display it cannot reach, so ask the display first.
        held = X11.Open(display, out string? why);
        return held != null ? null : $"{what} the display {display} cannot be reached ({why}): {fix}.";
    }

    private static class X11
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string name);

        [System.Runtime.InteropServices.DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);

        /// <summary>A connection to the display, or null with the reason it could not be made.</summary>
        public static Connection? Open(string display, out string? why)
        {
            why = null;
            try
            {
                var d = XOpenDisplay(display);
                if (d != IntPtr.Zero) return new Connection(d);
                why = "it refused the connection or is not running";
                return null;
            }
            catch (DllNotFoundException)
            {
                why = "the X library libX11 is not installed";
                return null;
            }
        }

        public sealed class Connection(IntPtr display) : IDisposable
        {
            private IntPtr display = display;

            public void Dispose()
            {
                if (display == IntPtr.Zero) return;
                XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }
}

/// <summary>The window library could not open a window.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
