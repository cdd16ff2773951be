using BatoArena.Menus;
using BatoArena.Platform;

namespace BatoArena.Core;

// The main menu's extras: panels and links, the arena chooser, the emoji taunt and the bonus bag.
public sealed partial class StartGame
{
    /// <summary>The chooser's large picture of the arena (the scene may leave it out).</summary>
    public SceneNode? bgPreview;

    private MenuPanels? panels;
    private ArenaChooser? arenas;
    private EmojiTaunt? taunt;
    private BonusBags? bags;
    private readonly AdCadence cadence = new();

    internal MenuPanels Panels => panels ??= new MenuPanels(new MenuPanels.Nodes(Leaderboard_Box, note, settingBoard, credits, rankings, displayName, blackTapal));
    internal ArenaChooser Arenas => arenas ??= new ArenaChooser(new ArenaChooser.Nodes(leftArrow_forBG, rightArrow_forBG, blackBgTransparent, bgNamePlate,
        leftArrow, rightArrow, background, bgName, bgIcon, bgPreview));
    internal EmojiTaunt Taunt => taunt ??= new EmojiTaunt(new EmojiTaunt.Nodes(emojiButton, emojiChoices,
        new[] { emoji1, emoji2, emoji3, emoji4, emoji5, emoji6, emoji7, emoji8 }, emojiIconHolder));
    internal BonusBags Bags => bags ??= new BonusBags(new BonusBags.Parts(bagOfCoins, text_BagOfCoins, Prefs, Game.Log, forSound,
        AddMoney, () => isWinNo10, on => isWinNo10 = on));

    private int forAds => cadence.ForAds;
    private int toShowCnt => cadence.ToShowCnt;
    private int toRequestCnt => cadence.ToRequestCnt;

    // ---- panels and links ----

    /// <summary>Hides the rankings hint: opening the rankings puts the hint away, it never shows it.</summary>
    public void OpenRankings() => Panels.HideRankings();
    public void CloseRankings() => Panels.HideRankings();
    public void OpenLeaderBoard() => Panels.OpenLeaderBoard();
    public void CloseLeaderBoard() => Panels.CloseLeaderBoard();
    public void OpenSettings() => Panels.OpenSettings();
    public void CloseSettings() => Panels.CloseSettings();
    public void OpenCredits() => Panels.OpenCredits();
    /// <summary>Back from the credits to the settings board under them.</summary>
    public void CloseCredits() => Panels.CloseCredits();
    public void OpenNotes() => Panels.OpenNotes();
    public void CloseNotes() => Panels.CloseNotes();
    public void closeDispkayName() => Panels.CloseDisplayName();
    public void OpenFacebook() => MenuPanels.OpenLink(Game.Urls, Game.Settings.FacebookUrl, Log);
    public void OpenPlayStoreFrondel() => MenuPanels.OpenLink(Game.Urls, Game.Settings.PlayStoreUrl, Log);

    // ---- arenas ----

    public void click_backgroundIcon() => Arenas.Open();
    public void click_blackTransparent() => Arenas.Close();
    public void nextBG() => cntBG = Arenas.Move(cntBG, +1);
    public void prevBG() => cntBG = Arenas.Move(cntBG, -1);

    // ---- emoji taunt ----

    public void emonji_Choices() => Taunt.OpenChoices();
    public void go_Emoji1() => GoEmoji(1);
    public void go_Emoji2() => GoEmoji(2);
    public void go_Emoji3() => GoEmoji(3);
    public void go_Emoji4() => GoEmoji(4);
    public void go_Emoji5() => GoEmoji(5);
    public void go_Emoji6() => GoEmoji(6);
    public void go_Emoji7() => GoEmoji(7);
    public void go_Emoji8() => GoEmoji(8);

    private void GoEmoji(int number)
    {
        Taunt.Show(number);
        Invoke(nameof(disableAllEmoji), EmojiTaunt.ShowSeconds);
    }

    public void disableAllEmoji() => Taunt.Clear();

    // ---- bonus bag ----

    public const string BonusBag1500 = BonusBags.Caption1500;
    public const string BonusBag10000 = BonusBags.Caption10000;

    /// <summary>A tap on the offered bag of coins pays it: 1500 coins when it is the fifteenth win's, else 10000.</summary>
    public void BonusCoins()
    {
        bonusMoney = Bags.Collect();
        bagOfCoins.Active = false;
        forSound.sound_BuySuccess();
        moneyText.text = GetMoney();
        isWinNo10 = false;
    }
}
