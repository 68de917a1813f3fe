/*
 * Checks what happens around a level rather than during it: the start tap and consent, the end
 * screens with their timed reveals, the gem payout, the interstitial requests and the map mark.
 * Each test opens a GameTestScope, puts the static fields of scr_Game, scr_Perm or scr_Map into
 * the state it needs, then calls a method directly or steps frames, and reads the result from the
 * statics, the panels and labels, or the save. Timed steps are counted in frames at 60 per second,
 * so the expected numbers come from rounding a duration up to whole frames.
 */
using Engine.Core;
using Engine.UI;

namespace Game.Tests;

public class LevelFlowTests
{
    /// <summary>
    /// A win asks for one interstitial, either in End or at the restart depending on the index,
    /// while both fails ask in End and only the one at index 2 asks again at the restart.
    /// </summary>
    [Theory]
    // won, level index at the end (a win has already advanced it), requests in End, requests in GameRestart
    [InlineData(true, 3, 0, 1)]
    [InlineData(true, 4, 1, 0)]
    [InlineData(false, 2, 1, 1)]
    [InlineData(false, 1, 1, 0)]
    public void Interstitials_follow_the_level_index(bool win, int level, int inEnd, int inRestart)
    {
        using var s = new GameTestScope();
        scr_Perm.i_level = level;
        // GameRestart takes no argument, so the outcome and the level index must stand in the
        // statics before the calls.
        scr_Game.won = win;
        int before = AdsControl.InterstitialRequests;
        scr_Game.End(win);
        Assert.Equal(inEnd, AdsControl.InterstitialRequests - before);
        // The counter is a running total, so it is sampled again here; otherwise a request made in
        // End would count towards the restart too.
        before = AdsControl.InterstitialRequests;
        s.Game.GameRestart();
        Assert.Equal(inRestart, AdsControl.InterstitialRequests - before);
    }

    [Fact]
    public void Gem_bonus_watched_suppresses_the_restart_interstitial()
    {
        using var s = new GameTestScope();
        // A win at index 3 is the case that normally requests its interstitial in GameRestart, so
        // an unchanged counter below can only come from GetGems.
        scr_Perm.i_level = 3;
        scr_Game.won = true;
        scr_Game.End(true);
        s.Game.GetGems();
        int before = AdsControl.InterstitialRequests;
        s.Game.GameRestart();
        Assert.Equal(before, AdsControl.InterstitialRequests);
    }

    [Fact]
    public void A_win_keeps_the_score_and_a_fail_shows_it_then_clears_it()
    {
        using var s = new GameTestScope();
        scr_Game.i_score = 7;
        scr_Game.End(true);
        Assert.Equal(7, scr_Game.i_score);
        Assert.Equal("Score 7", s.Game.txt_endScore!.Value);
        Assert.Equal("Score 7", s.Game.txt_endScoreOut!.Value);
        Assert.Equal("Highest Score 7", s.Game.txt_endBest!.Value);

        // The second score must beat the 7 stored as best by the win; with 9 the fail has to raise
        // the best as well as show it.
        scr_Game.i_score = 9;
        scr_Game.End(false);
        // The score is already 0 while the labels still read 9, so End has to fill the labels and
        // the best before it clears the score.
        Assert.Equal(0, scr_Game.i_score);
        Assert.Equal("Score 9", s.Game.txt_FendScore!.Value);
        Assert.Equal("Highest Score 9", s.Game.txt_FendBestOut!.Value);
        Assert.Equal(9, scr_Game.i_best);
    }

