using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The root of an interface: everything below it is drawn in canvas units. An overlay canvas is sized from
/// the screen (the 720 × 1280 design, matched by width or height, see <see cref="CanvasScaler"/>). Canvases draw by
/// ascending <see cref="SortOrder"/>; a canvas below another canvas is simply part of it.</summary>
public sealed class Canvas : Component
{
    private bool enabled = true;
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;
    [NotCloned] internal bool registered;
    // Whether the canvas has been fitted to a screen at least once.
    [NotCloned] internal bool sized;

    public bool Enabled
    {
        get => enabled;
        set { if (enabled == value) return; enabled = value; if (HasObject) SceneObject.World?.OnComponentEnabledChanged(this, value); }
    }
    internal override bool EnabledFlag => enabled;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { if (renderMode == value) return; renderMode = value; if (HasObject && SceneObject.World is { } w) Refresh(w.Screen); }
    }

    /// <summary>Higher draws later, on top, and gets presses first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The camera a world-space canvas is seen through; null means the main camera.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Screen pixels per canvas unit (1 for world-space canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Size in canvas units (for an overlay canvas, one side is exactly the design's).</summary>
    public Vector2 Size => RectTransform.Size;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"the canvas on '{SceneObject.Name}' needs a RectTransform (create it with UiFactory)");

    /// <summary>No other canvas above it: it draws as a canvas of its own.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                foreach (var c in t.Owner.components)
                    if (c is Canvas && !c.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>Enabled, live and active in the hierarchy.</summary>
    public bool IsDrawing => enabled && !IsDestroyed && HasObject && SceneObject.IsLive && SceneObject.ActiveInHierarchy;

    /// <summary>Fits an overlay root canvas to the screen; cheap when nothing changed.</summary>
    internal void Refresh(ScreenState screen)
    {
        if (!HasObject || Transform is not RectTransform rt) return;
        sized = true;
        if (renderMode != CanvasRenderMode.ScreenOverlay) { ScaleFactor = 1f; return; }
        if (!IsRoot) return;
        ScaleFactor = CanvasScaler.ScaleFactor(screen.Width, screen.Height);
        var size = CanvasScaler.CanvasSize(screen.Width, screen.Height);
        if (rt.SizeDelta != size || rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero
            || rt.Pivot != new Vector2(0.5f) || rt.AnchoredPosition != size * 0.5f)
            rt.DriveAsCanvas(size);
    }

    internal override void EngineAttach()
    {
        if (Transform is not global::Engine.UI.RectTransform)
        {
            Log.Error($"Canvas on '{SceneObject.Name}' has no RectTransform and is ignored; create it with UiFactory.CreateCanvas.");
            return;
        }
        var w = SceneObject.World;
        if (w == null) return;
        w.UI.Register(this);
        Refresh(w.Screen);
    }

    internal override void EngineDetach() => SceneObject.World?.UI.Unregister(this);
}
