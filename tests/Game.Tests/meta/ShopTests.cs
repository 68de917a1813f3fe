using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>The game scene with a save prepared for the shop (gems, owned skins, the equipped one), driven through
/// the shop's own buttons. <see cref="RestartProcess"/> starts over as a new process on the same save.</summary>
internal sealed class ShopScope : IDisposable
{
    public readonly SaveTestScope Save = new();
    public readonly ManualInput Input = new();
    public HeadlessRunner Runner = null!;

    /// <param name="owned">The saved skin list; none leaves the save without one, as on a first start.</param>
    public ShopScope(int gems = 0, int selected = 0, int[]? owned = null)
    {
        GameState.ResetAll();
        scr_Perm.accept = true;
        scr_Perm.i_gems = gems;
        scr_Shop.i_selectedSkin = selected;
        if (owned != null) scr_Shop.skins = owned.ToList();
        scr_Perm.Save();
        Start();
    }

    private void Start()
    {
        GameState.ResetAll();
        Runner = LevelSetup.Start(3, Input);
        Runner.World.RethrowHookExceptions = true;
        Runner.Run(30); // past the opening fade
    }

    public void RestartProcess()
    {
        Runner.Dispose();
        Start();
    }

    public void Frames(int n) => Runner.Run(n);

    public SceneObject Panel => SceneObject.Find("ShopCanvas")!.Transform.Find("Shop")!.Owner;
    public scr_Shop Shop => Panel.Transform.Find("ShopLogic")!.Owner.GetComponent<scr_Shop>()!;
    public SceneObject Ui(string name) => Panel.Transform.Find(name)!.Owner;
    public scr_Game Game => Shop.obj_otherCanvas!.GetComponent<scr_Game>()!;
    public SceneObject Page => Shop.obj_shopButtons[Shop.i_shownSkin];
    public Text Label => Page.Transform.Find("Text")!.Owner.GetComponent<Text>()!;
    public SceneObject Video => Page.Transform.Find("Button")!.Owner;

    public bool IsOpen => Panel.ActiveSelf && Shop.obj_shopCam!.ActiveSelf && !Game.SceneObject.ActiveSelf;

    /// <summary>The skin the vehicle shows; fails unless exactly one of its skin children (2 on) is visible.</summary>
    public int Worn
    {
        get
        {
            var v = SceneObject.Find("Player")!.Transform;
            var shown = Enumerable.Range(2, v.ChildCount - 2).Where(i => v.GetChild(i).Owner.ActiveSelf).ToList();
            return Assert.Single(shown) - 2;
        }
    }

    public void Tap(SceneObject element) => Runner.Tap(Input, element);

    public void OpenShop() => Tap(Game.obj_shop!);

    public void PageTo(int skin)
    {
        while (Shop.i_shownSkin != skin) Tap(Ui("Next"));
    }

    public void Dispose()
    {
        Runner.Dispose();
        Save.Dispose();
    }
}

public class ShopTests
{
    [Fact]
    public void A_first_start_owns_skin_0_only_and_the_shop_opens_on_it_and_closes_back_to_the_title()
    {
        using var s = new ShopScope();
        Assert.Equal([0], scr_Shop.skins);
        Assert.Equal(0, scr_Shop.i_selectedSkin);
        Assert.Equal(0, s.Worn);
        Assert.Equal(11, s.Shop.pref_skins.Length);
        Assert.False(s.Panel.ActiveSelf);
        Assert.True(Camera.Main!.IsDrawing);

        s.OpenShop();
        Assert.True(s.IsOpen);
        Assert.Equal(0, s.Shop.i_shownSkin);
        Assert.Equal("Choose", s.Label.Value);
        Assert.Equal("Bubble", s.Shop.txt_name!.Value);
        Assert.Equal("Bubble", s.Shop.txt_name.Transform.GetChild(0).Owner.GetComponent<Text>()!.Value);
        Assert.Single(s.Shop.obj_shopSkins, o => o.ActiveSelf);
        Assert.False(s.Video.ActiveSelf);
        // The game camera and the fog are off while the shop's camera draws the stand.
        Assert.Null(Camera.Main);
        Assert.False(s.Runner.World.Render.FogEnabled);
        // Each opening registered the ready answers twice; the two answers removed both.
        Assert.DoesNotContain(EventCenter.Instance.entries, e => e.name.StartsWith("skin_ready", StringComparison.Ordinal));

        s.Tap(s.Ui("Back"));
        Assert.False(s.Panel.ActiveSelf);
        Assert.False(s.Shop.obj_shopCam!.ActiveSelf);
        Assert.True(s.Game.SceneObject.ActiveSelf);
        Assert.True(Camera.Main!.IsDrawing);
        Assert.True(s.Runner.World.Render.FogEnabled);
        Assert.Equal(0, s.Worn);
    }

