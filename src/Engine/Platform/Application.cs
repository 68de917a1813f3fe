namespace Engine.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>Process-wide facts about where the game runs.</summary>
public static class Application
{
    /// <summary>The game's name, for the window title and the log; set by the game's executable.</summary>
    public static string Title { get; set; } = "Game";
    /// <summary>The name of the game's folder in the per-user data folder; set by the game's executable.</summary>
    public static string FolderName { get; set; } = "game";

    private static string? dataPath;

    /// <summary>Desktop unless the simulated mobile host is switched on.</summary>
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The per-user data folder: $XDG_DATA_HOME/FolderName or ~/.local/share/FolderName, unless overridden.</summary>
    public static string PersistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = Path.GetFullPath(value);
    }

    /// <summary>The per-user data folder, always an absolute path: $XDG_DATA_HOME when absolute, else the home
    /// folder from HOME when that is an existing absolute folder, else the home of the user database, else a
    /// per-user folder in the temporary folder (see <see cref="DataFolder"/>). A relative or dead HOME would otherwise put the save in whatever
    /// folder the game happened to be started from.</summary>
    public static string DefaultDataPath() => DefaultDataPath(Environment.GetEnvironmentVariable);

    /// <param name="databaseHome">the user database's home folder (tests stand in for a user without one)</param>
    internal static string DefaultDataPath(Func<string, string?> env, Func<string?>? databaseHome = null)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        string? home = UsableHome(env("HOME")) ?? UsableHome((databaseHome ?? SafeFile.UserDatabaseHome)());
        if (home != null) return Path.Combine(home, ".local", "share", FolderName);
        long uid = SafeFile.UserId;
        return Path.Combine(DataFolder.TempRoot(env), uid >= 0 ? $"{FolderName}-{uid}" : FolderName);
    }

    private static string? UsableHome(string? home) =>
        !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home) ? home : null;

    /// <summary>Frames per second the window aims for; the headless loop ignores it.</summary>
    public static int TargetFrameRate { get; set; } = 60;
    /// <summary>0 = vsync off.</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Whether the window should fill the screen: the game sets it (a settings panel), the window follows
    /// it and flips it on F11. Headless it is only a value.</summary>
    public static bool Fullscreen { get; set; }

    /// <summary>Set by the host when the player asked to quit.</summary>
    public static bool QuitRequested { get; private set; }
    public static void Quit() => QuitRequested = true;
    internal static void ResetQuit() => QuitRequested = false;
}
