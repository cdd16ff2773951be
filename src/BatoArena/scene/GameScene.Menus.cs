using System.Numerics;
using BatoArena.Core;
using BatoArena.Menus;
using BatoArena.Platform;

namespace BatoArena.Scene;

// The main menu's extras: the menu buttons, the bonus bag, the panels, the arena chooser and the emoji taunt.
public sealed partial class GameScene
{
    public SceneNode bgPreviewNode = null!;
    /// <summary>
    /// Slot i shows emoji art i and is bound to the operation numbered i + 1. The length has to
    /// agree with the loops of 8 below and with EmojiNames.
    /// </summary>
    public SceneNode[] emojiChoiceNodes = new SceneNode[8];
    /// <summary>
    /// Panel hands back all of these through its out parameter except bgClose, which BuildChooser
    /// makes itself.
    /// </summary>
    public SceneNode leaderboardClose = null!, settingsClose = null!, creditsClose = null!, notesClose = null!, displayNameClose = null!, bgClose = null!;

    public static readonly Color4 Soft = Color4.FromBytes(200, 200, 230);

    /// <summary>What each emoji stands for, in the order of the choices (the art draws them by this index).</summary>
    public static readonly string[] EmojiNames = { "LAUGH", "ANGRY", "CRY", "COOL", "LOVE", "SHOCKED", "THUMBS UP", "TONGUE" };

    private void BuildPanels()
    {
        var root = host.CanvasRoot;

        // The menu's two round buttons under the title, and the rankings hint beside the first.
        leaderboardButton.LocalPosition = new Vector3(-440, 650, 0);
        leaderboardButton.Size = new Vector2(120, 120);
        leaderboardButton.Art = "menu-icon";
        leaderboardButton.ArtIndex = 0;
        settingButtonNode.LocalPosition = new Vector3(440, 650, 0);
        settingButtonNode.Size = new Vector2(120, 120);
        settingButtonNode.Art = "menu-icon";
        settingButtonNode.ArtIndex = 1;
        // The hint belongs to the leaderboard button, so it goes and comes back with it.
        rankingsNode = Ui("rankings", leaderboardButton, 70, -95, 280, 66, "hint");
        Label("rankingsText", rankingsNode, 0, 0, "RANKINGS", 44, w: 260);

        // The bag waits in the menu under every panel, in the title's place at the top: its caption, spaces and
        // all, reads as one line on a plate that ends at the bag, and covers none of the fighter or the controls.
        bagOfCoinsNode = Ui("bagOfCoins", root, 410, 785, 150, 150, "bonus-bag", active: false);
        var plate = Ui("bagCaptionPlate", bagOfCoinsNode, -470, 0, 790, 104, "nameplate");
        bagCaption = Label("text_BagOfCoins", plate, 0, 0, "", 44, Gold, w: 760);
        titleNode.ShownWhen = () => !bagOfCoinsNode.Active;

        BuildBanner(root);
        BuildChooser(root);
        BuildEmoji();

        leaderboardBox = Panel("Leaderboard_Box", root, 900, 1600, "LEADERBOARD", out leaderboardClose);

        settingBoardNode = Panel("settingBoard", root, 860, 1400, "SETTINGS", out settingsClose);
        BuildSettingsRows(settingBoardNode);

        creditsNode = Panel("credits", root, 860, 1700, "CREDITS", out creditsClose);
        TextLines(creditsNode, 860, 640, 58, CreditsText);

        noteNode = Panel("note", root, 860, 1700, "NOTES", out notesClose);
        TextLines(noteNode, 860, 640, 58, NotesText);
        // Credits and notes open on top of the settings board: one dialog shows at a time, and closing them shows the board again.
        settingBoardNode.ShownWhen = () => !creditsNode.Active && !noteNode.Active;

        blackTapalNode = Cover("blackTapal", root, 0, 0, 1080, 1920, "dim", active: false);
        // The name window dims what is behind it whichever way it was opened.
        DimBehind("displayNameDim", root, () => displayNameNode.Active);
        displayNameNode = Panel("displayName", root, 820, 720, "YOUR NAME", out displayNameClose, dim: false);

        BuildInterstitial(root);
    }

