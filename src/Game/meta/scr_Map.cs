using Engine.Core;
using Engine.Platform;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>The island map: its objects are unlocked one after another in a fixed order, with gems or a rewarded
/// video. Its two saved statics also light the mark on the game screen's map button.</summary>
public class scr_Map : Behaviour
{
    /// <summary>Number of map objects unlocked; objects 0 to index − 1 are shown.</summary>
    public static int index = 0;
    /// <summary>Every map object is unlocked; never cleared.</summary>
    public static bool max = false;

    internal static void ResetStatics() { index = 0; max = false; }

    /// <summary>What the cost label reads once everything is unlocked.</summary>
    public const string MaxText = "麦克斯";

    /// <summary>The map objects, unlocked in array order; all start hidden.</summary>
    public SceneObject[] allobjects = [];
    public int i_cost;
    public Text? txt_cost;
    public Text? txt_gems, txt_gemsOut;
    public Button? but_Buy;
    public SceneObject? videoBtn;
    public bool bl_adReady = false;
    public bool bl_videoWatched = false;
    public string[] adNames;

    /// <summary>The outlined copy of the cost, and the "3 / 8" count of unlocked objects with its copy.</summary>
    public Text? txt_costOut, txt_count, txt_countOut;

    public scr_Map() => adNames = ["level_up_mfzs"];

    private string AdName => adNames[0];
    /// <summary>Everything is unlocked (a count above the objects, from a save of a larger map, counts too).</summary>
    private bool AllUnlocked => index >= allobjects.Length;

    public static int CostAt(int unlocked) => unlocked switch { 0 => 25, 1 => 100, _ => 300 };

    private bool started;

    protected override void OnEnable()
    {
        Log.Info("scr_Map shown");
        // Shown again after the island upgrades: the balance may have changed there.
        if (started) RefreshView();
        CheckAdReady();
    }

    protected override void OnStart()
    {
        started = true;
        RefreshView();
    }

    private void RefreshView()
    {
        i_cost = CostAt(index);
        for (int i = 0; i < allobjects.Length; i++) allobjects[i].SetActive(i < index);
        SetPair(txt_gems, txt_gemsOut, Num(scr_Perm.i_gems));
        bool affordable = scr_Perm.i_gems >= i_cost;
        if (but_Buy != null) but_Buy.Interactable = affordable;
        if (txt_cost != null) txt_cost.Color = affordable ? scr_MapNew.White : scr_MapNew.Grey;
        if (AllUnlocked)
        {
            max = true;
            SetPair(txt_cost, txt_costOut, MaxText);
            if (txt_cost != null) txt_cost.Color = scr_MapNew.White;
            if (but_Buy != null) but_Buy.Interactable = false;
            // Nothing left to unlock: a video would be watched for nothing.
            videoBtn?.SetActive(false);
        }
        else SetPair(txt_cost, txt_costOut, Num(i_cost));
        string count = Num(Math.Min(index, allobjects.Length)) + " / " + Num(allobjects.Length);
        SetPair(txt_count, txt_countOut, count);
    }

    public void Buy()
    {
        if (AllUnlocked) return;
        if (scr_Perm.i_gems < i_cost) return;
        scr_Perm.i_gems -= i_cost;
        index += 1;
        RefreshView();
        Unlocked();
        scr_Perm.Save();
    }

    public void OpenAdContinue()
    {
        initEventOpen();
        ADManager.Instance.OpenAd(AdName);
    }

    public void VideoUnLock()
    {
        if (AllUnlocked) return;
        Log.Info("scr_Map video unlock " + index);
        index += 1;
        VideoCallBack();
        RefreshView();
        Unlocked();
    }

    public void VideoCallBack()
    {
        for (int i = 0; i < allobjects.Length; i++) allobjects[i].SetActive(i < index);
        scr_Perm.Save();
    }

    public void Back() => Scr_Fade.SetScene(0);

    /// <summary>The object just unlocked pops in with the unlock sound.</summary>
    private void Unlocked()
    {
        if (index - 1 < allobjects.Length) allobjects[index - 1].GetComponent<PiecePop>()?.Play();
        scr_Sounds.PlayOnce(scr_Sounds.ac_unlock_);
    }

    private void CheckAdReady()
    {
        initEventReady();
        ADManager.Instance.IsAdReady(AdName);
    }

    private void OnVideoSuccess(object? arg)
    {
        Log.Info("scr_Map video watched");
        bl_videoWatched = true;
        VideoUnLock();
        removeEventOpen();
    }

    private void OnVideoFail(object? arg)
    {
        bl_videoWatched = false;
        removeEventOpen();
    }

    private void OnAdReadySuccess(object? arg)
    {
        Log.Info("scr_Map ad ready");
        bl_adReady = true;
        videoBtn?.SetActive(!AllUnlocked);
        removeEventReady();
    }

    private void OnAdReadyFail(object? arg)
    {
        Log.Info("scr_Map no ad ready");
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
