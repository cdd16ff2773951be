using BatoArena.Duel;
using BatoArena.Characters;

namespace BatoArena.Core;

public sealed partial class StartGame
{
    /// <summary>
    /// Takes <paramref name="val"/> from the wallet and plays the purchase sound. The callers compare the balance
    /// with the price first and refresh the label themselves; at the ends of the 32-bit range the balance holds.
    /// </summary>
    public void MinusMoney(int val)
    {
        Prefs.SetInt(PrefKeys.CurrentMoney, Wallet.Subtract(Prefs.GetInt(PrefKeys.CurrentMoney), val));
        forSound.sound_BuySuccess();
    }
}
