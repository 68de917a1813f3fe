using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>The vehicle held against either side through a whole five-stage level stays inside the walls.</summary>
public class LaneEdgeTests
{
    /// <summary>How far the vehicle's drawn model reaches on x (every mesh under it, vertex by vertex).</summary>
    private static (float Min, float Max, float ZMin, float ZMax) ModelExtent(Transform vehicle)
    {
        float min = float.MaxValue, max = float.MinValue, zmin = float.MaxValue, zmax = float.MinValue;
        foreach (var f in vehicle.Owner.GetComponentsInChildren<MeshFilter>())
        {
            if (f.Mesh == null || f.SceneObject.GetComponent<MeshRenderer>() is not { Enabled: true }) continue;
            var m = f.Transform.LocalToWorldMatrix;
            foreach (var v in f.Mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = MathF.Min(min, p.X); max = MathF.Max(max, p.X);
                zmin = MathF.Min(zmin, p.Z); zmax = MathF.Max(zmax, p.Z);
            }
        }
        return (min, max, zmin, zmax);
    }

    /// <summary>The inner faces of the wall pieces beside the given z span (none between two tracks).</summary>
    private static (float Left, float Right)? WallsAt(float zmin, float zmax)
    {
        float left = float.MinValue, right = float.MaxValue;
        bool any = false;
        foreach (var cup in scr_Game.scr_cup)
            foreach (var (node, side) in new[] { (cup.tr_L!, -1), (cup.tr_R!, 1) })
                foreach (var name in new[] { "Wall", "Flare", "Step" })
                {
                    var t = node.Find(name)!;
                    var c = t.Position;
                    var half = t.LossyScale * 0.5f;
                    if (c.Z + half.Z < zmin || c.Z - half.Z > zmax) continue;
                    any = true;
                    if (side < 0) left = MathF.Max(left, c.X + half.X);
                    else right = MathF.Min(right, c.X - half.X);
                }
        return any ? (left, right) : null;
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Held_against_a_side_the_vehicle_stays_within_the_walls_at_every_stage_size(int side)
    {
        using var s = GameTestScope.AtLevel(7, seed: 5);
        Assert.Equal(5, scr_Perm.i_stages);
        foreach (var cup in scr_Game.scr_cup) cup.i_ballNeed = 0; // every stage passes, whatever the pointer does
        s.Tap(s.Game.img_start!.SceneObject);
        s.Input.Position = new Vector2(s.World.Screen.Width / 2f, s.World.Screen.Height * 0.7f);
        s.Input.Held = true;
        s.Frames(1);
        s.Input.Position += new Vector2(side * 5000f, 0f); // far past where the clamp stops the target

        var checkedAt = new int[5];
        for (int f = 0; f < 60 * 120 && !scr_Game.bl_waitEnd; f++)
        {
            s.Frames(1);
            var v = scr_Player.tr!;
            // Only while held right at the clamp: on its way there the vehicle is further in.
            if (MathF.Abs(v.Position.X - side * scr_Player.rand) > 0.05f || scr_Player.bl_sizeUp) continue;
            var e = ModelExtent(v);
            if (WallsAt(e.ZMin, e.ZMax) is not var (left, right)) continue;
            Assert.True(e.Min >= left && e.Max <= right,
                $"stage {scr_Game.stageNow} scale {v.LocalScale.X:F2}: model {e.Min:F2}..{e.Max:F2}, walls {left:F2}..{right:F2}");
            checkedAt[Math.Min(scr_Game.stageNow, 4)]++;
        }
        Assert.True(scr_Game.won, "the level did not end in a win");
        Assert.All(checkedAt, n => Assert.True(n > 30, $"too few checks at a stage size: {string.Join(",", checkedAt)}"));
    }
}
