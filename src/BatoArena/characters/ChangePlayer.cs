using BatoArena.Audio;
using BatoArena.Platform;

namespace BatoArena.Characters;

/// <summary>
/// The character browser on the main screen: which fighter is shown, its stats at its level, and buying
/// and upgrading it. Browsing lives in ChangePlayer.Browser.cs, buying and upgrading in ChangePlayer.Purchase.cs.
/// </summary>
public sealed partial class ChangePlayer : Component
{
    // Browser
    public List<SceneNode> PlayerSkin = new();
    public List<SceneNode> PlayerName = new();
    private int cntSkin;
    private int cntName;
    public SceneNode iconTank = null!, iconMage = null!, iconFighter = null!;
    public string characterToPurchase = "";
    private int characterPrice;
    public TextLabel characterPrice_Text = null!;
    public SceneNode buy_button = null!;
    public SceneNode startButton_Tapal = null!;
    public SceneNode upgrade_button = null!;
    public SceneNode charAC_NAME = null!;
    public IIdleFighter toAnimateIdle = null!;

    // Stats panel
    public TextLabel healthText = null!, attackText = null!, criticalText = null!, levelText = null!;
    public SceneNode onMax = null!;

    // Purchase and upgrade
    public ICoinPurse toBuy = null!;
    public forMusic forSound = null!;
    public SceneNode coinCollect = null!;
    public SceneNode boxToUpgradeOrNot = null!;
    private int upgradePrice;
    public TextLabel upgradePriceText = null!;
    public TextLabel levelFrom = null!, levelTo = null!;
    public TextLabel addToHealth = null!, addToAttack = null!, addToCritical = null!;
    public SceneNode upgradeArrow = null!;

    // The shown fighter's stats at its level, read by the duel; 0 before the first computation.
    public float p_health;
    public float p_attack;
    public int p_critical;
    public int lvl_Count;

    /// <summary>The roster index of the shown fighter.</summary>
    public int ShownIndex => cntSkin;
    public int ShownNameIndex => cntName;
    public int CharacterPrice => characterPrice;
    public int UpgradePrice => upgradePrice;

    // "LEVEL1" to "LEVEL10", written once: paging through the fighters writes no text.
    private static readonly NumberedText LevelLabel = new("LEVEL", Roster.MaxLevel + 1);

    /// <summary>Computes the shown fighter's stats at its level, fills the stats panel and writes "yourLevel".</summary>
    public void CHARACTER_STATS()
    {
        var fighter = Roster.All[cntSkin];
        int level = Prefs.GetInt(fighter.LevelKey);
        if (level >= 1 && level <= Roster.MaxLevel)
        {
            p_health = Growth.Health(fighter.BaseHealth, level);
            p_attack = Growth.Attack(fighter.BaseAttack, level);
            p_critical = fighter.BaseCritical + level - 1;
            levelText.text = LevelLabel.Of(level);
            lvl_Count = level;
        }
        Prefs.SetInt(PrefKeys.YourLevel, lvl_Count);
        int yourLevel = Prefs.GetInt(PrefKeys.YourLevel);
        if (yourLevel <= 9)
        {
            upgrade_button.Active = true;
            onMax.Active = false;
        }
        else if (yourLevel == 10)
        {
            upgrade_button.Active = false;
            onMax.Active = true;
        }
        healthText.text = NumberFormat.Whole(p_health);
        attackText.text = NumberFormat.Whole(p_attack);
        criticalText.text = NumberFormat.Percent(p_critical);
    }
}
