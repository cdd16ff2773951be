using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>The save's count of turns, duels, the introductory period and the defeats in a row, on a save of its own.</summary>
public class DuelProgressTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly PreferenceStore Prefs = PreferenceStore.InMemory();
        public readonly List<string> Log = new();
        public readonly DuelProgress Progress;
        public Fixture(int trial = 0, int loseStreak = 0, int battles = 0, int round = 0)
        {
            Prefs.SetInt(PrefKeys.Trial, trial);
            Prefs.SetInt(PrefKeys.LoseStreak, loseStreak);
            Prefs.SetInt(PrefKeys.FirstBattle, battles);
            Prefs.SetInt(PrefKeys.FirstRound, round);
            Progress = new DuelProgress(Prefs, Log.Add);
        }
        public void Dispose() => Prefs.Dispose();
    }

    [Theory]
    // trial, defeats in a row: helped, log
    [InlineData(0, 0, true, null)]
    [InlineData(1, 5, true, null)]            // the first two duels need no run of defeats, and say nothing
    [InlineData(2, 4, false, null)]
    [InlineData(2, 5, true, "loseStreak is5")]
    [InlineData(10, 5, true, "loseStreak is5")]
    [InlineData(10, 0, false, null)]
    public void A_turn_is_helped_in_the_first_two_duels_and_after_five_defeats_in_a_row(int trial, int streak, bool helped, string? line)
    {
        using var f = new Fixture(trial, streak);
        Assert.Equal(helped, f.Progress.HelpsThisTurn());
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, f.Log);
    }

    [Theory]
    // defeats in a row before, won: after, log
    [InlineData(3, true, 0, "loseStreak is0")]
    [InlineData(0, false, 1, "loseStreak is1")]
    [InlineData(4, false, 5, "loseStreak is5")]
    [InlineData(5, false, 5, null)]           // the run stops at 5, silently
    [InlineData(9, false, 9, null)]
    public void A_win_ends_the_run_of_defeats_and_a_defeat_adds_to_it_up_to_5(int before, bool won, int after, string? line)
    {
        using var f = new Fixture(loseStreak: before);
        f.Progress.DuelEnded(won);
        Assert.Equal(after, f.Prefs.GetInt(PrefKeys.LoseStreak));
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, f.Log);
    }

    [Theory]
    // trial before: after
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(6, 10)]                       // the seventh duel ends the introductory period for good
    [InlineData(10, 10)]
    [InlineData(8, 10)]
    public void The_introductory_period_counts_seven_duels_then_is_over(int before, int after)
    {
        using var f = new Fixture(trial: before);
        f.Progress.TrialCounted();
        f.Progress.LogTrial();
        Assert.Equal(after, f.Prefs.GetInt(PrefKeys.Trial));
        Assert.Equal(new[] { "TRIAL IS " + after }, f.Log);
    }

    [Fact]
    public void Turns_are_counted_within_a_duel_and_start_again_at_its_end()
    {
        using var f = new Fixture(battles: 4);
        f.Progress.TurnPlayed();
        f.Progress.TurnPlayed();
        Assert.Equal(2, f.Prefs.GetInt(PrefKeys.FirstRound));
        f.Progress.DuelCounted();
        Assert.Equal((0, 5), (f.Prefs.GetInt(PrefKeys.FirstRound), f.Prefs.GetInt(PrefKeys.FirstBattle)));
        Assert.Equal(new[] { "ROUND =  0", "ROUND =  1", "round = 0battle = 5" }, f.Log);
    }
}
