namespace BatoArena.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public bool PrintPrefs { get; set; }
    public int? Bench { get; set; }
    public string? Font { get; set; }
    /// <summary>The folder for a picture of every screen.</summary>
    public string? Gallery { get; set; }
    public int? Autoplay { get; set; }
    /// <summary>Climbs the game plays by itself (--autoplay-climb).</summary>
    public int? AutoplayClimb { get; set; }
    /// <summary>Headless autoplay spread over this many threads (0: one a core), in games of a thousand duels.</summary>
    public int? Parallel { get; set; }
    public bool Headless { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>--speed was given: it wins over the fast-play setting for this run.</summary>
    public bool SpeedGiven { get; set; }
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Offline { get; set; }
    /// <summary>The leaderboard server's address (--leaderboard); null leaves the choice to the environment and the settings.</summary>
    public string? LeaderboardUrl { get; set; }
    /// <summary>Text typed into the first text field that is shown (--type); a closing \n presses Enter.</summary>
    public string? Type { get; set; }
    public bool Help { get; set; }
    /// <summary>Print the version and exit (--version).</summary>
    public bool Version { get; set; }
    /// <summary>Controls pressed by name, one a frame from the second frame on (for testers and screenshots).</summary>
    public List<string> Presses { get; } = new();
    /// <summary>At exit, print every shown node that draws something.</summary>
    public bool DumpScene { get; set; }
    /// <summary>Draw every layer straight each frame, without the layer and sprite caches (for comparing).</summary>
    public bool DrawDirect { get; set; }

    /// <summary>Game time moves by 1/60 s a frame in the window whatever the clock says (repeatable screenshots).</summary>
    public bool FixedStep { get; set; }
    /// <summary>Echo the whole log, and the window and sound libraries' own messages, to the console.</summary>
    public bool Verbose { get; set; }
    /// <summary>Run silent without opening the sound device.</summary>
    public bool NoSound { get; set; }
    /// <summary>Time the start and exit: "game" or "bare" (a bare window, to compare).</summary>
    public string? Startup { get; set; }

    /// <summary>Record the session into this file (--record); a window session without it is recorded in the data folder's recordings.</summary>
    public string? Record { get; set; }
    /// <summary>Where this run records its session: --record's file, or a new file in the data folder's recordings for a player's window session.</summary>
    public string? RecordTo { get; set; }
    /// <summary>The folder of the balance report (--report).</summary>
    public string? Report { get; set; }
    /// <summary>Play this recording back (--replay).</summary>
    public string? Replay { get; set; }

    /// <summary>The help text (--help).</summary>
    public static string Usage => GameCommandLine.Help();

    /// <summary>Reads the command line (declared in <see cref="GameCommandLine"/>); a refusal is an <see cref="ArgumentException"/> of one line.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args) => GameCommandLine.Parse(args);
}

/// <summary>Where the player's saves and log live.</summary>
public static class DataPaths
{
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "BatoArena");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "BatoArena");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "bato-arena");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "bato-arena");
    }
}
