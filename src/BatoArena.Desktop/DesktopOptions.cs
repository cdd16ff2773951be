/*
 * Turns the command line into one options object and picks the folder for saves when none is
 * given. Parse walks the arguments once, left to right; its local functions take an option's value
 * from the same list and move the shared index on. Bad input ends in an ArgumentException whose
 * message names the trouble, and no options object comes back. A repeated option overwrites its
 * earlier value, except --press, which adds to a list.
 */
using System.Globalization;

namespace BatoArena.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Null means DataPaths.Default(). DesktopApp.Open and DesktopGame.Start each apply that
    /// fallback themselves, so the two must stay alike or the audio cache and the saves part ways.
    /// </summary>
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    /// <summary>
    /// Null lets the window run until it is closed, while a headless run without autoplay then does
    /// a single frame.
    /// </summary>
    public int? Frames { get; set; }
    /// <summary>
    /// Written on the last frame of a run that ends by itself; closing the window leaves the loop
    /// before that frame is drawn, so nothing is saved.
    /// </summary>
    public string? Screenshot { get; set; }
    public bool PrintPrefs { get; set; }
    public int? Bench { get; set; }
    public string? Font { get; set; }
    public int? Autoplay { get; set; }
    public bool Headless { get; set; }
    /// <summary>
    /// Multiplies the frame's time after DesktopApp has capped it at 0.1 s, so at speed 2 a stalled
    /// frame can move the game by 0.2 s.
    /// </summary>
    public float Speed { get; set; } = 1f;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Offline { get; set; }
    public bool Help { get; set; }
    /// <summary>Controls pressed by name, one a frame from the second frame on (for testers and screenshots).</summary>
    public List<string> Presses { get; } = new();
    /// <summary>At exit, print every shown node that draws something.</summary>
    public bool DumpScene { get; set; }
    /// <summary>Draw every layer straight each frame, without the layer and sprite caches (for comparing).</summary>
    public bool DrawDirect { get; set; }

    public const string Usage = """
        Bato Arena: a card duel of rock, paper and scissors.

        Usage: BatoArena.Desktop [options]
          --data-dir DIR     where saves and the log live (default: the player's data folder)
          --seed N           seed the game's chance, to replay a session
          --frames N         run N frames, then exit
          --screenshot PATH  save the last frame as a PNG before exiting
          --print-prefs      print every saved key and value, sorted, one key=value a line, then exit
          --bench N          draw N frames of the menu and of a duel unthrottled, against bare frames, and print the timings
          --font FILE        the TrueType font for texts (default: found through fontconfig)
          --autoplay N       the game plays N duels by itself and prints one line per duel
          --headless         no window and no sound: run in simulated time as fast as possible
          --speed X          game time runs X times as fast in the window (2 = twice as fast)
          --size WxH         window size in pixels (default 540x960)
          --offline          behave as if the network were unreachable
          --press NAME       press the control NAME (repeatable: one press a frame, in order)
          --dump-scene       at exit, print every shown node that draws something, with its place
          --draw-direct      draw everything afresh each frame, without the picture caches (to compare)
          --bench-dotnet     (first option only) the game's frame work under BenchmarkDotNet, without a window
          --help             this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the loop's i++ then steps past the value: with
            // "--frames 30 --offline", i goes from 0 to 1 here and the loop resumes at 2. The
            // value is taken as it stands, even when it looks like an option.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            // The minimum itself is accepted; text that is no number, or one too large for an int,
            // fails just as a number below it does.
            int NextInt(int min)
            {
                string v = Next();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{v}'.");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed":
                    {
                        string v = Next();
                        // NextInt is not used because a seed has no lower bound: negative numbers
                        // are valid.
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) throw new ArgumentException($"--seed needs a whole number, not '{v}'.");
                        o.Seed = s;
                        break;
                    }
                case "--frames": o.Frames = NextInt(1); break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--print-prefs": o.PrintPrefs = true; break;
                case "--bench": o.Bench = NextInt(1); break;
                case "--font": o.Font = Next(); break;
                case "--autoplay": o.Autoplay = NextInt(1); break;
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--press": o.Presses.Add(Next()); break;
                case "--dump-scene": o.DumpScene = true; break;
                case "--draw-direct": o.DrawDirect = true; break;
                case "--speed":
                    {
                        string v = Next();
                        // Written as !(s > 0) so that NaN is refused too, since every comparison
                        // with NaN is false. The invariant culture keeps "0.5" readable whatever
                        // the machine's language.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || s > 100)
                            throw new ArgumentException($"--speed needs a number above 0 and at most 100, not '{v}'.");
                        o.Speed = s;
                        break;
                    }
                case "--size":
                    {
                        string v = Next();
                        var parts = v.Split('x');
                        // The count is checked first, so parts[1] is read only when it exists.
                        // "800x600" passes; "800" and "800X600" give one part and are refused, as
                        // is a side under 100.
                        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 100 || h < 100)
                            throw new ArgumentException($"--size needs WIDTHxHEIGHT, not '{v}'.");
                        o.Width = w; o.Height = h;
                        break;
                    }
                // Only sets a flag: parsing goes on, so a wrong option after --help still throws.
                case "--help": case "-h": o.Help = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'. Try --help.");
            }
        }
        return o;
    }
}

/// <summary>Where the player's saves and log live.</summary>
public static class DataPaths
{
    /// <summary>
    /// Only builds the path; DesktopGame.Start creates the folder.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "BatoArena");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "BatoArena");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an empty one, as it would make the saves depend
        // on the folder the game was started from. "/srv/data" gives "/srv/data/bato-arena".
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "bato-arena");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "bato-arena");
    }
}
