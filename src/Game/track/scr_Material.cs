using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>The star material of the vehicle after a perfect basin: while it runs, its hue turns on every third frame.</summary>
public class scr_Material : Behaviour
{
    /// <summary>The colour cycling runs (set by the basin after a perfect fill).</summary>
    public static bool bl_staranim = false;
    /// <summary>The star material the basin gives the vehicle.</summary>
    public static Material? mat_starplayer;

    internal static void ResetStatics() { bl_staranim = false; mat_starplayer = null; }

    public Material? mat_starPlayer;

    private float fl_hue;
    private Color c_star;
    private int i_frame;

    /// <summary>Hue in degrees per second of frame time, counted on every third frame.</summary>
    public const float HueRate = 500f;

    protected override void OnStart()
    {
        mat_starplayer = mat_starPlayer;
        bl_staranim = false;
    }

    // After every frame hook, so a basin's decision in this frame is already seen.
    protected override void OnLateFrame()
    {
        if (i_frame == 3)
        {
            fl_hue += Time.DeltaTime * HueRate;
            // With flashes off the star keeps the colour it had: no hue turning every few frames.
            if (bl_staranim && Settings.Current.ShakeAndFlashes)
            {
                if (fl_hue >= 360f) fl_hue = 0f;
                c_star = MathX.HsvToRgb(fl_hue / 360f, 0.75f, 1f);
                if (mat_starplayer != null) mat_starplayer.Color = c_star;
            }
            i_frame = 0;
        }
        i_frame++;
    }
}
