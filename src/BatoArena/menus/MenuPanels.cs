using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>
/// The main menu's overlay panels (settings, credits, notes, rankings, the leaderboard box, the name window)
/// and the two outside links. Opening and closing only shows and hides nodes.
/// </summary>
public sealed class MenuPanels
{
    /// <summary>The panels the menu opens and closes.</summary>
    public sealed record Nodes(SceneNode Leaderboard_Box, SceneNode note, SceneNode settingBoard, SceneNode credits, SceneNode rankings,
        SceneNode displayName, SceneNode blackTapal);

    private readonly Nodes g;
    public MenuPanels(Nodes nodes) => g = nodes;

    public void OpenLeaderBoard() => g.Leaderboard_Box.Active = true;

    public void CloseLeaderBoard()
    {
        g.Leaderboard_Box.Active = false;
        g.note.Active = false;
    }

    public void OpenSettings() => g.settingBoard.Active = true;

    /// <summary>Credits and notes open on top of the settings board, so they close with it.</summary>
    public void CloseSettings()
    {
        g.settingBoard.Active = false;
        g.credits.Active = false;
        g.note.Active = false;
    }

    public void OpenCredits() => g.credits.Active = true;
    public void CloseCredits() => g.credits.Active = false;
    public void OpenNotes() => g.note.Active = true;
    public void CloseNotes() => g.note.Active = false;
    public void HideRankings() => g.rankings.Active = false;

    public void CloseDisplayName()
    {
        g.displayName.Active = false;
        g.blackTapal.Active = false;
    }

    /// <summary>Asks the device to open an outside page; whether it can is the device's affair.</summary>
    public static void OpenLink(UrlOpener opener, string? url, Action<string> log)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            log("No address is set for this link.");
            return;
        }
        opener.OpenUrl(url);
    }
}
