using System.Text;

namespace Engine.Platform;

/// <summary>A context's log (<see cref="Core.EngineContext.Log"/>): plain lines to the console and, once a data folder
/// is known, to a log file in it. The log file is a convenience: when it cannot be written (full disk, a device at
/// its name) the game goes on without it. It is kept under <see cref="MaxFileBytes"/> by moving it to NAME.1 when it
/// gets there.</summary>
public sealed class LogSinks
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly HashSet<string> onceKeys = new();
    /// <summary>A log file past this size is moved to NAME.1 (replacing the one before) and started afresh, so
    /// a long session keeps at most about twice this on disk.</summary>
    public const long MaxFileBytes = 1 << 20;
    private long written;
    private string? rotatePath;

    /// <summary>Lines also go here (tests capture them).</summary>
    public event Action<string>? LineWritten;
    public bool ToConsole { get; set; } = true;
    /// <summary>Where the console lines go; null is the process's standard error.</summary>
    public TextWriter? ErrorWriter { get; set; }
    private TextWriter Stderr => ErrorWriter ?? Console.Error;
    public string? FilePath { get; private set; }

    /// <summary>Starts a fresh log file at path. Only a regular file is written: a link, FIFO or device at that
    /// name is left alone and the log goes to the console only.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                Attach(SafeFile.OpenWrite(path, truncate: true), path);
                rotatePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stderr.WriteLine($"[warn] cannot open log file {path}: {e.Message.ReplaceLineEndings(" ")}");
            }
        }
    }

    /// <summary>Logs into an already open stream (the log file, or a stand-in in tests).</summary>
    internal void Attach(Stream stream, string name)
    {
        lock (gate)
        {
            CloseLocked();
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = name;
            written = 0;
        }
    }

    public void CloseFile()
    {
        lock (gate) CloseLocked();
    }

    private void CloseLocked()
    {
        var f = file;
        file = null;
        FilePath = null;
        rotatePath = null;
        // Closing flushes; after a failed write the same bytes fail again. The handle is released either way.
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    private void RotateLocked(string path)
    {
        CloseLocked();
        try
        {
            string old = path + ".1";
            SafeFile.RequireReplaceable(old);
            File.Move(path, old, overwrite: true);
            Attach(SafeFile.OpenWrite(path, truncate: true), path);
            rotatePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stderr.WriteLine($"[warn] log file {path} cannot be started afresh ({e.Message.ReplaceLineEndings(" ")}); logging to the console only");
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    /// <summary>Logs a warning only the first time this key is seen in this log.</summary>
    public void WarnOnce(string key, string message)
    {
        lock (gate) { if (!onceKeys.Add(key)) return; }
        Warn(message);
    }

    private void Write(string level, string message)
    {
        string line = $"[{level}] {message}";
        lock (gate)
        {
            // The console is for what a player must see (warnings and errors); diagnostics stay in the log file.
            if (ToConsole && level != "info") Stderr.WriteLine(line);
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                    written += Encoding.UTF8.GetByteCount(line) + 1;
                    if (written >= MaxFileBytes && rotatePath != null) RotateLocked(rotatePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk must not stop the game; say so once and stop writing the file.
                    string name = FilePath ?? "the log file";
                    CloseLocked();
                    Stderr.WriteLine($"[warn] log file {name} can no longer be written ({e.Message.ReplaceLineEndings(" ")}); logging to the console only");
                }
            }
        }
        LineWritten?.Invoke(line);
    }
}
