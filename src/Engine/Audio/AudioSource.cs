using Engine.Core;

namespace Engine.Audio;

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
