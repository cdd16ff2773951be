using BatoArena.Desktop.Tools;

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
    // The emoji choices covered the fighters' feet and the pick prompt; the taunt covered the player's face.
    [InlineData("duel-emoji", "emojiChoices")]
    [InlineData("duel-emoji-shown", "emojiIconHolder")]
    // The bonus bag's caption ran under the fighter's hand, and the bag over the settings control.
    [InlineData("bonus-bag", "text_BagOfCoins")]
    [InlineData("bonus-bag", "bagOfCoins")]
    // The climb's hints lay over the small figure at the start; confetti fell on the board's HOME.
    [InlineData("climb-start", "TapLeftTapRight")]
    [InlineData("climb-board", "confeti")]
    // The VS mark stood on the player's fighter.
    [InlineData("versus", "vsMark")]
    public void Nothing_that_matters_lies_under_another_element(string screen, string element)
    {
        Assert.Empty(gallery.In(screen, element, "is under"));
    }

    [XvfbTheory]
    // Credits and notes showed over the settings board, its edges sticking out round them.
    [InlineData("panel-credits")]
    [InlineData("panel-notes")]
    public void One_dialog_shows_at_a_time(string screen)
    {
        Assert.Empty(gallery.In(screen, "dialog", "shows under"));
    }

    [XvfbTheory]
    // The ninja's headband ran off the right edge, on the versus screen and in every duel against it.
    [InlineData("versus")]
    [InlineData("duel-pick")]
    [InlineData("duel-emoji")]
    public void No_fighter_is_cut_by_the_windows_edge(string screen)
    {
        Assert.Empty(gallery.In(screen, "fighter", "cut by the window's edge"));
    }

    [XvfbFact]
    public void Every_picture_of_the_gallery_passes_the_layout_check()
    {
        Assert.True(gallery.Run != null && gallery.Run.ExitCode == 0, gallery.Run?.Output + gallery.Run?.Error);
        Assert.True(gallery.Faults != null, "the gallery wrote no list of layout faults");
        Assert.Empty(gallery.Faults!);
    }

    [XvfbTheory]
    // Stat captions, leaderboard rows and the banner's line were 7 to 9 pixels tall in a landscape window.
    [InlineData("menu-00-nyog-owned", "healthCaption")]
    [InlineData("menu-00-nyog-owned", "adBannerLine")]
    [InlineData("online-board-top20", "name")]
    [InlineData("panel-credits", "creditsLine")]
    public void No_text_is_too_small_to_read_in_a_landscape_window(string screen, string element)
    {
        Assert.Empty(gallery.In(screen, element, "too small"));
    }
}
