/*
 * Runs the executable with --autoplay-climb and checks the printed climbs, their repeatability by
 * seed and where their scores are saved. ClimbLines takes the per-climb lines out of a run's
 * output, and the tests compare those between runs, headless or in a window. The saved money is
 * read back by a separate run with --print-prefs.
 */
namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class ClimbRunTests
{
    private static WindowRun.Result Headless(params string[] args) => WindowRun.Headless(args);

    /// <summary>
    /// The space after "climb" keeps out the "climbs:" summary, whose elapsed time differs from run
    /// to run. TrimEnd drops a carriage return, which would otherwise break the pattern's end
    /// anchor.
    /// </summary>
    private static string[] ClimbLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd()).Where(l => l.StartsWith("climb ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Headless_climb_autoplay_prints_a_line_a_climb_and_the_scores_the_same_for_the_same_seed()
    {
        var first = Headless("--headless", "--autoplay-climb", "6", "--seed", "3");
        Assert.True(first.ExitCode == 0, first.Output + first.Error);
        var lines = ClimbLines(first.Output);
        Assert.Equal(6, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^climb \d+: score \d+, height \d+, \d+ taps, \d+\.\d s, (crashed|fell)$", l));
        Assert.Matches(@"climbs: 6, score mean \d+\.\d median \d+ best \d+ total \d+, crashed \d+, fell \d+, in \d+\.\d\d s", first.Output);

        var again = Headless("--headless", "--autoplay-climb", "6", "--seed", "3");
        Assert.Equal(lines, ClimbLines(again.Output));
        var other = Headless("--headless", "--autoplay-climb", "6", "--seed", "4");
        Assert.NotEqual(lines, ClimbLines(other.Output));
    }

    /// <summary>
    /// The refusal is exit code 2 with its reason on the error stream.
    /// </summary>
    [Fact]
    public void Climb_autoplay_and_duel_autoplay_do_not_go_together()
    {
        var run = Headless("--headless", "--autoplay-climb", "1", "--autoplay", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--autoplay and --autoplay-climb do not go together", run.Error);
    }

    [XvfbFact]
    public void Climbs_played_in_the_window_are_the_climbs_played_headless_with_the_same_seed()
    {
        using var data = new TempFolder("bato-climb-");
        string dir = data.Path;
        // Offline on both sides, so no first start's name window comes up at a moment that depends on the sign-in.
        var window = WindowRun.Run(TimeSpan.FromMinutes(3), "--data-dir", dir, "--offline", "--autoplay-climb", "2", "--seed", "8");
        Assert.True(window.ExitCode == 0, window.Output + window.Error);
        var headless = Headless("--headless", "--offline", "--autoplay-climb", "2", "--seed", "8");
        Assert.Equal(ClimbLines(headless.Output), ClimbLines(window.Output));
        // The scores went into the climb's own wallet, not the duel's.
        var printed = WindowRun.Run(TimeSpan.FromMinutes(1), "--data-dir", dir, "--print-prefs");
        // For "climb 1: score 12, height 30, ..." the first split leaves "12, height 30, ..." and
        // the second "12". The folder started new, so the wallet must equal the sum of both
        // climbs.
        int score = ClimbLines(window.Output).Sum(l => int.Parse(l.Split("score ")[1].Split(',')[0]));
        Assert.Contains($"myCurrentMoney={score}", printed.Output.Split('\n').Select(l => l.TrimEnd()));
        // The duel wallet may be absent or zero. "myCurrentMoney=" does not start with
        // "CurrentMoney=", so the climb's wallet is not caught here.
        Assert.DoesNotContain(printed.Output.Split('\n'), l => l.StartsWith("CurrentMoney=") && l.TrimEnd() != "CurrentMoney=0");
    }
}
