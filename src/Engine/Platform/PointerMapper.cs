using System.Numerics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>Turns the keyboard and the pad into the pointer, so the game, its autopilot and recorded runs only ever
/// see a pointer that goes down, moves sideways and comes up. The steering keys (<see cref="InputState.Bindings"/>),
/// the pad's cross and its left stick drag a finger of their own sideways from where it was put down; the tap key,
/// Enter or the pad's south button tap the focused button or the screen's main one (<see cref="UI.UiSystem.KeyTarget"/>).
/// Over the interface the arrows, Tab / Shift+Tab and the cross move the focus instead (<see cref="UI.UiSystem"/>),
/// Left/Right press a focused stepper's buttons or a button that has them as shortcuts, and moving the mouse moves
/// the focus to what it passes over. Every press is a tap at a point, as a click there would be. The real pointer
/// wins while it is held. Of the keys only Escape, the function keys, the pad's start button and the bound pause
/// and mute (as <see cref="Key.P"/> and <see cref="Key.M"/>) reach the game as keys.</summary>
public sealed class PointerMapper(World world, IInputSource device) : IInputSource
{
    /// <summary>Screen widths per second the key finger travels at full deflection and a steering speed of 1: a
    /// careful drag. With the game's 90 world units a screen width, the vehicle crosses its lane in about three
    /// quarters of a second, and a key tapped for one frame moves it half a unit: quick enough to dodge a wall, fine
    /// enough to aim at a group.</summary>
    public float SteerRate { get; set; } = 0.35f;
    /// <summary>Where across the screen (fraction of its height from the top) the key finger is put down.</summary>
    public float FingerHeight { get; set; } = 0.7f;

    private bool steering;
    private int direction; // sign of the last steering frame; a turn lifts the finger and puts it down again
    private Vector2 finger;
    private bool tapped; // the last frame was a key tap: it is let go where it was made, not where the mouse is
    private Vector2? mouseSeen; // the device's pointer last frame: the focus follows it only when it moves
    private readonly HashSet<Key> passed = new();

    public InputSample Sample(int frame)
    {
        var s = device.Sample(frame);
        var input = world.Input;
        var keys = input.Bindings;
        var output = s;
        if (tapped && !s.PointerHeld && s.PointerClicks == 0) output.PointerPosition = finger;
        tapped = false;
        output.KeysHeld = null;
        output.StickX = 0f;
        output.KeysDown = GameKeys(s.KeysDown, keys);

        bool moved = mouseSeen is { } seen && s.PointerPosition != seen;
        mouseSeen = s.PointerPosition;
        if (s.PointerHeld || s.PointerClicks > 0)
        {
            steering = false; // the mouse or a touch takes over
            return output;
        }
        if (moved) world.UI.FocusAt(s.PointerPosition);

        if (input.CaptureNextKey is { } capture && s.KeysDown is { Count: > 0 } pressed)
        {
            // The press is the binding's alone: no tap, no pause, no back key underneath.
            output.KeysDown = null;
            Key? chosen = pressed.Contains(Key.Escape) ? Key.Escape : null;
            foreach (var k in pressed) if (chosen == null && KeyBindings.Bindable(k)) chosen = k;
            if (chosen is { } c)
            {
                input.CaptureNextKey = null;
                if (c != Key.Escape) capture(c);
            }
            return output;
        }

        float axis = Axis(s, keys);
        var down = s.KeysDown;
        if (!steering && down != null && Pressed(down, keys) is { } press) return Tap(output, press);

        int dir = Math.Sign(axis);
        if (dir == 0 || (steering && dir != direction))
        {
            // Let go; after a turn the next frame puts the finger down where the vehicle now is, so the way back
            // starts at once instead of first unwinding travel the lane edge swallowed.
            bool was = steering;
            steering = false;
            direction = 0;
            if (was) { output.PointerHeld = false; output.PointerPosition = finger; }
            return output;
        }

        int w = world.Screen.Width, h = world.Screen.Height;
        if (!steering)
        {
            var start = new Vector2(w / 2f, h * FingerHeight);
            // Over the interface a finger would press it (the title's tap area), and a shown focus means a menu: the
            // keys only steer on the track.
            if (InMenu()) return output;
            steering = true;
            direction = dir;
            finger = start;
        }
        else finger.X = Math.Clamp(finger.X + axis * SteerRate * input.SteerSpeed * w * world.Time.UnscaledDeltaTime, 0f, w);
        output.PointerHeld = true;
        output.PointerPosition = finger;
        return output;
    }

