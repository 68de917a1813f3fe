/*
 * Checks MathX, the seeded random generators and Transform placement against values worked out by
 * hand or by System.Numerics. Angles are in degrees. Rotations are compared with SameRotation, or
 * by where they send a vector, because different Euler angles and both signs of a quaternion can
 * describe one rotation. Results that pass through rounding get a small tolerance, while those
 * that must land exactly are compared directly. Tests that need scene objects first call
 * TestWorld.Create with an empty scene, so that the objects have a world.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests;

public class MathTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(45, 180, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90, 270)]
    [InlineData(89, 45, 0)]
    public void Euler_round_trips_in_0_to_360(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // The upper bound shuts out 360 itself, so a full turn has to read back as 0.
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        Assert.True(MathX.SameRotation(q, MathX.Euler(e)), $"{e}");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(10, 200, 45)]
    [InlineData(-75, 33, 170)]
    public void Rotate_and_transform_point_agree_with_the_library(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // System.Numerics multiplies row vectors from the left, so this product scales first, then
        // rotates, then moves.
        var m = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(3f, -4f, 7f);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(-2.5f, 0.75f, 9f) })
        {
            Assert.True(Vector3.Distance(Vector3.Transform(v, q), MathX.Rotate(q, v)) < 1e-5f, $"rotate {v}");
            Assert.True(Vector3.Distance(Vector3.Transform(v, m), MathX.TransformPoint(v, m)) < 1e-4f, $"point {v}");
        }
    }

    [Fact]
    public void Negative_angles_read_back_wrapped()
    {
        // A negative angle comes back with a full turn added: -180 reads as 180, and -7.5 as
        // 352.5.
        var e = MathX.ToEuler(MathX.Euler(0, -180, 0));
        Assert.Equal(180f, e.Y, 3);
        var e2 = MathX.ToEuler(MathX.Euler(-7.5f, 0, 0));
        Assert.Equal(352.5f, e2.X, 3);
    }

    [Fact]
    public void Handedness_yaw_turns_forward_to_right_and_pitch_looks_down()
    {
        var yaw = Vector3.Transform(MathX.Forward, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(yaw, MathX.Right) < 1e-5f);
        var pitch = Vector3.Transform(MathX.Forward, MathX.Euler(90, 0, 0));
        Assert.True(Vector3.Distance(pitch, MathX.Down) < 1e-5f);
        // Z is applied first, then X, then Y.
        var q = MathX.Euler(90, 90, 0);
        // The pitch takes Up to Forward, and the yaw then takes Forward to Right. In the other
        // order the yaw would leave Up where it is and the pitch would end at Forward, so the two
        // orders cannot be confused.
        var expected = Vector3.Transform(Vector3.Transform(MathX.Up, MathX.Euler(90, 0, 0)), MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.Transform(MathX.Up, q), expected) < 1e-5f);
        Assert.Equal(new Vector3(-1, 0, 0), MathX.Left);
    }

    [Fact]
    public void LookAt_points_forward_at_target()
    {
        TestWorld.Create(() => { });
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 5);
        // The target lies at z 1 and the object at z 5, so it has to face along -Z, which is a yaw
        // of 180 degrees.
        o.Transform.LookAt(new Vector3(1, 0, 1)); // 4 units behind
        Assert.True(Vector3.Distance(o.Transform.Forward, MathX.Back) < 1e-5f);
        Assert.Equal(180f, o.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// 2.5 goes down to 2 while 3.5 goes up to 4, so rounding halves always up or always away from
    /// zero would fail. 2.51 is past the half and goes to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    [InlineData(9.99f, 10)]
    public void Rounding_halves_to_even(float f, int expected) => Assert.Equal(expected, MathX.RoundToInt(f));

    [Fact]
    public void Move_towards_lands_exactly_on_target()
    {
        var target = new Vector3(1.5f, 1f, 1.5f);
        var v = Vector3.One;
        // The distance is about 0.707, so ten steps of 0.07 leave about 0.007 and the eleventh has
        // to stop at the target. The loop compares exactly, so a step that overshot would swing
        // around the target until the limit of 100 and fail below.
        for (int i = 0; i < 100 && v != target; i++) v = MathX.MoveTowards(v, target, 0.07f);
        Assert.Equal(target, v);
        Assert.Equal(1f, MathX.MoveTowards(0.95f, 1f, 0.1f));
    }

    [Fact]
    public void Rotate_towards_takes_the_short_way_and_arrives()
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(0, -90, 90);
        var q = from;
        // Limits the loop to 1000 turns of 3 degrees, so a rotation that never arrives fails the
        // test instead of hanging it.
        int steps = 0;
        while (!MathX.SameRotation(q, to) && steps++ < 1000) q = MathX.RotateTowards(q, to, 3f);
        Assert.True(MathX.SameRotation(q, to));
        // q and -q are the same rotation: no long way round.
        var neg = new Quaternion(-to.X, -to.Y, -to.Z, -to.W);
        Assert.Equal(0f, MathX.Angle(to, neg), 3);
    }

    [Fact]
    public void Safe_normalize_of_zero_is_zero()
    {
        // Dividing a zero vector by its length would give NaN components.
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(Vector3.Zero));
        Assert.Equal(MathX.Right, MathX.SafeNormalize(new Vector3(3, 0, 0)));
    }

    /// <summary>
    /// Hue is a fraction of a full turn: 0 is red, 1/3 green, 2/3 blue, and 5/6, halfway from blue
    /// back to red, is magenta.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 0f, 0f, 1f)]
    [InlineData(0.8333333f, 1f, 0f, 1f)]
    public void Hsv_to_rgb_primaries(float h, float r, float g, float b)
    {
        var c = MathX.HsvToRgb(h, 1, 1);
        Assert.Equal(r, c.r, 4); Assert.Equal(g, c.g, 4); Assert.Equal(b, c.b, 4); Assert.Equal(1f, c.a);
    }

    [Fact]
    public void Random_ranges_respect_their_ends_and_reproduce_by_seed()
    {
        var r = new SeededRandom(42);
        var ints = Enumerable.Range(0, 5000).Select(_ => r.Range(0, 2)).ToArray();
        Assert.Contains(0, ints); Assert.Contains(1, ints);
        Assert.All(ints, i => Assert.InRange(i, 0, 1)); // b is excluded
        // Equal ends give that value, although the upper end is otherwise excluded.
        Assert.Equal(25, r.Range(25, 25));
        var floats = Enumerable.Range(0, 5000).Select(_ => r.Range(2f, 3f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 2f, 3f));

        // Thousands of numbers have been drawn by now, so equal sequences show that reseeding
        // restarts the generator whatever came before.
        r.Reseed(7);
        var a = Enumerable.Range(0, 10).Select(_ => r.Range(25, 50)).ToArray();
        r.Reseed(7);
        var b = Enumerable.Range(0, 10).Select(_ => r.Range(25, 50)).ToArray();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Each_world_draws_from_its_own_generator()
    {
        // Both worlds get the same seed, so the first number drawn in each must be equal. With one
        // shared generator, the second draw would continue the sequence and give another number.
        using var first = new HeadlessRunner(seed: 7, context: new EngineContext());
        using var second = new HeadlessRunner(seed: 7, context: new EngineContext()); // current now
        Assert.Same(second.World, World.Current);
        float drawn = GameRandom.Value;
        first.World.MakeCurrent();
        // Seeding and drawing in the second world left the first one's sequence where it was.
        Assert.Equal(drawn, GameRandom.Value);
        Assert.Equal(7, GameRandom.Seed);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_under_non_uniform_scale()
    {
        TestWorld.Create(() => { });
        var stage = new SceneObject("stage");
        var part = new SceneObject("part", stage.Transform);
        part.Transform.LocalPosition = new Vector3(2, 0, 1);
        part.Transform.LocalScale = new Vector3(1, 2, 1);
        stage.Transform.LocalScale = new Vector3(3, 1, 1);
        // Under the stage's scale of (3, 1, 1) the part stands at (6, 0, 1) with a world scale of
        // (3, 2, 1). Detached, it must carry that scale as its local one; attached again, it
        // divides the stage's scale back out and returns to (1, 2, 1).
        var before = (part.Transform.Position, part.Transform.LossyScale);
        part.Transform.SetParent(null);
        Assert.Equal(before.Position, part.Transform.Position);
        Assert.Equal(new Vector3(3, 2, 1), part.Transform.LocalScale);
        part.Transform.SetParent(stage.Transform);
        Assert.True(Vector3.Distance(before.Position, part.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 1), part.Transform.LocalScale) < 1e-5f);
        Assert.Same(part.Transform, stage.Transform.GetChild(stage.Transform.ChildCount - 1)); // appended last

        // Keeping local values instead.
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(10, 0, 0);
        part.Transform.SetParent(other.Transform, keepWorld: false);
        // Keeping the world placement would have turned the scale into (3, 2, 1), since the part
        // still hung under the stage.
        Assert.Equal(new Vector3(1, 2, 1), part.Transform.LocalScale);
    }
}
