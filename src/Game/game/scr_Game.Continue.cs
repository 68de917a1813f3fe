using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game;

// The rewarded continue after a failed basin and the gem bonus on the win screen.
public partial class scr_Game
{
    // ---- rewarded continue and gem bonus ----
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

    public void GiveUpOnClick()
    {
        obj_Revive?.SetActive(false);
        End(won);
    }

    /// <summary>Continue button of the continue panel: pauses the game for the video.</summary>
    public void Weiter()
    {
        Time.TimeScale = 0f;
        OpenAdContinue();
    }

    public void OpenAdContinue() => ADManager.Instance.OpenAd(s_reviveAd[0]);

    public void OpenAdContinue1()
    {
        obj_getGems?.SetActive(false);
        ADManager.Instance.OpenAd(s_gemsAd[0]);
    }

    public void WeiterSuccessCallBack()
    {
        if (!bl_reviveWatched) return;
        if (perm_ != null) perm_.revive = true;
        if (stageNow < scr_cup.Count) scr_cup[stageNow].bl_rotate = true;
        obj_Revive?.SetActive(false);
    }

    public void GetGems()
    {
        if (perm_ != null)
        {
            perm_.revive = false;
            perm_.InfoRewardGems();
        }
        bl_gemsRewarded = true;
        obj_getGems?.SetActive(false);
        i_shownGems = scr_Perm.i_gems;
        i_levelGems = i_bonusGems;
        bl_countGems = true;
        scr_Perm.i_gems = Saturating.Add(scr_Perm.i_gems, i_levelGems);
        i_bonusGems = 0;
    }

    // The ad answers (ready / video success / failure) come with the ad services; until then no offer is ready.
    public void CheckReviveAd() => ADManager.Instance.IsAdReady(s_reviveAd[0]);
    public void CheckGemsAd() => ADManager.Instance.IsAdReady(s_gemsAd[0]);
    public static void CheckWinAd() => ADManager.Instance.IsAdReady(s_winAd[0]);
    private void initEventOpen() { }
    private void initEventOpen1() { }
    private void initEventReady() { }
    private void initEventReady1() { }
    private static void initEventReady2() { }
    private void removeEventOpen() { }
    private void removeEventOpen1() { }
    private void removeEventReady() { }
    private void removeEventReady1() { }
    private static void removeEventReady2() { }
}
