using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>A basin's counter shows as its basin comes out of the fog and not before: labels of basins still
/// beyond the view would float alone near the top of the picture, small, under the interface.</summary>
public sealed class CounterView : Behaviour
{
    public CanvasGroup? group;
    /// <summary>Over how many world units before the view's end the counter fades in.</summary>
    public const float FadeDepth = 20f;

    protected override void OnLateFrame()
    {
        if (group == null) return;
        var world = SceneObject.World ?? World.Current;
        var cam = Camera.Main;
        if (world == null || cam == null) { group.Alpha = 1f; return; }
        var rs = world.Render;
        float limit = rs.FogEnabled ? MathF.Min(cam.Far, rs.FogEnd) : cam.Far;
        float d = (Transform.Position - cam.Transform.Position).Length();
        group.Alpha = Math.Clamp((limit - d) / FadeDepth, 0f, 1f);
    }
}
