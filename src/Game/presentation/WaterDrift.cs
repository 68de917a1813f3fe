using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>Lets a water material drift slowly so the sea never looks frozen.</summary>
public sealed class WaterDrift : Behaviour
{
    public Material? water;
    public Vector2 speed = new(0.012f, 0.02f);

    protected override void OnLateFrame()
    {
        if (water == null) return;
        var o = water.TextureOffset + speed * Time.UnscaledDeltaTime;
        water.TextureOffset = new Vector2(o.X % 1f, o.Y % 1f);
    }
}
