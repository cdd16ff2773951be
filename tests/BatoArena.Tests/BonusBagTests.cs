/*
 * Checks that pressing the coin bag adds its amount to the saved money, updates the label, then
 * hides the bag and clears the win flag.
 */
using BatoArena.Core;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class BonusBagTests
{
    [Theory]
    [InlineData(true, 1500)]
    [InlineData(false, 10000)]
    public void Tapping_the_offered_bag_pays_it_once_and_hides_it(bool fifteenthWin, int paid)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 2 });
        var start = game.Component<StartGame>();
        // A balance other than 0 shows that the bag adds to it: 40 + 1500 gives 1540.
        game.Prefs["CurrentMoney"] = 40;
        start.isWinNo10 = fifteenthWin;
        start.bagOfCoins.Active = true;

        game.Press("bagOfCoins");

        Assert.Equal(40 + paid, game.Prefs["CurrentMoney"]);
        Assert.Equal((40 + paid).ToString(), start.moneyText.text);
        Assert.Equal(paid, start.BonusMoney);
        Assert.False(start.bagOfCoins.Active);
        Assert.False(start.isWinNo10);
        Assert.Contains(game.Audio!.Events, e => e.Kind == "oneshot" && e.Clip == "buySuccess");
        // Once hidden, the bag cannot be pressed, which prevents a second payment.
        Assert.False(game.CanPress("bagOfCoins"));
    }
}
