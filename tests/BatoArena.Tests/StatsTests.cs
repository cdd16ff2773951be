/*
 * Compares the fighter browser's stats panel with health, attack and critical values worked out
 * beforehand for three fighters at ten levels. Rows turns the Worked table into one case per
 * fighter and level. Each test starts its own offline game, writes levels into that game's Prefs,
 * moves the browser with the right arrow and reads the labels.
 */
using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Tests;

/// <summary>The browser's stats panel at every level, against the worked tables of three fighters.</summary>
public class StatsTests
{
    /// <summary>
    /// The arrays hold levels 1 to 10 in order, so level n is at index n - 1. The critical needs
    /// only its level 1 value because it gains one point a level: nyog has 20% at level 1 and 29%
    /// at level 10.
    /// </summary>
    private static readonly (string Key, int[] Health, int[] Attack, int Critical1)[] Worked =
    {
        ("nyog", new[] { 390, 488, 609, 762, 952, 1143, 1371, 1645, 1974, 2369 },
                 new[] { 132, 165, 206, 258, 322, 403, 483, 580, 696, 835 }, 20),
        ("ado",  new[] { 410, 513, 641, 801, 1001, 1201, 1441, 1730, 2076, 2491 },
                 new[] { 140, 175, 219, 273, 342, 427, 513, 615, 738, 886 }, 25),
        ("taba", new[] { 560, 700, 875, 1094, 1367, 1641, 1969, 2363, 2835, 3402 },
                 new[] { 123, 154, 192, 240, 300, 375, 450, 541, 649, 778 }, 31),
    };

    public static TheoryData<string, int, string, string, string> Rows()
    {
        var rows = new TheoryData<string, int, string, string, string>();
        foreach (var (key, health, attack, crit) in Worked)
            for (int level = 1; level <= 10; level++)
                rows.Add(key, level, health[level - 1].ToString(), attack[level - 1].ToString(), (crit + level - 1) + "%");
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_panel_shows_the_worked_stats_of_the_shown_fighter_at_its_level(string key, int level, string health, string attack, string critical)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false });
        var fighter = Roster.ByKey(key);
        // The level and ownership go into Prefs before the browser is used, as the panel takes its
        // level from there.
        game.Prefs[fighter.LevelKey] = level;
        game.Prefs[fighter.OwnedKey] = 1;
        var browser = game.Component<ChangePlayer>();
        // The browser starts at index 0, so pressing the arrow as many times as the fighter's
        // index brings it up.
        for (int i = 0; i < fighter.Index; i++) game.Press("rightArrow");
        // Needed for the fighter at index 0, where no arrow is pressed and the panel would not yet
        // have read the level just stored.
        browser.CHARACTER_STATS();

        Assert.Equal(fighter.Index, browser.ShownIndex);
        Assert.Equal(health, browser.healthText.text);
        Assert.Equal(attack, browser.attackText.text);
        Assert.Equal(critical, browser.criticalText.text);
        Assert.Equal("LEVEL" + level, browser.levelText.text);
        Assert.Equal(level, game.Prefs["yourLevel"]);
        Assert.Equal(level, browser.lvl_Count);
        // Levels 1 to 9 offer the upgrade, and level 10 shows the onMax node in its place.
        Assert.Equal(level < 10, browser.upgrade_button.Active);
        Assert.Equal(level == 10, browser.onMax.Active);
    }

    /// <summary>
    /// One yourLevel entry serves whichever fighter is shown, so a level 1 fighter must overwrite
    /// the 10 left there by the one before.
    /// </summary>
    [Fact]
    public void A_level_1_fighter_writes_1_to_yourLevel_after_a_level_10_one()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false });
        game.Prefs["nyog_stats"] = 10;
        var browser = game.Component<ChangePlayer>();
        browser.CHARACTER_STATS();
        Assert.Equal(10, game.Prefs["yourLevel"]);

        // The press alone must refresh the panel and the entry; CHARACTER_STATS is not called
        // again here.
        game.Press("rightArrow");
        Assert.Equal(1, game.Prefs["yourLevel"]);
        Assert.Equal("357", browser.healthText.text);
        Assert.Equal(357f, browser.p_health);
    }
}
