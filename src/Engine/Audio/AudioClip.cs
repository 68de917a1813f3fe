/*
 * Holds the caller's sample array, uncopied, with the rate that turns its count into a duration.
 */
namespace Engine.Audio;

/// <summary>Mono PCM samples in memory (-1..1) at a sample rate.</summary>
public sealed class AudioClip
{
    private static int nextId;
    /// <summary>
    /// Atomic, so clips built concurrently still get distinct ids.
    /// </summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// In seconds: 22050 samples at 44100 give 0.5.
    /// </summary>
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public override string ToString() => Name;
}
