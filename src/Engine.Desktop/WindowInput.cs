using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The pointer is the left mouse button or the first touch, in viewport pixels; Escape is the back key.
/// The keys and pad come along raw: the <see cref="PointerMapper"/> makes the pointer of them.</summary>
internal sealed class WindowInput(DesktopHost host) : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F3, Key.F3), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        };
        // Letters and digits by name: the engine's A..Z and Num0..Num9 are the window's A..Z and Zero..Nine.
        for (char c = 'A'; c <= 'Z'; c++) list.Add((KeyboardKey.A + (c - 'A'), Enum.Parse<Key>(c.ToString())));
        for (int d = 0; d <= 9; d++) list.Add((KeyboardKey.Zero + d, Key.Num0 + d));
        return list.ToArray();
    }

    private static readonly (GamepadButton Raylib, Key Engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.PadSouth), (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder), (GamepadButton.RightTrigger1, Key.PadRightShoulder),
    ];
    private const float StickDeadZone = 0.25f;
    private readonly HashSet<Key> down = new(), held = new();

    public InputSample Sample(int frame)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        var window = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool mouseHeld = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        // Presses the window's per-frame state missed: pressed and released again since the last frame.
        var (presses, _) = host.clicks?.Drain() ?? (0, 0);
        int quick = !mouseHeld && !Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.IsWindowFocused() && PointerInWindow(window) ? presses : 0;
        down.Clear();
        held.Clear();
        foreach (var (rk, ek) in Keys)
        {
            if (host.pressed.Contains(rk)) down.Add(ek);
            if (Raylib.IsKeyDown(rk)) held.Add(ek);
        }
        float stick = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (pb, ek) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, pb)) down.Add(ek);
                if (Raylib.IsGamepadButtonDown(0, pb)) held.Add(ek);
            }
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // Outside the dead zone the stick's travel is spread over the whole range again.
            if (MathF.Abs(x) > StickDeadZone) stick = MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
        }
        if (host.options.Input is { } pilot)
        {
            var s = pilot.Sample(frame);
            s.KeysDown = down.Count > 0 ? new HashSet<Key>(down) : null;
            return s;
        }
        return new InputSample
        {
            PointerHeld = mouseHeld,
            PointerPosition = Letterbox.WindowToViewport(window, host.Viewport),
            KeysDown = down.Count > 0 ? new HashSet<Key>(down) : null,
            PointerClicks = quick,
            KeysHeld = held.Count > 0 ? new HashSet<Key>(held) : null,
            StickX = stick,
            Unfocused = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized(),
        };
    }

    private static bool PointerInWindow(System.Numerics.Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < Raylib.GetScreenWidth() && p.Y < Raylib.GetScreenHeight();
}
