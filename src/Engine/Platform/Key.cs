namespace Engine.Platform;

/// <summary>Keys and pad buttons the game reads. The pad's buttons are keys of their own so that one set of
/// presses carries both; <see cref="PadSouth"/> is the lower face button, <see cref="PadStart"/> the right middle one.</summary>
public enum Key { Escape, F3, F11, F12, Space, Enter, Left, Right, A, D, P, M, PadSouth, PadStart, PadLeft, PadRight }