    [Fact]
    public void Gem_count_up_ticks_every_50_ms_while_the_stored_total_jumps_at_once()
    {
        using var s = new GameTestScope();
        // A known start makes the count-up checkable: ten ticks of one gem take the shown number
        // from 100 to 110.
        scr_Perm.i_gems = 100;
        int reward = scr_Game.i_levelGems;
        Assert.InRange(reward, 25, 50);
        scr_Game.End(true);
        Assert.Equal(100 + reward, scr_Perm.i_gems);
        // The payout is already in the save when End returns, so leaving during the count-up loses
        // no gems.
        Assert.Equal(100 + reward, s.Save.ReadBackGems());

        s.Frames(3 * 10); // 0.5 s at 60 frames per second: ten ticks
        Assert.Equal(110, scr_Game.i_shownGems);
        Assert.Equal("110", s.Game.txt_myCrystal!.Value);
        // One tick takes 3 frames, so the rest needs 3 * (reward - 10), plus 3 spare frames for
        // the counting flag to drop. A reward of 25 gives 45 + 3 = 48.
        s.Frames(3 * (reward - 10) + 3);
        Assert.Equal(100 + reward, scr_Game.i_shownGems);
        Assert.False(scr_Game.bl_countGems);
        // Guards against the count-up paying the reward a second time.
        Assert.Equal(100 + reward, scr_Perm.i_gems);
    }

    [Fact]
    public void End_panels_appear_one_per_eighth_second_in_order()
    {
        using var s = new GameTestScope();
        var list = s.Game.obj_winPanel;
        Assert.NotEmpty(list);
        scr_Game.End(true);
        var shownAt = new int[list.Count];
        // Frames are numbered from 1 so that 0 in shownAt can mean "not seen yet". The 20 extra
        // frames leave room for the reveal flag to clear after the last panel.
        for (int f = 1; f <= 8 * list.Count + 20; f++)
        {
            s.Frames(1);
            // Only the first active frame is kept. With three panels the result must be 8, 16, 24:
            // the half frame left over from each wait is not carried on, or the second would come
            // at 15.
            for (int i = 0; i < list.Count; i++)
                if (shownAt[i] == 0 && list[i].ActiveSelf) shownAt[i] = f;
        }
        // 0.125 s is 7.5 frames, so each element waits eight frames.
        Assert.Equal(Enumerable.Range(1, list.Count).Select(i => 8 * i), shownAt);
        Assert.False(scr_Game.bl_showPanels);
    }

    [Fact]
    public void An_empty_reveal_list_ends_after_the_first_eighth_second()
    {
        using var s = new GameTestScope();
        s.Game.obj_losePanel = new();
        scr_Game.End(false);
        // Seven frames are about 0.117 s, just under the eighth of a second; the eighth frame
        // reaches 0.133 s and ends the reveal although there is nothing to show.
        s.Frames(7);
        Assert.True(scr_Game.bl_showPanels);
        s.Frames(1);
        Assert.False(scr_Game.bl_showPanels);
    }

    [Fact]
    public void The_win_screen_comes_one_second_after_the_last_basin()
    {
        using var s = new GameTestScope();
        scr_Game.won = true;
        scr_Game.bl_waitEnd = true;
        // 59 frames stay just under the second, and the two after them cross it with a frame to
        // spare for rounding in the summed frame times.
        s.Frames(59);
        Assert.False(s.Game.obj_win!.ActiveSelf);
        Assert.True(scr_Game.bl_waitEnd);
        s.Frames(2);
        Assert.True(s.Game.obj_win!.ActiveSelf);
        Assert.False(scr_Game.bl_waitEnd);
        Assert.Equal(1, scr_Perm.difficulty);
    }

    [Fact]
    public void A_fail_without_a_ready_continue_ends_in_the_same_frame()
    {
        using var s = new GameTestScope();
        s.Game.bl_reviveReady = false; // the answer of a host without a video
        scr_Game.bl_waitEnd = true;
        // A single frame is enough here, unlike the second's wait before the win screen.
        s.Frames(1);
        Assert.True(s.Game.obj_fail!.ActiveSelf);
        Assert.False(s.Game.obj_Revive!.ActiveSelf);
        Assert.Equal(-1, scr_Perm.difficulty);
    }

