using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>The island upgrades: a chain of islands built up piece by piece, with gems or a rewarded video. One
/// saved counter numbers the pieces over all islands in order (the children of island 0 first), and the same
/// counter picks the scenery of the levels.</summary>
public partial class scr_MapNew : Behaviour
{
    /// <summary>Pieces built over all islands, which is also the number of the next piece.</summary>
    public static int upGratedIndex = 0;

    internal static void ResetStatics() => upGratedIndex = 0;

    public static readonly Color White = Color.White;
    /// <summary>The cost when the balance does not cover it, on a buy button gone grey with it (light enough to read
    /// there at 4.5 : 1).</summary>
    public static readonly Color Grey = new(0.83f, 0.83f, 0.86f, 1f);
    /// <summary>The buy button's face while the balance does not cover the price: it can still be pressed (to be
    /// told so), but looks it cannot buy.</summary>
    public static readonly Color GreyFace = new(0.33f, 0.33f, 0.42f, 1f);

    /// <summary>The islands; each island's children are its pieces.</summary>
    public SceneObject[] Ilands = [];
    /// <summary>Camera yaw in degrees for islands 0 to 6.</summary>
    public int[] islandAngles = [307, 358, 47, 90, 189, 238, 272];
    /// <summary>The camera pivot.</summary>
    public SceneObject? cam;
    public int i_viewIsland = 0;
    public int i_totalPieces = 30;
    public int i_buildIsland = 0;
    public int i_camIsland = 0;
    public Button? btnLeft, btnRight;
    public Text? PriceText;
    public Text? txt_cost;
    public Text? txt_gems;
    public Button? but_Buy;
    public SceneObject? videoBtn;
    public SceneObject? nextTip;
    public SceneObject? ImgNotEnough;
    public List<int> prices = new();
    public bool bl_adReady = false;
    public bool bl_videoWatched = false;
    public bool bl_onBuildIsland = true;
    public Vector3 v_camTarget;
    public string[] adNames = ["level_up_mfzs"];

    // ---- what the screen shows around the chain ----
    /// <summary>Outlined copies of the price and the balance, which always carry the same strings.</summary>
    public Text? PriceTextOut, txt_gemsOut;
    /// <summary>Shown in place of the buy and video buttons once every piece is built.</summary>
    public SceneObject? obj_complete;
    /// <summary>The island's name and how far it is built ("3 / 6").</summary>
    public Text? txt_island, txt_islandOut, txt_progress, txt_progressOut;
    public string[] islandNames = [];

    private bool started;

    private static readonly int[] PriceList =
    [
        50, 100, 150, 200,
        300, 300, 200, 300,
        300, 300, 400, 400,
        200, 200, 300, 300,
        300, 400, 200, 200,
        300, 300, 300, 400,
        200, 200, 300, 300,
        300, 300, 400, 300,
        300, 300, 400, 400,
        400, 200, 300, 300,
        300, 400,
    ];

    private string AdName => adNames[0];

    /// <summary>The counter at which nothing more can be built: every piece has a price and a place only up to
    /// here, so the chain ends at the smaller of the two.</summary>
    public int EndIndex => Math.Min(i_totalPieces, prices.Count);
    /// <summary>Every piece of the chain is built.</summary>
    public bool IsComplete => upGratedIndex >= EndIndex;

    protected override void OnEnable()
    {
        // Shown again after the island map: listen for the videos again (they were let go while hidden, so a
        // video watched on the map never builds a piece here).
        if (started)
        {
            initEventOpen();
            RefreshView(); // the balance may have changed on the map
        }
        CancelInvokes();
        InvokeRepeating(CheckAdReady, 1f, 3f);
    }

    protected override void OnDisable()
    {
        CancelInvokes();
        if (!started) return;
        removeEventOpen();
        removeEventReady();
        ShowNotEnough(false);
    }

    protected override void OnStart()
    {
        initEventOpen();
        initEventReady();
        if (btnLeft != null) btnLeft.Interactable = false;
        if (btnRight != null) btnRight.Interactable = false;
        InitPrices();
        SetGems();
        i_totalPieces = TotalCount();
        // A counter beyond the chain (a save of a longer chain) is taken as the finished chain; what was built
        // stays built.
        if (upGratedIndex > EndIndex) upGratedIndex = EndIndex;
        started = true;
        RefreshView();
    }

