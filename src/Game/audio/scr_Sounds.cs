using Engine.Audio;
using Engine.Core;

namespace Game;

/// <summary>The game's short effect clips and one shared source, reachable from anywhere through statics.</summary>
public sealed class scr_Sounds : Behaviour
{
    public AudioClip? ac_but, ac_win, ac_nextStage, ac_coin, ac_unlock, ac_perfect, ac_sizeUp;

    public static AudioSource? aud;
    public static AudioClip? ac_but_, ac_win_, ac_nextStage_, ac_coin_, ac_unlock_, ac_perfect_, ac_sizeUp_;

    internal static void ResetStatics()
    {
        aud = null;
        ac_but_ = ac_win_ = ac_nextStage_ = ac_coin_ = ac_unlock_ = ac_perfect_ = ac_sizeUp_ = null;
    }

    protected override void OnStart()
    {
        aud = GetComponent<AudioSource>();
        ac_but_ = ac_but;
        ac_win_ = ac_win;
        ac_nextStage_ = ac_nextStage;
        ac_coin_ = ac_coin;
        ac_unlock_ = ac_unlock;
        ac_perfect_ = ac_perfect;
        ac_sizeUp_ = ac_sizeUp;
    }

    public void Button() => aud?.PlayOneShot(ac_but_);

    public void BuyButton() => aud?.PlayOneShot(ac_unlock_);

    /// <summary>Plays a clip on the shared source if the holder has started (the usual call of every effect).</summary>
    public static void PlayOnce(AudioClip? clip) => aud?.PlayOneShot(clip);

    /// <summary>The same at a share of the source's volume (soft sounds that come often).</summary>
    public static void PlayOnce(AudioClip? clip, float volumeScale) => aud?.PlayOneShot(clip, volumeScale);
}
