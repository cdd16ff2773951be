/*
 * Checks which of the game's lines a player sees on the terminal and which go to the log alone.
 * The theories call ConsoleLines directly: ForPlayer decides whether a line is shown as it stands,
 * and Rephrased gives other words for it, or null. The last test runs the executable to see both
 * applied, comparing the terminal's output with bato-arena.log and then with a --verbose run.
 */
namespace BatoArena.Desktop.Tests;

[Collection("window")]
public class ConsoleLinesTests
{
    /// <summary>
    /// Being an error is not enough to be shown: the two leaderboard errors are false here because
    /// the player gets their rephrased form, and showing both would say it twice.
    /// </summary>
    [Theory]
    [InlineData("No sound device: the game runs silent.", true)]
    [InlineData("The saved progress could not be read, so it was kept aside as prefs.db.unreadable-1 and a new save was started.", true)]
    [InlineData("Progress is not being saved: the disk is full.", true)]
    [InlineData("Screenshot saved to /tmp/menu.png", true)]
    [InlineData("--press battleButton: that control cannot be pressed now (hidden or covered), at frame 3.", true)]
    // The game's own line about the leaderboard out of reach is said in the player's words instead (below).
    [InlineData("Error while logging in/creating account!", false)]
    [InlineData("Error. Check internet connection!", false)]
    [InlineData("Updated display name!", true)]
    [InlineData("cuurentHealth is1", false)]
    [InlineData("Font: /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", false)]
    [InlineData("enemy LEVEL 3", false)]
    [InlineData("Leaderboard: embedded, in /tmp/x/leaderboard.db", false)]
    public void The_terminal_shows_warnings_errors_and_what_a_tester_asked_for(string line, bool shown) =>
        Assert.Equal(shown, ConsoleLines.ForPlayer(line));

    /// <summary>
    /// Both raw lines map to the same sentence, and null means there is no replacement, leaving
    /// ForPlayer to decide.
    /// </summary>
    [Theory]
    [InlineData("Error while logging in/creating account!", ConsoleLines.OutOfReachForPlayer)]
    [InlineData("Error. Check internet connection!", ConsoleLines.OutOfReachForPlayer)]
    [InlineData("No sound device: the game runs silent.", null)]
    public void The_games_own_out_of_reach_lines_are_said_in_the_players_words(string line, string? said) =>
        Assert.Equal(said, ConsoleLines.Rephrased(line));

    [XvfbFact]
    public void The_terminal_gets_the_players_lines_the_file_every_line_and_verbose_echoes_it_all()
    {
        using var data = new TempFolder("bato-console-");
        string dir = data.Path;
        string shot = Path.Combine(dir, "menu.png");
        // Offline makes the leaderboard's refusal certain, and the screenshot gives a line the
        // tester asked for. Three frames are enough for both to be printed.
        var quiet = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--offline", "--frames", "3", "--screenshot", shot);
        Assert.True(quiet.ExitCode == 0, quiet.Output + quiet.Error);
        // The log is the proof that a line missing from the terminal was really written, and not
        // simply never said.
        var log = File.ReadAllLines(Path.Combine(dir, "bato-arena.log"));
        Assert.Contains(log, l => l.StartsWith("Font: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Font: ", quiet.Output);
        Assert.DoesNotContain("INFO:", quiet.Output);
        Assert.Contains("Screenshot saved", quiet.Output);
        // Offline, the leaderboard's refusal is said once in plain words; its raw line is in the log only.
        Assert.DoesNotContain("Error while logging in/creating account!", quiet.Output);
        // Splitting on the sentence gives one piece more than it has occurrences, so a single
        // occurrence gives 2 - 1 = 1. A repeat fails as surely as silence.
        Assert.Equal(1, quiet.Output.Split(ConsoleLines.OutOfReachForPlayer).Length - 1);
        Assert.Contains(log, l => l.Contains("Error while logging in/creating account!", StringComparison.Ordinal));

        // The same folder and options with --verbose, so the lines missing before can now appear
        // only because of that switch.
        var verbose = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", dir, "--offline", "--frames", "3", "--verbose");
        Assert.True(verbose.ExitCode == 0, verbose.Output + verbose.Error);
        Assert.Contains("Font: ", verbose.Output);
        Assert.Contains("INFO:", verbose.Output);
    }
}