    [Theory]
    [InlineData(false, 10)] // back from the first page: the last
    [InlineData(true, 1)]
    public void Paging_wraps_both_ways(bool next, int expected)
    {
        using var s = new ShopScope();
        s.OpenShop();
        s.Tap(s.Ui(next ? "Next" : "Prev"));
        Assert.Equal(expected, s.Shop.i_shownSkin);
        Assert.Single(s.Shop.obj_shopSkins, o => o.ActiveSelf);
        Assert.True(s.Shop.obj_shopSkins[expected].ActiveSelf);
        Assert.Single(s.Shop.obj_shopButtons, o => o.ActiveSelf);
        s.Tap(s.Ui(next ? "Prev" : "Next"));
        Assert.Equal(0, s.Shop.i_shownSkin);
        s.PageTo(10);
        s.Tap(s.Ui("Next"));
        Assert.Equal(0, s.Shop.i_shownSkin);
    }

    [Theory]
    // an ad is ready, the gems cover the price: a page for sale shows its price beside a gem, white either way, and the video button
    [InlineData(true, 1000)]
    [InlineData(true, 0)]
    [InlineData(false, 1000)] // no video: no video button on any page
    public void A_page_for_sale_shows_its_price_and_the_video_button_only_when_a_video_is_ready(bool adReady, int gems)
    {
        using var s = new ShopScope(gems);
        ADManager.isAdReady = adReady;
        s.OpenShop();
        var names = new HashSet<string>();
        for (int skin = 1; skin <= 10; skin++)
        {
            s.PageTo(skin);
            int price = new[] { 500, 600, 700, 700, 800, 900, 70, 80, 90, 100 }[skin - 1];
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Label.Value);
            Assert.Equal(Color.White, s.Label.Color);
            Assert.Equal(16f, s.Label.Transform.LocalPosition.X);
            Assert.True(s.Page.Transform.GetChild(1).Owner.ActiveSelf);
            Assert.True(s.Page.Transform.GetChild(2).Owner.ActiveSelf);
            Assert.Same(s.Shop.spr_buy, s.Page.GetComponent<Image>()!.Sprite);
            Assert.Equal(adReady, s.Video.ActiveSelf);
            names.Add(s.Shop.txt_name!.Value);
        }
        Assert.Equal(10, names.Count); // every skin has a name of its own
    }

    [Fact]
    public void Buying_skin_7_with_exactly_its_70_gems_owns_it_without_equipping_it_and_choosing_it_then_equips_closes_and_saves()
    {
        using var s = new ShopScope(gems: 70);
        s.OpenShop();
        s.PageTo(7);
        Assert.Equal("70", s.Label.Value);

        s.Tap(s.Page);
        Assert.Equal(0, scr_Perm.i_gems);
        Assert.Equal([0, 7], scr_Shop.skins);
        Assert.Equal("Choose", s.Label.Value);
        Assert.Equal(0f, s.Label.Transform.LocalPosition.X);
        Assert.False(s.Page.Transform.GetChild(1).Owner.ActiveSelf);
        Assert.False(s.Page.Transform.GetChild(2).Owner.ActiveSelf);
        Assert.False(s.Video.ActiveSelf);
        Assert.Same(s.Shop.spr_select, s.Page.GetComponent<Image>()!.Sprite);
        Assert.True(s.IsOpen);
        Assert.Equal(0, scr_Shop.i_selectedSkin);
        Assert.Equal(0, s.Worn);
        Assert.False(s.Ui("InUse").ActiveSelf);
        Assert.Equal("8 / 11", s.Ui("PageCount").GetComponent<Text>()!.Value);
        var saved = s.Save.ReadBack();
        Assert.Equal((0, 0), (saved.i_money, saved.i_selectedSkin));
        Assert.Equal([0, 7], saved.skins!);

        s.Tap(s.Page);
        Assert.False(s.IsOpen);
        Assert.Equal(7, scr_Shop.i_selectedSkin);
        Assert.Equal(7, scr_Shop.tempSelectIndex);
        Assert.Equal(7, s.Worn);
        Assert.Equal(0, scr_Perm.i_gems);
        Assert.Equal(7, s.Save.ReadBack().i_selectedSkin);
        // The star colour goes on the skin the vehicle now shows.
        Assert.Same(s.Shop.obj_playerSkins[7].GetComponent<MeshRenderer>(), scr_Player.mr);

        s.OpenShop();
        Assert.Equal(7, s.Shop.i_shownSkin);
        Assert.True(s.Ui("InUse").ActiveSelf);

        var json = SaveInfo.ToJson(s.Save.Folder, out _)!;
        Assert.Contains("\"i_selectedSkin\":7", json);
        Assert.Contains("\"skins\":[0,7]", json);
    }

    [Fact]
    public void Too_few_gems_show_the_notice_for_2_seconds_and_change_nothing()
    {
        using var s = new ShopScope(gems: 499);
        s.OpenShop();
        s.PageTo(1);
        s.Tap(s.Page);
        var notice = s.Shop.imgNotEnough!.SceneObject;
        Assert.True(notice.ActiveSelf);
        Assert.Equal(499, scr_Perm.i_gems); // one short of its price
        Assert.Equal([0], scr_Shop.skins);
        Assert.Equal("500", s.Label.Value);
        Assert.True(s.IsOpen);
        Assert.Equal(0, s.Worn);
        Assert.Equal((499, 0), (s.Save.ReadBack().i_money, s.Save.ReadBack().i_selectedSkin));
        s.Frames(110); // 1.83 s after the tap
        Assert.True(notice.ActiveSelf);
        s.Frames(10);
        Assert.False(notice.ActiveSelf);
    }

    // The skin the player had chosen before the trial: the default one, or one they own.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_video_trial_shows_the_skin_won_levels_keep_it_and_a_lost_level_puts_the_chosen_skin_back(int chosen)
    {
        using var s = new ShopScope(selected: chosen, owned: [0, chosen]);
        Assert.Equal(chosen, s.Worn);
        s.OpenShop();
        s.PageTo(3);
        s.Tap(s.Video);
        Assert.False(s.IsOpen);
        Assert.Equal(3, s.Worn);
        Assert.Equal(3, scr_Shop.i_selectedSkin);
        Assert.Equal(3, s.Save.ReadBack().i_selectedSkin);
        Assert.DoesNotContain(3, scr_Shop.skins);
        // The tried skin's page offers no second video while it is worn.
        s.OpenShop();
        Assert.Equal(3, s.Shop.i_shownSkin);
        Assert.False(s.Video.ActiveSelf);
        s.Tap(s.Ui("Back"));

        // Won levels: the rebuilt scene still wears it.
        for (int level = 0; level < 2; level++)
        {
            var shopBefore = s.Shop;
            scr_Game.won = true;
            scr_Game.End(true);
            s.Game.GameRestart();
            s.Frames(90);
            Assert.NotSame(shopBefore, s.Shop);
            Assert.Equal(3, s.Worn);
        }

        // A lost level ends the trial at once, and the restart keeps the chosen skin.
        scr_Game.End(false);
        Assert.Equal(chosen, s.Worn);
        Assert.Equal(chosen, scr_Shop.i_selectedSkin);
        Assert.Equal(chosen, s.Save.ReadBack().i_selectedSkin);
        s.Game.GameRestart();
        Assert.Equal(chosen, scr_Shop.tempSelectIndex);
        s.Frames(90);
        Assert.Equal(chosen, s.Worn);
    }

    [Fact]
    public void A_failed_video_changes_no_skin_and_leaves_the_shop_open()
    {
        using var s = new ShopScope();
        ADManager.isAdOpen = false;
        s.OpenShop();
        s.PageTo(3);
        s.Tap(s.Video);
        Assert.True(s.IsOpen);
        Assert.False(s.Shop.bl_videoWatched);
        Assert.Equal(0, s.Worn);
        Assert.Equal(0, scr_Shop.i_selectedSkin);
        Assert.Equal(3, scr_Shop.tempSelectIndex); // kept for a later try, as the shop left it
    }

    [Fact]
    public void A_bought_skin_keeps_winning_levels_and_survives_a_lost_level()
    {
        using var s = new ShopScope(gems: 0, selected: 7, owned: [0, 7]);
        Assert.Equal(7, s.Worn);
        scr_Game.End(false);
        Assert.Equal(7, s.Worn);
        Assert.Contains(s.Save.LogLines, l => l.EndsWith("Bought", StringComparison.Ordinal));
    }

    [Theory]
    // saved list, saved skin, then what a new process wears and which page the shop opens on
    [InlineData(new[] { 0, 7 }, 7, 7)] // a chosen skin is worn again
    [InlineData(new[] { 0 }, 3, 0)]    // a skin that was only tried ends with the process
    public void After_a_restart_the_vehicle_wears_the_saved_skin_when_it_is_owned_and_the_shop_opens_on_its_page(int[] owned, int saved, int worn)
    {
        using var s = new ShopScope(gems: 0, selected: saved, owned: owned);
        s.RestartProcess();
        Assert.Equal(worn, s.Worn);
        Assert.Equal(worn, scr_Shop.tempSelectIndex);
        s.OpenShop();
        Assert.Equal(saved, s.Shop.i_shownSkin);
        Assert.True(s.Shop.obj_shopSkins[saved].ActiveSelf);
        // The next reset equips (and saves) what the vehicle wears.
        s.Shop.ResetAllMode();
        Assert.Equal(worn, s.Save.ReadBack().i_selectedSkin);
        Assert.Equal(worn, s.Worn);
    }

    [Fact]
    public void A_page_labelled_750_shows_no_video_button()
    {
        using var s = new ShopScope();
        s.OpenShop();
        s.PageTo(5);
        Assert.True(s.Video.ActiveSelf);
        s.Label.Value = "750";
        s.Shop.RefreshSkinPage();
        Assert.False(s.Video.ActiveSelf);
    }

    [Fact]
    public void Escape_closes_the_open_shop_and_that_press_is_the_shops_alone()
    {
        using var s = new ShopScope();
        s.OpenShop();
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        s.Input.Keys.Remove(Key.Escape);
        Assert.False(s.IsOpen);
        Assert.True(s.Game.SceneObject.ActiveSelf);
        // The exit panel did not take the same press.
        Assert.False(ADManager.isExistExitPanel);
        Assert.Equal(1f, Engine.Core.Time.TimeScale);

        // With the shop closed, the back key is the exit panel's again.
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        s.Input.Keys.Remove(Key.Escape);
        Assert.False(s.IsOpen);
        Assert.True(ADManager.isExistExitPanel);
    }

    [Fact]
    public void A_star_on_the_vehicle_moves_with_the_skin_it_shows()
    {
        using var s = new ShopScope(gems: 0, selected: 7, owned: [0, 7]);
        var star = StageContent.Star;
        var seven = s.Shop.obj_playerSkins[7].GetComponent<MeshRenderer>()!;
        var zero = s.Shop.obj_playerSkins[0].GetComponent<MeshRenderer>()!;
        Assert.Same(seven, scr_Player.mr);
        var normal7 = seven.Material;
        scr_Player.mr!.Material = star;
        s.Shop.SetDefaultPlayer();
        Assert.Same(zero, scr_Player.mr);
        Assert.Same(star, zero.Material);
        Assert.Same(normal7, seven.Material);
    }

    [Fact]
    public void The_eleven_skins_differ_in_name_and_colour_and_carry_nothing_the_physics_would_feel()
    {
        var skins = SkinModels.All;
        Assert.Equal(11, skins.Length);
        Assert.Equal(11, skins.Select(k => k.GetComponent<str_name>()!.skinName).Distinct().Count());
        // The root holds the body's colour: the star colour goes there.
        Assert.Equal(11, skins.Select(k => k.GetComponent<MeshRenderer>()!.Material!.Color).Distinct().Count());
        Assert.All(skins, k => Assert.Empty(k.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true)));
    }
    [Fact]
    public void The_press_that_chooses_a_skin_and_closes_the_shop_does_not_start_a_run_on_the_title_below()
    {
        using var s = new ShopScope(owned: [0, 2]);
        s.OpenShop();
        s.PageTo(2);
        var page = s.Page;
        s.Tap(page);
        Assert.False(s.IsOpen);
        // The same press seen once more by the window, a frame late, at the same place: over the title now.
        s.Runner.Tap(s.Input, page);
        s.Frames(5);
        Assert.False(scr_Game.bl_start);
        Assert.False(scr_Player.bl_move);
        // A tap of its own, a moment later, starts the run.
        s.Frames(20);
        s.Tap(s.Game.img_start!.SceneObject);
        Assert.True(scr_Game.bl_start);
    }
}
