/*
 * Turns the program's arguments into a DesktopOptions, or refuses them with an ArgumentException.
 * The constructor fills a table of options, System.CommandLine reads each value through a custom
 * parser that judges it alone, and Read then runs the setters of the options given and tests how
 * they go together. The table must be complete before parsing starts, since the value parsers
 * search it to tell a value from another option's name. The run mode is worked out last, from the
 * filled options, because it decides which of them are allowed. Parse and Help each build their
 * own instance, so no parser state outlives a call.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using BatoArena.Desktop.Tools;

namespace BatoArena.Desktop;

/// <summary>What a run of the executable does; every option says in which of these it means something.</summary>
[Flags]
public enum RunMode
{
    /// <summary>The game in its window (the default).</summary>
    Window = 1,
    /// <summary>--headless: no window, no sound, simulated time.</summary>
    Headless = 2,
    /// <summary>--bench: timed frames in a window.</summary>
    Bench = 4,
    /// <summary>--print-prefs: read the saves and exit.</summary>
    PrintPrefs = 8,
    /// <summary>--gallery: a picture of every screen, then exit.</summary>
    Gallery = 16,
    /// <summary>
    /// Game and Any are masks for the table only; ModeOf returns a single bit, which Read tests
    /// against an option's mask with a bitwise and.
    /// </summary>
    Game = Window | Headless | Bench,
    /// <summary>
    /// A new mode has to be added here by hand, or --data-dir and --verbose are refused in it.
    /// </summary>
    Any = Window | Headless | Bench | PrintPrefs | Gallery,
}

/// <summary>
/// The game's command line, declared once: each option's name, value and range, help line, the runs it
/// means something in, and where its value lands in <see cref="DesktopOptions"/>. Help, type and range
/// errors all come from this table. A new option is one line in <see cref="Declare"/> and a property of
/// <see cref="DesktopOptions"/>.
/// </summary>
public sealed class GameCommandLine
{
    private readonly RootCommand root = new("Bato Arena: a card duel of rock, paper and scissors.");
    /// <summary>
    /// Holds the options added through Add, in the order of Declare. The help and version options
    /// that the library's root command brings along are not in it, so Read and IsOptionName treat
    /// those separately.
    /// </summary>
    private readonly List<Declared> declared = new();

    /// <summary>
    /// Set copies the parsed value into the options. Read calls it only for an option that was
    /// really typed, so a property nobody asked for keeps its default.
    /// </summary>
    private sealed record Declared(Option Option, RunMode Modes, Action<ParseResult, DesktopOptions> Set);

    /// <summary>
    /// Returns false to refuse the text; ReadOne then ignores the value and words the complaint
    /// itself.
    /// </summary>
    private delegate bool Reader<T>(string text, out T value);

    private GameCommandLine()
    {
        // The library's root command comes with directives of its own; they are dropped so that
        // the game's command line has options only.
        root.Directives.Clear();
        Declare();
    }

    /// <summary>
    /// The setters run in the order of these lines, not in the order typed, so no setter may count
    /// on what another has stored.
    /// </summary>
    private void Declare()
    {
        Text("--data-dir", "DIR", "where saves and the log live (default: the player's data folder)", RunMode.Any, (o, v) => o.DataDir = v);
        Whole("--seed", "N", "seed the game's chance, to replay a session", int.MinValue, RunMode.Game | RunMode.Gallery, (o, v) => o.Seed = v);
        Whole("--frames", "N", "run N frames, then exit", 1, RunMode.Window | RunMode.Headless, (o, v) => o.Frames = v);
        Valued<string>("--screenshot", "PATH", "save the last frame as a PNG before exiting", "a file name ending in .png", ReadPng, RunMode.Window, (o, v) => o.Screenshot = v);
        Flag("--print-prefs", "print every saved key and value, sorted, one key=value a line, then exit", RunMode.PrintPrefs, o => o.PrintPrefs = true);
        Whole("--bench", "N", "draw N frames of the menu and of a duel unthrottled, against bare frames, and print the timings", 1, RunMode.Bench, (o, v) => o.Bench = v);
        Text("--font", "FILE", "the TrueType font for texts (default: the game's own DejaVu Sans Bold)", RunMode.Window | RunMode.Bench | RunMode.Gallery, (o, v) => o.Font = v);
        Text("--gallery", "DIR", "save a picture of every screen at 540x960, 1080x1920 and 1280x720 in DIR, with an index page, then exit", RunMode.Gallery, (o, v) => o.Gallery = v);
        Whole("--autoplay", "N", "the game plays N duels by itself and prints one line per duel", 1, RunMode.Window | RunMode.Headless, (o, v) => o.Autoplay = v);
        Whole("--autoplay-climb", "N", "the game plays N climbs by itself and prints one line per climb and the scores", 1, RunMode.Window | RunMode.Headless, (o, v) => o.AutoplayClimb = v);
        // The minimum is 0 here, so --parallel 0 is a given value and not the same as null, which
        // means one plain run.
        Whole("--parallel", "THREADS", "with --headless --autoplay: spread the duels over THREADS threads (0: one a core) in games of 1000 duels, each with a seed of its own; the same lines whatever the thread count", 0, RunMode.Headless, (o, v) => o.Parallel = v);
        Flag("--headless", "no window and no sound: run in simulated time as fast as possible", RunMode.Headless, o => o.Headless = true);
        // SpeedGiven is stored beside the value because 1 is also the default: --speed 1 must
        // still win over a fast-play setting, and the number alone could not show that it was
        // typed.
        Valued<float>("--speed", "X", "game time runs X times as fast in the window (2 = twice as fast)", "a number above 0 and at most 100", ReadSpeed, RunMode.Window, (o, v) => { o.Speed = v; o.SpeedGiven = true; });
        Valued<(int W, int H)>("--size", "WxH", "window size in pixels (default 540x960)", "WIDTHxHEIGHT, each at least 100", ReadSize, RunMode.Window | RunMode.Bench, (o, v) => (o.Width, o.Height) = v);
        Flag("--offline", "behave as if the network were unreachable", RunMode.Game | RunMode.Gallery, o => o.Offline = true);
        Valued<string>("--leaderboard", "URL", "play on the leaderboard server at URL (default: " + Online.LeaderboardChoice.EnvironmentVariable + ", the settings file, else the embedded leaderboard)",
            "an http or https address", ReadLeaderboard, RunMode.Game, (o, v) => o.LeaderboardUrl = v);
        Text("--type", "TEXT", "type TEXT into the first text field that is shown (a closing \\n presses Enter)", RunMode.Window, (o, v) => o.Type = v);
        // PressStep.TryParse only checks each step here. The raw strings are stored, and Read
        // passes the whole list to PressStep.ParseAll once every setter has run.
        Repeated<PressStep>("--press", "NAME", "press the control NAME, or tap the window at X,Y (pixels from its top left); repeatable: one a frame, in order, and NAME@SECONDS or X,Y@SECONDS waits until the game's clock reads SECONDS (--dump-scene lists the names)",
            PressStep.TryParse, RunMode.Window | RunMode.Headless, (o, v) => o.Presses.AddRange(v));
        Flag("--dump-scene", "at exit, print every shown node that draws something, and the names of the controls", RunMode.Window | RunMode.Headless, o => o.DumpScene = true);
        Flag("--draw-direct", "draw every art as shapes each frame, without the atlas and the fighters' sprites (to compare; with --gallery, the pictures drawn so)", RunMode.Window | RunMode.Bench | RunMode.Gallery, o => o.DrawDirect = true);
        Flag("--fixed-step", "game time moves 1/60 s a frame whatever the clock says, so frame N looks the same every run", RunMode.Window, o => o.FixedStep = true);
        Flag("--no-sound", "play silent, without opening the sound device", RunMode.Window | RunMode.Bench, o => o.NoSound = true);
        Valued<string>("--startup", "KIND", "open the window, print how long the first menu frame took and the peak memory, and exit (--bench runs it; KIND is game or bare, a bare window)",
            "game or bare", ReadStartupKind, RunMode.Window, (o, v) => o.Startup = v);
        Text("--report", "DIR", "with --headless --autoplay N (or --autoplay-climb N): write the balance report into DIR, pictures with a CSV beside each and an index.html", RunMode.Headless, (o, v) => o.Report = v);
        Text("--record", "FILE", "record the session (its seed, saves, settings and every input at its frame) into FILE, to play it again with --replay", RunMode.Window | RunMode.Headless, (o, v) => o.Record = v);
        Text("--replay", "FILE", "play a recorded session back, in the window or with --headless, to the same saves and log (and, with --fixed-step, the same pictures)", RunMode.Window | RunMode.Headless, (o, v) => o.Replay = v);
        Flag("--verbose", "echo the game's whole log, and the window and sound libraries' own messages, to the console", RunMode.Any, o => o.Verbose = true);
    }

    // The kinds of option value. Each refusal reads "<option> needs <what>, not '<given>'."

    private void Flag(string name, string description, RunMode modes, Action<DesktopOptions> set)
    {
        // With an arity of zero a flag takes no value, so in "--offline false" the second word is
        // a stray one and not a way to switch the flag off. Being given is all that counts, which
        // is why the setter ignores the parse result.
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        Add(option, modes, (_, o) => set(o));
    }

    private void Text(string name, string helpName, string description, RunMode modes, Action<DesktopOptions, string> set) =>
        Valued<string>(name, helpName, description, "a value", ReadText, modes, set);

    private void Whole(string name, string helpName, string description, int min, RunMode modes, Action<DesktopOptions, int> set)
    {
        // int.MinValue stands for "no lower limit" and keeps that number out of the message. With
        // a minimum of 1, --bench 0 gives "--bench needs a whole number of at least 1, not '0'."
        string needs = min == int.MinValue ? "a whole number" : $"a whole number of at least {min}";
        // Only digits and a leading sign are read, whatever the player's locale. A number too big
        // for an int fails TryParse and gets the same refusal as a word.
        Valued(name, helpName, description, needs, (string s, out int v) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min, modes, set);
    }

    private void Valued<T>(string name, string helpName, string description, string needs, Reader<T> read, RunMode modes, Action<DesktopOptions, T> set)
    {
        var option = new Option<T>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.ExactlyOne };
        // The parser runs while the command line is being parsed, long after Declare has ended, so
        // IsOptionName sees the options declared below this one too.
        option.CustomParser = r => ReadOne(r, name, needs, read, IsOptionName);
        Add(option, modes, (pr, o) => set(o, pr.GetValue(option)!));
    }

    /// <summary>
    /// Unlike Reader, a Checker gives its own reason, since one fixed "needs" phrase could not say
    /// what is wrong with a step such as NAME@SECONDS.
    /// </summary>
    private delegate bool Checker<T>(string text, out T value, out string why);

    private void Repeated<T>(string name, string helpName, string description, Checker<T> check, RunMode modes, Action<DesktopOptions, string[]> set)
    {
        // One value for each time the name is typed: "--press A --press B" gives two steps, while
        // in "--press A B" the B does not belong to --press.
        var option = new Option<string[]>(name) { Description = description, HelpName = helpName, Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = false };
        option.CustomParser = r =>
        {
            var values = new string[r.Tokens.Count];
            // Goes on after a bad value, so each one adds its error, though Read shows the player
            // a single one. The array keeps the typed order, which is the order of the presses.
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = r.Tokens[i].Value;
                if (IsOptionName(values[i])) r.AddError($"{name} needs a value.");
                else if (!ReadText(values[i], out _)) r.AddError($"{name} needs a value, not '{values[i]}'.");
                else if (!check(values[i], out _, out string why)) r.AddError($"{name}: {why}.");
            }
            return values;
        };
        Add(option, modes, (pr, o) => set(o, pr.GetValue(option) ?? Array.Empty<string>()));
    }

    private static bool ReadStartupKind(string text, out string kind)
    {
        kind = text;
        // The match is exact and minds the case: "Game" is refused.
        return text is "game" or "bare";
    }

    private static T ReadOne<T>(ArgumentResult r, string name, string needs, Reader<T> read, Func<string, bool> isOptionName)
    {
        // The parser hands an option the next word even when that word is another option: then the value is missing.
        if (r.Tokens.Count != 1 || isOptionName(r.Tokens[0].Value))
        {
            // In "--data-dir --offline" the value read is "--offline", a declared name, so the
            // message is "--data-dir needs a value." without quoting a word the player did not
            // mean as one.
            r.AddError($"{name} needs {needs}.");
            // This default only satisfies the return type: with an error added, Read does not get
            // as far as the setters.
            return default!;
        }
        string text = r.Tokens[0].Value;
        if (read(text, out T value)) return value;
        r.AddError($"{name} needs {needs}, not '{text}'.");
        return default!;
    }

    /// <summary>
    /// Both lists must get the option. In root alone it would parse but never reach the options or
    /// have its mode checked.
    /// </summary>
    private void Add(Option option, RunMode modes, Action<ParseResult, DesktopOptions> set)
    {
        root.Options.Add(option);
        declared.Add(new Declared(option, modes, set));
    }

    private bool IsOptionName(string word)
    {
        // Only whole names and aliases match, so a value that merely starts with a dash, such as
        // the -5 of --seed -5, is left to its reader.
        foreach (var d in declared)
            if (d.Option.Name == word || d.Option.Aliases.Contains(word)) return true;
        // The help names are spelled out because the library's own help option is not in the
        // declared list.
        return word is "--help" or "-h" or "-?";
    }

    private static bool ReadText(string s, out string v)
    {
        v = s;
        // Refuses only the empty string. A single space passes; for a data folder,
        // DataFolder.Problem tests for that.
        return s.Length > 0;
    }

    private static bool ReadPng(string s, out string v)
    {
        v = s;
        // The length test refuses a bare ".png", while "a.png" and "A.PNG" pass. The forbidden
        // characters are those of the system the game runs on.
        return s.Length > ".png".Length && s.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && s.IndexOfAny(Path.GetInvalidPathChars()) < 0;
    }

    private static bool ReadLeaderboard(string s, out string v)
    {
        v = s;
        // The address is parsed only to check it; the options keep the text as typed, and
        // DesktopGame hands that to LeaderboardChoice.From.
        return Online.LeaderboardChoice.TryAddress(s, out _);
    }

    /// <summary>
    /// The range test also stops the special values the parser may accept: NaN fails v &gt; 0 and
    /// infinity fails v &lt;= 100. The decimal mark is a point in every locale, so 1.5 is read and
    /// 1,5 refused.
    /// </summary>
    private static bool ReadSpeed(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0 && v <= 100;

    private static bool ReadSize(string s, out (int W, int H) v)
    {
        v = default;
        // The separator is a small x: "540x960" gives two parts, while "540X960" gives one and
        // "540x960x2" three, both refused. NumberStyles.None allows digits only, so signs and
        // spaces fail as well. Each side must lie from 100 to 16384, ends included.
        var parts = s.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 100 || h < 100 || w > 16384 || h > 16384)
            return false;
        v = (w, h);
        return true;
    }

    /// <summary>Reads the command line; a refusal is an <see cref="ArgumentException"/> whose message is one line.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args) => new GameCommandLine().Read(args);

    /// <summary>The help text, from the same declaration.</summary>
    public static string Help()
    {
        var line = new GameCommandLine();
        var writer = new StringWriter();
        // Runs the library's own help action. Both streams go to the writer, so the text comes
        // back as a string and nothing is printed here.
        line.root.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    private DesktopOptions Read(IReadOnlyList<string> args)
    {
        // No @file expansion: a file name on the command line means that file.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0) throw new ArgumentException(OneLine(FirstError(result).Message) + " Try --help.");
        var options = new DesktopOptions();
        // Help, and version below, return before any setter or pairing rule runs, so the options
        // carry that one mark and defaults otherwise.
        if (result.Action is HelpAction)
        {
            options.Help = true;
            return options;
        }
        if (root.Options.OfType<VersionOption>().Any(v => Given(result, v)))
        {
            options.Version = true;
            return options;
        }
        // After this loop null means "not given" for the nullable options, which the rules below
        // rely on. They run from top to bottom and the first one broken gives the message.
        foreach (var d in declared)
            if (Given(result, d.Option)) d.Set(result, options);

        if (options.Autoplay != null && options.AutoplayClimb != null)
            throw new ArgumentException("--autoplay and --autoplay-climb do not go together; leave one of them out.");
        if (options.Replay != null && (options.Autoplay != null || options.AutoplayClimb != null || options.Record != null || options.Presses.Count > 0 || options.Type != null))
            throw new ArgumentException("--replay plays the recorded inputs only: leave out --autoplay, --autoplay-climb, --record, --press and --type.");
        // The steps' moments go in order: a step cannot wait for a moment already past.
        PressStep.ParseAll(options.Presses);
        if (options.Parallel != null && options.Autoplay == null)
            throw new ArgumentException("--parallel spreads the duels of --autoplay; give --autoplay N too.");
        if (options.Parallel != null && options.DataDir != null)
            throw new ArgumentException("--parallel keeps the saves of its games in memory; leave out --data-dir.");
        if (options.Parallel != null && options.LeaderboardUrl != null)
            throw new ArgumentException("--parallel plays its games offline from the leaderboard; leave out --leaderboard.");
        if (options.Report != null && options.Autoplay == null && options.AutoplayClimb == null)
            throw new ArgumentException("--report is made from --autoplay N or --autoplay-climb N; give one of them too.");
        if (options.Report != null && (options.DataDir != null || options.LeaderboardUrl != null || options.Record != null))
            throw new ArgumentException("--report plays its games in memory and offline from the leaderboard; leave out --data-dir, --leaderboard and --record.");
        var (mode, modeName) = ModeOf(options);
        // With --headless --screenshot a.png the mode is Headless (2) and the option's mask Window
        // (1); 2 & 1 is 0, so --screenshot is refused. The same test stops two modes at once: with
        // --gallery and --bench, ModeOf picks the gallery and --bench does not fit it.
        foreach (var d in declared)
            if (Given(result, d.Option) && (d.Modes & mode) == 0)
                throw new ArgumentException($"{d.Option.Name} does not go with {modeName}; leave one of them out.");
        return options;
    }

    /// <summary>
    /// An option not typed has either no result or one the library made up for a default, marked
    /// Implicit; neither counts as given.
    /// </summary>
    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>The run an option line asks for: the first of --print-prefs, --bench and --headless given, else the window.</summary>
    public static (RunMode Mode, string Name) ModeOf(DesktopOptions o) =>
        o.PrintPrefs ? (RunMode.PrintPrefs, "--print-prefs")
        : o.Gallery != null ? (RunMode.Gallery, "--gallery")
        : o.Bench != null ? (RunMode.Bench, "--bench")
        : o.Headless ? (RunMode.Headless, "--headless")
        : (RunMode.Window, "the window");

    /// <summary>An option's own complaint says more than the stray words it leaves behind.</summary>
    private static ParseError FirstError(ParseResult result)
    {
        foreach (var e in result.Errors)
            if (e.SymbolResult is OptionResult or ArgumentResult) return e;
        // Read calls this only when there is at least one error, so the first element exists.
        return result.Errors[0];
    }

    /// <summary>
    /// Keeps the promise of a one-line refusal even when the library's message has line breaks;
    /// each break becomes one space.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
