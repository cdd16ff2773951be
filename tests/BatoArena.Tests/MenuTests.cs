/*
 * Checks the menu as a player uses it: panels, arena chooser, emoji taunt, bonus bag,
 * advertisements, outside links and settings. Most tests start a HeadlessGame or a DuelDriver,
 * press controls by node name or call the component, and then read Active flags, texts, saved
 * values or recorded calls. CanPress tells whether a control can be reached at that moment, which
 * is how covering panels are tested. Tests of a restart run games one after another on one
 * TempDataDir, each disposed before the next begins.
 */
using BatoArena.Characters;
using BatoArena.Battle;
using BatoArena.Core;
using BatoArena.Desktop;
using BatoArena.Menus;
using BatoArena.Platform;

namespace BatoArena.Tests;

public class MenuPanelTests
{
    [Fact]
    public void Credits_and_notes_open_over_the_settings_and_close_with_them()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var g = game.Component<StartGame>();
        game.Press("settingButton");
        Assert.True(g.settingBoard.Active);
        g.OpenCredits();
        g.OpenNotes();
        Assert.True(g.credits.Active && g.note.Active);
        // One call must shut all three, as credits and notes lie over the settings board.
        g.CloseSettings();
        Assert.False(g.settingBoard.Active || g.credits.Active || g.note.Active);
    }

    [Fact]
    public void OpenRankings_hides_the_rankings_it_does_not_show_them()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var g = game.Component<StartGame>();
        // The rankings start visible, so the press must hide them. The direct call afterwards
        // finds them hidden and leaves them so, which shows that the operation is no toggle.
        Assert.True(g.rankings.Active);
        game.Press("rankings");
        Assert.False(g.rankings.Active);
        g.OpenRankings();
        Assert.False(g.rankings.Active);
    }

    [Fact]
    public void The_leaderboard_box_closes_with_the_note_and_the_name_window_with_its_cover()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var g = game.Component<StartGame>();
        game.Press("button_leaderboard");
        // Opened over the leaderboard, so that one close has both the box and the note to shut.
        g.OpenNotes();
        Assert.True(g.Leaderboard_Box.Active);
        g.CloseLeaderBoard();
        Assert.False(g.Leaderboard_Box.Active || g.note.Active);

        // Switched on by hand, so that the close control has both the window and its cover to
        // remove.
        g.displayName.Active = g.blackTapal.Active = true;
        game.Press("displayNameClose");
        Assert.False(g.displayName.Active || g.blackTapal.Active);
    }

    [Fact]
    public void The_outside_links_open_the_addresses_of_the_settings_even_offline()
    {
        var urls = new RecordingUrlOpener();
        var settings = new GameSettings { FacebookUrl = "https://example.org/maker", PlayStoreUrl = "https://example.org/frondel" };
        // The opener only records, so no browser starts; the game is offline to show that links do
        // not depend on the connection.
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1, Online = false, Urls = urls, Settings = settings });
        var g = game.Component<StartGame>();
        g.OpenFacebook();
        g.OpenPlayStoreFrondel();
        Assert.Equal(new[] { "https://example.org/maker", "https://example.org/frondel" }, urls.Opened);
    }

    [Fact]
    public void Escape_closes_the_topmost_open_panel_first()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var g = game.Component<StartGame>();
        g.OpenSettings();
        g.OpenCredits();
        // Key returns whether the press was used. Credits lie over the settings, so the first
        // Escape shuts only them and the second shuts the board.
        Assert.True(game.Key("Escape"));
        Assert.False(g.credits.Active);
        Assert.True(g.settingBoard.Active);
        Assert.True(game.Key("Escape"));
        Assert.False(g.settingBoard.Active);

        g.click_backgroundIcon();
        // Closing the arena chooser must also bring back the menu's own arrows, which it hides
        // while open.
        Assert.True(game.Key("Escape"));
        Assert.False(g.blackBgTransparent.Active);
        Assert.True(g.leftArrow.Active);

        // With no panel left to close, Escape is reported as unused.
        Assert.False(game.Key("Escape"));
    }

    [Fact]
    public void An_open_panel_takes_the_presses_meant_for_the_menu_under_it()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        game.Component<StartGame>().OpenSettings();
        // The battle button is still in the scene, but the open board covers it, so only controls
        // of the board can be reached.
        Assert.False(game.CanPress("battleButton"));
        Assert.True(game.CanPress("settingBoardClose"));
    }
}

