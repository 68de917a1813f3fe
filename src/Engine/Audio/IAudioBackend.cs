namespace Engine.Audio;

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
