using Engine.Platform;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

// The window itself: its keys, placement, icon and the stats overlay.
public sealed partial class DesktopHost
{
    // Keys pressed since the last frame, from the window's key queue: it keeps a press released again within that
    // frame (a quick tap of F11), which the per-frame key state misses.
    internal readonly HashSet<KeyboardKey> pressed = new();
    internal RawClicks? clicks;


    private void DrainKeys()
    {
        pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    /// <summary>The window's last placement while it was not fullscreen (client size and position), for the
    /// settings to bring it back next time.</summary>
    public (int Width, int Height, int X, int Y)? WindowedPlacement { get; private set; }

    private void HandleWindowKeys()
    {
        if (pressed.Contains(KeyboardKey.F3)) showStats = !showStats;
        if (pressed.Contains(KeyboardKey.F11)) Application.Fullscreen = !Application.Fullscreen;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            WindowedPlacement = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
        }
        if (Application.Fullscreen != full)
        {
            Raylib.ToggleBorderlessWindowed();
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                // Back in a window: give it the design's shape again.
                var (w, h) = (Math.Max(options.MinWindowWidth, options.WindowWidth), Math.Max(options.MinWindowHeight, options.WindowHeight));
                Raylib.SetWindowSize(w, h);
            }
        }
    }

    private Task<DesktopIcon>? pendingIcon;

    private void SetIconWhenReady()
    {
        if (pendingIcon is not { IsCompleted: true } t) return;
        pendingIcon = null;
        if (t.IsCompletedSuccessfully) SetIcon(t.Result);
        else Log.Warn($"the window icon could not be drawn: {t.Exception?.GetBaseException().Message}");
    }

    private void DrawStats()
    {
        int fps = Raylib.GetFPS();
        string line1 = $"{fps} fps  frame {lastFrameMs:F1} ms";
        string line2 = $"update {lastUpdateMs:F1} ms  draw {lastDrawMs:F1} ms";
        string line3 = $"objects {scene.LastObjects}  calls {scene.LastDrawCalls}";
        // The bottom left corner: below the title's buttons and the end screens' cards, where no game text is.
        const int width = 250, height = 52;
        int x = Viewport.X + 6, y = Viewport.Y + Viewport.Height - height - 2;
        Raylib.DrawRectangle(x - 4, y - 4, width, height, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText(line1, x, y, 16, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.DrawText(line2, x, y + 17, 13, new Raylib_cs.Color(220, 220, 220, 255));
        Raylib.DrawText(line3, x, y + 31, 13, new Raylib_cs.Color(220, 220, 220, 255));
    }

    /// <summary>A remembered position is used only when the window's top-left corner would still be on a monitor
    /// (one may have been unplugged since).</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (x >= p.X && y >= p.Y && x < p.X + Raylib.GetMonitorWidth(m) - 64 && y < p.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    private static unsafe void SetIcon(DesktopIcon icon)
    {
        fixed (byte* p = icon.Rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = icon.Size, Height = icon.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img); // copies the pixels
        }
    }
}