public class ArenaTests
{
    [Fact]
    public void Seven_steps_forward_reach_MISS_U_and_an_eighth_changes_nothing()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var g = game.Component<StartGame>();
        // Opening the chooser swaps the pairs of arrows: its own appear and the menu's go away
        // until bgClose.
        game.Press("bgIcon");
        Assert.True(g.leftArrow_forBG.Active && g.rightArrow_forBG.Active && g.bgNamePlate.Active);
        Assert.False(g.leftArrow.Active || g.rightArrow.Active);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            game.Press("rightArrow_forBG");
            seen.Add(g.bgName.text);
        }
        // Eight presses give eight names: the seven after the first arena, then "MISS U" a second
        // time, because the last press has nowhere to go.
        Assert.Equal(ArenaChooser.Names.Skip(1).Append("MISS U"), seen);
        Assert.Equal(7, g.cntBG);
        // Exactly one background may be active, so each step must switch the previous one off.
        Assert.Single(g.background, b => b.Active);
        Assert.True(g.background[7].Active);
        Assert.Equal(7, g.bgIcon.ArtIndex);

        game.Press("bgClose");
        Assert.False(g.blackBgTransparent.Active || g.leftArrow_forBG.Active);
        Assert.True(g.leftArrow.Active && g.rightArrow.Active);
    }

    [Fact]
    public void One_step_back_from_the_first_arena_changes_nothing_but_writes_its_name()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1 });
        var g = game.Component<StartGame>();
        // Emptied first, so that the name found below must have been written by prevBG although
        // the index stayed at 0.
        g.bgName.text = "";
        g.prevBG();
        Assert.Equal(0, g.cntBG);
        Assert.Equal("ANCIENT STADIUM", g.bgName.text);
        Assert.True(g.background[0].Active);
    }

    /// <summary>
    /// Step is plain arithmetic held within the first and last index: 0 - 1 gives 0, 7 + 1 gives 7,
    /// and a direction of 0 returns the index unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 1, 1)]
    [InlineData(7, 1, 7)]
    [InlineData(7, -1, 6)]
    public void A_step_never_wraps_round(int from, int direction, int to) => Assert.Equal(to, ArenaChooser.Step(from, direction));

    [Fact]
    public void After_choosing_SPARTA_the_next_duel_plays_its_music()
    {
        using var d = DuelDriver.Veteran();
        // The arena must be chosen before the duel opens; two steps from the first one land on the
        // third, SPARTA.
        d.Start.nextBG();
        d.Start.nextBG();
        Assert.Equal("SPARTA", d.Start.bgName.text);
        d.OpenDuel();
        Assert.Equal("gamePlayMusic_sparta", d.Start.forSound.Channel.Clip!.Name);
    }
}

