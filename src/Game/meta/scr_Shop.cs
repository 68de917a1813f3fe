using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>The skin shop: one page per skin, paged with the arrows; a page buys its skin with gems, equips an
/// owned one, or offers a video to try it. Each skin exists three times: a display copy on the shop's stand, a
/// page button, and a copy on the vehicle (the vehicle's child i + 2), of which exactly one is shown. The statics
/// carry the owned and equipped skins across scene loads and into the save.</summary>
public partial class scr_Shop : Behaviour
{
    /// <summary>Owned skins in the order acquired; replaced by the saved list when the save holds one.</summary>
    public static List<int> skins = new List<int>();
    /// <summary>The equipped skin; kept in the save.</summary>
    public static int i_selectedSkin = 0;
    /// <summary>The skin shown on the vehicle when the scene is built: the one last chosen, or the one being tried.</summary>
    public static int tempSelectIndex = 0;
    /// <summary>The owned skin the player had chosen when a trial began: the trial's end goes back to it.</summary>
    public static int skinBeforeTrial = 0;

    /// <summary>When the shop last closed (unscaled seconds).</summary>
    private static float closedAt = float.NegativeInfinity;
    /// <summary>The shop closed a moment ago: a press now is the one that closed it, delivered once more by a window
    /// that saw it late, or the next tap meant for the shop; either way not a tap on the title below.</summary>
    public static bool JustClosed => Time.UnscaledElapsed - closedAt < 0.35f;

    /// <summary>Whether this process has already started the vehicle's skin from the save (once per process, so a
    /// video trial still ends with the process).</summary>
    private static bool startSkinTaken = false;
    /// <summary>The shop of the current scene (the last one built).</summary>
    private static scr_Shop? current;

    internal static void ResetStatics()
    {
        skins = new List<int>(); i_selectedSkin = 0; tempSelectIndex = 0; skinBeforeTrial = 0;
        startSkinTaken = false; current = null; closedAt = float.NegativeInfinity;
    }

    /// <summary>Whether the shop of the current scene is open.</summary>
    public static bool IsOpen => current is { } s && s.ShopIsOpen;

    // ---- set in the scene ----
    public SceneObject[] pref_skins = [];
    public SceneObject? pref_shopButton;
    public Transform? tr_parent;
    public Transform? tr_player;
    public SceneObject? obj_shopCam;
    public SceneObject? obj_otherCanvas;
    public Text? txt_name;
    public Sprite? spr_select;
    public Sprite? spr_buy;
    public Image? imgNotEnough;

    // ---- built by the shop ----
    public SceneObject[] obj_shopSkins = [];
    public SceneObject[] obj_shopButtons = [];
    public SceneObject[] obj_playerSkins = [];
    public Button?[] but_skins = new Button?[15];
    public List<int> prices = new List<int>();
    public int i_shownSkin = 0;
    public bool bl_enabledOnce = false;
    public bool bl_adReady = false;
    public bool bl_videoWatched = false;
    public string[] adNames = { "skin" };


    private bool ShopIsOpen => !IsDestroyed && Panel is { IsDestroyed: false } p && p.ActiveSelf;

    /// <summary>The shop panel: the parent of the pages.</summary>
    private SceneObject? Panel => tr_parent?.Parent?.Owner;

    public static bool IsSkinOwned(int skin) => skins.Contains(skin);

    // ---------------------------------------------------------------- lifecycle
    protected override void OnCreate() => current = this;

    protected override void OnEnable()
    {
        initEventOpen();
        initEventReady();
        InitEVSkinTryOver();
        CheckAdReady();
        if (!bl_enabledOnce)
        {
            bl_enabledOnce = true;
            return;
        }
        for (int i = 0; i < obj_shopSkins.Length; i++)
        {
            obj_shopSkins[i].SetActive(i == i_selectedSkin);
            obj_shopButtons[i].SetActive(i == i_selectedSkin);
        }
        i_shownSkin = i_selectedSkin;
        RefreshSkinPage();
    }

    protected override void OnDisable()
    {
        removeEventOpen();
        removeEventReady();
    }

    // The trial's end stays registered while the shop is closed, but not past the shop itself: the hub is
    // process-wide, and a destroyed shop left in it kept its whole scene alive and still took every dispatch.
    protected override void OnDestroy() => RemoveEVTryOver();

