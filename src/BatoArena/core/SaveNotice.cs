using BatoArena.Platform;

namespace BatoArena.Core;

/// <summary>
/// Tells the player, on the menu, what happened to the saved progress: kept aside because it could not be read,
/// not being saved (and why), or being saved again. While it is up it covers the whole screen, so nothing under
/// it can be pressed; news that comes during a duel waits for the menu, so it never stands over a duel.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneNode panel = null!;
    public TextLabel message = null!;
    /// <summary>The battle control: while it is shown the menu is up.</summary>
    public SceneNode menuMarker = null!;

    private string? pending;

    private const float MenuCheckSeconds = 0.5f;

    public override void Start()
    {
        panel.Active = false;
        string? text = AtStart();
        if (text != null) Offer(text);
        Prefs.SavingChanged += reason => Offer(reason == null ? SavingAgainText : NotSavingText(reason));
        Prefs.Rewritten += (what, aside) => Offer(RewrittenText(what, aside));
    }

    public const string SavingAgainText = "Your progress is being saved again.";

    public static string NotSavingText(string reason) =>
        "Your progress is not being saved:\n" + reason + ".\nThe game keeps trying and will say when it works again.";

    private static string MovedAsideText(string aside) =>
        "Your saved progress could not be read.\nIt was kept as " + Path.GetFileName(aside) + "\nand a new game was started.";

    /// <summary>What the player reads when the save was spoilt under the running game and written anew from what it held.</summary>
    public static string RewrittenText(string what, string? aside) =>
        "Your " + what["the ".Length..] + ".\nEverything was written to a new one" +
        (aside != null ? ";\nthe spoilt file was kept as " + Path.GetFileName(aside) : "") + ".\nNo progress was lost.";

    /// <summary>What the player reads when a damaged save was salvaged into a new one.</summary>
    public static string SalvagedText(int values, bool all, string aside) =>
        "Your saved progress was damaged.\n" + (all
            ? "All of it (" + NumberFormat.Int(values) + " values) was recovered"
            : NumberFormat.Int(values) + " values were recovered; the rest\ncould not be read and starts again from 0") +
        ".\nThe damaged file was kept as " + Path.GetFileName(aside) + ".";

    /// <summary>What the player reads when single values could not be read as they were saved.</summary>
    public const string ValuesMendedText = "Some saved values were damaged and were mended:\nthe log says what was done with each.";

    private string? AtStart()
    {
        var lines = new List<string>();
        if (Game.SaveMovedAsideTo is { } aside)
            lines.Add(Prefs.Salvaged > 0 ? SalvagedText(Prefs.Salvaged, Prefs.SalvagedAll, aside) : MovedAsideText(aside));
        else if (Prefs.Problems.Count > 0) lines.Add(ValuesMendedText);
        if (Prefs.NotSavingReason is { } reason) lines.Add(NotSavingText(reason));
        if (Game.Device is FileDeviceIdentity { Notice: { } identity }) lines.Add(identity);
        return lines.Count == 0 ? null : string.Join("\n", lines);
    }

    private bool InMenu => menuMarker.ActiveInHierarchy;

    private void Offer(string text)
    {
        if (InMenu)
        {
            Show(text);
            return;
        }
        if (pending == null) InvokeRepeating(nameof(checkMenu), MenuCheckSeconds, MenuCheckSeconds);
        pending = text;
    }

    /// <summary>Shows the news that waited for the menu, once the menu is back.</summary>
    public void checkMenu()
    {
        if (pending == null || !InMenu) return;
        CancelInvoke(nameof(checkMenu));
        Show(pending);
        pending = null;
    }

    private void Show(string text)
    {
        message.text = text;
        // On top of everything else of the interface.
        panel.SetParent(panel.Parent, keepWorld: false);
        panel.Active = true;
    }

    public void dismiss() => panel.Active = false;
}
