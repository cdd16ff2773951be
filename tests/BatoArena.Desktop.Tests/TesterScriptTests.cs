using System.Numerics;
using BatoArena.Desktop.Render;
using BatoArena.Desktop.Tools;
using BatoArena.Platform;

namespace BatoArena.Desktop.Tests;

/// <summary>The tester's script of --press: steps by name or by point of the window, each on its frame or at its moment.</summary>
public class TesterScriptTests
{
    public static TheoryData<string, string?, float, float, double?> Steps => new()
    {
        // the step as written, the control, the point, the moment
        { "battleButton", "battleButton", 0, 0, null },
        { "battleButton@2.5", "battleButton", 0, 0, 2.5 },
        { "card_rock@0", "card_rock", 0, 0, 0 },
        { "400,600", null, 400, 600, null },
        { "140.5,600@1.25", null, 140.5f, 600, 1.25 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_is_read_as_a_name_or_a_point_with_its_moment(string text, string? control, float x, float y, double? at)
    {
        Assert.True(PressStep.TryParse(text, out var step, out string why), why);
        Assert.Equal(new PressStep(control, new Vector2(x, y), at), step);
        Assert.Equal(text, step.ToString());
    }

    [Theory]
    [InlineData("battleButton@", "not a number of seconds")]
    [InlineData("battleButton@soon", "not a number of seconds")]
    [InlineData("battleButton@-1", "not a number of seconds")]
    [InlineData("@3", "names no control and no point")]
    [InlineData("400,", "is not a point X,Y")]
    [InlineData("400,six", "is not a point X,Y")]
    public void A_step_that_cannot_be_read_says_why(string text, string says)
    {
        Assert.False(PressStep.TryParse(text, out _, out string why));
        Assert.Contains(says, why);
    }

    /// <summary>A fresh game as a headless run plays it: no leaderboard, so no name window comes up over the menu.</summary>
    private static HeadlessGame Fresh(int seed = 1) => HeadlessGame.Start(new GameOptions
    {
        Seed = seed,
        Online = false,
        Audio = new SilentAudioOutput(),
        Leaderboard = replies => new UnconfiguredLeaderboardService(replies),
    });

    /// <summary>Runs the script as a headless run does, a frame of 1/60 s at a time; after each frame, <paramref name="watch"/> sees the game.</summary>
    private static TesterScript Play(HeadlessGame game, IReadOnlyList<string> presses, int frames, Action<long>? watch = null)
    {
        var script = new TesterScript(presses);
        var view = View.For(540, 960, game.Host.Camera);
        for (long frame = 0; frame < frames; frame++)
        {
            script.BeforeFrame(game.Host, frame, game.Log, view);
            game.Host.Update(frame == 0 ? 0 : 1.0 / 60);
            watch?.Invoke(frame);
        }
        return script;
    }

    [Fact]
    public void A_step_with_a_moment_waits_for_the_games_clock_to_reach_it()
    {
        using var game = Fresh();
        double startedAt = double.NaN;
        var script = Play(game, new[] { "rightArrow", "leftArrow", "battleButton@2" }, 200, _ =>
        {
            if (double.IsNaN(startedAt) && Battling(game)) startedAt = game.Time;
        });
        Assert.True(script.Finished);
        Assert.True(script.Missed == 0, string.Join("\n", game.Log.Lines.TakeLast(20)));
        // Taken on the first frame that begins at or past 2 s: the duel has begun when that frame ends, not a frame sooner.
        Assert.InRange(startedAt, 2.0 + 0.5 / 60, 2.0 + 1.5 / 60);
    }

    /// <summary>The duel has begun: the menu's battle button has gone.</summary>
    private static bool Battling(HeadlessGame game) => !game.Host.FindNode("battleButton")!.Active;

    /// <summary>The window point at the middle of a control, in a 540 x 960 window.</summary>
    private static Vector2 PointOf(HeadlessGame game, string control)
    {
        var p = game.Host.FindNode(control)!.Position;
        return View.For(540, 960, game.Host.Camera).CanvasToScreen(p.X, p.Y);
    }

    private static string Point(Vector2 p) => FormattableString.Invariant($"{p.X:0},{p.Y:0}");

    [Fact]
    public void A_tap_on_a_controls_point_presses_it_as_a_click_there_would()
    {
        using var game = Fresh();
        var script = Play(game, new[] { Point(PointOf(game, "battleButton")) }, 10);
        Assert.True(script.Missed == 0, Point(PointOf(game, "battleButton")) + string.Join("\n", game.Log.Lines.TakeLast(20)));
        Assert.True(Battling(game));
    }

    [Fact]
    public void A_tap_where_a_cover_lies_is_missed_and_logged()
    {
        using var game = Fresh();
        // The settings board covers the menu: the fighter arrows lie under it.
        var arrow = PointOf(game, "rightArrow");
        var script = Play(game, new[] { "settingButton", Point(arrow) + "@1" }, 90);
        Assert.Equal(1, script.Missed);
        Assert.Contains(game.Log.Lines, l => l.StartsWith($"--press {Point(arrow)}@1: something covers that point", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_of_the_world_makes_the_climber_jump()
    {
        // The same climb with and without one tap on the left half of the window: only the tapped one moves left.
        float ClimberX(params string[] taps)
        {
            using var game = Fresh(seed: 5);
            var script = Play(game, new[] { "startButton" }.Concat(taps).ToArray(), 120);
            Assert.Equal(0, script.Missed);
            return game.Host.FindNode("climberArt")!.Position.X;
        }
        float still = ClimberX(), tapped = ClimberX("140,600@1");
        Assert.True(tapped < still - 0.2f, $"the climber is at {tapped} after a tap to the left, at {still} without");
    }

    /// <summary>The README's scripts: a whole duel by names and moments, a climb by taps of the window's halves.</summary>
    public static TheoryData<string, string, string[]> Scripts => new()
    {
        {
            "a duel won and paid",
            "--press battleButton --press card_rock@5 --press endTurn@5.5 --press card_rock@12 --press endTurn@12.5 --press card_rock@19 --press endTurn@19.5 " +
            "--press card_rock@26 --press endTurn@26.5 --press card_rock@33 --press endTurn@33.5 --press vicotryBadge@42 --press homeButton@44",
            new[] { "1stBattle=1", "winCount=1" }
        },
        {
            "a climb of 3 points",
            "--press startButton --press 140,600@1 --press 400,600@1.4 --press 140,600@1.8 --press 400,600@2.2 --press homeButton@6",
            new[] { "hScore=3", "myCurrentMoney=3" }
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_of_presses_and_taps_plays_a_whole_duel_or_climb(string what, string script, string[] saved)
    {
        _ = what;
        using var data = new TempFolder("bato-script-");
        var run = WindowRun.Headless(new[] { "--headless", "--offline", "--seed", "1", "--data-dir", data.Path }.Concat(script.Split(' ')).ToArray());
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        Assert.DoesNotContain("cannot be pressed now", run.Output);
        var prefs = WindowRun.Headless("--print-prefs", "--data-dir", data.Path);
        foreach (var line in saved) Assert.Contains(line, prefs.Output.Split('\n'));
    }

    /// <summary>The command lines of the README's scripted runs, in its order: each code block of that section, after the "--".</summary>
    private static List<string[]> ReadmeScripts()
    {
        string readme = File.ReadAllText(Path.Combine(ReleaseBuildTests.RepositoryRoot(), "README.md"));
        int start = readme.IndexOf("### Scripted runs", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no section \"Scripted runs\"");
        int end = readme.IndexOf("\n#", start + 1, StringComparison.Ordinal);
        string section = readme[start..(end < 0 ? readme.Length : end)];
        var scripts = new List<string[]>();
        foreach (var block in section.Split("```sh\n").Skip(1))
        {
            string command = block[..block.IndexOf("```", StringComparison.Ordinal)].Replace("\\\n", " ", StringComparison.Ordinal);
            scripts.Add(command[(command.IndexOf(" -- ", StringComparison.Ordinal) + 4)..].Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries));
        }
        return scripts;
    }

    /// <summary>What each of the README's scripted runs leaves in its save, as the README says.</summary>
    public static TheoryData<int, string[]> ReadmeRuns => new()
    {
        { 0, new[] { "winCount=1" } },
        { 1, new[] { "1stBattle=1", "hScore=3", "myCurrentMoney=3" } },
    };

    [Theory]
    [MemberData(nameof(ReadmeRuns))]
    public void The_readmes_scripted_runs_play_as_it_says(int index, string[] saved)
    {
        var scripts = ReadmeScripts();
        Assert.Equal(ReadmeRuns.Count, scripts.Count);
        // Played headless with a data folder of the test's own: what only a window takes goes (its clock is the same).
        var args = new List<string> { "--headless" };
        var script = scripts[index];
        for (int i = 0; i < script.Length; i++)
        {
            if (script[i] is "--headless" or "--fixed-step" or "--no-sound") continue;
            if (script[i] is "--data-dir" or "--frames" or "--screenshot") { i++; continue; }
            args.Add(script[i]);
        }
        Assert.Contains("--press", args);
        using var data = new TempFolder("bato-readme-script-");
        args.AddRange(new[] { "--data-dir", data.Path });
        var run = WindowRun.Headless(args.ToArray());
        Assert.True(run.ExitCode == 0, string.Join(" ", args) + "\n" + run.Output + run.Error);
        var prefs = WindowRun.Headless("--print-prefs", "--data-dir", data.Path).Output.Split('\n');
        foreach (var line in saved) Assert.Contains(line, prefs);
    }
}
