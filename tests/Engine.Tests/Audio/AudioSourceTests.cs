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
        public bool IsPlaying(AudioSource source) => true;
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
        Assert.Equal(["play tune 1", "update 0.5 1", "update 0.5 1.5"], backend.Calls);

        // Another world's backend hears nothing of this source.
        var other = new World();
        var silent = new RecordingBackend();
        other.Audio.Backend = silent;
        source.Volume = 0.25f;
        Assert.Empty(silent.Calls);
    }
}
