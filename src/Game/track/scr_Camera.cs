using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Game;

/// <summary>Pulls the camera back on screens at least twice as tall as wide, so the lane still fits across.</summary>
public class scr_Camera : Behaviour
{
    protected override void OnStart()
    {
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam == null) return;
        if (MathF.Floor(cam.Aspect * 10f) / 10f <= 0.5f)
            Transform.LocalPosition *= 720f / Screen.Width * Screen.Height / 1280f;
    }
}
