/*
 * Exercises the fighter browser through the same arrows and buttons a player presses, and reads
 * ChangePlayer, Prefs and the scene afterwards. Showing a fighter reads its ownership and level
 * from Prefs and sets the price, buttons, class icon, name and idle animation, so tests write
 * Prefs before paging. Paging stops at both ends of the roster. Other tests cover the return from
 * a match, a restart from saved data, and the animateCharacter component by itself.
 */
using BatoArena.Duel;
using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class BrowserTests
{
    /// <summary>
    /// Two games given the same data folder share saved preferences, which is how the restart test
    /// works.
    /// </summary>
    private static HeadlessGame NewGame(string? dataDir = null) =>
        HeadlessGame.Start(new GameOptions { Seed = 3, Online = false, DataDir = dataDir });

    /// <summary>
    /// Walks by real arrow presses, so each fighter on the way is shown too. The index must lie
    /// within the roster: the arrows stop at its ends, so a larger one would loop for ever.
    /// </summary>
    private static void PageTo(HeadlessGame game, int index)
    {
        var browser = game.Component<ChangePlayer>();
        while (browser.ShownIndex < index) game.Press("rightArrow");
        while (browser.ShownIndex > index) game.Press("leftArrow");
    }

    [Fact]
    public void Scene_start_shows_fighter_0_owned_with_its_price_and_class()
    {
        using var game = NewGame();
        var browser = game.Component<ChangePlayer>();
        Assert.Equal(0, browser.ShownIndex);
        Assert.Equal("1", browser.characterPrice_Text.text);
        Assert.Equal("nyog", browser.characterToPurchase);
        Assert.False(browser.buy_button.Active);
        Assert.False(browser.startButton_Tapal.Active);
        Assert.True(browser.upgrade_button.Active);
        Assert.True(browser.iconFighter.Active);
        Assert.False(browser.iconTank.Active);
        Assert.False(browser.iconMage.Active);
        Assert.True(browser.charAC_NAME.Active);
        // The start also gives each fighter in the roster a level of 1, not just the one shown.
        foreach (var f in Roster.All) Assert.Equal(1, game.Prefs[f.LevelKey]);
    }

    /// <summary>
    /// The badge depends on level 10 alone, so an unowned fighter can have it together with the buy
    /// button. Upgrade needs ownership and a level below 10. Fighter 1 is owned through
    /// abdulAsul_character, so writing abdul_character changes nothing.
    /// </summary>
    public static TheoryData<int, string?, int, int, bool, bool, bool, bool> DisplayCases() => new()
    {
        // index, owned key written, owned value, level, buy, cover, upgrade, badge
        { 2,  null,                   0, 1,  true,  true,  false, false },
        { 2,  "hylos_character",      1, 1,  false, false, true,  false },
        { 2,  "hylos_character",      1, 9,  false, false, true,  false },
        { 2,  "hylos_character",      1, 10, false, false, false, true },
        { 2,  null,                   0, 10, true,  true,  false, true },
        { 1,  "abdul_character",      1, 1,  true,  true,  false, false },
        { 1,  "abdulAsul_character",  1, 1,  false, false, true,  false },
        // a flag the game never writes leaves the buttons as the previous fighter (owned nyog) left them
        { 1,  "abdulAsul_character",  2, 1,  false, false, true,  false },
        { 18, "taba_character",       1, 10, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(DisplayCases))]
    public void The_display_follows_ownership_and_level(int index, string? ownedKey, int owned, int level,
        bool buy, bool cover, bool upgrade, bool badge)
    {
        using var game = NewGame();
        var fighter = Roster.All[index];
        // Both values must be written before paging, because the display is worked out when the
        // fighter comes up. No row uses index 0, which PageTo would reach without pressing
        // anything.
        if (ownedKey != null) game.Prefs[ownedKey] = owned;
        game.Prefs[fighter.LevelKey] = level;
        PageTo(game, index);

        var browser = game.Component<ChangePlayer>();
        Assert.Equal(buy, browser.buy_button.Active);
        Assert.Equal(cover, browser.startButton_Tapal.Active);
        Assert.Equal(upgrade, browser.upgrade_button.Active);
        Assert.Equal(badge, browser.onMax.Active);
        Assert.Equal(fighter.Price.ToString(), browser.characterPrice_Text.text);
        Assert.Equal(fighter.PurchaseKey, browser.characterToPurchase);
        Assert.Equal(fighter.Class == CharacterClass.Tank, browser.iconTank.Active);
        Assert.Equal(fighter.Class == CharacterClass.Mage, browser.iconMage.Active);
        Assert.Equal(fighter.Class == CharacterClass.Fighter, browser.iconFighter.Active);
        Assert.Equal(fighter.Code + "Idle", game.Scene!.playerAnimator.CurrentState);
        // Checks the whole roster, so a skin or name left on from a fighter passed on the way is
        // caught.
        for (int i = 0; i < Roster.Count; i++)
        {
            Assert.Equal(i == index, browser.PlayerSkin[i].Active);
            Assert.Equal(i == index, browser.PlayerName[i].Active);
        }
    }

    [Fact]
    public void Paging_walks_all_nineteen_and_stops_at_both_ends()
    {
        using var game = NewGame();
        var browser = game.Component<ChangePlayer>();
        // Starts at 1 because fighter 0 is already shown. Skin index and name index are separate
        // and have to move together.
        for (int i = 1; i < Roster.Count; i++)
        {
            game.Press("rightArrow");
            Assert.Equal(i, browser.ShownIndex);
            Assert.Equal(i, browser.ShownNameIndex);
        }
        // One press too many at each end: the index must stay at 18 here and at 0 below, without
        // wrapping round.
        game.Press("rightArrow");
        Assert.Equal(18, browser.ShownIndex);
        Assert.True(browser.PlayerSkin[18].Active);
        for (int i = 17; i >= 0; i--) game.Press("leftArrow");
        game.Press("leftArrow");
        Assert.Equal(0, browser.ShownIndex);
        Assert.Equal(0, browser.ShownNameIndex);
        Assert.True(browser.PlayerSkin[0].Active);
        Assert.False(browser.PlayerSkin[1].Active);
    }

    [Theory]
    [InlineData(0, "leftArrow")]
    [InlineData(18, "rightArrow")]
    public void An_arrow_at_its_end_keeps_the_box_open_but_rewrites_the_display(int index, string arrow)
    {
        using var game = NewGame();
        var fighter = Roster.All[index];
        // The fighter must be owned, and below level 10, for the upgrade button to be there to
        // press.
        game.Prefs[fighter.OwnedKey] = 1;
        PageTo(game, index);
        var browser = game.Component<ChangePlayer>();
        game.Press("upgradeButton");
        // Wrong values are planted on purpose. The index cannot change at an end, so their
        // correction is the proof that the display was written again.
        browser.characterPrice_Text.text = "stale";
        browser.buy_button.Active = true;
        var animator = game.Scene!.playerAnimator;
        // Moves the idle animation off its start, so that the 0 after the arrow shows a restart
        // and not an animation that never ran.
        game.Advance(0.5f);
        Assert.True(animator.NormalizedTime > 0);

        game.Press(arrow);

        Assert.Equal(fighter.Code + "Idle", animator.CurrentState);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Equal(index, browser.ShownIndex);
        // The box and its increases stay because the fighter is the same; moving to another one
        // closes the box and empties them.
        Assert.True(browser.boxToUpgradeOrNot.Active);
        Assert.StartsWith("+", browser.addToHealth.text);
        Assert.Equal("+1", browser.addToCritical.text);
        Assert.Equal(fighter.Price.ToString(), browser.characterPrice_Text.text);
        Assert.False(browser.buy_button.Active);
    }

    [Theory]
    [InlineData("rightArrow", 1)]
    [InlineData("leftArrow", 1)]
    public void Moving_to_another_fighter_closes_the_box_and_clears_its_increases(string arrow, int from)
    {
        using var game = NewGame();
        // Starting from fighter 1 lets both arrows really move. Ownership is needed to open the
        // upgrade box.
        game.Prefs[Roster.All[from].OwnedKey] = 1;
        PageTo(game, from);
        var browser = game.Component<ChangePlayer>();
        game.Press("upgradeButton");
        Assert.True(browser.boxToUpgradeOrNot.Active);
        // Makes sure the increases were filled in first, or the empty texts checked later would
        // prove nothing.
        Assert.NotEqual("", browser.addToAttack.text);

        game.Press(arrow);

        Assert.NotEqual(from, browser.ShownIndex);
        Assert.False(browser.boxToUpgradeOrNot.Active);
        Assert.Equal("", browser.addToHealth.text);
        Assert.Equal("", browser.addToAttack.text);
        Assert.Equal("", browser.addToCritical.text);
    }

    [Fact]
    public void Only_the_back_arrow_shows_the_name_area()
    {
        using var game = NewGame();
        var browser = game.Component<ChangePlayer>();
        // Hidden by hand, since it is on at the start. Two steps forward must leave it hidden, and
        // one step back brings it up again.
        browser.charAC_NAME.Active = false;
        game.Press("rightArrow");
        game.Press("rightArrow");
        Assert.False(browser.charAC_NAME.Active);
        game.Press("leftArrow");
        Assert.True(browser.charAC_NAME.Active);
    }

    [Fact]
    public void After_a_match_the_name_plate_and_buttons_come_back_without_moving()
    {
        using var game = NewGame();
        var browser = game.Component<ChangePlayer>();
        // Fighter 3 is unowned and a Mage here, so the buy button, the cover and the Mage icon are
        // the ones expected back.
        PageTo(game, 3);
        browser.disableName();
        for (int i = 0; i < Roster.Count; i++) Assert.False(browser.PlayerName[i].Active);
        browser.buy_button.Active = false;
        browser.startButton_Tapal.Active = false;
        browser.iconMage.Active = false;
        browser.charAC_NAME.Active = false;
        // A marker: unlike an arrow press at the end of the roster, refresh_player must leave the
        // price text alone.
        browser.characterPrice_Text.text = "kept";

        // The two calls share the work: disableName had switched off the name plates, and
        // refresh_player is followed by checks on buttons and icon, with the index still at 3.
        browser.enableName();
        browser.refresh_player();

        Assert.Equal(3, browser.ShownIndex);
        Assert.True(browser.PlayerName[3].Active);
        Assert.True(browser.buy_button.Active);
        Assert.True(browser.startButton_Tapal.Active);
        Assert.True(browser.iconMage.Active);
        Assert.True(browser.charAC_NAME.Active);
        Assert.Equal("kept", browser.characterPrice_Text.text);
    }

    [Fact]
    public void After_a_restart_the_browser_shows_fighter_0_and_yourLevel_follows_it()
    {
        // Declared before both games, so it is disposed after them and the folder outlives the
        // second game.
        using var folder = new TempDataDir();
        string dir = folder.Path;
        // The inner using closes the first game before the second one opens the same folder.
        using (var first = NewGame(dir))
        {
            first.Prefs["nyog_stats"] = 3;
            first.Prefs["hylos_stats"] = 7;
            // A level of -4 and an ownership of 0 for fighter 0 are both expected to come back as
            // 1 after the restart, while the valid levels 3 and 7 are kept.
            first.Prefs["emi_stats"] = -4;
            first.Prefs["nyog_character"] = 0;
            PageTo(first, 2);
            // yourLevel copies the level of the shown fighter: 7 while fighter 2 is up, then 3
            // once the restart shows fighter 0, although 7 was the value saved last.
            Assert.Equal(7, first.Prefs["yourLevel"]);
        }
        using var second = NewGame(dir);
        var browser = second.Component<ChangePlayer>();
        Assert.Equal(0, browser.ShownIndex);
        Assert.True(browser.PlayerSkin[0].Active);
        Assert.False(browser.PlayerSkin[2].Active);
        Assert.Equal(3, second.Prefs["yourLevel"]);
        Assert.Equal("LEVEL3", browser.levelText.text);
        Assert.Equal(7, second.Prefs["hylos_stats"]);
        Assert.Equal(1, second.Prefs["emi_stats"]);
        Assert.Equal(1, second.Prefs["nyog_character"]);
        Assert.False(browser.buy_button.Active);
    }

    [Fact]
    public void animateCharacter_restarts_and_resizes_its_node()
    {
        using var game = NewGame();
        // The odd Z of 2 is there to show that resizing sets X and Y and leaves depth alone.
        var node = new SceneNode("figure") { LocalScale = new System.Numerics.Vector3(0.5f, 0.5f, 2f) };
        var animator = new CharacterAnimator("figure");
        animator.AddState("p1Idle", 1f, loop: true);
        node.Animator = animator;
        var anim = game.Host.Add(node, new animateCharacter { characterAnimation = animator });
        animator.Play("p1Idle");
        // Puts the animation at 0.4 of its one-second loop, so the final 0 can come just from a
        // restart.
        animator.Step(0.4f);

        anim.MMsize();
        Assert.Equal(new System.Numerics.Vector3(1.3f, 1.3f, 2f), node.LocalScale);
        anim.battle_size();
        Assert.Equal(new System.Numerics.Vector3(1f, 1f, 2f), node.LocalScale);

        // animateCharcter has to switch the node back on by itself before the state and time are
        // read.
        node.Active = false;
        anim.animateCharcter();
        Assert.True(node.Active);
        Assert.Equal("p1Idle", animator.CurrentState);
        Assert.Equal(0f, animator.NormalizedTime);
    }
}
