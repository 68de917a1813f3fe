using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The scene as seen from this object's transform. Cameras draw by ascending depth; an inactive one draws nothing.</summary>
public sealed class Camera : Component
{
    private bool enabled = true;
    public bool Enabled { get => enabled; set => enabled = value; }
    internal override bool EnabledFlag => enabled;
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public float Depth;
    /// <summary>Whether this camera clears to the fog colour before drawing (the first camera) or only clears depth.</summary>
    public bool ClearColor = true;
    /// <summary>The main camera is what the game follows; the shop's preview camera is not.</summary>
    public bool IsMain;
    private float aspectOverride;
    /// <summary>Width / height of the viewport: that of the screen of the camera's world (the host keeps the screen
    /// the size of the picture), read when asked so that no frame has to visit every camera to set it.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var screen = HasObject ? SceneObject.World?.Screen : null;
            return screen is { Width: > 0, Height: > 0 } ? screen.Width / (float)screen.Height : 720f / 1280f;
        }
        internal set => aspectOverride = value; // a test's fixed view
    }

    public bool IsDrawing => enabled && !IsDestroyed && HasObject && SceneObject.IsLive && SceneObject.ActiveInHierarchy;

    public static Camera? Main => World.Current is { } w ? FindMain(w) : null;

    /// <summary>The first enabled main camera of the world's live, active objects; walks the scene without
    /// allocating, so the interface may ask it every frame.</summary>
    internal static Camera? FindMain(World w)
    {
        var objects = w.objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsLive || !o.ActiveInHierarchy) continue;
            var comps = o.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Camera { IsMain: true, enabled: true } c && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>World point to viewport (0..1, origin bottom-left) plus distance along the view.</summary>
    public Vector3 WorldToViewport(Vector3 p)
    {
        var view = Transform.InverseTransformPoint(p);
        float f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        if (view.Z <= 1e-5f) return new Vector3(float.NaN, float.NaN, view.Z);
        float x = view.X * f / Aspect / view.Z;
        float y = view.Y * f / view.Z;
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, view.Z);
    }
}
