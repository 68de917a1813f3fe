using System.Numerics;
using Engine.Core;

namespace Engine.Platform;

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
