using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Sound through raylib's audio device. A source's own clip plays on a voice of its own: an audio stream
/// that raylib's audio thread fills straight from the clip's samples, so a looping clip runs on into its next pass
/// inside the same buffer (no gap at the loop point, and no gap while the main thread is busy building a scene).
/// One-shots take sound aliases from a small per-clip pool so they overlap. Every one-shot and every start of a
/// voice is logged with a wall-clock stamp. Only created when a device opened: every call here assumes one
/// (raylib's sound calls are unsafe without it).</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 8;
    /// <summary>raylib's stream callback carries no user data, so each voice slot has a fill function of its own;
    /// the game needs one (the music).</summary>
    internal const int VoiceSlots = 8;

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly Sound[] Aliases = new Sound[OneShotVoices];
        public readonly AudioSource?[] Owners = new AudioSource?[OneShotVoices];
        public int Next;
        public AudioSource? LastSource;
        public int LastFrame = -1;
    }

    /// <summary>What a voice plays. The main thread hands a new one over as a whole; the audio thread notices the
    /// change and starts reading it at <see cref="Start"/>.</summary>
    private sealed class Cue(float[] samples, int start, bool loop)
    {
        public readonly float[] Samples = samples;
        public readonly int Start = start;
        public volatile bool Loop = loop;
        public volatile bool Finished;
    }

    private sealed class Slot
    {
        public volatile Cue? Cue;   // set by the main thread
        public Cue? Reading;        // audio thread only
        public int Position;        // audio thread only
        public bool Taken;          // main thread only
    }

    private sealed class Voice(AudioStream stream, int slot, int sampleRate)
    {
        public readonly AudioStream Stream = stream;
        public readonly int Slot = slot;
        public readonly int SampleRate = sampleRate;
        public Cue? Cue;
    }

    private static readonly Slot[] slots = Enumerable.Range(0, VoiceSlots).Select(_ => new Slot()).ToArray();
    private static readonly delegate* unmanaged[Cdecl]<void*, uint, void>[] fills =
        [&Fill0, &Fill1, &Fill2, &Fill3, &Fill4, &Fill5, &Fill6, &Fill7];

    private readonly Dictionary<int, ClipSounds> clips = new();
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private int frame;

    /// <summary>Opens the device; returns null (and says so once) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        // raylib's own warning and ALSA's error screen are replaced by the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        QuietStderr(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("no sound device: the game runs silent (audio sources keep their state)");
            return null;
        }
        Log.Info("sound device ready");
        return new RaylibAudio();
    }

    private ClipSounds Get(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Id, out var cs)) return cs;
        cs = new ClipSounds();
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            cs.Base = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        for (int i = 0; i < OneShotVoices; i++) cs.Aliases[i] = Raylib.LoadSoundAlias(cs.Base);
        clips[clip.Id] = cs;
        return cs;
    }

    private static float Gain(AudioSource s, float volume) =>
        s.HasObject && s.SceneObject.World is { } w ? w.Audio.Gain(s, volume) : s.Mute ? 0f : Math.Clamp(volume, 0f, 1f);

    public void RefreshAll()
    {
        foreach (var s in voices.Keys) Update(s);
        foreach (var cs in clips.Values)
            for (int i = 0; i < OneShotVoices; i++)
                if (cs.Owners[i] is { } owner && !voices.ContainsKey(owner) && Raylib.IsSoundPlaying(cs.Aliases[i]))
                    Raylib.SetSoundVolume(cs.Aliases[i], Gain(owner, owner.Volume));
    }

    public void SetPaused(bool pause)
    {
        foreach (var v in voices.Values)
        {
            if (v.Cue is not { Finished: false }) continue; // a voice that ran out stays stopped
            if (pause) Raylib.PauseAudioStream(v.Stream); else Raylib.ResumeAudioStream(v.Stream);
        }
        foreach (var cs in clips.Values)
            foreach (var a in cs.Aliases) { if (pause) Raylib.PauseSound(a); else Raylib.ResumeSound(a); }
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        if (!oneShot) { Start(source, clip, volume, 0f); return; }
        var cs = Get(clip);
        // The same clip started again on the same source in the same frame is the same sound at twice the level
        // (a basin with two bursts plays its sound once per burst): once is enough, and the mix keeps its headroom.
        if (cs.LastFrame == frame && ReferenceEquals(cs.LastSource, source)) return;
        cs.LastFrame = frame;
        cs.LastSource = source;
        var voice = cs.Aliases[cs.Next];
        cs.Owners[cs.Next] = source;
        cs.Next = (cs.Next + 1) % OneShotVoices;
        Raylib.SetSoundVolume(voice, Gain(source, volume));
        Raylib.SetSoundPitch(voice, Math.Max(0.01f, source.Pitch));
        Raylib.PlaySound(voice);
        Log.Info($"sound {clip.Name} at {WallClock.Stamp()}");
    }

    public void PlayFrom(AudioSource source, AudioClip clip, float volume, float fromSeconds) => Start(source, clip, volume, fromSeconds);

    private void Start(AudioSource source, AudioClip clip, float volume, float fromSeconds)
    {
        var v = VoiceFor(source, clip);
        if (v == null) return;
        Raylib.StopAudioStream(v.Stream);
        int start = Math.Clamp((int)(fromSeconds * clip.SampleRate), 0, clip.Samples.Length);
        v.Cue = new Cue(clip.Samples, start, source.Loop);
        slots[v.Slot].Cue = v.Cue;
        Raylib.SetAudioStreamVolume(v.Stream, Gain(source, volume));
        Raylib.SetAudioStreamPitch(v.Stream, Math.Max(0.01f, source.Pitch));
        Raylib.PlayAudioStream(v.Stream);
        string from = fromSeconds > 0f ? $" from {fromSeconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s" : "";
        Log.Info($"sound {clip.Name} plays{from}{(source.Loop ? " looping" : "")} at {WallClock.Stamp()}");
    }

    /// <summary>The source's own voice, made on its first play (or again for a clip of another sample rate).</summary>
    private Voice? VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var v))
        {
            if (v.SampleRate == clip.SampleRate) return v;
            Release(v);
            voices.Remove(source);
        }
        int slot = Array.FindIndex(slots, static s => !s.Taken);
        if (slot < 0)
        {
            Log.WarnOnce("audio-voices", $"more than {VoiceSlots} audio sources have clips of their own; the others stay silent");
            return null;
        }
        slots[slot].Taken = true;
        slots[slot].Cue = null;
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(stream, fills[slot]);
        v = new Voice(stream, slot, clip.SampleRate);
        voices[source] = v;
        return v;
    }

    private static void Release(Voice v)
    {
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
        slots[v.Slot].Cue = null;
        slots[v.Slot].Taken = false;
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var v)) Raylib.StopAudioStream(v.Stream);
    }

    public void Update(AudioSource source)
    {
        // Mute reaches the source's one-shots that are still ringing, too.
        foreach (var cs in clips.Values)
            for (int i = 0; i < OneShotVoices; i++)
                if (ReferenceEquals(cs.Owners[i], source) && Raylib.IsSoundPlaying(cs.Aliases[i]))
                    Raylib.SetSoundVolume(cs.Aliases[i], Gain(source, source.Volume));
        if (!voices.TryGetValue(source, out var v)) return;
        // raylib applies both at its next mix: a change is heard within one device period.
        Raylib.SetAudioStreamVolume(v.Stream, Gain(source, source.Volume));
        Raylib.SetAudioStreamPitch(v.Stream, Math.Max(0.01f, source.Pitch));
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var v) && v.Cue is { Finished: false } && Raylib.IsAudioStreamPlaying(v.Stream);

    /// <summary>Once per frame: counts the frame, follows each source's loop flag, stops voices whose clip ran out and frees those of
    /// destroyed sources.</summary>
    public void Tick()
    {
        frame++;
        foreach (var (s, v) in voices)
        {
            if (s.IsDestroyed) { gone.Add(s); continue; }
            if (v.Cue == null) continue;
            if (v.Cue.Loop != s.Loop) v.Cue.Loop = s.Loop;
            if (v.Cue.Finished && Raylib.IsAudioStreamPlaying(v.Stream)) Raylib.StopAudioStream(v.Stream);
        }
        foreach (var s in gone) { Release(voices[s]); voices.Remove(s); }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Base);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    // ---------------------------------------------------------------- the audio thread
    /// <summary>Fills a voice's buffer from its cue: to the end of the clip, then on from its start when it loops,
    /// else silence (and the cue is marked finished). Runs on raylib's audio thread; allocates nothing.</summary>
    private static void Fill(int index, float* output, uint frames)
    {
        var slot = slots[index];
        var into = new Span<float>(output, (int)frames);
        var cue = slot.Cue;
        if (cue == null) { into.Clear(); return; }
        if (!ReferenceEquals(cue, slot.Reading)) { slot.Reading = cue; slot.Position = cue.Start; }
        var samples = cue.Samples;
        int pos = slot.Position, done = 0;
        while (done < into.Length)
        {
            if (pos >= samples.Length)
            {
                if (!cue.Loop || samples.Length == 0) { into[done..].Clear(); cue.Finished = true; break; }
                pos = 0;
            }
            int n = Math.Min(into.Length - done, samples.Length - pos);
            samples.AsSpan(pos, n).CopyTo(into[done..]);
            pos += n;
            done += n;
        }
        slot.Position = pos;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill0(void* d, uint n) => Fill(0, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill1(void* d, uint n) => Fill(1, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill2(void* d, uint n) => Fill(2, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill3(void* d, uint n) => Fill(3, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill4(void* d, uint n) => Fill(4, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill5(void* d, uint n) => Fill(5, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill6(void* d, uint n) => Fill(6, (float*)d, n);
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])] private static void Fill7(void* d, uint n) => Fill(7, (float*)d, n);

    // ALSA prints a screen of errors when there is no card; the one warning above says it better.
    [DllImport("libc", EntryPoint = "dup")] private static extern int Dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int Dup2(int from, int to);
    [DllImport("libc", EntryPoint = "open")] private static extern int Open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);

    private static void QuietStderr(Action action)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("BASIN_RUSH_AUDIO_DEBUG") == "1") { action(); return; }
        int saved = -1, devnull = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(2);
            devnull = Open("/dev/null", 1);
            if (saved >= 0 && devnull >= 0) Dup2(devnull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        try { action(); }
        finally
        {
            if (saved >= 0) { Dup2(saved, 2); Close(saved); }
            if (devnull >= 0) Close(devnull);
        }
    }
}
