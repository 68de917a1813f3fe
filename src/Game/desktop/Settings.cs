using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Platform;

namespace Game;

/// <summary>Where the window was, in screen pixels: its client size and the position of its top-left corner.</summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y);

/// <summary>The player's settings, kept in settings.json beside the save (never inside it).</summary>
public sealed record SettingsData
{
    public float MusicVolume { get; init; } = 0.8f;
    public float EffectsVolume { get; init; } = 1f;
    public bool Mute { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The last windowed placement; null until the window has been closed once.</summary>
    public WindowPlacement? Window { get; init; }
    /// <summary>The first-run hint has been shown and need not come again.</summary>
    public bool HintSeen { get; init; }

    /// <summary>Why these values cannot be used, or null. A hand-edited file must not open a window of 0 pixels or
    /// play at a volume of 40.</summary>
    public string? Problem()
    {
        if (!(MusicVolume is >= 0f and <= 1f)) return "music_volume is not between 0 and 1";
        if (!(EffectsVolume is >= 0f and <= 1f)) return "effects_volume is not between 0 and 1";
        if (Window is { } w)
        {
            if (w.Width is < 200 or > 16384 || w.Height is < 200 or > 16384) return "the window size is not 200 to 16384 pixels a side";
            if (Math.Abs((long)w.X) > 100_000 || Math.Abs((long)w.Y) > 100_000) return "the window position is out of range";
        }
        return null;
    }
}

/// <summary>The settings of this run: read once at start, written again (atomically) whenever they change. A file
/// that is damaged, of another shape or holds values out of range is ignored with one log line and replaced by the
/// defaults; settings that cannot be written stay in memory for the run.</summary>
public static class Settings
{
    public const string FileName = "settings.json";
    /// <summary>A settings file is a few hundred bytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly JsonSerializerOptions json = SettingsJson.Indented;

    /// <summary>Long enough for the window's start-up, well before a player can first change a setting.</summary>
    private static readonly TimeSpan WarmWriterAfter = TimeSpan.FromSeconds(1.5);


    public static SettingsData Current { get; private set; } = new();
    /// <summary>The folder the settings are written to; null writes nothing (tests, a second instance).</summary>
    public static string? Folder { get; private set; }
    /// <summary>Raised after every change, with the new settings.</summary>
    public static event Action<SettingsData>? Changed;

    internal static void ResetStatics()
    {
        Current = new SettingsData();
        Folder = null;
        Changed = null;
    }

    /// <summary>Reads the settings of a data folder. With <paramref name="writable"/> false (another instance owns
    /// the folder) nothing is ever written there.</summary>
    public static SettingsData Load(string folder, bool writable = true)
    {
        Folder = writable ? folder : null;
        string path = Path.Combine(folder, FileName);
        var (data, problem) = Read(path);
        Current = data ?? new SettingsData();
        if (problem != null)
        {
            Log.Warn($"settings: {path} {problem}; using the default settings");
            Write();
        }
        else if (Folder != null)
        {
            // The first write of a run (the hint seen, M pressed) compiled the serializer on the frame: a 30–55 ms
            // hitch mid-level. Compiled on a pool thread once start-up is over, it costs no frame anything.
            var snapshot = Current;
            _ = Task.Delay(WarmWriterAfter).ContinueWith(_ => JsonSerializer.SerializeToUtf8Bytes(snapshot, json), TaskScheduler.Default);
        }
        return Current;
    }

    /// <summary>The settings in a file: (settings, null); (null, null) when there is no file; (null, why) when it
    /// cannot be used.</summary>
    public static (SettingsData? Data, string? Problem) Read(string path)
    {
        byte[] bytes;
        try
        {
            if (SafeFile.KindOf(path) == FileKind.Missing) return (null, null);
            using var f = SafeFile.OpenRead(path);
            if (f.Length > MaxFileBytes) return (null, $"is larger than {MaxFileBytes} bytes");
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot be read ({e.Message.ReplaceLineEndings(" ")})");
        }
        return Parse(bytes);
    }

    /// <summary>Strictly: one JSON object with only the known members, each of its own type, values in range.</summary>
    public static (SettingsData? Data, string? Problem) Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var data = JsonSerializer.Deserialize<SettingsData>(bytes, json);
            if (data == null) return (null, "holds no settings");
            return data.Problem() is { } p ? (null, p) : (data, null);
        }
        catch (JsonException e) { return (null, $"is damaged ({e.Message.ReplaceLineEndings(" ")})"); }
    }

    public static string ToJson(SettingsData data) => JsonSerializer.Serialize(data, json);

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
        string error = SafeFile.WriteAtomically(path, JsonSerializer.SerializeToUtf8Bytes(Current, json));
        if (error.Length > 0) Log.WarnOnce("settings-write", $"settings: cannot write {path}: {error}; they last for this run only");
    }
}

/// <summary>How settings read and write: snake-case names, no member the record does not have, every value of its
/// own type and the constructor's members all present.</summary>
internal static class SettingsJson
{
    public static readonly JsonSerializerOptions Compact = Make(indented: false);
    public static readonly JsonSerializerOptions Indented = Make(indented: true);

    private static JsonSerializerOptions Make(bool indented) => new()
    {
        // Generated at build time: the reflection-based reader took ~80 ms of start-up before the window opened.
        TypeInfoResolver = SettingsJsonContext.Default,
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        NumberHandling = JsonNumberHandling.Strict,
        MaxDepth = 4,
        WriteIndented = indented,
    };
}

[JsonSerializable(typeof(SettingsData))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
