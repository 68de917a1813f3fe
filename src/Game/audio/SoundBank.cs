using Engine.Audio;

namespace Game;

/// <summary>The game's sounds, synthesised once per process: short bright effects and a looping tune.</summary>
public static class SoundBank
{
    private const int Rate = 44100;
    private static Dictionary<string, AudioClip>? clips;

    public static AudioClip Get(string name)
    {
        clips ??= Build();
        return clips[name];
    }

    public static IEnumerable<string> Names => (clips ??= Build()).Keys;

    /// <summary>How many steps the basin's count tick climbs through: a major scale over two octaves.</summary>
    public const int TickSteps = 15;

    /// <summary>The count tick for the n-th ball a basin counted (1 on): a step higher per ball up to the top one.</summary>
    public static AudioClip Tick(int count)
    {
        clips ??= Build();
        return ticks![Math.Clamp(count - 1, 0, TickSteps - 1)];
    }

    private static AudioClip[]? ticks;

    /// <summary>The tune's sample rate: a plucked tune needs nothing above 11 kHz, and half the rate halves its size.</summary>
    private const int MusicRate = 22050;

    private static Dictionary<string, AudioClip> Build()
    {
        // The tune, the longest by far, is rendered meanwhile where there are cores to spare (the first scene is built
        // beside the window's start-up); on two cores it waits its turn on this thread, as the rest does.
        var song = SpareCores > 0 ? Task.Run(() => Song()) : null;
        var d = BuildEffects();
        int[] scale = [0, 2, 4, 5, 7, 9, 11];
        var steps = new AudioClip[TickSteps];
        for (int n = 0; n < TickSteps; n++)
        {
            int semis = 12 * (n / 7) + scale[n % 7];
            string name = "tick" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            d[name] = steps[n] = Clip(name, TickSound(Midi(79 + semis)));
        }
        ticks = steps;
        d["BGM"] = new AudioClip("BGM", song?.Result ?? Song(), MusicRate);
        return d;
    }

    private static Dictionary<string, AudioClip> BuildEffects() => new()
    {
        ["but"] = Clip("but", Blip(880, 0.06f, 0.5f)),
        ["coin"] = Clip("coin", Concat(Blip(1318.5f, 0.05f, 0.35f), Blip(1760, 0.09f, 0.35f))),
        ["win"] = Clip("win", Concat(Note(523.25f, 0.12f), Note(659.25f, 0.12f), Note(783.99f, 0.12f), Note(1046.5f, 0.4f))),
        ["nextStage"] = Clip("nextStage", Concat(Note(392f, 0.08f), Note(587.33f, 0.16f))),
        ["perfect"] = Clip("perfect", Concat(Note(659.25f, 0.08f), Note(830.61f, 0.08f), Note(987.77f, 0.08f), Note(1318.5f, 0.3f))),
        ["sizeUp"] = Clip("sizeUp", Sweep(300, 900, 0.35f)),
        ["unlock"] = Clip("unlock", Concat(Note(783.99f, 0.06f), Note(1046.5f, 0.06f), Note(1567.98f, 0.25f))),
        ["splash"] = Clip("splash", Noise(0.18f, 7)),
        ["scoop"] = Clip("scoop", Scoop()),
    };

