using Engine.Platform;

namespace Game;

// Difficulty and the ad and notification hooks of the progress holder.
public partial class scr_Perm
{
    /// <summary>Grows by one per win and shrinks by one per fail; clamped when a level starts. Not saved.</summary>
    public static int difficulty = 0;

    private static void ResetDifficulty() => difficulty = 0;

    /// <summary>A continue was used in this attempt; false with every new holder.</summary>
    public bool revive = false;

    public static void SetDifficulty(bool win)
    {
        if (win)
        {
            difficulty++;
            Log.Info($"difficulty {difficulty}");
        }
        else difficulty--;
    }

    /// <summary>Whether the legacy ad control has a reward video; it never has in this game.</summary>
    public bool CheckNet() => AdsControl.Instance?.GetRewardAvailable() ?? false;

    public void ShownInterstitial()
    {
        if (!revive) AdsControl.Instance?.showAds();
    }

    public void BannerShow() => AdsControl.Instance?.ShowBanner();

    public bool ShowReward()
    {
        if (revive || AdsControl.Instance is not { } ads || !ads.GetRewardAvailable()) return false;
        ads.ShowRewardVideo();
        return true;
    }

    // Notification hooks: nothing listens to them in this game.
    public void InfoStart() { }
    public void InfoWin() { }
    public void InfoFail() { }
    public void InfoRewardGems() { }
    public void InfoRewardRevive() { }
    public void InfoBanner() { }
    public void InfoInterstitial() { }
    public void InfoNoNetworkInterstitial() { }
}
