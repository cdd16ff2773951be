using System.Numerics;
using BatoArena.Online;
using BatoArena.Platform;

namespace BatoArena.Scene;

// The online nodes: the player's name in the menu, the name window over its dark cover, the connection
// notice, and the leaderboard window with its row templates and containers.
public sealed partial class GameScene
{
    public TextLabel userNameLabel = null!, checkNetLabel = null!, playerIdLabel = null!;
    public TextInputField nameInputField = null!;
    public SceneNode nameInputNode = null!, submitNameNode = null!;
    public SceneNode rowTemplateNode = null!, rowsParentNode = null!, rowTemplate2Node = null!, rowsParent2Node = null!;

    public const string NameHint = "Enter Username";
    public const string CheckNetWording = "No internet connection.\nConnect and try again.";
    public const float BoardRowStep = 58f;

    private static readonly Color4 Caption = Color4.FromBytes(200, 200, 230);
    private static readonly Color4 FieldInk = Color4.FromBytes(30, 20, 60), FieldHint = Color4.FromBytes(140, 130, 170);

    partial void WireOnline()
    {
        var lb = leaderboardManager;
        lb.service = ctx.Leaderboard;
        // The dark cover lies under the name window, not over it.
        if (blackTapalNode.Parent == displayNameNode.Parent && blackTapalNode.SiblingIndex > displayNameNode.SiblingIndex)
            blackTapalNode.SetSiblingIndex(displayNameNode.SiblingIndex);
        BuildNameDisplay();
        BuildNameWindow();
        BuildLeaderboardWindow();
        BuildCheckNet();

        lb.nameWindow = displayNameNode;
        lb.blackTapal = blackTapalNode;
        lb.nameInput = nameInputField;
        lb.userName = userNameLabel;
        lb.checkNet = checkNetLabel;
        lb.leaderboardWindow = leaderboardBox;
        lb.rowTemplate = rowTemplateNode;
        lb.rowsParent = rowsParentNode;
        lb.rowTemplate2 = rowTemplate2Node;
        lb.rowsParent2 = rowsParent2Node;
        lb.playerIdText = playerIdLabel;

        // The field hides the cover as soon as it holds an acceptable name; Enter in it submits.
        nameInputField.OnValueChanged = new ControlBinding(lb, nameof(LeaderboardManager.disableBlack));
        nameInputField.SubmitControl = submitNameNode;
        submitNameNode.Control = new ControlBinding(lb, nameof(LeaderboardManager.SubmitNameButton));
        usernameHolder.Control = new ControlBinding(lb, nameof(LeaderboardManager.OpenEnterUserName));
        // The own place complements the top list, so one press asks for both.
        leaderboardButton.Control = new ControlBinding(lb, nameof(LeaderboardManager.GetLeaderboard),
            (lb, nameof(LeaderboardManager.GetLeaderboardAroundPlayer)));
    }

    /// <summary>The player's name on a plate in the top bar, between the wallet and the arena; a press opens the name window.</summary>
    private void BuildNameDisplay()
    {
        usernameHolder.LocalPosition = new Vector3(118, 905, 0);
        usernameHolder.Size = new Vector2(470, 84);
        usernameHolder.Art = "username-plate";
        userNameLabel = Label("userName", usernameHolder, -20, 0, "", 44, w: 360);
        // Until the player has a name, the plate says what a press on it does.
        // In gold, as a thing to do: lavender on the dark plate read as a control that is off.
        var unnamed = Label("userNameHint", usernameHolder, -20, 0, "SET YOUR NAME", 44, Gold, w: 400);
        unnamed.Node.ShownWhen = () => userNameLabel.text.Length == 0;
    }

