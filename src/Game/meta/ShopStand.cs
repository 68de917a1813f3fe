using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>On the shop's camera: while the camera is on, the skin of the page shown turns slowly on its stand,
/// the scene's fog is off (the stand is far from the camera, in canvas units, and would fade into the sky) and
/// the game camera is off, so neither the level nor its world-space labels show through the shop.</summary>
public sealed class ShopStand : Behaviour
{
    public scr_Shop? shop;
    /// <summary>Degrees per second.</summary>
    public float speed = 45f;
    private float angle;
    private bool fogWas;
    private Camera? game;

    protected override void OnEnable()
    {
        game = Camera.Main;
        if (game != null) game.Enabled = false;
        var render = World.Current?.Render;
        if (render == null) return;
        fogWas = render.FogEnabled;
        render.FogEnabled = false;
    }

    protected override void OnDisable()
    {
        if (game is { IsDestroyed: false }) game.Enabled = true;
        game = null;
        if (World.Current?.Render is { } render) render.FogEnabled = fogWas;
    }

    protected override void OnFrame()
    {
        if (shop == null) return;
        angle = (angle + speed * Time.UnscaledDeltaTime) % 360f;
        // The copies keep the tilt they were given and turn about their own up axis under it.
        var tilt = MathX.Euler(45f, 180f, 0f) * MathX.Euler(0f, angle, 0f);
        foreach (var copy in shop.obj_shopSkins)
            if (copy.ActiveSelf) copy.Transform.LocalRotation = tilt;
    }
}
