using Engine.Core;
using Engine.Platform;

namespace Game;

// The skin shown on the vehicle, and the video that starts a trial.
public partial class scr_Shop
{
    // ---------------------------------------------------------------- the vehicle's skin
    /// <summary>Shows <see cref="tempSelectIndex"/> on the vehicle and equips it.</summary>
    public void ResetAllMode()
    {
        ShowOnPlayer(tempSelectIndex);
        i_selectedSkin = tempSelectIndex;
        scr_Perm.Save();
        scr_Player.FollowShownSkin();
    }

    /// <summary>The skin a trial's end goes back to: the one chosen before it while it is owned, else the default one.</summary>
    public static int SkinAfterTrial => IsSkinOwned(skinBeforeTrial) ? skinBeforeTrial : 0;

    /// <summary>Puts the skin chosen before the trial back on the vehicle and equips it (the end of a trial).</summary>
    public void SetDefaultPlayer()
    {
        int skin = SkinAfterTrial;
        ShowOnPlayer(skin);
        i_selectedSkin = skin;
        scr_Perm.Save();
        scr_Player.FollowShownSkin();
    }

    /// <summary>The vehicle is found by its name and its skin copies by child number (skin i is child i + 2), so
    /// this also works for a shop whose scene is gone.</summary>
    private void ShowOnPlayer(int skin)
    {
        var player = SceneObject.Find("Player");
        if (player == null) return;
        var t = player.Transform;
        for (int c = 2; c <= pref_skins.Length + 1 && c < t.ChildCount; c++) t.GetChild(c).Owner.SetActive(false);
        if (skin + 2 < t.ChildCount) t.GetChild(skin + 2).Owner.SetActive(true);
    }

    public void TryUnclick(int skin)
    {
        if (i_selectedSkin >= 0 && i_selectedSkin < obj_playerSkins.Length) obj_playerSkins[i_selectedSkin].SetActive(false);
        if (skin >= 0 && skin < obj_playerSkins.Length) obj_playerSkins[skin].SetActive(true);
        CloseShop();
        ResetAllMode();
    }

    public void OpenAdContinue()
    {
        Log.Info($"shop: video for skin {tempSelectIndex}");
        removeEventOpen();
        initEventOpen();
        ADManager.Instance.OpenAd(adNames[0]);
    }
}
