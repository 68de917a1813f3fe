/*
 * Calls one basin's splash method directly, then judges the burst's place by the live particles
 * below the basin and the reuse of copies by its child count.
 */
using System.Numerics;
using Engine.Rendering;

namespace Game.Tests;

/// <summary>A basin's splashes burst where their ball came in, from copies made with the level.</summary>
public class SplashTests
{
    [Fact]
    public void Each_splash_bursts_at_its_own_x_and_no_copy_is_made_while_a_basin_counts()
    {
        using var s = GameTestScope.AtLevel(0, seed: 3);
        var cup = scr_Game.scr_cup[0];
        int before = cup.Transform.ChildCount;
        Assert.DoesNotContain(s.World.FindAll<ParticleSystem>(), p => p.Transform.IsChildOf(cup.Transform) && p.IsAlive);

        // Averages every live particle under the basin, so the result marks a single splash only
        // once earlier ones have died out.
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
        // Requests three times scr_Cup.Splashes bursts with no frame between them, x cycling from
        // -3 to 3, so a copy added under the basin would change the count.
        for (int i = 0; i < 3 * scr_Cup.Splashes; i++) cup.SpwanSplash(i % 7 - 3f);
        Assert.Equal(before, cup.Transform.ChildCount);
    }
}
