using Engine.Core;
using Engine.Platform;

namespace Game;

/// <summary>The paused run: time stands still (time scale 0, so every timer and delayed call of the run waits), the
/// sounds are held and the pause screen covers the game until the player resumes.</summary>
public static class Pause
{
    /// <summary>The pause screen, built with the game scene.</summary>
    public static Engine.Core.SceneObject? overlay;
    /// <summary>The settings panel of the scene, opened from the title and the pause screen.</summary>
    public static SettingsPanel? settings;
    public static bool IsPaused { get; private set; }
    /// <summary>The pause screen's line naming the keys that resume (the pause's key is the player's own).</summary>
    public static Engine.UI.Text? keysText;

    public static string ResumeHint(Engine.Platform.Key pause) => SettingsPanel.KeyName(pause) + " or START resumes";
    /// <summary>The score when the level started; leaving a run for the title drops what the run added.</summary>
    public static int ScoreAtStart;
    private static float savedScale = 1f;
    private static bool leaving; // on the way back to the title: the run stays frozen under the fade

    internal static void ResetStatics()
    {
        overlay = null; settings = null; keysText = null; IsPaused = false; ScoreAtStart = 0; savedScale = 1f; leaving = false;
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
        if (keysText != null) keysText.Value = ResumeHint(Settings.Current.Keys.Pause);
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

    /// <summary>Gives the run up and goes back to the title of the same level, as if it had not been started. Once
    /// the outcome is decided (the continue offer, the win's delay) the level ends with it instead, as its own end
    /// card's button would end it: a fail stays a fail and a win keeps its reward. The run stays frozen while the
    /// screen fades out, so nothing it does in the meantime counts.</summary>
    public static void BackToTitle()
    {
        if (!IsPaused || leaving) return;
        leaving = true;
        overlay?.SetActive(false);
        if (settings is { IsDestroyed: false } s && s.SceneObject.ActiveSelf) s.Close();
        if (World.Current?.FindFirst<scr_Game>() is { } game && game.EndDecidedOutcome())
        {
            Log.Info("the decided outcome ended from the pause screen");
            game.GameRestart();
            return;
        }
        scr_Game.i_score = ScoreAtStart;
        Log.Info("run given up from the pause screen");
        Scr_Fade.SetScene(0);
    }
}
