using BatoArena.Leaderboard.Storage;

namespace BatoArena.Leaderboard.Tests;

public class RankIndexTests
{
    /// <summary>Random moves on a board big enough to split and empty blocks, checked against a plain sorted list.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 300)]
    [InlineData(2, 3000)]
    public void RanksAndRangesMatchASortedList(int seed, int startingPlayers)
    {
        var random = new Random(seed);
        var model = new Dictionary<string, int>();
        for (int i = 0; i < startingPlayers; i++) model[$"P{i:D5}"] = random.Next(-50, 50);
        var index = RankIndex.Build(model.Select(p => new RankKey(p.Value, p.Key)));

        for (int step = 0; step < 4000; step++)
        {
            // Few distinct values, so ties are everywhere; the player ids do not sort as they were made.
            var player = $"P{random.Next(0, startingPlayers + 2000):D5}".Replace('0', 'z');
            int value = random.Next(-50, 50);
            model[player] = value;
            index.Set(player, value);

            if (step % 500 == 0 || step == 3999)
            {
                var sorted = model.Select(p => new RankKey(p.Value, p.Key))
                    .OrderByDescending(k => k.Value).ThenBy(k => k.PlayerId, StringComparer.Ordinal).ToList();
                Assert.Equal(sorted.Count, index.Count);
                Assert.Equal(sorted, index.Range(0, sorted.Count));
                for (int probe = 0; probe < 50; probe++)
                {
                    int at = random.Next(sorted.Count);
                    Assert.Equal(at, index.RankOf(sorted[at].PlayerId));
                    Assert.Equal(sorted.Skip(at).Take(7), index.Range(at, 7));
                }
            }
        }
        Assert.Equal(-1, index.RankOf("nobody"));
        Assert.Empty(index.Range(index.Count, 5));
    }
}
