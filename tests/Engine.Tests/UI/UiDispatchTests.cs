/*
 * Sends simulated pointer input through the UI and checks which object hears the press, the
 * release and the click. Each test builds its scene in the callback given to UiRig, turns canvas
 * positions into screen pixels with rig.Px, and drives the pointer with Down, Move, Up or Tap. The
 * results come back through lists that the handlers append to, or through button state read
 * between the calls. Down, Move and Up advance one frame each and Tap advances two, so the order
 * of calls also fixes the frame numbers some tests compare.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Engine.Tests;

public class UiDispatchTests
{
    // Two canvases. "Top" (sort 5) is created first and still wins; in "Main", Front (a later sibling) covers
    // Back's child Deep where they overlap, and Deep covers Back. A text and a non-target image lie over Front.
    private static (UiRig rig, List<string> clicks) Stack(int w, int h)
    {
        // The button callbacks append to this same list, so a tap the caller makes later shows up
        // in it without asking the rig.
        var clicks = new List<string>();
        var rig = new UiRig(() =>
        {
            var top = UiFactory.CreateCanvas("Top", sortOrder: 5);
            // Covers 600 to 700 by 1100 to 1200, where Main has only Back. A press at (650, 1150)
            // therefore compares nothing but the two canvases: Main is created later, yet sort
            // order 5 wins.
            UiBuild.Button(top.Transform, "Overlay", 600, 1100, 100, 100, clicks);
            var main = UiFactory.CreateCanvas("Main");
            var back = UiBuild.Button(main.Transform, "Back", 0, 0, 720, 1280, clicks);
            UiBuild.Button(back.Transform, "Deep", 350, 350, 100, 100, clicks);
            // Spans 100 to 400 on both axes while Deep spans 350 to 450, so they share the square
            // from 350 to 400. The point 380 lies in both and 420 lies in Deep alone; moving
            // either button breaks those rows.
            var front = UiBuild.Button(main.Transform, "Front", 100, 100, 300, 300, clicks);
            // Sits on Front's centre, from 200 to 300, so the press at (250, 250) has the text,
            // the glow and Front stacked under it and must still end as Front's click.
            var label = UiFactory.CreateText("Label", front.Transform, "PLAY 开始", 40, new Vector2(100, 100));
            var glow = UiFactory.CreateImage("Glow", front.Transform, Color.White, new Vector2(300, 300));
            glow.RaycastTarget = false;
        }, w, h);
        return (rig, clicks);
    }

    /// <summary>
    /// The points are canvas units, not pixels. The larger windows repeat some of them at another
    /// scale (1.5 for 1080 × 2340, 0.8 for 1280 × 1024) to show that the hit does not depend on the
    /// window size.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 50f, 50f, "Back")]
    [InlineData(720, 1280, 250f, 250f, "Front")]   // under the text and the non-target image
    [InlineData(720, 1280, 380f, 380f, "Front")]   // Front over Deep
    [InlineData(720, 1280, 420f, 420f, "Deep")]    // Deep over its parent
    [InlineData(720, 1280, 650f, 1150f, "Overlay")]
    [InlineData(1080, 2340, 420f, 420f, "Deep")]
    [InlineData(1080, 2340, 650f, 1150f, "Overlay")]
    [InlineData(1280, 1024, 380f, 380f, "Front")]
    public void A_press_goes_to_the_top_most_raycast_target(int w, int h, float cx, float cy, string expected)
    {
        var (rig, clicks) = Stack(w, h);
        rig.Tap(rig.Px(cx, cy));
        // Comparing the whole list also rules out a second click: a press on Deep must not go on
        // to its parent Back.
        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_a_raycast_target()
    {
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            UiFactory.CreateImage("Panel", c.Transform, Color.White, new Vector2(200, 200));
            // Centred like the panel but larger: it spans 60 to 660 by 340 to 940, the panel 260
            // to 460 by 540 to 740. That leaves (360, 900) over the glow only and (50, 50) over
            // neither.
            UiFactory.CreateImage("Glow", c.Transform, Color.White, new Vector2(600, 600)).RaycastTarget = false;
        });
        // The flag is read after Move has run its frame, because it reflects the last dispatched
        // pointer position. No button is held, so hovering alone must set it.
        bool Over(float x, float y)
        {
            rig.Move(rig.Px(x, y));
            return rig.World.UI.IsPointerOverUi;
        }
        Assert.True(Over(360, 640));   // the panel in the middle
        Assert.False(Over(360, 900));  // only the glow, which takes no presses
        Assert.False(Over(50, 50));    // nothing
    }

    /// <summary>
    /// Starts from a popup that blocks everything, then switches off one cause of blocking at a
    /// time and expects the button underneath to get the click.
    /// </summary>
    [Fact]
    public void Inactive_or_disabled_canvases_and_panels_and_non_blocking_groups_let_presses_through()
    {
        var clicks = new List<string>();
        Canvas popupCanvas = null!;
        SceneObject panel = null!;
        var rig = new UiRig(() =>
        {
            var main = UiFactory.CreateCanvas("Main");
            UiBuild.Button(main.Transform, "Play", 300, 100, 120, 120, clicks);
            popupCanvas = UiFactory.CreateCanvas("PopupCanvas", sortOrder: 1);
            panel = UiFactory.CreateImage("Panel", popupCanvas.Transform, new Color(0, 0, 0, 0.6f), Vector2.Zero).SceneObject;
            // The image is created with zero size and only covers the canvas once stretched;
            // without this it would not lie over Play.
            panel.Rect().Stretch();
            UiBuild.Button(panel.Transform, "Ok", 300, 600, 120, 120, clicks);
        });
        var play = rig.Px(360, 160);

        rig.Tap(play);
        Assert.Empty(clicks);                       // the panel covers and blocks Play
        rig.Tap(rig.Px(360, 660));
        Assert.Equal(new[] { "Ok" }, clicks);

        // Runs one case from the blocked state and restores that state afterwards, so the cases do
        // not influence each other. The list is cleared first, since it still holds the clicks of
        // the step before. The step name is the assertion message and tells which case failed.
        void Expect(string step, Action change, Action undo)
        {
            clicks.Clear();
            change();
            rig.Tap(play);
            Assert.True(clicks.SequenceEqual(new[] { "Play" }), step);
            undo();
        }
        Expect("canvas object inactive", () => popupCanvas.SceneObject.SetActive(false), () => popupCanvas.SceneObject.SetActive(true));
        Expect("canvas disabled", () => popupCanvas.Enabled = false, () => popupCanvas.Enabled = true);
        Expect("panel inactive", () => panel.SetActive(false), () => panel.SetActive(true));
        // Added only now, so the three cases above run without a group. The group covers the panel
        // and its children, and turning off its blocking lets the press fall through to Play.
        var group = panel.AddComponent<CanvasGroup>();
        Expect("group not blocking", () => group.BlocksRaycasts = false, () => group.BlocksRaycasts = true);

        clicks.Clear();
        rig.Tap(play);
        Assert.Empty(clicks);                       // everything undone: blocked again
    }

    [Fact]
    public void A_non_interactable_button_blocks_the_press_and_gives_no_click()
    {
        var clicks = new List<string>();
        Button locked = null!, grouped = null!;
        var downs = 0;
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            // Fills the whole design area beneath the other buttons, so a press that slipped
            // through a locked button would be recorded as "Below".
            UiBuild.Button(c.Transform, "Below", 0, 0, 720, 1280, clicks);
            locked = UiBuild.Button(c.Transform, "Locked", 100, 100, 200, 200, clicks);
            locked.Interactable = false;
            // A separate listener on the same object as the button. It shows that a locked button
            // refuses the click but is still the target of the press.
            locked.SceneObject.AddComponent<PointerHandler>().OnDown += _ => downs++;
            var holder = UiFactory.CreateObject("Holder", c.Transform);
            holder.Rect().Stretch();
            // Grouped keeps its own Interactable setting; it is the group on its parent that makes
            // IsInteractable false.
            holder.AddComponent<CanvasGroup>().Interactable = false;
            grouped = UiBuild.Button(holder.Transform, "Grouped", 400, 100, 200, 200, clicks);
        });

        // Down and Up are sent separately here so that Pressed and the tint can be read while the
        // pointer is held.
        rig.Down(rig.Px(200, 200));
        Assert.False(locked.Pressed);
        Assert.Equal(locked.DisabledColor, locked.CurrentTint);
        rig.Up(rig.Px(200, 200));
        rig.Tap(rig.Px(500, 200));
        Assert.Empty(clicks);                       // neither the locked buttons nor Below under them
        Assert.Equal(1, downs);                     // the press itself still landed on it
        Assert.False(grouped.IsInteractable);

        locked.Interactable = true;
        rig.Tap(rig.Px(200, 200));
        Assert.Equal(new[] { "Locked" }, clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_target_the_press_began_on()
    {
        var clicks = new List<string>();
        Button a = null!, b = null!;
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            a = UiBuild.Button(c.Transform, "A", 100, 100, 200, 200, clicks);
            var icon = UiFactory.CreateImage("Icon", a.Transform, Color.White, new Vector2(50, 50)); // a target with no handler of its own
            // The icon's centre moves from (200, 200) to (260, 260), so it spans 235 to 285:
            // inside A, and away from (150, 150), where the presses on A begin.
            icon.SceneObject.Rect().AnchoredPosition = new Vector2(60, 60);
            b = UiBuild.Button(c.Transform, "B", 400, 100, 200, 200, clicks);
        });
        Vector2 onA = rig.Px(150, 150), onB = rig.Px(500, 200), empty = rig.Px(360, 900), onIcon = rig.Px(260, 260);

        rig.Down(onA);
        Assert.True(a.Pressed);
        // Leaving A releases its pressed look at once, and B does not take it over, because the
        // press began elsewhere.
        rig.Move(onB);
        Assert.False(a.Pressed);
        Assert.False(b.Pressed);
        rig.Up(onB);
        Assert.Empty(clicks);                       // dragged from A to B: nobody

        rig.Down(onA);
        rig.Move(empty);
        Assert.False(a.Pressed);
        rig.Move(onA);
        Assert.True(a.Pressed);
        rig.Up(onA);
        Assert.Equal(new[] { "A" }, clicks);        // out and back again still counts
        Assert.False(a.Pressed);

        // Cleared once for both remaining cases: the first must add nothing, so the single "A" at
        // the end can only come from the release on the icon.
        clicks.Clear();
        rig.Down(empty);
        rig.Up(onA);
        Assert.Empty(clicks);                       // released on A, pressed elsewhere

        rig.Down(onA);
        rig.Up(onIcon);
        Assert.Equal(new[] { "A" }, clicks);        // the child image belongs to A's hit area
    }

    /// <summary>
    /// Implements the three pointer interfaces directly on a behaviour, as an alternative to
    /// PointerHandler. Each entry carries the frame number, so the log proves order and timing
    /// together. Log must be assigned before the first press, since the handlers use it unchecked.
    /// </summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Log = null!;
        public void OnPointerDown(PointerEvent e) => Log.Add($"{SceneObject.Name}.down@{Time.FrameCount}");
        public void OnPointerUp(PointerEvent e) => Log.Add($"{SceneObject.Name}.up@{Time.FrameCount}");
        public void OnPointerClick(PointerEvent e) => Log.Add($"{SceneObject.Name}.click@{Time.FrameCount}");
    }

    [Fact]
    public void Down_and_up_handlers_fire_on_press_and_release_and_bubble_to_the_nearest_listener()
    {
        var log = new List<string>();
        Probe probe = null!;
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            var tap = UiFactory.CreateImage("TapArea", c.Transform, Color.Clear, Vector2.Zero).SceneObject;
            tap.Rect().Stretch(0, 640, 0, 0);                       // upper half
            var h = tap.AddComponent<PointerHandler>();
            h.OnDown += e => log.Add($"tap.down@{Time.FrameCount} {e.Target!.Name}");
            h.OnUp += _ => log.Add($"tap.up@{Time.FrameCount}");
            var card = UiFactory.CreateImage("Card", c.Transform, Color.White, new Vector2(300, 300)).SceneObject;
            card.Rect().AnchoredPosition = new Vector2(0, -300);    // lower half
            probe = card.AddComponent<Probe>();
            probe.Log = log;
            UiFactory.CreateImage("Badge", card.Transform, Color.White, new Vector2(60, 60)); // bubbles to Card
        });
        // The badge point is the centre of both Card and Badge, as the card sits 300 below the
        // canvas centre (640 - 300 = 340). The outside point is over neither the tap area nor the
        // card.
        Vector2 upper = rig.Px(360, 1000), badge = rig.Px(360, 340), outside = rig.Px(50, 50);
        // Read before any input: the first Down is dispatched in frame f0, the Move in f0 + 1 and
        // the Up in f0 + 2.
        int f0 = rig.World.Time.FrameCount;

        rig.Down(upper);
        rig.Move(outside);
        rig.Up(outside);                                            // up goes to the pressed target wherever it ends
        rig.Down(badge);
        rig.Up(badge);
        probe.Enabled = false;                                      // a disabled behaviour neither hears nor catches
        rig.Tap(badge);

        // Up comes before click within the release frame. TapArea's log has no click entry,
        // because only down and up are subscribed there, and the last tap adds nothing since the
        // probe was disabled.
        Assert.Equal(new[]
        {
            $"tap.down@{f0} TapArea", $"tap.up@{f0 + 2}",
            $"Card.down@{f0 + 3}", $"Card.up@{f0 + 4}", $"Card.click@{f0 + 4}",
        }, log);
    }

    [Fact]
    public void Dispatch_runs_at_time_scale_zero_before_the_frame_hooks_and_leaves_the_pointer_to_everyone()
    {
        var clicks = new List<string>();
        var seen = new List<string>();
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            UiBuild.Button(c.Transform, "Resume", 260, 600, 200, 100, clicks);
            var r = new SceneObject("Reader").AddComponent<Recorder>();
            r.Journal = new List<string>();
            // Runs in the behaviour's frame hook and notes how many clicks have arrived by then.
            // Were dispatch to run after the hooks, the release would read "clicks 0".
            r.OnFrameAction = _ =>
            {
                if (Input.PointerDown) seen.Add($"down {Input.PointerPosition.X}");
                if (Input.PointerUp) seen.Add($"up, clicks {clicks.Count}");
            };
        });
        rig.Frame();
        rig.World.Time.TimeScale = 0f;
        rig.Tap(rig.Px(360, 650));
        Assert.Equal(new[] { "Resume" }, clicks);
        // The behaviour saw the raw press on the button, and the click already in the frame of the release.
        Assert.Equal(new[] { "down 360", "up, clicks 1" }, seen);
        // No fixed step ran in the last frame, which confirms that time really stood still while
        // the click got through.
        Assert.Equal(0, rig.World.Time.LastFixedSteps);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        var clicks = new List<string>();
        var lines = new List<string>();
        var frames = 0;
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            var b = UiBuild.Button(c.Transform, "Broken", 0, 0, 720, 1280, clicks);
            // Drops the listener that UiBuild.Button attached, so the list can only receive
            // "second".
            b.RemoveAllListeners();
            b.AddListener(() => throw new InvalidOperationException("boom"));
            // Registered after the throwing listener on purpose: it has to run even though the one
            // before it failed.
            b.AddListener(() => clicks.Add("second"));
            b.SceneObject.AddComponent<PointerHandler>().OnDown += _ => throw new InvalidOperationException("down boom");
            var r = new SceneObject("Counter").AddComponent<Recorder>();
            r.Journal = new List<string>();
            r.OnFrameAction = _ => frames++;
        });
        rig.World.Context.Log.LineWritten += lines.Add;
        rig.Tap(rig.Px(10, 10));
        Assert.Equal(new[] { "second" }, clicks);
        // One frame for the press and one for the release. The press frame contains the throwing
        // down handler, so both counts arriving means neither exception cut a frame short.
        Assert.Equal(2, frames);
        Assert.Contains(lines, l => l.StartsWith("[error]") && l.Contains("'Broken'") && l.Contains("boom"));
        Assert.Contains(lines, l => l.StartsWith("[error]") && l.Contains("down boom"));
    }

    private sealed class Shop
    {
        public int Tries;
        public void TrySkinOnClick() => Tries++;
    }

    /// <summary>
    /// Static, so it outlives a single test instance; the test sets it to zero before counting.
    /// </summary>
    private static int staticHits;
    private static void StaticHandler() => staticHits++;

    [Fact]
    public void Listeners_are_removed_by_delegate_equality()
    {
        var shop = new Shop();
        // Same method, different receiver. Delegates are equal only when both method and target
        // match, so removing shop's listener must leave this one.
        var other = new Shop();
        Button b = null!;
        var rig = new UiRig(() => b = UiBuild.Button(UiFactory.CreateCanvas("C").Transform, "Skin", 0, 0, 720, 1280, new List<string>()));
        b.RemoveAllListeners();

        // Remove-then-add, as the shop does on every refresh: one call per click however often it ran.
        for (int i = 0; i < 3; i++) { b.RemoveListener(shop.TrySkinOnClick); b.AddListener(shop.TrySkinOnClick); }
        b.AddListener(other.TrySkinOnClick);
        b.AddListener(StaticHandler);
        Action closure = () => shop.TrySkinOnClick();
        b.AddListener(closure);
        b.RemoveListener(() => shop.TrySkinOnClick());              // another closure is another delegate
        // The four are shop's method, other's method, the static handler and the first closure.
        // The loop added shop's method three times but removed the earlier one each time.
        Assert.Equal(4, b.ListenerCount);

        staticHits = 0;
        rig.Tap(rig.Px(5, 5));
        // shop counts two for one tap: one from its own listener and one through the closure.
        Assert.Equal((2, 1, 1), (shop.Tries, other.Tries, staticHits));

        b.RemoveListener(StaticHandler);
        b.RemoveListener(closure);
        b.RemoveListener(shop.TrySkinOnClick);
        Assert.Equal(1, b.ListenerCount);                           // only the other receiver's method is left
        rig.Tap(rig.Px(5, 5));
        Assert.Equal((2, 2, 1), (shop.Tries, other.Tries, staticHits));
    }

    [Fact]
    public void Local_scale_applies_to_hit_testing()
    {
        var clicks = new List<string>();
        Button pop = null!;
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            pop = UiFactory.CreateButton("Pop", c.Transform, new Vector2(200, 200), Color.White, "OK", onClick: () => clicks.Add("Pop"));
        });
        pop.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);     // mid pop-in: 100 × 100 around the centre
        // 60 units right of the centre is inside the unscaled half width of 100 but outside the
        // scaled 50, so only a hit test that applies the scale rejects it.
        rig.Tap(rig.Px(360 + 60, 640));
        Assert.Empty(clicks);
        rig.Tap(rig.Px(360 + 45, 640 - 45));
        Assert.Equal(new[] { "Pop" }, clicks);

        pop.Transform.LocalScale = Vector3.Zero;                    // nothing to hit at the start of a pop-in
        rig.Tap(rig.Px(360, 640));
        // Still the one click from before. A zero scale cannot be inverted, so this also covers
        // the degenerate transform.
        Assert.Single(clicks);
    }
}