    /// <summary>A short glassy tick: a sine with a touch of its second harmonic, gone in 40 ms.</summary>
    private static float[] TickSound(float freq)
    {
        var s = new float[(int)(0.045f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, i / 30f) * MathF.Exp(-t * 90f);
            s[i] = 0.32f * env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.25f * MathF.Sin(4 * MathF.PI * freq * t));
        }
        return s;
    }

    /// <summary>A soft low pop, for balls taken into the scoop.</summary>
    private static float[] Scoop()
    {
        var rng = new Random(11);
        var s = new float[(int)(0.07f * Rate)];
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += 2 * Math.PI * (260f - 900f * t) / Rate;
            lp += 0.1f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            float env = MathF.Min(1f, i / 40f) * MathF.Exp(-t * 45f);
            s[i] = env * (0.22f * MathF.Sin((float)phase) + 0.12f * lp);
        }
        return s;
    }

    private static AudioClip Clip(string name, float[] s) => new(name, s, Rate);

    private static float[] Concat(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A soft square-ish blip with a fast decay.</summary>
    private static float[] Blip(float freq, float seconds, float amp)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 40f) * MathF.Min(1f, i / 60f);
            float x = MathF.Sin(2 * MathF.PI * freq * t);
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
            lp += 0.25f * ((float)(rng.NextDouble() * 2 - 1) - lp);
            s[i] = 0.5f * lp * MathF.Exp(-t * 18f);
        }
        return s;
    }

    /// <summary>The music: 32 bars at 120 beats a minute (64 s) before it comes round again, in four eight-bar
    /// phrases over their own chords (I V vi IV, vi IV I V, the first again with another ending, and IV V iii vi ii V I):
    /// a plucked melody of chord tones and steps between them, a bass on the first and third beats, quiet broken chords
    /// and a soft tick of a hat on the off-beats. Each phrase draws its melody from its own fixed seed, so it is the
    /// same tune in every run.</summary>
    internal static float[] Song(int stretch = SongStretch)
    {
        const int bpm = 120, bars = 32;
        float beat = 60f / bpm;
        // Chord roots (MIDI, octave 3) and qualities, one per bar.
        (int Root, bool Minor)[] chords =
        [
            (48, false), (55, false), (57, true), (53, false), (48, false), (55, false), (53, false), (55, false),
            (57, true), (53, false), (48, false), (55, false), (57, true), (53, false), (55, false), (55, false),
            (48, false), (55, false), (57, true), (53, false), (48, false), (55, false), (53, false), (48, false),
            (53, false), (55, false), (52, true), (57, true), (50, true), (55, false), (48, false), (48, false),
        ];
        // Eighth-note rhythms (1 starts a note) a phrase takes its bars from, in turn.
        int[][] rhythms =
        [
            [1, 0, 1, 1, 1, 0, 1, 0], [1, 1, 1, 0, 1, 0, 0, 0], [1, 0, 1, 0, 1, 1, 1, 0], [1, 0, 0, 1, 1, 0, 1, 1],
        ];
        int total = (int)(bars * 4 * beat * MusicRate);
        var score = new List<Voice>();
        int[] scale = [0, 2, 4, 5, 7, 9, 11];
        for (int phrase = 0; phrase < bars / 8; phrase++)
        {
            var rng = new Random(100 + phrase); // own generator: the tune never draws from the game's
            int note = 76; // E5
            for (int bar = phrase * 8; bar < phrase * 8 + 8; bar++)
            {
                var (root, minor) = chords[bar];
                int[] tones = [root % 12, (root + (minor ? 3 : 4)) % 12, (root + 7) % 12];
                var rhythm = rhythms[(bar + phrase) % rhythms.Length];
                bool last = bar % 8 == 7;
                for (int e = 0; e < 8; e++)
                {
                    if (rhythm[e] == 0 || (last && e > 4)) continue;
                    int len = 1;
                    while (e + len < 8 && rhythm[e + len] == 0) len++;
                    bool strong = e % 2 == 0;
                    note = NextNote(note, strong ? tones : null, scale, rng);
                    if (last && e >= 4) note = Nearest(note, [tones[0]]); // a phrase ends on its chord's root
                    float at = (bar * 4 + e * 0.5f) * beat;
                    score.Add(Voice.Pluck(at, Midi(note), Math.Min(len, last ? 4 : len) * 0.5f * beat * 0.95f, 0.15f, 2, 0.2f));
                }
                // Bass on beats one and three (each rings into the next, so the tune never falls silent), broken chords on the
                // off-beats.
                for (int b = 0; b < 4; b += 2) score.Add(Voice.Pluck((bar * 4 + b) * beat, Midi(root - 12 + (b == 2 && bar % 2 == 1 ? 7 : 0)), 2.1f * beat, 0.15f, 3, 0.1f));
                for (int k = 0; k < 4; k++)
                    score.Add(Voice.Pluck((bar * 4 + k + 0.5f) * beat, Midi(60 + tones[(k + bar) % 3]), 0.45f * beat, 0.045f, 2, 0.05f));
                for (int k = 0; k < 8; k++) score.Add(Voice.Hat((bar * 4 + k * 0.5f) * beat, k % 2 == 1 ? 0.022f : 0.01f, bar * 8 + k));
            }
        }
        return Render(score, total, stretch);
    }

    /// <summary>Cores the sound bank may take beside the two the window's start-up needs.</summary>
    private static int SpareCores => Environment.ProcessorCount - 2;

    /// <summary>How many samples of the tune one worker renders at a time.</summary>
    internal const int SongStretch = MusicRate * 2;

    /// <summary>One note of the tune: a pluck, or a hat when <see cref="Seed"/> is set.</summary>
    private readonly record struct Voice(float At, float Freq, float Seconds, float Amp, int Harmonic, float HarmonicAmp, int Seed)
    {
        public static Voice Pluck(float at, float freq, float seconds, float amp, int harmonic, float harmonicAmp) =>
            new(at, freq, seconds, amp, harmonic, harmonicAmp, -1);

        public static Voice Hat(float at, float amp, int seed) => new(at, 0f, 0f, amp, 0, 0f, seed);
    }

    /// <summary>The score played into <paramref name="total"/> samples. Its millions of samples of sines are made inside
    /// the first level's build, so stretches of the tune are rendered side by side, each adding every note that sounds
    /// in it in the score's order: each sample is the same sum as if played in one go.</summary>
    private static float[] Render(List<Voice> score, int total, int stretch)
    {
        var s = new float[total];
        int parts = (total + stretch - 1) / stretch;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, SpareCores) };
        Parallel.For(0, parts, options, part =>
        {
            int from = part * stretch, to = Math.Min(total, from + stretch);
            foreach (var v in score)
            {
                if (v.Seed < 0) Pluck(s, from, to, v.At, v.Freq, v.Seconds, v.Amp, v.Harmonic, v.HarmonicAmp);
                else Hat(s, from, to, v.At, v.Amp, v.Seed);
            }
        });
        return s;
    }

    /// <summary>The melody's next note: a chord tone near the last on a strong eighth, else a step of the scale.</summary>
    private static int NextNote(int from, int[]? tones, int[] scale, Random rng)
    {
        if (tones != null)
        {
            int pick = Nearest(from + rng.Next(-4, 5), tones);
            return Math.Clamp(pick, 67, 86);
        }
        int step = rng.Next(2) == 0 ? -1 : 1;
        int n = from + step;
        while (Array.IndexOf(scale, ((n % 12) + 12) % 12) < 0) n += step;
        return Math.Clamp(n, 67, 86);
    }

    /// <summary>The note nearest <paramref name="to"/> whose pitch class is one of <paramref name="classes"/>.</summary>
    private static int Nearest(int to, int[] classes)
    {
        for (int d = 0; d < 12; d++)
            foreach (int n in (int[])[to - d, to + d])
                if (Array.IndexOf(classes, ((n % 12) + 12) % 12) >= 0) return n;
        return to;
    }

    /// <summary>The samples from <paramref name="from"/> up to <paramref name="to"/> of a plucked note at
    /// <paramref name="at"/> seconds into the tune.</summary>
    private static void Pluck(float[] into, int from, int to, float at, float freq, float seconds, float amp, int harmonic, float harmonicAmp)
    {
        int start = (int)(at * MusicRate);
        int len = Math.Min((int)(seconds * MusicRate), into.Length - start);
        double w = 2 * Math.PI * freq / MusicRate;
        int end = Math.Min(len, to - start);
        for (int i = Math.Max(0, from - start); i < end; i++)
        {
            float t = i / (float)MusicRate;
            float env = MathF.Min(1f, i / 60f) * MathF.Exp(-t * 5f) * MathF.Min(1f, (len - i) / 120f);
            into[start + i] += amp * env * (float)(Math.Sin(w * i) + harmonicAmp * Math.Sin(w * harmonic * i));
        }
    }

    /// <summary>The samples from <paramref name="from"/> up to <paramref name="to"/> of a soft hat: a few
    /// milliseconds of high noise.</summary>
    private static void Hat(float[] into, int from, int to, float at, float amp, int seed)
    {
        int start = (int)(at * MusicRate);
        int len = Math.Min(Math.Min((int)(0.03f * MusicRate), into.Length - start), to - start);
        if (len <= 0 || start + len <= from) return;
        var rng = new Random(seed);
        float last = 0f;
        for (int i = 0; i < len; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            float high = x - last; // the difference keeps the top of the noise
            last = x;
            if (start + i >= from) into[start + i] += amp * high * MathF.Exp(-i / (float)MusicRate * 160f);
        }
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

}
