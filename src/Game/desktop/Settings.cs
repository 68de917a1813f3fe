using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace Game;

/// <summary>The settings of this run: read once at start, written again (atomically) whenever they change. A file
/// that is damaged, of another shape or holds values out of range is ignored with one log line and replaced by the
/// defaults; settings that cannot be written stay in memory for the run.</summary>
public static class Settings
{
    public const string FileName = "settings.json";
    /// <summary>A settings file is a few hundred bytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Long enough for the window's start-up, well before a player can first change a setting.</summary>
    private static readonly TimeSpan WarmWriterAfter = TimeSpan.FromSeconds(1.5);


    public static SettingsData Current { get; private set; } = new();
    /// <summary>The folder the settings are written to; null writes nothing (tests, a second instance).</summary>
    public static string? Folder { get; private set; }
    /// <summary>Raised after every change, with the new settings.</summary>
    public static event Action<SettingsData>? Changed;

    private static bool writeWarned;

    internal static void ResetStatics()
    {
        writeWarned = false;
        Current = new SettingsData();
        Folder = null;
        Changed = null;
    }

    /// <summary>Reads the settings of a data folder. With <paramref name="writable"/> false (another instance owns
    /// the folder) nothing is ever written there. A file that is there but cannot be read, or a link, folder or FIFO
    /// at the name, is left as it is and nothing is written there in this run: the player's values may still be in
    /// it.</summary>
    public static SettingsData Load(string folder, bool writable = true)
    {
        Folder = writable ? folder : null;
        string path = Path.Combine(folder, FileName);
        var (data, problem, unreadable) = Read(path);
        Current = data ?? new SettingsData();
        if (unreadable)
        {
            Folder = null;
            Log.Warn($"settings: {path} {problem}; using the default settings for this run and leaving the file as it is");
        }
        else if (problem != null)
        {
            Log.Warn($"settings: {path} {problem}; using the default settings");
            Write();
        }
        else if (Folder != null)
        {
            // The first write of a run (the hint seen, M pressed) readies the JSON writer on a frame; readied on a
            // pool thread once start-up is over, it costs no frame anything.
            var snapshot = Current;
            _ = Task.Delay(WarmWriterAfter).ContinueWith(_ => ToJsonBytes(snapshot, indented: true), TaskScheduler.Default);
        }
        return Current;
    }

    /// <summary>The settings in a file: (settings, null) when usable; no settings and no problem when there is no
    /// file; otherwise why not, with <c>Unreadable</c> set when the file could not be read at all (as opposed to
    /// read and refused).</summary>
    public static (SettingsData? Data, string? Problem, bool Unreadable) Read(string path)
    {
        byte[] bytes;
        try
        {
            if (SafeFile.KindOf(path) == FileKind.Missing) return (null, null, false);
            using var f = SafeFile.OpenRead(path);
            if (f.Length > MaxFileBytes) return (null, $"is larger than {MaxFileBytes} bytes", false);
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot be read ({e.Message.ReplaceLineEndings(" ")})", true);
        }
        var (data, problem) = Parse(bytes);
        return (data, problem, false);
    }

