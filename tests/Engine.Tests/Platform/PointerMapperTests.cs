/*
 * Drives a world frame by frame with scripted input samples and checks what the pointer mapper
 * makes of them: a dragged finger, a tap, a shortcut, a key for the game or a move of the focus.
 * Rig builds a current world with one loaded scene, a scripted device and a mapper over both. A
 * test sets the device's next sample, runs a frame with the mapper as the input source, then reads
 * the world's input and UI state or the list of clicked button names. A tap needs a second frame
 * to complete, so tests run one more before they count clicks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;

namespace Engine.Tests;

/// <summary>Keys and the pad become the one pointer the game reads.</summary>
public class PointerMapperTests
{
    /// <summary>A device whose sample for each frame the test sets.</summary>
    private sealed class Device : IInputSource
    {
        public InputSample Next;
        /// <summary>
        /// Key presses last one frame, so they are cleared once handed out, while held keys, the
        /// stick and the pointer repeat until the test changes them. The copy is taken first, so
        /// the caller still sees the presses.
        /// </summary>
        public InputSample Sample(int frame) { var s = Next; Next.KeysDown = null; return s; }
    }

    /// <summary>
    /// The world is made current before the scene loads, because the build callbacks create their
    /// canvases without naming a world. Rethrowing hook exceptions makes an error inside a frame
    /// fail the test.
    /// </summary>
    private static (World World, Device Device, PointerMapper Mapper) Rig(Action? build = null)
    {
        var w = new World { RethrowHookExceptions = true };
        w.MakeCurrent();
        w.Scenes.Register(0, "t", build ?? (() => { }));
        w.Scenes.LoadNow(0);
        var d = new Device();
        return (w, d, new PointerMapper(w, d));
    }

    public static TheoryData<string, InputSample> Rightwards => new()
    {
        { "arrow", new InputSample { KeysHeld = [Key.Right] } },
        { "pad cross", new InputSample { KeysHeld = [Key.PadRight] } },
        { "stick", new InputSample { StickX = 1f } },
    };

    [Theory, MemberData(nameof(Rightwards))]
    public void Steering_right_puts_a_finger_down_and_drags_it_right_at_the_steering_rate(string what, InputSample held)
    {
        var (w, device, mapper) = Rig();
        device.Next = held;
        w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerDown, what);
        var start = w.Input.PointerPosition;
        // The finger lands at the middle of the 720 wide screen and 0.7 of its 1280 height, which
        // is (360, 896).
        Assert.Equal(new Vector2(360f, 1280f * 0.7f), start);
        for (int i = 0; i < 60; i++) w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerHeld);
        // Sixty frames of 1/60 s make one second, so SteerRate is the share of the 720 width
        // covered per second. The frame that put the finger down is not counted, as start was read
        // after it.
        Assert.Equal(start.X + mapper.SteerRate * 720f, w.Input.PointerPosition.X, 2);
        Assert.Equal(start.Y, w.Input.PointerPosition.Y);

        device.Next = default;
        w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerUp);
    }

    [Fact]
    public void A_turn_lifts_the_finger_and_a_half_stick_drags_half_as_fast()
    {
        var (w, device, mapper) = Rig();
        device.Next = new InputSample { KeysHeld = [Key.Left] };
        for (int i = 0; i < 30; i++) w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerPosition.X < 360f);

        // Going from left to right takes two frames: the first only lifts the finger, the second
        // puts it down again at 360. The 60 frames after that are the ones measured.
        device.Next = new InputSample { StickX = 0.5f };
        w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerUp, "a turn lets go first");
        w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerDown);
        Assert.Equal(360f, w.Input.PointerPosition.X);
        for (int i = 0; i < 60; i++) w.RunFrame(1f / 60f, mapper);
        Assert.Equal(360f + 0.5f * mapper.SteerRate * 720f, w.Input.PointerPosition.X, 2);
    }

    [Fact]
    public void The_tap_key_clicks_the_top_most_uncovered_default_button_and_the_mouse_wins_while_held()
    {
        var clicks = new List<string>();
        var (w, device, mapper) = Rig(() =>
        {
            var canvas = UiFactory.CreateCanvas("c");
            var low = UiBuild.Button(canvas.Transform, "low", 100, 100, 200, 100, clicks);
            low.KeyDefault = true;
            var covered = UiBuild.Button(canvas.Transform, "covered", 100, 600, 200, 100, clicks);
            covered.KeyDefault = true;
            UiBuild.Button(canvas.Transform, "cover", 50, 550, 300, 200, clicks); // drawn over "covered"
            UiBuild.Button(canvas.Transform, "plain", 400, 100, 200, 100, clicks); // not a key default
        });
        // "covered" is a key default too, but "cover" lies over it, and "plain" is not a default,
        // so only "low" is left.
        Assert.Equal("low", w.UI.KeyTarget()?.SceneObject.Name);

        // The mouse rests at (700, 10), off all four buttons, so a click can come only from the
        // key.
        device.Next = new InputSample { KeysDown = [Key.Enter], PointerPosition = new Vector2(700, 10) };
        w.RunFrame(1f / 60f, mapper);
        device.Next = new InputSample { PointerPosition = new Vector2(700, 10) }; // the mouse is elsewhere
        w.RunFrame(1f / 60f, mapper);
        Assert.Equal(["low"], clicks);

        // While the mouse is held, the keys neither steer nor tap.
        device.Next = new InputSample { PointerHeld = true, PointerPosition = new Vector2(700, 10), KeysDown = [Key.Space], KeysHeld = [Key.Right] };
        w.RunFrame(1f / 60f, mapper);
        Assert.Equal(new Vector2(700, 10), w.Input.PointerPosition);
        Assert.Equal(["low"], clicks);
    }

    [Fact]
    public void The_steering_keys_do_not_press_the_interface()
    {
        var clicks = new List<string>();
        var (w, device, mapper) = Rig(() =>
        {
            var canvas = UiFactory.CreateCanvas("c");
            // The button fills the screen, so the steering finger goes down, moves and lifts over
            // it; a finger treated as an ordinary touch would click it.
            UiBuild.Button(canvas.Transform, "full", 0, 0, 720, 1280, clicks);
        });
        device.Next = new InputSample { KeysHeld = [Key.Right] };
        for (int i = 0; i < 10; i++) w.RunFrame(1f / 60f, mapper);
        device.Next = default;
        w.RunFrame(1f / 60f, mapper);
        Assert.False(w.Input.PointerHeld);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void The_steering_speed_scales_how_fast_the_keys_and_the_pad_drag_the_finger(float speed)
    {
        var (w, device, mapper) = Rig();
        w.Input.SteerSpeed = speed;
        foreach (var held in new[] { new InputSample { KeysHeld = [Key.Right] }, new InputSample { StickX = 1f } })
        {
            device.Next = held;
            w.RunFrame(1f / 60f, mapper);
            var start = w.Input.PointerPosition;
            for (int i = 0; i < 30; i++) w.RunFrame(1f / 60f, mapper);
            // Thirty frames are half a second, hence the last factor. At speed 2 the finger covers
            // SteerRate * 720, at speed 0.5 a quarter of that.
            Assert.Equal(start.X + speed * mapper.SteerRate * 720f * 0.5f, w.Input.PointerPosition.X, 2);
            // Letting go ends the drag, so the stick starts with a fresh finger and not where the
            // key left off.
            device.Next = default;
            w.RunFrame(1f / 60f, mapper);
        }
    }

    [Fact]
    public void Bound_keys_steer_tap_pause_and_mute_and_the_keys_they_replaced_do_not()
    {
        var clicks = new List<string>();
        var (w, device, mapper) = Rig(() =>
        {
            var canvas = UiFactory.CreateCanvas("c");
            UiBuild.Button(canvas.Transform, "main", 100, 1100, 200, 100, clicks).KeyDefault = true;
        });
        // As the checks below show, Q steers left, T taps, Space pauses and P mutes. Space and P
        // are chosen because they already had meanings, so old and new uses could collide.
        w.Input.Bindings = new KeyBindings(Key.Q, Key.E, Key.T, Key.Space, Key.P);
        device.Next = new InputSample { KeysHeld = [Key.Left] };
        w.RunFrame(1f / 60f, mapper);
        Assert.False(w.Input.PointerHeld, "the arrow no longer steers");
        device.Next = new InputSample { KeysHeld = [Key.Q] };
        for (int i = 0; i < 10; i++) w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerPosition.X < 360f);
        device.Next = default;
        w.RunFrame(1f / 60f, mapper);

        device.Next = new InputSample { KeysDown = [Key.Space] };
        w.RunFrame(1f / 60f, mapper);
        // The game keeps asking for P and M; the mapper translates the bound keys into those.
        Assert.True(w.Input.GetKeyDown(Key.P), "the pause's key reaches the game as the pause");
        Assert.False(w.Input.GetKeyDown(Key.M), "P is now the mute");
        device.Next = new InputSample { KeysDown = [Key.P] };
        w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.GetKeyDown(Key.M));
        // Translation is a single step: Space becomes P and must not go on to become M, and a
        // pressed P becomes M without also counting as P.
        Assert.False(w.Input.GetKeyDown(Key.P));
        Assert.Empty(clicks);
        device.Next = new InputSample { KeysDown = [Key.T] };
        w.RunFrame(1f / 60f, mapper);
        w.RunFrame(1f / 60f, mapper);
        Assert.Equal(["main"], clicks);
    }

    [Fact]
    public void A_key_being_bound_goes_to_the_binding_alone_and_Escape_cancels_it()
    {
        var clicks = new List<string>();
        var (w, device, mapper) = Rig(() =>
        {
            var canvas = UiFactory.CreateCanvas("c");
            UiBuild.Button(canvas.Transform, "main", 100, 1100, 200, 100, clicks).KeyDefault = true;
        });
        var got = new List<Key>();
        w.Input.CaptureNextKey = got.Add;
        device.Next = new InputSample { KeysDown = [Key.F11] }; // not a key to bind: still waiting
        w.RunFrame(1f / 60f, mapper);
        device.Next = new InputSample { KeysDown = [Key.Space] };
        w.RunFrame(1f / 60f, mapper);
        // The extra frame would complete a tap if Space had also reached the tap key, so the empty
        // click list means something.
        w.RunFrame(1f / 60f, mapper);
        Assert.Equal([Key.Space], got);
        Assert.Empty(clicks);
        // Capture ends after one accepted key; F11 before it was not accepted and left it waiting.
        Assert.Null(w.Input.CaptureNextKey);

        w.Input.CaptureNextKey = got.Add;
        device.Next = new InputSample { KeysDown = [Key.Escape] };
        w.RunFrame(1f / 60f, mapper);
        Assert.False(w.Input.GetKeyDown(Key.Escape), "the back key did not also close the screen");
        Assert.Null(w.Input.CaptureNextKey);
        // Escape ended the capture without calling the callback, so the list still holds only the
        // first binding.
        Assert.Equal([Key.Space], got);
    }

    [Fact]
    public void Keys_move_a_visible_focus_over_what_a_pointer_can_reach_and_press_it_as_a_click()
    {
        var clicks = new List<string>();
        Stepper? stepper = null;
        var (w, device, mapper) = Rig(() =>
        {
            var canvas = UiFactory.CreateCanvas("c");
            UiBuild.Button(canvas.Transform, "full", 0, 0, 720, 1280, clicks); // a tap area whose centre the row covers
            UiBuild.Button(canvas.Transform, "top", 260, 1000, 200, 100, clicks).KeyDefault = true;
            UiBuild.Button(canvas.Transform, "middle", 260, 800, 200, 100, clicks);
            var row = UiBuild.Button(canvas.Transform, "row", 160, 600, 400, 100, clicks);
            row.Enabled = false; // only a frame for its two buttons
            var down = UiBuild.Button(row.Transform, "minus", 0, 0, 100, 100, clicks);
            var up = UiBuild.Button(row.Transform, "plus", 300, 0, 100, 100, clicks);
            // The stepper makes the row a single focus stop: Left and Right click its two buttons,
            // which are not stops themselves.
            stepper = row.SceneObject.AddComponent<Stepper>();
            stepper.Decrease = down;
            stepper.Increase = up;
            var page = UiBuild.Button(canvas.Transform, "next", 600, 300, 100, 100, clicks);
            page.Shortcuts = [Key.Right, Key.PadRightShoulder];
            UiBuild.Button(canvas.Transform, "hidden", 260, 100, 200, 100, clicks);
            UiBuild.Button(canvas.Transform, "cover", 200, 50, 320, 200, clicks).Interactable = false; // over "hidden"
        });
        // Runs two frames: the first delivers the keys, the second has none and lets the click
        // finish.
        void Press(params Key[] keys)
        {
            device.Next = new InputSample { KeysDown = [.. keys] };
            w.RunFrame(1f / 60f, mapper);
            w.RunFrame(1f / 60f, mapper);
        }
        string? Focused() => w.UI.Focused?.SceneObject.Name;

        Assert.False(w.UI.FocusVisible);
        Press(Key.Down); // the first press shows the focus on the main button
        Assert.Equal("top", Focused());
        Press(Key.Down);
        Assert.Equal("middle", Focused());
        Press(Key.PadDown);
        Assert.Equal("row", Focused());
        Press(Key.Left);
        Press(Key.Right);
        Press(Key.Right);
        // "next" has Right as a shortcut but is absent here: a focused stepper takes the key
        // before the shortcut does.
        Assert.Equal(["minus", "plus", "plus"], clicks);
        Press(Key.Enter); // a stepper presses nothing
        Assert.Equal(3, clicks.Count);

        // Tab visits every stop in reading order and comes round; the covered buttons are never one.
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++) { Press(Key.Tab); seen.Add(Focused()); }
        // Reading order runs from the top of the screen down. From "row" the first Tab goes to
        // "next", the lowest, and the second wraps round to "top".
        Assert.Equal(["next", "top", "middle", "row", "next"], seen);
        Press(Key.Tab, Key.Shift);
        // Two steps back from "next" pass "row" and end on "middle".
        Press(Key.Tab, Key.Shift);
        Assert.Equal("middle", Focused());
        Assert.DoesNotContain(w.UI.FocusTargets(), c => c.SceneObject.Name is "hidden" or "full" or "minus" or "plus");

        clicks.Clear();
        Press(Key.Space);
        Assert.Equal(["middle"], clicks);
        Press(Key.Right); // a page arrow's shortcut, whatever holds the focus
        Press(Key.PadRightShoulder);
        Assert.Equal(["middle", "next", "next"], clicks);

        // The mouse moving over a button moves the focus there; resting, it leaves the keys' focus alone.
        device.Next = new InputSample { PointerPosition = new Vector2(360, 1280 - 1050) };
        w.RunFrame(1f / 60f, mapper);
        device.Next = new InputSample { PointerPosition = new Vector2(361, 1280 - 1050) };
        w.RunFrame(1f / 60f, mapper);
        Assert.Equal("top", Focused());
        device.Next = new InputSample { PointerPosition = new Vector2(361, 1280 - 1050), KeysDown = [Key.Down] };
        w.RunFrame(1f / 60f, mapper);
        Assert.Equal("middle", Focused());

        // The focused button goes away (its screen closed): a shown focus goes on to the main button, and with no
        // main button left it is hidden until the next key.
        w.UI.Focused!.SceneObject.SetActive(false);
        Assert.Equal("top", Focused());
        Assert.True(w.UI.FocusVisible);
        w.UI.Focused!.SceneObject.SetActive(false);
        Assert.Null(Focused());
        Assert.False(w.UI.FocusVisible);
    }
}
