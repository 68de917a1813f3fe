using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library is touched: when it cannot
/// reach a display it goes on into the graphics set-up and takes the process down with it.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is there, else why not (one line).</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, TryOpenX, HasGlx);

    internal static string? Problem(Func<string, string?> env, Func<string, bool> canOpenX, Func<string, bool>? hasGl = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = env("DISPLAY");
        string? wayland = env("WAYLAND_DISPLAY");
        // The window backend speaks X11 only; a Wayland desktop serves it through its X server, which sets DISPLAY.
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "no X display: DISPLAY is not set (the window needs X11; on Wayland it needs Xwayland)";
        if (!canOpenX(x)) return $"no display: cannot connect to the X display '{x}'";
        // Without OpenGL on the display the window library crashes while it looks for the window's monitor.
        return hasGl == null || hasGl(x) ? null : $"no OpenGL: the X display '{x}' has no GLX extension";
    }

    internal static bool TryOpenX(string name) => WithDisplay(name, (_, _) => true);

    /// <summary>Whether the display offers GLX (an X server started without it cannot give the window a context).</summary>
    internal static bool HasGlx(string name) => WithDisplay(name, static (lib, d) =>
    {
        var query = Marshal.GetDelegateForFunctionPointer<XQueryExtension>(NativeLibrary.GetExport(lib, "XQueryExtension"));
        return query(d, "GLX", out _, out _, out _) != 0;
    });

    private static bool WithDisplay(string name, Func<IntPtr, IntPtr, bool> ask)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(lib, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(lib, "XCloseDisplay"));
            IntPtr d = open(name);
            if (d == IntPtr.Zero) return false;
            try { return ask(lib, d); }
            finally { close(d); }
        }
        catch (EntryPointNotFoundException) { return false; }
        // The library stays loaded: the window library loads the same one right after.
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);
}
