using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>Keeps a basin's counter readable and out of the way. It shows as its basin comes out of the fog (labels
/// of basins still beyond the view would float alone near the top of the picture), slides along the rim to stay
/// inside the picture's safe margin when the vehicle drives off-centre, and fades once its basin has decided: from
/// then on the vehicle drives towards it and over the bridge, where the counter would come down over the vehicle
/// and the popups, and a failed basin's count is on the end card. No counter shows under an end card.</summary>
public sealed class CounterView : Behaviour
{
    public CanvasGroup? group;
    public scr_Cup? cup;
    /// <summary>Over how many world units before the view's end the counter fades in.</summary>
    public const float FadeDepth = 20f;
    /// <summary>Seconds the counter takes to fade once its basin has decided.</summary>
    public const float FadeOut = 0.25f;
    /// <summary>The share of the screen's width kept clear at each side.</summary>
    public const float SafeMargin = 0.05f;

    [NotCloned] private float baseX;
    [NotCloned] private bool baseKnown;
    [NotCloned] private float sinceDecided;

    protected override void OnLateFrame()
    {
        if (group == null) return;
        var world = SceneObject.World ?? World.Current;
        var cam = Camera.Main;
        if (world == null || cam == null) { group.Alpha = 1f; return; }
        var rs = world.Render;
        float limit = rs.FogEnabled ? MathF.Min(cam.Far, rs.FogEnd) : cam.Far;
        float d = (Transform.Position - cam.Transform.Position).Length();
        float alpha = Math.Clamp((limit - d) / FadeDepth, 0f, 1f);
        if (cup != null && cup.checkTimer >= 1f)
        {
            sinceDecided += Time.DeltaTime;
            alpha *= Math.Clamp(1f - sinceDecided / FadeOut, 0f, 1f);
        }
        if (scr_Game.EndCardShown) alpha = 0f;
        group.Alpha = alpha;
        if (alpha > 0f) KeepInside(world);
    }

    /// <summary>Slides the counter along the rim so that its plate lies inside the safe margin.</summary>
    private void KeepInside(World world)
    {
        var rt = (RectTransform)Transform;
        if (!baseKnown) { baseX = rt.LocalPosition.X; baseKnown = true; }
        var p = rt.LocalPosition;
        rt.LocalPosition = new Vector3(baseX, p.Y, p.Z);
        if (!rt.TryGetScreenQuad(out var quad)) return;
        var r = quad.Bounds;
        float w = world.Screen.Width, lo = w * SafeMargin, hi = w - lo;
        float shift = r.XMin < lo ? lo - r.XMin : r.XMax > hi ? hi - r.XMax : 0f;
        if (shift == 0f || r.Width <= 0f) return;
        // Screen pixels to the parent's units along the rim: the plate's own width in both.
        float perPixel = rt.SizeDelta.X * rt.LocalScale.X / r.Width;
        rt.LocalPosition = new Vector3(baseX + shift * perPixel, p.Y, p.Z);
    }
}