    protected override void OnFrame()
    {
        if (cam == null) return;
        var t = cam.Transform;
        var q = t.LocalRotation;
        int i = Math.Clamp(i_camIsland, 0, islandAngles.Length - 1);
        v_camTarget = new Vector3(q.X, islandAngles[i], q.Z);
        t.LocalRotation = MathX.Slerp(MathX.Euler(t.LocalEulerAngles), MathX.Euler(v_camTarget), Math.Min(1f, Time.DeltaTime * 10f));
    }

    protected override void OnDestroy()
    {
        removeEventOpen();
        removeEventReady();
    }

    // ---- the chain ----

    public void InitPrices() => prices.AddRange(PriceList);

    /// <summary>The sum of the child counts of all islands.</summary>
    public int TotalCount()
    {
        int n = 0;
        foreach (var island in Ilands) n += island.Transform.ChildCount;
        return n;
    }

    /// <summary>The island of piece n; from the end of the chain on, the last island.</summary>
    public int IslandOfPiece(int n)
    {
        for (int i = 0; i < Ilands.Length; i++)
        {
            int count = Ilands[i].Transform.ChildCount;
            if (n < count || i == Ilands.Length - 1) return i;
            n -= count;
        }
        return 0;
    }

    /// <summary>The child number of piece n in its island (at or past the last child from the end of the chain on).</summary>
    public int PieceInIsland(int n)
    {
        for (int i = 0; i < Ilands.Length; i++)
        {
            int count = Ilands[i].Transform.ChildCount;
            if (n < count || i == Ilands.Length - 1) return n;
            n -= count;
        }
        return n;
    }

    /// <summary>Piece n's object, or null past the end.</summary>
    public SceneObject? Piece(int n)
    {
        if (n < 0 || Ilands.Length == 0) return null;
        var island = Ilands[IslandOfPiece(n)].Transform;
        int k = PieceInIsland(n);
        return k < island.ChildCount ? island.GetChild(k).Owner : null;
    }

    private void RefreshView()
    {
        Log.Info("scr_MapNew upGratedIndex " + upGratedIndex);
        for (int a = 0; a < i_totalPieces; a++) Piece(a)?.SetActive(a < upGratedIndex);
        if (!IsComplete)
        {
            SetPrice(prices[upGratedIndex]);
            Log.Info("scr_MapNew price " + prices[upGratedIndex]);
            CheckPrice(prices[upGratedIndex]);
        }
        int island = IslandOfPiece(upGratedIndex);
        i_buildIsland = island;
        i_viewIsland = island;
        i_camIsland = island;
        ShowIsland(island, island);
        SetGems();
    }

    [NotCloned] private Color? buyFace;

    /// <summary>The cost label grey or white, and the buy button's face grey or its own colour with it.</summary>
    private void ShowAffordable(bool affordable)
    {
        if (txt_cost != null) txt_cost.Color = affordable ? White : Grey;
        if (but_Buy?.TargetGraphic is not { } face) return;
        buyFace ??= face.Color;
        face.Color = affordable ? buyFace.Value : GreyFace;
    }

    private void CheckPrice(int price)
    {
        if (scr_Perm.i_gems < price)
        {
            ShowAffordable(false);
            return;
        }
        if (but_Buy != null) but_Buy.Interactable = true;
        ShowAffordable(true);
        ShowNotEnough(false);
    }

    private void ShowIsland(int view, int current)
    {
        int b = IslandOfPiece(upGratedIndex);
        ShowNotEnough(false);
        Log.Info($"scr_MapNew ShowIsland view {view} current {current} building {b}");
        ShowBuyButtons(true);
        bl_onBuildIsland = true;
        nextTip?.SetActive(false);
        if (view <= 0 && btnLeft != null) btnLeft.Interactable = false;
        if (view >= b && btnRight != null) btnRight.Interactable = false;
        if (view > 0 && b > 0 && btnLeft != null) btnLeft.Interactable = true;
        if (view >= 0 && view < b)
        {
            bl_onBuildIsland = false;
            if (btnRight != null) btnRight.Interactable = true;
            nextTip?.SetActive(true);
            ShowBuyButtons(false);
        }
        if (view < current)
        {
            bl_onBuildIsland = false;
            ShowBuyButtons(false);
        }
        if (current == 0)
        {
            bool show = view >= 0 && view < b;
            btnRight?.SceneObject.SetActive(show);
            btnLeft?.SceneObject.SetActive(show);
        }
        // The end of the chain: nothing left to buy or watch, and no next island to point to.
        bool complete = IsComplete;
        if (complete)
        {
            ShowBuyButtons(false);
            nextTip?.SetActive(false);
        }
        obj_complete?.SetActive(complete);
        ShowIslandInfo(view);
    }

