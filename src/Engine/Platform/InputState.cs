using System.Numerics;

namespace Engine.Platform;

/// <summary>Pointer and keys of the current frame, with down and up edges.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> keysDown = new();
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The window has no focus (or is minimised) this frame.</summary>
    public bool Unfocused { get; private set; }
    private int frame;
    private bool backClaimed;

    /// <summary>The player's keys for steering, the tap, pause and mute (read by <see cref="PointerMapper"/>).</summary>
    public KeyBindings Bindings { get; set; } = KeyBindings.Default;
    /// <summary>How fast the keys and the pad steer, against the mapping's own rate: 0.5 to 2.</summary>
    public float SteerSpeed { get; set; } = 1f;
    /// <summary>While set, the next key pressed goes here and nowhere else (a binding being changed); Escape
    /// cancels it. Taken off before it is called.</summary>
    public Action<Key>? CaptureNextKey { get; set; }

    internal void Sample(IInputSource? source, ScreenState screen)
    {
        var s = source?.Sample(frame) ?? default;
        frame++;
        bool was = PointerHeld;
        PointerHeld = s.PointerHeld || (!was && s.PointerClicks > 0);
        PointerDown = PointerHeld && !was;
        PointerUp = !PointerHeld && was;
        if (PointerHeld || s.PointerPosition != default) PointerPosition = s.PointerPosition;
        keysDown.Clear();
        if (s.KeysDown != null) keysDown.UnionWith(s.KeysDown);
        backClaimed = false;
        Unfocused = s.Unfocused;
    }

    public bool GetKeyDown(Key k) => keysDown.Contains(k);

    /// <summary>True once per back-key press: for the first that asks in this frame, false for the rest.</summary>
    public bool ClaimBack()
    {
        if (backClaimed || !GetKeyDown(Key.Escape)) return false;
        backClaimed = true;
        return true;
    }
}
