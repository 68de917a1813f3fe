/*
 * Computes the sound effects and the music as arrays of float samples and wraps each in an
 * AudioClip. The first use of Get or Names builds the whole table, and later uses share it. Blip,
 * Note, Sweep and Noise each return a fresh array for one piece of sound, and Concat joins such
 * pieces end to end. Tune instead mixes overlapping notes into one buffer through AddPluck. The
 * table is built without a lock, so its first build must finish before another thread asks for a
 * sound.
 */
using Engine.Audio;

namespace Game;

/// <summary>The game's sounds, synthesised once per process: short bright effects and a looping tune.</summary>
public static class SoundBank
{
    private const int Rate = 44100;
    private static Dictionary<string, AudioClip>? clips;

    /// <summary>
    /// Repeated calls return the same clip object, and a name missing from the table throws
    /// KeyNotFoundException.
    /// </summary>
    public static AudioClip Get(string name)
    {
        clips ??= Build();
        return clips[name];
    }

    /// <summary>
    /// Reading this builds the clips if needed, so GameContent.Generate reads it only for that
    /// effect.
    /// </summary>
    public static IEnumerable<string> Names => (clips ??= Build()).Keys;

    private static Dictionary<string, AudioClip> Build() => new()
    {
        ["but"] = Clip("but", Blip(880, 0.06f, 0.5f)),
        ["coin"] = Clip("coin", Concat(Blip(1318.5f, 0.05f, 0.35f), Blip(1760, 0.09f, 0.35f))),
        ["win"] = Clip("win", Concat(Note(523.25f, 0.12f), Note(659.25f, 0.12f), Note(783.99f, 0.12f), Note(1046.5f, 0.4f))),
        ["nextStage"] = Clip("nextStage", Concat(Note(392f, 0.08f), Note(587.33f, 0.16f))),
        ["perfect"] = Clip("perfect", Concat(Note(659.25f, 0.08f), Note(830.61f, 0.08f), Note(987.77f, 0.08f), Note(1318.5f, 0.3f))),
        ["sizeUp"] = Clip("sizeUp", Sweep(300, 900, 0.35f)),
        ["unlock"] = Clip("unlock", Concat(Note(783.99f, 0.06f), Note(1046.5f, 0.06f), Note(1567.98f, 0.25f))),
        ["splash"] = Clip("splash", Noise(0.18f, 7)),
        ["BGM"] = Clip("BGM", Tune()),
    };

    private static AudioClip Clip(string name, float[] s) => new(name, s, Rate);

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A soft square-ish blip with a fast decay.</summary>
    private static float[] Blip(float freq, float seconds, float amp)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The level climbs from zero over 60 samples, about 1.4 ms, to avoid a click at the
            // start.
            float env = MathF.Exp(-t * 40f) * MathF.Min(1f, i / 60f);
            float x = MathF.Sin(2 * MathF.PI * freq * t);
            // Tanh flattens the sine's peaks towards a square wave and keeps the result within
            // amp.
            s[i] = amp * env * MathF.Tanh(3f * x);
        }
        return s;
    }

    /// <summary>A bell-like note: sine plus a quiet octave, with attack and decay.</summary>
    private static float[] Note(float freq, float seconds, float amp = 0.4f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // The last factor fades the final 300 samples, so notes joined by Concat meet near
            // zero instead of clicking.
            float env = MathF.Min(1f, i / 200f) * MathF.Exp(-t * 6f) * MathF.Min(1f, (s.Length - i) / 300f);
            s[i] = amp * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(4 * MathF.PI * freq * t));
        }
        return s;
    }

    private static float[] Sweep(float from, float to, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            float f = from + (to - from) * k * k;
            // The pitch changes with each sample, so the phase is summed step by step; multiplying
            // the current frequency by the time would bend the pitch wrongly.
            phase += 2 * Math.PI * f / Rate;
            s[i] = 0.35f * MathF.Sin((float)phase) * MathF.Min(1f, (s.Length - i) / 400f);
        }
        return s;
    }

    private static float[] Noise(float seconds, int seed)
    {
        var rng = new Random(seed); // own generator: sounds never draw from the game's
        var s = new float[(int)(seconds * Rate)];
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // A simple low-pass: each sample moves a quarter of the way to a new random value,
            // which dulls the hiss.
            lp += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            s[i] = 0.5f * lp * MathF.Exp(-t * 18f);
        }
        return s;
    }

    /// <summary>An eight-bar looping tune: a plucked melody over a soft bass, 120 beats per minute.</summary>
    private static float[] Tune()
    {
        const float beat = 0.25f; // eighth notes at 120 bpm
        int[] melody = [72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 83, 79, 74, 71,
                        69, 72, 76, 72, 71, 74, 77, 74, 72, 76, 79, 76, 74, 71, 67, 71];
        int[] bass = [48, 48, 53, 53, 45, 45, 43, 43];
        // 32 notes of 0.25 s give 352800 samples; the eight bass notes of four steps each fill the
        // same 8 s, so change both lists together.
        int total = (int)(melody.Length * beat * Rate);
        var s = new float[total];
        for (int n = 0; n < melody.Length; n++)
            AddPluck(s, (int)(n * beat * Rate), Midi(melody[n]), beat * 0.95f, 0.16f);
        for (int n = 0; n < bass.Length; n++)
            AddPluck(s, (int)(n * 4 * beat * Rate), Midi(bass[n]), beat * 4f, 0.14f);
        return s;
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve steps double it, so 81 gives 880 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void AddPluck(float[] into, int start, float freq, float seconds, float amp)
    {
        // Cuts a note at the buffer's end, and the fade below follows the shortened length, so the
        // loop point stays quiet.
        int len = Math.Min((int)(seconds * Rate), into.Length - start);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, i / 100f) * MathF.Exp(-t * 5f) * MathF.Min(1f, (len - i) / 200f);
            into[start + i] += amp * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.2f * MathF.Sin(6 * MathF.PI * freq * t));
        }
    }
}
