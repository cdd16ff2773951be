using BatoArena.Duel;
using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Characters;

public sealed partial class ChangePlayer
{
    /// <summary>
    /// Scene start: the first fighter is always owned, every level is at least 1, fighter 0 is shown with its
    /// stats, and <see cref="Prev"/> applies its display (at index 0 it does not move).
    /// </summary>
    public override void Start()
    {
        characterToPurchase = "nyog";
        using var seeding = Prefs.Batch();
        Prefs.SetInt("nyog_character", 1);
        foreach (var f in Roster.All)
            if (Prefs.GetInt(f.LevelKey) <= 0) Prefs.SetInt(f.LevelKey, 1);
        cntSkin = 0;
        cntName = 0;
        PlayerSkin[0].Active = true;
        PlayerName[0].Active = true;
        CHARACTER_STATS();
        Prev();
    }

    /// <summary>The forward arrow: one fighter on, never past the last; the display is re-applied either way.</summary>
    public void Next()
    {
        if (cntSkin <= Roster.Count - 2)
        {
            mirelTools.DeactivateAllNodes(PlayerSkin);
            cntSkin++;
            PlayerSkin[cntSkin].Active = true;
            mirelTools.DeactivateAllNodes(PlayerName);
            cntName++;
            PlayerName[cntName].Active = true;
            CHARACTER_STATS();
            Cancel_Upgrade();
        }
        ShowFighter();
        characterPrice_Text.text = NumberFormat.Int(characterPrice);
        toAnimateIdle.goIdlePlayer();
    }

    /// <summary>The back arrow: one fighter back, never before the first; also shows the name area.</summary>
    public void Prev()
    {
        if (cntSkin > 0)
        {
            mirelTools.DeactivateAllNodes(PlayerSkin);
            cntSkin--;
            PlayerSkin[cntSkin].Active = true;
            mirelTools.DeactivateAllNodes(PlayerName);
            cntName--;
            PlayerName[cntName].Active = true;
            CHARACTER_STATS();
            Cancel_Upgrade();
        }
        ShowFighter();
        characterPrice_Text.text = NumberFormat.Int(characterPrice);
        charAC_NAME.Active = true;
        toAnimateIdle.goIdlePlayer();
    }

    /// <summary>After a match: class icon and ownership buttons of the shown fighter again, and the name area.</summary>
    public void refresh_player()
    {
        var fighter = Roster.All[cntSkin];
        ShowClassIcon(fighter);
        ShowOwnership(fighter);
        charAC_NAME.Active = true;
    }

    public void enableName() => PlayerName[cntName].Active = true;

    public void disableName() => mirelTools.DeactivateAllNodes(PlayerName);

    /// <summary>Closes the upgrade box and clears its three increase texts.</summary>
    public void Cancel_Upgrade()
    {
        boxToUpgradeOrNot.Active = false;
        addToHealth.text = "";
        addToAttack.text = "";
        addToCritical.text = "";
    }

    /// <summary>The fighter display: price and purchase key, class icon, then the buttons its ownership calls for.</summary>
    private void ShowFighter()
    {
        var fighter = Roster.All[cntSkin];
        characterPrice = fighter.Price;
        characterToPurchase = fighter.PurchaseKey;
        ShowClassIcon(fighter);
        ShowOwnership(fighter);
    }

    private void ShowClassIcon(Fighter fighter)
    {
        iconTank.Active = fighter.Class == CharacterClass.Tank;
        iconMage.Active = fighter.Class == CharacterClass.Mage;
        iconFighter.Active = fighter.Class == CharacterClass.Fighter;
    }

    /// <summary>
    /// Not owned: buy control and the cover over the battle control. Owned: neither, and the upgrade control below
    /// level 10 (at 10 the max-level badge shows instead). Any other flag value leaves the three as they are.
    /// </summary>
    private void ShowOwnership(Fighter fighter)
    {
        switch (Prefs.GetInt(fighter.OwnedKey))
        {
            case 0:
                buy_button.Active = true;
                startButton_Tapal.Active = true;
                upgrade_button.Active = false;
                break;
            case 1:
                buy_button.Active = false;
                startButton_Tapal.Active = false;
                upgrade_button.Active = Prefs.GetInt(fighter.LevelKey) < Roster.MaxLevel;
                break;
        }
    }
}
