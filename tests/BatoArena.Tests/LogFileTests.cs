/*
 * Tests the log file on a real disk: that lines arrive at once, that old files rotate, and that a
 * failure to write does not stop the caller. These tests start no game, so they stay outside the
 * "game" collection.
 */
using BatoArena.Platform;

namespace BatoArena.Tests;

public class LogFileTests
{
    [Fact]
    public void Every_line_is_in_the_file_as_soon_as_it_is_written_and_a_half_line_is_ended_first()
    {
        using var dir = new TempDataDir();
        string path = Path.Combine(dir.Path, "bato-arena.log");
        // The text has no final line break, as after a run that was cut off; the next entry must
        // start on a line of its own.
        File.WriteAllText(path, "whole line\nhalf a li");

        using var log = new LogFile(path);
        log.Write("next run");
        // Read while the log is still open: nothing waits in a buffer.
        Assert.Equal("whole line\nhalf a li\nnext run\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_past_its_size_is_rotated_keeping_three_old_files()
    {
        using var dir = new TempDataDir();
        string path = Path.Combine(dir.Path, "bato-arena.log");
        // Each line takes 37 bytes with its break, so two fit in 100 and a third would make 111.
        // The log is closed before the files are read.
        using (var log = new LogFile(path, maxBytes: 100, oldFiles: 3))
            for (int i = 0; i < 50; i++) log.Write($"line {i:00} of the log, twenty-odd bytes");

        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "bato-arena.log", "bato-arena.log.1", "bato-arena.log.2", "bato-arena.log.3" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(dir.Path, f!)).Length <= 100));
        // The newest lines are in the file, the ones before them in .1, and so on; the oldest are gone.
        Assert.EndsWith("line 49 of the log, twenty-odd bytes\n", File.ReadAllText(path));
        var last = File.ReadAllLines(path + ".1").Last();
        var first = File.ReadAllLines(path).First();
        // Characters 5 and 6 hold the line number. With two lines to a file, .1 ends with 47 and
        // the current file begins with 48.
        Assert.Equal(int.Parse(last[5..7]) + 1, int.Parse(first[5..7]));
        Assert.DoesNotContain("line 00 ", File.ReadAllText(path + ".3"));
    }

    /// <summary>
    /// Linux paths: writes to /dev/full fail with "no space left", and /etc/hostname is a file, so
    /// no folder can be made there.
    /// </summary>
    public static TheoryData<string, string> Unwritable => new()
    {
        { "a full disk", "/dev/full" },
        { "a folder that is a file", "/etc/hostname/bato-arena.log" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_log_that_cannot_be_written_is_turned_off_with_one_line_and_the_game_goes_on(string kind, string path)
    {
        var said = new StringWriter();
        using var log = new LogFile(path, complaints: said);
        // Five failed writes must give one complaint, so the log has to turn itself off at the
        // first.
        for (int i = 0; i < 5; i++) log.Write("a line the disk will not take");

        Assert.False(log.IsOn, kind);
        var lines = said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("cannot be written", lines[0]);
        Assert.Contains("the game goes on without it", lines[0]);
    }
}
