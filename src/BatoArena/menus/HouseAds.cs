using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>One of our own advertisements: a title, a line, and the outside link it leads to, if any.</summary>
public sealed record HouseAd(string Title, string Line, string? Action, Func<GameSettings, string?>? Link);

/// <summary>
/// Shows what the house advertising serves: the banner strip of the menu and the interstitial that covers
/// the screen, which can be closed once its short count has run out. A setting turns advertisements off.
/// </summary>
public sealed class HouseAds : Component
{
    /// <summary>Our advertisements, in the order they are served: the fighters, the climb and the two outside links.</summary>
    public static readonly HouseAd[] Catalogue =
    {
        new("NEW FIGHTERS AWAIT!", "Nineteen heroes: collect them all", null, null),
        new("TRY THE CLIMB!", "Tap left or right to climb", null, null),
        new("FOLLOW BATO ARENA", "News and tips on our page", "VISIT", s => s.FacebookUrl),
        new("PLAY FRONDEL", "Our other game on the Play Store", "GET IT", s => s.PlayStoreUrl),
    };

    /// <summary>Seconds before the interstitial can be closed.</summary>
    public const int CloseAfter = 3;

    public SceneNode banner = null!;
    public TextLabel bannerTitle = null!, bannerLine = null!;
    public SceneNode interstitial = null!, interstitialArt = null!, closeControl = null!, actionControl = null!;
    public TextLabel interstitialTitle = null!, interstitialLine = null!, countText = null!, actionText = null!;

    private HouseAdService? service;
    private bool wasShowing;
    private int count;

    public HouseAdService? Service => service;
    public int BannerAd => service is { BannerLoads: > 0 } s ? (s.BannerLoads - 1) % Catalogue.Length : 0;
    // Offset from the banner so the two rarely show the same advertisement at once.
    public int InterstitialAd => service is { InterstitialLoads: > 0 } s ? (s.InterstitialLoads + 1) % Catalogue.Length : 0;

    public override void Start()
    {
        service = Game.Ads as HouseAdService;
        if (service == null) return;
        service.Enabled = Game.Settings.AdsEnabled;
        service.Changed += Refresh;
        Game.Settings.Changed += s => service.Enabled = s.AdsEnabled;
        Refresh();
    }

    private void Refresh()
    {
        if (service == null) return;
        banner.Active = service.BannerVisible;
        var b = Catalogue[BannerAd];
        banner.ArtIndex = BannerAd;
        bannerTitle.text = b.Title;
        bannerLine.text = b.Line;

        bool showing = service.InterstitialVisible;
        interstitial.Active = showing;
        if (showing && !wasShowing) Opened();
        if (!showing && wasShowing) CancelInvoke(nameof(countDown));
        wasShowing = showing;
    }

    private void Opened()
    {
        var ad = Catalogue[InterstitialAd];
        interstitialArt.ArtIndex = InterstitialAd;
        interstitialTitle.text = ad.Title;
        interstitialLine.text = ad.Line;
        actionControl.Active = ad.Action != null;
        actionText.text = ad.Action ?? "";
        count = CloseAfter;
        countText.text = CloseInText(count);
        countText.Node.Active = true;
        closeControl.Active = false;
        InvokeRepeating(nameof(countDown), 1, 1);
    }

    private static string CloseInText(int seconds) => "CLOSE IN " + Platform.NumberFormat.Int(seconds);

    /// <summary>One second of the interstitial's count; at 0 its close control appears.</summary>
    public void countDown()
    {
        count--;
        if (count > 0)
        {
            countText.text = CloseInText(count);
            return;
        }
        CancelInvoke(nameof(countDown));
        countText.Node.Active = false;
        closeControl.Active = true;
    }

    public void closeInterstitial() => service?.CloseInterstitial();

    /// <summary>The interstitial's own control: opens its outside page and closes it.</summary>
    public void openInterstitialLink()
    {
        OpenLink(Catalogue[InterstitialAd]);
        if (closeControl.Active) closeInterstitial();
    }

    public void tapBanner() => OpenLink(Catalogue[BannerAd]);

    private void OpenLink(HouseAd ad)
    {
        if (ad.Link?.Invoke(Game.Settings) is { } url) MenuPanels.OpenLink(Game.Urls, url, Log);
    }
}
