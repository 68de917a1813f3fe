/*
 * Turns the level index into the look and set-up of a level. OnCreate runs LoadStageCount,
 * ApplyEnvironment and DetectPlatform after Load, since the first two read the i_level that Load
 * may just have replaced. The results go into statics, which outlive the holder, while textures
 * and materials come from the new holder's scene references. Enemy and difficulty set-up are
 * separate public calls that OnCreate does not make.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Game;

// What the progress holder derives from the level index: stage count, environment, enemies, ball shape.
public partial class scr_Perm
{
    public static int i_stages = 0;
    public static Color c_water, c_ground, c_bridge, c_markierung;
    public static int environment = 0;
    public static int i_enemies = 0;
    /// <summary>Enemy kinds allowed so far; only ever grows during a process.</summary>
    public static List<string> type = new();
    /// <summary>
    /// Level index up to and including which there are no enemies; CalculateEnemies measures the
    /// enemy kinds from here.
    /// </summary>
    public static int i_levelabstand = 0;
    /// <summary>
    /// Separate from the saved bl_setVibrate: this one is not written to the save.
    /// </summary>
    public static bool bl_vibrate = true;
    public static bool bl_iphone = false;

    private static void ResetDressing()
    {
        i_stages = 0; c_water = c_ground = c_bridge = c_markierung = default; environment = 0; i_enemies = 0;
        type = new(); i_levelabstand = 0; bl_vibrate = true; bl_iphone = false;
    }

    // ---- scene references ----
    public Material? mat_objects;
    public Texture2D? t_normal, t_dark, t_orange, t_pink, t_ice, t_blue;
    public Material? mat_haus1, mat_haus2, mat_haus3;
    public List<Texture2D> txt_red = new(), txt_orange = new(), txt_yellow = new(), txt_lila = new();
    public Material? mat_baum1, mat_baum2, mat_baum3;
    /// <summary>
    /// Indexed by the table's Tree value, 0 to 4, so a list needs five textures to cover each
    /// environment.
    /// </summary>
    public List<Texture2D> txt_baum1 = new(), txt_baum2 = new(), txt_baum3 = new();

    /// <summary>
    /// Takes the zero-based index, and the first matching arm wins: 1 gives 2 stages, 2 gives 3, 6
    /// gives 4, and 7 or more gives 5.
    /// </summary>
    public static int StageCountFor(int level) => level switch
    {
        <= 1 => 2,
        <= 3 => 3,
        <= 6 => 4,
        _ => 5,
    };

    private static void LoadStageCount() => i_stages = StageCountFor(i_level);

    /// <summary>One row of the environment table: hue, saturation, value per colour.</summary>
    private readonly record struct Env((float h, float s, float v) Water, (float h, float s, float v) Ground,
        (float h, float s, float v) Marking, (float h, float s, float v) Bridge, (float h, float s, float v) Fog, int House, int Tree);

    // Hue fractions as single-precision values (25/360 = 0.06944445 and so on).
    private static readonly Env[] environments =
    [
        new((0.625f, 1, 1), (25f / 360f, 1, 1), (25f / 360f, 1, 0.375f), (25f / 360f, 1, 0.625f), (0.5f, 0.175f, 1), 0, 3),
        new((0.625f, 1, 1), (20f / 360f, 1, 1), (20f / 360f, 1, 0.375f), (20f / 360f, 1, 0.625f), (25f / 360f, 0.175f, 1), 3, 0),
        new((0.625f, 1, 1), (1f / 3f, 0.625f, 1), (160f / 360f, 1, 0.375f), (1f / 3f, 0.625f, 0.625f), (1f / 6f, 0.175f, 1), 2, 1),
        new((0.625f, 1, 1), (350f / 360f, 0.75f, 1), (350f / 360f, 1, 0.375f), (350f / 360f, 0.75f, 0.625f), (25f / 360f, 0.175f, 1), 3, 2),
        new((0.625f, 1, 1), (25f / 360f, 0, 0.5f), (205f / 360f, 0, 0.25f), (25f / 360f, 0, 0.375f), (160f / 360f, 0.25f, 1), 1, 4),
        new((205f / 360f, 1, 0.375f), (205f / 360f, 0.75f, 1), (205f / 360f, 1, 0.375f), (205f / 360f, 0.75f, 0.625f), (280f / 360f, 0.175f, 1), 0, 3),
    ];

    /// <summary>
    /// Five levels per environment, repeating after 30: index 12 gives 2, 29 gives 5, 30 gives 0.
    /// The result indexes the environments table, so the 30 must stay five times its row count, and
    /// the level must not be negative.
    /// </summary>
    public static int EnvironmentFor(int level) => (level % 30) / 5;

    private static Color Hsv((float h, float s, float v) c) => MathX.HsvToRgb(c.h, c.s, c.v);

    private void ApplyEnvironment()
    {
        environment = EnvironmentFor(i_level);
        var e = environments[environment];
        c_water = Hsv(e.Water);
        c_ground = Hsv(e.Ground);
        c_markierung = Hsv(e.Marking);
        c_bridge = Hsv(e.Bridge);
        var fog = Hsv(e.Fog);
        if (SceneObject.World is { } w)
        {
            w.Render.FogEnabled = true;
            w.Render.FogColor = fog;
        }
        // Follows the row order of the environments table; the last arm serves row 5.
        var tex = environment switch { 0 => t_normal, 1 => t_orange, 2 => t_dark, 3 => t_pink, 4 => t_ice, _ => t_blue };
        if (mat_objects != null) mat_objects.MainTexture = tex;
        SetHouseMaterial(e.House);
        SetBaumMaterial(e.Tree);
    }

    /// <summary>The fog colour of an environment (the sky the far track fades into).</summary>
    public static Color FogColorOf(int env) => Hsv(environments[env].Fog);

    private void DetectPlatform()
    {
        if (Application.Platform == RuntimePlatform.IPhone) bl_iphone = true;
        else if (Application.Platform == RuntimePlatform.Android) { bl_vibrate = true; bl_iphone = false; }
    }

    /// <summary>
    /// Needs three textures in the chosen list, one per house material; with fewer, all three
    /// materials keep what they had.
    /// </summary>
    public void SetHouseMaterial(int set)
    {
        var list = set switch { 0 => txt_red, 1 => txt_orange, 2 => txt_yellow, _ => txt_lila };
        if (list.Count < 3) return;
        if (mat_haus1 != null) mat_haus1.MainTexture = list[0];
        if (mat_haus2 != null) mat_haus2.MainTexture = list[1];
        if (mat_haus3 != null) mat_haus3.MainTexture = list[2];
    }

    /// <summary>
    /// Each material is checked against its own list, so a short list leaves just that tree
    /// unchanged.
    /// </summary>
    public void SetBaumMaterial(int variant)
    {
        if (mat_baum1 != null && variant < txt_baum1.Count) mat_baum1.MainTexture = txt_baum1[variant];
        if (mat_baum2 != null && variant < txt_baum2.Count) mat_baum2.MainTexture = txt_baum2[variant];
        if (mat_baum3 != null && variant < txt_baum3.Count) mat_baum3.MainTexture = txt_baum3[variant];
    }

    /// <summary>Clamps the difficulty to 0..10 and adds it to the vehicle's target speed.</summary>
    public static void GetDifficulty()
    {
        // The clamped value is stored back, so a run of fails down to -3 restarts at 0 and the
        // next win makes it 1.
        difficulty = Math.Clamp(difficulty, 0, 10);
        // Adds to the current speed, so a second call without resetting playerSpeed raises it
        // again.
        scr_Player.playerSpeed += difficulty;
    }

    /// <summary>
    /// The count comes from the whole level index, the kinds from the distance past i_levelabstand.
    /// With that at 0, level 12 gives 2 enemies and adds Enemy3; level 3 adds Enemy1 but gives 0
    /// enemies.
    /// </summary>
    public static void CalculateEnemies()
    {
        int lab = i_levelabstand, lvl = i_level;
        if (lvl <= lab) { i_enemies = 0; return; }
        i_enemies = lvl / 5;
        int d = lvl - lab;
        string[] add = d switch
        {
            < 5 => ["Enemy1"],
            < 10 => ["Enemy2"],
            < 15 => ["Enemy3"],
            < 20 => ["Enemy1", "Enemy2"],
            < 25 => ["Enemy1", "Enemy3"],
            < 30 => ["Enemy2", "Enemy3"],
            _ => ["Enemy1", "Enemy2", "Enemy3"],
        };
        // Appends on each call, even for a replayed level, so the list can hold duplicates and its
        // length is not the number of kinds.
        type.AddRange(add);
    }

    /// <summary>
    /// Position within the environment's block of five levels, 0 to 4: index 12 gives 2.
    /// </summary>
    public static int CheckMesh() => i_level % 5;
}
