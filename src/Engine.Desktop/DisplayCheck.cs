using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>Whether a window can be opened at all, asked before the window library is touched: when it cannot
/// reach a display it goes on into the graphics set-up and takes the process down with it.</summary>
public static class DisplayCheck
{
    private static string? displayFound;

    /// <summary>How long the connection and its handshake may take: a socket that accepts and never answers would
    /// otherwise hold the game in XOpenDisplay for ever.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>Null when a display is there, else why not (one line). A display found once is not asked again: the
    /// launcher and the window both ask, and each question is a round trip to the X server.</summary>
    public static string? Problem()
    {
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (x != null && x == displayFound) return null;
        // One connection answers both questions.
        (bool Answered, bool Opened, bool Glx)? answer = null;
        string? problem = Problem(Environment.GetEnvironmentVariable, n => (answer ??= Ask(n, Limit)).Opened, n => (answer ??= Ask(n, Limit)).Glx);
        if (answer is { Answered: false }) problem = $"no display: the X display '{x}' did not answer within {Limit.TotalSeconds:0} s";
        if (problem == null) displayFound = x;
        return problem;
    }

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

    internal static bool TryOpenX(string name) => Connect(name).Opened;

    /// <summary>The display's answer, asked on a thread of its own so that a display that never answers costs at
    /// most <paramref name="limit"/>; that thread is left waiting (it holds nothing the process needs, and does not
    /// keep it alive).</summary>
    internal static (bool Answered, bool Opened, bool Glx) Ask(string name, TimeSpan limit)
    {
        (bool Opened, bool Glx) result = default;
        var asker = new Thread(() => result = Connect(name)) { IsBackground = true, Name = "display check" };
        asker.Start();
        if (!asker.Join(limit)) return (false, false, false);
        return (true, result.Opened, result.Glx);
    }

    /// <summary>Whether the display can be reached and offers GLX (an X server started without it cannot give the
    /// window a context). Plain function pointers: delegate marshalling builds its stubs at run time, which cost start-up
    /// tens of milliseconds.</summary>
    private static unsafe (bool Opened, bool Glx) Connect(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return (false, false);
        // The library stays loaded: the window library loads the same one right after.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var openPtr)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var closePtr)
            || !NativeLibrary.TryGetExport(lib, "XQueryExtension", out var queryPtr)) return (false, false);
        var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)openPtr;
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)closePtr;
        var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)queryPtr;
        IntPtr d;
        fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0")) d = open(n);
        if (d == IntPtr.Zero) return (false, false);
        try
        {
            int major, firstEvent, firstError;
            fixed (byte* glx = "GLX\0"u8) return (true, query(d, glx, &major, &firstEvent, &firstError) != 0);
        }
        finally { close(d); }
    }
}
