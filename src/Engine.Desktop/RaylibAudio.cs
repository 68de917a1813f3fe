using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Sound through raylib's audio device. Clips become sounds from their samples in memory; every source has
/// its own voice for its clip, and one-shots take aliases from a small per-clip pool so they overlap.
/// Only created when a device opened: every call here assumes one (raylib's sound calls are unsafe without it).</summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 8;

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly Sound[] Aliases = new Sound[OneShotVoices];
        public readonly AudioSource?[] Owners = new AudioSource?[OneShotVoices];
        public int Next;
    }

    private readonly Dictionary<int, ClipSounds> clips = new();
    private readonly Dictionary<AudioSource, (Sound Voice, AudioClip Clip)> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> looping = new();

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

    private bool paused;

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
        paused = pause;
        foreach (var v in voices.Values) { if (pause) Raylib.PauseSound(v.Voice); else Raylib.ResumeSound(v.Voice); }
        foreach (var cs in clips.Values)
            foreach (var a in cs.Aliases) { if (pause) Raylib.PauseSound(a); else Raylib.ResumeSound(a); }
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume)
    {
        var cs = Get(clip);
        if (oneShot)
        {
            var voice = cs.Aliases[cs.Next];
            cs.Owners[cs.Next] = source;
            cs.Next = (cs.Next + 1) % OneShotVoices;
            Raylib.SetSoundVolume(voice, Gain(source, volume));
            Raylib.SetSoundPitch(voice, Math.Max(0.01f, source.Pitch));
            Raylib.PlaySound(voice);
            return;
        }
        // The source's own voice: one alias reserved per source, so two sources with one clip do not cut each other.
        if (voices.TryGetValue(source, out var v) && v.Clip.Id != clip.Id)
        {
            Raylib.StopSound(v.Voice);
            Raylib.UnloadSoundAlias(v.Voice);
            voices.Remove(source);
        }
        if (!voices.TryGetValue(source, out v))
        {
            v = (Raylib.LoadSoundAlias(cs.Base), clip);
            voices[source] = v;
        }
        Raylib.StopSound(v.Voice);
        Raylib.SetSoundVolume(v.Voice, Gain(source, volume));
        Raylib.SetSoundPitch(v.Voice, Math.Max(0.01f, source.Pitch));
        Raylib.PlaySound(v.Voice);
        if (source.Loop && !looping.Contains(source)) looping.Add(source);
    }

    public void Stop(AudioSource source)
    {
        looping.Remove(source);
        if (voices.TryGetValue(source, out var v)) Raylib.StopSound(v.Voice);
    }

    public void Update(AudioSource source)
    {
        // Mute reaches the source's one-shots that are still ringing, too.
        foreach (var cs in clips.Values)
            for (int i = 0; i < OneShotVoices; i++)
                if (ReferenceEquals(cs.Owners[i], source) && Raylib.IsSoundPlaying(cs.Aliases[i]))
                    Raylib.SetSoundVolume(cs.Aliases[i], Gain(source, source.Volume));
        if (!voices.TryGetValue(source, out var v)) return;
        Raylib.SetSoundVolume(v.Voice, Gain(source, source.Volume));
        Raylib.SetSoundPitch(v.Voice, Math.Max(0.01f, source.Pitch));
    }

    public bool IsPlaying(AudioSource source)
    {
        if (source.Loop && looping.Contains(source)) return true;
        return voices.TryGetValue(source, out var v) && Raylib.IsSoundPlaying(v.Voice);
    }

    /// <summary>Restarts looping voices that ran out and forgets destroyed sources (once per frame).</summary>
    public void Tick()
    {
        for (int i = looping.Count - 1; i >= 0; i--)
        {
            var s = looping[i];
            if (s.IsDestroyed || !s.Loop) { looping.RemoveAt(i); continue; }
            if (paused) continue; // a held voice is not playing, but must not start over
            if (voices.TryGetValue(s, out var v) && !Raylib.IsSoundPlaying(v.Voice)) Raylib.PlaySound(v.Voice);
        }
        List<AudioSource>? dead = null;
        foreach (var s in voices.Keys) if (s.IsDestroyed) (dead ??= new()).Add(s);
        if (dead != null)
            foreach (var s in dead)
            {
                Raylib.StopSound(voices[s].Voice);
                Raylib.UnloadSoundAlias(voices[s].Voice);
                voices.Remove(s);
            }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) { Raylib.StopSound(v.Voice); Raylib.UnloadSoundAlias(v.Voice); }
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(cs.Base);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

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
