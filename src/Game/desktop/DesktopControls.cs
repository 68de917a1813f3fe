using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>What a desktop player has around the run, read right after input each frame: M mutes anywhere; P, the
/// pad's start button or the window losing focus pause a run; the settings reach the sound and the window. It only
/// reads keys the pointer mapping leaves as keys, so the autopilot and recorded runs see the same game.</summary>
public sealed class DesktopControls(World world) : IFrameSystem
{
    private bool wasUnfocused;
    private bool? fullscreenSeen; // as the window opened (the command line may ask for it without changing the file)
    private scr_Game? game; // the scene's controller, found once per load

    public void AfterSceneLoad()
    {
        game = null;
        Pause.OnSceneLoaded();
        if (world.Scenes.ActiveIndex != 0) return;
        foreach (var o in world.LiveObjects)
            if (o.GetComponent<scr_Game>() is { } g) { game = g; break; }
        Pause.ScoreAtStart = scr_Game.i_score;
    }

    public void AfterInput()
    {
        CloseTopmostOnBack();
        if (Input.GetKeyDown(Key.M)) Settings.Change(s => s with { Mute = !s.Mute });

        var s = Settings.Current;
        world.Input.Bindings = s.Keys;
        world.Input.SteerSpeed = s.SteeringSpeed;
        world.Audio.MusicVolume = s.MusicVolume;
        world.Audio.EffectsVolume = s.EffectsVolume;
        world.Audio.Muted = s.Mute;

        // F11 in the window or the settings panel: whichever changed it last, the file follows.
        fullscreenSeen ??= Application.Fullscreen;
        if (Application.Fullscreen != fullscreenSeen)
        {
            bool full = Application.Fullscreen;
            fullscreenSeen = full;
            Settings.Change(x => x with { Fullscreen = full });
        }

        bool focusLost = Input.Unfocused && !wasUnfocused;
        wasUnfocused = Input.Unfocused;
        if (Pause.IsPaused)
        {
            if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadStart)) Pause.Resume();
            else Pause.Hold();
            return;
        }
        if ((Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.PadStart) || focusLost) && InRun()) Pause.Enter();
    }

    /// <summary>Escape closes what lies on top first: the quit dialog (as NO), the settings, the pause (as RESUME).
    /// Runs before every behaviour, so the shop and the islands (their own back buttons) come next, and the ad
    /// manager's back key, the quit dialog, only when nothing was open.</summary>
    private void CloseTopmostOnBack()
    {
        if (!Input.BackPressed) return;
        if (world.FindFirst<ExitPanelUI>() is { } dialog && Input.ClaimBack()) dialog.Btn_No();
        else if (Pause.settings is { IsDestroyed: false } panel && panel.SceneObject.ActiveSelf && Input.ClaimBack()) panel.Close();
        else if (Pause.IsPaused && Input.ClaimBack()) Pause.Resume();
    }

    /// <summary>A run is under way: driving, at a basin or on the continue offer, not on the title, an end screen
    /// or in a fade.</summary>
    private bool InRun() =>
        game is { IsDestroyed: false } g && g.SceneObject.IsLive && scr_Game.bl_start && !Scr_Fade.IsFading
        && g.obj_win is not { ActiveInHierarchy: true } && g.obj_fail is not { ActiveInHierarchy: true };
}
