using System.Globalization;
using BatoArena.Platform;

namespace BatoArena.Characters;

/// <summary>One step of the upgrade price table: the level before, the level after, and what it costs.</summary>
public readonly record struct UpgradeStep(int FromLevel, int ToLevel, int Price);

public sealed partial class ChangePlayer
{
    /// <summary>What the next level costs, the same for every fighter (3980 coins from 1 to 10).</summary>
    public static readonly IReadOnlyList<UpgradeStep> UpgradePrices = new UpgradeStep[]
    {
        new(1, 2, 55),
        new(2, 3, 70),
        new(3, 4, 100),
        new(4, 5, 155),
        new(5, 6, 200),
        new(6, 7, 400),
        new(7, 8, 600),
        new(8, 9, 900),
        new(9, 10, 1500),
    };

    private const float RefusalFlashSeconds = 0.27f;
    private const float UpgradeArrowSeconds = 1.2f;

    /// <summary>The buy control: pays the shown fighter's price and marks it owned, or refuses.</summary>
    public void BuyButton()
    {
        int balance = Balance();
        if (balance >= characterPrice)
        {
            // Coins and fighter change together in the save, or not at all.
            using var purchase = Prefs.Batch();
            toBuy.MinusMoney(characterPrice);
            Prefs.SetInt(characterToPurchase + "_character", 1);
            startButton_Tapal.Active = false;
            buy_button.Active = false;
            upgrade_button.Active = true;
            CHARACTER_STATS();
            toBuy.updateMoney();
        }
        else
        {
            Refuse();
        }
    }

    /// <summary>The upgrade control: opens the box with the two levels, the price and the three increases.</summary>
    public void OpenBoxToConfirmUpgrade()
    {
        boxToUpgradeOrNot.Active = true;
        int yourLevel = Prefs.GetInt(PrefKeys.YourLevel);
        if (yourLevel >= 1 && yourLevel <= Roster.MaxLevel - 1) upgradePrice = UpgradePrices[yourLevel - 1].Price;
        upgradePriceText.text = NumberFormat.Int(upgradePrice);
        levelFrom.text = "level " + NumberFormat.Int(yourLevel);
        levelTo.text = "level " + NumberFormat.Int((long)yourLevel + 1);

        var fighter = Roster.All[cntSkin];
        int level = Prefs.GetInt(fighter.LevelKey);
        if (level >= 1 && level <= Roster.MaxLevel - 1)
        {
            float health = Growth.Health(fighter.BaseHealth, level + 1) - Growth.Health(fighter.BaseHealth, level);
            float attack = Growth.Attack(fighter.BaseAttack, level + 1) - Growth.Attack(fighter.BaseAttack, level);
            addToHealth.text = "+" + NumberFormat.Whole(health);
            addToAttack.text = "+" + NumberFormat.Whole(attack);
            addToCritical.text = "+1";
        }
    }

    /// <summary>The box's confirm control: pays and raises the shown fighter one level, or refuses and keeps the box open.</summary>
    public void UPGRADE_BUTTON()
    {
        int balance = Balance();
        if (balance >= upgradePrice && Prefs.GetInt(PrefKeys.YourLevel) <= Roster.MaxLevel - 1)
        {
            // Coins and level change together in the save, or not at all.
            using var upgrade = Prefs.Batch();
            toBuy.MinusMoney(upgradePrice);
            toBuy.updateMoney();
            upgradeArrow.Active = true;
            forSound.sound_LevelUp();
            Invoke(nameof(disableUpgradeArrow), UpgradeArrowSeconds);
            var fighter = Roster.All[cntSkin];
            Prefs.SetInt(fighter.LevelKey, Prefs.GetInt(fighter.LevelKey) + 1);
            CHARACTER_STATS();
            Cancel_Upgrade();
        }
        else if (balance < upgradePrice)
        {
            Refuse();
        }
    }

    public void baliktToWhite() => coinCollect.AddImage().color = new Color4(1, 1, 1, 1);

    public void disableUpgradeArrow() => upgradeArrow.Active = false;

    /// <summary>Not enough coins: the refusal sound and the coin display red for a moment; nothing else changes.</summary>
    private void Refuse()
    {
        forSound.sound_InsufficientFund();
        coinCollect.AddImage().color = new Color4(1, 0, 0, 1);
        Invoke(nameof(baliktToWhite), RefusalFlashSeconds);
        refusalShown?.Invoke();
    }

    /// <summary>What the scene shows besides the red coin when a purchase or upgrade is refused.</summary>
    public Action? refusalShown;

    /// <summary>The wallet read back from its label text, as every comparison with a price does.</summary>
    private int Balance() => int.Parse(toBuy.GetMoney(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
