/*
 * Runs the autoplayer, which plays duels without a person, and checks its report. Two tests let
 * RunHeadless drive a whole series; the third ticks the player by hand between frames, as a window
 * would. Seeds are fixed and the games are offline.
 */
using BatoArena.Core;
using BatoArena.Desktop;
using BatoArena.Desktop.Tools;
using BatoArena.Platform;

namespace BatoArena.Tests;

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
        // A win pays 70 to 99 coins and a loss exactly 5.
        Assert.All(report.Duels, d => Assert.True(d.Won ? d.Coins is >= 70 and <= 99 : d.Coins == 5));
        // Played holds counts per class pairing, so its cells must add up to the number of duels.
        int played = 0;
        foreach (var n in report.Played) played += n;
        Assert.Equal(30, played);
        Assert.Contains("wins by player class against opponent class", report.Summary());
    }

    [Fact]
    public void Between_duels_autoplay_buys_fighters_so_more_than_one_class_fights()
    {
        var report = Autoplayer.RunHeadless(new GameOptions { Seed = 1, Online = false }, 150);
        var classes = report.Duels.Select(d => d.Player.Class).Distinct().Count();
        // The summary is the failure message, so a failing run shows which classes fought.
        Assert.True(classes > 1, report.Summary());
    }

    [Fact]
    public void Ticked_once_a_frame_as_in_the_window_autoplay_finishes_a_duel_and_is_back_in_the_menu()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 4, Online = false });
        var player = new Autoplayer(game, 1, 4);
        // Stops after 36,000 frames, ten minutes of game time at 60 frames a second, so a stuck
        // duel fails the test instead of hanging it.
        for (int frame = 0; frame < 60 * 600 && !player.Done; frame++)
        {
            player.Tick();
            game.RunFrames(1, 1f / 60);
        }
        Assert.True(player.Done);
        Assert.True(game.CanPress("battleButton"));
        Assert.False(game.Component<StartGame>().IsOnGame);
    }
}
