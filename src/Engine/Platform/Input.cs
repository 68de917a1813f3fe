using System.Numerics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>Keys and pad buttons the game reads. The pad's buttons are keys of their own so that one set of
/// presses carries both; <see cref="PadSouth"/> is the lower face button, <see cref="PadStart"/> the right middle one.</summary>
public enum Key { Escape, F3, F11, F12, Space, Enter, Left, Right, A, D, P, M, PadSouth, PadStart, PadLeft, PadRight }

/// <summary>Raw state a platform reports once per frame. Pointer position in screen pixels, origin top-left, y down.</summary>
public struct InputSample
{
    public bool PointerHeld;
    public Vector2 PointerPosition;
    public HashSet<Key>? KeysDown;
    /// <summary>Presses that were released again before this sample (a quick tap between two frames): the pointer
    /// is then held for this frame and let go the next, so the press is not lost.</summary>
    public int PointerClicks;
    /// <summary>Keys (and pad buttons) held right now; the steering keys are read from here.</summary>
    public HashSet<Key>? KeysHeld;
    /// <summary>The pad's left stick across, -1 (left) to 1 (right), dead zone already taken out.</summary>
    public float StickX;
    /// <summary>The window lost the focus or was minimised (false headless and when all is well).</summary>
    public bool Unfocused;
}

/// <summary>Where input comes from: the window, or a script in headless runs.</summary>
public interface IInputSource
{
    InputSample Sample(int frame);
}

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

/// <summary>Static access to the current frame's input for game code. The pointer is the first touch or the left button.</summary>
public static class Input
{
    private static InputState S => World.Current?.Input ?? throw new InvalidOperationException("no world is running");
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => S.GetKeyDown(Key.Escape);
    /// <summary>Takes this frame's back-key press, so that a screen that closes on it and the exit dialog do not
    /// both act on one press; false when there was none or another took it.</summary>
    public static bool ClaimBack() => S.ClaimBack();
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    /// <summary>The window has no focus or is minimised.</summary>
    public static bool Unfocused => S.Unfocused;
}

/// <summary>Screen size in pixels. Headless runs use 720 × 1280 unless told otherwise.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
}

public static class Screen
{
    private static ScreenState S => World.Current?.Screen ?? throw new InvalidOperationException("no world is running");
    public static int Width => S.Width;
    public static int Height => S.Height;
}
