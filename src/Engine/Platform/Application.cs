namespace Engine.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>Process-wide facts about where the game runs.</summary>
public static class Application
{
    public const string GameName = "Basin Rush";
    public const string FolderName = "basin-rush";

    private static string? dataPath;

    /// <summary>Desktop unless the simulated mobile host is switched on.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The per-user data folder: $XDG_DATA_HOME/basin-rush or ~/.local/share/basin-rush, unless overridden.</summary>
    public static string PersistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = Path.GetFullPath(value);
    }

    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>Frames per second the window aims for; the headless loop ignores it.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>0 = vsync off.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Set by the host when the player asked to quit.</summary>
    public static bool QuitRequested { get; private set; }
    public static void Quit() => QuitRequested = true;
    internal static void ResetQuit() => QuitRequested = false;
}
