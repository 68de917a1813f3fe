namespace Game;

/// <summary>The legacy ad control: every placement is empty on this platform.</summary>
public static class AdsControl
{
    public static bool GetRewardAvailable() => false;
    /// <summary>How many interstitials the game has asked for in this process (there is nothing to show them).</summary>
    public static int InterstitialRequests { get; private set; }
    internal static void ResetStatics() => InterstitialRequests = 0;

    public static void showAds()
    {
        InterstitialRequests++;
        Engine.Platform.Log.Info("interstitial requested; no ad host");
    }
    public static void ShowBanner() { }
    public static void ShowRewardVideo() { }
}
