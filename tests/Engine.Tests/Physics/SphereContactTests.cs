using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests;

/// <summary>The closed-form contacts must be the ones Jitter's general solver finds for the same pair (its points
/// within its own tolerance), with the same conventions: the normal from the first shape towards the second, the
/// first shape's point deepest inside the second.</summary>
public class SphereContactTests
{
    private const float Tolerance = 2e-3f;
    // The general solver stops once its support distance has converged, which leaves its normal at an edge or a corner
    // up to half a degree off the exact one.
    private const float NormalTolerance = 1e-2f;

    [Theory]
    [InlineData(1.5f, 0f, 0f, 1f, 1f)]       // side by side
    [InlineData(0.3f, 0.9f, -0.2f, 0.5f, 0.6f)] // deep, off the axes
    [InlineData(0f, -0.95f, 0f, 0.5f, 0.5f)] // one below the other, nearly apart
    [InlineData(2.01f, 0f, 0f, 1f, 1f)]      // apart
    public void Two_spheres_meet_where_the_general_solver_says(float dx, float dy, float dz, float ra, float rb)
    {
        var ca = new JVector(0.2f, 1f, -3f);
        var cb = ca + new JVector(dx, dy, dz);
        bool ours = SphereContacts.SphereSphere(ca, ra, cb, rb, out var pa, out var pb, out var n);
        bool theirs = NarrowPhase.MprEpa(new SphereShape(ra), new SphereShape(rb), JQuaternion.Identity, JQuaternion.Identity, ca, cb,
            out var ja, out var jb, out var jn, out _);
        Assert.Equal(theirs, ours);
        if (!ours) return;
        Near(jn, n, NormalTolerance); Near(ja, pa); Near(jb, pb);
    }

    // The box: centre (1, 0.5, 2), half extents (2, 0.5, 1.5), turned about its up axis and tilted by the given angles.
    [Theory]
    [InlineData(1.5f, 1.3f, 2.4f, 0.4f, 0f, 0f)]   // on the top face
    [InlineData(3.2f, 0.6f, 2f, 0.3f, 0f, 0f)]     // against a side face
    [InlineData(3.15f, 1.1f, 3.6f, 0.5f, 0f, 0f)]  // over a corner
    [InlineData(3.1f, 1.1f, 2f, 0.3f, 0f, 0f)]     // over an edge
    [InlineData(1.5f, 1.3f, 2.4f, 0.4f, 0.6f, 0.25f)] // on the top of a turned and tilted box
    [InlineData(2.8f, 0.1f, 2.4f, 0.4f, 0.6f, 0.25f)] // against the side of it
    [InlineData(1.5f, 0.8f, 2.4f, 0.4f, 0f, 0f)]   // centre just inside, under the top face
    [InlineData(1.5f, 1.45f, 2.4f, 0.4f, 0f, 0f)]  // just apart
    public void A_sphere_meets_a_box_where_the_general_solver_says(float sx, float sy, float sz, float r, float yaw, float tilt)
    {
        var c = new JVector(1f, 0.5f, 2f);
        var half = new JVector(2f, 0.5f, 1.5f);
        var q = JQuaternion.CreateRotationY(yaw) * JQuaternion.CreateRotationX(tilt);
        // The sphere is placed in the box's own frame, so that each case meets the face, edge or corner it names.
        var s = c + JVector.Transform(new JVector(sx, sy, sz) - c, q);
        bool ours = SphereContacts.SphereBox(s, r, c, q, half, out var onSphere, out var onBox, out var n);
        // Jitter's order here: the box first, so the normal points from the box towards the sphere.
        bool theirs = NarrowPhase.MprEpa(new BoxShape(half * 2f), new SphereShape(r), q, JQuaternion.Identity, c, s,
            out var ja, out var jb, out var jn, out _);
        Assert.Equal(theirs, ours);
        if (!ours) return;
        Near(jn, n, NormalTolerance); Near(ja, onBox); Near(jb, onSphere);
    }

    private static void Near(JVector expected, JVector actual, float tolerance = Tolerance) =>
        Assert.True((expected - actual).Length() < tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Through the world: a contact keeps the pair's order whichever shape Jitter numbered first.</summary>
public class SphereContactWorldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_dropped_on_a_floor_and_a_ball_dropped_on_it_come_to_rest_on_top_of_each_other(bool ballsFirst)
    {
        SceneObject lower = null!, upper = null!;
        var w = PhysicsFixture.Scene(() =>
        {
            if (!ballsFirst) PhysicsFixture.Floor();
            lower = PhysicsFixture.Ball("Lower", new Vector3(0f, 1f, 0f));
            upper = PhysicsFixture.Ball("Upper", new Vector3(0f, 2.2f, 0f));
            if (ballsFirst) PhysicsFixture.Floor();
        });
        float lowest = float.MaxValue;
        PhysicsFixture.Steps(w, 150, () => lowest = MathF.Min(lowest, lower.Transform.Position.Y));
        Assert.True(lowest > 0.4f, $"the lower ball sank to {lowest}");
        Assert.InRange(lower.Transform.Position.Y, 0.48f, 0.52f);
        Assert.InRange(upper.Transform.Position.Y, 1.46f, 1.54f);
    }
}
