using Engine.Platform;

namespace Game;

/// <summary>The channel to the host layer (ads, analytics, the exit dialog, cross-promotion). Every call is a method
/// call by name on the host's activity; without one (not on a mobile host, or before <see cref="Init"/>) nothing is
/// called and the default is returned.</summary>
public static class AndroidManager
{
    /// <summary>The host class that carries the current activity, and the static field that holds it.</summary>
    public const string PlayerClass = "game.host.Player";
    public const string ActivityField = "activity";

    private static IHostObject? activity;

    public static bool HasActivity => activity != null;

    public static void Init()
    {
        activity = HostBridge.FindClass(PlayerClass)?.GetStatic(ActivityField);
        if (activity == null) Log.Warn("host activity not found; host calls are skipped");
    }

    internal static void ResetStatics() => activity = null;

    // Two names, not two overloads: with one overload generic, Call("openAd", name) would bind to it and send the
    // name as the fallback with no argument at all.
    private static void Call(string method, params object?[] args) => activity?.Call(method, args);
    private static T Ask<T>(string method, T fallback, params object?[] args) =>
        activity == null ? fallback : activity.Call(method, fallback, args);

    public static void OpenAd(string name) => Call("openAd", name);
    public static void IsAdReady(string name) => Call("isAdReady", name);
    public static void CloseAd(string name) => Call("closeAd", name);
    public static bool IsSupportExit() => Ask("isSupportExit", false);
    public static void OpenExitGame() => Call("openExitGame");
    public static void ApplicationExit() => Call("ApplicationExit");
    public static void SetKeyEnable() => Call("SetKeyEnable");
    public static void ShockPhone() => Call("ShockPhone");
    public static void TJCustomEvent(string e) => Call("TJCustomEvent", e);
    public static void TJCustomEvent(string e, string v) => Call("TJCustomEvent", e, v);
    public static int GetIconCount() => Ask("GetIconCount", 0);
    public static string GetIconURL(int i) => Ask("GetIconURL", "the iconURL is null...", i);
    public static void OnIconClicked(int i) => Call("OnIconClicked", i);
    public static void OpenMoreGame() => Call("openMoreGame");
    public static void OpenUserAgreement() => Call("openUserAgreement");
    public static void OpenActivityNotice() => Call("openActivityNotice");
    public static void OpenActivityPage() => Call("openActivity");
    public static void OpenRank() => Call("openRank");
    public static bool IsMoreGameBtn() => Ask("isMoreGameBtn", false);
}
