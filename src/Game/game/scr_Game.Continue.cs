using Engine.Core;
using Engine.Platform;
using static Game.Labels;

namespace Game;

// The rewarded continue after a failed basin, the gem bonus on the win screen and the win interstitial. Every answer
// comes back from the ad manager as an event name: a placement joined with its suffix.
public partial class scr_Game
{

    // ---- listener registrations and their remove twins ----
    // A fresh delegate for every add and remove: the hub compares receiver and method, not the delegate object.
    private void initEventOpen()
    {
        EventCenter.Instance.AddAnswers(s_reviveAd[0], "video", OnReviveVideoSuccess, OnReviveVideoFail);
    }

    private void removeEventOpen()
    {
        EventCenter.Instance.RemoveAnswers(s_reviveAd[0], "video", OnReviveVideoSuccess, OnReviveVideoFail);
    }

    private void initEventOpen1()
    {
        EventCenter.Instance.AddAnswers(s_gemsAd[0], "video", OnGemsVideoSuccess, OnGemsVideoFail);
    }

    private void removeEventOpen1()
    {
        EventCenter.Instance.RemoveAnswers(s_gemsAd[0], "video", OnGemsVideoSuccess, OnGemsVideoFail);
    }

    private void initEventReady()
    {
        EventCenter.Instance.AddAnswers(s_reviveAd[0], "ready", OnReviveAdReady, OnReviveAdNotReady);
    }

    private void removeEventReady()
    {
        EventCenter.Instance.RemoveAnswers(s_reviveAd[0], "ready", OnReviveAdReady, OnReviveAdNotReady);
    }

    private void initEventReady1()
    {
        EventCenter.Instance.AddAnswers(s_gemsAd[0], "ready", OnGemsAdReady, OnGemsAdNotReady);
    }

    private void removeEventReady1()
    {
        EventCenter.Instance.RemoveAnswers(s_gemsAd[0], "ready", OnGemsAdReady, OnGemsAdNotReady);
    }

    private static void initEventReady2()
    {
        EventCenter.Instance.AddAnswers(s_winAd[0], "ready", OnWinAdReady, OnWinAdNotReady);
    }

    private static void removeEventReady2()
    {
        EventCenter.Instance.RemoveAnswers(s_winAd[0], "ready", OnWinAdReady, OnWinAdNotReady);
    }

    // ---- queries ----
    public void CheckReviveAd() => ADManager.Instance.IsAdReady(s_reviveAd[0]);
    public void CheckGemsAd() => ADManager.Instance.IsAdReady(s_gemsAd[0]);
    public static void CheckWinAd() => ADManager.Instance.IsAdReady(s_winAd[0]);

    // ---- listeners ----
    // Only the first availability answer of the attempt counts for the continue.
    private void OnReviveAdReady(object? _)
    {
        Log.Info("scr_Game: continue video ready");
        bl_reviveReady = true;
        removeEventReady();
    }

    private void OnReviveAdNotReady(object? _)
    {
        Log.Info("scr_Game: continue video not ready");
        bl_reviveReady = false;
        removeEventReady();
    }

    // These stay registered: every later answer shows or hides the button again.
    private void OnGemsAdReady(object? _)
    {
        Log.Info("scr_Game: gem bonus video ready");
        bl_gemsAdReady = true;
        obj_getGems?.SetActive(true);
    }

    private void OnGemsAdNotReady(object? _)
    {
        Log.Info("scr_Game: gem bonus video not ready");
        bl_gemsAdReady = false;
        obj_getGems?.SetActive(false);
    }

    // Removed after the first answer, so the win interstitial opens at most once per attempt.
    private static void OnWinAdReady(object? _)
    {
        Log.Info("scr_Game: win interstitial ready");
        ADManager.Instance.OpenAd(s_winAd[0]);
        removeEventReady2();
    }

    private static void OnWinAdNotReady(object? _)
    {
        Log.Info("scr_Game: win interstitial not ready");
        removeEventReady2();
    }

    /// <summary>The continue offer is on the screen: an answer that comes after it was given up or ran out (the
    /// attempt already ended) grants nothing.</summary>
    private bool ReviveOffered => obj_Revive != null && obj_Revive.ActiveInHierarchy;

