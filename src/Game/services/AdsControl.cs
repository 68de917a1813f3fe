namespace Game;

/// <summary>The legacy ad control: every placement is empty on this platform.</summary>
public static class AdsControl
{
    public static bool GetRewardAvailable() => false;
    public static void showAds() { }
    public static void ShowBanner() { }
    public static void ShowRewardVideo() { }
}
