/*
 * Drives the real scene by key presses and checks what the focus, the bindings and the settings do
 * with them. Most tests queue keys on a scope's manual input, a PointerMapper wrapped round it
 * turns them into focus moves, presses and steering, and the frames run next let the scene react.
 * PointerReachable and FocusStops build two comparable sets, one from raycasts and one from the
 * UI's focus list, and the island test borrows both. Game and settings state sits in statics, so a
 * test opens its scope before touching either, and loads the settings from the scope's folder
 * before it checks the file there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests;

/// <summary>Every screen by keys and pad, the bindings and the steering speed in settings.json, shake off.</summary>
public class KeysAndFocusTests
{
    /// <summary>The window's way in: the device's keys through the pointer mapping.</summary>
    private static void Keys(GameTestScope s, params Key[] keys)
    {
        // A mapper already in place is kept, including one a test built round HeldKeys, so the
        // keys queued here still pass through it.
        if (s.Runner.Input is not PointerMapper) s.Runner.Input = new PointerMapper(s.World, s.Input);
        // The keys are queued together before any frame runs. Where the order matters, use one
        // call per key, as the shop test does.
        foreach (var k in keys) s.Input.Keys.Add(k);
        s.Frames(2);
    }

    /// <summary>Tabs round the screen until the named element holds the focus.</summary>
    private static void TabTo(GameTestScope s, string name)
    {
        // Presses nothing if the element already holds the focus. The limit of 40 turns a name
        // that is never reached into a failed assertion instead of an endless loop.
        for (int i = 0; i < 40 && s.World.UI.Focused?.SceneObject.Name != name; i++) Keys(s, Key.Tab);
        Assert.Equal(name, s.World.UI.Focused?.SceneObject.Name);
    }

    /// <summary>Every button a pointer can press on the screen now, named by its path (a stepper's two count as
    /// their row).</summary>
    internal static HashSet<string> FocusStops(World w) =>
        w.UI.FocusTargets().Select(c => c.SceneObject.Name + "#" + c.SceneObject.GetHashCode()).ToHashSet();

    /// <summary>
    /// Casts at the centre of each button and keeps it only if the cast lands on it, so a button
    /// under an open card drops out. Entries join the name and the object's hash code because names
    /// such as Toggle occur in more than one row.
    /// </summary>
    internal static HashSet<string> PointerReachable(World w)
    {
        var set = new HashSet<string>();
        foreach (var canvas in w.UI.Canvases)
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                if (!b.IsInteractable) continue;
                var hit = w.UI.Raycast(Taps.Centre(b.SceneObject));
                // The hit may be a child of the button, such as its label, and that still counts
                // as the button.
                if (hit == null || !(hit.Transform == b.Transform || hit.Transform.IsChildOf(b.Transform))) continue;
                // Both buttons of a stepper are recorded as the Stepper on their parent, so they
                // add the same string and the set keeps one entry, matching the single focus stop
                // of the row.
                var owner = b.Transform.Parent?.Owner.GetComponent<Stepper>() is { } st ? (Component)st : b;
                set.Add(owner.SceneObject.Name + "#" + owner.SceneObject.GetHashCode());
            }
        return set;
    }

    /// <summary>
    /// The first string picks the set-up in the test's first switch, the second is the object name
    /// TabTo looks for, and the third picks the check in the last switch. A new row needs all three
    /// to agree with the test.
    /// </summary>
    public static TheoryData<string, string, string> Screens => new()
    {
        // screen     pressed through the focus   what the click does
        { "title",    "ShopButton",                     "shop open" },
        { "consent",  "Accept",                   "accepted" },
        { "settings", "Toggle",                   "muted" },
        { "pause",    "Title",                    "left the run" },
        { "shop",     "Next",                     "next page" },
        { "win",      "GetGems",                  "gem bonus" },
        { "continue", "GiveUp",                   "failed" },
        { "fail",     "Retry",                    "reloaded" },
    };

    /// <summary>
    /// Opens the screen, compares focus stops with pointer targets, walks once round with Tab, then
    /// presses one button with Enter and checks its effect.
    /// </summary>
    [Theory, MemberData(nameof(Screens))]
    public void Every_element_of_the_screen_on_top_takes_the_focus_and_a_press_through_it_clicks(string screen, string press, string effect)
    {
        using var s = screen == "consent" ? new GameTestScope(accepted: false) : new GameTestScope();
        // The title and consent rows have no case here because a fresh scope already shows them.
        switch (screen)
        {
            case "settings": s.Tap(s.Game.obj_option!.Transform.Find("SettingsButton")!.Owner); break;
            // The run has to be started first, since P does nothing on the title.
            case "pause": s.Tap(s.Game.img_start!.SceneObject); s.Frames(10); s.Input.Keys.Add(Key.P); s.Frames(1); break;
            case "shop": s.Tap(s.Game.obj_shop!); break;
            case "win":
                s.Game.obj_getGems!.SetActive(true);
                // The won flag separates this from the two cases below, which set bl_waitEnd alone
                // and so end in a loss.
                scr_Game.won = true;
                scr_Game.bl_waitEnd = true;
                s.Frames(120);
                break;
            case "continue":
            case "fail":
                // With a revive ready the loss stops at the continue offer, which needs only one
                // frame. Without one it goes on to the fail card, given 120 frames to appear.
                s.Game.bl_reviveReady = screen == "continue";
                scr_Game.bl_waitEnd = true; // a basin found too few balls
                s.Frames(screen == "fail" ? 120 : 1);
                break;
        }
        s.Frames(30); // the card has popped in
        var reachable = PointerReachable(s.World);
        Assert.NotEmpty(reachable);
        var targets = FocusStops(s.World);
        // Sorted because sets have no order. It fails both ways: for a button the keys cannot
        // reach and for a focus stop the pointer cannot hit.
        Assert.Equal(reachable.Order(), targets.Order());

        // Tab visits every one of them before it comes round.
        var seen = new HashSet<string>();
        // There are exactly as many presses as stops, so a repeat leaves the set short. With three
        // stops, a walk of A, B, A collects two names and fails below.
        for (int i = 0; i < targets.Count; i++)
        {
            Keys(s, Key.Tab);
            var f = s.World.UI.Focused!;
            seen.Add(f.SceneObject.Name + "#" + f.SceneObject.GetHashCode());
        }
        Assert.Equal(targets.Order(), seen.Order());

        // The values before the press are kept so that the checks below see a change and not
        // something that was already true.
        int page = s.World.FindFirst<scr_Shop>()?.i_shownSkin ?? 0;
        int loads = s.World.Scenes.LoadCount;
        int gems = scr_Perm.i_gems;
        Settings.Load(s.Save.Folder);
        TabTo(s, press);
        Keys(s, Key.Enter);
        s.Frames(2);
        switch (effect)
        {
            case "shop open": Assert.True(scr_Shop.IsOpen); break;
            case "accepted": Assert.True(scr_Perm.accept); break;
            case "muted": Assert.True(Settings.Current.Mute); break;
            case "left the run": s.Frames(60); Assert.False(Pause.IsPaused); Assert.False(scr_Game.bl_start); break;
            case "next page": Assert.Equal(page + 1, s.World.FindFirst<scr_Shop>()!.i_shownSkin); break;
            case "gem bonus": Assert.True(scr_Perm.i_gems > gems); break;
            case "failed": Assert.True(s.Game.obj_fail!.ActiveSelf); Assert.False(s.Game.obj_Revive!.ActiveSelf); break;
            case "reloaded": Assert.True(s.Runner.RunUntil(() => s.World.Scenes.LoadCount > loads, 120)); break;
        }
    }

    [Fact]
    public void In_the_shop_the_side_arrows_turn_the_pages_and_in_a_run_they_still_steer()
    {
        using var s = new GameTestScope();
        s.Tap(s.Game.obj_shop!);
        s.Frames(30);
        var shop = s.World.FindFirst<scr_Shop>()!;
        Keys(s, Key.Right);
        Keys(s, Key.Right);
        Keys(s, Key.Left);
        // Right, Right, Left goes from page 0 to 1, 2 and back to 1, so both directions must have
        // turned a page.
        Assert.Equal(1, shop.i_shownSkin);
        Keys(s, Key.Escape);
        Assert.False(scr_Shop.IsOpen);
        s.Frames(30);

        Keys(s, Key.Space); // the title's main button: the run starts
        s.Frames(20);
        Assert.True(scr_Game.bl_start);
        float x = scr_Player.tr!.Position.X;
        // Steering needs a key held on every frame, while Keys sends single presses, so a new
        // mapper reads a source that holds Left.
        s.Runner.Input = new PointerMapper(s.World, new HeldKeys(s.Input, Key.Left));
        s.Frames(40);
        Assert.True(scr_Player.tr!.Position.X < x - 1f, "Left did not steer");
    }

    /// <summary>Keys held down on top of a manual input.</summary>
    private sealed class HeldKeys(ManualInput inner, params Key[] keys) : IInputSource
    {
        /// <summary>
        /// Replaces the inner sample's held keys on every frame and passes the rest of the sample
        /// on, so presses queued on the manual input still arrive.
        /// </summary>
        public InputSample Sample(int frame) { var s = inner.Sample(frame); s.KeysHeld = [.. keys]; return s; }
    }

    /// <summary>
    /// Goes through one rebinding by keys, one clash, a read back from disk and a cancelled
    /// capture. The steps build on each other: from the clash on, Q taps and Space pauses.
    /// </summary>
    [Fact]
    public void A_binding_changed_in_the_settings_by_keys_is_saved_read_back_and_a_clash_swaps()
    {
        using var s = new GameTestScope();
        Settings.Load(s.Save.Folder);
        s.Tap(s.Game.obj_option!.Transform.Find("SettingsButton")!.Owner);
        s.Frames(30);
        var panel = Pause.settings!;
        var pauseRow = panel.Transform.Find("Card/Keypause/Bind")!.Owner;

        // Focus the pause's row, press it, then the new key.
        for (int i = 0; i < 20 && s.World.UI.Focused?.SceneObject != pauseRow; i++) Keys(s, Key.Up); // up from CLOSE
        // Compared as an object and not by name as in TabTo, because the element itself is only
        // called Bind and its row is what tells it apart.
        Assert.Same(pauseRow, s.World.UI.Focused?.SceneObject);
        Keys(s, Key.Enter);
        // Capturing holds the index of the action waiting for a key: 0 is steer left, 2 the tap, 3
        // the pause, and -1 means none.
        Assert.Equal(3, panel.Capturing);
        Assert.Equal(SettingsPanel.PressAKey, panel.keyTexts[3]!.Value);
        Keys(s, Key.Q);
        Assert.Equal(-1, panel.Capturing);
        Assert.Equal(Key.Q, Settings.Current.Keys.Pause);
        Assert.Equal("Q", panel.keyTexts[3]!.Value);
        Assert.True(panel.SceneObject.ActiveSelf, "the key pressed no button");

        // The tap takes Q: the pause gets the tap's Space.
        panel.Rebind(2);
        Keys(s, Key.Q);
        // Before this the tap had Space and the pause had Q. Giving Q to the tap hands Space to
        // the pause, so no key serves two actions. Comparing the whole record also shows that the
        // other bindings stayed at their defaults.
        Assert.Equal(KeyBindings.Default with { Tap = Key.Q, Pause = Key.Space }, Settings.Current.Keys);

        // The pause screen names the pause's own key.
        Keys(s, Key.Escape);
        s.Frames(30);
        Keys(s, Key.Q); // the tap now: the run starts
        s.Frames(10);
        Keys(s, Key.Space);
        Assert.True(Pause.IsPaused);
        Assert.Equal("SPACE or START resumes", Pause.keysText!.Value);
        Keys(s, Key.Space);
        Assert.False(Pause.IsPaused);

        // Forgets the settings in memory, so the bindings compared next can only come from the
        // file.
        Settings.ResetStatics();
        Assert.Equal(KeyBindings.Default with { Tap = Key.Q, Pause = Key.Space }, Settings.Load(s.Save.Folder).Keys);
        Assert.Contains("\"pause\": \"Space\"", File.ReadAllText(Path.Combine(s.Save.Folder, Settings.FileName)));

        // Escape while waiting keeps the old key and leaves the panel open.
        panel.Open();
        panel.Rebind(0);
        Keys(s, Key.Escape);
        Assert.Equal(Key.Left, Settings.Current.Keys.SteerLeft);
        Assert.True(panel.SceneObject.ActiveSelf);
        s.Frames(1);
        Assert.Equal("LEFT ARROW", panel.keyTexts[0]!.Value);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_steering_speed_setting_sets_the_keys_sideways_rate(float speed)
    {
        using var s = new GameTestScope();
        s.Tap(s.Game.img_start!.SceneObject);
        s.Frames(10);
        Settings.Change(x => x with { SteeringSpeed = speed });
        var mapper = new PointerMapper(s.World, new HeldKeys(s.Input, Key.Right));
        s.Runner.Input = mapper;
        s.Frames(1); // the settings reach the input; the finger goes down
        // Read after the first frame, so that the finger going down is not counted as sideways
        // travel.
        float start = s.World.Input.PointerPosition.X;
        s.Frames(30);
        Assert.Equal(speed, s.World.Input.SteerSpeed);
        // Thirty frames are half a second, hence the 0.5. A speed of 2 must carry the pointer four
        // times as far as 0.5 does. The last argument compares to one decimal place.
        Assert.Equal(start + speed * mapper.SteerRate * s.World.Screen.Width * 0.5f, s.World.Input.PointerPosition.X, 1);
    }

    /// <summary>
    /// The two cases reach the camera by different routes, the loss feedback and the phone's
    /// vibration call, and the one setting must silence both.
    /// </summary>
    [Theory]
    [InlineData("bomb")]
    [InlineData("host vibration")]
    public void With_shake_off_nothing_shakes_the_camera(string what)
    {
        using var s = new GameTestScope(host: what == "host vibration" ? new SimHostSettings() : null);
        var cam = s.World.FindFirst<Engine.Rendering.Camera>()!.Transform;
        var at = cam.Position;
        var seen = new List<Vector3>();
        s.Runner.AfterUpdate = _ => seen.Add(cam.Position);
        void Shake() { if (what == "bomb") LossFeedback.Shake(); else ADManager.Instance.ShockPhone(); }

        Shake();
        s.Frames(10);
        // Without this half, the check with shake off would also pass if nothing ever shook the
        // camera.
        Assert.Contains(seen, p => p != at); // on: it shakes

        // Lets the first shake die out, since its last movements would otherwise be recorded as
        // shaking with the setting off.
        s.Frames(30);
        Settings.Change(x => x with { ShakeAndFlashes = false });
        seen.Clear();
        Shake();
        s.Frames(30);
        Assert.All(seen, p => Assert.Equal(at, p));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_star_skin_cycles_its_colour_only_with_flashes_on(bool flashes)
    {
        using var s = new GameTestScope();
        Settings.Change(x => x with { ShakeAndFlashes = flashes });
        var star = scr_Material.mat_starplayer!;
        var before = star.Color;
        scr_Material.bl_staranim = true; // a perfect basin
        s.Frames(30);
        // One assertion serves both cases: with flashes on the colour must have changed, with
        // flashes off it must be the same.
        Assert.Equal(flashes, star.Color != before);
    }

    [Fact]
    public void M_shows_a_short_notice_and_a_mark_stays_while_muted()
    {
        using var s = new GameTestScope();
        var overlay = s.World.FindFirst<DesktopOverlay>()!;
        s.Frames(1);
        Assert.False(overlay.notice!.ActiveSelf);
        Assert.False(overlay.muteMark!.ActiveSelf);
        s.Input.Keys.Add(Key.M);
        s.Frames(2);
        Assert.True(overlay.notice.ActiveSelf);
        Assert.Equal(DesktopOverlay.MutedNotice, overlay.noticeText!.Value);
        Assert.True(overlay.muteMark.ActiveSelf);
        // Waits out the notice at 60 frames a second, plus two frames of margin, to show that the
        // notice ends while the mark stays.
        s.Frames((int)(DesktopOverlay.NoticeSeconds * 60f) + 2);
        Assert.False(overlay.notice.ActiveSelf);
        Assert.True(overlay.muteMark.ActiveSelf);
        s.Input.Keys.Add(Key.M);
        s.Frames(2);
        Assert.Equal(DesktopOverlay.UnmutedNotice, overlay.noticeText.Value);
        Assert.True(overlay.notice.ActiveSelf);
        Assert.False(overlay.muteMark.ActiveSelf);
    }

    [Fact]
    public void On_the_desktop_the_vibration_button_switches_shake_and_flashes()
    {
        using var s = new GameTestScope();
        // Ties the settings to the scope's folder, so that the tap below is written to the file
        // read at the end.
        Settings.Load(s.Save.Folder);
        Assert.Same(s.Game.spr_VibOn, s.Game.img_Vib!.Sprite);
        s.Tap(s.Game.img_Vib.SceneObject);
        Assert.False(Settings.Current.ShakeAndFlashes);
        Assert.True(scr_Perm.bl_setVibrate, "the save's vibration is the mobile hosts'");
        Assert.Same(s.Game.spr_VibOff, s.Game.img_Vib.Sprite);
        Assert.Contains("\"shake_and_flashes\": false", File.ReadAllText(Path.Combine(s.Save.Folder, Settings.FileName)));
    }
}

/// <summary>The island screens by keys alone.</summary>
public class IslandKeysTests
{
    [Fact]
    public void On_the_islands_the_keys_move_the_focus_sideways_and_build_a_piece_through_it()
    {
        using var s = new IslandTestScope();
        s.Runner.Input = new PointerMapper(s.World, s.Input);
        void Keys(Key k) { s.Input.Keys.Add(k); s.Frames(2); }
        int built = s.PiecesShown();
        Assert.Equal(KeysAndFocusTests.PointerReachable(s.World).Order(), KeysAndFocusTests.FocusStops(s.World).Order());
        Keys(Key.Down); // shows the focus
        // Two steps down, then sideways, with at most six moves in all, so a broken path fails at
        // the next assertion.
        for (int i = 0; i < 6 && s.World.UI.Focused?.SceneObject.Name != "VideoButton"; i++) Keys(i < 2 ? Key.Down : Key.Right);
        Assert.Equal("VideoButton", s.World.UI.Focused?.SceneObject.Name);
        Keys(Key.Enter);
        s.Seconds(2);
        Assert.Equal(built + 1, s.PiecesShown());

        // The island map: every button there takes the focus too.
        s.Switch.ShowMap();
        s.Frames(30);
        // Two empty sets would compare as equal, so the map must first be shown to have stops.
        Assert.NotEmpty(KeysAndFocusTests.FocusStops(s.World));
        Assert.Equal(KeysAndFocusTests.PointerReachable(s.World).Order(), KeysAndFocusTests.FocusStops(s.World).Order());
    }
}
