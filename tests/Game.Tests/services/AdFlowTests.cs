/*
 * Drives the game scene through its ad requests, pauses and panels, and checks what the player
 * gets in the end. Each test opens a GameTestScope, brings the game to a state by static fields,
 * taps or keys, then steps frames and reads panels, time scale, gems and log lines. On the desktop
 * an answer has arrived when the call returns; behind SimHost, WaitForHost must run first.
 * ADManager, EventCenter, Time, Application and scr_Game hold static state, so the scope has to be
 * open before a test touches them.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests;

/// <summary>The ad flows through the real game scene, on the plain desktop build (answers at once) and behind the
/// simulated mobile host (answers as messages between frames, videos on its own screen).</summary>
public class AdFlowTests
{
    /// <summary>
    /// With sim false the host settings stay null and the set callback is not run, so options such
    /// as VideosSucceed have no effect on the desktop rows.
    /// </summary>
    private static GameTestScope Scope(bool sim, Action<SimHostSettings>? set = null, int seed = 3)
    {
        SimHostSettings? settings = null;
        if (sim)
        {
            settings = new SimHostSettings();
            set?.Invoke(settings);
        }
        return new GameTestScope(seed: seed, host: settings);
    }

    /// <summary>A scope where every video fails: on the desktop no ad opens, behind the host the video fails.</summary>
    private static GameTestScope FailingVideos(bool sim)
    {
        var s = Scope(sim, h => h.VideosSucceed = false);
        // The callback above does not reach the desktop, so the same outcome is produced by
        // closing ads altogether, after the scope has been set up.
        if (!sim) ADManager.isAdOpen = false;
        return s;
    }

    /// <summary>
    /// Inactive buttons are searched too, and Single throws when the name is missing or occurs
    /// twice, so a renamed button fails here and not later in the test.
    /// </summary>
    private static SceneObject ButtonIn(SceneObject screen, string name) =>
        screen.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name).SceneObject;

    /// <summary>Counts the dispatches of one event name (off the hosts OpenAd dispatches name + "_video_success").</summary>
    private sealed class Spy
    {
        public int Count;
        public void On(object? _) => Count++;
    }

    /// <summary>
    /// All three conditions are needed: the video can be gone while its answer is still pending,
    /// and an answer already sent can still lie in the world's message queue. The limit is 600
    /// frames, ten seconds at 60 frames a second.
    /// </summary>
    private static void WaitForHost(GameTestScope s, SimHost host) =>
        Assert.True(s.Runner.RunUntil(() => host.VideoShowing == null && host.PendingAnswers == 0 && s.World.Messages.Count == 0, 60 * 10));

    /// <summary>
    /// Works only when a continue is ready; otherwise the failed basin goes straight to the fail
    /// panel and the assertion here stops the test.
    /// </summary>
    private static void OpenContinueOffer(GameTestScope s)
    {
        scr_Game.bl_waitEnd = true; // a basin found too few balls
        s.Frames(1);
        Assert.True(s.Game.obj_Revive!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "skin", true)]
    [InlineData(false, "level_fail_mfzs", true)]
    [InlineData(false, "level_win", false)]
    [InlineData(true, "skin", true)]
    [InlineData(true, "level_up_mfzs", true)]
    [InlineData(true, "level_fail", false)]
    [InlineData(true, "banner", false)]
    public void Rewarded_names_mute_and_unmute_every_source_and_other_names_leave_the_sound_alone(bool sim, string name, bool rewarded)
    {
        using var s = Scope(sim);
        var sources = s.World.FindAll<AudioSource>();
        Assert.True(sources.Count >= 2); // the sound holder's and the kept music's
        // Starts as true so that an answer that never arrives cannot pass for an unmuted one.
        // Names without a reward get no answer behind the host and keep it true, which is why the
        // later check also looks at rewarded.
        bool mutedAtAnswer = true;
        var answered = new Spy();
        EventCenter.Instance.AddListener(name + "_video_success", _ => { answered.Count++; mutedAtAnswer = sources.Any(a => a.Mute); });
        // Loading the scene may have logged already, so just the lines written from here on are
        // examined.
        int linesBefore = s.Save.LogLines.Count;

        ADManager.Instance.OpenAd(name);
        var lines = s.Save.LogLines.Skip(linesBefore).ToList();
        Assert.Equal(rewarded, lines.Any(l => l.Contains("ADManager:sound->mute" + sources.Count)));
        Assert.Equal(rewarded, lines.Any(l => l.Contains("关闭声音" + name)));
        if (!sim)
        {
            // Answered at once, before the mute; then the sound comes back, as no host will ever say so.
            Assert.Equal(1, answered.Count);
            Assert.False(mutedAtAnswer);
            Assert.Equal(rewarded, lines.Any(l => l.Contains("ADManager:sound->open" + sources.Count)));
            Assert.All(sources, a => Assert.False(a.Mute));
            return;
        }
        var host = SimHost.Current!;
        Assert.Contains($"openAd({name})", host.Calls);
        // Checked before any frame runs: behind the host the mute is in place as soon as OpenAd
        // returns, and it lasts until the answer.
        Assert.All(sources, a => Assert.Equal(rewarded, a.Mute));
        if (rewarded) Assert.Equal(name, host.VideoShowing);
        WaitForHost(s, host);
        Assert.Equal(rewarded ? 1 : 0, answered.Count);
        Assert.False(mutedAtAnswer && rewarded); // the answer unmuted first
        Assert.All(sources, a => Assert.False(a.Mute));
    }

    /// <summary>
    /// Frames are counted from the opening of the offer at 60 a second. 1 + 1 + 299 = 301 frames is
    /// about five seconds and a half-filled ring; 297 more make 598, just short of ten seconds, so
    /// the panel is still open; the last four pass 600 and end the attempt.
    /// </summary>
    [Fact]
    public void The_countdown_shows_10_at_opening_5_after_five_seconds_and_ends_the_attempt_at_ten()
    {
        using var s = Scope(false);
        OpenContinueOffer(s);
        s.Frames(1);
        Assert.Equal("10", s.Game.countdownNum!.Value);
        s.Frames(299); // five seconds open
        Assert.Equal("5", s.Game.countdownNum.Value);
        Assert.InRange(s.Game.img_fillRevive!.FillAmount, 0.49f, 0.51f);
        s.Frames(297);
        Assert.True(s.Game.obj_Revive!.ActiveSelf);
        Assert.False(s.Game.obj_fail!.ActiveSelf);
        s.Frames(4);
        Assert.False(s.Game.obj_Revive.ActiveSelf);
        Assert.True(s.Game.obj_fail.ActiveSelf);
    }

    [Fact]
    public void No_thanks_closes_the_continue_offer_and_fails_the_level_at_once_and_only_once()
    {
        using var s = Scope(false);
        OpenContinueOffer(s);
        s.Frames(60);
        s.Tap(ButtonIn(s.Game.obj_Revive!, "GiveUp"));
        Assert.False(s.Game.obj_Revive!.ActiveSelf);
        Assert.True(s.Game.obj_fail!.ActiveSelf);
        s.Frames(60 * 10); // past where the countdown would have ended it
        // Giving up must also stop the countdown, or its end would log a second failure.
        Assert.Equal(1, s.Save.LogLines.Count(l => l.Contains("level failed")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_watched_continue_lets_the_vehicle_through_that_basin_once_and_a_second_failed_basin_ends_at_once(bool sim)
    {
        // The seed fixes the level, and the steering below relies on it to miss the first basin's
        // need.
        using var s = Scope(sim, seed: 10);
        var game = s.Game;
        s.Tap(game.img_start!.SceneObject);
        // Hug the left wall: too few balls for the first basin.
        s.Input.Position = new Vector2(360, 900);
        s.Input.Held = true;
        s.Frames(1);
        s.Input.Position = new Vector2(0, 900);
        // Waits for either panel, so a run that fails without an offer ends the wait early and is
        // reported by the next assertion.
        Assert.True(s.Runner.RunUntil(() => game.obj_Revive!.ActiveSelf || game.obj_fail!.ActiveSelf, 60 * 40));
        Assert.True(game.obj_Revive!.ActiveSelf);
        Assert.Equal(0, scr_Game.stageNow);
        Assert.True(scr_Game.scr_cup[0].i_ballCount < scr_Game.scr_cup[0].i_ballNeed);
        // The finger is lifted for a frame so that the tap on Watch counts as a new press.
        s.Input.Held = false;
        s.Frames(1);

        s.Tap(ButtonIn(game.obj_Revive, "Watch"));
        if (sim)
        {
            Assert.Equal(0f, Time.TimeScale); // the game and the countdown stand still during the video
            Assert.Equal("level_fail_mfzs", SimHost.Current!.VideoShowing);
            WaitForHost(s, SimHost.Current);
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(game.obj_Revive.ActiveSelf);
        // This flag marks the continue as used; the second failed basin below must then skip the
        // offer.
        Assert.True(scr_Game.perm_!.revive);
        Assert.True(s.Runner.RunUntil(() => scr_Game.stageNow == 1 && scr_Player.bl_move, 60 * 5), "the run did not go on");

        s.Input.Position = new Vector2(360, 900);
        s.Input.Held = true;
        s.Frames(1);
        s.Input.Position = new Vector2(0, 900);
        // Winning is among the endings too, so a drag that collects enough balls stops the wait
        // and fails the test on the next line.
        Assert.True(s.Runner.RunUntil(() => game.obj_fail!.ActiveSelf || game.obj_Revive.ActiveSelf || game.obj_win!.ActiveSelf, 60 * 60));
        Assert.True(game.obj_fail!.ActiveSelf);
        Assert.False(game.obj_Revive.ActiveSelf);
        Assert.Equal(1, scr_Game.stageNow);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_continue_video_leaves_the_panel_open_with_the_countdown_resumed(bool sim)
    {
        using var s = FailingVideos(sim);
        OpenContinueOffer(s);
        // With the frame that opened the offer this makes 120 frames, hence a countdown near two
        // seconds.
        s.Frames(119);
        s.Tap(ButtonIn(s.Game.obj_Revive!, "Watch"));
        float before = s.Game.fl_reviveTime;
        Assert.InRange(before, 1.9f, 2.1f);
        if (sim)
        {
            s.Frames(30);
            Assert.Equal(0f, Time.TimeScale);
            // Exact equality is intended: with the time scale at 0 the countdown must not gain
            // even a fraction.
            Assert.Equal(before, s.Game.fl_reviveTime); // stopped while the video plays
            WaitForHost(s, SimHost.Current!);
        }
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(s.Game.obj_Revive!.ActiveSelf);
        Assert.False(s.Game.bl_reviveWatched);
        Assert.False(scr_Game.perm_!.revive);
        float resumed = s.Game.fl_reviveTime;
        // Behind the host a few frames can pass between the answer and the end of the wait, so up
        // to 0.1 seconds, six frames, is allowed; a countdown restarted from zero would give a
        // negative difference.
        Assert.InRange(resumed - before, 0f, sim ? 0.1f : 0.05f); // from where it stopped
        s.Frames(60);
        Assert.InRange(s.Game.fl_reviveTime - resumed, 0.95f, 1.05f);
    }

    /// <summary>
    /// An early close is answered like a failed video: the offer stays, no continue is used up, and
    /// the host shows its notice.
    /// </summary>
    [Fact]
    public void Closing_the_video_early_leaves_the_offer_open_and_says_nothing_was_earned()
    {
        using var s = Scope(true);
        OpenContinueOffer(s);
        s.Tap(ButtonIn(s.Game.obj_Revive!, "Watch"));
        var host = SimHost.Current!;
        s.Frames(60);
        s.Tap(host.VideoCloseButton!);
        WaitForHost(s, host);
        Assert.True(host.NoticeShowing);
        Assert.Equal(SimHost.ClosedEarlyText, host.NoticeText);
        Assert.True(s.Game.obj_Revive!.ActiveSelf);
        Assert.False(scr_Game.perm_!.revive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continue_video_holds_the_game_still_through_the_back_key_and_its_late_answer_grants_nothing_once_the_offer_ended(bool offerEnds)
    {
        // The 25 seconds outlast both the ten-second countdown and the twelve seconds stepped
        // below, so the video is still playing when the offer is checked.
        using var s = Scope(true, h => h.VideoSeconds = 25f);
        var game = s.Game;
        OpenContinueOffer(s);
        s.Frames(60);
        s.Tap(ButtonIn(game.obj_Revive!, "Watch"));
        float before = game.fl_reviveTime;
        // The back key under the video, and CANCEL on the host's dialog: the game still stands still.
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        s.Input.Keys.Remove(Key.Escape);
        s.Tap(ButtonIn(SceneObject.Find("ExitDialog")!, "Cancel"));
        // Twelve seconds would be enough for a running countdown to end the attempt, so an
        // unchanged fl_reviveTime shows that Cancel did not restart time.
        s.Frames(60 * 12);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(before, game.fl_reviveTime);
        Assert.True(game.obj_Revive!.ActiveSelf);

        if (offerEnds) game.GiveUpOnClick(); // the attempt ends while the video still plays
        Assert.True(s.Runner.RunUntil(() => SimHost.Current!.VideoShowing == null, 60 * 20));
        s.Frames(120);
        Assert.Equal(1f, Time.TimeScale);
        // A granted continue shows either as the first basin turning or, if the 120 frames were
        // enough, as a later stage. When the offer ended first, neither may happen.
        Assert.Equal(!offerEnds, scr_Game.scr_cup[0].bl_rotate || scr_Game.stageNow > 0);
        Assert.Equal(offerEnds, game.obj_fail!.ActiveSelf);
        Assert.Equal(offerEnds ? 1 : 0, s.Save.LogLines.Count(l => l.Contains("level failed")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gem_bonus_adds_the_drawn_reward_once_and_a_second_success_adds_nothing(bool sim)
    {
        using var s = Scope(sim);
        // Read before the video, because granting the bonus sets i_bonusGems back to 0.
        int reward = scr_Game.i_bonusGems;
        Assert.InRange(reward, 25, 50);
        scr_Game.won = true;
        scr_Game.End(true);
        if (sim) SimHost.Current!.CloseInterstitial(); // the win's interstitial covers the screen
        Assert.True(s.Game.obj_getGems!.ActiveInHierarchy);
        Assert.Equal("+" + reward, s.Game.txt_endCrystal!.Value);
        // Taken after End, so the difference checked below is what the video adds. With a reward
        // of 30 and 100 gems here, the total becomes 130 and the card goes from +30 to +60.
        int gems = scr_Perm.i_gems;
        s.Tap(s.Game.obj_getGems);
        if (sim) WaitForHost(s, SimHost.Current!);
        Assert.Equal(gems + reward, scr_Perm.i_gems);
        Assert.Equal(gems + reward, s.Save.ReadBackGems()); // kept at once
        Assert.Equal(0, scr_Game.i_bonusGems);
        Assert.True(s.Game.bl_gemsRewarded);
        Assert.False(s.Game.obj_getGems.ActiveSelf);
        s.Frames(3 * 60 + 10); // the count-up runs on to the new total
        Assert.Equal(scr_Perm.i_gems.ToString(), s.Game.txt_myCrystal!.Value);
        // The card says what the level brought in all: the reward twice.
        Assert.Equal("+" + 2 * reward, s.Game.txt_endCrystal.Value);
        Assert.Equal("+" + 2 * reward, s.Game.txt_endCrystalOut!.Value);

        // A repeated success is sent by hand, with the bonus already paid out; neither the total
        // nor the card may move.
        EventCenter.Instance.Dispatch("level_win_mfzs_video_success");
        Assert.Equal(gems + reward, scr_Perm.i_gems);
        Assert.Equal("+" + 2 * reward, s.Game.txt_endCrystal.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_gem_bonus_video_grants_nothing_and_offers_the_bonus_again(bool sim)
    {
        using var s = FailingVideos(sim);
        scr_Game.won = true;
        scr_Game.End(true);
        if (sim) SimHost.Current!.CloseInterstitial();
        int gems = scr_Perm.i_gems;
        s.Tap(s.Game.obj_getGems!);
        if (sim) WaitForHost(s, SimHost.Current!);
        Assert.Equal(gems, scr_Perm.i_gems);
        Assert.True(s.Game.obj_getGems!.ActiveSelf);
        // Both flags must be false after a failure, together with the visible button, for the
        // bonus to be on offer again.
        Assert.False(s.Game.bl_gemsAdWatched);
        Assert.False(s.Game.bl_gemsRewarded);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_win_interstitial_opens_at_most_once_per_attempt(bool sim)
    {
        using var s = Scope(sim);
        var spy = new Spy();
        EventCenter.Instance.AddListener("level_win_video_success", spy.On);
        // Behind the host the requests are counted in its call log; the desktop has no such log,
        // so there the immediate success event stands for one request.
        int Opened() => sim ? SimHost.Current!.Calls.Count(c => c == "openAd(level_win)") : spy.Count;
        scr_Game.won = true;
        scr_Game.End(true);
        s.Frames(30);
        Assert.Equal(1, Opened());
        if (sim) Assert.Equal("level_win", SimHost.Current!.InterstitialShowing);
        // Asks for the win ad a second time in the same attempt; the count has to stay at 1.
        scr_Game.CheckWinAd();
        s.Frames(30);
        Assert.Equal(1, Opened());
    }

    /// <summary>
    /// A desktop row with a host dialog is left out, as there is no host to show one. ExitAds goes
    /// 1, 1, 2, 3 in the other rows: opening the panel requests an ad, closing it with the back key
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_back_key_pauses_asks_once_and_a_second_one_closes_the_games_own_panel(bool sim, bool hostDialog)
    {
        using var s = Scope(sim, h => h.SupportsExit = hostDialog);
        var spy = new Spy();
        EventCenter.Instance.AddListener("exit_game_video_success", spy.On);
        int ExitAds() => sim ? SimHost.Current!.Calls.Count(c => c == "openAd(exit_game)") : spy.Count;
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        s.Frames(5);
        Assert.Equal(0f, Time.TimeScale);
        if (hostDialog)
        {
            var host = SimHost.Current!;
            Assert.True(host.ExitDialogShowing);
            // The host's dialog and the game's own panel have separate flags, isExistExit and
            // isExistExitPanel, and each must be cleared when its window closes.
            Assert.True(ADManager.isExistExit);
            Assert.Equal(0, ExitAds());
            Assert.Empty(s.World.FindAll<ExitPanelUI>());
            s.Tap(ButtonIn(SceneObject.Find("ExitDialog")!, "Cancel"));
            Assert.False(host.ExitDialogShowing);
            Assert.False(ADManager.isExistExit);
            Assert.Equal(1f, Time.TimeScale);
            return;
        }
        Assert.Single(s.World.FindAll<ExitPanelUI>());
        Assert.True(ADManager.isExistExitPanel);
        Assert.Equal(1, ExitAds());
        if (sim) SimHost.Current!.CloseInterstitial();
        // A second back key is the panel's NO, as on a desktop dialog: no second panel, no second request.
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        Assert.Empty(s.World.FindAll<ExitPanelUI>());
        Assert.Equal(1, ExitAds());
        Assert.Equal(1f, Time.TimeScale);
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        Assert.Equal(2, ExitAds());
        if (sim) SimHost.Current!.CloseInterstitial();
        s.Tap(ButtonIn(s.World.FindFirst<ExitPanelUI>()!.SceneObject, "Btn_No"));
        s.Frames(1);
        Assert.Empty(s.World.FindAll<ExitPanelUI>());
        Assert.False(ADManager.isExistExitPanel);
        Assert.Equal(1f, Time.TimeScale);
        // Open again after closing: a new panel and a new request.
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        Assert.Single(s.World.FindAll<ExitPanelUI>());
        Assert.Equal(3, ExitAds());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yes_on_the_exit_panel_ends_the_game(bool sim)
    {
        using var s = Scope(sim, h => h.SupportsExit = false);
        // The quit request is static and could be left from an earlier test, so it is cleared
        // before Yes is tapped.
        Application.ResetQuit();
        s.Input.Keys.Add(Key.Escape);
        s.Frames(1);
        if (sim) SimHost.Current!.CloseInterstitial();
        s.Tap(ButtonIn(s.World.FindFirst<ExitPanelUI>()!.SceneObject, "Btn_Yes"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Application.QuitRequested); // the simulated host ends the app when asked to
        if (sim) Assert.Contains("ApplicationExit()", SimHost.Current!.Calls);
    }

    [Fact]
    public void The_exit_panel_outlives_a_scene_load_under_way_so_the_paused_game_can_go_on()
    {
        using var s = Scope(false);
        int loads = s.World.Scenes.LoadCount;
        Scr_Fade.SetScene(0); // the fade runs on unscaled time: the load comes even while paused
        // Two frames put the fade under way before the back key pauses the game; the load then
        // happens within the next 60 frames at time scale 0.
        s.Frames(2);
        s.Input.Keys.Add(Key.Escape);
        s.Frames(60);
        Assert.Equal(loads + 1, s.World.Scenes.LoadCount);
        Assert.Equal(0f, Time.TimeScale);
        // The panel must survive that load, since its buttons are what lifts the pause.
        var panel = Assert.Single(s.World.FindAll<ExitPanelUI>());
        s.Tap(ButtonIn(panel.SceneObject, "Btn_Close"));
        s.Frames(1);
        Assert.Empty(s.World.FindAll<ExitPanelUI>());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ADManager.isExistExitPanel);
    }

    [Fact]
    public void On_iOS_a_rewarded_request_asks_nothing_answers_nothing_and_mutes()
    {
        using var s = Scope(false);
        var answered = new Spy();
        EventCenter.Instance.AddListener("skin_video_success", answered.On);
        EventCenter.Instance.AddListener("skin_ready_success", answered.On);
        // Switched after the scene has loaded, so just the two calls below run as iOS; the finally
        // block restores the static value for the tests that follow.
        Application.Platform = RuntimePlatform.IPhone;
        try
        {
            ADManager.Instance.IsAdReady("skin");
            ADManager.Instance.OpenAd("skin");
            Assert.Equal(0, answered.Count);
            // The mute does not wait for an answer, and as none comes here the sources stay muted.
            Assert.All(s.World.FindAll<AudioSource>(), a => Assert.True(a.Mute));
        }
        finally { Application.Platform = RuntimePlatform.Desktop; }
    }

    [Fact]
    public void An_answer_that_never_comes_leaves_the_screen_waiting_without_a_crash()
    {
        using var s = Scope(true, h => h.Answers = false);
        s.Frames(60);
        // The readiness requests were not answered either, so neither the continue nor the gem
        // bonus is on offer.
        Assert.False(s.Game.bl_reviveReady);
        Assert.False(s.Game.obj_getGems!.ActiveSelf);
        // A continue offered anyway waits for its video's answer for as long as it takes.
        s.Game.obj_Revive!.SetActive(true);
        s.Frames(60);
        s.Tap(ButtonIn(s.Game.obj_Revive, "Watch"));
        float shown = s.Game.fl_reviveTime;
        s.Frames(60 * 20);
        Assert.Null(SimHost.Current!.VideoShowing); // the video ended; its answer never came
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.Game.obj_Revive.ActiveSelf);
        Assert.Equal(shown, s.Game.fl_reviveTime);
        Assert.All(s.World.FindAll<AudioSource>(), a => Assert.True(a.Mute));
        // With no continue ready, a failed basin ends at once.
        s.Game.obj_Revive.SetActive(false);
        // No answer came to lift the pause, so the test restores the time scale itself before it
        // fails the basin.
        Time.TimeScale = 1f;
        scr_Game.bl_waitEnd = true;
        s.Frames(1);
        Assert.True(s.Game.obj_fail!.ActiveSelf);
    }

    [Fact]
    public void Nothing_ready_offers_no_continue_and_no_gem_bonus()
    {
        using var s = Scope(true, h => h.AdsReady = false);
        s.Frames(30);
        Assert.False(SimHost.Current!.BannerShowing);
        Assert.False(s.Game.obj_getGems!.ActiveSelf);
        scr_Game.bl_waitEnd = true;
        s.Frames(1);
        Assert.False(s.Game.obj_Revive!.ActiveSelf);
        Assert.True(s.Game.obj_fail!.ActiveSelf);
        s.Frames(30);
        // The failed level must not bring up an interstitial either when the host has no ad ready.
        Assert.Null(SimHost.Current.InterstitialShowing);
    }

    [Fact]
    public void The_manager_survives_reloads_its_copies_destroy_themselves_and_host_answers_reach_the_kept_one()
    {
        using var s = Scope(true);
        var kept = ADManager.Instance;
        Assert.Equal(ADManager.ObjectName, kept.SceneObject.Name);
        Assert.True(SimHost.Current!.BannerShowing);
        Assert.True(SimHost.Current.KeysEnabled);
        // Reloading the scene brings new copies of the managers, and after the 60 frames for fade
        // and load just the first ADManager may be left.
        Scr_Fade.SetScene(0);
        s.Frames(60);
        Assert.Same(kept, Assert.Single(s.World.FindAll<ADManager>()));
        Assert.Single(s.World.FindAll<AdsControl>());
        Assert.Single(s.World.FindAll<FireBaseManager>());
        // The new controller asked again, and the answers found it through the kept object.
        Assert.True(s.Game.bl_reviveReady);
        Assert.True(s.Game.obj_getGems!.ActiveSelf);
        // Without any object, the manager is a bare one.
        ADManager.ResetStatics();
        // Instance still returns a manager after the reset, but one with no scene object behind
        // it.
        Assert.False(ADManager.Instance.HasObject);
    }

    [Fact]
    public void Vibration_shakes_the_picture_briefly_and_leaves_the_camera_where_it_was()
    {
        using var s = Scope(true);
        var cam = s.World.FindFirst<Engine.Rendering.Camera>()!.Transform;
        var at = cam.Position;
        var seen = new List<Vector3>();
        // The position is recorded after every update, because the camera is back in place by the
        // end and a single look then would miss the shake.
        s.Runner.AfterUpdate = _ => seen.Add(cam.Position);
        ADManager.Instance.ShockPhone();
        Assert.True(SimHost.Current!.Shaking);
        s.Frames(30);
        Assert.False(SimHost.Current.Shaking);
        Assert.Contains(seen, p => p != at); // drawn shaken
        Assert.Equal(at, cam.Position);
    }
}
