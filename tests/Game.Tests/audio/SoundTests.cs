using Engine.Audio;
using Engine.Core;

namespace Game.Tests;

public class SoundTests
{
    [Fact]
    public void The_sound_manager_survives_reloads_and_its_copy_goes_with_the_frame()
    {
        using var s = new GameTestScope();
        var first = SoundManager_KESTA._soundManager!;
        var bgm = first.sounds_KESTA[0].source!;
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.Same(SoundBank.Get("BGM"), bgm.Clip);

        s.World.Scenes.Load(0);
        s.Frames(2);
        Assert.Same(first, SoundManager_KESTA._soundManager);
        Assert.False(first.IsDestroyed);
        Assert.True(bgm.IsPlaying); // the music goes on without restarting
        Assert.Single(s.World.FindAll<SoundManager_KESTA>());
    }

    [Fact]
    public void Play_and_stop_act_on_the_first_entry_of_a_name()
    {
        using var s = new GameTestScope();
        var o = new SceneObject("Table");
        o.SetActive(false);
        var m = o.AddComponent<SoundManager_KESTA>();
        var clip = new AudioClip("x", new float[441]);
        m.sounds_KESTA = [new Sound_KESTA { name = "Fx", clip = clip, loop = true }, new Sound_KESTA { name = "Fx", clip = clip, loop = true }];
        o.SetActive(true); // a second manager: it destroys itself at the end of the frame but still sets up its sources
        m.play("Fx");
        Assert.True(m.sounds_KESTA[0].source!.IsPlaying);
        Assert.False(m.sounds_KESTA[1].source!.IsPlaying);
        m.stop("Fx");
        Assert.False(m.sounds_KESTA[0].source!.IsPlaying);
        m.play("nothing by that name"); // a silent no-op
        s.Frames(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Effect_clips_are_reachable_once_the_holder_has_started_and_buttons_play_them()
    {
        using var s = new GameTestScope();
        Assert.NotNull(scr_Sounds.aud);
        Assert.Same(SoundBank.Get("coin"), scr_Sounds.ac_coin_);
        int before = scr_Sounds.aud!.OneShotCount;
        s.Tap(s.Game.obj_map!); // a button: its click plays the button sound (and starts the fade to the island)
        Assert.Equal(before + 1, scr_Sounds.aud.OneShotCount);
        Assert.All(SoundBank.Names, n => Assert.True(SoundBank.Get(n).Samples.Length > 1000));
    }
}
