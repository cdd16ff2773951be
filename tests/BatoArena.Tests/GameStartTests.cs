/*
 * Starts a headless game with a fixed seed and, before any press or passing time, reads back the
 * wallet and fighter texts, the two saves expected to be 1 and the first skin's visibility.
 */
using BatoArena.Characters;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class GameStartTests
{
    [Fact]
    public void A_fresh_game_shows_an_empty_wallet_and_the_first_fighter_at_level_1()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var start = game.Component<StartGame>();
        var browser = game.Component<ChangePlayer>();
        Assert.Equal("0", start.moneyText.text);
        Assert.Equal("390", browser.healthText.text);
        Assert.Equal("132", browser.attackText.text);
        Assert.Equal("20%", browser.criticalText.text);
        Assert.Equal("LEVEL1", browser.levelText.text);
        Assert.Equal(1, game.Prefs["yourLevel"]);
        Assert.Equal(1, game.Prefs["nyog_character"]);
        Assert.True(browser.PlayerSkin[0].ActiveInHierarchy);
    }
}
