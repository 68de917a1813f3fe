using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>The older ad control, kept beside the ad manager: a kept-alive component whose placements do nothing
/// (every ad goes through <see cref="ADManager"/>). The progress holder asks it for interstitials, the banner and
/// reward videos, so its network check is always false.</summary>
public class AdsControl : Behaviour
{
    public static AdsControl? Instance { get; private set; }

    /// <summary>How many interstitials the game has asked this control for in this process; it shows none.</summary>
    public static int InterstitialRequests { get; private set; }

    // The ad network's identifiers per platform, as an editor holds them; nothing reads them.
    public string androidAppId = "", androidBannerId = "", androidInterstitialId = "";
    public string iosAppId = "", iosBannerId = "", iosInterstitialId = "";
    public string rewardZoneId = "";

    internal static void ResetStatics()
    {
        Instance = null;
        InterstitialRequests = 0;
    }

    protected override void OnCreate()
    {
        if (SceneObject.World!.FindAll<AdsControl>().Count > 1)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.KeepAlive();
    }

    public void ShowBanner() { }
    public void HideBanner() { }

    public void showAds()
    {
        InterstitialRequests++;
        Log.Info("AdsControl: interstitial asked for; this control shows none");
    }

    public void showAdsNormal() { }
    public void ShowRewardVideo() { }
    public bool GetRewardAvailable() => false;
    public void HandleInterstialAdClosed(object? sender, EventArgs args) { }
}
