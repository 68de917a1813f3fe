using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Platform;

namespace Game;

/// <summary>The replay file: JSON lines. The first line says what started the run; then one line per frame, an
/// array [dt, held, x, y] or, when a tap, a key or a lost focus came with it, [dt, held, x, y, clicks, keys,
/// unfocused]; a {"screen":[w,h]} line before the frame where the screen size changed; and a closing line with the
/// frame count and the level lines the run printed. A file comes from anyone (a player sends it with a bug), so it
/// is read strictly and within limits: it decides nothing but the input.</summary>
public static class Replay
{
    public const string Kind = "basin-rush-replay";
    public const int FormatVersion = 1;
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const int MaxLineBytes = 4 * 1024 * 1024;
    public const int MaxFrames = 5_000_000;
    public const int MaxSaveBytes = 1024 * 1024;
    /// <summary>The keys that reach the game after the pointer mapping (the first of <see cref="Key"/>); the rest
    /// are the mapping's own and never recorded.</summary>
    internal const int KeyCount = (int)Key.PadRight + 1;

    /// <summary>Changes with every build of other code: a run replays only on the code that played it.</summary>
    public static string GameVersion { get; } =
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>A replay file that cannot be played: damaged, not a replay, or from another version.</summary>
    public sealed class BadReplayException(string message) : Exception(message);

    public static ReplayData Read(string path)
    {
        byte[] bytes;
        try
        {
            using var f = SafeFile.OpenRead(path);
            if (f.Length > MaxFileBytes) throw new BadReplayException($"{path} is larger than {MaxFileBytes / (1024 * 1024)} MiB: not a replay of this game");
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BadReplayException($"cannot read the replay {path}: {e.Message.ReplaceLineEndings(" ")}");
        }
        return Parse(bytes, path);
    }

