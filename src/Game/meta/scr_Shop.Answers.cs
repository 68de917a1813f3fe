/*
 * Connects the shop to the ad manager and the event hub. CheckAdReady registers the "ready"
 * answers and asks about the ad; either answer stores its result in bl_adReady and unregisters the
 * pair. A watched video equips the skin in tempSelectIndex without adding it to the owned ones,
 * and SkinTryOver later ends that trial.
 */
using Engine.Core;
using Engine.Platform;

namespace Game;

// The ad manager's and the event hub's answers, and the registrations for them.
public partial class scr_Shop
{
    // ---------------------------------------------------------------- ad and event answers
    public void OnVideoSuccess(object? arg)
    {
        Log.Info("shop: video watched");
        bl_videoWatched = true;
        // Closes the shop, then equips and saves the skin, though it stays out of the owned list.
        TryUnclick(tempSelectIndex);
    }

    public void OnVideoFail(object? arg) => bl_videoWatched = false;

    public void OnAdReadySuccess(object? arg)
    {
        Log.Info("shop: video ready");
        // Only stored here: the video button changes at the next RefreshSkinPage.
        bl_adReady = true;
        removeEventReady();
    }

    public void OnAdReadyFail(object? arg)
    {
        Log.Info("shop: no video");
        bl_adReady = false;
        removeEventReady();
    }

    /// <summary>A level was lost: a skin that was only being tried goes back to the one chosen before.</summary>
    public void SkinTryOver(object? arg)
    {
        // With skin 1 owned and skin 3 on trial, 3 is not owned, so skin 1 is equipped again.
        Log.Info("shop: level lost");
        if (IsSkinOwned(tempSelectIndex)) Log.Info("Bought");
        else SetDefaultPlayer();
    }

    public void CheckAdReady()
    {
        // Registered before asking, so even an immediate answer finds its listener.
        initEventReady();
        ADManager.Instance.IsAdReady(adNames[0]);
    }

    public void HideLater(SceneObject obj, int seconds)
    {
        if (obj.ActiveSelf) Invoke(HideNotEnough, seconds);
    }

    public void HideNotEnough() => imgNotEnough?.SceneObject.SetActive(false);

    // ---------------------------------------------------------------- registrations
    public void initEventOpen()
    {
        EventCenter.Instance.AddAnswers(adNames[0], "video", OnVideoSuccess, OnVideoFail);
    }

    public void removeEventOpen()
    {
        EventCenter.Instance.RemoveAnswers(adNames[0], "video", OnVideoSuccess, OnVideoFail);
    }

    public void initEventReady()
    {
        EventCenter.Instance.AddAnswers(adNames[0], "ready", OnAdReadySuccess, OnAdReadyFail);
    }

    public void removeEventReady()
    {
        EventCenter.Instance.RemoveAnswers(adNames[0], "ready", OnAdReadySuccess, OnAdReadyFail);
    }

    public void InitEVSkinTryOver()
    {
        // OnDisable leaves this listener registered, so removing it first keeps reopening the shop
        // from adding a second.
        EventCenter.Instance.RemoveListener("SkinTryOver", new EventCallback(SkinTryOver));
        EventCenter.Instance.AddListener("SkinTryOver", new EventCallback(SkinTryOver));
    }

    public void RemoveEVTryOver() => EventCenter.Instance.RemoveListener("SkinTryOver", new EventCallback(SkinTryOver));
}
