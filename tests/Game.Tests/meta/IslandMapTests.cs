/*
 * Drives the island map screen through its buttons and checks the unlock chain: price, gem
 * balance, unlocked objects and the save on disk. Most tests build an IslandTestScope with a
 * balance and a starting index, reach the map by tapping ToMap, then act and read both the labels
 * and the statics scr_Perm.i_gems and scr_Map.index. Those statics are shared by the screens and
 * outlive a scene, so a restart is imitated by resetting them and loading the save again. The last
 * tests cover moving between the game, the upgrades and the map.
 */
using System.Text.Json;

namespace Game.Tests;

public class IslandMapTests
{
    /// <summary>
    /// The map is not the first screen shown, so the helper taps ToMap and runs two frames before
    /// handing over. The caller owns the returned scope and must dispose it.
    /// </summary>
    private static IslandTestScope OnMap(int gems, int index, bool adReady = true, bool adOpen = true)
    {
        var s = new IslandTestScope(gems: gems, mapIndex: index, adReady: adReady, adOpen: adOpen);
        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToMap"));
        s.Frames(2);
        return s;
    }

    // index, gems → the cost label, whether buying is possible, and the label's colour.
    [Theory]
    [InlineData(0, 24, "25", false, false)]
    [InlineData(0, 25, "25", true, true)]
    [InlineData(1, 99, "100", false, false)]
    [InlineData(1, 100, "100", true, true)]
    [InlineData(2, 299, "300", false, false)]
    [InlineData(6, 300, "300", true, true)]
    [InlineData(8, 5000, scr_Map.MaxText, false, true)]
    public void The_cost_follows_the_count_unlocked_and_the_balance(int index, int gems, string cost, bool canBuy, bool white)
    {
        using var s = OnMap(gems, index);
        var map = s.Map;
        Assert.True(s.Switch.MapShown);
        Assert.Equal(cost, map.txt_cost!.Value);
        Assert.Equal(cost, map.txt_costOut!.Value);
        Assert.Equal(canBuy, map.but_Buy!.Interactable);
        // Colour is checked apart from canBuy because the two part at the end of the chain: at
        // index 8 the label is white although the button is off.
        Assert.Equal(white ? scr_MapNew.White : scr_MapNew.Grey, map.txt_cost.Color);
        Assert.Equal(8, map.allobjects.Length);
        // Index counts the unlocked objects, so those below it show: index 2 shows objects 0 and
        // 1, index 0 none and index 8 all eight.
        for (int i = 0; i < 8; i++) Assert.Equal(i < index, map.allobjects[i].ActiveSelf);
        Assert.Equal(index >= 8, scr_Map.max);
        Assert.Equal(gems.ToString(), map.txt_gems!.Value);
        Assert.Equal(gems.ToString(), map.txt_gemsOut!.Value);
    }

    [Fact]
    public void Buying_at_index_0_with_30_gems_leaves_5_shows_object_0_and_saves()
    {
        using var s = OnMap(30, 0);
        var map = s.Map;
        // The first unlock costs 25, so 30 - 25 leaves 5, which is short of the next price of 100
        // and turns the button off.
        s.Tap(map.but_Buy!.SceneObject);

        Assert.Equal(5, scr_Perm.i_gems);
        Assert.Equal(1, scr_Map.index);
        Assert.True(map.allobjects[0].ActiveSelf);
        Assert.All(map.allobjects.Skip(1), o => Assert.False(o.ActiveSelf));
        Assert.Equal("100", map.txt_cost!.Value);
        Assert.False(map.but_Buy.Interactable);
        Assert.Equal("1 / 8", map.txt_count!.Value);
        // Reading the folder rather than the statics proves that the purchase was written. The gem
        // balance is stored under i_money.
        var json = JsonDocument.Parse(SaveInfo.ToJson(s.Save.Folder, out _)!).RootElement;
        Assert.Equal(5, json.GetProperty("i_money").GetInt32());
        Assert.Equal(1, json.GetProperty("index").GetInt32());
        Assert.False(json.GetProperty("max").GetBoolean());

        // A click that still reaches Buy without the gems changes nothing.
        map.Buy();
        // The direct call gets round the disabled button, so Buy itself has to compare 5 gems with
        // the price of 100.
        Assert.Equal(5, scr_Perm.i_gems);
        Assert.Equal(1, scr_Map.index);
    }

    [Fact]
    public void A_rewarded_unlock_at_index_1_shows_object_1_and_costs_300_at_once()
    {
        using var s = OnMap(0, 1);
        var map = s.Map;
        Assert.True(map.videoBtn!.ActiveSelf);
        s.Tap(map.videoBtn);

        // No frames are run after the tap, so the reward must have been applied by the time it
        // returns: index 1 becomes 2 and the price moves from 100 to 300.
        Assert.Equal(2, scr_Map.index);
        Assert.True(map.bl_videoWatched);
        Assert.True(map.allobjects[1].ActiveSelf);
        Assert.Equal("300", map.txt_cost!.Value);
        Assert.Equal(2, s.Save.ReadBack().index);
        Assert.Equal(0, scr_Perm.i_gems);
        // The answer was taken: a later video answer for the placement reaches no map handler.
        EventCenter.Instance.Dispatch("level_up_mfzs_video_success");
        Assert.Equal(2, scr_Map.index);
    }