    public HouseAds houseAds = null!;
    public SceneNode adBanner = null!, adInterstitial = null!, adClose = null!, adAction = null!;

    /// <summary>The house banner: a strip at the foot of the menu.</summary>
    private void BuildBanner(SceneNode root)
    {
        adBanner = Ui("adBanner", root, 0, -878, 1040, 150, "ad-banner", active: false);
        houseAds = host.Add(adBanner, new HouseAds { banner = adBanner });
        houseAds.bannerTitle = Label("adBannerTitle", adBanner, 40, 32, "", 46, Gold, w: 760);
        houseAds.bannerLine = Label("adBannerLine", adBanner, 60, -32, "", 44, Soft, w: 860);
        Label("adBannerMark", adBanner, 460, 40, "AD", 44, Soft);
    }

    /// <summary>The house interstitial: it covers the whole screen, over everything of the game.</summary>
    private void BuildInterstitial(SceneNode root)
    {
        var a = houseAds;
        adInterstitial = Ui("adInterstitial", root, 0, 0, active: false);
        a.interstitial = adInterstitial;
        Cover("adInterstitialBack", adInterstitial, 0, 0, GameHost.CanvasWidth, GameHost.CanvasHeight, "dim");
        // The whole screen, so nothing of the menu shows round it.
        a.interstitialArt = Ui("adInterstitialArt", adInterstitial, 0, 0, GameHost.CanvasWidth, GameHost.CanvasHeight, "ad-full");
        a.interstitialTitle = Label("adInterstitialTitle", adInterstitial, 0, 640, "", 78, Gold, w: 840);
        a.interstitialLine = Label("adInterstitialLine", adInterstitial, 0, -380, "", 44, w: 840);
        adAction = Ui("adAction", adInterstitial, 0, -520, 440, 130, "button", artIndex: ButtonGreen);
        a.actionControl = adAction;
        a.actionText = Label("adActionText", adAction, 0, 6, "", 60);
        a.countText = Label("adCount", adInterstitial, 0, -640, "", 40, Soft, w: 600);
        adClose = Ui("adClose", adInterstitial, 380, 740, 110, 110, "close", active: false);
        a.closeControl = adClose;
        Label("adInterstitialMark", adInterstitial, -380, 760, "AD", 34, Soft);
    }

    /// <summary>A closed panel that takes every press on it, with its title and a close control in its corner.</summary>
    private SceneNode Panel(string name, SceneNode parent, float w, float h, string title, out SceneNode close, bool dim = true)
    {
        // The whole screen is dimmed and takes the presses, so nothing of the menu under the panel can be pressed.
        var panel = Ui(name, parent, 0, 0, active: false);
        // Without the dim, the back is only as large as the frame, so this panel does not take
        // presses beside it; whatever lies under the panel has to deal with those.
        if (dim) Cover(name + "Back", panel, 0, 0, GameHost.CanvasWidth, GameHost.CanvasHeight, "dim");
        else Cover(name + "Back", panel, 0, 0, w, h);
        Ui(name + "Frame", panel, 0, 0, w, h, "panel");
        Label(name + "Title", panel, 0, h / 2 - 90, title, 72, Gold, w: w - 200);
        // The centre is 70 units in from the top and right edges and half the size is 48, so 22
        // units of frame stay visible around the corner.
        close = Ui(name + "Close", panel, w / 2 - 70, h / 2 - 70, 96, 96, "close");
        return panel;
    }

    private void TextLines(SceneNode panel, float width, float top, float step, string[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            bool heading = lines[i].StartsWith('#');
            string text = heading ? lines[i][1..] : lines[i];
            Label(panel.Name + "Line" + i, panel, 0, top - i * step, text, heading ? 46 : 44, heading ? Gold : Soft, w: width - 80);
        }
    }

