using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Game.Labels;

namespace Game;

/// <summary>The in-run progress bar: one image per stage between a badge with the current level and one with the
/// next level ("New Level" when the next level brings a new environment).</summary>
public class scr_LevelBar : Behaviour
{
    public Image? img_first;
    public Image? img_last;
    /// <summary>One stage image; its first child is the done marker, held inactive.</summary>
    public SceneObject? pref_levelImg;
    public List<Image> img_level = new();
    public static List<Image> img_levelS = new();
    internal static void ResetStatics() => img_levelS = new();

    protected override void OnStart()
    {
        BuildStageImages();
        int level = scr_Perm.i_level;
        string next = (level + 1) % 5 != 0 || level == 0 ? Num(level + 2) : "New Level";
        SetBadge(img_last, next);
        SetBadge(img_first, Num(level + 1));
    }

    /// <summary>x of stage image i of n: 40 apart, centred on 0.</summary>
    public static float StageX(int i, int n)
    {
        int h = n / 2;
        return n % 2 == 1 ? 40 * i - 40 * h : 40 * i - 40 * h + 20;
    }

    private void BuildStageImages()
    {
        int n = scr_Perm.i_stages;
        img_level = new List<Image>(n);
        for (int i = 0; i < n; i++)
        {
            var o = SceneObject.Instantiate(pref_levelImg!);
            img_level.Add(o.GetComponent<Image>()!);
            o.Transform.SetParent(Transform, keepWorld: false);
            o.Transform.LocalPosition = new Vector3(StageX(i, n), 0, 0);
        }
        if (n > 0)
        {
            Place(img_last, img_level[^1].Transform.LocalPosition.X + 20, +1);
            Place(img_first, img_level[0].Transform.LocalPosition.X - 20, -1);
        }
        img_levelS = img_level;
    }

    private void Place(Image? badge, float edge, int side)
    {
        if (badge == null) return;
        badge.Transform.SetParent(Transform, keepWorld: false);
        float half = ((RectTransform)badge.Transform).Width * 0.5f;
        badge.Transform.LocalPosition = new Vector3(edge + side * half, 0, 0);
    }

    private static void SetBadge(Image? badge, string s)
    {
        if (badge == null || badge.Transform.ChildCount == 0) return;
        SetWithChild(badge.Transform.GetChild(0), s);
    }

    /// <summary>Marks the stage just passed as done (called by the basin after it advanced the stage).</summary>
    public static void ChangeStageColor()
    {
        int i = scr_Game.stageNow - 1;
        if (i < 0 || i >= img_levelS.Count) return;
        var img = img_levelS[i];
        if (img.IsDestroyed || img.Transform.ChildCount == 0) return;
        img.Transform.GetChild(0).Owner.SetActive(true);
    }
}
