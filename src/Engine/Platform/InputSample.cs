using System.Numerics;

namespace Engine.Platform;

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
