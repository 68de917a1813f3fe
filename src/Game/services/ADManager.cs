using Engine.Platform;

namespace Game;

/// <summary>Ad requests by placement name. There is no ad host on the desktop yet: requests are logged and no
/// placement ever reports ready, so no offer appears.</summary>
public static class ADManager
{
    public static void OpenAd(string placement) => Log.Info($"ad '{placement}' requested; no ad host");

    public static void IsAdReady(string placement) { }
}
