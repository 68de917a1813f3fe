/*
 * Checks what the UI hands to a renderer: the ordered list of draw items with final colours and
 * pixel geometry, and the fill and aspect shapes an Image works out for itself. The draw list
 * tests build a scene in a UiRig and call CollectDrawItems, which replaces the contents of the
 * list it is given, so one list can be reused after each change. The Image tests need no rig and
 * call the geometry methods on a bare Image. Canvas y runs upwards, while screen pixels and fill
 * coordinates run downwards, which explains most sign changes in the expected values.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

public class UiDrawTests
{
    [Fact]
    public void The_draw_list_is_in_draw_order_with_colours_as_drawn_and_sizes_in_pixels()
    {
        Button btn = null!;
        var rig = new UiRig(() =>
        {
            // Created first but sorted above Main, so b1 has to come last in the list; creation
            // order alone would put it first.
            var upper = UiFactory.CreateCanvas("Upper", sortOrder: 1);
            UiFactory.CreateImage("b1", upper.Transform, Color.White, new Vector2(10, 10));
            var main = UiFactory.CreateCanvas("Main");
            var a1 = UiFactory.CreateImage("a1", main.Transform, Color.White, new Vector2(720, 1280));
            btn = a1.SceneObject.AddComponent<Button>();
            UiFactory.CreateImage("a1c", a1.Transform, Color.White, new Vector2(10, 10));
            UiFactory.CreateImage("hidden", a1.Transform, Color.White, new Vector2(10, 10)).SceneObject.SetActive(false);
            UiFactory.CreateImage("off", a1.Transform, Color.White, new Vector2(10, 10)).Enabled = false;
            var empty = UiFactory.CreateImage("empty", a1.Transform, Color.White, new Vector2(10, 10));
            empty.Type = ImageType.Filled;
            // Active, enabled and opaque, but a fill of zero leaves nothing to show, so it must be
            // missing from the list like the hidden and disabled images.
            empty.FillAmount = 0f;
            var a2 = UiFactory.CreateImage("a2", main.Transform, new Color(1, 0, 0, 0.5f), new Vector2(100, 50));
            var a2rt = a2.SceneObject.Rect();
            a2rt.SetAnchor(new Vector2(0, 1));                   // upper-left corner
            a2rt.Pivot = new Vector2(0, 1);
            // With anchor and pivot both in the upper-left corner, this puts that corner 20 right
            // of and 30 below the canvas corner. The canvas is 1560 high here, so the rect's lower
            // edge is 1560 - 30 - 50 = 1480.
            a2rt.AnchoredPosition = new Vector2(20, -30);
            a2.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var label = UiFactory.CreateText("score", a2.Transform, "1234", 40, new Vector2(100, 50));
            label.SceneObject.AddComponent<Outline>().Color = new Color(0, 0, 0, 0.8f);
            var faded = UiFactory.CreateImage("faded", main.Transform, Color.White, new Vector2(10, 10));
            faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;  // invisible: not drawn at all
            UiFactory.CreateImage("tapArea", main.Transform, Color.Clear, new Vector2(10, 10)); // transparent: left out
        }, 1080, 2340);
        var items = new List<UiDrawItem>();
        rig.World.UI.CollectDrawItems(items);

        Assert.Equal(new[] { "a1", "a1c", "a2", "score", "b1" }, items.Select(i => i.Graphic.SceneObject.Name));
        // Order is the item's index in the whole list and continues across canvases instead of
        // restarting at each one.
        Assert.Equal(Enumerable.Range(0, items.Count), items.Select(i => i.Order));
        Assert.Equal(new[] { "Main", "Upper" }, rig.World.UI.Canvases.Select(c => c.SceneObject.Name));

        var a2i = items[2];
        Assert.Equal(new Color(1, 0, 0, 0.25f), a2i.Color);       // colour alpha × group alpha
        Assert.Equal(new Rect(20, 1560 - 80, 100, 50), a2i.CanvasRect);
        // The canvas scale is 1080 / 720 = 1.5. The top edge is 30 units below the top of the
        // canvas, giving y = 45, and 100 × 50 becomes 150 × 75.
        Assert.Equal(new Rect(30, 45, 150, 75), a2i.ScreenRect);  // ×1.5, y down
        Assert.Equal(new Vector2(105, 82.5f), a2i.Quad.Center);
        Assert.Equal(0f, a2i.Quad.Rotation);

        var text = items[3];
        // The font size of 40 is multiplied by the same 1.5.
        Assert.Equal(60f, text.FontPixelSize);
        Assert.True(text.HasOutline);
        Assert.Equal(new Color(0, 0, 0, 0.4f), text.OutlineColor); // group alpha applies to the outline too
        Assert.Equal(new Vector2(3, 3), text.OutlineDistance);

        // The pressed look is in the colour of the button's graphic while it is held.
        rig.Down(rig.Px(360, 700));
        // The point (360, 700) was chosen to hit a1 alone: the small images sit around the canvas
        // centre at (360, 780) and a2 is in the upper-left corner.
        rig.World.UI.CollectDrawItems(items);
        Assert.Equal(btn.PressedColor, items[0].Color);
        rig.Up(rig.Px(360, 700));
        rig.World.UI.CollectDrawItems(items);
        Assert.Equal(btn.NormalColor, items[0].Color);
        // No frame runs between this and the next collection, so the tint has to follow the
        // property directly.
        btn.Interactable = false;
        rig.World.UI.CollectDrawItems(items);
        Assert.Equal(btn.DisabledColor, items[0].Color);
    }

    [Fact]
    public void Scale_and_rotation_reach_the_screen_quad()
    {
        RectTransform rt = null!;
        var rig = new UiRig(() =>
        {
            var c = UiFactory.CreateCanvas("C");
            rt = UiFactory.CreateImage("Spin", c.Transform, Color.White, new Vector2(200, 100)).SceneObject.Rect();
        }, 540, 960);
        // Set after the rig is built and collected without running a frame, so the quad must come
        // from the current transform and not from one stored earlier.
        rt.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);                // a quarter turn anticlockwise on the canvas
        var items = new List<UiDrawItem>();
        rig.World.UI.CollectDrawItems(items);
        var q = items.Single().Quad;
        Assert.Equal(270f, q.Center.X, 3);
        Assert.Equal(480f, q.Center.Y, 3);
        // 200 × 1.2 × 0.75 = 180, where 0.75 is the canvas scale of a 540 pixel wide window.
        Assert.Equal(200 * 1.2f * 0.75f, q.Size.X, 3);              // unrotated size in pixels
        Assert.Equal(100 * 1.2f * 0.75f, q.Size.Y, 3);
        Assert.Equal(-90f, q.Rotation, 3);                          // anticlockwise on screen
        // ScreenRect is the upright box around the turned quad, so after a quarter turn its width
        // is the quad's height, 90.
        Assert.Equal(100 * 1.2f * 0.75f, items[0].ScreenRect.Width, 3);
        Assert.Equal(0.9f, items[0].PixelScale, 5);
    }

    /// <summary>
    /// Expected values are x, y pairs in a unit square with y downwards: first the centre, then the
    /// start point on the edge, each corner passed, and the end point. A quarter from the top gives
    /// the corner (1, 0) and then (1, 0.5). An eighth ends exactly on that corner, which must not
    /// appear twice. A full turn comes back to its start point, and zero gives no points at all.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Default, true, new[] { 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 1f, 0.5f })]
    [InlineData(0.125f, FillOrigin.Default, true, new[] { 0.5f, 0.5f, 0.5f, 0f, 1f, 0f })]
    [InlineData(0.5f, FillOrigin.Top, false, new[] { 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 1f, 0.5f, 1f })]
    [InlineData(0.25f, FillOrigin.Left, true, new[] { 0.5f, 0.5f, 0f, 0.5f, 0f, 0f, 0.5f, 0f })]
    [InlineData(1f, FillOrigin.Default, true, new[] { 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 1f, 1f, 0f, 1f, 0f, 0f, 0.5f, 0f })]
    [InlineData(0f, FillOrigin.Default, true, new float[0])]
    public void Radial_fill_is_a_fan_clockwise_from_the_top(float amount, FillOrigin origin, bool clockwise, float[] expected)
    {
        var img = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = amount, FillOrigin = origin, FillClockwise = clockwise };
        var fan = new List<Vector2>();
        img.GetRadialFan(fan);
        var flat = fan.SelectMany(p => new[] { p.X, p.Y }).ToArray();
        // Checked before the loop, which indexes both arrays by the same counter.
        Assert.Equal(expected.Length, flat.Length);
        for (int i = 0; i < flat.Length; i++) Assert.Equal(expected[i], flat[i], 5);
    }

    [Fact]
    public void Radial_fill_ends_between_corners_on_the_edge()
    {
        var img = new Image { Type = ImageType.Filled, FillAmount = 0.3f }; // 108°: past the upper-right corner, down the right edge
        var fan = new List<Vector2>();
        img.GetRadialFan(fan);
        var end = fan[^1];
        Assert.Equal(1f, end.X, 5);
        // 108° is 18° past the middle of the right edge. The edge is 0.5 from the centre, so the
        // end lies 0.5 × tan 18° ≈ 0.162 below the middle, at about 0.662.
        Assert.Equal(0.5f + 0.5f * MathF.Tan(18f * MathF.PI / 180f), end.Y, 5);
        img.FillAmount = 1.7f;                                       // clamped
        Assert.Equal(1f, img.FillAmount);
    }

    /// <summary>
    /// The area is a fraction of the rect with y downwards. A vertical fill grows from the bottom
    /// by default, so a quarter starts at y = 0.75; from the top it starts at 0. A horizontal fill
    /// of 0.3 from the right starts at 0.7.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Default, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0f, 1f, 0.25f)]
    public void Linear_fills_show_a_part_of_the_rect(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var img = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        var area = img.GetFillArea();
        Assert.Equal(x, area.X, 5); Assert.Equal(y, area.Y, 5); Assert.Equal(w, area.Width, 5); Assert.Equal(h, area.Height, 5);
    }

    [Fact]
    public void Preserve_aspect_draws_the_sprite_centred_at_its_own_aspect()
    {
        var sprite = new Sprite(new Texture2D(40, 20));
        var img = new Image { Sprite = sprite, PreserveAspect = true };
        // The sprite is 2:1. In a square of 100 the width is the limit, giving 100 × 50; in the
        // 200 × 40 rect below the height is, giving 80 × 40. Both stay centred in the rect.
        Assert.Equal(new Rect(-50, -25, 100, 50), img.GetDrawRect(new Rect(-50, -50, 100, 100)));
        Assert.Equal(new Rect(-40, -20, 80, 40), img.GetDrawRect(new Rect(-100, -20, 200, 40)));
        img.PreserveAspect = false;
        Assert.Equal(new Rect(-50, -50, 100, 100), img.GetDrawRect(new Rect(-50, -50, 100, 100)));
    }

    [Fact]
    public void World_space_labels_are_projected_through_the_main_camera_and_drawn_before_overlays()
    {
        Canvas label = null!;
        var rig = new UiRig(() =>
        {
            var cam = new SceneObject("Cam").AddComponent<Camera>();
            cam.IsMain = true;                                        // at the origin, looking along +Z
            var overlay = UiFactory.CreateCanvas("Hud");
            UiFactory.CreateImage("hud", overlay.Transform, Color.White, new Vector2(10, 10));
            var basin = new SceneObject("Basin");
            basin.Transform.Position = new Vector3(0, 0, 10);
            // One canvas unit is 0.01 world units, so the 200 × 100 canvas is 2 × 1 in the world.
            // It is created after the overlay, yet its text must come first in the list.
            label = UiFactory.CreateWorldCanvas("Counter", basin.Transform, new Vector2(200, 100), 0.01f);
            var t = UiFactory.CreateText("n", label.Transform, "0/10", 50, new Vector2(100, 100));
            t.SceneObject.Rect().AnchoredPosition = new Vector2(50, 0); // half a world unit to the right
        });
        var items = new List<UiDrawItem>();
        rig.World.UI.CollectDrawItems(items);
        Assert.Equal(new[] { "n", "hud" }, items.Select(i => i.Graphic.SceneObject.Name));

        // f is the projection factor for a vertical field of view of 60°, from the tangent of half
        // that angle.
        float f = 1f / MathF.Tan(30f * MathF.PI / 180f), aspect = 720f / 1280f;
        var n = items[0];
        // The offset of 0.5 at distance 10 projects to about 0.154 of the half width of 360
        // pixels, so the label's centre lands near x = 415.
        Assert.Equal(360f + 0.5f * f / aspect / 10f * 360f, n.Quad.Center.X, 2);  // right of the centre
        Assert.Equal(640f, n.Quad.Center.Y, 2);
        float pixelsPerUnit = 0.01f * f / 10f * 640f;                             // one unit is 0.01 m at 10 m
        Assert.Equal(pixelsPerUnit, n.PixelScale, 3);
        Assert.Equal(50 * pixelsPerUnit, n.FontPixelSize, 2);

        // Moves the basin, and the canvas follows as its child. The reused list must then hold the
        // overlay image alone.
        label.Transform.Parent!.Position = new Vector3(0, 0, -10);                // behind the camera: not drawn
        rig.World.UI.CollectDrawItems(items);
        Assert.Equal(new[] { "hud" }, items.Select(i => i.Graphic.SceneObject.Name));
    }
}
