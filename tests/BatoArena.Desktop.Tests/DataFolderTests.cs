using System.Diagnostics;

namespace BatoArena.Desktop.Tests;

/// <summary>Where the executable keeps its saves: bad folders refused in one line, one game a folder, test runs away from the player's progress.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Root may write to folders such as /usr/share, so the refusal of that folder can only be seen
    /// from another user.
    /// </summary>
    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Builds the command without starting it, so a caller can change it first or keep hold of the
    /// process. The user is switched only when the tests run as root; otherwise the current user is
    /// kept.
    /// </summary>
    private static ProcessStartInfo Game(bool asNobody, IDictionary<string, string>? env, params string[] args)
    {
        ProcessStartInfo psi;
        if (asNobody && IsRoot)
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(WindowRun.DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A switched user would otherwise inherit root's home, which it may not be able to use.
        // The caller's variables are set afterwards, so they win over this one.
        psi.Environment["HOME"] = Path.GetTempPath();
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        return psi;
    }

    private static WindowRun.Result Run(ProcessStartInfo psi, int minutes = 2) => WindowRun.Finish(psi, TimeSpan.FromMinutes(minutes));

    private static void AssertOneLine(WindowRun.Result run, int code, string says) => RefusalTests.AssertRefused(run, code, says);

    /// <summary>
    /// Each row holds a label, the folder and a part of the expected message. The rows differ in
    /// the step that fails: the path is a file, the folder cannot be made, or it exists but cannot
    /// be written.
    /// </summary>
    public static TheoryData<string, string, string> BadFolders => new()
    {
        { "a file", "/etc/hostname", "is a file, not a folder" },
        { "under /proc", "/proc/bato-arena", "cannot be made" },
        { "/proc itself", "/proc", "cannot be written" },
        { "a folder of root's, for nobody", "/usr/share", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_hold_saves_is_refused_in_one_line(string kind, string dir, string says)
    {
        // The label only tells the rows apart in the test report.
        _ = kind;
        AssertOneLine(Run(Game(asNobody: true, null, "--headless", "--data-dir", dir)), 1, says);
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_cannot_be_made_is_refused_before_anything_runs()
    {
        AssertOneLine(Run(Game(false, null, "--frames", "1", "--screenshot", "/proc/nothing/here/menu.png")), 1, "--screenshot: the folder for /proc/nothing/here/menu.png cannot be made");
    }

    [Fact]
    public void A_test_run_that_stops_on_an_unexpected_error_keeps_its_folder_with_the_log_its_line_points_to()
    {
        using var parent = new TempFolder("bato-crash-");
        string crashed = Directory.CreateDirectory(Path.Combine(parent.Path, "crashed")).FullName;
        string finished = Directory.CreateDirectory(Path.Combine(parent.Path, "finished")).FullName;

        Assert.Equal(Launch.UnexpectedError, Launch.RunThenTidy(() => throw new InvalidOperationException("the save went missing"), crashed, crashed));
        Assert.Contains("the save went missing", File.ReadAllText(Path.Combine(crashed, BatoArena.GameOptions.LogFileName)));

        Assert.Equal(0, Launch.RunThenTidy(() => 0, finished, finished));
        Assert.False(Directory.Exists(finished));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_3()
    {
        using var data = new TempFolder("bato-twice-");
        string dir = data.Path;
        var start = Game(false, null, "--headless", "--autoplay", "100000", "--data-dir", dir);
        using var first = Process.Start(start)!;
        first.OutputDataReceived += (_, _) => { };
        first.BeginOutputReadLine();
        try
        {
            // The first copy holds the folder once its log has a line.
            string log = Path.Combine(dir, "bato-arena.log");
            // However long a loaded machine takes to start it; the bound only catches a copy that hangs.
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(log) && new FileInfo(log).Length > 0) && !first.HasExited && clock.Elapsed < WindowRun.HangBound) Thread.Sleep(50);
            if (first.HasExited) Assert.Fail("the first copy stopped: " + first.StandardError.ReadToEnd());
            Assert.True(File.Exists(log) && new FileInfo(log).Length > 0, $"the first copy wrote no line to its log within {WindowRun.HangBound}");

            AssertOneLine(Run(Game(false, null, "--headless", "--data-dir", dir)), 3, "already running with the data folder " + dir);
            if (WindowRun.XvfbRun != null)
            {
                var window = WindowRun.Run(TimeSpan.FromMinutes(1), "--frames", "2", "--data-dir", dir);
                AssertOneLine(window, 3, "already running with the data folder " + dir);
            }
        }
        finally
        {
            first.Kill(); // SIGKILL, as a crash would
            first.WaitForExit();
        }
        // Nothing the killed copy left behind stops the next one.
        var next = Run(Game(false, null, "--headless", "--frames", "3", "--data-dir", dir));
        Assert.True(next.ExitCode == 0, next.Error);
    }

    /// <summary>Every run that only tests or shows the game, and whether it keeps to a folder of its own (the player's runs do not).</summary>
    public static TheoryData<string, bool> Runs => new()
    {
        { "", false },
        { "--frames 30 --screenshot menu.png", false },
        { "--autoplay 3", true },
        { "--autoplay-climb 3", true },
        { "--startup game", true },
        { "--startup bare", true },
        { "--bench 10", true },
        { "--headless", true },
        { "--headless --press battleButton", true },
        // Headless autoplay keeps its saves in memory: no folder at all.
        { "--headless --autoplay 3", false },
        { "--headless --autoplay-climb 3", false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_test_run_keeps_to_a_temporary_folder_unless_a_data_folder_is_given(string line, bool temporary)
    {
        var options = DesktopOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var (mode, _) = GameCommandLine.ModeOf(options);
        Assert.Equal(temporary, DataFolder.KeepsAwayFromThePlayer(mode, options));
    }

    [XvfbFact]
    public void Test_runs_without_a_data_folder_leave_the_players_progress_untouched_and_no_folder_of_their_own()
    {
        using var homeFolder = new TempFolder("bato-player-");
        string home = homeFolder.Path;
        string data = Path.Combine(home, "bato-arena");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "keep.txt"), "the player's folder");
        // The runs' own temporary folders (their saves, the bench's starts) go into a folder watched for leftovers.
        string temporary = Directory.CreateDirectory(Path.Combine(home, "tmp")).FullName;
        // The sound library's client keeps a runtime folder of its own (pulse-…), in the temporary folder when
        // the session names no runtime folder, as on a fresh machine: that one is the system's, not the game's.
        // The runs get a runtime folder apart, so the watched folder holds only what the game itself leaves.
        using var runtimeFolder = new TempFolder("bato-runtime-");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(runtimeFolder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home, ["TMPDIR"] = temporary, ["XDG_RUNTIME_DIR"] = runtimeFolder.Path };

        var headless = Run(Game(false, env, "--headless", "--frames", "30", "--press", "rightArrow"));
        Assert.True(headless.ExitCode == 0, headless.Error);
        var headlessClimb = Run(Game(false, env, "--headless", "--autoplay-climb", "1"));
        Assert.True(headlessClimb.ExitCode == 0, headlessClimb.Error);
        // A short run of each window mode (the bench is made of these: its starts and its autoplay frames).
        foreach (var args in new[]
        {
            new[] { "--autoplay", "1", "--speed", "8", "--no-sound" },
            new[] { "--autoplay-climb", "1", "--no-sound" },
            new[] { "--startup", "game" },
            new[] { "--startup", "bare" },
        })
        {
            var psi = Game(false, env, args);
            psi.FileName = WindowRun.XvfbRun!;
            psi.ArgumentList.Clear();
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", WindowRun.DesktopDll }.Concat(args)) psi.ArgumentList.Add(a);
            var run = Run(psi, minutes: 3);
            Assert.True(run.ExitCode == 0, string.Join(" ", args) + ": " + run.Error);
        }
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.Empty(Directory.GetFileSystemEntries(temporary));
    }
}
