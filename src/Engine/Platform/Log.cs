namespace Engine.Platform;

/// <summary>Static access to the current context's log (<see cref="Core.EngineContext.Log"/>), for game and engine
/// code.</summary>
public static class Log
{
    private static LogSinks S => Core.EngineContext.Current.Log;

    /// <inheritdoc cref="LogSinks.LineWritten"/>
    public static event Action<string>? LineWritten { add => S.LineWritten += value; remove => S.LineWritten -= value; }
    /// <inheritdoc cref="LogSinks.ToConsole"/>
    public static bool ToConsole { get => S.ToConsole; set => S.ToConsole = value; }
    /// <inheritdoc cref="LogSinks.OpenFile"/>
    public static void OpenFile(string path) => S.OpenFile(path);
    public static void CloseFile() => S.CloseFile();
    public static void Info(string message) => S.Info(message);
    public static void Warn(string message) => S.Warn(message);
    public static void Error(string message) => S.Error(message);
    /// <inheritdoc cref="LogSinks.WarnOnce"/>
    public static void WarnOnce(string key, string message) => S.WarnOnce(key, message);
}
