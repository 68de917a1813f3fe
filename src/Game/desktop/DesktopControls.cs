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
        if (Input.GetKeyDown(Key.M)) Settings.Change(s => s with { Mute = !s.Mute });

        var s = Settings.Current;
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

    /// <summary>A run is under way: driving, at a basin or on the continue offer, not on the title, an end screen
    /// or in a fade.</summary>
    private bool InRun() =>
        game is { IsDestroyed: false } g && g.SceneObject.IsLive && scr_Game.bl_start && !Scr_Fade.IsFading
        && g.obj_win is not { ActiveInHierarchy: true } && g.obj_fail is not { ActiveInHierarchy: true };
}

/// <summary>The paused run: time stands still (time scale 0, so every timer and delayed call of the run waits), the
/// sounds are held and the pause screen covers the game until the player resumes.</summary>
public static class Pause
{
    /// <summary>The pause screen, built with the game scene.</summary>
    public static Engine.Core.SceneObject? overlay;
    /// <summary>The settings panel of the scene, opened from the title and the pause screen.</summary>
    public static SettingsPanel? settings;
    public static bool IsPaused { get; private set; }
    /// <summary>The score when the level started; leaving a run for the title drops what the run added.</summary>
    public static int ScoreAtStart;
    private static float savedScale = 1f;
    private static bool leaving; // on the way back to the title: the run stays frozen under the fade

    internal static void ResetStatics()
    {
        overlay = null; settings = null; IsPaused = false; ScoreAtStart = 0; savedScale = 1f; leaving = false;
    }

    internal static void OnSceneLoaded()
    {
        // A new scene is never paused (its screens are new too); the clock runs as a resume would have left it.
        if (IsPaused && World.Current is { } w)
        {
            w.Time.TimeScale = savedScale;
            w.Audio.Paused = false;
        }
        IsPaused = false;
        leaving = false;
    }

    public static void Enter()
    {
        if (IsPaused || World.Current is not { } w) return;
        IsPaused = true;
        savedScale = w.Time.TimeScale;
        w.Time.TimeScale = 0f;
        w.Audio.Paused = true;
        overlay?.SetActive(true);
        Log.Info("paused");
    }

    /// <summary>While paused nothing may start the clock again underneath (a late answer of the host that sets the
    /// time scale): what it asked for is what the run resumes with.</summary>
    internal static void Hold()
    {
        if (World.Current is not { } w || w.Time.TimeScale == 0f) return;
        savedScale = w.Time.TimeScale;
        w.Time.TimeScale = 0f;
    }

    public static void Resume()
    {
        if (!IsPaused || leaving || World.Current is not { } w) return;
        IsPaused = false;
        w.Time.TimeScale = savedScale;
        w.Audio.Paused = false;
        overlay?.SetActive(false);
        if (settings is { IsDestroyed: false } s && s.SceneObject.ActiveSelf) s.Close();
        Log.Info("resumed");
    }

    /// <summary>Gives the run up and goes back to the title of the same level, as if it had not been started. The
    /// run stays frozen while the screen fades out, so nothing it does in the meantime counts.</summary>
    public static void BackToTitle()
    {
        if (!IsPaused || leaving) return;
        leaving = true;
        overlay?.SetActive(false);
        if (settings is { IsDestroyed: false } s && s.SceneObject.ActiveSelf) s.Close();
        scr_Game.i_score = ScoreAtStart;
        Log.Info("run given up from the pause screen");
        Scr_Fade.SetScene(0);
    }
}
