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
/// The desktop's advertising: our own house banner, drawn by the game, and no outside network.
/// It keeps the state that the renderer shows and counts every call.
/// </summary>
public sealed class HouseAdService : AdService
{
    public bool BannerLoaded { get; private set; }
    public bool BannerVisible { get; private set; }
    public bool InterstitialLoaded { get; private set; }
    public int InterstitialsShown { get; private set; }
    public List<string> Calls { get; } = new();

    public void RequestBanner() { BannerLoaded = true; Note("RequestBanner"); }
    public void ShowBannerAds() { if (BannerLoaded) BannerVisible = true; Note("ShowBannerAds"); }
    public void HideBannerAds() { BannerVisible = false; Note("HideBannerAds"); }
    public void RequestInterstitial() { InterstitialLoaded = true; Note("RequestInterstitial"); }
    public void ShowInterstitial()
    {
        if (InterstitialLoaded) { InterstitialsShown++; InterstitialLoaded = false; }
        Note("ShowInterstitial");
    }

    private void Note(string call)
    {
        if (Calls.Count > 1000) Calls.RemoveRange(0, 500);
        Calls.Add(call);
    }
}
