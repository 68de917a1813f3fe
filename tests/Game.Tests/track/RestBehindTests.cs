using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>Balls the camera has left behind go to sleep; those ahead of it are left to the simulation.</summary>
public class RestBehindTests
{
    [Fact]
    public void Balls_behind_the_camera_sleep_and_stay_where_they_are_while_the_run_goes_on()
    {
        using var s = GameTestScope.AtLevel(7, seed: 3);
        s.Runner.Input = new Autopilot(s.World, 3) { Sloppiness = 0f, HoldAtEndScreen = true };
        // On the last stage: the first basins' balls and the hazards of the middle stages are far behind.
        for (int f = 0; f < 60 * 120 && scr_Game.stageNow < 4; f++) s.Frames(1);
        Assert.True(scr_Game.stageNow >= 4, "the run did not reach the last stage");
        s.Frames(30);

        var cam = Camera.Main!;
        float Depth(RigidBody rb) => Vector3.Dot(rb.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        var balls = s.World.FindAll<RigidBody>().Where(rb => rb.SceneObject.Tag == Tags.Ball).ToList();
        var behind = balls.Where(rb => Depth(rb) < -RestBehind.Margin - 20f).ToList();
        var ahead = balls.Where(rb => Depth(rb) > 10f).ToList();
        Assert.True(behind.Count > 20, $"only {behind.Count} balls behind");
        Assert.All(behind, rb => Assert.True(rb.IsSleeping, $"{rb.SceneObject.Name} at {rb.Transform.Position} is awake"));
        Assert.NotEmpty(ahead);

        // Sliding hazards far behind have stopped; those ahead still slide.
        var hazards = s.World.FindAll<scr_wall>().Cast<Engine.Core.Behaviour>().Concat(s.World.FindAll<scr_BOOM>()).ToList();
        float HazardDepth(Engine.Core.Behaviour b) => Vector3.Dot(b.Transform.Position - cam.Transform.Position, cam.Transform.Forward);
        var hazardsBehind = hazards.Where(h => HazardDepth(h) < -RestBehind.MoverMargin - 20f).ToList();
        Assert.NotEmpty(hazardsBehind);
        Assert.All(hazardsBehind, h => Assert.False(h.Enabled, $"{h.SceneObject.Name} behind the camera still slides"));
        Assert.Contains(hazards, h => HazardDepth(h) > 10f && h.Enabled);

        var at = behind.Select(rb => rb.Transform.Position).ToList();
        s.Frames(60);
        Assert.Equal(at, behind.Select(rb => rb.Transform.Position).ToList());
    }
}