    // Short lines, so each reads at full size in the narrow column of a landscape window.
    public static readonly string[] CreditsText =
    {
        "#BATO ARENA",
        "A card duel of rock,",
        "paper and scissors",
        "",
        "#GAME, CODE AND ART",
        "The Bato Arena team",
        "",
        "#FIGHTERS",
        "Nineteen heroes of",
        "stories old and new",
        "",
        "#MUSIC AND SOUND",
        "Played by the game itself,",
        "note by note",
        "Voices spoken with",
        "espeak-ng, shaped with SoX",
        "",
        "#MADE WITH",
        ".NET, Raylib,",
        "Aether.Physics2D, SQLite",
        "",
        "Salamat sa paglalaro!",
        "Thank you for playing!",
    };

    public static readonly string[] NotesText =
    {
        "#HOW TO WIN",
        "Pick a card before",
        "the timer runs out.",
        "Rock beats scissors,",
        "scissors beat paper,",
        "paper beats rock.",
        "The winner strikes.",
        "",
        "#CLASSES",
        "Tank beats Fighter,",
        "Fighter beats Mage,",
        "Mage beats Tank:",
        "the winner hits harder.",
        "",
        "#RATING",
        "A victory earns 15 or 16",
        "points, a defeat costs",
        "10 to 12. Leaving a",
        "duel costs 15.",
        "",
        "Every 15th victory",
        "brings a bag of coins.",
    };

    private void BuildChooser(SceneNode root)
    {
        blackBgTransparentNode = Ui("blackBgTransparent", root, 0, 0, 1080, 1920, "dim", active: false);
        // The picture has the screen's own shape, so it shows the whole arena (nothing cut at its sides).
        bgPreviewNode = Ui("bgPreview", blackBgTransparentNode, 0, 80, 620, 1102, "arena-preview");
        bgPreviewNode.BlocksPresses = true;
        // Under the name, on a plate of its own: which of the eight is the one chosen, and how to close.
        var foot = Ui("bgFoot", blackBgTransparentNode, 0, -740, 720, 130, "nameplate");
        for (int i = 0; i < ArenaChooser.Names.Length; i++)
        {
            int index = i;
            var page = Label("bgPage" + (i + 1), foot, 0, 26, "ARENA " + (i + 1) + " OF " + ArenaChooser.Names.Length + ", CHOSEN", 44, Gold, w: 660).Node;
            page.ShownWhen = () => startGame.cntBG == index;
        }
        Label("bgHint", foot, 0, -30, "TAP OUTSIDE TO CLOSE", 44, Soft, w: 660);
        bgClose = Ui("bgClose", blackBgTransparentNode, 300, 600, 96, 96, "close");
        leftArrowBG = Ui("leftArrow_forBG", root, -465, 80, 110, 150, "arrow", active: false, artIndex: 0);
        rightArrowBG = Ui("rightArrow_forBG", root, 465, 80, 110, 150, "arrow", active: false, artIndex: 1);
        bgNamePlateNode = Ui("bgNamePlate", root, 0, -580, 720, 120, "nameplate", active: false);
        bgNameLabel = Label("bgName", bgNamePlateNode, 0, 0, ArenaChooser.Names[0], 60, w: 660);
    }

    private void BuildEmoji()
    {
        // The button is part of the duel's interface, so it is there whenever the duel screen is.
        emojiButtonNode = Ui("emojiButton", hud, -440, -560, 120, 120, "emoji-button");
        // The choices open in the sky between the fighters' heads and the played cards, clear of their feet, the
        // prompt and the controls; the taunt shows between the fighters, beside the player's head, not over it.
        emojiChoicesNode = Ui("emojiChoices", hud, 0, 215, 930, 104, "panel", active: false);
        for (int i = 0; i < 8; i++)
            emojiChoiceNodes[i] = Ui("emojiChoice" + (i + 1), emojiChoicesNode, -392 + i * 112, 0, 88, 88, "emoji", artIndex: i);
        emojiIconHolderNode = Ui("emojiIconHolder", hud, -40, 150, 160, 160, "emoji-holder", active: false);
        for (int i = 0; i < 8; i++) emojis[i] = Ui("emoji" + (i + 1), emojiIconHolderNode, 0, 0, 126, 126, "emoji", active: false, artIndex: i);
    }

