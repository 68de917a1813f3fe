using System.Numerics;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>How the window shows the portrait picture: the design-aspect viewport with bars (the interface's
/// <see cref="CanvasScaler.Letterbox"/>), and the pointer mapped into it.</summary>
public static class Letterbox
{
    public static Viewport Fit(int windowWidth, int windowHeight) => CanvasScaler.Letterbox(windowWidth, windowHeight);

    /// <summary>Window pixels to viewport pixels (the engine's screen pixels). Points on the bars are clamped to the
    /// viewport's edge, so a drag that strays off the picture keeps steering from its border.</summary>
    public static Vector2 WindowToViewport(Vector2 window, Viewport viewport)
    {
        var v = CanvasScaler.WindowToViewport(window, viewport);
        return new Vector2(Math.Clamp(v.X, 0f, Math.Max(0f, viewport.Width - 1)), Math.Clamp(v.Y, 0f, Math.Max(0f, viewport.Height - 1)));
    }

    /// <summary>Window pixels to canvas units of an overlay canvas (origin bottom-left, y up).</summary>
    public static Vector2 WindowToCanvas(Vector2 window, Viewport viewport) =>
        CanvasScaler.ScreenToCanvas(WindowToViewport(window, viewport), viewport.Width, viewport.Height);

    /// <summary>The viewport in GL's terms (origin bottom-left) for a window of the given height.</summary>
    public static (int X, int Y, int Width, int Height) ToGl(Viewport v, int windowHeight) => (v.X, windowHeight - v.Y - v.Height, v.Width, v.Height);
}
