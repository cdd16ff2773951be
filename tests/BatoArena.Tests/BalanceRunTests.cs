/*
 * Checks that a balance run, which splits its duels into games of up to 1000 and spreads them over
 * threads, gives results that depend on the seed and not on the threads. Results are compared as
 * the text lines reported per duel and as the tallies in the report. Other tests replay a single
 * game outside the run, or two games on plain threads, to show that games do not influence one
 * another.
 */
using BatoArena.Desktop;
using BatoArena.Desktop.Tools;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class BalanceRunTests
{
    /// <summary>
    /// Passed to BalanceRun as a factory, so that a game gets options carrying its own seed.
    /// </summary>
    private static GameOptions InMemory(int seed) => new() { Seed = seed, Online = false, LogKeep = 100 };

    private static (List<string> Lines, AutoplayReport Report) Run(int duels, int threads, int seed = 3)
    {
        var lines = new List<string>();
        var report = BalanceRun.Play(duels, seed, threads, InMemory, lines.Add);
        return (lines, report);
    }

    [Fact]
    public void A_balance_run_gives_the_same_lines_and_tally_on_one_thread_and_on_many()
    {
        // Three games (1000, 1000 and 500 duels): the last one shorter, and more threads than games.
        var one = Run(2500, threads: 1);
        var many = Run(2500, threads: 4);

        Assert.Null(one.Report.Stopped);
        Assert.Equal(2500, one.Lines.Count);
        // Games on several threads may finish in any order, but their lines must still come out in
        // game order.
        Assert.Equal(one.Lines, many.Lines);
        Assert.Equal(one.Report.Played, many.Report.Played);
        Assert.Equal(one.Report.Wins, many.Report.Wins);
        Assert.Equal(2500, one.Report.Count);
        // Numbered through the whole run, in order, across the games.
        Assert.Equal(Enumerable.Range(1, 2500).Select(n => $"duel {n}: "), one.Lines.Select(l => l[..(l.IndexOf(':') + 2)]));
    }

    [Fact]
    public void Each_game_of_a_run_plays_what_the_same_game_plays_alone()
    {
        var (lines, _) = Run(1100, threads: 2, seed: 5);
        // The second game, alone: its own seed, a fresh player, its duels numbered from 1.
        int seed = BalanceRun.GameSeed(5, 1);
        var alone = new List<string>();
        Autoplayer.RunHeadless(InMemory(seed), 100, alone.Add);
        // Compares from the colon on, because the numbers differ: duel 1001 of the run is duel 1
        // of the game played alone.
        Assert.Equal(alone.Select(l => l[l.IndexOf(':')..]), lines.Skip(1000).Select(l => l[l.IndexOf(':')..]));
    }

    [Fact]
    public void Two_games_on_two_threads_each_give_what_they_give_alone()
    {
        static List<string> Alone(int seed)
        {
            var lines = new List<string>();
            Autoplayer.RunHeadless(InMemory(seed), 60, lines.Add);
            return lines;
        }
        var first = Alone(11);
        var second = Alone(12);
        List<string>? a = null, b = null;
        var ta = new Thread(() => a = Alone(11));
        var tb = new Thread(() => b = Alone(12));
        ta.Start(); tb.Start();
        // Both threads must have ended before a and b are read; until then they may still be null.
        ta.Join(); tb.Join();
        Assert.Equal(first, a);
        Assert.Equal(second, b);
        // Guards the two checks above: if both seeds gave the same duels, a mix-up between the
        // threads would go unnoticed.
        Assert.NotEqual(first, second);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_run_shorter_than_a_game_plays_what_it_was_asked(int duels)
    {
        // Also shows that a thread count of 0 is accepted and the duels are still played.
        var (lines, report) = Run(duels, threads: 0);
        Assert.Equal(duels, lines.Count);
        Assert.Equal(duels, report.Count);
        Assert.Null(report.Stopped);
    }
}
