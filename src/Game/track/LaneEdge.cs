using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game;

/// <summary>On a built stage, puts the side walls where the steering clamp says and lays the ground out to them:
/// the track itself keeps the width the builder gave it, with shoulders beside it. From just before the stop line
/// the walls stand at the next stage's width. The gate posts and the scenery move out beyond the walls.</summary>
public sealed class LaneEdge : Behaviour
{
    protected override void OnStart()
    {
        var R = Transform;
        if (R.ChildCount < 2) return;
        var track = R.GetChild(0);
        var cup = R.GetChild(1).Owner.GetComponent<scr_Cup>();
        float half = track.LocalScale.X * 0.5f, length = track.LocalScale.Z;
        int stage = LaneGeometry.StageOf(half);
        bool last = stage >= scr_Perm.i_stages - 1;
        float here = LaneGeometry.WallX(stage), next = last ? here : MathF.Max(here, LaneGeometry.WallX(stage + 1));
        var ground = track.Owner.GetComponent<MeshRenderer>()?.Material;
        if (cup != null)
        {
            Place(cup.tr_L, -1, half, here, next, length, ground);
            Place(cup.tr_R, +1, half, here, next, length, ground);
        }
        float outer = next + 2f;
        foreach (var name in new[] { "L", "R" })
            if (R.Find(name) is { } post)
                post.LocalPosition = post.LocalPosition with { X = MathF.Sign(post.LocalPosition.X) * MathF.Max(MathF.Abs(post.LocalPosition.X), outer + 2f) };
        // The scenery starts at TrackSizes.SceneryInner from the middle: push it out past the walls.
        float shift = MathF.Max(0f, outer - TrackSizes.SceneryInner);
        if (shift > 0f)
            for (int i = 4; i < R.ChildCount; i++)
            {
                var d = R.GetChild(i);
                if (!d.Owner.Name.StartsWith("Deko", StringComparison.Ordinal)) continue;
                foreach (var p in d.Children)
                    if (MathF.Abs(p.LocalPosition.X) > 5f)
                        p.LocalPosition += new Vector3(MathF.Sign(p.LocalPosition.X) * shift, 0f, 0f);
            }
    }

    /// <summary>Lays out one side's wall node (at the track's edge, stretched along z by the builder).</summary>
    private static void Place(Transform? wall, int side, float half, float here, float next, float length, Material? ground)
    {
        if (wall == null) return;
        float sz = wall.LocalScale.Z; // local z units per stage unit
        if (sz <= 0f) return;
        float z0 = -length * 0.5f, z1 = LaneGeometry.FlareFrom(length), z2 = length * 0.5f;
        void Span(string name, float x0, float x1, float y, float height, float za, float zb)
        {
            var t = wall.Find(name);
            if (t == null) return;
            // x0..x1 from the lane's middle, outwards; the node stands at the track's edge.
            t.LocalPosition = new Vector3(side * ((x0 + x1) * 0.5f - half), y, (za + zb) * 0.5f / sz);
            t.LocalScale = new Vector3(MathF.Max(0.01f, x1 - x0), height, MathF.Max(0.01f, (zb - za) / sz));
        }
        Span("Wall", here, here + 1f, 0.9f, 1.8f, z0, z1);
        Span("Flare", next, next + 1f, 0.9f, 1.8f, z1, z2);
        Span("Step", here, next + 1f, 0.9f, 1.8f, z1 - 0.5f, z1 + 0.5f);
        Span("Shoulder", half - 0.05f, here + 0.5f, -0.5f, 1f, z0, z1);
        Span("ShoulderFlare", half - 0.05f, next + 0.5f, -0.5f, 1f, z1, z2);
        if (ground != null)
            foreach (var name in new[] { "Shoulder", "ShoulderFlare" })
                if (wall.Find(name)?.Owner.GetComponent<MeshRenderer>() is { } r) r.Material = ground;
    }
}
