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
        public InputSample Sample(int frame) { var s = Next; Next.KeysDown = null; return s; }
    }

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
        { "D", new InputSample { KeysHeld = [Key.D] } },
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
        Assert.Equal(new Vector2(360f, 1280f * 0.7f), start);
        for (int i = 0; i < 60; i++) w.RunFrame(1f / 60f, mapper);
        Assert.True(w.Input.PointerHeld);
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
        Assert.Equal("low", w.UI.KeyTarget()?.SceneObject.Name);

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
            UiBuild.Button(canvas.Transform, "full", 0, 0, 720, 1280, clicks);
        });
        device.Next = new InputSample { KeysHeld = [Key.Right] };
        for (int i = 0; i < 10; i++) w.RunFrame(1f / 60f, mapper);
        device.Next = default;
        w.RunFrame(1f / 60f, mapper);
        Assert.False(w.Input.PointerHeld);
        Assert.Empty(clicks);
    }
}
