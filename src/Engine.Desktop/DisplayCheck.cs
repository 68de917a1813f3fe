using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library is touched: when it cannot
/// reach a display it goes on into the graphics set-up and takes the process down with it.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there, else why not (one line).</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, TryOpenX);

    internal static string? Problem(Func<string, string?> env, Func<string, bool> canOpenX)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        // The window backend speaks X11 only; a Wayland desktop serves it through its X server, which sets DISPLAY.
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "no X display: DISPLAY is not set (the window needs X11; on Wayland it needs Xwayland)";
        return canOpenX(x) ? null : $"no display: cannot connect to the X display '{x}'";
    }

    internal static bool TryOpenX(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            IntPtr d = open(name);
            if (d == IntPtr.Zero) return false;
            close(d);
            return true;
        }
        catch (EntryPointNotFoundException) { return false; }
        // The library stays loaded: the window library loads the same one right after.
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
}