public class EmojiTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_chosen_emoji_stays_2_15_s_then_the_button_returns(int number)
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        var g = d.Start;
        Assert.True(d.Game.CanPress("emojiButton"));
        Assert.False(g.emojiChoices.Active || g.emojiIconHolder.Active);
        d.Game.Press("emojiButton");
        Assert.True(g.emojiChoices.Active);
        d.Game.Press("emojiChoice" + number);

        var shown = d.Scene.emojis.Where(e => e.Active).ToList();
        Assert.Equal(new[] { "emoji" + number }, shown.Select(e => e.Name));
        // ActiveInHierarchy needs the parents to be active too, so this proves the holder is
        // really on screen and not merely switched on.
        Assert.True(g.emojiIconHolder.ActiveInHierarchy);
        Assert.False(g.emojiChoices.Active || g.emojiButton.Active);

        // The two advances end at 2.149 s and 2.151 s, one on each side of the 2.15 s limit.
        d.Game.Advance(2.149);
        Assert.True(g.emojiIconHolder.Active);
        d.Game.Advance(0.002);
        Assert.False(g.emojiIconHolder.Active);
        Assert.All(d.Scene.emojis, e => Assert.False(e.Active));
        Assert.True(g.emojiButton.Active);
    }

    [Fact]
    public void A_taunt_chosen_just_before_the_duel_ends_brings_the_button_back_after_the_end_hid_it()
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        d.Combat.enemyHealth = 1;
        d.Pick(0);
        d.EndTurn(randomFace: 2);
        d.AdvanceUntil(() => d.Start.isGameOver, 10, "the knockout");
        // The emoji is chosen after the knockout but before the match end, so its clock is still
        // running when the end hides the button.
        d.Game.Press("emojiButton");
        d.Game.Press("emojiChoice3");
        d.AdvanceUntil(() => d.Start.IsOnGame == false, 10, "the match end");
        Assert.False(d.Start.emojiButton.Active);
        // By now the taunt's 2.15 s are over. Its clearing switches the button on without asking
        // whether a duel is still running, and this test holds that behaviour fast.
        d.Game.Advance(2.2);
        Assert.True(d.Start.emojiButton.Active);
        Assert.False(d.Start.emojiIconHolder.Active);
    }

    [Fact]
    public void Every_duel_screen_has_the_emoji_button_not_only_the_first()
    {
        using var d = DuelDriver.Veteran();
        d.OpenDuel();
        d.PlayToKnockout();
        d.ToScoreBoard();
        Assert.False(d.Start.emojiButton.Active);
        d.GoHome();
        Assert.False(d.Game.CanPress("emojiButton"));
        // The first duel's end hid the button, so a second duel has to switch it on again.
        d.OpenDuel();
        Assert.True(d.Game.CanPress("emojiButton"));
    }
}