    private void OnReviveVideoSuccess(object? _)
    {
        Time.TimeScale = 1f;
        if (!ReviveOffered) { Log.Info("scr_Game: continue video watched after its offer ended: nothing granted"); return; }
        Log.Info("scr_Game: continue video watched");
        bl_reviveWatched = true;
        WeiterSuccessCallBack();
    }

    // The panel stays open and its countdown runs on from where the video stopped it.
    private void OnReviveVideoFail(object? _)
    {
        Time.TimeScale = 1f;
        if (!ReviveOffered) return;
        Log.Info("scr_Game: continue video not watched");
        bl_reviveWatched = false;
    }

    private void OnGemsVideoSuccess(object? _)
    {
        Log.Info("scr_Game: gem bonus video watched");
        bl_gemsAdWatched = true;
        GetGems();
    }

    private void OnGemsVideoFail(object? _)
    {
        Log.Info("scr_Game: gem bonus video not watched");
        obj_getGems?.SetActive(true);
        bl_gemsAdWatched = false;
    }

    // ---- the continue panel ----
    /// <summary>One step of the continue countdown, only while the panel is open: ten seconds on scaled time.</summary>
    public void ReviveCountdown()
    {
        if (obj_Revive == null || !obj_Revive.ActiveInHierarchy) return;
        fl_reviveTime += Time.DeltaTime;
        if (img_fillRevive != null) img_fillRevive.FillAmount = fl_reviveTime / 10f;
        if (countdownNum != null) countdownNum.Value = Num(MathX.RoundToInt(10f - (1f - (10f - fl_reviveTime) / 10f) * 10f));
        if (fl_reviveTime >= 10f)
        {
            obj_Revive.SetActive(false);
            End(won);
        }
    }

    public void ResetCountdownText() { if (countdownNum != null) countdownNum.Value = "10"; }

    /// <summary>Give-up button of the continue panel.</summary>
    public void GiveUpOnClick()
    {
        obj_Revive?.SetActive(false);
        End(won);
    }

    /// <summary>Continue button of the continue panel: the game and the countdown stand still during the video.</summary>
    public void Weiter()
    {
        Time.TimeScale = 0f;
        OpenAdContinue();
    }

    public void OpenAdContinue() => ADManager.Instance.OpenAd(s_reviveAd[0]);

    /// <summary>Lets the vehicle through the basin that failed, as if it held enough balls.</summary>
    public void WeiterSuccessCallBack()
    {
        if (!bl_reviveWatched) return;
        if (perm_ != null) perm_.revive = true;
        if (stageNow >= 0 && stageNow < scr_cup.Count && scr_cup[stageNow] is { } cup && !cup.IsDestroyed) cup.bl_rotate = true;
        obj_Revive?.SetActive(false);
    }

    // ---- the gem bonus ----
    /// <summary>Gem bonus button of the win screen.</summary>
    public void OpenAdContinue1()
    {
        obj_getGems?.SetActive(false);
        ADManager.Instance.OpenAd(s_gemsAd[0]);
    }

    /// <summary>Grants the level's reward a second time and counts it up from the current total; a second success
    /// finds nothing left to grant.</summary>
    public void GetGems()
    {
        if (perm_ != null)
        {
            perm_.revive = false;
            perm_.InfoRewardGems();
        }
        bl_gemsRewarded = true;
        obj_getGems?.SetActive(false);
        // The card shows what the level brought in all, the reward and its second time.
        if (i_bonusGems > 0) SetPair(txt_endCrystal, txt_endCrystalOut, "+" + Num(Saturating.Add(i_bonusGems, i_bonusGems)));
        i_shownGems = scr_Perm.i_gems;
        i_levelGems = i_bonusGems;
        bl_countGems = true;
        scr_Perm.i_gems = Saturating.Add(scr_Perm.i_gems, i_levelGems);
        i_bonusGems = 0;
        // Saved at once, like the win's own reward: a player who watched the video and closes the game before
        // tapping on must not lose what it paid for.
        scr_Perm.Save();
    }
}
