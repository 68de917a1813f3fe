using Engine.Core;

namespace Engine.Audio;

/// <summary>Mono PCM samples in memory (-1..1) at a sample rate.</summary>
public sealed class AudioClip
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public override string ToString() => Name;
}

/// <summary>Plays clips. The desktop backend turns calls into sound; without a device, state is kept the same.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volume);
    void Stop(AudioSource source);
    /// <summary>Called when volume, pitch or mute changed while playing.</summary>
    void Update(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Starts a source's own clip part-way, at <paramref name="fromSeconds"/> into it (a source that was
    /// already playing when the backend arrived). A backend that cannot seek starts it from the beginning.</summary>
    void PlayFrom(AudioSource source, AudioClip clip, float volume, float fromSeconds) => Play(source, clip, false, volume);
    /// <summary>The world's volumes or global mute changed: every sound still playing takes its new gain
    /// (<see cref="AudioSystem.Gain"/>).</summary>
    void RefreshAll() { }
    /// <summary>Holds every playing sound where it is (true) or lets them go on (false).</summary>
    void SetPaused(bool paused) { }
}

/// <summary>A world's sound output: the backend that turns its sources into sound, installed by the desktop host;
/// none in headless runs, where sources keep their state all the same. The player's volumes, mute and the pause sit
/// here, above the sources: a source's own <see cref="AudioSource.Mute"/> and volume are the game's and are never
/// changed by them.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private float music = 1f, effects = 1f;
    private bool muted, paused;

    private IAudioBackend? backend;
    internal World? World { get; init; }

    /// <summary>Installing a backend starts the sources that are already playing, from where their state says.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(backend, value)) return;
            backend = value;
            if (value != null && World != null)
                foreach (var s in World.FindAll<AudioSource>()) s.StartOn(value, World.Time.UnscaledElapsedTime);
        }
    }

    /// <summary>0..1, for looping sources (the music).</summary>
    public float MusicVolume { get => music; set { float v = Clamp01(value); if (v == music) return; music = v; Backend?.RefreshAll(); } }
    /// <summary>0..1, for everything else (clips played once and one-shots).</summary>
    public float EffectsVolume { get => effects; set { float v = Clamp01(value); if (v == effects) return; effects = v; Backend?.RefreshAll(); } }
    /// <summary>Silences everything; the sources keep playing silently, as with their own mute.</summary>
    public bool Muted { get => muted; set { if (value == muted) return; muted = value; Backend?.RefreshAll(); } }
    /// <summary>Holds every sound (a paused run); new sounds still start.</summary>
    public bool Paused { get => paused; set { if (value == paused) return; paused = value; Backend?.SetPaused(value); } }

    /// <summary>The gain a sound of this source plays at, given the volume the source asked for: 0 when the source
    /// or the world is muted, else that volume times the music or effects volume.</summary>
    public float Gain(AudioSource source, float volume)
    {
        if (muted || source.Mute) return 0f;
        return Clamp01(volume) * (source.Loop ? music : effects);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

public sealed class AudioSource : Component
{
    private IAudioBackend? Backend => HasObject ? SceneObject.World?.Audio.Backend : null;

    public AudioClip? Clip;
    private float volume = 1f, pitch = 1f;
    /// <summary>0..1; a change reaches a sound that is playing.</summary>
    public float Volume { get => volume; set { if (volume == value) return; volume = value; Backend?.Update(this); } }
    /// <summary>Playback speed; a change reaches a sound that is playing.</summary>
    public float Pitch { get => pitch; set { if (pitch == value) return; pitch = value; Backend?.Update(this); } }
    public bool Loop;
    public bool PlayOnEnable;
    private bool mute;
    [NotCloned] private bool playing;
    [NotCloned] private double playStarted;

    /// <summary>Silences this source's clip and its one-shots; the source keeps playing silently.</summary>
    public bool Mute { get => mute; set { mute = value; Backend?.Update(this); } }

    /// <summary>Whether the clip is playing (without a sound device: from Play until its length passes, or until Stop when looping).</summary>
    public bool IsPlaying
    {
        get
        {
            if (Backend != null) return Backend.IsPlaying(this);
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            double now = World.Current?.Time.UnscaledElapsedTime ?? 0;
            return now - playStarted < Clip.Length / Math.Max(0.01f, Pitch);
        }
    }

    public int OneShotCount { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        playStarted = World.Current?.Time.UnscaledElapsedTime ?? 0;
        // An object on its way out would be cut off at the end of this frame: a blip, never a sound.
        if (HasObject && SceneObject.IsPendingDestroy) return;
        Backend?.Play(this, Clip, false, Volume);
    }

    /// <summary>A backend has just been installed: a source that is playing starts at the point its clip has reached.</summary>
    internal void StartOn(IAudioBackend backend, double now)
    {
        if (!playing || Clip == null || Clip.Length <= 0f || SceneObject.IsPendingDestroy) return;
        double at = (now - playStarted) * Math.Max(0.01f, Pitch);
        if (Loop) at %= Clip.Length;
        else if (at >= Clip.Length) return;
        backend.PlayFrom(this, Clip, Volume, (float)Math.Max(0, at));
    }

    public void Stop()
    {
        playing = false;
        Backend?.Stop(this);
    }

    /// <summary>Plays a clip over whatever is playing; one-shots overlap and never cut each other off.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        OneShotCount++;
        Backend?.Play(this, clip, true, Volume * volumeScale);
    }

    // A destroyed source falls silent.
    internal override void EngineDetach() { if (playing) Stop(); else Backend?.Stop(this); }

    internal override void EngineActiveChanged(bool active)
    {
        if (active && PlayOnEnable) Play();
        else if (!active && playing) Stop();
    }
}
