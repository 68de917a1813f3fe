using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Core;
using Engine.Desktop;
using Raylib_cs;

namespace Engine.Tests;

/// <summary>The real sound backend, heard through raylib's final mix: the device is ALSA's null output (no sound
/// server, nothing reaches a speaker), which mixes as fast as it is asked to, and a processor on the mixed output
/// records what a player would hear. Without libasound raylib falls back to a null output of its own, which mixes
/// in real time: the same recordings, only slower.</summary>
public unsafe class RaylibAudioRecordingTests
{
    private const int Frames = 48000; // one second of the device's stereo output per recording
    private static readonly float[] recording = new float[Frames * 2];
    private static volatile int recorded = Frames; // full: nothing is taken until a recording starts
    private static volatile int mixes;
    // Every sample's energy since the first mix. Only the audio thread writes it: a reset from the test thread could
    // land between the callback's load and store and be overwritten by the old sum, so a measurement is a difference.
    private static double heard;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Record(void* data, uint frames)
    {
        mixes++;
        var mix = new ReadOnlySpan<float>(data, (int)frames * 2);
        double sum = heard;
        for (int i = 0; i < mix.Length; i += 2) sum += mix[i] * mix[i];
        Volatile.Write(ref heard, sum);
        int at = recorded, n = Math.Min((int)frames, Frames - at);
        if (n <= 0) return;
        new ReadOnlySpan<float>(data, n * 2).CopyTo(recording.AsSpan(at * 2));
        recorded = at + n;
    }

    /// <summary>The next second of the mix (left channel), starting after the mix that is under way now, so
    /// whatever was changed before the call is in it from its first frame.</summary>
    private static float[] Listen()
    {
        int seen = mixes;
        while (mixes < seen + 2) Thread.Yield();
        recorded = 0;
        var until = DateTime.UtcNow.AddSeconds(10);
        while (recorded < Frames && DateTime.UtcNow < until) Thread.Yield();
        Assert.True(recorded == Frames, "the null device stopped mixing");
        var left = new float[Frames];
        for (int i = 0; i < Frames; i++) left[i] = recording[i * 2];
        return left;
    }

    /// <summary>Everything that <paramref name="start"/> makes heard, until it has rung out, as energy (a one-shot
    /// is over within a fraction of a millisecond at the null device's pace, so what matters is all of it).</summary>
    private static double EnergyOf(Action start)
    {
        // The mix is silent on either side, so whatever the audio thread adds while these are read is zero.
        double before = Volatile.Read(ref heard);
        start();
        Silence();
        return Volatile.Read(ref heard) - before;
    }

    /// <summary>Waits until everything playing has rung out.</summary>
    private static void Silence()
    {
        for (int i = 0; i < 100; i++) if (Listen().All(v => v == 0f)) return;
        Assert.Fail("the mix never fell silent");
    }

    [DllImport("libc", EntryPoint = "setenv")] private static extern int SetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")] private static extern int UnsetEnv(string name);

    /// <summary>Opens the backend on ALSA's null output, whatever sound server the machine has.</summary>
    private sealed class NullDevice : IDisposable
    {
        private readonly string config = Path.Combine(Path.GetTempPath(), $"asound-null-{Environment.ProcessId}.conf");
        public readonly RaylibAudio Audio;

        public NullDevice()
        {
            File.WriteAllText(config, "pcm.!default { type null }\n");
            // Read by the native libraries, so set in the native environment.
            SetEnv("ALSA_CONFIG_PATH", config, 1);
            SetEnv("PULSE_SERVER", "unix:/nonexistent", 1);
            try { Audio = RaylibAudio.TryOpen() ?? throw new InvalidOperationException("no sound output opened, not even a null one"); }
            finally { UnsetEnv("ALSA_CONFIG_PATH"); UnsetEnv("PULSE_SERVER"); }
            Raylib.AttachAudioMixedProcessor(&Record);
        }

