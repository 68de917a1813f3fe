using System.Text;
using Engine.Platform;

namespace Engine.Desktop;

/// <summary>The window's per-frame log (<c>--frame-log FILE</c>): a header, then one tab-separated line per frame.
/// Lines are formatted into a kept buffer, so logging adds no garbage of its own to the frames it measures.</summary>
internal sealed class FrameLogWriter : IDisposable
{
    private readonly StreamWriter writer;
    private readonly char[] line = new char[160];

    private bool failed;

    private FrameLogWriter(StreamWriter writer) { this.writer = writer; }

    /// <summary>Writes to a stream already open (tests give it one that fails).</summary>
    internal FrameLogWriter(Stream stream) : this(new StreamWriter(stream, new UTF8Encoding(false), 1 << 16)) { }

    /// <summary>Opens (replacing) the log, or returns null with an error logged when it cannot be written.</summary>
    public static FrameLogWriter? Open(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var w = new StreamWriter(SafeFile.OpenWrite(full, truncate: true), new UTF8Encoding(false), 1 << 16);
            w.WriteLine("frame\tframe_ms\tupdate_ms\tdraw_ms\tfixed_ms\talloc_bytes\tgc_pause_ms");
            return new FrameLogWriter(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot write the frame log {path}: {e.Message.ReplaceLineEndings(" ")}");
            return null;
        }
    }

    public void Write(int frame, float frameMs, float updateMs, float drawMs, float fixedMs, long allocated, float gcPauseMs)
    {
        var s = line.AsSpan();
        int n = 0;
        Append(s, ref n, frame);
        Append(s, ref n, frameMs); Append(s, ref n, updateMs); Append(s, ref n, drawMs); Append(s, ref n, fixedMs);
        s[n++] = '\t';
        allocated.TryFormat(s[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        Append(s, ref n, gcPauseMs);
        if (failed) return;
        try { writer.WriteLine(s[..n]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    /// <summary>A full disk ends the frame log with one warning, never the game.</summary>
    private void Stop(Exception e)
    {
        failed = true;
        Log.Warn($"the frame log cannot be written ({e.Message.ReplaceLineEndings(" ")}); it stops here, the game goes on");
    }

    private static void Append(Span<char> s, ref int n, int v)
    {
        v.TryFormat(s[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
    }

    private static void Append(Span<char> s, ref int n, float v)
    {
        s[n++] = '\t';
        v.TryFormat(s[n..], out int w, "F3", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
    }

    public void Dispose()
    {
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { if (!failed) Stop(e); }
    }
}
