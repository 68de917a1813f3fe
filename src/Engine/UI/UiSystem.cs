using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>The interface of one world: its canvases in draw order, pointer dispatch, hit testing and the draw list.
/// <para>Dispatch runs once per frame right after input sampling and uses no scaled time, so the interface works at
/// time scale 0. A press goes to the top-most raycast graphic under the pointer (later in draw order: a higher canvas
/// sort order, then a later sibling or a deeper child). Pointer-down handlers run on the press, pointer-up handlers
/// on its release, and a click on release over the same target. The raw pointer is never consumed.</para></summary>
public sealed partial class UiSystem : IFrameSystem
{
    private readonly World world;
    private readonly List<Canvas> registered = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<(Graphic G, Matrix4x4 M)> targets = new();

    // The press in progress.
    private bool pressing;
    private Graphic? pressHit;
    private SceneObject? downTarget, upTarget, clickTarget;

    internal UiSystem(World world) { this.world = world; }

    // ---------------------------------------------------------------- canvases and units
    internal void Register(Canvas c)
    {
        if (c.registered) return;
        c.registered = true;
        registered.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        if (!c.registered) return;
        c.registered = false;
        registered.Remove(c);
    }

    /// <summary>Root canvases that draw, in draw order: world-space ones first, then by sort order, ties by creation.
    /// A snapshot: safe to hold while calling back into the interface.</summary>
    public IReadOnlyList<Canvas> Canvases => Ordered().ToArray();

    private List<Canvas> Ordered()
    {
        ordered.Clear();
        foreach (var c in registered)
            if (c.IsDrawing && c.IsRoot && c.Transform is RectTransform) ordered.Add(c);
        ordered.Sort(static (a, b) =>
        {
            int ma = a.RenderMode == CanvasRenderMode.ScreenOverlay ? 1 : 0, mb = b.RenderMode == CanvasRenderMode.ScreenOverlay ? 1 : 0;
            if (ma != mb) return ma.CompareTo(mb);
            if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
            return a.creationIndex.CompareTo(b.creationIndex);
        });
        return ordered;
    }

    /// <summary>Screen pixels per canvas unit of overlay canvases on the current screen.</summary>
    public float ScaleFactor => CanvasScaler.ScaleFactor(world.Screen.Width, world.Screen.Height);

    /// <summary>Size of an overlay canvas on the current screen, in canvas units.</summary>
    public Vector2 CanvasSize => CanvasScaler.CanvasSize(world.Screen.Width, world.Screen.Height);

    public Vector2 ScreenToCanvas(Vector2 screenPixel) => CanvasScaler.ScreenToCanvas(screenPixel, world.Screen.Width, world.Screen.Height);
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => CanvasScaler.CanvasToScreen(canvasPoint, world.Screen.Width, world.Screen.Height);

    /// <summary>Fits every overlay canvas to the current screen size (done each frame before dispatch and drawing).</summary>
    public void RefreshLayout()
    {
        foreach (var c in registered) c.Refresh(world.Screen);
    }

    // ---------------------------------------------------------------- hit testing
    /// <summary>The top-most raycast graphic under a screen pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screenPixel) => RaycastCanvas(ScreenToCanvas(screenPixel));

    /// <summary>Whether the pointer is over a raycast graphic right now (the pointer itself stays available to everyone).</summary>
    public bool IsPointerOverUi => Raycast(world.Input.PointerPosition) != null;

    /// <summary>The button a tap key presses now: of the buttons marked <see cref="Button.KeyDefault"/> that can be
    /// pressed and that a pointer at their centre would reach (nothing covers them), the one drawn last. Null when
    /// there is none. Only the taps ask, so the search may walk the canvases.</summary>
    public Button? KeyTarget()
    {
        if (FocusVisible && ValidFocus() is { } focused) return focused as Button; // a focused stepper presses nothing
        return DefaultTarget();
    }