    /// <summary>Strictly: one JSON object with only the known members (snake-case names), each of its own type (no
    /// numbers in strings, no nulls but the window's), a window with all four of its members, values in range.
    /// Read with the plain JSON reader: the serializer's first use is slow, and it falls before the window opens.</summary>
    public static (SettingsData? Data, string? Problem) Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var r = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4 });
            if (!r.Read()) throw new JsonException("there is no JSON in it");
            if (r.TokenType == JsonTokenType.Null)
            {
                End(ref r);
                return (null, "holds no settings");
            }
            ExpectObject(ref r, "the settings");
            var data = new SettingsData();
            while (Member(ref r) is { } name)
            {
                data = name switch
                {
                    "music_volume" => data with { MusicVolume = Single(ref r, name) },
                    "effects_volume" => data with { EffectsVolume = Single(ref r, name) },
                    "mute" => data with { Mute = Bool(ref r, name) },
                    "fullscreen" => data with { Fullscreen = Bool(ref r, name) },
                    "hint_seen" => data with { HintSeen = Bool(ref r, name) },
                    "window" => data with { Window = r.TokenType == JsonTokenType.Null ? null : Placement(ref r) },
                    "keys" => data with { Keys = Bindings(ref r) },
                    "steering_speed" => data with { SteeringSpeed = Single(ref r, name) },
                    "shake_and_flashes" => data with { ShakeAndFlashes = Bool(ref r, name) },
                    _ => throw new JsonException($"'{name}' is not a setting"),
                };
            }
            End(ref r);
            return data.Problem() is { } p ? (null, p) : (data, null);
        }
        // Not only JsonException: a name that is not UTF-8 throws InvalidOperationException, and whatever else the
        // reader throws on outside bytes is the same refusal.
        catch (Exception e) { return (null, $"is damaged ({e.Message.ReplaceLineEndings(" ")})"); }
    }

    private static WindowPlacement Placement(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "window");
        int? width = null, height = null, x = null, y = null;
        while (Member(ref r) is { } name)
        {
            switch (name)
            {
                case "width": width = Int(ref r, name); break;
                case "height": height = Int(ref r, name); break;
                case "x": x = Int(ref r, name); break;
                case "y": y = Int(ref r, name); break;
                default: throw new JsonException($"'{name}' is not part of the window's placement");
            }
        }
        return width is int w && height is int h && x is int px && y is int py
            ? new WindowPlacement(w, h, px, py)
            : throw new JsonException("the window needs its width, height, x and y");
    }

    /// <summary>All five actions, each a key by its name ("Left", "Space", "Q", "Num1").</summary>
    private static KeyBindings Bindings(ref Utf8JsonReader r)
    {
        ExpectObject(ref r, "keys");
        var keys = new Key?[KeyBindings.Actions.Length];
        while (Member(ref r) is { } name)
        {
            int action = Array.IndexOf(KeyBindings.Actions, name);
            if (action < 0) throw new JsonException($"'{name}' is not an action with a key");
            string? key = r.TokenType == JsonTokenType.String ? r.GetString() : null;
            // By name only: Enum.TryParse would take "3" or "left" as well.
            keys[action] = key != null && Enum.GetNames<Key>().Contains(key) ? Enum.Parse<Key>(key)
                : throw new JsonException($"'{name}' is not the name of a key");
        }
        return keys is [{ } a, { } b, { } c, { } d, { } e]
            ? new KeyBindings(a, b, c, d, e)
            : throw new JsonException("keys needs steer_left, steer_right, tap, pause and mute");
    }

    /// <summary>The next member's name, the reader left on its value; null at the object's end.</summary>
    private static string? Member(ref Utf8JsonReader r)
    {
        if (!r.Read()) throw new JsonException("the object is cut short");
        if (r.TokenType == JsonTokenType.EndObject) return null;
        string name = r.GetString()!;
        if (!r.Read()) throw new JsonException($"'{name}' has no value");
        return name;
    }

    private static void ExpectObject(ref Utf8JsonReader r, string what)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"{what} is not a JSON object");
    }

    private static void End(ref Utf8JsonReader r)
    {
        if (r.Read()) throw new JsonException("there is more after the settings");
    }

    private static float Single(ref Utf8JsonReader r, string name) =>
        r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float v) ? v : throw new JsonException($"'{name}' is not a number");

    private static int Int(ref Utf8JsonReader r, string name) =>
        r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int v) ? v : throw new JsonException($"'{name}' is not a whole number");

    private static bool Bool(ref Utf8JsonReader r, string name) => r.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"'{name}' is not true or false"),
    };

    /// <summary>The settings as JSON: snake-case names, every member written (the window as null when there is none).</summary>
    public static byte[] ToJsonBytes(SettingsData d, bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteNumber("music_volume", d.MusicVolume);
            w.WriteNumber("effects_volume", d.EffectsVolume);
            w.WriteBoolean("mute", d.Mute);
            w.WriteBoolean("fullscreen", d.Fullscreen);
            if (d.Window is { } p)
            {
                w.WriteStartObject("window");
                w.WriteNumber("width", p.Width);
                w.WriteNumber("height", p.Height);
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteEndObject();
            }
            else w.WriteNull("window");
            w.WriteBoolean("hint_seen", d.HintSeen);
            w.WriteStartObject("keys");
            for (int i = 0; i < KeyBindings.Actions.Length; i++) w.WriteString(KeyBindings.Actions[i], d.Keys[i].ToString());
            w.WriteEndObject();
            w.WriteNumber("steering_speed", d.SteeringSpeed);
            w.WriteBoolean("shake_and_flashes", d.ShakeAndFlashes);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static string ToJson(SettingsData data) => Encoding.UTF8.GetString(ToJsonBytes(data, indented: true));

    /// <summary>Applies a change, writes the file and tells the listeners.</summary>
    public static void Change(Func<SettingsData, SettingsData> change)
    {
        var next = change(Current);
        if (next.Problem() != null || next == Current) return;
        Current = next;
        Write();
        Changed?.Invoke(next);
    }

    /// <summary>Notes that the first-run hint has been seen (and saves that).</summary>
    public static void SetHintSeen() => Change(s => s with { HintSeen = true });

    private static void Write()
    {
        if (Folder == null) return;
        string path = Path.Combine(Folder, FileName);
        string error = SafeFile.WriteAtomically(path, ToJsonBytes(Current, indented: true));
        if (error.Length == 0) return;
        if (!writeWarned) Log.Warn($"settings: cannot write {path}: {error}; they last for this run only");
        writeWarned = true;
        // Something other than our file stands at the name now: it is not written over later in this run either.
        if (SafeFile.KindOf(path) is not (FileKind.Missing or FileKind.Regular)) Folder = null;
    }
}
