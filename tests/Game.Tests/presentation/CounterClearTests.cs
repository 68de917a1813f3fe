using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests;

/// <summary>A basin's counter never covers the vehicle or a popup, never leaves the picture, and none shows under an
/// end card: over a whole five-stage level, driven down the middle and along a lane edge, at several screen sizes.</summary>
public class CounterClearTests
{
    private static bool Overlap(Rect a, Rect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The vehicle's drawn meshes (body, skin, scoop) projected to the screen.</summary>
    private static Rect VehicleRect(World world, Camera cam)
    {
        var player = SceneObject.Find("Player")!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var mr in player.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mr.SceneObject.ActiveInHierarchy || mr.GetComponent<MeshFilter>()?.Mesh is not { } mesh) continue;
            var m = mr.Transform.LocalToWorldMatrix;
            foreach (var v in mesh.Vertices)
            {
                var p = cam.WorldToViewport(Vector3.Transform(v, m));
                if (!(p.Z > 0f)) continue;
                float sx = p.X * world.Screen.Width, sy = (1f - p.Y) * world.Screen.Height;
                x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx); y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool IsPopup(SceneObject o) =>
        o.GetComponent<PopupRise>() != null || o.Transform.Parent?.Owner.GetComponent<PopupRise>() != null;

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(720, 1280, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 1920, true)]
    [InlineData(1080, 2340, true)] // a phone taller than the design: the camera pulls back
    public void The_counter_stays_clear_of_the_vehicle_and_the_popups_and_inside_the_picture_over_a_whole_level(int width, int height, bool laneEdge)
    {
        using var save = new SaveTestScope();
        // Level 10: five stages and the bonus-line notice at the fourth basin, so every popup plays.
        LevelSetup.Prepare(9);
        var input = new ManualInput();
        using var runner = LevelSetup.Start(4, input, screen: (width, height));
        runner.World.RethrowHookExceptions = true;
        runner.Run(30);
        var world = runner.World;
        Assert.Equal(5, scr_Perm.i_stages);
        foreach (var cup in scr_Game.scr_cup) cup.i_ballNeed = 0; // every stage passes: the layout is what is tested
        var game = world.FindFirst<scr_Game>()!;
        if (laneEdge)
        {
            runner.Tap(input, game.img_start!.SceneObject);
            input.Position = new Vector2(width / 2f, height * 0.7f);
            input.Held = true;
            runner.Step();
            input.Position = new Vector2(0f, height * 0.7f); // steered hard against the left edge throughout
        }
        else runner.Input = new Autopilot(world, 4) { Sloppiness = 0f, HoldAtEndScreen = true };

        var counters = scr_Game.scr_cup.Select(c => c.txt_ballCount!.Transform.Parent!.Owner.GetComponent<Canvas>()!).ToList();
        var items = new List<UiDrawItem>();
        var framesSeen = new int[counters.Count];
        var popupsSeen = new HashSet<string>();
        int endFrames = 0;
        for (int f = 0; f < 60 * 150 && endFrames < 90; f++)
        {
            runner.Step();
            if (scr_Game.EndCardShown) endFrames++;
            var cam = Camera.Main!;
            world.UI.CollectDrawItems(items);
            var vehicle = VehicleRect(world, cam);
            foreach (var item in items)
                if (item.Color.a > 0.01f && IsPopup(item.RectTransform.Owner))
                    popupsSeen.Add(item.RectTransform.Owner.GetComponent<PopupRise>() != null ? item.RectTransform.Owner.Name : item.RectTransform.Owner.Transform.Parent!.Owner.Name);
            for (int k = 0; k < counters.Count; k++)
            {
                var label = items.Where(i => i.Canvas == counters[k] && i.Color.a > 0.01f).Select(i => i.ScreenRect).ToList();
                if (label.Count == 0) continue;
                Assert.False(scr_Game.EndCardShown, $"basin {k}'s counter shows under an end card");
                framesSeen[k]++;
                foreach (var l in label)
                {
                    string where = $"{width}x{height} frame {f}: basin {k}'s counter {l.X:F0},{l.Y:F0} {l.Width:F0}x{l.Height:F0}";
                    Assert.True(l.XMin >= 0f && l.YMin >= 0f && l.XMax <= width && l.YMax <= height, where + " leaves the picture");
                    Assert.False(Overlap(l, vehicle), where + $" covers the vehicle at {vehicle.X:F0},{vehicle.Y:F0} {vehicle.Width:F0}x{vehicle.Height:F0}");
                    // Nothing of the interface over the run covers it: popups, the score, the level bar, the scoop's readout.
                    foreach (var item in items)
                    {
                        var owner = item.RectTransform.Owner;
                        if (item.Canvas.RenderMode != CanvasRenderMode.ScreenOverlay || item.Color.a <= 0.01f) continue;
                        Assert.False(Overlap(item.ScreenRect, l), where + $" and \"{owner.Name}\" overlap");
                    }
                }
            }
        }
        Assert.True(game.obj_win!.ActiveSelf, "the level was not won");
        // Every basin's counter was there to read for more than a second.
        Assert.All(framesSeen, n => Assert.True(n > 60, $"the counters were seen for too few frames: {string.Join(",", framesSeen)}"));
        // The praise, size-up and bonus-line popups all played.
        Assert.Superset(new HashSet<string> { "PerfectText", "SizeText", "BonusText" }, popupsSeen);
    }
}
