using System.Numerics;
using Engine.Core;
using Engine.Platform;

namespace Engine.UI;

// The keyboard and pad focus: one button or stepper of the screen on top, moved by the arrows, Tab and the pad's
// cross, or by the mouse passing over it. Only what a pointer at its centre would reach can hold it, so whatever a
// panel covers is out of reach, as it is for the mouse.
public sealed partial class UiSystem
{
    private Component? focused;

    /// <summary>The focus is shown: it was moved by a key, the pad or the mouse since the screen changed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The button or stepper that holds the focus, or null when it has none or it can no longer be reached.</summary>
    public Component? Focused => ValidFocus();

    private Component? ValidFocus()
    {
        if (focused == null) return null;
        if (Reachable(focused)) return focused;
        // The screen changed under a shown focus: it goes on to the new screen's main button, if it has one, so a
        // keyboard player sees where a press lands; a screen without one waits for the next key.
        bool shown = FocusVisible;
        focused = shown ? DefaultTarget() : null;
        FocusVisible = focused != null;
        return focused;
    }

    /// <summary>Every button and stepper that can take the focus now, in reading order (top to bottom, then left to
    /// right on a row).</summary>
    public List<Component> FocusTargets()
    {
        var list = new List<Component>();
        foreach (var canvas in Ordered().ToArray())
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            foreach (var st in canvas.SceneObject.GetComponentsInChildren<Stepper>())
                if (Reachable(st)) list.Add(st);
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<Button>())
                if (b.SceneObject.Transform.Parent?.Owner.GetComponent<Stepper>() == null && Reachable(b)) list.Add(b);
        }
        list.Sort((a, b) =>
        {
            var (ca, cb) = (Centre(a), Centre(b));
            if (MathF.Abs(ca.Y - cb.Y) > 12f * ScaleFactor) return ca.Y.CompareTo(cb.Y);
            return ca.X.CompareTo(cb.X);
        });
        return list;
    }

    /// <summary>Moves the focus to an element (shown).</summary>
    public void Focus(Component? c)
    {
        focused = c;
        FocusVisible = c != null;
    }

    /// <summary>The next (or, with -1, the previous) stop in reading order, round at the ends.</summary>
    public void FocusNext(int step)
    {
        var list = FocusTargets();
        if (list.Count == 0) return;
        int i = ValidFocus() is { } f && FocusVisible ? list.IndexOf(f) : -1;
        Focus(list[i < 0 ? (step > 0 ? StartIndex(list) : list.Count - 1) : ((i + step) % list.Count + list.Count) % list.Count]);
    }

    /// <summary>The nearest stop in a direction on the screen (x right, y down); nothing there leaves it as it is.
    /// With no focus shown, the first press shows it on the screen's main button.</summary>
    public void MoveFocus(int dx, int dy)
    {
        var list = FocusTargets();
        if (list.Count == 0) return;
        if (ValidFocus() is not { } from || !FocusVisible)
        {
            Focus(list[StartIndex(list)]);
            return;
        }
        var at = Centre(from);
        var dir = new Vector2(dx, dy);
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in list)
        {
            if (ReferenceEquals(c, from)) continue;
            var d = Centre(c) - at;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dx != 0 ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) Focus(best);
    }

    /// <summary>The mouse over a stop moves the focus there; over nothing it stays.</summary>
    public void FocusAt(Vector2 screenPixel)
    {
        var receiver = FindReceiver(Raycast(screenPixel), PointerKind.Click);
        if (receiver == null) return;
        if (receiver.Transform.Parent?.Owner.GetComponent<Stepper>() is { } st) { if (Reachable(st)) Focus(st); return; }
        if (receiver.GetComponent<Button>() is { } b && Reachable(b)) Focus(b);
    }

    /// <summary>The reachable button that answers this key as a shortcut, or null.</summary>
    public Button? ShortcutTarget(Key key)
    {
        Button? best = null;
        foreach (var canvas in Ordered().ToArray())
        {
            if (canvas.RenderMode != CanvasRenderMode.ScreenOverlay) continue;
            foreach (var b in canvas.SceneObject.GetComponentsInChildren<Button>())
                if (Array.IndexOf(b.Shortcuts, key) >= 0 && Reachable(b)) best = b;
        }
        return best;
    }

    /// <summary>The screen rectangle (pixels) of a focus stop.</summary>
    public static Rect ScreenRectOf(Component c) => c.Transform is RectTransform rt ? rt.GetScreenRect() : default;

    private int StartIndex(List<Component> list)
    {
        int i = DefaultTarget() is { } d ? list.IndexOf(d) : -1;
        return i < 0 ? 0 : i;
    }

    private static Vector2 Centre(Component c)
    {
        var r = ScreenRectOf(c);
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private bool Reachable(Component c)
    {
        if (c.IsDestroyed || !c.HasObject || !c.SceneObject.IsLive) return false;
        if (c is Stepper st)
            return st.Increase is { } up && Reachable(up) || st.Decrease is { } down && Reachable(down);
        if (c is not Button { IsInteractable: true } b || b.Transform is not RectTransform rt) return false;
        var r = rt.GetScreenRect();
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        return ReferenceEquals(FindReceiver(Raycast(centre), PointerKind.Click), b.SceneObject);
    }
}
