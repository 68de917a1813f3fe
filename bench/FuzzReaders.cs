using System.Text;
using Engine.Desktop;
using Engine.Rendering;
using Game;

namespace Bench;

/// <summary>Every reader of outside bytes fed mutated copies of files the game itself writes. A reader either takes
/// the bytes or refuses them in its documented way; anything else escaping it (or a taken file it should have
/// refused) is a crash. Compiled into the game's tests too, which run a few hundred cases of each.</summary>
internal static class FuzzReaders
{
    /// <summary>A reader: its name, files of its kind to mutate, and a call that returns null when the bytes were
    /// taken, the reason when they were refused the documented way, and throws on anything else.</summary>
    public sealed record Reader(string Name, byte[][] Seeds, Func<byte[], string?> Read);

    public readonly record struct Outcome(string Reader, int Cases, int Taken, int Refused, int Crashes, string? FirstCrash);

    /// <summary>An outcome that breaks a reader's promise without an exception.</summary>
    private sealed class BrokenPromise(string message) : Exception(message);

    public static Reader[] All() => [Save(), SettingsFile(), ReplayFile(), Picture()];

    public static Reader Save()
    {
        var d = new Data { i_level = 41, i_best = 98765, i_money = 1234, index = 2, max = true, i_selectedSkin = 5, bl_setVibrate = false, skins = new List<int>(4) { 0, 3 }, upGratedIndex = 17 };
        var empty = new Data { skins = null };
        return new Reader("save", [SaveCodec.Encode(d), SaveCodec.Encode(empty)], bytes =>
        {
            var data = SaveCodec.TryDecode(bytes, out string error);
            if (data == null) return error.Length > 0 ? error : throw new BrokenPromise("refused without a reason");
            string range = SaveCodec.RangeError(data);
            return range.Length == 0 ? null : throw new BrokenPromise("took a record out of range: " + range);
        });
    }

    public static Reader SettingsFile()
    {
        var s = new SettingsData { MusicVolume = 0.3f, Mute = true, Window = new WindowPlacement(600, 1000, 40, -50), HintSeen = true };
        return new Reader("settings", [Settings.ToJsonBytes(s, indented: true), Settings.ToJsonBytes(new SettingsData(), indented: false)], bytes =>
        {
            var (data, problem) = Settings.Parse(bytes);
            if ((data == null) == (problem == null)) throw new BrokenPromise("neither settings nor a reason, or both");
            return data == null ? problem : data.Problem() is not { } p ? null : throw new BrokenPromise("took settings out of range: " + p);
        });
    }

    public static Reader ReplayFile()
    {
        string save = Convert.ToBase64String(SaveCodec.Encode(new Data { i_level = 3, skins = new List<int>(4) { 0 } }));
        string settings = Encoding.UTF8.GetString(Settings.ToJsonBytes(new SettingsData { Mute = true }, indented: false));
        var sb = new StringBuilder();
        sb.Append($"{{\"replay\":\"{Replay.Kind}\",\"format\":{Replay.FormatVersion},\"game\":\"{Replay.GameVersion}\",\"seed\":7,\"level\":3,\"levels\":2,")
          .Append($"\"screen\":[540,960],\"save\":\"{save}\",\"settings\":{settings}}}\n");
        for (int i = 0; i < 12; i++)
        {
            if (i == 6) sb.Append("{\"screen\":[600,1000]}\n");
            sb.Append(Replay.FrameLine(new ReplayFrame(1f / 60f, 540, 960, i % 3 != 0, 100.5f + i, 400.25f - i, i == 4 ? 1 : 0, i == 8 ? 5 : 0, i == 10))).Append('\n');
        }
        sb.Append("{\"end\":12,\"results\":[\"{\\\"level\\\":4,\\\"won\\\":true}\"]}\n");
        byte[] whole = Encoding.UTF8.GetBytes(sb.ToString());
        return new Reader("replay", [whole, whole[..(whole.Length - 30)]], bytes =>
        {
            try { Replay.Parse(bytes); return null; }
            catch (Replay.BadReplayException e) { return e.Message.Length > 0 ? e.Message : throw new BrokenPromise("refused without a reason"); }
        });
    }

    /// <summary>The picture check and the decoder behind it, as a downloaded or cached icon meets them.</summary>
    public static Reader Picture()
    {
        var codec = new RaylibImageCodec();
        byte[] Png(int w, int h)
        {
            var px = new byte[w * h * 4];
            for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 % 251);
            return codec.EncodePng(new DecodedImage(w, h, px));
        }
        return new Reader("picture", [Png(8, 8), Png(13, 3)], bytes =>
        {
            try { return codec.Decode(bytes, 1024) is { Width: > 0 } ? null : throw new BrokenPromise("an empty picture"); }
            catch (ImageFormatException e) { return e.Message; }
        });
    }

    private static readonly byte[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'0', (byte)'-', (byte)'e', (byte)'\n', 0xC0, 0xED];
    private static readonly int[] InterestingInts = [int.MinValue, -1, int.MaxValue, 0x10000, 0x7FFF, 0];

    /// <summary>A seed file with one to four random changes: bit flips, bytes set or inserted, ranges cut, copied or
    /// overwritten by extreme numbers, or the file cut short.</summary>
    public static byte[] Mutate(byte[] seed, Random r)
    {
        var b = new List<byte>(seed);
        int changes = 1 + r.Next(4);
        for (int c = 0; c < changes; c++)
        {
            if (b.Count == 0) { b.Add((byte)r.Next(256)); continue; }
            int at = r.Next(b.Count);
            switch (r.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                case 2: b[at] = Interesting[r.Next(Interesting.Length)]; break;
                case 3: b.Insert(at, r.Next(2) == 0 ? (byte)r.Next(256) : Interesting[r.Next(Interesting.Length)]); break;
                case 4: b.RemoveRange(at, Math.Min(1 + r.Next(8), b.Count - at)); break;
                case 5: b.RemoveRange(at, b.Count - at); break;
                case 6:
                    int len = Math.Min(1 + r.Next(16), b.Count - at);
                    b.InsertRange(r.Next(b.Count), b.GetRange(at, len));
                    break;
                default:
                    int v = InterestingInts[r.Next(InterestingInts.Length)];
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = (byte)(r.Next(2) == 0 ? v >> (8 * k) : v >> (24 - 8 * k));
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>Runs <paramref name="cases"/> mutated files through a reader from a fixed seed.</summary>
    public static Outcome Run(Reader reader, int cases, int seed)
    {
        var r = new Random(seed);
        int taken = 0, refused = 0, crashes = 0;
        string? first = null;
        for (int i = 0; i < cases; i++)
        {
            byte[] input = Mutate(reader.Seeds[r.Next(reader.Seeds.Length)], r);
            try
            {
                if (reader.Read(input) == null) taken++; else refused++;
            }
            catch (Exception e)
            {
                crashes++;
                first ??= $"case {i}: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} (input {Convert.ToHexString(input.AsSpan(0, Math.Min(input.Length, 64)))}...)";
            }
        }
        return new Outcome(reader.Name, cases, taken, refused, crashes, first);
    }
}
