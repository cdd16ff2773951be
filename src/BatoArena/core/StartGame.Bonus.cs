using BatoArena.Platform;

namespace BatoArena.Core;

public sealed partial class StartGame
{
    /// <summary>A tap on the offered bag of coins pays it: 1500 coins for the fifteenth win, else 10000.</summary>
    public void BonusCoins()
    {
        using var bonus = Prefs.Batch();
        if (isWinNo10)
        {
            bonusMoney = 1500;
            AddMoney(1500);
        }
        else
        {
            bonusMoney = 10000;
            AddMoney(10000);
        }
        bagOfCoins.Active = false;
        forSound.sound_BuySuccess();
        moneyText.text = GetMoney();
        isWinNo10 = false;
    }
}
