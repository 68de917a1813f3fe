using Engine.Core;

namespace Engine.Audio;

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
