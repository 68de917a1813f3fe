using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

internal static class UiGeometry
{
    public static Matrix4x4 LocalMatrix(Transform t)
    {
        var s = t.LocalScale; var q = t.LocalRotation; var p = t.LocalPosition;
        if (q == Quaternion.Identity)
            return new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, p.X, p.Y, p.Z, 1);
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    /// <summary>Canvas units have their origin at the root canvas rect's lower-left corner; the root's own
    /// placement does not matter (for a world-space canvas it only places the whole in the scene).</summary>
    public static Matrix4x4 RootMatrix(RectTransform root) => Matrix4x4.CreateTranslation(-root.Rect.X, -root.Rect.Y, 0f);

    /// <summary>The top-most canvas at or above t, or null.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (Transform? x = t; x != null; x = x.Parent)
            foreach (var c in x.Owner.components)
                if (c is Canvas cv && !c.IsDestroyed && x is RectTransform) found = cv;
        return found;
    }

    /// <summary>Local space of t to canvas units; the world matrix when t is under no canvas.</summary>
    public static Matrix4x4 CanvasMatrix(Transform t, out Canvas? canvas)
    {
        canvas = RootCanvas(t);
        if (canvas == null) return t.LocalToWorldMatrix;
        var rootT = canvas.Transform;
        var m = Matrix4x4.Identity;
        for (var x = t; x != rootT; x = x.Parent!) m *= LocalMatrix(x);
        return m * RootMatrix((RectTransform)rootT);
    }

    public static Vector2 Apply(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    public static Rect Bounds(ReadOnlySpan<Vector2> pts)
    {
        var min = pts[0]; var max = pts[0];
        for (int i = 1; i < pts.Length; i++) { min = Vector2.Min(min, pts[i]); max = Vector2.Max(max, pts[i]); }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Whether a canvas point lies in rect (local space of the element whose canvas matrix is m).</summary>
    public static bool HitLocal(in Matrix4x4 m, Rect rect, Vector2 canvasPoint)
    {
        // Only the 2D part matters on a canvas; a zero scale makes an element unhittable.
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (det == 0f || !float.IsFinite(det)) return false;
        float px = canvasPoint.X - m.M41, py = canvasPoint.Y - m.M42;
        float lx, ly;
        if (b == 0f && c == 0f) { lx = px / a; ly = py / d; } // unrotated: exact division
        else { lx = (d * px - c * py) / det; ly = (-b * px + a * py) / det; }
        return rect.Contains(new Vector2(lx, ly));
    }

    public static float GroupAlpha(Transform t)
    {
        float a = 1f;
        for (Transform? x = t; x != null; x = x.Parent)
            foreach (var c in x.Owner.components)
                if (c is CanvasGroup g && !c.IsDestroyed) a *= g.Alpha;
        return a;
    }

    public static Color Multiply(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>The camera a world-space canvas is seen through.</summary>
    public static Camera? CameraFor(World world, Canvas canvas) =>
        canvas.WorldCamera is { IsDrawing: true } cam ? cam : Camera.FindMain(world);

    /// <summary>Projects a local rect of element t to screen pixels. False when it cannot be seen (no canvas
    /// camera, or a corner behind the camera).</summary>
    public static bool Project(World world, Transform t, Rect local, out ScreenQuad quad)
    {
        var m = CanvasMatrix(t, out var canvas);
        if (canvas == null) { quad = default; return false; }
        return Project(world, canvas, m, t, local, out quad);
    }

    public static bool Project(World world, Canvas canvas, in Matrix4x4 canvasMatrix, Transform t, Rect local, out ScreenQuad quad)
    {
        var screen = world.Screen;
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            float s = CanvasScaler.ScaleFactor(screen.Width, screen.Height);
            float h = screen.Height;
            var cm = canvasMatrix;
            Vector2 P(float x, float y) { var c = Apply(cm, x, y); return new Vector2(c.X * s, h - c.Y * s); }
            quad = new ScreenQuad(P(local.XMin, local.YMax), P(local.XMax, local.YMax), P(local.XMax, local.YMin), P(local.XMin, local.YMin));
            return true;
        }
        var cam = CameraFor(world, canvas);
        if (cam == null) { quad = default; return false; }
        var wm = t.LocalToWorldMatrix;
        bool ok = true;
        Vector2 W(float x, float y)
        {
            var v = cam.WorldToViewport(MathX.TransformPoint(new Vector3(x, y, 0f), wm));
            if (!(v.Z > 0f) || float.IsNaN(v.X)) ok = false;
            return new Vector2(v.X * screen.Width, (1f - v.Y) * screen.Height);
        }
        quad = new ScreenQuad(W(local.XMin, local.YMax), W(local.XMax, local.YMax), W(local.XMax, local.YMin), W(local.XMin, local.YMin));
        return ok;
    }
}