    private InputSample Tap(InputSample output, UI.Button target)
    {
        if (target.Transform is not UI.RectTransform rt) return output;
        var r = rt.GetScreenRect();
        output.PointerHeld = false;
        output.PointerClicks = 1;
        output.PointerPosition = finger = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        tapped = true;
        return output;
    }

    /// <summary>What this frame's presses press, focus moves done on the way; null when they press nothing. The
    /// interface takes the side arrows only in a menu (<see cref="InMenu"/>).</summary>
    private UI.Button? Pressed(HashSet<Key> down, KeyBindings keys)
    {
        var ui = world.UI;
        if (down.Contains(keys.Tap) || down.Contains(Key.Enter) || down.Contains(Key.PadSouth)) return ui.KeyTarget();
        bool shift = down.Contains(Key.Shift);
        if (down.Contains(Key.Tab)) ui.FocusNext(shift ? -1 : 1);
        if (down.Contains(Key.Up) || down.Contains(Key.PadUp)) ui.MoveFocus(0, -1);
        if (down.Contains(Key.Down) || down.Contains(Key.PadDown)) ui.MoveFocus(0, 1);
        if (down.Contains(Key.PadLeftShoulder) && ui.ShortcutTarget(Key.PadLeftShoulder) is { } l) return l;
        if (down.Contains(Key.PadRightShoulder) && ui.ShortcutTarget(Key.PadRightShoulder) is { } r) return r;
        int side = (down.Contains(Key.Left) || down.Contains(Key.PadLeft) ? -1 : 0) + (down.Contains(Key.Right) || down.Contains(Key.PadRight) ? 1 : 0);
        if (side == 0 || !InMenu()) return null;
        if (ui.FocusVisible && ui.Focused is UI.Stepper st) return side < 0 ? st.Decrease : st.Increase;
        if (ui.ShortcutTarget(side < 0 ? Key.Left : Key.Right) is { } shortcut) return shortcut;
        ui.MoveFocus(side, 0);
        return null;
    }

    /// <summary>The side arrows belong to the interface: its focus is shown (the player is moving it), or a finger put
    /// down for steering would land on it (a menu covers the track).</summary>
    private bool InMenu() =>
        world.UI.FocusVisible && world.UI.Focused != null
        || world.UI.Raycast(new Vector2(world.Screen.Width / 2f, world.Screen.Height * FingerHeight)) != null;

    /// <summary>The presses the game reads as keys: the bound pause and mute become P and M.</summary>
    private HashSet<Key>? GameKeys(HashSet<Key>? down, KeyBindings keys)
    {
        if (down == null) return null;
        passed.Clear();
        foreach (var k in down)
            if (k is Key.Escape or Key.F3 or Key.F11 or Key.F12 or Key.PadStart) passed.Add(k);
        if (down.Contains(keys.Pause)) passed.Add(Key.P);
        if (down.Contains(keys.Mute)) passed.Add(Key.M);
        return passed.Count > 0 ? new HashSet<Key>(passed) : null;
    }

    /// <summary>-1..1: the keys and the pad's cross give full deflection, the stick what it is pushed.</summary>
    private static float Axis(in InputSample s, KeyBindings keys)
    {
        int dir = 0;
        if (s.KeysHeld is { } held)
        {
            if (held.Contains(keys.SteerRight) || held.Contains(Key.PadRight)) dir++;
            if (held.Contains(keys.SteerLeft) || held.Contains(Key.PadLeft)) dir--;
        }
        if (dir != 0) return dir;
        return Math.Clamp(float.IsFinite(s.StickX) ? s.StickX : 0f, -1f, 1f);
    }
}
