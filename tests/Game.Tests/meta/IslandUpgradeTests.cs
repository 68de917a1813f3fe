/*
 * Checks the island upgrade screen, where 42 pieces spread over seven islands are built in one
 * fixed order, either with gems or by watching a video. scr_MapNew.upGratedIndex is both the
 * number of pieces built and the number of the next one, and the price, the island under
 * construction and the buttons all follow from it. Each test starts an IslandTestScope at a chosen
 * counter and balance, taps or calls the screen's handlers, then compares its state with the
 * statics and the save. Waits in seconds let camera turns, notices and the repeating ad check run
 * their course.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Game.Tests;

public class IslandUpgradeTests
{
    /// <summary>
    /// A failed read stops the test with the error text from ToJson as its message, rather than
    /// with a null further on.
    /// </summary>
    private static JsonElement SaveInfoOf(IslandTestScope s)
    {
        string? json = SaveInfo.ToJson(s.Save.Folder, out string error);
        Assert.True(json != null, error);
        return JsonDocument.Parse(json!).RootElement;
    }

    /// <summary>
    /// Compares angles around the circle, so values on either side of 0 count as close: 359.8
    /// against 0.1 gives d = 359.7, and 360 - d = 0.3 is within the half degree allowed.
    /// </summary>
    private static void AssertYaw(float expected, scr_MapNew up)
    {
        float d = MathF.Abs(IslandTestScope.Yaw(up) - expected) % 360f;
        Assert.True(MathF.Min(d, 360f - d) < 0.5f, $"camera yaw {IslandTestScope.Yaw(up)}, expected {expected}");
    }

    [Fact]
    public void Seven_islands_hold_the_42_pieces_and_the_42_prices_in_order()
    {
        using var s = new IslandTestScope();
        var up = s.Up;
        Assert.Equal(7, up.Ilands.Length);
        // The child counts add up to 42, and their order fixes the numbering: the islands begin at
        // pieces 0, 6, 13, 19, 25, 32 and 38.
        Assert.Equal(new[] { 6, 7, 6, 6, 7, 6, 4 }, up.Ilands.Select(i => i.Transform.ChildCount));
        Assert.Equal(42, up.i_totalPieces);
        Assert.Equal(new[] { 307, 358, 47, 90, 189, 238, 272 }, up.islandAngles);
        // Prices are indexed by the piece's number over the whole chain, not within its island;
        // entry 6, for instance, is the 200 asked for the first piece of island 1.
        Assert.Equal(new[] { 50, 100, 150, 200, 300, 300, 200, 300, 300, 300, 400, 400, 200, 200, 300, 300, 300, 400, 200, 200, 300,
            300, 300, 400, 200, 200, 300, 300, 300, 300, 400, 300, 300, 300, 400, 400, 400, 200, 300, 300, 300, 400 }, up.prices);
        // The pieces start hidden and every one of them is something to see.
        Assert.All(up.Ilands.SelectMany(i => i.Transform.Children), p =>
        {
            Assert.False(p.Owner.ActiveSelf);
            // Inactive children must be included, since the pieces are hidden at this point and
            // their renderers would otherwise be skipped.
            Assert.NotEmpty(p.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        });
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 5)]
    [InlineData(6, 1, 0)]
    [InlineData(12, 1, 6)]
    [InlineData(13, 2, 0)]
    [InlineData(25, 4, 0)]
    [InlineData(38, 6, 0)]
    [InlineData(41, 6, 3)]
    public void Pieces_are_numbered_over_the_islands_in_order(int n, int island, int child)
    {
        using var s = new IslandTestScope();
        // Piece 12 shows the arithmetic: island 0 takes numbers 0 to 5, so 12 - 6 = 6 is the last
        // of the seven children of island 1, and 13 opens island 2.
        Assert.Equal(island, s.Up.IslandOfPiece(n));
        Assert.Equal(child, s.Up.PieceInIsland(n));
        Assert.Same(s.Up.Ilands[island].Transform.GetChild(child).Owner, s.Up.Piece(n));
    }

    [Fact]
    public void The_level_scenery_is_the_island_being_built_all_along_the_chain()
    {
        using var s = new IslandTestScope();
        // The game scene and this screen each work out the island from the counter, and must agree
        // or a level would be played in the wrong scenery. The loop includes 42, the counter of a
        // finished chain, although the last piece is number 41.
        for (int n = 0; n <= 42; n++) Assert.Equal(scr_Game.UpGradedILand(n), s.Up.IslandOfPiece(n));
        Assert.Null(s.Up.Piece(42)); // past the end there is no piece to show
    }

    [Fact]
    public void Fresh_start_prices_50_views_island_0_with_the_camera_at_307_and_no_arrows()
    {
        using var s = new IslandTestScope(gems: 10);
        var up = s.Up;
        Assert.Equal(0, scr_MapNew.upGratedIndex);
        Assert.Equal("50", up.PriceText!.Value);
        Assert.Equal(scr_MapNew.Grey, up.txt_cost!.Color);
        Assert.Equal(0, up.i_viewIsland);
        // No time is run before this check, so on entry the camera must already stand at the
        // island's angle instead of turning to it.
        AssertYaw(307f, up);
        Assert.False(up.btnLeft!.SceneObject.ActiveSelf);
        Assert.False(up.btnRight!.SceneObject.ActiveSelf);
        Assert.Equal(0, s.PiecesShown());
        Assert.True(up.but_Buy!.SceneObject.ActiveSelf);
        // The video is offered whatever the balance; here 10 gems do not cover the price of 50.
        Assert.True(up.videoBtn!.ActiveSelf);
        Assert.Equal("MEADOW ISLAND", up.txt_island!.Value);
        Assert.Equal("0 / 6", up.txt_progress!.Value);
    }

    [Fact]
    public void Buying_piece_0_with_60_gems_leaves_10_shows_it_prices_100_and_saves()
    {
        using var s = new IslandTestScope(gems: 60);
        var up = s.Up;
        // The price is taken from the balance, 60 - 50 = 10, and the counter moves to 1, where the
        // next price is 100 and the label turns grey.
        s.Tap(up.but_Buy!.SceneObject);

        Assert.Equal(10, scr_Perm.i_gems);
        Assert.Equal(1, scr_MapNew.upGratedIndex);
        Assert.True(up.Piece(0)!.ActiveSelf);
        Assert.Equal(1, s.PiecesShown());
        Assert.Equal("100", up.PriceText!.Value);
        Assert.Equal("10", up.txt_gems!.Value);
        Assert.Equal(scr_MapNew.Grey, up.txt_cost!.Color);
        Assert.Equal("1 / 6", up.txt_progress!.Value);
        Assert.True(up.Piece(0)!.GetComponent<PiecePop>()!.Playing);
        var save = SaveInfoOf(s);
        Assert.Equal(1, save.GetProperty("upGratedIndex").GetInt32());
        Assert.Equal(10, save.GetProperty("i_money").GetInt32());

        s.Seconds(1f);
        // The comparison is exact, so the pop animation must end on a scale of precisely one, not
        // merely near it.
        Assert.Equal(System.Numerics.Vector3.One, up.Piece(0)!.Transform.LocalScale);
    }

    [Fact]
    public void Too_few_gems_grey_the_cost_and_show_the_notice_for_two_seconds_and_build_nothing()
    {
        using var s = new IslandTestScope(gems: 49);
        var up = s.Up;
        // 49 is one gem short of the first price, the closest balance that must still be refused.
        up.BuyOnClick();
        Assert.Equal(49, scr_Perm.i_gems);
        Assert.Equal(0, scr_MapNew.upGratedIndex);
        Assert.Equal(0, s.PiecesShown());
        Assert.Equal(scr_MapNew.Grey, up.txt_cost!.Color);
        Assert.True(up.ImgNotEnough!.ActiveSelf);
        Assert.True(up.but_Buy!.Interactable); // the notice, not a dead button, tells the player
        // A refused purchase must not write a save.
        Assert.False(File.Exists(s.Save.SavePath));
        s.Seconds(2.1f);
        Assert.False(up.ImgNotEnough!.ActiveSelf);
    }

    [Fact]
    public void Completing_island_0_by_purchase_moves_on_to_island_1()
    {
        // Five pieces built leaves only number 5, the last of island 0, which costs 300 of the
        // 1000 gems.
        using var s = new IslandTestScope(gems: 1000, upgrades: 5);
        var up = s.Up;
        up.BuyOnClick();
        Assert.Equal(6, scr_MapNew.upGratedIndex);
        // Unlike a video, a purchase that completes an island moves the view on by itself.
        Assert.Equal(1, up.i_viewIsland);
        Assert.Equal(1, up.i_camIsland);
        Assert.True(up.but_Buy!.SceneObject.ActiveSelf);
        Assert.False(up.nextTip!.ActiveSelf);
        Assert.True(up.btnLeft!.SceneObject.ActiveSelf && up.btnLeft.Interactable);
        // Island 1 is now the one being built, so there is nothing further on to page to, while
        // the finished island 0 stays reachable on the left.
        Assert.False(up.btnRight!.Interactable);
        Assert.Equal("200", up.PriceText!.Value);
        // The view index changes at once, but the camera needs time to turn from 307 to 358
        // degrees.
        s.Seconds(1.5f);
        AssertYaw(358f, up);
    }

    [Fact]
    public void Completing_island_0_by_video_stays_on_it_with_the_tip_until_the_right_arrow()
    {
        using var s = new IslandTestScope(gems: 0, upgrades: 5);
        var up = s.Up;
        s.Tap(up.videoBtn!);

        Assert.Equal(6, scr_MapNew.upGratedIndex);
        Assert.Equal(6, s.PiecesShown()); // the piece the video built stands at once
        Assert.True(up.bl_videoWatched);
        Assert.Equal(6, s.Save.ReadBack().upGratedIndex);
        // The counter of 6 already belongs to island 1, yet the view stays on island 0. Buying and
        // watching are hidden because the viewed island is not the one being built.
        Assert.Equal(0, up.i_viewIsland);
        Assert.True(up.nextTip!.ActiveSelf);
        Assert.True(up.btnRight!.SceneObject.ActiveSelf && up.btnRight.Interactable);
        Assert.False(up.but_Buy!.SceneObject.ActiveSelf);
        Assert.False(up.videoBtn!.ActiveSelf);
        // The wait matches the one used for a real turn, so a camera that moved on late would be
        // caught.
        s.Seconds(1.5f);
        AssertYaw(307f, up);

        s.Tap(up.btnRight.SceneObject);
        Assert.Equal(1, up.i_viewIsland);
        Assert.True(up.but_Buy!.SceneObject.ActiveSelf);
        Assert.True(up.videoBtn!.ActiveSelf);
        Assert.False(up.nextTip!.ActiveSelf);
        s.Seconds(1.5f);
        AssertYaw(358f, up);
    }

    [Fact]
    public void A_failed_video_changes_nothing_but_the_watched_flag()
    {
        using var s = new IslandTestScope(gems: 0, upgrades: 3, adOpen: false);
        // Raised beforehand so that the failed answer visibly clears it; the counter, the pieces
        // and the save must stay untouched.
        s.Up.bl_videoWatched = true;
        s.Up.OpenAdContinue();
        Assert.False(s.Up.bl_videoWatched);
        Assert.Equal(3, scr_MapNew.upGratedIndex);
        Assert.Equal(3, s.PiecesShown());
        Assert.False(File.Exists(s.Save.SavePath));
    }

    [Fact]
    public void Paging_back_hides_the_buttons_and_shows_the_tip_and_paging_forward_brings_them_back()
    {
        // Fourteen pieces fill island 0 (6) and island 1 (7) and put one on island 2, so the view
        // opens on island 2.
        using var s = new IslandTestScope(gems: 500, upgrades: 14);
        var up = s.Up;
        Assert.Equal(2, up.i_viewIsland);

        s.Tap(up.btnLeft!.SceneObject);
        Assert.Equal(1, up.i_viewIsland);
        Assert.False(up.but_Buy!.SceneObject.ActiveSelf);
        Assert.False(up.videoBtn!.ActiveSelf);
        Assert.True(up.nextTip!.ActiveSelf);
        Assert.True(up.btnLeft.Interactable && up.btnRight!.Interactable);
        // Progress belongs to the island in view, so the finished island 1 reads 7 of 7.
        Assert.Equal("7 / 7", up.txt_progress!.Value);

        s.Tap(up.btnLeft.SceneObject);
        Assert.Equal(0, up.i_viewIsland);
        Assert.False(up.btnLeft.Interactable);
        s.Tap(up.btnLeft.SceneObject); // not interactable: no click
        Assert.Equal(0, up.i_viewIsland);
        s.Seconds(1.5f);
        AssertYaw(307f, up);

        // Two taps lead from island 0 back to island 2, the one being built, where the right arrow
        // stops working again.
        s.Tap(up.btnRight.SceneObject);
        s.Tap(up.btnRight.SceneObject);
        Assert.Equal(2, up.i_viewIsland);
        Assert.True(up.but_Buy.SceneObject.ActiveSelf);
        Assert.True(up.videoBtn.ActiveSelf);
        Assert.False(up.nextTip.ActiveSelf);
        Assert.False(up.btnRight.Interactable);
        s.Tap(up.btnRight.SceneObject);
        Assert.Equal(2, up.i_viewIsland);
    }

    // Entering near or past the end of the chain keeps every piece already built (nothing is taken back), and a
    // counter beyond the chain is read as the finished chain.
    [Theory]
    [InlineData(40, 40, false)]
    [InlineData(41, 41, false)]
    [InlineData(42, 42, true)]
    [InlineData(57, 42, true)]
    public void Entering_near_the_end_keeps_what_was_built(int saved, int counter, bool complete)
    {
        using var s = new IslandTestScope(gems: 5000, upgrades: saved);
        var up = s.Up;
        // A saved 57 is cut to 42 on entry, while 40, 41 and 42 are kept as they are.
        Assert.Equal(counter, scr_MapNew.upGratedIndex);
        Assert.Equal(counter, s.PiecesShown());
        // Pieces from the counter on must still be hidden; with a counter of 42 the loop has
        // nothing to check.
        for (int a = counter; a < 42; a++) Assert.False(up.Piece(a)!.ActiveSelf);
        Assert.Equal(complete, up.IsComplete);
        Assert.Equal(complete, up.obj_complete!.ActiveSelf);
        Assert.Equal(!complete, up.but_Buy!.SceneObject.ActiveSelf);
        Assert.Equal(6, up.i_viewIsland);
        // The guard is needed because prices ends at index 41, so a finished chain has no entry to
        // compare.
        if (!complete) Assert.Equal(up.prices[counter].ToString(), up.PriceText!.Value);
    }

    [Fact]
    public void The_last_piece_is_bought_not_watched_and_then_the_chain_shows_finished()
    {
        using var s = new IslandTestScope(gems: 1000, upgrades: 41);
        var up = s.Up;
        // Only piece 41 is left, and for it the video is withheld even though gems are still
        // accepted.
        Assert.False(up.videoBtn!.ActiveSelf);
        s.Seconds(4f); // the repeating ad check does not bring it back
        Assert.False(up.videoBtn!.ActiveSelf);

        s.Tap(up.but_Buy!.SceneObject);
        Assert.Equal(42, scr_MapNew.upGratedIndex);
        // The last price is 400, so 1000 becomes 600.
        Assert.Equal(600, scr_Perm.i_gems);
        Assert.Equal(42, s.PiecesShown());
        Assert.True(up.obj_complete!.ActiveSelf);
        Assert.False(up.but_Buy.SceneObject.ActiveSelf);
        Assert.False(up.videoBtn.ActiveSelf);
        Assert.False(up.nextTip!.ActiveSelf);
        var save = SaveInfoOf(s);
        Assert.Equal(42, save.GetProperty("upGratedIndex").GetInt32());
        Assert.Equal(600, save.GetProperty("i_money").GetInt32());

        // Nothing past the end: a stray click or a late video answer builds nothing and costs nothing.
        up.BuyOnClick();
        // The counter is 42 here, past the last entry of prices, so each of these entry points has
        // to stop before using it as an index.
        up.UpGrate();
        up.OpenAdContinue();
        s.Seconds(4f);
        Assert.Equal(42, scr_MapNew.upGratedIndex);
        Assert.Equal(600, scr_Perm.i_gems);
        Assert.False(up.videoBtn.ActiveSelf);

        // Paging back over the finished chain shows no tip to build on.
        s.Tap(up.btnLeft!.SceneObject);
        // The view goes from island 6 to island 5, and paging still works on a finished chain.
        Assert.Equal(5, up.i_viewIsland);
        Assert.False(up.nextTip.ActiveSelf);
        Assert.True(up.btnRight!.Interactable);
    }

    [Fact]
    public void The_video_button_follows_the_repeating_ad_check()
    {
        using var s = new IslandTestScope(gems: 0, upgrades: 2, adReady: false);
        var up = s.Up;
        Assert.False(up.videoBtn!.ActiveSelf);
        // Setting the static raises no event, so the screen can learn of it only at its next
        // repeated check; 3.2 seconds is long enough to include one.
        ADManager.isAdReady = true;
        s.Seconds(3.2f);
        Assert.True(up.bl_adReady);
        Assert.True(up.videoBtn!.ActiveSelf);
        // The same check must also withdraw the button once the ad is gone.
        ADManager.isAdReady = false;
        s.Seconds(3.2f);
        Assert.False(up.videoBtn!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_is_played_in_the_scenery_of_the_upgrade_bought()
    {
        // 300 gems pay exactly for piece 5, the last of island 0, so the next level belongs to
        // island 1.
        using var s = new IslandTestScope(gems: 300, upgrades: 5);
        s.Up.BuyOnClick();
        Assert.Equal(6, scr_MapNew.upGratedIndex);
        // The filter on ActiveInHierarchy keeps First from returning a hidden object of the same
        // name.
        s.Tap(s.World.LiveObjects.First(o => o.Name == "Back" && o.ActiveInHierarchy));
        s.Frames(3);

        Assert.Equal(0, s.World.Scenes.ActiveIndex);
        var game = s.World.FindFirst<scr_Game>()!;
        Assert.Equal(6, scr_MapNew.upGratedIndex); // the game scene's holder read the save back
        Assert.Equal(1, scr_Game.UpGradedILand(scr_MapNew.upGratedIndex));
        // Same compares references, so the ground must use the very material of island 1, not one
        // that merely looks alike.
        Assert.Same(LevelContent.GroundMaterials[1], game.objStart!.GetComponent<MeshRenderer>()!.Material);
        Assert.Contains(s.World.LiveObjects, o => o.Name.StartsWith("Deko 1.", StringComparison.Ordinal));
        // Checking for absence as well catches scenery of both islands being built together.
        Assert.DoesNotContain(s.World.LiveObjects, o => o.Name.StartsWith("Deko 0.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_watched_on_the_map_builds_no_island_piece()
    {
        using var s = new IslandTestScope(gems: 0, mapIndex: 1, upgrades: 3);
        s.Switch.ShowMap();
        s.Frames(2);
        // The two screens keep separate counters, and an answer given to one must not move the
        // other: here the map goes from 1 to 2 while the pieces stay at 3.
        s.Map.OpenAdContinue();
        Assert.Equal(2, scr_Map.index);
        Assert.Equal(3, scr_MapNew.upGratedIndex);

        s.Switch.ShowUpgrades();
        s.Frames(2);
        // The reverse case: the pieces go from 3 to 4 and the map stays at 2.
        s.Up.OpenAdContinue();
        Assert.Equal(4, scr_MapNew.upGratedIndex);
        Assert.Equal(2, scr_Map.index);
    }

    [Fact]
    public void Leaving_the_island_lets_go_of_every_ad_answer()
    {
        using var s = new IslandTestScope(gems: 0, upgrades: 3);
        // Switching there and back, then waiting through an ad check, gives both screens the
        // chance to register handlers before the scene is left.
        s.Switch.ShowMap();
        s.Frames(2);
        s.Switch.ShowUpgrades();
        s.Seconds(4f);
        s.PressBack();
        s.Frames(2);
        Assert.Equal(0, s.World.Scenes.ActiveIndex);
        // EventCenter.Instance is still there after the scene change, so a handler left in it
        // could be called for a screen that is gone.
        Assert.DoesNotContain(EventCenter.Instance.entries, e => e.name.StartsWith("level_up_mfzs", StringComparison.Ordinal));
    }
}
