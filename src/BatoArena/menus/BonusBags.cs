using BatoArena.Characters;
using BatoArena.Audio;
using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>
/// The bonus bags of coins: 1500 at every fifteenth won duel, 10000 once at the second. An offered bag waits
/// in the menu until it is tapped; it is kept in the saves, so a bag offered before the game was closed is
/// offered again at the next start and paid once.
/// </summary>
public sealed class BonusBags
{
    public const int FifteenthWinCoins = 1500, SecondWinCoins = 10000;
    public const string Caption1500 = "1500              BONUS COINS!";
    public const string Caption10000 = "10000              BONUS COINS!";

    /// <summary>
    /// What the bags use: the bag and its caption in the menu, the saves, the log, the crowd's sound, the wallet, and
    /// the game's isWinNo10 (which of the two bags a tap pays), read and written through the game.
    /// </summary>
    public sealed record Parts(SceneNode bagOfCoins, TextLabel text_BagOfCoins, PreferenceStore Prefs, GameLog Log, forMusic forSound,
        Action<int> AddMoney, Func<bool> IsWinNo10, Action<bool> SetWinNo10);

    private readonly Parts g;
    public BonusBags(Parts parts) => g = parts;

    private PreferenceStore Prefs => g.Prefs;

    /// <summary>The coins the waiting bag pays, or 0 when no bag waits.</summary>
    public int Waiting => Prefs.GetInt(PrefKeys.BonusBag) is FifteenthWinCoins or SecondWinCoins ? Prefs.GetInt(PrefKeys.BonusBag) : 0;

    /// <summary>What a tap pays: the amount follows <c>StartGame.isWinNo10</c> alone, whatever the caption says.</summary>
    public int AmountToPay => g.IsWinNo10() ? FifteenthWinCoins : SecondWinCoins;

    /// <summary>
    /// The bonus check of the return home. A bag whose moment passed while the game was closed on the result
    /// board is still offered: "winCount" past 15 and "7thWin" past 2 (but not yet set to 7) count as reached.
    /// </summary>
    public void OfferAtHome()
    {
        if (Prefs.GetInt(PrefKeys.WinCount) >= 15)
        {
            g.SetWinNo10(true);
            Prefs.SetInt(PrefKeys.WinCount, 0);
            Offer(Caption1500);
        }
        int seventh = Prefs.GetInt(PrefKeys.SeventhWin);
        if (seventh >= 2 && seventh <= 6)
        {
            Prefs.SetInt(PrefKeys.SeventhWin, 7);
            Offer(Caption10000);
        }
    }

    private void Offer(string caption)
    {
        Prefs.SetInt(PrefKeys.BonusBag, AmountToPay);
        g.bagOfCoins.Active = true;
        g.text_BagOfCoins.text = caption;
        g.forSound.sound_Crowd();
    }

    /// <summary>At scene start: a bag that waited when the game was closed is there again, with its caption.</summary>
    public void RestoreAtStart()
    {
        int waiting = Waiting;
        if (waiting == 0) return;
        g.SetWinNo10(waiting == FifteenthWinCoins);
        g.text_BagOfCoins.text = waiting == FifteenthWinCoins ? Caption1500 : Caption10000;
        g.bagOfCoins.Active = true;
        g.Log.Write("A bag of " + NumberFormat.Int(waiting) + " bonus coins is still waiting.");
    }

    /// <summary>A tap on the bag: the wallet gets the amount and the saves forget the bag. Returns the amount paid.</summary>
    public int Collect()
    {
        int amount = AmountToPay;
        // Paid and forgotten in one commit: a bag is never paid twice, nor lost.
        using var pay = Prefs.Batch();
        g.AddMoney(amount);
        Prefs.SetInt(PrefKeys.BonusBag, 0);
        return amount;
    }

    /// <summary>The bag belongs to the menu: away while a duel or a climb is on, back at home while it waits.</summary>
    public void MenuClosed() => g.bagOfCoins.Active = false;

    public void MenuOpened()
    {
        if (Waiting != 0) g.bagOfCoins.Active = true;
    }
}
