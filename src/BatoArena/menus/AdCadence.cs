using BatoArena.Platform;

namespace BatoArena.Menus;

/// <summary>
/// The interstitial advertisement's cadence over the returns to the menu: requested at every odd return,
/// shown at every even one. The counters live for one launch.
/// </summary>
public sealed class AdCadence
{
    public int ToShowCnt { get; private set; }
    public int ToRequestCnt { get; private set; }
    /// <summary>A sign flipped at every return home; it only appears in the log.</summary>
    public int ForAds { get; private set; } = 1;

    /// <summary>The return home: counts, then requests or shows the interstitial when its turn has come.</summary>
    public void ReturnHome(AdService ads, Action<string> log)
    {
        ToShowCnt++;
        ToRequestCnt++;
        log("Show COUNT" + NumberFormat.Int(ToShowCnt) + "Request COUNT" + NumberFormat.Int(ToRequestCnt));
        ForAds = -ForAds;
        if (ToRequestCnt == 1)
        {
            ads.RequestInterstitial();
            log("request INTERTITIAL" + NumberFormat.Int(ForAds));
        }
        if (ToShowCnt == 2)
        {
            ads.ShowInterstitial();
            log("SHOW INTERTITIAL");
            ToShowCnt = 0;
            ToRequestCnt = 0;
        }
    }
}