    protected override void OnStart()
    {
        imgNotEnough?.SceneObject.SetActive(false);
        if (!skins.Contains(0)) skins.Add(0);
        if (i_selectedSkin < 0 || i_selectedSkin >= pref_skins.Length)
        {
            // Only a save from elsewhere can hold a skin this build does not have; every page and copy is indexed by it.
            Log.Warn($"shop: the saved skin {i_selectedSkin} does not exist; skin 0 is equipped");
            i_selectedSkin = 0;
        }
        if (!startSkinTaken)
        {
            // A new process shows the skin the player chose, not the default one; a skin that was only being
            // tried (not owned) is not kept past the process.
            startSkinTaken = true;
            if (IsSkinOwned(i_selectedSkin)) tempSelectIndex = i_selectedSkin;
        }
        Log.Info($"shop: setting up {pref_skins.Length} skins, {skins.Count} owned, skin {i_selectedSkin} equipped");
        BuildShop();
        Panel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        // Escape is the shop's back button while it is open; the press is the shop's alone, not the exit panel's.
        if (ShopIsOpen && Input.ClaimBack()) BackOnClick();
    }

    // ---------------------------------------------------------------- build
    public void BuildShop()
    {
        Log.Info("shop: building the pages");
        prices.AddRange(new[] { 500, 600, 700, 700, 800, 900, 70, 80, 90, 100 });
        int n = pref_skins.Length;
        obj_shopSkins = new SceneObject[n];
        obj_playerSkins = new SceneObject[n];
        obj_shopButtons = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var display = SceneObject.Instantiate(pref_skins[i]);
            display.Transform.LocalEulerAngles = new Vector3(45f, 180f, 0f);
            display.Transform.LocalScale = new Vector3(40f, 26.666666f, 40f);
            display.Transform.LocalPosition = new Vector3(0f, 0f, -40f);
            display.Transform.SetParent(tr_parent, keepWorld: false);
            display.SetActive(false);
            obj_shopSkins[i] = display;

            var page = SceneObject.Instantiate(pref_shopButton!);
            page.Transform.SetParent(tr_parent, keepWorld: false);
            page.Transform.LocalPosition = new Vector3(0f, -240f, 0f);
            if (i >= 1 && Label(page) is { } label) label.Value = Num(prices[i - 1]);
            page.SetActive(false);
            obj_shopButtons[i] = page;
            var button = page.GetComponent<Button>();
            but_skins[i] = button;
            int skin = i;
            button?.AddListener(() => BuyOrSelect(skin, page));

            var worn = SceneObject.Instantiate(pref_skins[i]);
            worn.Transform.SetParent(tr_player, keepWorld: false);
            worn.Transform.LocalPosition = Vector3.Zero;
            worn.Transform.LocalEulerAngles = new Vector3(0f, -180f, 0f);
            worn.Transform.LocalScale = new Vector3(1f, 1.2f, 1f);
            worn.SetActive(false);
            obj_playerSkins[i] = worn;
        }
        if (n > 0)
        {
            obj_shopSkins[i_selectedSkin].SetActive(true);
            obj_shopButtons[i_selectedSkin].SetActive(true);
            obj_playerSkins[tempSelectIndex].SetActive(true);
        }
        i_shownSkin = i_selectedSkin;
        RefreshSkinPage();
    }

    /// <summary>A page button's label, its child 0 "Text".</summary>
    private static Text? Label(SceneObject page) => page.Transform.ChildCount > 0 ? page.Transform.GetChild(0).Owner.GetComponent<Text>() : null;

    /// <summary>The price a page shows: the number in its label (the label is the only store of a price).</summary>
    private static int LabelPrice(Text label) => int.Parse(label.Value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public void RefreshSkinPage()
    {
        int p = i_shownSkin;
        Log.Info($"shop: page {p}");
        if (p < 0 || p >= obj_shopButtons.Length) return;
        var page = obj_shopButtons[p];
        var t = page.Transform;
        var label = Label(page);
        var image = page.GetComponent<Image>();
        if (label == null) return;
        var labelT = label.Transform;
        if (IsSkinOwned(p))
        {
            if (t.ChildCount > 2) t.GetChild(2).Owner.SetActive(false);
            label.Value = "Choose";
            if (t.ChildCount > 1) t.GetChild(1).Owner.SetActive(false);
            labelT.LocalPosition = new Vector3(0f, labelT.LocalPosition.Y, 0f);
            label.Color = Color.White;
            if (image != null) image.Sprite = spr_select;
        }
        else
        {
            if (image != null) image.Sprite = spr_buy;
            label.Color = Color.White;
            labelT.LocalPosition = new Vector3(16f, labelT.LocalPosition.Y, 0f);
            if (t.ChildCount > 1) t.GetChild(1).Owner.SetActive(true);
        }
        var video = t.Find("Button")?.Owner;
        if (video != null)
        {
            if (bl_adReady)
            {
                if (label.Value == "Choose" || label.Value == "750") video.SetActive(false);
                else
                {
                    video.SetActive(true);
                    if (bl_videoWatched && p == i_selectedSkin) video.SetActive(false);
                    if (video.GetComponent<Button>() is { } vb)
                    {
                        vb.RemoveListener(TrySkinOnClick);
                        vb.AddListener(TrySkinOnClick);
                    }
                }
            }
            else video.SetActive(false);
        }
        if (txt_name != null && obj_shopSkins[p].GetComponent<str_name>() is { } name)
        {
            txt_name.Value = name.skinName;
            if (txt_name.Transform.ChildCount > 0 && txt_name.Transform.GetChild(0).Owner.GetComponent<Text>() is { } mirror)
                mirror.Value = name.skinName;
        }
    }

    // ---------------------------------------------------------------- buttons
    /// <summary>The paging arrows: true shows the next page, false the previous one; both wrap round.</summary>
    public void ChangeSkinSelection(bool next)
    {
        imgNotEnough?.SceneObject.SetActive(false);
        CheckAdReady();
        scr_Sounds.PlayOnce(scr_Sounds.ac_but_);
        int n = obj_shopSkins.Length;
        if (n == 0) return;
        obj_shopButtons[i_shownSkin].SetActive(false);
        obj_shopSkins[i_shownSkin].SetActive(false);
        if (next) i_shownSkin = i_shownSkin == n - 1 ? 0 : i_shownSkin + 1;
        else i_shownSkin = i_shownSkin == 0 ? n - 1 : i_shownSkin - 1;
        RefreshSkinPage();
        obj_shopButtons[i_shownSkin].SetActive(true);
        obj_shopSkins[i_shownSkin].SetActive(true);
        CheckCoins(but_skins[i_shownSkin], i_shownSkin);
    }

    public void CheckCoins(Button? button, int skin)
    {
        var label = button != null ? Label(button.SceneObject) : null;
        if (label == null || label.Value == "Choose")
        {
            Log.Info($"shop: skin {skin} is owned");
            return;
        }
        int price = LabelPrice(label);
        if (scr_Perm.i_gems >= price) scr_Game.ChangeCoins();
        else Log.Info($"shop: skin {skin} costs {price}, {scr_Perm.i_gems} gems");
    }

    /// <summary>A page button: chooses an owned skin (equips it and closes the shop), otherwise buys it when the
    /// gems cover the label's price. Either way the vehicle ends up showing <see cref="tempSelectIndex"/>, so a
    /// purchase owns the skin without equipping it; a second click chooses it.</summary>
    public void BuyOrSelect(int skin, SceneObject page)
    {
        Log.Info($"shop: page button {skin}");
        if (IsSkinOwned(skin))
        {
            tempSelectIndex = skin;
            Equip(skin);
            CloseShop();
        }
        else
        {
            int price = Label(page) is { } label ? LabelPrice(label) : int.MaxValue;
            if (scr_Perm.i_gems < price)
            {
                imgNotEnough?.SceneObject.SetActive(true);
                if (imgNotEnough != null) HideLater(imgNotEnough.SceneObject, 2);
            }
            else
            {
                scr_Sounds.PlayOnce(scr_Sounds.ac_unlock_);
                skins.Add(skin);
                scr_Perm.i_gems -= price;
                Equip(skin);
                scr_Game.ChangeCoins();
            }
            RefreshSkinPage();
        }
        ResetAllMode();
        scr_Perm.Save();
    }

    /// <summary>The video button of the page shown: try its skin.</summary>
    public void TrySkinOnClick()
    {
        // A second trial in a row keeps the skin chosen before the first.
        if (IsSkinOwned(i_selectedSkin)) skinBeforeTrial = i_selectedSkin;
        tempSelectIndex = i_shownSkin;
        OpenAdContinue();
    }

    /// <summary>Equips a skin without any check and closes the shop.</summary>
    public void UnlockClick(int skin)
    {
        Log.Info($"shop: unlock {skin}");
        Equip(skin);
        CloseShop();
        scr_Perm.Save();
        scr_Player.FollowShownSkin();
    }

    /// <summary>The start screen's SHOP button: the reverse of closing.</summary>
    public void OpenShop()
    {
        Panel?.SetActive(true);
        obj_shopCam?.SetActive(true);
        obj_otherCanvas?.SetActive(false);
    }

    /// <summary>The shop's back button (and Escape while the shop is open): closes it, changing nothing.</summary>
    public void BackOnClick()
    {
        scr_Sounds.PlayOnce(scr_Sounds.ac_but_);
        imgNotEnough?.SceneObject.SetActive(false);
        CloseShop();
    }

    private void Equip(int skin)
    {
        if (i_selectedSkin >= 0 && i_selectedSkin < obj_playerSkins.Length) obj_playerSkins[i_selectedSkin].SetActive(false);
        i_selectedSkin = skin;
        if (skin >= 0 && skin < obj_playerSkins.Length) obj_playerSkins[skin].SetActive(true);
    }

    private void CloseShop()
    {
        closedAt = Time.UnscaledElapsed;
        Panel?.SetActive(false);
        obj_otherCanvas?.SetActive(true);
        obj_shopCam?.SetActive(false);
    }
}
