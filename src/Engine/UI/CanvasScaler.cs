using System.Numerics;

namespace Engine.UI;

/// <summary>How the 720 × 1280 design is fitted to a screen. Pure arithmetic, shared by the interface, the game's
/// camera fit and the desktop window.</summary>
public static class CanvasScaler
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    /// <summary>Narrow screens keep the design's width, wider ones its height. The test is the one the game's camera
    /// fit uses, floor(aspect × 10) / 10 ≤ 0.5 with aspect = width / height, so both agree on every screen.</summary>
    public static bool MatchesWidth(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return true;
        float aspect = (float)screenWidth / screenHeight;
        return MathF.Floor(aspect * 10f) / 10f <= 0.5f;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        return MatchesWidth(screenWidth, screenHeight)
            ? screenWidth / (float)ReferenceWidth
            : screenHeight / (float)ReferenceHeight;
    }

    /// <summary>The canvas size in canvas units: the matched side is exactly the design's, the other follows the screen.</summary>
    public static Vector2 CanvasSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new Vector2(ReferenceWidth, ReferenceHeight);
        float s = ScaleFactor(screenWidth, screenHeight);
        return MatchesWidth(screenWidth, screenHeight)
            ? new Vector2(ReferenceWidth, screenHeight / s)
            : new Vector2(screenWidth / s, ReferenceHeight);
    }

    /// <summary>The largest viewport of the design's aspect that fits a window, centred, with bars on the two
    /// other sides. The fitted side is rounded down so the viewport never leaves the window.</summary>
    public static Viewport Letterbox(int windowWidth, int windowHeight, int designWidth = ReferenceWidth, int designHeight = ReferenceHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || designWidth <= 0 || designHeight <= 0) return new Viewport(0, 0, 0, 0);
        if ((long)windowWidth * designHeight > (long)windowHeight * designWidth)
        {
            // Wider than the design: bars left and right.
            int w = (int)((long)windowHeight * designWidth / designHeight);
            return new Viewport((windowWidth - w) / 2, 0, w, windowHeight);
        }
        int h = (int)((long)windowWidth * designHeight / designWidth);
        return new Viewport(0, (windowHeight - h) / 2, windowWidth, h);
    }

    /// <summary>A window pixel to a viewport pixel (what the engine calls screen pixels).</summary>
    public static Vector2 WindowToViewport(Vector2 windowPixel, Viewport viewport) =>
        new(windowPixel.X - viewport.X, windowPixel.Y - viewport.Y);

    /// <summary>Screen pixels (origin top-left, y down) to canvas units (origin bottom-left, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPixel, int screenWidth, int screenHeight)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        return new Vector2(screenPixel.X / s, (screenHeight - screenPixel.Y) / s);
    }

    public static Vector2 CanvasToScreen(Vector2 canvasPoint, int screenWidth, int screenHeight)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        return new Vector2(canvasPoint.X * s, screenHeight - canvasPoint.Y * s);
    }
}
