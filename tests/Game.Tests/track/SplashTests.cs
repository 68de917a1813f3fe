using System.Numerics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>A basin's splashes burst where their ball came in, and played-out ones are used again.</summary>
public class SplashTests
{
    [Fact]
    public void Each_splash_bursts_at_its_own_x_and_a_played_out_one_is_used_again()
    {
        using var s = GameTestScope.AtLevel(0, seed: 3);
        var cup = scr_Game.scr_cup[0];
        int before = cup.Transform.ChildCount;

        Vector3 Centre()
        {
            var parts = s.World.FindAll<ParticleSystem>().Where(p => p.Transform.IsChildOf(cup.Transform) && p.IsAlive)
                .SelectMany(p => p.Particles.ToArray()).ToList();
            Assert.NotEmpty(parts);
            return parts.Aggregate(Vector3.Zero, (a, p) => a + p.Position) / parts.Count;
        }

        cup.SpwanSplash(-6f);
        var left = cup.Transform.InverseTransformPoint(Centre());
        Assert.InRange(left.X, -7.5f, -4.5f);
        s.Frames(150); // 2.5 s: the splash has played out
        cup.SpwanSplash(6f);
        var right = cup.Transform.InverseTransformPoint(Centre());
        Assert.InRange(right.X, 4.5f, 7.5f);
        Assert.Equal(before + 1, cup.Transform.ChildCount);

        cup.SpwanSplash(0f); // the first is still playing: a second copy
        Assert.Equal(before + 2, cup.Transform.ChildCount);
    }
}
