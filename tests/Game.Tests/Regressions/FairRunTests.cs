using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Game.Tests;

/// <summary>A five-stage level played by the careful autopilot: basins keep what they count, thrown balls land
/// before the basin decides, and balls pushed by the vehicle stay on the ground.</summary>
public class FairRunTests
{
    [Theory]
    [InlineData(22)]
    public void Counted_balls_stay_counted_and_balls_thrown_at_the_stop_land_before_the_decision(int seed)
    {
        using var s = GameTestScope.AtLevel(7, seed);
        Assert.Equal(5, scr_Perm.i_stages);
        s.Runner.Input = new Autopilot(s.World, seed) { Sloppiness = 0f, HoldAtEndScreen = true };
        var cups = scr_Game.scr_cup;
        var layers = new Dictionary<SceneObject, int>();
        var balls = new List<SceneObject>();
        var wasChecking = new bool[cups.Count];
        var problems = new List<string>();
        int decisions = 0;
        var thrown = new HashSet<SceneObject>();
        s.Runner.AfterUpdate = w =>
        {
            w.FindAllWithTag(Tags.Ball, balls);
            var vehicle = scr_Player.tr!.Position;
            foreach (var b in balls)
            {
                // A counted ball taken off the count must have left over a rim or over the top of the bridge:
                // not through the bridge (beyond it while below its top) nor through the floor.
                if (layers.TryGetValue(b, out int was) && was == Layers.Counted && b.Layer == Layers.Loose)
                {
                    var cup = cups.MinBy(c => Vector3.Distance(c.Transform.Position, b.Transform.Position))!;
                    var rel = b.Transform.Position - cup.Transform.Position;
                    if ((rel.Z > 4.4f && rel.Y < 9.5f) || rel.Y < -5f) problems.Add($"ball left basin {cups.IndexOf(cup)} at {rel}");
                }
                layers[b] = b.Layer;
            }
            for (int i = 0; i < cups.Count; i++)
            {
                var c = cups[i];
                // The balls being thrown in the first fifth of a second at the stop line: the vehicle holds them.
                if (c.bl_check && c.checkTimer is > 0.15f and < 0.2f)
                    foreach (var b in balls)
                        if (b.Layer == Layers.Track && b.GetComponent<RigidBody>()!.Velocity.Z > 55f) thrown.Add(b);
                if (wasChecking[i] && !c.bl_check)
                {
                    decisions++;
                    // Decided this frame: every one of them has landed in the basin or beside it by now. One still
                    // inside the vehicle's reach is held there (jammed at the lane edge), not in flight.
                    float reachFront = vehicle.Z + (TrackSizes.ReachFrom + TrackSizes.ReachDepth) * scr_Player.tr!.LocalScale.Z;
                    foreach (var b in thrown)
                    {
                        var p = b.Transform.Position;
                        if (b.IsLive && b.Layer != Layers.Counted && p.Z > reachFront && p.Z < c.Transform.Position.Z - 4.5f && p.Y > 1.5f)
                            problems.Add($"stage {i}: a ball thrown at the stop still flies at {p - c.Transform.Position} when the basin decides");
                    }
                    thrown.Clear();
                }
                wasChecking[i] = c.bl_check;
            }
        };
        Assert.True(s.Runner.RunUntil(() => s.Game.obj_win!.ActiveSelf || s.Game.obj_fail!.ActiveSelf, 60 * 120));
        Assert.True(decisions >= 1);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The count shown is the count kept: the score is the sum of the basins' counts.
        Assert.Equal(scr_Game.i_score, cups.Sum(c => c.i_ballCount));
    }

    [Theory]
    [InlineData(0, 31)]
    [InlineData(3, 32)]
    public void Balls_in_the_scoop_stay_low_and_no_faster_than_the_vehicle_drove(int level, int seed)
    {
        using var s = GameTestScope.AtLevel(level, seed);
        s.Runner.Input = new Autopilot(s.World, seed) { Sloppiness = 0f, HoldAtEndScreen = true };
        var vehicle = scr_Player.tr!.Owner.GetComponent<RigidBody>()!;
        var recent = new float[12];
        int frame = 0, pushed = 0;
        float worstRatio = 0f, highest = 0f;
        var balls = new List<SceneObject>();
        s.Runner.AfterUpdate = w =>
        {
            // A ball keeps what the vehicle gave it: compare with the vehicle's fastest of the last 0.2 s.
            recent[frame++ % recent.Length] = vehicle.Velocity.Length();
            float fastest = recent.Max();
            if (!scr_Player.bl_move || scr_Player.bl_sizeUp || fastest < 20f) return;
            float scale = scr_Player.tr!.LocalScale.X;
            w.FindAllWithTag(Tags.Ball, balls);
            foreach (var b in balls)
            {
                var rel = b.Transform.Position - scr_Player.tr.Position;
                bool inScoop = rel.Z > 2f * scale && rel.Z < 8.8f * scale && MathF.Abs(rel.X) < TrackSizes.ScoopHalfWidth * scale;
                if (!inScoop || b.Layer != Layers.Track) continue;
                pushed++;
                worstRatio = MathF.Max(worstRatio, b.GetComponent<RigidBody>()!.Velocity.Length() / fastest);
                highest = MathF.Max(highest, b.Transform.Position.Y);
            }
        };
        // The first stage, up to its stop line.
        Assert.True(s.Runner.RunUntil(() => scr_Game.scr_cup[0].bl_check, 60 * 30));
        Assert.True(pushed > 100, $"only {pushed} ball samples in the scoop");
        Assert.True(highest < 3f, $"a pushed ball rose to {highest}");
        Assert.True(worstRatio < 1.6f, $"a pushed ball ran {worstRatio:F2} times the vehicle's speed");
    }
}
