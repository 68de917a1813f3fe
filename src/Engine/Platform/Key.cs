namespace Engine.Platform;

/// <summary>Keys and pad buttons the game reads. The pad's buttons are keys of their own so that one set of
/// presses carries both; <see cref="PadSouth"/> is the lower face button, <see cref="PadStart"/> the right middle one.
/// The first sixteen are the ones that reach the game after <see cref="PointerMapper"/> (and so are recorded in
/// replays, in this order); the rest only the mapping reads: menu focus, the shoulders and the keys a player may
/// bind to an action.</summary>
public enum Key
{
    Escape, F3, F11, F12, Space, Enter, Left, Right, A, D, P, M, PadSouth, PadStart, PadLeft, PadRight,
    Up, Down, Tab, Shift, PadUp, PadDown, PadLeftShoulder, PadRightShoulder,
    B, C, E, F, G, H, I, J, K, L, N, O, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
}
