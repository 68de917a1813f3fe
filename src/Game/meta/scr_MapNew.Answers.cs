/*
 * Turns the ad manager's answers into the video button's state or a built piece. CheckAdReady,
 * repeated every three seconds while the screen is enabled, registers the ready pair, and either
 * ready answer removes it again. The video pair instead stays registered while the screen is
 * shown, from OnStart or a later OnEnable until OnDisable.
 */
using Engine.Platform;

namespace Game;

// The ad manager's answers and the registrations for them.
public partial class scr_MapNew
{
    // ---- ads ----

    private void CheckAdReady()
    {
        Log.Info("scr_MapNew CheckAdReady");
        initEventReady();
        ADManager.Instance.IsAdReady(AdName);
    }

    private void OnVideoSuccess(object? arg)
    {
        Log.Info("scr_MapNew video watched");
        bl_videoWatched = true;
        // Takes no gems, and builds nothing once the chain is complete.
        UpGrate();
    }

    private void OnVideoFail(object? arg) => bl_videoWatched = false;

    private void OnAdReadySuccess(object? arg)
    {
        Log.Info("scr_MapNew ad ready");
        // Stored because ShowBuyButtons reads it later, when paging back to the island being
        // built.
        bl_adReady = true;
        videoBtn?.SetActive(bl_onBuildIsland && VideoAllowed);
        removeEventReady();
    }

    private void OnAdReadyFail(object? arg)
    {
        Log.Info("scr_MapNew no ad ready");
        bl_adReady = false;
        videoBtn?.SetActive(false);
        removeEventReady();
    }

    public void initEventOpen()
    {
        EventCenter.Instance.AddAnswers(AdName, "video", OnVideoSuccess, OnVideoFail);
    }

    public void removeEventOpen()
    {
        EventCenter.Instance.RemoveAnswers(AdName, "video", OnVideoSuccess, OnVideoFail);
    }

    public void initEventReady()
    {
        EventCenter.Instance.AddAnswers(AdName, "ready", OnAdReadySuccess, OnAdReadyFail);
    }

    public void removeEventReady()
    {
        EventCenter.Instance.RemoveAnswers(AdName, "ready", OnAdReadySuccess, OnAdReadyFail);
    }
}