    [Fact]
    public void The_tap_starts_the_run_and_isStart_survives_reloads()
    {
        using var s = new GameTestScope();
        // Kept so that the check after the reload can tell the old game component from the new
        // one, which s.Game then returns.
        var game = s.Game;
        s.Tap(game.img_start!.SceneObject);
        Assert.True(scr_Game.isStart);
        Assert.True(scr_Game.bl_start);
        Assert.True(scr_Player.bl_move);
        Assert.False(game.obj_titel!.ActiveSelf);
        Assert.True(game.txt_scoreOut!.SceneObject.ActiveSelf);
        // Once the run has begun, the start image must no longer take the pointer.
        Assert.False(game.img_start!.RaycastTarget);

        Scr_Fade.SetScene(0);
        s.Frames(40); // fade out, reload, fade in
        Assert.NotSame(game, s.Game);
        // isStart outlives the scene while bl_start is cleared, so the reloaded level shows its
        // title and waits for a new tap.
        Assert.True(scr_Game.isStart);
        Assert.False(scr_Game.bl_start);
        Assert.True(s.Game.obj_titel!.ActiveSelf);
    }

    [Fact]
    public void Without_consent_the_tap_is_refused_and_accepting_saves()
    {
        using var s = new GameTestScope(accepted: false);
        var consent = s.World.FindFirst<ConsentScreen>()!;
        Assert.True(consent.SceneObject.ActiveInHierarchy);

        // The consent screen covers the start area: a tap lands on it, not on the title.
        s.Tap(s.Game.img_start!.SceneObject);
        Assert.False(scr_Game.isStart);
        s.Game.GameStart(); // even called directly, nothing starts without consent
        // GameStart sets isStart even when it refuses, so only bl_start tells whether a run is
        // under way.
        Assert.True(scr_Game.isStart);
        Assert.False(scr_Game.bl_start);
        Assert.True(s.Game.obj_titel!.ActiveSelf);

        // Single throws unless the consent screen holds exactly one button, so adding a second one
        // there breaks this test.
        var accept = consent.SceneObject.GetComponentsInChildren<Button>().Single();
        s.Tap(accept.SceneObject);
        Assert.True(scr_Perm.accept);
        Assert.False(consent.SceneObject.ActiveSelf);
        Assert.True(s.Save.ReadBackAccept());
    }

    [Fact]
    public void Level_caption_and_reward_are_set_at_level_start()
    {
        using var s = new GameTestScope();
        // The caption is the zero-based level index plus one, so index 0 reads "Level 1".
        Assert.Equal("Level 1", s.Game.EndLevel!.Value);
        Assert.Equal("Level 1", s.Game.FEndLevelOut!.Value);
        Assert.Equal("+" + scr_Game.i_levelGems, s.Game.txt_endCrystal!.Value);
        Assert.Equal(scr_Game.i_levelGems, scr_Game.i_bonusGems);
    }

    [Fact]
    public void Vibration_toggle_swaps_the_sprite_and_saves_on_a_mobile_host()
    {
        using var s = new GameTestScope(host: new SimHostSettings());
        // Pins the sprite before the click, so the check after it proves a real swap.
        Assert.Same(s.Game.spr_VibOn, s.Game.img_Vib!.Sprite);
        s.Game.ClickVib(false);
        Assert.False(scr_Perm.bl_setVibrate);
        Assert.Same(s.Game.spr_VibOff, s.Game.img_Vib!.Sprite);
        Assert.False(s.Save.ReadBack().bl_setVibrate);
    }

    /// <summary>
    /// The price itself is enough: 24 gems hide the mark at index 0 and 25 show it, and likewise 99
    /// and 100 at index 1. With max set, no mark appears even at 5000.
    /// </summary>
    [Theory]
    [InlineData(0, false, 24, false)]
    [InlineData(0, false, 25, true)]
    [InlineData(1, false, 99, false)]
    [InlineData(1, false, 100, true)]
    [InlineData(3, false, 300, true)]
    [InlineData(3, true, 5000, false)]
    public void Map_mark_shows_when_an_island_is_affordable(int index, bool max, int gems, bool shown)
    {
        using var s = new GameTestScope();
        scr_Map.index = index; scr_Map.max = max; scr_Perm.i_gems = gems;
        // Hidden first, so a mark that is visible afterwards was switched on by MapMark.
        s.Game.obj_mark!.SetActive(false);
        s.Game.MapMark();
        Assert.Equal(shown, s.Game.obj_mark!.ActiveSelf);
    }
}