    private void ShowIslandInfo(int view)
    {
        if (view < 0 || view >= Ilands.Length) return;
        string name = view < islandNames.Length ? islandNames[view] : "ISLAND " + Num(view + 1);
        SetPair(txt_island, txt_islandOut, name);
        int count = Ilands[view].Transform.ChildCount, built = 0;
        for (int k = 0; k < count; k++) if (Ilands[view].Transform.GetChild(k).Owner.ActiveSelf) built++;
        SetPair(txt_progress, txt_progressOut, Num(built) + " / " + Num(count));
    }

    private void ShowBuyButtons(bool on)
    {
        but_Buy?.SceneObject.SetActive(on);
        videoBtn?.SetActive(on && bl_adReady && VideoAllowed);
    }

    /// <summary>The last piece is bought, never watched for.</summary>
    private bool VideoAllowed => upGratedIndex < prices.Count - 1 && !IsComplete;

    private void ShowNotEnough(bool on) => ImgNotEnough?.SetActive(on);

    private void HideLater(SceneObject? obj, int seconds)
    {
        if (obj != null && obj.ActiveSelf) Invoke(HideNotEnough, seconds);
    }

    private void HideNotEnough() => ImgNotEnough?.SetActive(false);

    /// <summary>Builds the next piece.</summary>
    public void UpGrate()
    {
        int n = upGratedIndex;
        if (n >= EndIndex) return; // the chain is finished: an answer that comes late builds nothing
        Log.Info("scr_MapNew UpGrate " + n);
        if (n >= prices.Count - 1 && videoBtn != null) videoBtn.SetActive(false);
        if (n + 1 < prices.Count)
        {
            SetPrice(prices[n + 1]);
            CheckPrice(prices[n + 1]);
        }
        i_buildIsland = IslandOfPiece(n);
        var piece = Piece(n);
        if (piece != null)
        {
            piece.SetActive(true);
            piece.GetComponent<PiecePop>()?.Play();
        }
        scr_Sounds.PlayOnce(scr_Sounds.ac_unlock_);
        Log.Info("scr_MapNew built piece " + PieceInIsland(n) + " of island " + i_buildIsland);
        i_camIsland = i_buildIsland;
        upGratedIndex = n + 1;
        i_viewIsland = i_buildIsland;
        ShowIsland(i_viewIsland, i_buildIsland);
        scr_Perm.Save();
    }

    // ---- buttons ----

    public void BuyOnClick()
    {
        if (IsComplete) return;
        int price = prices[upGratedIndex];
        SetPrice(price);
        Log.Info($"scr_MapNew buy piece {upGratedIndex} for {price}, balance {scr_Perm.i_gems}");
        if (scr_Perm.i_gems < price)
        {
            ShowAffordable(false);
            ShowNotEnough(true);
            HideLater(ImgNotEnough, 2);
            return;
        }
        scr_Perm.i_gems -= price;
        UpGrate();
        RefreshView();
    }

    /// <summary>The paging arrows: true pages to the previous island, false to the next.</summary>
    public void BtnLeftOrLeftOnClick(bool left)
    {
        i_viewIsland += left ? -1 : 1;
        i_camIsland = i_viewIsland;
        ShowIsland(i_viewIsland, IslandOfPiece(upGratedIndex));
    }

    public void OpenAdContinue() => ADManager.Instance.OpenAd(AdName);

    public void Back()
    {
        Log.Info("scr_MapNew Back");
        Scenes.Load(0);
    }

    // ---- labels ----

    private void SetPrice(int price) => SetPair(PriceText, PriceTextOut, Num(price));

    private void SetGems() => SetPair(txt_gems, txt_gemsOut, Num(scr_Perm.i_gems));
}
