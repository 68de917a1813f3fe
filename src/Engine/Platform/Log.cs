using System.Text;

namespace Engine.Platform;

/// <summary>Plain-line log to the console and, once a data folder is known, to a log file in it.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly HashSet<string> onceKeys = new();

    /// <summary>Lines also go here (tests capture them).</summary>
    public static event Action<string>? LineWritten;
    public static bool ToConsole { get; set; } = true;
    public static string? FilePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            FilePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; FilePath = null; }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    /// <summary>Logs a warning only the first time this key is seen in the process.</summary>
    public static void WarnOnce(string key, string message)
    {
        lock (gate) { if (!onceKeys.Add(key)) return; }
        Warn(message);
    }

    private static void Write(string level, string message)
    {
        string line = $"[{level}] {message}";
        lock (gate)
        {
            if (ToConsole)
            {
                if (level == "info") Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
            }
            try { file?.WriteLine(line); } catch (IOException) { /* a full disk must not stop the game */ }
        }
        LineWritten?.Invoke(line);
    }
}
