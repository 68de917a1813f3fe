namespace Engine.Platform;

/// <summary>Facts about where the game runs, one set per context (<see cref="Core.EngineContext.Application"/>).</summary>
public sealed class ApplicationState
{
    /// <summary>The game's name, for the window title and the log; set by the game's executable.</summary>
    public string Title { get; set; } = "Game";
    /// <summary>The name of the game's folder in the per-user data folder; set by the game's executable.</summary>
    public string FolderName { get; set; } = "game";

    private string? dataPath;

    /// <summary>Desktop unless the simulated mobile host is switched on.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The per-user data folder: $XDG_DATA_HOME/FolderName or ~/.local/share/FolderName, unless overridden.</summary>
    public string PersistentDataPath
    {
        get => dataPath ??= DefaultDataPath();
        set => dataPath = Path.GetFullPath(value);
    }

    /// <summary>The per-user data folder, always an absolute path: $XDG_DATA_HOME when absolute, else the home
    /// folder from HOME when that is an existing absolute folder, else the home of the user database, else a
    /// per-user folder in the temporary folder (see <see cref="DataFolder"/>). A relative or dead HOME would otherwise put the save in whatever
    /// folder the game happened to be started from.</summary>
    public string DefaultDataPath() => DefaultDataPath(Environment.GetEnvironmentVariable);

    /// <param name="databaseHome">the user database's home folder (tests stand in for a user without one)</param>
    internal string DefaultDataPath(Func<string, string?> env, Func<string?>? databaseHome = null)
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
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>0 = vsync off.</summary>
    public int VSyncCount { get; set; }

    /// <summary>Whether the window should fill the screen: the game sets it (a settings panel), the window follows
    /// it and flips it on F11. Headless it is only a value.</summary>
    public bool Fullscreen { get; set; }

    private volatile bool quitRequested;
    /// <summary>Set when the player asked to quit; the loop that runs the world stops.</summary>
    public bool QuitRequested => quitRequested;
    public void Quit() => quitRequested = true;
    internal void ResetQuit() => quitRequested = false;
}
