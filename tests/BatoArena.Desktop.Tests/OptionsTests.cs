/*
 * Checks the desktop game's command line at two levels. OptionsTests calls DesktopOptions.Parse in
 * the test process and looks at the parsed values, the defaults and the wording of the errors.
 * RefusalTests starts the built program as a child process with no display, through
 * RunWithoutDisplay, and mostly hands the result to AssertRefused, which wants a given exit code,
 * one line on standard error and nothing on standard output. Exit code 2 goes with options or
 * values that are wrong in themselves, 1 with folders or a display that turn out unusable. Tests
 * that touch the disk work in a TempFolder and often check that a refused run left nothing behind.
 */
using System.Diagnostics;

namespace BatoArena.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Two values here are easy to break: -3 starts with a dash yet must be taken as the seed,
        // and a.PNG must pass the .png check in capitals. --press comes twice, and both names are
        // kept in the order given.
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x", "--seed", "-3", "--frames", "5", "--screenshot", "a.PNG", "--autoplay", "2", "--speed", "2.5", "--size", "600x900", "--font", "f.ttf", "--offline", "--press", "rightArrow", "--press", "battleButton", "--dump-scene", "--draw-direct", "--verbose" });
        Assert.Equal(("/tmp/x", -3, 5, "a.PNG", 2, 2.5f), (o.DataDir, o.Seed, o.Frames, o.Screenshot, o.Autoplay, o.Speed));
        Assert.Equal((600, 900, "f.ttf", true, true, true, true), (o.Width, o.Height, o.Font, o.Offline, o.DumpScene, o.DrawDirect, o.Verbose));
        Assert.Equal(new[] { "rightArrow", "battleButton" }, o.Presses);
        // Options that were not given must stay off; Bench is null, not 0, when no benchmark was
        // asked for.
        Assert.False(o.Headless || o.PrintPrefs || o.Help || o.Bench != null);

        // These modes need command lines of their own, because Parse refuses, for example, --bench
        // together with --headless or --screenshot.
        var bench = DesktopOptions.Parse(new[] { "--bench", "9", "--seed", "4", "--size", "700x800" });
        Assert.Equal((9, 4, 700, 800), (bench.Bench, bench.Seed, bench.Width, bench.Height));
        var headless = DesktopOptions.Parse(new[] { "--headless", "--autoplay", "3", "--offline" });
        Assert.Equal((true, 3, true), (headless.Headless, headless.Autoplay, headless.Offline));
        var prefs = DesktopOptions.Parse(new[] { "--print-prefs", "--data-dir", "d" });
        Assert.Equal((true, "d"), (prefs.PrintPrefs, prefs.DataDir));
        // The gallery drawn as shapes, to compare with its pictures from the atlas.
        var gallery = DesktopOptions.Parse(new[] { "--gallery", "g", "--draw-direct" });
        Assert.Equal(("g", true), (gallery.Gallery, gallery.DrawDirect));
    }

    [Fact]
    public void Options_left_out_keep_their_defaults()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>());
        // A null Seed means that none was given, which keeps it apart from a seed of 0. The casts
        // give the null literals a type, without which the tuple would not compile.
        Assert.Equal((1f, 540, 960, (int?)null, (string?)null), (o.Speed, o.Width, o.Height, o.Seed, o.DataDir));
        Assert.Empty(o.Presses);
    }

    /// <summary>
    /// Each row pairs a command line with text its error must contain. In "--frames --data-dir d"
    /// the next word is an option, so it is not taken as the value and the message quotes nothing;
    /// in "--speed -1" the -1 is taken as the value, then refused by range and quoted. Rows with
    /// only a name or a quoted word, such as "--unknown", leave the rest of the wording free.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData("--frames many", "--frames needs a whole number of at least 1, not 'many'.")]
    [InlineData("--frames --data-dir d", "--frames needs a whole number of at least 1.")]
    [InlineData("--speed 0", "--speed needs a number above 0 and at most 100, not '0'.")]
    [InlineData("--speed -1", "--speed needs a number above 0 and at most 100, not '-1'.")]
    [InlineData("--size 10x10", "--size needs WIDTHxHEIGHT, each at least 100, not '10x10'.")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'.")]
    [InlineData("--screenshot shot", "--screenshot needs a file name ending in .png, not 'shot'.")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png, not 'shot.jpg'.")]
    [InlineData("--press --frames 3", "--press needs a value.")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--unknown x", "--unknown")]
    [InlineData("--headless now", "'now'")]
    [InlineData("--frames 1 --frames 2", "--frames")]
    [InlineData("--headless --screenshot a.png", "--screenshot does not go with --headless; leave one of them out.")]
    [InlineData("--headless --speed 2", "--speed does not go with --headless; leave one of them out.")]
    [InlineData("--bench 5 --headless", "--headless does not go with --bench; leave one of them out.")]
    [InlineData("--bench 5 --screenshot a.png", "--screenshot does not go with --bench; leave one of them out.")]
    [InlineData("--print-prefs --seed 3", "--seed does not go with --print-prefs; leave one of them out.")]
    [InlineData("--startup loud", "--startup needs game or bare, not 'loud'.")]
    [InlineData("--headless --no-sound", "--no-sound does not go with --headless; leave one of them out.")]
    [InlineData("--bench 5 --startup game", "--startup does not go with --bench; leave one of them out.")]
    [InlineData("--press battleButton@soon", "--press: 'battleButton@soon' waits for 'soon', which is not a number of seconds")]
    [InlineData("--press 400,x", "--press: '400,x' is not a point X,Y of the window in pixels")]
    [InlineData("--press card_rock@5 --press endTurn@4", "--press: 'endTurn@4' waits for 4 s, before the step ahead of it (5 s)")]
    [InlineData("--version --seed 3", "--version")]
    [InlineData("--headless --parallel 4", "--parallel spreads the duels of --autoplay; give --autoplay N too.")]
    [InlineData("--headless --autoplay 10 --parallel 2 --data-dir d", "--parallel keeps the saves of its games in memory; leave out --data-dir.")]
    [InlineData("--headless --autoplay 10 --parallel -1", "--parallel needs a whole number of at least 0, not '-1'.")]
    [InlineData("--autoplay 10 --parallel 2", "--parallel does not go with the window; leave one of them out.")]
    [InlineData("--headless --autoplay 10 --parallel 2 --leaderboard http://127.0.0.1:9", "--parallel plays its games offline from the leaderboard; leave out --leaderboard.")]
    public void Wrong_command_lines_are_refused_in_one_line(string line, string says)
    {
        // The split knows no quoting, so a value in these rows cannot hold a space. Assert.Throws
        // accepts exactly ArgumentException: a derived type such as ArgumentNullException would
        // fail the test.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(line.Split(' ')));
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Help_lists_every_option_with_its_value()
    {
        Assert.True(DesktopOptions.Parse(new[] { "--help" }).Help);
        string help = DesktopOptions.Usage;
        // The list is written by hand, so a new option is checked only once it is added here.
        // NAME@SECONDS is no option but the timed form of a --press value, as in card_rock@5.
        foreach (var o in new[] { "--data-dir <DIR>", "--seed <N>", "--frames <N>", "--screenshot <PATH>", "--print-prefs", "--bench <N>", "--font <FILE>", "--autoplay <N>", "--parallel <THREADS>", "--headless", "--speed <X>", "--size <WxH>", "--offline", "--press <NAME>", "--dump-scene", "--draw-direct", "--verbose", "--version", "NAME@SECONDS" })
            Assert.Contains(o, help);
    }
}

/// <summary>The executable refuses, in one line and with a non-zero exit code, what cannot work, before it writes anything.</summary>
public class RefusalTests
{
    /// <summary>
    /// The compiler picks between the overloads by the second argument: a string lands here, a
    /// string array in the one below.
    /// </summary>
    private static WindowRun.Result RunWithoutDisplay(params string[] args) => RunWithoutDisplay(null, Array.Empty<string>(), args);

    /// <summary>The game, through <paramref name="wrapper"/> (setpriv, to run as another user) when given.</summary>
    private static WindowRun.Result RunWithoutDisplay(string? wrapper, string[] wrapperArgs, params string[] args)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet");
        // The order of the arguments makes the command: wrapper, its own arguments, dotnet, the
        // game's DLL, then the game's options. Without a wrapper, dotnet is the program itself and
        // is not added again.
        foreach (var a in wrapperArgs) psi.ArgumentList.Add(a);
        if (wrapper != null)
        {
            psi.ArgumentList.Add("dotnet");
            // Another user has a home of their own: the runtime's first-run files go to the temporary folder.
            psi.Environment["HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(WindowRun.DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with a copy of this process's environment. Both variables must go, or
        // on a machine with a desktop the game could find a display and open its window; the test
        // process keeps its own.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        return WindowRun.Finish(psi, TimeSpan.FromMinutes(1));
    }

    /// <summary>
    /// Checks the exit code first and prints both streams when it is wrong, since an unexpected
    /// start or crash explains itself there.
    /// </summary>
    internal static void AssertRefused(WindowRun.Result run, int code, string says)
    {
        Assert.True(run.ExitCode == code, $"exit {run.ExitCode}:\n{run.Output}{run.Error}");
        // Dropping empty pieces keeps the newline that ends the message from counting as a second
        // line.
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + run.Error);
        Assert.Contains(says, lines[0]);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_bad_option_is_refused()
    {
        using var parent = new TempFolder("bato-refused-");
        // The folder is named but not made, so finding it afterwards would mean that the game had
        // created it before refusing.
        string dir = Path.Combine(parent.Path, "data");
        AssertRefused(RunWithoutDisplay("--data-dir", dir, "--frames", "0"), 2, "--frames needs a whole number of at least 1");
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void Pressing_a_control_that_does_not_exist_is_refused_with_the_names_there_are()
    {
        // The name is misspelt on purpose, with one t missing.
        var run = RunWithoutDisplay("--headless", "--press", "battleButon");
        AssertRefused(run, 2, "no control is named 'battleButon'");
        // AssertRefused has already shown that the error is a single line, so the valid names
        // stand in that same line.
        Assert.Contains("battleButton", run.Error);
        Assert.Contains("rightArrow", run.Error);
    }

    [Fact]
    public void Print_prefs_of_a_mistyped_folder_makes_no_folder()
    {
        using var parent = new TempFolder("bato-mistyped-");
        // Two levels are missing here. The check below looks at the upper one, so creating even
        // part of the path fails the test.
        string dir = Path.Combine(parent.Path, "mistyped", "data");
        AssertRefused(RunWithoutDisplay("--print-prefs", "--data-dir", dir), 1, "there is no folder");
        Assert.False(Directory.Exists(Path.GetDirectoryName(dir)));

        // A folder that exists but holds no save gets a different message, and must still be empty
        // afterwards.
        using var emptyFolder = new TempFolder("bato-empty-");
        string empty = emptyFolder.Path;
        AssertRefused(RunWithoutDisplay("--print-prefs", "--data-dir", empty), 1, "nothing is saved");
        Assert.Empty(Directory.GetFileSystemEntries(empty));
    }

    [Fact]
    public void Version_prints_the_builds_version_and_exits()
    {
        var run = RunWithoutDisplay("--version");
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        string version = typeof(Launch).Assembly.GetName().Version!.ToString(3);
        Assert.StartsWith("Bato Arena " + version, Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", run.Error);
    }

    /// <summary>Files the font library must never be handed: each would end the game without a word, or quietly draw in the pixel font.</summary>
    public static TheoryData<string, string> BadFonts => new()
    {
        { "text", "is not a TrueType or OpenType font" },
        { "cut short", "runs past the end of the file" },
        { "empty", "is too short to be a font" },
        { "a folder", "is a folder" },
        { "unreadable", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFonts))]
    public void A_font_file_that_is_no_usable_font_is_refused_before_the_window_opens(string kind, string says)
    {
        using var folder = new TempFolder("bato-badfont-");
        // The file name is the same good one in each case, so the refusal has to come from what
        // lies at that path.
        string font = Path.Combine(folder.Path, "font.ttf");
        string shipped = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");
        switch (kind)
        {
            case "text": File.WriteAllText(font, "root:x:0:0:root:/root:/bin/bash\n"); break;
            // The first 4096 bytes keep the font's start, with its table directory, while tables
            // it points to lie beyond the cut.
            case "cut short": File.WriteAllBytes(font, File.ReadAllBytes(shipped)[..4096]); break;
            case "empty": File.WriteAllBytes(font, Array.Empty<byte>()); break;
            case "a folder": Directory.CreateDirectory(font); break;
            case "unreadable":
                // A copy of the good font, so that only its permissions can be the reason for the
                // refusal.
                File.Copy(shipped, font);
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(font, UnixFileMode.None);
                break;
        }
        // Root reads any file: the unreadable font is tried as nobody, who can reach the folder but not the file.
        bool asNobody = kind == "unreadable" && Environment.UserName == "root";
        // Execute without read on the folder lets another user open a path inside it but not list
        // it. Without this, nobody might fail at the folder and never reach the file's own
        // permissions.
        if (asNobody && !OperatingSystem.IsWindows()) File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherExecute);
        // 65534 is the usual number of the user nobody. Clearing the supplementary groups keeps
        // root's groups from granting access.
        var run = asNobody
            ? RunWithoutDisplay("setpriv", new[] { "--reuid=65534", "--regid=65534", "--clear-groups" }, "--font", font, "--frames", "1")
            : RunWithoutDisplay("--font", font, "--frames", "1");
        AssertRefused(run, 2, "--font: " + (kind == "a folder" ? Path.GetFullPath(font) : font));
        Assert.Contains(says, run.Error);
    }

    [Fact]
    public void The_shipped_font_passes_the_check_that_refuses_the_others()
    {
        // Null means no problem found. This guards against a check so strict that it would pass
        // the refusal cases by turning down good fonts too.
        Assert.Null(Render.FontFile.Problem(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf")));
    }

    /// <summary>
    /// The first path is an existing file, the second lies under /proc, where folders cannot be
    /// created even by root. Both end with code 1: the option is well formed, but its folder cannot
    /// be used.
    /// </summary>
    [Theory]
    [InlineData("/etc/hostname", "--gallery: /etc/hostname is a file; give the name of a folder.")]
    [InlineData("/proc/nothing/gallery", "--gallery: the folder /proc/nothing/gallery cannot be made")]
    public void A_gallery_folder_that_cannot_be_made_is_refused_in_one_line(string dir, string says)
    {
        AssertRefused(RunWithoutDisplay("--gallery", dir), 1, says);
    }

    /// <summary>
    /// Both options need a window, one for the benchmark and one for the ordinary game, so both
    /// ways of opening it are covered. The message has to mention xvfb-run.
    /// </summary>
    [Theory]
    [InlineData("--bench", "5")]
    [InlineData("--frames", "2")]
    public void A_window_without_a_display_is_refused_rather_than_crashing(string option, string value)
    {
        using var data = new TempFolder("bato-nodisplay-");
        string dir = data.Path;
        AssertRefused(RunWithoutDisplay("--data-dir", dir, option, value), 1, "xvfb-run");
    }
}
