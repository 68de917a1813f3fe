using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>Full-screen fade over every screen: fades to the scene colour, loads the scene, fades back in.
/// Runs on unscaled time so it also works while the game is paused. One instance is kept for the whole process.</summary>
public sealed class Scr_Fade : Behaviour
{
    public static Scr_Fade? instance;
    internal static void ResetStatics() => instance = null;

    /// <summary>The full-screen overlay; its alpha is the fade.</summary>
    public Image? overlay;
    public float duration = 0.3f;

    private int pendingScene = -1;
    private bool fadingOut;
    private float alpha = 1f; // every scene opens with a fade in
    // The game's first screen comes up out of the start-up cover: it takes a tap from its first frame, the fade
    // only shows it; later screens take none while the overlay is still mostly dark.
    private bool opening = true;

    public static bool IsFading => instance is { IsDestroyed: false } f && (f.fadingOut || f.alpha > 0f);

    protected override void OnCreate()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAlive();
        Apply();
    }

    /// <summary>Fades out, then loads scene n. Without a fade object the scene loads at the end of the frame.</summary>
    public static void SetScene(int n)
    {
        if (instance == null || instance.IsDestroyed) { Scenes.Load(n); return; }
        instance.pendingScene = n;
        instance.fadingOut = true;
        instance.opening = false;
    }

    protected override void OnFrame()
    {
        float step = Time.UnscaledDeltaTime / Math.Max(0.01f, duration);
        if (fadingOut)
        {
            alpha = Math.Min(1f, alpha + step);
            if (alpha >= 1f)
            {
                fadingOut = false;
                Scenes.Load(pendingScene);
                pendingScene = -1;
            }
        }
        else if (alpha > 0f) alpha = Math.Max(0f, alpha - step);
        if (alpha <= 0f) opening = false;
        Apply();
    }

    private void Apply()
    {
        if (overlay == null) return;
        var c = overlay.Color;
        c.a = alpha * alpha * (3f - 2f * alpha); // eased
        overlay.Color = c;
        overlay.RaycastTarget = fadingOut || (!opening && alpha > 0.5f); // no taps land while the screen is dark
        overlay.SceneObject.SetActive(alpha > 0f || fadingOut);
    }
}