public class BonusBagMenuTests
{
    /// <summary>
    /// Flag and caption are crossed on purpose: true with the 10000 caption must pay 1500, false
    /// with the 1500 caption must pay 10000. An amount read from the caption would fail both rows.
    /// </summary>
    [Theory]
    [InlineData(true, BonusBags.Caption10000, 1500)]
    [InlineData(false, BonusBags.Caption1500, 10000)]
    public void The_amount_follows_isWinNo10_alone_not_the_caption(bool isWinNo10, string caption, int paid)
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 2 });
        var g = game.Component<StartGame>();
        g.isWinNo10 = isWinNo10;
        g.text_BagOfCoins.text = caption;
        g.bagOfCoins.Active = true;
        game.Press("bagOfCoins");
        Assert.Equal(paid, game.Prefs[PrefKeys.CurrentMoney]);
    }

    [Fact]
    public void A_waiting_bag_leaves_the_badge_and_the_home_control_free_and_waits_in_the_menu()
    {
        using var d = DuelDriver.Veteran(); // veteran: trial over, so no scripted turns
        d.Game.Prefs[PrefKeys.WinCount] = 15;
        // The first return home, so the bag appears without an interstitial over it; this one is
        // only requested now and is shown at the second return.
        d.Start.HomeButton();
        Assert.True(d.Game.CanPress("bagOfCoins"));

        d.OpenDuel();
        Assert.False(d.Start.bagOfCoins.Active);
        d.PlayToKnockout();
        d.AdvanceUntil(() => d.Start.vicotryBadge.Active || d.Start.defeatedBadge.Active, 20, "the badge");
        // A tap on the badge is ignored for its first 1.05 s, so the test waits a little longer
        // before it asks.
        d.Advance(1.1);
        // The outcome of the duel does not matter here, so the test takes whichever badge came up.
        string badge = d.Start.vicotryBadge.Active ? "vicotryBadge" : "defeatedBadge";
        Assert.True(d.Game.CanPress(badge));
        d.Game.Press(badge);
        Assert.True(d.Start.ScoreBoard.Active);
        Assert.True(d.Game.CanPress("homeButton"));
        d.GoHome();
        // The second return home shows the interstitial over the menu; it closes after its count.
        Assert.False(d.Game.CanPress("bagOfCoins"));
        d.Advance(HouseAds.CloseAfter);
        d.Game.Press("adClose");

        Assert.True(d.Game.CanPress("bagOfCoins"));
        Assert.Equal(BonusBags.Caption1500, d.Start.text_BagOfCoins.text);
        // Read after the return home has paid the duel's own coins, so that the difference is the
        // bag's 1500 alone.
        int before = d.Game.Prefs[PrefKeys.CurrentMoney];
        d.Game.Press("bagOfCoins");
        Assert.Equal(before + 1500, d.Game.Prefs[PrefKeys.CurrentMoney]);
    }

    [Fact]
    public void A_waiting_bag_is_away_during_the_climb_and_back_at_home()
    {
        using var game = HeadlessGame.Start(new GameOptions { Seed = 2 });
        var g = game.Component<StartGame>();
        game.Prefs[PrefKeys.WinCount] = 15;
        g.HomeButton();
        // The climb hides the bag without paying or losing it, and the next return home shows it
        // again.
        g.StartButton();
        Assert.False(g.bagOfCoins.Active);
        g.HomeButton();
        Assert.True(g.bagOfCoins.Active);
    }

    /// <summary>
    /// Each row meets one bag's condition only: 15 wins with the other counter already at 7, or
    /// that counter at 2 with just 3 wins.
    /// </summary>
    [Theory]
    [InlineData(15, 7, 1500, BonusBags.Caption1500)]
    [InlineData(3, 2, 10000, BonusBags.Caption10000)]
    public void A_bag_left_untapped_is_offered_again_after_a_restart_and_paid_once(int winCount, int seventh, int amount, string caption)
    {
        using var dir = new TempDataDir();
        using (var first = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 3 }))
        {
            first.Prefs[PrefKeys.WinCount] = winCount;
            first.Prefs[PrefKeys.SeventhWin] = seventh;
            first.Component<StartGame>().HomeButton();
            Assert.True(first.Component<StartGame>().bagOfCoins.Active);
            // The saved amount is what lets the next start offer the bag again. The counters have
            // moved on by then and could not tell that one is still waiting.
            Assert.Equal(amount, first.Prefs[PrefKeys.BonusBag]);
        }
        int wallet;
        using (var second = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 3 }))
        {
            var g = second.Component<StartGame>();
            Assert.True(second.CanPress("bagOfCoins"));
            Assert.Equal(caption, g.text_BagOfCoins.text);
            wallet = second.Prefs[PrefKeys.CurrentMoney];
            second.Press("bagOfCoins");
            Assert.Equal(wallet + amount, second.Prefs[PrefKeys.CurrentMoney]);
            Assert.False(second.CanPress("bagOfCoins"));
            // Carries the expected wallet into the third start, where a bag that was still saved
            // would show as active and one paid twice as a higher sum.
            wallet += amount;
        }
        using (var third = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 3 }))
        {
            Assert.False(third.Component<StartGame>().bagOfCoins.Active);
            Assert.Equal(wallet, third.Prefs[PrefKeys.CurrentMoney]);
        }
    }
}

/// <summary>
/// The house service records its calls by name, and the list is cleared between stages so that each
/// comparison covers one stage and also rejects extra calls.
/// </summary>
public class AdMomentTests
{
    [Fact]
    public void Every_advertisement_call_comes_at_its_moment()
    {
        using var d = DuelDriver.Veteran();
        var ads = (HouseAdService)d.Game.Ads;
        // The menu's banner at scene start, and the climb's own request for one.
        Assert.Equal(new[] { "RequestBanner", "ShowBannerAds", "RequestBanner" }, ads.Calls);

        ads.Calls.Clear();
        d.Game.Random.ForceNext(1);
        d.Game.Press("battleButton");
        // The advances end at 3.29 s and 3.31 s, so the banner must be hidden 3.3 s after the
        // press, the sum of 1 and 2.3, and not at the press itself.
        d.Advance(1 + 2.3 - 0.01);
        Assert.Empty(ads.Calls);
        d.Advance(0.02);
        Assert.Equal(new[] { "HideBannerAds" }, ads.Calls);

        ads.Calls.Clear();
        d.PlayToKnockout();
        d.ToScoreBoard();
        Assert.Equal(new[] { "RequestBanner" }, ads.Calls);

        ads.Calls.Clear();
        d.GoHome();
        Assert.Equal(new[] { "ShowBannerAds", "RequestInterstitial" }, ads.Calls);
        ads.Calls.Clear();
        // A return without a duel counts as the even one, so the interstitial requested just
        // before is shown now.
        d.Start.HomeButton();
        Assert.Equal(new[] { "ShowBannerAds", "ShowInterstitial" }, ads.Calls);
    }
}

