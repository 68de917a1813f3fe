using Engine.Audio;

namespace Game;

/// <summary>One named entry of the sound table.</summary>
public sealed class Sound_KESTA
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Created at start-up.</summary>
    public AudioSource? source;
    public bool loop;
}
