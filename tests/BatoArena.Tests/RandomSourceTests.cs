/*
 * Pins down the contract of RandomSource: integer draws exclude the upper bound, float draws
 * include both, and a seed fixes the whole sequence. Seeds are constants, so a run repeats the
 * same draws. Forced values are taken before random ones and are checked against the range of the
 * draw that uses them.
 */
using BatoArena.Platform;

namespace BatoArena.Tests;

public class RandomSourceTests
{
    /// <summary>
    /// The widest integer range tested has four values, so this many draws leaves practically no
    /// chance of missing one.
    /// </summary>
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 0)]
    [InlineData(5, 9)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Integer_draws_stay_in_min_to_max_and_never_yield_max(int min, int max)
    {
        var random = new RandomSource(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < Draws; i++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Since the draws are also range-checked, the count suffices: for 5 to 9 it must be 4,
        // namely 5, 6, 7 and 8.
        Assert.Equal(max - min, seen.Count); // every value below max comes out
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    public void An_integer_draw_with_max_one_above_min_is_always_min(int min)
    {
        var random = new RandomSource(2);
        for (int i = 0; i < 1000; i++) Assert.Equal(min, random.Range(min, min + 1));
    }

    [Fact]
    public void Float_draws_over_a_tiny_range_yield_both_bounds_and_nothing_else()
    {
        var random = new RandomSource(3);
        // No float lies between 1 and its next neighbour, so a correct draw equals one of the
        // bounds and exact comparison is sound.
        float min = 1f, max = MathF.BitIncrement(1f);
        int low = 0, high = 0;
        for (int i = 0; i < 2000; i++)
        {
            float v = random.Range(min, max);
            if (v == min) low++;
            else if (v == max) high++;
            else Assert.Fail($"{v} is outside [{min}, {max}]");
        }
        Assert.True(low > 0 && high > 0, $"min {low} times, max {high} times");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    public void Float_draws_stay_within_both_bounds(float min, float max)
    {
        var random = new RandomSource(4);
        for (int i = 0; i < Draws; i++) Assert.InRange(random.Range(min, max), min, max);
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        var first = new RandomSource(42);
        var second = new RandomSource(42);
        var reseeded = new RandomSource(7);
        // Reseeding must drop the state made from 7, or the third source would drift from the
        // other two.
        reseeded.Reseed(42);
        for (int i = 0; i < 200; i++)
        {
            // Integer and float draws alternate, so both kinds must advance the sequence alike in
            // the three sources.
            int n = first.Range(0, 1000);
            float f = first.Range(0f, 1f);
            Assert.Equal(n, second.Range(0, 1000));
            Assert.Equal(f, second.Range(0f, 1f));
            Assert.Equal(n, reseeded.Range(0, 1000));
            Assert.Equal(f, reseeded.Range(0f, 1f));
        }
    }

    [Fact]
    public void Forced_draws_come_out_first_and_must_fit_the_range()
    {
        var random = new RandomSource(5);
        random.ForceNext(2, 0);
        Assert.Equal(2, random.Range(0, 3));
        Assert.Equal(0, random.Range(0, 3));
        // 3 is the excluded upper bound of the next draw. Queuing it is accepted, and the error
        // comes when Range takes it.
        random.ForceNext(3);
        Assert.Throws<InvalidOperationException>(() => random.Range(0, 3));
    }
}
