using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>Writes a run as it is played: wraps the input the world reads and notes every sample with the frame
/// time and screen it came with. Lines are flushed about once a second, so a run that stops (or crashes) still
/// leaves what it played. A file that can no longer be written ends the recording, never the game.</summary>
public sealed class ReplayRecorder(World world, IInputSource inner, Stream file) : IInputSource, IDisposable
{
    private readonly StreamWriter writer = new(file, new UTF8Encoding(false)) { NewLine = "\n" };
    private readonly List<string> results = new();
    // Quotes inside the level lines stay readable (\"); the file is never shown as HTML.
    private static readonly JsonWriterOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private int frames, width, height;
    private bool begun, finished, failed;

    /// <summary>Writes the first line, right before the first scene is built: its screen is the one the scene
    /// is laid out for.</summary>
    public void Begin(int seed, int? levels, byte[]? save, SettingsData? settings)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Readable))
        {
            w.WriteStartObject();
            w.WriteString("replay", Replay.Kind);
            w.WriteNumber("format", Replay.FormatVersion);
            w.WriteString("game", Replay.GameVersion);
            w.WriteNumber("seed", seed);
            w.WriteNumber("level", scr_Perm.i_level);
            if (levels is int n) w.WriteNumber("levels", n); else w.WriteNull("levels");
            w.WriteStartArray("screen"); w.WriteNumberValue(world.Screen.Width); w.WriteNumberValue(world.Screen.Height); w.WriteEndArray();
            if (save != null) w.WriteBase64String("save", save); else w.WriteNull("save");
            w.WritePropertyName("settings");
            if (settings != null) w.WriteRawValue(Game.Settings.ToJsonBytes(settings, indented: false)); else w.WriteNullValue();
            w.WriteEndObject();
        }
        (width, height) = (world.Screen.Width, world.Screen.Height);
        begun = true;
        Guard(() => { writer.WriteLine(Encoding.UTF8.GetString(ms.ToArray())); writer.Flush(); });
    }

    public InputSample Sample(int frame)
    {
        var s = inner.Sample(frame);
        if (!begun || finished || failed) return s;
        try
        {
            if (world.Screen.Width != width || world.Screen.Height != height)
            {
                (width, height) = (world.Screen.Width, world.Screen.Height);
                writer.WriteLine($"{{\"screen\":[{width},{height}]}}");
            }
            var f = new ReplayFrame(world.Time.UnscaledDeltaTime, width, height, s.PointerHeld, s.PointerPosition.X, s.PointerPosition.Y,
                Math.Min(s.PointerClicks, 16), Replay.KeyBits(s.KeysDown), s.Unfocused);
            writer.WriteLine(Replay.FrameLine(f));
            if (++frames % 60 == 0) writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
        return s;
    }

    /// <summary>The recording cannot be written (a full disk): it stops with one warning and the game goes on.
    /// What reached the file stays a replay without its closing line.</summary>
    private void Stop(Exception e)
    {
        failed = true;
        string why = $"the recording cannot be written ({e.Message.ReplaceLineEndings(" ")}); recording stopped, the game goes on";
        Log.Warn(why);
        Stopped?.Invoke(why);
    }

    /// <summary>Raised once when the recording stops on a write that failed, with the one-line reason.</summary>
    public event Action<string>? Stopped;

    private void Guard(Action write)
    {
        if (failed) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    /// <summary>A level line the run printed; the replay must print the same.</summary>
    public void AddResult(string line) => results.Add(line);

    /// <summary>Writes the closing line.</summary>
    public void Finish()
    {
        if (finished || !begun) return;
        finished = true;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, Readable))
        {
            w.WriteStartObject();
            w.WriteNumber("end", frames);
            w.WriteStartArray("results"); foreach (var r in results) w.WriteStringValue(r); w.WriteEndArray();
            w.WriteEndObject();
        }
        Guard(() => { writer.WriteLine(Encoding.UTF8.GetString(ms.ToArray())); writer.Flush(); });
    }

    public void Dispose()
    {
        Finish();
        // After a failed write the buffered bytes fail again on closing; the handle is released either way.
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
