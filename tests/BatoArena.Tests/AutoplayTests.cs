using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

[Collection("game")]
public class AutoplayTests
{
    [Fact]
    public void Autoplay_plays_every_duel_back_to_the_menu_and_sums_up_by_class()
    {
        var lines = new List<string>();
        var report = Autoplayer.RunHeadless(new GameOptions { Seed = 1, Online = false }, 30, lines.Add);

        Assert.Null(report.Stopped);
        Assert.Equal(30, report.Duels.Count);
        Assert.Equal(30, lines.Count);
        Assert.StartsWith("duel 1: ", lines[0]);
        Assert.All(report.Duels, d => Assert.True(d.Turns >= 1));
        Assert.All(report.Duels, d => Assert.True(d.Won ? d.Coins is >= 70 and <= 99 : d.Coins == 5));
        int played = 0;
        foreach (var n in report.Played) played += n;
        Assert.Equal(30, played);
        Assert.Contains("wins by player class against opponent class", report.Summary());
        System.Console.WriteLine(string.Join("\n", lines));
        System.Console.WriteLine(report.Summary());
    }
}