    private Button? DefaultTarget()
    {
        Button? best = null;
        foreach (var canvas in Ordered().ToArray())
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                if (!b.KeyDefault || !b.IsInteractable || b.Transform is not RectTransform rt) continue;
                var r = rt.GetScreenRect();
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                if (ReferenceEquals(FindReceiver(Raycast(centre), PointerKind.Click), b.SceneObject)) best = b;
            }
        }
        return best;
    }

    private Graphic? RaycastCanvas(Vector2 canvasPoint)
    {
        var canvases = Ordered();
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            targets.Clear();
            var root = canvas.RectTransform;
            CollectTargets(root, UiGeometry.RootMatrix(root), isRoot: true);
            for (int i = targets.Count - 1; i >= 0; i--)
            {
                var (g, m) = targets[i];
                if (UiGeometry.HitLocal(m, g.RectTransform!.Rect, canvasPoint)) { targets.Clear(); return g; }
            }
        }
        targets.Clear();
        return null;
    }

    private void CollectTargets(Transform t, Matrix4x4 parent, bool isRoot)
    {
        var o = t.Owner;
        if (!o.ActiveSelf) return;
        var m = isRoot ? parent : UiGeometry.LocalMatrix(t) * parent;
        foreach (var c in o.components)
        {
            if (c.IsDestroyed) continue;
            if (c is CanvasGroup { BlocksRaycasts: false }) return;
        }
        if (t is RectTransform)
            foreach (var c in o.components)
                if (c is Graphic { RaycastTarget: true, Enabled: true } g && !g.IsDestroyed) targets.Add((g, m));
        for (int i = 0; i < t.ChildCount; i++) CollectTargets(t.GetChild(i), m, false);
    }

    private static SceneObject? FindReceiver(Graphic? hit, PointerKind kind)
    {
        if (hit == null) return null;
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            if (IsReceiver(t.Owner, kind)) return t.Owner;
            if (t.Owner.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    private static bool IsReceiver(SceneObject o, PointerKind kind)
    {
        foreach (var c in o.components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Button b when b.Enabled: return true;
                case PointerHandler p when p.Handles(kind): return true;
            }
            if (!ComponentOn(c)) continue;
            if (kind == PointerKind.Down && c is IPointerDownHandler) return true;
            if (kind == PointerKind.Up && c is IPointerUpHandler) return true;
            if (kind == PointerKind.Click && c is IPointerClickHandler) return true;
        }
        return false;
    }

    private static bool ComponentOn(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.EnabledFlag;

    private static bool Alive(SceneObject? o) => o != null && o.IsLive && o.ActiveInHierarchy;

    // ---------------------------------------------------------------- dispatch
    void IFrameSystem.AfterInput() => Dispatch();

    internal void Dispatch()
    {
        RefreshLayout();
        var input = world.Input;
        var pos = input.PointerPosition;
        if (input.PointerDown) BeginPress(pos);
        else if (input.PointerHeld && pressing) TrackPress(pos);
        if (input.PointerUp && pressing) EndPress(pos);
    }

    private void BeginPress(Vector2 pos)
    {
        if (pressing) ClearPress();
        var cp = ScreenToCanvas(pos);
        var hit = RaycastCanvas(cp);
        pressing = true;
        pressHit = hit;
        if (hit == null) return;
        downTarget = FindReceiver(hit, PointerKind.Down);
        upTarget = FindReceiver(hit, PointerKind.Up);
        clickTarget = FindReceiver(hit, PointerKind.Click);
        SetPressed(clickTarget, true);
        if (downTarget != null) Fire(downTarget, PointerKind.Down, new PointerEvent(pos, cp, hit, downTarget));
    }

    private void TrackPress(Vector2 pos)
    {
        if (clickTarget == null) return;
        bool over = Alive(clickTarget) && FindReceiver(RaycastCanvas(ScreenToCanvas(pos)), PointerKind.Click) == clickTarget;
        SetPressed(clickTarget, over);
    }

    private void EndPress(Vector2 pos)
    {
        var cp = ScreenToCanvas(pos);
        var hit = pressHit;
        var up = upTarget;
        var click = clickTarget;
        ClearPress();
        if (Alive(up)) Fire(up!, PointerKind.Up, new PointerEvent(pos, cp, hit, up));
        if (Alive(click) && FindReceiver(RaycastCanvas(cp), PointerKind.Click) == click)
            Fire(click!, PointerKind.Click, new PointerEvent(pos, cp, hit, click));
    }

    private void ClearPress()
    {
        SetPressed(clickTarget, false);
        pressing = false;
        pressHit = null;
        downTarget = upTarget = clickTarget = null;
    }

    private static void SetPressed(SceneObject? o, bool value)
    {
        if (o == null || o.IsDestroyed) return;
        foreach (var c in o.components)
            if (c is Button b) b.pressed = value && b.IsInteractable;
    }

    private void Fire(SceneObject target, PointerKind kind, PointerEvent e)
    {
        foreach (var c in target.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            string who = $"'{target.Name}' ({c.GetType().Name})";
            switch (c)
            {
                case Button b:
                    if (kind == PointerKind.Click && b.IsInteractable) b.InvokeListeners(world);
                    continue;
                case PointerHandler p:
                    if (p.Handles(kind)) world.Guard($"Pointer {kind} handler on {who}", () => p.Raise(kind, e));
                    continue;
            }
            if (!ComponentOn(c)) continue;
            if (kind == PointerKind.Down && c is IPointerDownHandler d) world.Guard($"OnPointerDown of {who}", () => d.OnPointerDown(e));
            else if (kind == PointerKind.Up && c is IPointerUpHandler u) world.Guard($"OnPointerUp of {who}", () => u.OnPointerUp(e));
            else if (kind == PointerKind.Click && c is IPointerClickHandler k) world.Guard($"OnPointerClick of {who}", () => k.OnPointerClick(e));
        }
    }

    // ---------------------------------------------------------------- drawing
    /// <summary>Every graphic to draw this frame, in draw order (appended to items, which is cleared first). Graphics
    /// that end up fully transparent are left out.</summary>
    public void CollectDrawItems(List<UiDrawItem> items)
    {
        items.Clear();
        RefreshLayout();
        foreach (var canvas in Ordered()) CollectDrawItems(canvas, items, clear: false);
    }

    /// <summary>The graphics of one canvas, in draw order.</summary>
    public void CollectDrawItems(Canvas canvas, List<UiDrawItem> items, bool clear = true)
    {
        if (clear) items.Clear();
        if (!canvas.IsDrawing || canvas.Transform is not RectTransform root) return;
        Walk(canvas, root, UiGeometry.RootMatrix(root), 1f, isRoot: true, items);
    }

    private void Walk(Canvas canvas, Transform t, Matrix4x4 parent, float alpha, bool isRoot, List<UiDrawItem> items)
    {
        var o = t.Owner;
        if (!o.ActiveSelf) return;
        var m = isRoot ? parent : UiGeometry.LocalMatrix(t) * parent;
        foreach (var c in o.components)
            if (c is CanvasGroup g && !c.IsDestroyed) alpha *= g.Alpha;
        if (alpha <= 0f) return;
        if (t is RectTransform rt)
            foreach (var c in o.components)
                if (c is Graphic { Enabled: true } gr && !gr.IsDestroyed) Emit(canvas, rt, m, gr, alpha, items);
        for (int i = 0; i < t.ChildCount; i++) Walk(canvas, t.GetChild(i), m, alpha, false, items);
    }

    private void Emit(Canvas canvas, RectTransform rt, in Matrix4x4 m, Graphic g, float alpha, List<UiDrawItem> items)
    {
        var local = g is Image img ? img.GetDrawRect(rt.Rect) : rt.Rect;
        if (g is Image { IsVisiblyFilled: false }) return;
        if (!UiGeometry.Project(world, canvas, m, rt, local, out var quad)) return;

        var color = g.Color;
        if (g.TintingButton is { } b) color = UiGeometry.Multiply(color, b.CurrentTint);
        color.a *= alpha;
        if (color.a <= 0f) return; // fully transparent (an invisible tap area): nothing to draw, it still takes presses

        Span<Vector2> cc =
        [
            UiGeometry.Apply(m, local.XMin, local.YMin), UiGeometry.Apply(m, local.XMin, local.YMax),
            UiGeometry.Apply(m, local.XMax, local.YMax), UiGeometry.Apply(m, local.XMax, local.YMin),
        ];
        float pixelScale = local.Height != 0f ? quad.Size.Y / MathF.Abs(local.Height)
            : local.Width != 0f ? quad.Size.X / MathF.Abs(local.Width) : canvas.ScaleFactor;

        var item = new UiDrawItem
        {
            Graphic = g,
            Canvas = canvas,
            RectTransform = rt,
            Order = items.Count,
            LocalRect = local,
            CanvasRect = UiGeometry.Bounds(cc),
            Quad = quad,
            ScreenRect = quad.Bounds,
            PixelScale = pixelScale,
            Color = color,
        };
        if (g is Text text)
        {
            item.FontPixelSize = text.FontSize * pixelScale;
            if (text.Outline is { } ol)
            {
                item.HasOutline = true;
                var oc = ol.Color;
                oc.a *= g.Color.a * alpha;
                item.OutlineColor = oc;
                item.OutlineDistance = ol.Distance * pixelScale;
            }
        }
        items.Add(item);
    }
}