        public void Dispose()
        {
            Raylib.DetachAudioMixedProcessor(&Record);
            Audio.Dispose();
            File.Delete(config);
        }
    }

    /// <summary>A tone that never crosses zero, 4801 samples long at the device's rate: silence anywhere is a gap,
    /// and a pass restarted out of step breaks the period.</summary>
    private static AudioClip Tone(string name = "tone", int length = 4801, float scale = 1f) =>
        new(name, Enumerable.Range(0, length).Select(i => scale * (0.3f + 0.2f * MathF.Sin(2 * MathF.PI * i / 97f))).ToArray(), 48000);

    private static double Rms(float[] x) => Math.Sqrt(x.Average(v => (double)v * v));

    /// <summary>The largest difference between the recording and itself one period later (after the first 100
    /// frames, where the resampler settles).</summary>
    private static float PeriodError(float[] x, int period)
    {
        float worst = 0;
        for (int i = 100; i + period < x.Length; i++) worst = Math.Max(worst, Math.Abs(x[i + period] - x[i]));
        return worst;
    }

    /// <summary>How many times the tone rises through its middle.</summary>
    private static int Cycles(float[] x)
    {
        float mid = (x.Max() + x.Min()) / 2;
        int n = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < mid && x[i] >= mid) n++;
        return n;
    }

    [Fact]
    public void A_looping_source_playing_before_the_device_sounds_once_it_is_installed_and_loops_without_a_gap()
    {
        AudioSource source = null!;
        var w = TestWorld.Create(() => source = new SceneObject("Music").AddComponent<AudioSource>());
        source.Clip = Tone();
        source.Loop = true;
        source.Play(); // no device yet

        using var device = new NullDevice();
        Assert.True(Listen().All(v => v == 0f), "sound before the backend was installed");
        w.Audio.Backend = device.Audio;

        // Ten passes of the clip: never quiet, and each pass the same as the one before.
        var heard = Listen();
        Assert.True(heard.Min() > 0.05f, $"a gap: the mix fell to {heard.Min():0.0000}");
        Assert.True(PeriodError(heard, 4801) < 1e-3f, $"passes differ by {PeriodError(heard, 4801):0.0000}");
        double level = Rms(heard);

        // Changes on the playing source are in the very next mix.
        source.Volume = 0.5f;
        var quieter = Listen();
        Assert.Equal(0.5, Rms(quieter) / level, 2);
        source.Pitch = 2f;
        Assert.Equal(2.0, Cycles(Listen()) / (double)Cycles(quieter), 1);
        source.Mute = true;
        Assert.True(Listen().All(v => v == 0f), "a muted source is heard");
        source.Mute = false;
        Assert.True(Listen().Min() > 0.02f, "unmuted, the music did not come back");
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Every_one_shot_is_heard_in_full_but_a_clip_started_twice_on_a_source_in_one_frame_sounds_once()
    {
        AudioSource source = null!;
        var w = TestWorld.Create(() => source = new SceneObject("Sounds").AddComponent<AudioSource>());
        using var device = new NullDevice();
        w.Audio.Backend = device.Audio;
        var tone = Tone(length: 24000);
        var other = Tone("other", 24000, 0.5f);

        double once = EnergyOf(() => source.PlayOneShot(tone));
        device.Audio.Tick();
        double twice = EnergyOf(() => { source.PlayOneShot(tone); source.PlayOneShot(tone); });
        device.Audio.Tick();
        double both = EnergyOf(() => { source.PlayOneShot(tone); source.PlayOneShot(other); });
        device.Audio.Tick();
        double again = EnergyOf(() => source.PlayOneShot(tone)); // the next frame: heard again

        Assert.True(once > 100, $"the one-shot was not heard (energy {once:0.0})");
        Assert.Equal(1.0, twice / once, 2);
        Assert.True(both / once >= 1.24, $"two clips together: {both / once:0.00} of one"); // one plus a quarter at least
        Assert.Equal(1.0, again / once, 2);
    }
}
