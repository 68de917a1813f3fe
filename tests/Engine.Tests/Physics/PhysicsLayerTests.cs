/*
 * Checks the physics layer matrix through a world's public calls, with no objects in the scene.
 * One test follows single pairs through off, on and reset, asking in both orders; the other passes
 * bad layers and then reads the matrix back.
 */
using static Engine.Tests.PhysicsFixture;

namespace Engine.Tests;

/// <summary>The layer matrix through the public calls: symmetric, all pairs on by default, 0..31 only.</summary>
public class PhysicsLayerTests
{
    [Fact]
    public void A_pair_switched_off_is_off_both_ways_and_only_that_pair_until_reset()
    {
        var w = Scene(() => { });
        var p = w.Physics;
        Assert.True(p.GetLayerCollision(0, 31));
        Assert.True(p.GetLayerCollision(31, 31));

        p.SetLayerCollision(3, 17, false);
        Assert.False(p.GetLayerCollision(3, 17));
        Assert.False(p.GetLayerCollision(17, 3));
        // Neighbours of the changed pair: a write that hit a whole row or the wrong bit would show
        // here.
        Assert.True(p.GetLayerCollision(3, 3));
        Assert.True(p.GetLayerCollision(17, 16));
        Assert.True(p.GetLayerCollision(4, 17));

        p.SetLayerCollision(17, 3, true);
        Assert.True(p.GetLayerCollision(3, 17));

        p.SetLayerCollision(9, 9, false);
        p.SetLayerCollision(0, 31, false);
        p.ResetLayerCollisions();
        Assert.True(p.GetLayerCollision(9, 9));
        Assert.True(p.GetLayerCollision(31, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    [InlineData(32, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Layers_outside_0_to_31_are_refused_and_change_nothing(int a, int b)
    {
        var w = Scene(() => { });
        var p = w.Physics;
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetLayerCollision(a, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SetLayerCollision(a, b, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SetLayerCollision(b, a, false));
        // If indices were cut to five bits, -1 would act as 31 and 32 as 0, so the first three
        // rows would have switched off a pair in column 0.
        for (int l = 0; l < 32; l++) Assert.True(p.GetLayerCollision(l, 0));
        Assert.True(p.GetLayerCollision(5, 31));
    }
}