    // The windows' frames (back, title, close control) are the menu panels'; these are their contents.
    private void BuildNameWindow()
    {
        var w = displayNameNode;
        Label("displayNameCaption", w, 0, 168, "Other players see it\non the leaderboard.", 44, Caption, w: 740);
        nameInputNode = Ui("nameInput", w, 0, 40, 700, 120, "text-field");
        nameInputField = nameInputNode.AddInput();
        nameInputField.Placeholder = NameHint;
        nameInputField.CharacterLimit = 25;
        var hint = Label("nameInputHint", nameInputNode, 0, 0, "", 46, FieldHint, w: 640);
        var typed = Label("nameInputText", nameInputNode, 0, 0, "", 46, FieldInk, w: 640);
        hint.Align = typed.Align = TextAlign.Left;
        hint.Outline = typed.Outline = false;
        nameInputField.UseLabels(typed, hint);
        Label("nameRule", w, 0, -70, "At least 6 characters", 44, Caption);
        submitNameNode = Ui("submitName", w, 0, -200, 380, 120, "button", artIndex: ButtonGreen);
        submitNameNode.AddText("SAVE").FontSize = 60;
    }

    // Rows of the board: the top list starts under the column captions, the own place under the list, and the
    // player's id at the foot of the window.
    public const float BoardTop = 560f, OwnPlaceY = -602f, PlayerIdY = -738f;

    private void BuildLeaderboardWindow()
    {
        var w = leaderboardBox;
        Label("rankCaption", w, -345, 625, "RANK", 44, Caption, w: 140);
        var name = Label("nameCaption", w, -40, 625, "NAME", 44, Caption, w: 460);
        name.Align = TextAlign.Left;
        Label("ratingCaption", w, 320, 625, "RATING", 44, Caption, w: 200);

        // Until the board has rows (a new game's board is empty) the window says why it is bare.
        var empty = Label("boardEmpty", w, 0, 120, "No ratings yet.\nWin a duel to get on the board!", 44, Caption, w: 760);
        rowsParentNode = Ui("rowsParent", w, 0, BoardTop, 0, 0);
        empty.Node.ShownWhen = () => rowsParentNode.Children.Count == 0;
        rowsParentNode.StackStep = new Vector2(0, -BoardRowStep);
        rowTemplateNode = BoardRow("rowTemplate", w, 0, "board-row");

        // The own place, under the top list: its container shows or hides it. The caption is the container's
        // own text, not a child, so a new reply's clearing of the rows leaves it.
        rowsParent2Node = Ui("rowsParent2", w, 0, OwnPlaceY, 0, 0, active: false);
        var own = rowsParent2Node.AddText("YOUR PLACE");
        own.FontSize = 44;
        own.color = Caption;
        rowTemplate2Node = BoardRow("rowTemplate2", w, -58, "own-row");

        // Small, under everything that is the board itself: the id the server's public page finds a player by.
        playerIdLabel = Label("playerId", w, 0, PlayerIdY, "", 44, Caption, w: 820);
    }

    /// <summary>A row template: three labels in child order, rank, name and value. It stays hidden; its copies show.</summary>
    private SceneNode BoardRow(string nodeName, SceneNode parent, float y, string art)
    {
        var row = Ui(nodeName, parent, 0, y, 840, BoardRowStep - 4, art, active: false);
        Label("rank", row, -345, 0, "", 44, w: 140);
        var name = Label("name", row, -40, 0, "", 44, w: 460);
        name.Align = TextAlign.Left;
        Label("value", row, 320, 0, "", 44, Gold, w: 200);
        return row;
    }

    /// <summary>The connection notice, over everything else.</summary>
    private void BuildCheckNet()
    {
        // Dimmed behind, like every notice and dialog, so it does not read as part of the menu under it.
        SceneNode? notice = null;
        DimBehind("checkNetDim", host.CanvasRoot, () => notice!.Active);
        var n = notice = Ui("checkNet", host.CanvasRoot, 0, -60, 940, 260, "notice", active: false);
        checkNetLabel = n.AddText(CheckNetWording);
        checkNetLabel.FontSize = 44;
        // The words sit under the notice's signal mark, inside its rim.
        n.Size = new Vector2(860, 260);
    }
}
