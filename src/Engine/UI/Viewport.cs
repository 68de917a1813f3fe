using System.Numerics;

namespace Engine.UI;

/// <summary>A region of the window in whole pixels, origin top-left.</summary>
public readonly record struct Viewport(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 windowPixel) =>
        windowPixel.X >= X && windowPixel.X < X + Width && windowPixel.Y >= Y && windowPixel.Y < Y + Height;
}
