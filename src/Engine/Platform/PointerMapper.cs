using System.Numerics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>Turns the keyboard and the pad into the pointer, so the game, its autopilot and recorded runs only ever
/// see a pointer that goes down, moves sideways and comes up. Left/Right (or A/D), the pad's cross and its left stick
/// drag a finger of their own sideways from where it was put down; Space, Enter or the pad's south button tap the
/// screen's main button (<see cref="UI.UiSystem.KeyTarget"/>). The real pointer wins while it is held. Every key
/// press still reaches the game as a key (pause, mute, the back key).</summary>
public sealed class PointerMapper(World world, IInputSource device) : IInputSource
{
    /// <summary>Screen widths per second the key finger travels at full deflection: a careful drag. With the game's
    /// 90 world units a screen width, the vehicle crosses its lane in about three quarters of a second, and a
    /// key tapped for one frame moves it half a unit: quick enough to dodge a wall, fine enough to aim at a group.</summary>
    public float SteerRate { get; set; } = 0.35f;
    /// <summary>Where across the screen (fraction of its height from the top) the key finger is put down.</summary>
    public float FingerHeight { get; set; } = 0.7f;

    private bool steering;
    private int direction; // sign of the last steering frame; a turn lifts the finger and puts it down again
    private Vector2 finger;
    private bool tapped; // the last frame was a key tap: it is let go where it was made, not where the mouse is

    public InputSample Sample(int frame)
    {
        var s = device.Sample(frame);
        var output = s;
        if (tapped && !s.PointerHeld && s.PointerClicks == 0) output.PointerPosition = finger;
        tapped = false;
        output.KeysHeld = null;
        output.StickX = 0f;
        if (s.PointerHeld || s.PointerClicks > 0)
        {
            steering = false; // the mouse or a touch takes over
            return output;
        }

        float axis = Axis(s);
        if (!steering && Tapped(s.KeysDown) && world.UI.KeyTarget() is { } target && target.Transform is UI.RectTransform rt)
        {
            var r = rt.GetScreenRect();
            output.PointerClicks = 1;
            output.PointerPosition = finger = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            tapped = true;
            return output;
        }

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
            // Over the interface a finger would press it (the title's tap area): the keys only steer on the track.
            if (world.UI.Raycast(start) != null) return output;
            steering = true;
            direction = dir;
            finger = start;
        }
        else finger.X = Math.Clamp(finger.X + axis * SteerRate * w * world.Time.UnscaledDeltaTime, 0f, w);
        output.PointerHeld = true;
        output.PointerPosition = finger;
        return output;
    }

    private static bool Tapped(HashSet<Key>? down) =>
        down != null && (down.Contains(Key.Space) || down.Contains(Key.Enter) || down.Contains(Key.PadSouth));

    /// <summary>-1..1: the keys and the pad's cross give full deflection, the stick what it is pushed.</summary>
    private static float Axis(in InputSample s)
    {
        int keys = 0;
        if (s.KeysHeld is { } held)
        {
            if (held.Contains(Key.Right) || held.Contains(Key.D) || held.Contains(Key.PadRight)) keys++;
            if (held.Contains(Key.Left) || held.Contains(Key.A) || held.Contains(Key.PadLeft)) keys--;
        }
        if (keys != 0) return keys;
        return Math.Clamp(float.IsFinite(s.StickX) ? s.StickX : 0f, -1f, 1f);
    }
}
