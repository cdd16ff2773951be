namespace BatoArena.Platform;

/// <summary>The advertising client: a banner in the menus and interstitials at their moments.</summary>
public interface AdService
{
    void RequestBanner();
    void ShowBannerAds();
    void HideBannerAds();
    void RequestInterstitial();
    void ShowInterstitial();
}

/// <summary>
/// Our own house advertising, with no outside network: a banner that loads on request and shows and hides
/// on command, and an interstitial that covers the screen when shown and nothing when none was loaded.
/// The game draws what it serves; the service keeps the state and counts every call.
/// </summary>
public sealed class HouseAdService : AdService
{
    private bool enabled = true;

    public bool BannerLoaded { get; private set; }
    public bool BannerVisible { get; private set; }
    public bool InterstitialLoaded { get; private set; }
    public bool InterstitialVisible { get; private set; }
    public int InterstitialsShown { get; private set; }
    /// <summary>How many banners and interstitials were loaded so far; the game picks the advertisement by them.</summary>
    public int BannerLoads { get; private set; }
    public int InterstitialLoads { get; private set; }
    // Sized for the most it keeps, so noting a call never grows it.
    public List<string> Calls { get; } = new(1001);

    /// <summary>Raised after every change of what is shown.</summary>
    public event Action? Changed;

    /// <summary>Advertisements off: nothing loads and nothing shows, and what was shown goes away.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) BannerLoaded = BannerVisible = InterstitialLoaded = InterstitialVisible = false;
            Changed?.Invoke();
        }
    }

    public void RequestBanner()
    {
        Note("RequestBanner");
        if (!enabled) return;
        BannerLoaded = true;
        BannerLoads++;
        Changed?.Invoke();
    }

    public void ShowBannerAds()
    {
        Note("ShowBannerAds");
        if (BannerLoaded) BannerVisible = true;
        Changed?.Invoke();
    }

    public void HideBannerAds()
    {
        Note("HideBannerAds");
        BannerVisible = false;
        Changed?.Invoke();
    }

    public void RequestInterstitial()
    {
        Note("RequestInterstitial");
        if (!enabled) return;
        InterstitialLoaded = true;
        InterstitialLoads++;
        Changed?.Invoke();
    }

    /// <summary>Shows the loaded interstitial once; with none loaded nothing shows.</summary>
    public void ShowInterstitial()
    {
        Note("ShowInterstitial");
        if (!InterstitialLoaded) return;
        InterstitialsShown++;
        InterstitialLoaded = false;
        InterstitialVisible = true;
        Changed?.Invoke();
    }

    /// <summary>The player closed the interstitial.</summary>
    public void CloseInterstitial()
    {
        if (!InterstitialVisible) return;
        InterstitialVisible = false;
        Changed?.Invoke();
    }

    private void Note(string call)
    {
        if (Calls.Count > 1000) Calls.RemoveRange(0, 500);
        Calls.Add(call);
    }
}
