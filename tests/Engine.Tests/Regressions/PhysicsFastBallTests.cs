using System.Numerics;
using Engine.Core;
using Engine.Physics;
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

/// <summary>Fast balls against thin static shapes: a continuous ball never ends up on the far side.</summary>
public class PhysicsFastBallTests
{
    public static TheoryData<float, float, float> Cases()
    {
        var data = new TheoryData<float, float, float>();
        // The thinnest shapes a ball meets: a pit wall (0.5), the board behind a basin (0.6), a lane wall (1), each
        // also as a floor of the game's floor thickness (1: the track and the pit floors); head on and at 45 degrees.
        foreach (float speed in new[] { 30f, 62f, 100f, 140f, 200f })
            foreach (float thickness in new[] { 0.5f, 0.6f, 1f })
                foreach (float angle in new[] { 0f, 45f })
                    data.Add(speed, thickness, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_continuous_ball_does_not_pass_a_thin_wall_or_floor(float speed, float thickness, float angle)
    {
        // Twenty starting distances spread over one step's travel, so every phase of the step meets the face.
        for (int k = 0; k < 20; k++)
        {
            SceneObject ball = null!, floorBall = null!;
            float gap = 0.7f + k * speed * Step / 20f;
            var w = Scene(() =>
            {
                Box("Wall", new Vector3(0, 20, 0), new Vector3(60, 40, thickness));
                Box("Floor", new Vector3(200, -0.5f, 0), new Vector3(60, 1f, 60));
                ball = Ball("Ball", new Vector3(0, 5, -thickness / 2f - 0.625f - gap), 0.625f);
                floorBall = Ball("FloorBall", new Vector3(200, 0.625f + gap, 0), 0.625f);
                foreach (var b in new[] { ball, floorBall })
                {
                    b.Body().CollisionDetection = CollisionDetection.Continuous;
                    b.Body().UseGravity = false;
                }
            });
            float a = angle * MathF.PI / 180f;
            ball.Body().Velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * speed;
            floorBall.Body().Velocity = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0) * speed;
            Steps(w, 8);
            Assert.True(ball.Transform.Position.Z < 0f, $"start {k}: the ball went through the wall to {ball.Transform.Position}");
            Assert.True(floorBall.Transform.Position.Y > 0f, $"start {k}: the ball went through the floor to {floorBall.Transform.Position}");
        }
    }
}