public class HouseAdTests
{
    [Fact]
    public void The_banner_shows_in_the_menu_hides_for_the_duel_and_comes_back_at_home()
    {
        using var d = DuelDriver.Veteran();
        Assert.True(d.Scene.adBanner.ActiveInHierarchy);
        int first = d.Scene.houseAds.BannerAd;
        Assert.Equal(HouseAds.Catalogue[first].Title, d.Scene.houseAds.bannerTitle.text);
        d.OpenDuel();
        Assert.False(d.Scene.adBanner.Active);
        d.PlayToKnockout();
        d.ToScoreBoard();
        Assert.False(d.Scene.adBanner.Active);
        d.GoHome();
        Assert.True(d.Scene.adBanner.Active);
        // Each new banner takes the next entry of the catalogue, and the remainder brings it back
        // to the first after the last.
        Assert.Equal(HouseAds.Catalogue[(first + 1) % HouseAds.Catalogue.Length].Title, d.Scene.houseAds.bannerTitle.text);
    }

    [Fact]
    public void The_interstitial_covers_the_screen_and_closes_only_after_its_count()
    {
        using var d = new DuelDriver();
        var ads = (HouseAdService)d.Game.Ads;
        // Called before any request, so there is nothing loaded to show.
        ads.ShowInterstitial();
        Assert.False(d.Scene.adInterstitial.Active); // none was loaded: nothing shows

        // The first return loads an interstitial and the second shows it, so two are needed.
        d.Start.HomeButton();
        d.Start.HomeButton();
        Assert.True(d.Scene.adInterstitial.Active);
        Assert.False(d.Game.CanPress("battleButton"));
        Assert.False(d.Game.CanPress("adClose"));
        // Escape obeys the same count as the close control: it is refused now and accepted once
        // CloseAfter has passed.
        Assert.False(d.Game.Key("Escape"));
        Assert.Equal("CLOSE IN 3", d.Scene.houseAds.countText.text);
        // Stops 0.01 s short of the limit; the next advance ends 0.01 s past it.
        d.Advance(HouseAds.CloseAfter - 0.01);
        Assert.False(d.Game.CanPress("adClose"));
        d.Advance(0.02);
        Assert.True(d.Game.Key("Escape"));
        Assert.False(d.Scene.adInterstitial.Active);
        Assert.True(d.Game.CanPress("battleButton"));
    }

    [Fact]
    public void A_link_advertisement_opens_its_page()
    {
        var urls = new RecordingUrlOpener();
        using var game = HeadlessGame.Start(new GameOptions { Seed = 1, Urls = urls });
        var g = game.Component<StartGame>();
        for (int i = 0; i < 2; i++) g.HomeButton(); // the first interstitial is the social page's
        Assert.True(game.CanPress("adAction"));
        game.Press("adAction");
        Assert.Equal(new[] { game.Context.Settings.FacebookUrl }, urls.Opened);
    }

    [Fact]
    public void With_advertisements_off_nothing_loads_or_shows_and_turning_them_off_hides_the_banner()
    {
        using (var off = HeadlessGame.Start(new GameOptions { Seed = 1, Settings = new GameSettings { AdsEnabled = false } }))
        {
            var g = off.Component<StartGame>();
            // Two returns would load and show an interstitial with advertisements on, so zero
            // shown here is due to the setting.
            g.HomeButton();
            g.HomeButton();
            Assert.False(off.Node("adBanner").Active || off.Node("adInterstitial").Active);
            Assert.Equal(0, ((HouseAdService)off.Ads).InterstitialsShown);
        }
        using var on = HeadlessGame.Start(new GameOptions { Seed = 1 });
        Assert.True(on.Node("adBanner").Active);
        on.Context.Settings.AdsEnabled = false;
        // The assignment is followed by the announcement, and the banner is expected to be gone
        // straight after it, without the clock moving.
        on.Context.Settings.NotifyChanged();
        Assert.False(on.Node("adBanner").Active);
    }
}

