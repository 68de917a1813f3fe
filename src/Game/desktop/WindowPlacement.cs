namespace Game;

/// <summary>Where the window was, in screen pixels: its client size and the position of its top-left corner.</summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y);
