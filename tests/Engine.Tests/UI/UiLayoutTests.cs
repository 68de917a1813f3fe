/*
 * Checks the layout arithmetic: how a window size becomes a canvas scale and a letterbox, how
 * pixels and canvas units convert, and how anchors, pivot, offsets and size give a rect. The
 * CanvasScaler tests work on plain numbers, the first of them also on a live canvas; the others
 * build RectTransforms in a UiRig and read their layout back. The design is 720 × 1280, canvas
 * units have their origin in the lower-left corner, and a local position is measured from the
 * parent's pivot.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Narrow windows fix the canvas width at 720 and let the height grow: 1080 / 720 = 1.5 and
    /// 2340 / 1.5 = 1560. Wide ones fix the height at 1280: 1024 / 1280 = 0.8 and 1280 / 0.8 =
    /// 1600. The letterbox instead fits the whole design inside the window and rounds down: for 800
    /// × 600 the width 337.5 becomes 337 and the margin 231.5 becomes 231.
    /// </summary>
    [Theory]
    //          window       match  scale     canvas size        letterbox viewport
    [InlineData(720, 1280, true, 1f, 720f, 1280f, 0, 0, 720, 1280)]
    [InlineData(1080, 2340, true, 1.5f, 720f, 1560f, 0, 210, 1080, 1920)]
    [InlineData(540, 960, true, 0.75f, 720f, 1280f, 0, 0, 540, 960)]
    [InlineData(1280, 1024, false, 0.8f, 1600f, 1280f, 352, 0, 576, 1024)]
    [InlineData(800, 600, false, 0.46875f, 1706.6666f, 1280f, 231, 0, 337, 600)]
    // The aspect test's edge: 0.599 still keeps the width, 0.6 switches to the height.
    [InlineData(599, 1000, true, 599f / 720f, 720f, 1000f / (599f / 720f), 18, 0, 562, 1000)]
    [InlineData(600, 1000, false, 0.78125f, 768f, 1280f, 19, 0, 562, 1000)]
    public void Canvas_fits_the_screen_and_the_window_letterboxes_the_design(
        int w, int h, bool matchWidth, float scale, float cw, float ch, int vx, int vy, int vw, int vh)
    {
        Assert.Equal(matchWidth, CanvasScaler.MatchesWidth(w, h));
        Assert.Equal(scale, CanvasScaler.ScaleFactor(w, h), 6);
        var size = CanvasScaler.CanvasSize(w, h);
        Assert.Equal(cw, size.X, 3);
        Assert.Equal(ch, size.Y, 3);
        var vp = CanvasScaler.Letterbox(w, h);
        Assert.Equal(new Viewport(vx, vy, vw, vh), vp);
        // The viewport keeps the design's aspect as closely as whole pixels allow and stays inside the window.
        Assert.InRange(vp.X + vp.Width, vp.Width, w);
        // The lower bound is the viewport's own height, so this fails for a negative offset as
        // well as for an edge beyond the window.
        Assert.InRange(vp.Y + vp.Height, vp.Height, h);
        Assert.InRange(vp.Width / (float)vp.Height - 720f / 1280f, -2f / vp.Height, 2f / vp.Height);

        // A live canvas on such a screen takes the same numbers, and a stretched child follows it.
        Canvas canvas = null!;
        RectTransform full = null!;
        var rig = new UiRig(() =>
        {
            canvas = UiFactory.CreateCanvas("C");
            full = UiFactory.CreateObject("Full", canvas.Transform).Rect();
            full.Stretch();
        }, w, h);
        // Runs a frame so that the canvas is read in its running state. The stretched child then
        // has the canvas size in units and covers the whole window in pixels, not just the
        // letterbox.
        rig.Frame();
        Assert.Equal(scale, canvas.ScaleFactor, 6);
        Assert.Equal(cw, full.Width, 3);
        Assert.Equal(ch, full.Height, 3);
        var sr = full.GetScreenRect();
        Assert.Equal(0f, sr.X, 3); Assert.Equal(0f, sr.Y, 3);
        Assert.Equal(w, sr.Width, 2); Assert.Equal(h, sr.Height, 2);
    }

    /// <summary>
    /// Pixel y runs down and canvas y runs up, so y is flipped before scaling: for 1080 × 2340,
    /// pixel y 2337 is 3 above the bottom and gives 3 / 1.5 = 2 units. Both directions are compared
    /// without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 0f, 0f, 1280f)]
    [InlineData(720, 1280, 720f, 1280f, 720f, 0f)]
    [InlineData(720, 1280, 100.5f, 200.25f, 100.5f, 1079.75f)]
    [InlineData(1080, 2340, 540f, 1170f, 360f, 780f)]
    [InlineData(1080, 2340, 3f, 2337f, 2f, 2f)]
    [InlineData(540, 960, 135f, 240f, 180f, 960f)]
    [InlineData(1280, 1024, 640f, 512f, 800f, 640f)]
    [InlineData(800, 600, 0f, 300f, 0f, 640f)]
    public void Screen_pixels_map_exactly_to_canvas_units_and_back(int w, int h, float px, float py, float cx, float cy)
    {
        var c = CanvasScaler.ScreenToCanvas(new Vector2(px, py), w, h);
        Assert.Equal(new Vector2(cx, cy), c);
        Assert.Equal(new Vector2(px, py), CanvasScaler.CanvasToScreen(c, w, h));
    }

    [Fact]
    public void Window_pixels_inside_the_letterbox_map_to_screen_pixels_and_canvas_units()
    {
        var vp = CanvasScaler.Letterbox(1280, 1024); // 576 × 1024 at x 352
        // The left edge is inclusive: 352 is the first column inside and 351 is still the bar.
        Assert.False(vp.Contains(new Vector2(351, 500)));
        Assert.True(vp.Contains(new Vector2(352, 0)));
        var screen = CanvasScaler.WindowToViewport(new Vector2(352 + 288, 512), vp);
        Assert.Equal(new Vector2(288, 512), screen);
        // The viewport's size is passed, not the window's, because the screen position is already
        // relative to the viewport. With 576 × 1024 the scale is 0.8, so (288, 512) gives (360,
        // 640), the centre of the design.
        Assert.Equal(new Vector2(360, 640), CanvasScaler.ScreenToCanvas(screen, vp.Width, vp.Height));
    }

    /// <summary>
    /// In the last row the anchors span x 180 to 540 and y 0 to 640, and a zero size delta keeps
    /// that size. The pivot (0, 1) is the upper-left corner, placed at 180 + 5 and 640 - 10, so the
    /// rect starts at (185, -10). Seen from the canvas centre (360, 640) the pivot is at (-175,
    /// -10).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta → canvas rect (x, y, w, h) and local position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 200f, 100f, 270f, 610f, 200f, 100f, 10f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 60f, 665f, 1215f, 50f, 60f, 355f, 635f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 30f, 40f, 10f, 10f, 30f, 40f, 10f, 10f, -330f, -600f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 0f, 0f, -100f, 80f, 0f, 600f, 620f, 80f, -360f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 700f, 1240f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 1f, 5f, -10f, 0f, 0f, 185f, -10f, 360f, 640f, -175f, -10f)]
    public void Anchors_pivot_and_size_give_the_rect_and_the_local_position(
        float aminX, float aminY, float amaxX, float amaxY, float pvX, float pvY, float apX, float apY, float sdX, float sdY,
        float rx, float ry, float rw, float rh, float lpX, float lpY)
    {
        RectTransform rt = null!;
        _ = new UiRig(() =>
        {
            var canvas = UiFactory.CreateCanvas("C");
            rt = UiFactory.CreateObject("E", canvas.Transform).Rect();
            rt.AnchorMin = new Vector2(aminX, aminY);
            rt.AnchorMax = new Vector2(amaxX, amaxY);
            rt.Pivot = new Vector2(pvX, pvY);
            rt.AnchoredPosition = new Vector2(apX, apY);
            rt.SizeDelta = new Vector2(sdX, sdY);
        });
        Assert.Equal(new Rect(rx, ry, rw, rh), rt.GetCanvasRect());
        Assert.Equal(new Vector3(lpX, lpY, 0f), rt.LocalPosition);
        Assert.Equal(rw, rt.Width);
    }

    [Fact]
    public void A_canvas_built_by_hand_is_sized_before_it_goes_live()
    {
        Vector2 sizeDuringBuild = default;
        _ = new UiRig(() =>
        {
            var root = SceneObject.CreateWith("Canvas", null, new RectTransform());
            root.AddComponent<Canvas>();
            var full = UiFactory.CreateObject("Full", root.Transform).Rect();
            full.Stretch();
            // Read inside the build callback, before any frame has run, so the canvas must already
            // have its size when the child asks for it.
            sizeDuringBuild = full.Size;                                        // content code reads it while building
        }, 1080, 2340);
        Assert.Equal(new Vector2(720, 1560), sizeDuringBuild);
    }

    [Fact]
    public void Children_follow_the_parents_pivot_and_size_but_layout_width_ignores_scale()
    {
        RectTransform parent = null!, corner = null!, bar = null!;
        _ = new UiRig(() =>
        {
            var canvas = UiFactory.CreateCanvas("C");
            parent = UiFactory.CreateObject("P", canvas.Transform).Rect();
            parent.Pivot = Vector2.Zero;              // pivot at the parent's lower-left corner, which sits at the centre
            parent.SizeDelta = new Vector2(400, 200);
            corner = UiFactory.CreateObject("Corner", parent).Rect();
            corner.SetAnchor(Vector2.One);            // the parent's upper-right corner
            corner.SizeDelta = new Vector2(10, 10);
            bar = UiFactory.CreateObject("Bar", parent).Rect();
            bar.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
            // The anchors span the parent's width, so the size delta is added to it: 400 - 40 =
            // 360. The height has no span and is simply 20.
            bar.SizeDelta = new Vector2(-40, 20);
        });
        Assert.Equal(new Vector3(400, 200, 0), corner.LocalPosition);          // relative to the parent's pivot
        // The parent's lower-left corner is at the canvas centre (360, 640), so the corner's pivot
        // is at (760, 840) and its 10 × 10 rect starts 5 before that.
        Assert.Equal(new Rect(755, 835, 10, 10), corner.GetCanvasRect());
        Assert.Equal(360f, bar.Width);

        parent.SetSize(600, 300);                                               // children move and stretch at once
        Assert.Equal(new Vector3(600, 300, 0), corner.LocalPosition);
        Assert.Equal(560f, bar.Width);

        parent.LocalScale = new Vector3(2, 2, 1);                              // drawn twice as large, laid out the same
        Assert.Equal(560f, bar.Width);
        // The bar spans 20 to 580 by 140 to 160 inside the parent. Doubled from the parent's pivot
        // that is 40 to 1160 by 280 to 320, then moved by (360, 640).
        Assert.Equal(new Rect(360 + 40, 640 + 2 * 140, 1120, 40), bar.GetCanvasRect());
    }

    [Fact]
    public void Local_position_anchored_position_reparenting_and_cloning_stay_consistent()
    {
        RectTransform a = null!, b = null!, e = null!;
        SceneObject template = null!;
        _ = new UiRig(() =>
        {
            var canvas = UiFactory.CreateCanvas("C");
            a = UiFactory.CreateObject("A", canvas.Transform).Rect();
            a.Stretch();
            b = UiFactory.CreateObject("B", canvas.Transform).Rect();
            b.SizeDelta = new Vector2(200, 200);
            b.Pivot = new Vector2(0, 0);
            e = UiFactory.CreateObject("E", a).Rect();
            e.SetAnchor(new Vector2(0, 0));
            e.SizeDelta = new Vector2(50, 30);
            template = UiFactory.CreateTemplate("T");
            var child = UiFactory.CreateObject("Child", template.Transform).Rect();
            child.SetAnchors(Vector2.Zero, Vector2.One);
            child.OffsetMin = new Vector2(5, 6);
            child.OffsetMax = new Vector2(-7, -8);
        });

        e.LocalPosition = new Vector3(-300, -500, 0);                          // a plain position write is a placement
        // The anchor is a's lower-left corner, at (-360, -640) from its centre pivot, so -300 +
        // 360 = 60 and -500 + 640 = 140.
        Assert.Equal(new Vector2(60, 140), e.AnchoredPosition);
        e.AnchoredPosition = new Vector2(10, 20);
        Assert.Equal(new Vector3(-350, -620, 0), e.LocalPosition);

        e.SetParent(b, keepWorld: false);                                       // kept local values keep the anchored position
        Assert.Equal(new Vector2(10, 20), e.AnchoredPosition);
        Assert.Equal(new Vector3(10, 20, 0), e.LocalPosition);                 // b's lower-left anchor is its pivot

        var before = e.GetCanvasRect();
        e.SetParent(a, keepWorld: true);                                        // kept world placement: same place on the canvas
        Assert.Equal(before, e.GetCanvasRect());
        // b's pivot is at the canvas centre and e's pivot was (10, 20) from it, while a's
        // lower-left corner is the canvas origin. The same place therefore needs a larger anchored
        // position.
        Assert.Equal(new Vector2(10 + 360, 20 + 640), e.AnchoredPosition);

        var copy = SceneObject.Instantiate(template, b);
        var crt = copy.Rect();
        Assert.Equal(new Vector2(100, 100), crt.Size);                         // the copy keeps the template's layout values
        Assert.Equal(new Vector3(100, 100, 0), crt.LocalPosition);             // b's centre, seen from b's corner pivot
        var child2 = copy.Transform.Find("Child")!.Owner.Rect();
        // Width is 100 - 5 - 7 = 88 and height 100 - 6 - 8 = 86. Rect is measured from the child's
        // own pivot, hence the start at minus half of each.
        Assert.Equal(new Rect(-44, -43, 88, 86), child2.Rect);                 // 100 × 100 less the offsets
        Assert.Equal(new Vector3(-1, -1, 0), child2.LocalPosition);            // its centre: the insets are uneven
        // OffsetMin was set before OffsetMax on the template, so this also shows that moving one
        // edge left the other in place, and that both survived the copy.
        Assert.Equal(new Vector2(5, 6), child2.OffsetMin);
        Assert.Equal(new Vector2(-7, -8), child2.OffsetMax);
    }
}
