using Engine.Audio;
using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>Owns the named sounds (the background music "BGM" among them), one audio source each, for the whole process.</summary>
public sealed class SoundManager_KESTA : Behaviour
{
    public Sound_KESTA[] sounds_KESTA = [];

    public static SoundManager_KESTA? _soundManager;
    internal static void ResetStatics() => _soundManager = null;

    protected override void OnCreate()
    {
        if (_soundManager == null || _soundManager.IsDestroyed) _soundManager = this;
        else SceneObject.Destroy(SceneObject); // takes effect at the end of the frame; the steps below still run

        SceneObject.KeepAlive();
        foreach (var s in sounds_KESTA)
        {
            var src = SceneObject.AddComponent<AudioSource>();
            s.source = src;
            src.Clip = s.clip;
            src.Volume = s.volume;
            src.Pitch = s.pitch;
            src.Loop = s.loop;
        }
        play("BGM");
    }

    public void play(string name)
    {
        Log.Info($"play sound {name}");
        Find(name)?.source?.Play();
    }

    public void stop(string name) => Find(name)?.source?.Stop();

    public void PlayBtn() { }

    private Sound_KESTA? Find(string name)
    {
        foreach (var s in sounds_KESTA) if (s.name == name) return s; // first match only, case-sensitive
        return null;
    }
}
