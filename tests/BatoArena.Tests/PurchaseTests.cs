/*
 * Drives the fighter shop of a headless game by pressing its controls, and checks what a purchase
 * or an upgrade does to the wallet, the saved keys, the labels and the sounds. Tests write the
 * wallet and levels straight into the prefs, page to a fighter where needed, press, and read the
 * result back from the same game. Sounds pile up in one event list, so a test that judges them
 * clears it just before the press. Advance moves game time on, which lets flashes and arrows be
 * seen both before and after they end.
 */
using BatoArena.Core;
using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class PurchaseTests
{
    private static readonly Color4 Red = new(1, 0, 0, 1), White = new(1, 1, 1, 1);

    private static HeadlessGame NewGame() => HeadlessGame.Start(new GameOptions { Seed = 5, Online = false });

    /// <summary>
    /// Clip names of the one-shot sounds since the last Clear, in the order they were recorded, so
    /// a test sees both which sounds played and that no others did.
    /// </summary>
    private static string[] OneShots(HeadlessGame game) =>
        game.Audio!.Events.Where(e => e.Kind == "oneshot").Select(e => e.Clip).ToArray();

    /// <summary>
    /// Pages to the right until the fighter is shown. It cannot page back, so index must not be
    /// below the one shown now. A fresh game starts on nyog, for which no arrow is pressed.
    /// </summary>
    private static ChangePlayer PageTo(HeadlessGame game, int index)
    {
        var browser = game.Component<ChangePlayer>();
        while (browser.ShownIndex < index) game.Press("rightArrow");
        return browser;
    }

    /// <summary>
    /// The last column is a key that resembles the right one; it has to stay 0, which shows the
    /// fighter was not recorded under the wrong name.
    /// </summary>
    [Theory]
    [InlineData(1, "abdulAsul_character", "abdul_character")]
    [InlineData(2, "hylos_character", "hylos_stats_character")]
    [InlineData(18, "taba_character", "taba_stats_character")]
    public void Buying_with_exactly_the_price_leaves_0_and_owns_the_fighter(int index, string ownedKey, string notWritten)
    {
        using var game = NewGame();
        var fighter = Roster.All[index];
        var browser = PageTo(game, index);
        game.Prefs["CurrentMoney"] = fighter.Price;
        game.Audio!.Clear();

        game.Press("buy_button");

        Assert.Equal(new[] { "buySuccess" }, OneShots(game));
        Assert.Equal(0, game.Prefs["CurrentMoney"]);
        Assert.Equal("0", game.Component<StartGame>().moneyText.text);
        Assert.Equal(1, game.Prefs[ownedKey]);
        Assert.Equal(0, game.Prefs[notWritten]);
        Assert.False(browser.buy_button.Active);
        Assert.False(browser.startButton_Tapal.Active);
        Assert.True(browser.upgrade_button.Active);
        Assert.Equal(fighter.BaseHealth.ToString(), browser.healthText.text);
        Assert.Equal("LEVEL1", browser.levelText.text);

        // Browsing away and back shows it as owned.
        game.Press(index == 18 ? "leftArrow" : "rightArrow");
        // Index 18 goes left and back, the others right and back; the check of ShownIndex confirms
        // that the trip ended on the same fighter.
        game.Press(index == 18 ? "rightArrow" : "leftArrow");
        Assert.Equal(index, browser.ShownIndex);
        Assert.False(browser.buy_button.Active);
        Assert.False(browser.startButton_Tapal.Active);
        Assert.True(browser.upgrade_button.Active);
    }

    [Fact]
    public void A_refused_purchase_takes_nothing_and_flashes_the_coin_red()
    {
        using var game = NewGame();
        var browser = PageTo(game, 1);
        game.Prefs["CurrentMoney"] = 499;
        var coin = game.Node("coinCollect").AddImage();
        game.Audio!.Clear();

        game.Press("buy_button");

        Assert.Equal(new[] { "notEnoughMoney" }, OneShots(game));
        Assert.Equal(499, game.Prefs["CurrentMoney"]);
        Assert.Equal(0, game.Prefs["abdulAsul_character"]);
        Assert.True(browser.buy_button.Active);
        Assert.True(browser.startButton_Tapal.Active);
        Assert.Equal(Red, coin.color);
        // The flash is still on after 0.26 s of game time and over at 0.28 s, so its end lies
        // between the two.
        game.Advance(0.26f);
        Assert.Equal(Red, coin.color);
        game.Advance(0.02f);
        Assert.Equal(White, coin.color);
    }

    public static TheoryData<string, int, string, string, string, string> BoxCases() => new()
    {
        // fighter, level, level texts, price, health, attack
        { "nyog", 1, "2", "55",   "+98",  "+33" },
        { "nyog", 5, "6", "200",  "+190", "+81" },
        { "nyog", 9, "10", "1500", "+395", "+139" },
        { "ado",  2, "3", "70",   "+128", "+44" },
        { "ado",  6, "7", "400",  "+240", "+85" },
        { "ado",  8, "9", "900",  "+346", "+123" },
        { "maui", 3, "4", "100",  "+215", "+47" },
        { "maui", 4, "5", "155",  "+269", "+59" },
        { "maui", 7, "8", "600",  "+387", "+88" },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void The_box_previews_the_next_level(string key, int level, string next, string price, string health, string attack)
    {
        using var game = NewGame();
        var fighter = Roster.ByKey(key);
        game.Prefs[fighter.OwnedKey] = 1;
        game.Prefs[fighter.LevelKey] = level;
        var browser = PageTo(game, fighter.Index);
        // The level was written straight into the prefs, and the nyog rows press no arrow on the
        // way, so the browser is told here to take in the new values before the box opens.
        browser.CHARACTER_STATS();

        game.Press("upgradeButton");

        Assert.True(browser.boxToUpgradeOrNot.Active);
        Assert.Equal("level " + level, browser.levelFrom.text);
        Assert.Equal("level " + next, browser.levelTo.text);
        Assert.Equal(price, browser.upgradePriceText.text);
        Assert.Equal(health, browser.addToHealth.text);
        Assert.Equal(attack, browser.addToAttack.text);
        Assert.Equal("+1", browser.addToCritical.text);
    }

    [Fact]
    public void The_price_table_costs_3980_from_1_to_10()
    {
        // 55 + 70 + 100 + 155 + 200 + 400 + 600 + 900 + 1500 = 3980, the nine steps whose prices
        // the box cases above check one at a time.
        Assert.Equal(3980, ChangePlayer.UpgradePrices.Sum(s => s.Price));
        // Entry i leads from level i + 1 to i + 2: the first from 1 to 2, the ninth from 9 to 10,
        // with no gap or repeat.
        for (int i = 0; i < ChangePlayer.UpgradePrices.Count; i++)
            Assert.Equal((i + 1, i + 2), (ChangePlayer.UpgradePrices[i].FromLevel, ChangePlayer.UpgradePrices[i].ToLevel));
    }

    [Fact]
    public void Upgrading_with_exactly_3980_coins_takes_a_fighter_to_level_10_and_swaps_the_control_for_the_badge()
    {
        using var game = NewGame();
        var browser = game.Component<ChangePlayer>();
        game.Prefs["CurrentMoney"] = 3980;

        for (int level = 1; level <= 9; level++)
        {
            game.Press("upgradeButton");
            // Drops whatever opening the box played, so that the list below holds the sounds of
            // the confirmation alone.
            game.Audio!.Clear();
            game.Press("upgradeConfirm");
            Assert.Equal(new[] { "buySuccess", "levelUp" }, OneShots(game));
            Assert.Equal(level + 1, game.Prefs["nyog_stats"]);
            Assert.Equal(level + 1, game.Prefs["yourLevel"]);
            Assert.Equal("LEVEL" + (level + 1), browser.levelText.text);
            Assert.False(browser.boxToUpgradeOrNot.Active);
            Assert.Equal("", browser.addToHealth.text);
            Assert.True(browser.upgradeArrow.Active);
            game.Advance(1.21f);
            Assert.False(browser.upgradeArrow.Active);
        }

        Assert.Equal(0, game.Prefs["CurrentMoney"]);
        Assert.Equal("0", game.Component<StartGame>().moneyText.text);
        Assert.Equal("2369", browser.healthText.text);
        Assert.Equal("29%", browser.criticalText.text);
        Assert.False(browser.upgrade_button.Active);
        Assert.True(browser.onMax.Active);
        // At level 10 the control is hidden, and pressing a hidden control throws instead of doing
        // nothing.
        Assert.Throws<InvalidOperationException>(() => game.Press("upgradeButton"));
    }

    [Fact]
    public void A_refused_upgrade_leaves_the_box_open_and_the_wallet_untouched()
    {
        using var game = NewGame();
        var browser = game.Component<ChangePlayer>();
        game.Prefs["nyog_stats"] = 4;
        browser.CHARACTER_STATS();
        // The step from level 4 to 5 costs 155, so 154 is one coin short.
        game.Prefs["CurrentMoney"] = 154;
        var coin = game.Node("coinCollect").AddImage();

        game.Press("upgradeButton");
        game.Audio!.Clear();
        game.Press("upgradeConfirm");

        Assert.Equal(new[] { "notEnoughMoney" }, OneShots(game));
        Assert.True(browser.boxToUpgradeOrNot.Active);
        Assert.Equal("+190", browser.addToHealth.text);
        Assert.Equal("155", browser.upgradePriceText.text);
        Assert.Equal(154, game.Prefs["CurrentMoney"]);
        Assert.Equal(4, game.Prefs["nyog_stats"]);
        Assert.False(browser.upgradeArrow.Active);
        Assert.Equal(Red, coin.color);
        game.Advance(0.3f);
        Assert.Equal(White, coin.color);

        game.Press("upgradeCancel");
        Assert.False(browser.boxToUpgradeOrNot.Active);
        Assert.Equal("", browser.addToHealth.text);
        Assert.Equal("", browser.addToAttack.text);
        Assert.Equal("", browser.addToCritical.text);
    }

    /// <summary>
    /// The balance may go below 0, and the result stops at int.MinValue instead of wrapping round:
    /// int.MinValue + 5 less 10 is held at the end of the range, while -1 less int.MaxValue lands
    /// on int.MinValue exactly.
    /// </summary>
    [Theory]
    [InlineData(0, 100, -100)]
    [InlineData(int.MinValue + 5, 10, int.MinValue)]
    [InlineData(-1, int.MaxValue, int.MinValue)]
    public void MinusMoney_takes_any_amount_and_holds_at_the_end_of_the_range(int balance, int amount, int expected)
    {
        using var game = NewGame();
        game.Prefs["CurrentMoney"] = balance;
        game.Component<BatoArena.Core.StartGame>().MinusMoney(amount);
        Assert.Equal(expected, game.Prefs["CurrentMoney"]);
    }
}

public class PurchaseLookTests
{
    [Theory]
    [InlineData(54, false)] // one coin short of the first level's 55
    [InlineData(55, true)]
    [InlineData(500, true)]
    public void The_upgrade_confirm_looks_ready_only_when_the_wallet_pays_and_still_takes_the_press(int coins, bool ready)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 5, Online = false });
        game.Prefs["CurrentMoney"] = coins;
        game.Press("upgradeButton");
        var confirm = game.Node("upgradeConfirm");

        // LooksEnabled is a function, asked here with the wallet set and the box open. It tells of
        // the looks alone; the press goes through either way.
        Assert.Equal(ready, confirm.LooksEnabled!());
        // Greyed, it is still there to press, so that the refusal plays.
        Assert.True(game.CanPress("upgradeConfirm"));
        game.Press("upgradeConfirm");
        // 55 leaves 0 and 500 leaves 445, while 54 stays 54 because the upgrade is refused.
        Assert.Equal(ready ? coins - 55 : coins, game.Prefs["CurrentMoney"]);
    }
}