    public SettingsPanel settingsPanel = null!;
    public SceneNode creditsButton = null!, notesButton = null!, facebookButton = null!, storeButton = null!;

    /// <summary>The settings board's rows: two volumes, four toggles, then the credits, the notes and the two links.</summary>
    private void BuildSettingsRows(SceneNode board)
    {
        var p = settingsPanel = host.Add(board, new SettingsPanel { onArt = ButtonGreen, offArt = ButtonGrey });
        // F11 in the window switches fullscreen from any screen.
        host.BindOperation(nameof(SettingsPanel.toggleFullscreen), p.toggleFullscreen);
        p.musicText = VolumeRow(board, "settingMusic", "MUSIC", 460);
        p.effectsText = VolumeRow(board, "settingEffects", "EFFECTS", 340);
        p.muteToggle = ToggleRow(board, "settingMute", "MUTE", 220, nameof(SettingsPanel.toggleMute));
        p.fullscreenToggle = ToggleRow(board, "settingFullscreen", "FULLSCREEN", 100, nameof(SettingsPanel.toggleFullscreen));
        p.fastToggle = ToggleRow(board, "settingFastPlay", "FAST PLAY", -20, nameof(SettingsPanel.toggleFastPlay));
        p.adsToggle = ToggleRow(board, "settingAds", "ADVERTISEMENTS", -140, nameof(SettingsPanel.toggleAds));

        creditsButton = Ui("creditsButton", board, -190, -300, 330, 110, "button", artIndex: ButtonBlue);
        creditsButton.AddText("CREDITS").FontSize = 48;
        notesButton = Ui("notesButton", board, 190, -300, 330, 110, "button", artIndex: ButtonBlue);
        notesButton.AddText("NOTES").FontSize = 48;
        facebookButton = Ui("facebookButton", board, -190, -440, 330, 110, "button", artIndex: ButtonPurple);
        facebookButton.AddText("FOLLOW US").FontSize = 44;
        storeButton = Ui("playStoreButton", board, 190, -440, 330, 110, "button", artIndex: ButtonGold);
        storeButton.AddText("FRONDEL").FontSize = 44;
        Label("settingsFootnote", board, 0, -590, "Settings are kept for\nthe next time you play.", 44, Soft, w: 780);
    }

    private void RowCaption(SceneNode board, string name, string caption, float y)
    {
        var l = Label(name + "Caption", board, -175, y, caption, 44, w: 420);
        // The caption box spans -385 to 35, so left alignment starts every caption at the same
        // edge and ends the box before the first volume button, at 42.
        l.Align = TextAlign.Left;
    }

    private TextLabel VolumeRow(SceneNode board, string name, string caption, float y)
    {
        RowCaption(board, name, caption, y);
        var down = Ui(name + "Down", board, 90, y, 96, 90, "button", artIndex: ButtonRed);
        down.AddText("-").FontSize = 60;
        var value = Label(name + "Text", board, 220, y, "100%", 44, Gold, w: 150);
        var up = Ui(name + "Up", board, 350, y, 96, 90, "button", artIndex: ButtonGreen);
        up.AddText("+").FontSize = 60;
        // The visible caption decides what the buttons do: only the exact text "MUSIC" gives the
        // music operations, and any other gives the effects ones. Rewording that caption would
        // make both rows change the effects volume.
        bool music = caption == "MUSIC";
        down.Control = new ControlBinding(settingsPanel, music ? nameof(SettingsPanel.musicDown) : nameof(SettingsPanel.effectsDown));
        up.Control = new ControlBinding(settingsPanel, music ? nameof(SettingsPanel.musicUp) : nameof(SettingsPanel.effectsUp));
        return value;
    }

