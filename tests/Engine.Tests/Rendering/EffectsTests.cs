using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>Particles and trails are simulated by the engine (drawn only by the window), deterministically and
/// without touching the game's random generator.</summary>
public class EffectsTests
{
    private static (World W, ParticleSystem Ps) WorldWithBurst(int seed)
    {
        ParticleSystem ps = null!;
        var w = TestWorld.Create(() =>
        {
            var o = new SceneObject("Splash");
            o.Transform.Position = new Vector3(1, 2, 3);
            ps = o.AddComponent<ParticleSystem>();
            ps.Seed = seed;
            ps.Bursts = [new ParticleBurst(0f, 20), new ParticleBurst(0.5f, 10)];
            ps.StartLifetime = 1f;
            ps.LifetimeVariation = 0f;
            ps.Duration = 1f;
        });
        return (w, ps);
    }

    [Fact]
    public void A_burst_plays_on_creation_falls_under_gravity_and_dies_out()
    {
        var (w, ps) = WorldWithBurst(7);
        Assert.True(ps.IsPlaying);
        Assert.Equal(20, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(1, 2, 3)) <= ps.ShapeRadius + 1e-4f));
        float vy0 = ps.Particles[0].Velocity.Y;
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(vy0 - 9.81f * TestWorld.Frame, ps.Particles[0].Velocity.Y, 4);
        for (int i = 0; i < 30; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(30, ps.ParticleCount); // the second burst fired at 0.5 s
        for (int i = 0; i < 60; i++) w.RunFrame(TestWorld.Frame);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles_and_the_game_random_is_untouched()
    {
        float expected = new SeededRandom(1).Value; // what a new world's generator gives first
        var (w1, a) = WorldWithBurst(99);
        for (int i = 0; i < 10; i++) w1.RunFrame(TestWorld.Frame);
        Assert.Equal(expected, w1.Random.Value);

        var (w2, b) = WorldWithBurst(99);
        for (int i = 0; i < 10; i++) w2.RunFrame(TestWorld.Frame);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());

        var (w3, c) = WorldWithBurst(100);
        for (int i = 0; i < 10; i++) w3.RunFrame(TestWorld.Frame);
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
    }

    [Fact]
    public void A_clone_of_a_spawned_effect_plays_on_its_own()
    {
        ParticleSystem template = null!;
        var tpl = SceneObject.CreateTemplate("Effect");
        template = tpl.AddComponent<ParticleSystem>();
        template.Bursts = [new ParticleBurst(0f, 5)];
        template.Seed = 3;
        var w = TestWorld.Create(() => { });
        var copy = SceneObject.Instantiate(tpl).GetComponent<ParticleSystem>()!;
        Assert.Equal(5, copy.ParticleCount);
        Assert.Equal(0, template.ParticleCount);
        copy.Play(); // a second play fires the bursts again and keeps the particles out
        Assert.Equal(10, copy.ParticleCount);
        copy.Stop();
        w.RunFrame(TestWorld.Frame);
        Assert.Equal(10, copy.ParticleCount);
    }

    [Fact]
    public void A_trail_records_while_emitting_and_fades_out_after_it_stops()
    {
        TrailRenderer trail = null!;
        SceneObject mover = null!;
        var w = TestWorld.Create(() =>
        {
            mover = new SceneObject("Player");
            trail = mover.AddComponent<TrailRenderer>();
            trail.Time = 0.51f; // off the frame grid, so no point ages out exactly on a frame
            trail.MinVertexDistance = 0.1f;
        });
        for (int i = 0; i < 20; i++)
        {
            mover.Transform.Position = new Vector3(0, 0, i * 0.5f);
            w.RunFrame(TestWorld.Frame);
        }
        // Points live about 30 frames, so all 20 are still there, oldest first.
        Assert.Equal(20, trail.PointCount);
        Assert.Equal(0f, trail.Points.First().Position.Z);
        Assert.Equal(new Vector3(0, 0, 9.5f), trail.Head);

        trail.Emitting = false;
        for (int i = 0; i < 20; i++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.5f);
            w.RunFrame(TestWorld.Frame);
        }
        Assert.Null(trail.Head);
        // No new points; the nine born more than 0.51 s ago (frames 1..9 of 40) are gone.
        Assert.Equal(11, trail.PointCount);
        Assert.All(trail.Points, p => Assert.True(p.Position.Z <= 9.5f));
        for (int i = 0; i < 30; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(0, trail.PointCount);

        // Standing still adds no points once emitting again.
        trail.Emitting = true;
        for (int i = 0; i < 5; i++) w.RunFrame(TestWorld.Frame);
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Gradient_interpolates_colour_keys_and_alpha_keys_separately()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        var g = new Gradient(red, blue, 0.15f, 0f);
        Assert.Equal(new Color(1, 0, 0, 0.15f), g.Evaluate(0f));
        Assert.Equal(new Color(0, 0, 1, 0f), g.Evaluate(1f));
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.r, 5); Assert.Equal(0.5f, mid.b, 5); Assert.Equal(0.075f, mid.a, 5);
        // Keys at other times: colour holds before the first key; alpha keys need not match colour keys.
        g.SetKeys([(red, 0.5f), (blue, 1f)], [(1f, 0f), (0f, 0.25f)]);
        Assert.Equal(red.WithAlpha(1f), g.Evaluate(0f));
        Assert.Equal(0.5f, g.Evaluate(0.125f).a, 5);
        Assert.Equal(0f, g.Evaluate(0.75f).a);
        Assert.Equal(0.5f, g.Evaluate(0.75f).r, 5);
        // Keys given out of order are ordered by time; the caller's arrays stay as they were.
        (Color, float)[] colours = [(blue, 1f), (red, 0.5f), (Color.White, 0f)];
        g.SetKeys(colours, [(0f, 1f), (1f, 0f)]);
        Assert.Equal([0f, 0.5f, 1f], g.ColorKeys.Select(k => k.Time));
        Assert.Equal(blue, colours[0].Item1);
        Assert.Equal(0.5f, g.Evaluate(0.5f).a, 5);
        Assert.Throws<ArgumentException>(() => g.SetKeys([], [(1f, 0f)]));
    }
}