    [Fact]
    public void A_failed_video_and_a_missing_ad_change_nothing()
    {
        using var s = OnMap(0, 1, adReady: false, adOpen: false);
        var map = s.Map;
        Assert.False(map.videoBtn!.ActiveSelf);
        Assert.False(map.bl_adReady);
        // The flag is raised first so that its clearing can be seen; the hidden button is bypassed
        // by calling OpenAdContinue directly.
        map.bl_videoWatched = true;
        map.OpenAdContinue();
        Assert.False(map.bl_videoWatched);
        Assert.Equal(1, scr_Map.index);
        // A failed video must not write a save either.
        Assert.False(File.Exists(s.Save.SavePath));
    }

    [Fact]
    public void The_last_unlock_sets_max_which_a_restart_keeps()
    {
        using (var s = OnMap(300, 7))
        {
            s.Tap(s.Map.but_Buy!.SceneObject);
            Assert.Equal(8, scr_Map.index);
            Assert.True(scr_Map.max);
            Assert.Equal(scr_Map.MaxText, s.Map.txt_cost!.Value);
            Assert.False(s.Map.but_Buy.Interactable);
            Assert.False(s.Map.videoBtn!.ActiveSelf); // nothing left to watch a video for
            // With index already 8, a further video unlock must leave it there instead of counting
            // to 9.
            s.Map.VideoUnLock();
            Assert.Equal(8, scr_Map.index);
            Assert.True(s.Save.ReadBack().max);

            // A new process: every static back to its start, then the game scene reads the save.
            GameState.ResetAll();
            Assert.False(scr_Map.max);
            // This second runner starts inside the outer scope, whose save supplies index 8 and
            // max after the statics were cleared.
            using var runner = LevelSetup.Start(3);
            runner.Run(2);
            Assert.True(scr_Map.max);
            Assert.Equal(8, scr_Map.index);
            Assert.False(runner.World.FindFirst<scr_Game>()!.obj_mark!.ActiveSelf);
        }
    }

    [Fact]
    public void The_map_button_leads_to_the_island_upgrades_and_back_and_escape_return()
    {
        using var s = new GameTestScope();
        s.Tap(s.Game.obj_map!);
        // Forty frames let the change from the game, scene 0, to the islands, scene 1, finish.
        s.Frames(40);
        Assert.Equal(1, s.World.Scenes.ActiveIndex);
        var sw = s.World.FindFirst<IslandSwitch>()!;
        Assert.False(sw.MapShown);
        Assert.True(sw.upgrades!.SceneObject.ActiveInHierarchy);

        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToMap"));
        Assert.True(sw.MapShown);
        Assert.False(sw.upgrades.SceneObject.ActiveInHierarchy);
        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToIslands"));
        Assert.False(sw.MapShown);
        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToMap"));

        // The back key on the map fades back to the game; the exit dialog does not take the same press.
        s.Input.Keys.Add(Engine.Platform.Key.Escape);
        // The key is down for a single frame, so whatever reads it has only that frame in which to
        // react.
        s.Frames(1);
        s.Input.Keys.Remove(Engine.Platform.Key.Escape);
        Assert.False(ADManager.isExistExitPanel);
        Assert.Equal(1f, Engine.Core.Time.TimeScale);
        s.Frames(40);
        Assert.Equal(0, s.World.Scenes.ActiveIndex);
        Assert.NotNull(s.World.FindFirst<scr_Game>());
    }
    [Fact]
    public void Each_island_screen_shows_what_the_other_spent_when_switched_back_to()
    {
        // The map's second unlock costs 100 and its third 300; the first two upgrades cost 50 and 100.
        using var s = new IslandTestScope(gems: 450, mapIndex: 1);
        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToMap"));
        s.Tap(s.Map.but_Buy!.SceneObject);
        Assert.Equal(350, scr_Perm.i_gems);
        // The purchase was made on the other screen, so this label is right only if it is
        // refreshed on switching: 450 - 100 = 350.
        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToIslands"));
        Assert.Equal("350", s.Up.txt_gems!.Value);
        Assert.Equal("350", s.Up.txt_gemsOut!.Value);

        s.Tap(s.Up.but_Buy!.SceneObject);
        s.Tap(s.Up.but_Buy.SceneObject);
        // Two upgrades cost 50 + 100, taking 350 to 200. That is below the map's next price of
        // 300, hence the grey label and disabled button below.
        Assert.Equal(200, scr_Perm.i_gems);
        s.Tap(s.World.LiveObjects.First(o => o.Name == "ToMap"));
        Assert.Equal("200", s.Map.txt_gems!.Value);
        Assert.False(s.Map.but_Buy!.Interactable);
        Assert.Equal(scr_MapNew.Grey, s.Map.txt_cost!.Color);
    }
}