public class UrlOpenerTests
{
    /// <summary>
    /// The rows cover schemes other than a web one, text shaped like a command-line option, an
    /// address without a scheme, an empty one and one without a host.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/file")]
    [InlineData("--help")]
    [InlineData("example.org")]
    [InlineData("")]
    [InlineData("https://")]
    public void An_address_that_is_not_a_web_page_is_refused_and_nothing_is_started(string url)
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        var log = new List<string>();
        // The second argument stands in for starting a process: it collects the start information,
        // so the tests launch nothing.
        var opener = new SystemUrlOpener(log.Add, started.Add);
        opener.OpenUrl(url);
        Assert.Empty(started);
        Assert.Contains(log, l => l.StartsWith("Not opening"));
    }

    [Fact]
    public void A_web_address_goes_to_the_system_opener_as_one_argument_never_through_a_shell()
    {
        var started = new List<System.Diagnostics.ProcessStartInfo>();
        var opener = new SystemUrlOpener(null, started.Add);
        // The space, the semicolon and the $( ) would each mean something to a shell; here they
        // must stay part of a single argument.
        opener.OpenUrl("https://example.org/a page;rm -rf ~ $(id)");
        var psi = Assert.Single(started);
        // On Windows the address is handed to the system's own handler, which needs
        // UseShellExecute; elsewhere a program is named and the shell is left out.
        if (OperatingSystem.IsWindows()) Assert.True(psi.UseShellExecute);
        else
        {
            Assert.False(psi.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
            string arg = Assert.Single(psi.ArgumentList);
            Assert.StartsWith("https://example.org/a%20page;rm%20-rf%20~%20$(id)", arg);
            // Arguments must stay empty, because ProcessStartInfo accepts either it or
            // ArgumentList, not both.
            Assert.Equal("", psi.Arguments);
        }
    }
}

