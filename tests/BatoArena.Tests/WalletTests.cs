/*
 * Tests the shell's money balance: how it is stored, shown, limited and kept between launches.
 * Except for the debit cases, which call Wallet.Subtract directly, the tests run a headless game
 * from Fresh and work through its StartGame component. AddMoney changes the stored "CurrentMoney"
 * at once, while the money text follows only when updateMoney runs, so the two are checked
 * separately.
 */
using BatoArena.Duel;
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class WalletTests
{
    /// <summary>
    /// The fixed seed keeps runs alike; passing one dataDir twice lets a second game read what the
    /// first saved.
    /// </summary>
    private static HeadlessGame Fresh(string? dataDir = null) => HeadlessGame.Start(new GameOptions { Seed = 7, Online = false, DataDir = dataDir });

    [Fact]
    public void A_fresh_installation_shows_0()
    {
        using var game = Fresh();
        var shell = game.Component<StartGame>();
        Assert.Equal("0", shell.moneyText.text);
        Assert.Equal("0", shell.GetMoney());
    }

    [Fact]
    public void Scene_start_requests_the_banner_and_then_shows_it()
    {
        using var game = Fresh();
        var ads = Assert.IsType<HouseAdService>(game.Ads);
        // Take(2) pins the order of the first two calls only, so later ad calls cannot fail the
        // test.
        Assert.Equal(new[] { "RequestBanner", "ShowBannerAds" }, ads.Calls.Take(2));
        Assert.True(ads.BannerVisible);
    }

    [Fact]
    public void Adding_money_changes_the_balance_at_once_but_the_text_only_on_update()
    {
        using var game = Fresh();
        var shell = game.Component<StartGame>();

        shell.AddMoney(5);
        shell.AddMoney(1500);

        Assert.Equal("1505", shell.GetMoney());
        Assert.Equal(1505, game.Prefs["CurrentMoney"]);
        Assert.Equal("0", shell.moneyText.text);
        shell.updateMoney();
        Assert.Equal("1505", shell.moneyText.text);
    }

    [Theory]
    [InlineData(0, -30, "-30")]                          // below zero: shown with a minus sign
    [InlineData(-30, 12345, "12315")]                    // no grouping
    [InlineData(int.MaxValue, 5, "2147483647")]          // held at the top instead of wrapping round
    [InlineData(int.MaxValue - 2, 5, "2147483647")]
    [InlineData(int.MinValue, -5, "-2147483648")]        // and at the bottom
    [InlineData(int.MaxValue, int.MinValue, "-1")]       // a sum inside the range is exact
    public void The_balance_is_32_bit_signed_and_saturates_at_the_ends(int balance, int amount, string shown)
    {
        using var game = Fresh();
        var shell = game.Component<StartGame>();
        // Set in the store after the game has started, so AddMoney must work from the stored
        // value, not from a copy taken at launch.
        game.Prefs["CurrentMoney"] = balance;

        shell.AddMoney(amount);
        shell.updateMoney();

        Assert.Equal(shown, shell.GetMoney());
        Assert.Equal(shown, shell.moneyText.text);
    }

    /// <summary>
    /// In the last case -5 - 2147483647 is -2147483652, four below int.MinValue, so the result
    /// stops there.
    /// </summary>
    [Theory]
    [InlineData(0, 30, -30)]
    [InlineData(100, 100, 0)]
    [InlineData(int.MinValue, 5, int.MinValue)]
    [InlineData(int.MaxValue, -5, int.MaxValue)]
    [InlineData(-5, int.MaxValue, int.MinValue)]
    public void A_debit_has_no_floor_at_0_but_saturates_at_the_ends(int balance, int amount, int left)
    {
        Assert.Equal(left, Wallet.Subtract(balance, amount));
    }

    [Fact]
    public void The_mini_games_balance_is_never_touched()
    {
        using var game = Fresh();
        var shell = game.Component<StartGame>();
        // A nonzero start value makes a stray write or reset of this key visible.
        game.Prefs["myCurrentMoney"] = 77;

        shell.AddMoney(40);
        shell.AddMoney(-100);
        shell.updateMoney();

        Assert.Equal("-60", shell.GetMoney());
        Assert.Equal(77, game.Prefs["myCurrentMoney"]);
    }

    [Fact]
    public void The_balance_is_shown_again_at_the_next_launch()
    {
        // Declared before the second game, so it is disposed after it, once the folder is no
        // longer in use.
        using var dir = new TempDataDir();
        // The first game must be disposed before the next one opens the same folder.
        using (var game = Fresh(dir.Path)) game.Component<StartGame>().AddMoney(250);

        using var next = Fresh(dir.Path);
        // No updateMoney call here: launching alone must fill the text.
        Assert.Equal("250", next.Component<StartGame>().moneyText.text);
    }
}
