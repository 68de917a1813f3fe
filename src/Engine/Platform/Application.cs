namespace Engine.Platform;

/// <summary>Static access to the current context's facts about where the game runs
/// (<see cref="Core.EngineContext.Application"/>), for game code.</summary>
public static class Application
{
    private static ApplicationState S => Core.EngineContext.Current.Application;

    /// <inheritdoc cref="ApplicationState.Title"/>
    public static string Title { get => S.Title; set => S.Title = value; }
    /// <inheritdoc cref="ApplicationState.FolderName"/>
    public static string FolderName { get => S.FolderName; set => S.FolderName = value; }
    /// <inheritdoc cref="ApplicationState.Platform"/>
    public static RuntimePlatform Platform { get => S.Platform; set => S.Platform = value; }
    /// <inheritdoc cref="ApplicationState.PersistentDataPath"/>
    public static string PersistentDataPath { get => S.PersistentDataPath; set => S.PersistentDataPath = value; }
    /// <inheritdoc cref="ApplicationState.DefaultDataPath()"/>
    public static string DefaultDataPath() => S.DefaultDataPath();
    /// <inheritdoc cref="ApplicationState.TargetFrameRate"/>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <inheritdoc cref="ApplicationState.VSyncCount"/>
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }
    /// <inheritdoc cref="ApplicationState.Fullscreen"/>
    public static bool Fullscreen { get => S.Fullscreen; set => S.Fullscreen = value; }
    /// <inheritdoc cref="ApplicationState.QuitRequested"/>
    public static bool QuitRequested => S.QuitRequested;
    public static void Quit() => S.Quit();
    internal static void ResetQuit() => S.ResetQuit();
}
