using BatoArena.Platform;

namespace BatoArena.Online;

// The viewing half: the top 20 of the rating, and the player's own place when it is not among them.
public sealed partial class LeaderboardManager
{
    public const int TopCount = 20;

    public SceneNode leaderboardWindow = null!;
    /// <summary>One row of the top list: three labels in child order, rank, name and value.</summary>
    public SceneNode rowTemplate = null!;
    public SceneNode rowsParent = null!;
    /// <summary>The row of the player's own place, with the same three labels.</summary>
    public SceneNode rowTemplate2 = null!;
    /// <summary>Holds the own row; its active flag shows or hides that row.</summary>
    public SceneNode rowsParent2 = null!;

    private static readonly Color4 OwnRowColour = new(1, 0, 0, 1);
    /// <summary>The picture number of a row of the board that is the player's own entry.</summary>
    public const int OwnRowLook = 1;

    public void OpenLeaderBoard() => leaderboardWindow.Active = true;

    /// <summary>Opens the window (or, offline, the notice) and asks for the top 20 either way.</summary>
    public void GetLeaderboard()
    {
        if (Tools.checkInternet())
        {
            Log("CONNECTED!");
            leaderboardWindow.Active = true;
        }
        else
        {
            Log("Error. Check internet connection!");
            ShowCheckNet(checkNetWording);
        }
        service.GetLeaderboard(new GetLeaderboardRequest(RatingStatistic, 0, TopCount), OnLeaderboardGet, OnError);
    }

    /// <summary>Asks for the player's own entry; there is no connection test.</summary>
    public void GetLeaderboardAroundPlayer() =>
        service.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest(RatingStatistic, 1), OnLeaderboardAroundPlayerGet, OnError);

    public void OnLeaderboardGet(GetLeaderboardResult result)
    {
        rowsParent.RemoveAllChildren();
        foreach (var item in result.Leaderboard)
        {
            var labels = MakeRow(rowTemplate, rowsParent, item);
            // Before a sign-in there is no own row, whatever ids the rows carry.
            if (loggedInPlayerId.Length > 0 && item.PlayerId == loggedInPlayerId)
            {
                foreach (var label in labels) label.color = OwnRowColour;
                // The row's own look says it is the player's, so its red reads (a plate of its own under it).
                labels[0].Node.Parent!.ArtIndex = OwnRowLook;
            }
            LogPlace(item);
        }
    }

    public void OnLeaderboardAroundPlayerGet(GetLeaderboardAroundPlayerResult result)
    {
        rowsParent2.RemoveAllChildren();
        foreach (var item in result.Leaderboard)
        {
            MakeRow(rowTemplate2, rowsParent2, item);
            int rank = item.Position + 1;
            if (rank >= 1 && rank <= TopCount)
            {
                // The top list shows the player already.
                Log("top20 ka na");
                rowsParent2.Active = false;
            }
            else rowsParent2.Active = true;
            LogPlace(item);
        }
    }

    private void LogPlace(BoardEntry item) => Log($"Place: {item.Position} | ID: {item.PlayerId} | VALUE: {item.StatValue}");

    /// <summary>A copy of the template under the container, its labels filled with rank, name and value.</summary>
    private static List<TextLabel> MakeRow(SceneNode template, SceneNode container, BoardEntry item)
    {
        var row = SceneNode.Instantiate(template, container);
        row.Active = true;
        var labels = new List<TextLabel>(3);
        CollectLabels(row, labels);
        if (labels.Count > 0) labels[0].text = NumberFormat.Int(item.Position + 1L);
        if (labels.Count > 1) labels[1].text = item.DisplayName ?? "";
        if (labels.Count > 2) labels[2].text = NumberFormat.Int(item.StatValue);
        return labels;
    }

    // The row's text labels in child order, depth first, the row's own first.
    private static void CollectLabels(SceneNode node, List<TextLabel> into)
    {
        if (node.Text != null) into.Add(node.Text);
        foreach (var child in node.Children) CollectLabels(child, into);
    }
}
