namespace BatoArena.Desktop.Tests;

/// <summary>The gallery played once for the layout tests: its pictures' names and the faults its layout check found.</summary>
public sealed class GalleryLayout : IDisposable
{
    private readonly TempFolder folder = new("bato-layout-");

    public GalleryLayout()
    {
        if (WindowRun.XvfbRun == null) return;
        Run = WindowRun.Run(TimeSpan.FromMinutes(4), "--gallery", folder.Path);
        string file = Path.Combine(folder.Path, Gallery.LayoutFile);
        Faults = File.Exists(file) ? File.ReadAllLines(file) : null;
    }

    public WindowRun.Result? Run { get; }
    /// <summary>One line a fault: "picture-WxH: what is covered or cut".</summary>
    public string[]? Faults { get; }

    /// <summary>The faults in the pictures of one screen (at its three sizes) that mention every one of the words.</summary>
    public List<string> In(string screen, params string[] words)
    {
        Assert.True(Run != null && Run.ExitCode == 0, Run?.Output + Run?.Error);
        Assert.True(Faults != null, "the gallery wrote no list of layout faults");
        return Faults!.Where(f => f.StartsWith(screen + "-", StringComparison.Ordinal) && f.Length > screen.Length + 1 && char.IsDigit(f[screen.Length + 1])
            && words.All(w => f.Contains(w, StringComparison.Ordinal))).ToList();
    }

    public void Dispose() => folder.Dispose();
}

/// <summary>
/// What a player must read or see is never under something else, never cut by the window's edge and never too
/// small, on the screens where it went wrong, at 540x960, 1080x1920 and 1280x720.
/// </summary>
[Collection("window")]
public class GalleryLayoutTests(GalleryLayout gallery) : IClassFixture<GalleryLayout>
{
    [XvfbTheory]
    // The refusal of a purchase covered the fighter's stats.
    [InlineData("menu-refused-buy", "notEnoughCoins")]
    // The played card's key cap covered the player's critical chance.
    [InlineData("duel-picked", "OnUi_Crit_Player")]
    public void Nothing_that_matters_lies_under_another_element(string screen, string element)
    {
        Assert.Empty(gallery.In(screen, element));
    }
}