public class SettingsPanelTests
{
    [Fact]
    public void Settings_changed_on_the_board_are_announced_and_survive_a_restart()
    {
        using var dir = new TempDataDir();
        using (var game = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 1 }))
        {
            int announced = 0;
            // Counts the announcements: two music steps, one effects step and four toggles make 7,
            // one for each press on a setting. Opening the board must not add to them.
            game.Context.Settings.Changed += _ => announced++;
            game.Press("settingButton");
            game.Press("settingMusicDown");
            game.Press("settingMusicDown");
            game.Press("settingEffectsDown");
            foreach (var toggle in new[] { "settingMute", "settingFullscreen", "settingFastPlay", "settingAds" }) game.Press(toggle);
            Assert.Equal(7, announced);
            // Two steps of a tenth from the full volume: 100% to 90% to 80%.
            Assert.Equal("80%", game.Node("settingMusicText").Text!.text);
            Assert.Equal("ON", game.Node("settingMute").Text!.text);
            Assert.Equal("OFF", game.Node("settingAds").Text!.text);
            Assert.False(game.Node("adBanner").Active);
        }
        using (var again = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 1 }))
        {
            // The second start reads the file that the first one left, and both the values and the
            // board's texts must agree with it.
            var s = again.Context.Settings;
            Assert.Equal((0.8f, 0.9f, true, true, SettingsPanel.FastPlaySpeed, false), (s.MusicVolume, s.EffectsVolume, s.Muted, s.Fullscreen, s.Speed, s.AdsEnabled));
            Assert.Equal("80%", again.Node("settingMusicText").Text!.text);
            Assert.Equal("90%", again.Node("settingEffectsText").Text!.text);
            Assert.Equal("ON", again.Node("settingFastPlay").Text!.text);
            Assert.False(again.Node("adBanner").Active);
        }
    }

    [Fact]
    public void A_damaged_settings_file_gives_the_defaults_with_a_log_line_and_the_board_mends_it()
    {
        using var dir = new TempDataDir();
        // The file breaks off after a readable musicVolume of 0.5. The board must still show 100%,
        // so nothing is taken from a file that cannot be parsed as a whole.
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName), "{ \"musicVolume\": 0.5, oops");
        using (var game = HeadlessGame.Start(new GameOptions { DataDir = dir.Path, Seed = 1 }))
        {
            Assert.True(game.Log.Contains("could not be read"));
            Assert.Equal("100%", game.Node("settingMusicText").Text!.text);
            game.Press("settingButton");
            // One step down from the default of 1 gives 0.9, and saving it replaces the damaged
            // text, as the load at the end proves.
            game.Press("settingMusicDown");
        }
        Assert.Equal(0.9f, GameSettings.Load(dir.Path).MusicVolume);
    }

    [Fact]
    public void One_bad_setting_keeps_its_default_with_a_line_and_the_good_ones_are_kept()
    {
        using var dir = new TempDataDir();
        // Valid JSON with two values of the wrong kind, a word for musicVolume and a list for
        // speed. Each falls back to 1 with a line of its own, while the three good values are
        // kept.
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.FileName),
            "{ \"musicVolume\": \"loud\", \"effectsVolume\": 0.3, \"muted\": true, \"leaderboardUrl\": \"http://127.0.0.1:5080\", \"speed\": [2] }");
        var said = new List<string>();
        var read = GameSettings.Load(dir.Path, said.Add);
        Assert.Equal((1f, 0.3f, true, "http://127.0.0.1:5080", 1f), (read.MusicVolume, read.EffectsVolume, read.Muted, read.LeaderboardUrl, read.Speed));
        Assert.Equal(2, said.Count);
        Assert.Contains(said, l => l.StartsWith("The setting musicVolume in ") && l.Contains("keeps its default"));
        Assert.Contains(said, l => l.StartsWith("The setting speed in "));
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_gives_the_defaults_and_says_so()
    {
        using var dir = new TempDataDir();
        // A folder with the file's name makes reading fail in another way than a missing or
        // damaged file, and the log must say which it was.
        Directory.CreateDirectory(Path.Combine(dir.Path, GameSettings.FileName));
        var said = new List<string>();
        var read = GameSettings.Load(dir.Path, said.Add);
        Assert.Equal(1f, read.MusicVolume);
        Assert.Contains("is a folder, not a file", Assert.Single(said));
    }

    [Fact]
    public void A_settings_file_written_by_hand_is_read_and_written_back_in_the_same_shape()
    {
        using var dir = new TempDataDir();
        string path = Path.Combine(dir.Path, GameSettings.FileName);
        // The comment line and the comma after the last value are not strict JSON; the reader must
        // accept both, as people who edit by hand leave them.
        File.WriteAllText(path, "{\n  // a little quieter\n  \"musicVolume\": 0.25,\n  \"leaderboardUrl\": \"http://127.0.0.1:5000\",\n}");
        var read = GameSettings.Load(dir.Path);
        Assert.Equal((0.25f, 1f, "http://127.0.0.1:5000"), (read.MusicVolume, read.EffectsVolume, read.LeaderboardUrl));

        // A setting of null is left out of the written file altogether, rather than written as
        // null.
        read.LeaderboardUrl = null;
        Assert.True(read.Save(dir.Path));
        string written = File.ReadAllText(path);
        // Checks the indent of two spaces, the spelling of the name and that 0.25 is written as it
        // was read, not rounded to a tenth. The hand-made file lacked adsEnabled, so saving also
        // fills in defaults.
        Assert.Contains("\n  \"musicVolume\": 0.25,", written);
        Assert.Contains("\"adsEnabled\": true", written);
        Assert.DoesNotContain("leaderboardUrl", written);
    }

    /// <summary>
    /// A value between two tenths moves to the next tenth in the direction of the step: 0.35 goes
    /// up to 0.4, not 0.45, and down to 0.3, not 0.25. At 0 and 1 the step has no effect outwards.
    /// The comparison uses four decimals, since tenths are not exact as floats.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, -1, 0.9f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0.3f, -1, 0.2f)]
    [InlineData(0.35f, 1, 0.4f)]
    [InlineData(0.35f, -1, 0.3f)]
    public void A_volume_step_moves_by_a_tenth_within_0_and_1(float from, int direction, float to) =>
        Assert.Equal(to, SettingsPanel.Step(from, direction), 4);
}