    private SceneNode ToggleRow(SceneNode board, string name, string caption, float y, string operation)
    {
        RowCaption(board, name, caption, y);
        var toggle = Ui(name, board, 260, y, 200, 90, "button", artIndex: ButtonGrey);
        toggle.AddText("OFF").FontSize = 44;
        // The operation is passed as a method name on SettingsPanel; callers use nameof so that a
        // rename is caught by the compiler.
        toggle.Control = new ControlBinding(settingsPanel, operation);
        return toggle;
    }

    /// <summary>Controls of the menu's panels, the chooser and the taunt.</summary>
    private void WireMenus()
    {
        var g = startGame;
        g.bgPreview = bgPreviewNode;
        bgPreviewNode.ArtIndex = startGame.cntBG;
        bgIconNode.ArtIndex = startGame.cntBG;
        // The leaderboard button is the online wiring's: it asks for the board as it opens the window.
        settingButtonNode.Control = new ControlBinding(g, nameof(StartGame.OpenSettings));
        rankingsNode.Control = new ControlBinding(g, nameof(StartGame.OpenRankings));
        leaderboardClose.Control = new ControlBinding(g, nameof(StartGame.CloseLeaderBoard));
        settingsClose.Control = new ControlBinding(g, nameof(StartGame.CloseSettings));
        creditsClose.Control = new ControlBinding(g, nameof(StartGame.CloseCredits));
        notesClose.Control = new ControlBinding(g, nameof(StartGame.CloseNotes));
        displayNameClose.Control = new ControlBinding(g, nameof(StartGame.closeDispkayName));
        bagOfCoinsNode.Control = new ControlBinding(g, nameof(StartGame.BonusCoins));

        bgIconNode.Control = new ControlBinding(g, nameof(StartGame.click_backgroundIcon));
        blackBgTransparentNode.Control = new ControlBinding(g, nameof(StartGame.click_blackTransparent));
        bgClose.Control = new ControlBinding(g, nameof(StartGame.click_blackTransparent));
        leftArrowBG.Control = new ControlBinding(g, nameof(StartGame.prevBG));
        rightArrowBG.Control = new ControlBinding(g, nameof(StartGame.nextBG));

        adClose.Control = new ControlBinding(houseAds, nameof(HouseAds.closeInterstitial));
        adAction.Control = new ControlBinding(houseAds, nameof(HouseAds.openInterstitialLink));
        adBanner.Control = new ControlBinding(houseAds, nameof(HouseAds.tapBanner));

        creditsButton.Control = new ControlBinding(g, nameof(StartGame.OpenCredits));
        notesButton.Control = new ControlBinding(g, nameof(StartGame.OpenNotes));
        facebookButton.Control = new ControlBinding(g, nameof(StartGame.OpenFacebook));
        storeButton.Control = new ControlBinding(g, nameof(StartGame.OpenPlayStoreFrondel));

        emojiButtonNode.Control = new ControlBinding(g, nameof(StartGame.emonji_Choices));
        for (int i = 0; i < 8; i++)
            emojiChoiceNodes[i].Control = new ControlBinding(g, "go_Emoji" + (i + 1));
    }

    private void BindMenuKeys()
    {
        // Escape closes what is open on top, the topmost first.
        // In a climb it pauses, and while paused it resumes.
        host.BindKey("Escape", adClose, displayNameClose, notesClose, creditsClose, settingsClose, leaderboardClose, bgClose, climbPauseClose, climbPauseNode);
        host.BindKey("Left", leftArrowBG, leftArrowNode);
        host.BindKey("Right", rightArrowBG, rightArrowNode);
    }
}
