/*
 * Checks which calls an AudioSource makes to the audio backend of its own world, and when.
 * RecordingBackend turns calls into text, so a test compares the whole sequence and needs no sound
 * device. Sources are created inside TestWorld.Create, which ties them to that world, and the
 * backend is installed before or after Play depending on the case.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests;

public class AudioSourceTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source, AudioClip clip, bool oneShot, float volume) => Calls.Add($"play {clip.Name} {volume}");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void Update(AudioSource source) => Calls.Add($"update {source.Volume} {source.Pitch}");
        /// <summary>
        /// Nothing ever finishes on this backend, so a source is not taken for ended between two
        /// calls.
        /// </summary>
        public bool IsPlaying(AudioSource source) => true;
        /// <summary>
        /// Two decimals hide the rounding error that builds up over many frame steps.
        /// </summary>
        public void PlayFrom(AudioSource source, AudioClip clip, float volume, float fromSeconds) =>
            Calls.Add($"play {clip.Name} {volume} from {fromSeconds:0.00}");
    }

    [Fact]
    public void Volume_and_pitch_changed_on_a_playing_source_reach_its_world_backend()
    {
        AudioSource source = null!;
        var w = TestWorld.Create(() => source = new SceneObject("Music").AddComponent<AudioSource>());
        var backend = new RecordingBackend();
        w.Audio.Backend = backend;
        source.Clip = new AudioClip("tune", new float[441]);
        source.Play();
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        source.Volume = 0.5f; // unchanged: nothing to tell
        // Each update carries both values, so the pitch change repeats the volume of 0.5.
        Assert.Equal(["play tune 1", "update 0.5 1", "update 0.5 1.5"], backend.Calls);

        // Another world's backend hears nothing of this source.
        var other = new World();
        var silent = new RecordingBackend();
        other.Audio.Backend = silent;
        source.Volume = 0.25f;
        Assert.Empty(silent.Calls);
    }

    // A one-second clip, started 2.5 s of unscaled time before the backend arrives (pitch 1 unless given).
    [Theory]
    [InlineData(true, 1f, "play tune 0.8 from 0.50")]    // looping: where the current pass has got to
    [InlineData(true, 0.5f, "play tune 0.8 from 0.25")]  // at half speed: 1.25 clips played
    [InlineData(false, 0.3f, "play tune 0.8 from 0.75")] // slowed down, it is still on its only pass
    [InlineData(false, 1f, null)]                        // long over: stays quiet
    public void A_source_playing_before_the_backend_starts_when_it_is_installed_from_where_it_has_got_to(bool loop, float pitch, string? expected)
    {
        AudioSource source = null!, stopped = null!;
        var w = TestWorld.Create(() =>
        {
            source = new SceneObject("Music").AddComponent<AudioSource>();
            stopped = new SceneObject("Stopped").AddComponent<AudioSource>();
        });
        var clip = new AudioClip("tune", new float[44100]);
        source.Clip = clip; source.Loop = loop; source.Pitch = pitch; source.Volume = 0.8f;
        // This source loops, so it would still be due when the backend arrives; only Stop keeps it
        // out of the calls.
        stopped.Clip = clip; stopped.Loop = true;
        source.Play();
        stopped.Play();
        stopped.Stop();
        // 150 frames make the 2.5 s. The position is time times pitch, wrapped at the clip's one
        // second only when looping: 2.5 * 1 leaves 0.50, 2.5 * 0.5 = 1.25 leaves 0.25, and 2.5 *
        // 0.3 = 0.75 has not reached the end.
        for (int i = 0; i < 150; i++) w.RunFrame(TestWorld.Frame);

        var backend = new RecordingBackend();
        w.Audio.Backend = backend;

        Assert.Equal(expected == null ? [] : [expected], backend.Calls);
        w.Audio.Backend = backend; // the same backend again starts nothing twice
        Assert.Equal(expected == null ? 0 : 1, backend.Calls.Count);
    }

    [Fact]
    public void A_source_on_an_object_marked_for_destruction_does_not_start_its_clip()
    {
        AudioSource doomed = null!;
        var w = TestWorld.Create(() => doomed = new SceneObject("Copy").AddComponent<AudioSource>());
        var backend = new RecordingBackend();
        w.Audio.Backend = backend;
        doomed.Clip = new AudioClip("tune", new float[441]);
        // The object is only marked here and no frame runs afterwards, so the source can still be
        // called.
        SceneObject.Destroy(doomed.SceneObject);
        doomed.Play();
        doomed.PlayOneShot(doomed.Clip); // a last effect still rings out
        // The recorded text leaves out oneShot, so both calls would read the same. A single entry
        // shows that one of them was dropped.
        Assert.Equal(["play tune 1"], backend.Calls);
    }
}
