/*
 * Proves that a recorded session plays back to the same result, by running the game once to record
 * and again, in a fresh data folder, to replay. Prefs and LogOf then read what both runs left
 * behind, and the tests compare the saves along with the logs or the final pictures. Other tests
 * cover recordings that must be refused, and the hint that a crashed session leaves about its
 * recording. The crash test calls Launch inside the test process; the others start the program.
 */
using BatoArena.Platform;
using BatoArena.Testing;

namespace BatoArena.Desktop.Tests;

/// <summary>--record and --replay through the real executable: headless, in the window, and after a crash.</summary>
[Collection("window")]
public class ReplayRunTests
{
    private static WindowRun.Result Headless(params string[] args) => WindowRun.Headless(args);

    /// <summary>
    /// Reads the saves through a further run of the game with --print-prefs, so dir must already
    /// hold a save: an empty or missing folder is refused, and the exit code check fails here.
    /// </summary>
    private static string Prefs(string dir)
    {
        var printed = Headless("--data-dir", dir, "--print-prefs");
        Assert.True(printed.ExitCode == 0, printed.Error);
        return printed.Output;
    }

    private static string LogOf(string dir) => File.ReadAllText(Path.Combine(dir, GameOptions.LogFileName));

    [Theory]
    [InlineData("--autoplay", "4")]
    [InlineData("--autoplay-climb", "3")]
    public void A_recorded_headless_session_replays_to_the_same_saves_and_log(string autoplay, string count)
    {
        using var folder = new TempFolder("bato-replay-run-");
        string recorded = Path.Combine(folder.Path, "recorded"), replayed = Path.Combine(folder.Path, "replayed");
        string file = Path.Combine(folder.Path, "session.replay");

        var record = Headless("--headless", autoplay, count, "--seed", "5", "--data-dir", recorded, "--record", file);
        Assert.True(record.ExitCode == 0, record.Output + record.Error);
        // Neither the seed nor the autoplay option is repeated, so both have to come out of the
        // recording.
        var replay = Headless("--headless", "--replay", file, "--data-dir", replayed);
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
        Assert.Matches(@"replay: \d+ frames, \d+\.\d\d s of game time, of ", replay.Output);

        Assert.Equal(Prefs(recorded), Prefs(replayed));
        // Two saves without a single battle would also be equal; this shows that something was
        // played.
        Assert.Contains("1stBattle=", Prefs(replayed));
        // Whole logs are compared, so a line that differs between runs, such as one with the data
        // folder's path, would break this test.
        Assert.Equal(LogOf(recorded), LogOf(replayed));
    }

    [Fact]
    public void A_foreign_or_damaged_recording_or_one_of_another_build_is_refused_in_one_line()
    {
        using var folder = new TempFolder("bato-replay-bad-");
        string file = Path.Combine(folder.Path, "x.replay");
        var record = Headless("--headless", "--autoplay", "1", "--record", file);
        Assert.True(record.ExitCode == 0, record.Error);
        var lines = File.ReadAllLines(file);

        string foreign = Path.Combine(folder.Path, "notes.txt");
        File.WriteAllText(foreign, "shopping: rice, eggs\n");
        string otherBuild = Path.Combine(folder.Path, "other.replay");
        // Only the build value in the second line changes, so the file is still a well-formed
        // recording and the build is the one reason to refuse it.
        File.WriteAllLines(otherBuild, lines.Select((l, i) => i == 1 ? l.Replace(GameBuildOf(lines), "00000000000000000000000000000000") : l));
        string damaged = Path.Combine(folder.Path, "damaged.replay");
        // An unfinished JSON array goes in after four good lines, which makes it the fifth; the
        // error counts lines from 1.
        File.WriteAllLines(damaged, lines.Take(4).Append("[9,\"press\",").Concat(lines.Skip(4)));

        foreach (var (path, says) in new[] { (foreign, "is not a recording of Bato Arena"), (otherBuild, "another build"), (damaged, "is damaged at line 5") })
        {
            var run = Headless("--headless", "--replay", path);
            Assert.Equal(1, run.ExitCode);
            var said = run.Error.Trim().Split('\n');
            Assert.Single(said);
            Assert.StartsWith("--replay: ", said[0]);
            Assert.Contains(says, said[0]);
        }
        // The recording is the good one here, so the clash of --replay with --autoplay is at
        // fault, and that ends with 2, not 1.
        Assert.Equal(2, Headless("--headless", "--replay", file, "--autoplay", "2").ExitCode);
    }

    /// <summary>
    /// The second line of a recording is a JSON object with the build in it; a file with fewer than
    /// two lines would throw here.
    /// </summary>
    private static string GameBuildOf(string[] lines) =>
        System.Text.Json.JsonDocument.Parse(lines[1]).RootElement.GetProperty("build").GetString()!;

    [Fact]
    public void The_log_of_a_session_that_stopped_on_an_unexpected_error_names_its_recording()
    {
        using var folder = new TempFolder("bato-replay-crash-");
        string recording = Path.Combine(folder.Path, "recordings", "session-1.replay");
        Directory.CreateDirectory(Path.GetDirectoryName(recording)!);
        // The opening line alone is enough, since this session is never replayed: only its path
        // has to turn up in the messages.
        File.WriteAllText(recording, SessionRecorder.Magic + "\n");

        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails.
        var was = Console.Error;
        Console.SetError(error);
        try
        {
            // The exception must not escape RunThenTidy: it comes back as an exit code, with its
            // text in the log.
            Assert.Equal(Launch.UnexpectedError, Launch.RunThenTidy(() => throw new InvalidOperationException("a card fell off the table"), folder.Path, null, recording));
        }
        finally { Console.SetError(was); }
        string log = LogOf(folder.Path);
        Assert.Contains("a card fell off the table", log);
        Assert.Contains($"--replay {recording} plays it again", log);
        Assert.Contains($"--replay {recording}", error.ToString());
    }

    [XvfbFact]
    public void A_window_session_is_recorded_among_the_last_few_and_replays_in_the_window_to_the_same_picture()
    {
        using var folder = new TempFolder("bato-replay-window-");
        string data = Path.Combine(folder.Path, "player"), again = Path.Combine(folder.Path, "again");
        string first = Path.Combine(folder.Path, "first.png"), second = Path.Combine(folder.Path, "second.png");

        // A player's own session: recorded in the data folder without being asked.
        var played = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", data, "--no-sound", "--offline", "--fixed-step",
            "--press", "battleButton", "--frames", "150", "--screenshot", first);
        Assert.True(played.ExitCode == 0, played.Output + played.Error);
        var recordings = Directory.GetFiles(Path.Combine(data, SessionRecorder.FolderName), "session-*" + SessionRecorder.Extension);
        // One session must leave exactly one recording.
        string recording = Assert.Single(recordings);

        // The press, the frame count and --offline are left out: the 150 frames and the button
        // press have to come from the recording.
        var replayed = WindowRun.Run(TimeSpan.FromMinutes(2), "--data-dir", again, "--no-sound", "--fixed-step", "--replay", recording, "--screenshot", second);
        Assert.True(replayed.ExitCode == 0, replayed.Output + replayed.Error);
        Assert.Contains("replay: 150 frames", replayed.Output);
        // The pixels must match exactly, with no tolerance, which is why both runs use
        // --fixed-step.
        Assert.Equal(Png.Read(first).Pixels, Png.Read(second).Pixels);
        Assert.Equal(Prefs(data), Prefs(again));
    }
}