    public static ReplayData Parse(ReadOnlySpan<byte> bytes, string name = "the replay")
    {
        var lines = new List<Range>();
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n') { lines.Add(start..i); start = i + 1; }
        bool cutLastLine = start < bytes.Length; // the run stopped in the middle of writing a line
        if (cutLastLine) lines.Add(start..bytes.Length);
        if (lines.Count == 0) throw Damaged(name, 1, "it is empty");

        var header = ParseHeader(bytes[lines[0]], name);
        var frames = new List<ReplayFrame>();
        int w = header.Width, h = header.Height;
        string[]? results = null;
        for (int n = 1; n < lines.Count; n++)
        {
            var line = bytes[lines[n]];
            if (line.Length > MaxLineBytes) throw Damaged(name, n + 1, "a line is too long");
            if (results != null) throw Damaged(name, n + 1, "there is more after the closing line");
            try
            {
                if (line.Length > 0 && line[0] == (byte)'[')
                {
                    if (frames.Count >= MaxFrames) throw Damaged(name, n + 1, $"it holds more than {MaxFrames} frames");
                    frames.Add(ParseFrame(line, w, h));
                }
                else if (line.Length > 0 && line[0] == (byte)'{')
                {
                    using var doc = JsonDocument.Parse(line.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
                    var root = doc.RootElement;
                    if (Only(root, "screen"))
                        (w, h) = Screen(root.GetProperty("screen"));
                    else if (Only(root, "end", "results"))
                    {
                        int count = root.GetProperty("end").GetInt32();
                        if (count != frames.Count) throw Damaged(name, n + 1, $"it closes after {count} frames but holds {frames.Count}");
                        var list = new List<string>();
                        foreach (var r in root.GetProperty("results").EnumerateArray())
                            list.Add(r.ValueKind == JsonValueKind.String ? r.GetString()! : throw new FormatException("a result is not a string"));
                        results = list.ToArray();
                    }
                    else throw new FormatException("an unknown line");
                }
                else throw new FormatException("an unknown line");
            }
            // Whatever the JSON reader throws on these bytes (not only its documented types) is a damaged line.
            catch (Exception e) when (e is not BadReplayException)
            {
                // Only the very last line may be cut short: that is a run that stopped, not a damaged file.
                if (cutLastLine && n == lines.Count - 1) break;
                throw Damaged(name, n + 1, e.Message.ReplaceLineEndings(" "));
            }
        }
        return new ReplayData(header.GameVersion, header.Seed, header.Level, header.Levels, header.Save, header.Settings,
            header.Width, header.Height, frames.ToArray(), results ?? [], results != null);
    }

    private static BadReplayException Damaged(string name, int line, string why) =>
        new($"{name} is damaged at line {line} ({why}): it cannot be replayed");

    private sealed record Header(string GameVersion, int Seed, int Level, int? Levels, byte[]? Save, SettingsData? Settings, int Width, int Height);

    private static Header ParseHeader(ReadOnlySpan<byte> line, string name)
    {
        Header h;
        try
        {
            if (line.Length > MaxLineBytes) throw new FormatException("the first line is too long");
            using var doc = JsonDocument.Parse(line.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("replay", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
                throw new BadReplayException($"{name} is not a replay of this game");
            if (!Only(r, "replay", "format", "game", "seed", "level", "levels", "screen", "save", "settings"))
                throw new FormatException("the first line has members it should not have");
            int format = r.GetProperty("format").GetInt32();
            string game = r.GetProperty("game").GetString() ?? throw new FormatException("no game version");
            if (format != FormatVersion || game != GameVersion)
                throw new BadReplayException($"{name} was recorded by another version of the game ({game}, replay format {format}); this is {GameVersion}: it cannot be replayed");
            int seed = r.GetProperty("seed").GetInt32();
            int level = r.GetProperty("level").GetInt32();
            var lv = r.GetProperty("levels");
            int? levels = lv.ValueKind == JsonValueKind.Null ? null : lv.GetInt32();
            if (level < 0 || levels is <= 0) throw new FormatException("a level count out of range");
            var (w, hh) = Screen(r.GetProperty("screen"));
            var sv = r.GetProperty("save");
            byte[]? save = null;
            if (sv.ValueKind != JsonValueKind.Null)
            {
                save = sv.GetBytesFromBase64();
                if (save.Length > MaxSaveBytes) throw new FormatException("the save in it is too large");
            }
            var st = r.GetProperty("settings");
            SettingsData? settings = null;
            if (st.ValueKind != JsonValueKind.Null)
            {
                var (data, problem) = Game.Settings.Parse(Encoding.UTF8.GetBytes(st.GetRawText()));
                settings = data ?? throw new FormatException($"its settings {problem}");
            }
            h = new Header(game, seed, level, levels, save, settings, w, hh);
        }
        catch (Exception e) when (e is not BadReplayException)
        {
            throw Damaged(name, 1, e.Message.ReplaceLineEndings(" "));
        }
        return h;
    }

    private static bool Only(JsonElement o, params string[] names)
    {
        if (o.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in o.EnumerateObject())
        {
            if (Array.IndexOf(names, p.Name) < 0) return false;
            n++;
        }
        return n == names.Length;
    }

    private static (int, int) Screen(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new FormatException("a screen size is not [width, height]");
        int w = e[0].GetInt32(), h = e[1].GetInt32();
        if (w is < 1 or > 16384 || h is < 1 or > 16384) throw new FormatException("a screen size out of range");
        return (w, h);
    }

    private static ReplayFrame ParseFrame(ReadOnlySpan<byte> line, int w, int h)
    {
        var reader = new Utf8JsonReader(line, new JsonReaderOptions { MaxDepth = 1 });
        Span<double> v = stackalloc double[7];
        int n = 0;
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) throw new FormatException("a frame is not an array");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= 7) throw new FormatException("a frame is not 4 or 7 numbers");
            v[n++] = reader.GetDouble();
        }
        if (reader.TokenType != JsonTokenType.EndArray || reader.Read()) throw new FormatException("a frame goes on after its array");
        if (n != 4 && n != 7) throw new FormatException("a frame is not 4 or 7 numbers");
        float dt = (float)v[0], x = (float)v[2], y = (float)v[3];
        if (!(dt >= 0f && dt <= 1f)) throw new FormatException("a frame time out of range");
        if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > 1e6 || Math.Abs(y) > 1e6) throw new FormatException("a pointer position out of range");
        bool held = Flag(v[1]);
        int clicks = 0, keys = 0;
        bool unfocused = false;
        if (n == 7)
        {
            clicks = Whole(v[4], 0, 16);
            keys = Whole(v[5], 0, (1 << KeyCount) - 1);
            unfocused = Flag(v[6]);
        }
        return new ReplayFrame(dt, w, h, held, x, y, clicks, keys, unfocused);
    }

    private static bool Flag(double d) => d == 0 ? false : d == 1 ? true : throw new FormatException("a flag is not 0 or 1");

    private static int Whole(double d, int min, int max) =>
        d == Math.Floor(d) && d >= min && d <= max ? (int)d : throw new FormatException("a count out of range");

    internal static string FrameLine(in ReplayFrame f)
    {
        var sb = new StringBuilder(48);
        sb.Append('[').Append(F(f.Dt)).Append(',').Append(f.Held ? '1' : '0').Append(',').Append(F(f.X)).Append(',').Append(F(f.Y));
        if (f.Clicks != 0 || f.Keys != 0 || f.Unfocused)
            sb.Append(',').Append(f.Clicks.ToString(CultureInfo.InvariantCulture)).Append(',').Append(f.Keys.ToString(CultureInfo.InvariantCulture))
              .Append(',').Append(f.Unfocused ? '1' : '0');
        return sb.Append(']').ToString();
    }

    // The shortest text that reads back to the same float: the replay must feed the engine the very same bits.
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    internal static int KeyBits(HashSet<Key>? keys)
    {
        int bits = 0;
        if (keys != null) foreach (var k in keys) if ((int)k < KeyCount) bits |= 1 << (int)k;
        return bits;
    }
}
