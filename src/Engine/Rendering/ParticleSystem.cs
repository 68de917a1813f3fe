using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Simple billboard particles: emitted from the object's position, moving under gravity, fading and shrinking
/// over their lifetime. Simulated by the engine after the late-frame hooks on scaled time; drawn by the desktop.
/// Draws its random numbers from its own generator, never from the game's.</summary>
public sealed class ParticleSystem : Component
{
    public Color StartColor = Color.White;
    /// <summary>When set, each particle's colour is picked between StartColor and this.</summary>
    public Color? StartColorB;
    public float StartLifetime = 1f;
    /// <summary>Lifetime jitter: each particle lives StartLifetime × (1 ± this).</summary>
    public float LifetimeVariation = 0.2f;
    public float StartSpeed = 5f;
    public float SpeedVariation = 0.3f;
    public float StartSize = 0.3f;
    /// <summary>Size at the end of a particle's life, as a factor of its start size.</summary>
    public float EndSizeFactor = 0.3f;
    /// <summary>Multiplies the world gravity (0, −9.81, 0).</summary>
    public float GravityModifier = 1f;
    /// <summary>Particles emitted per second while playing.</summary>
    public float EmissionRate;
    public ParticleBurst[] Bursts = [];
    /// <summary>How long one cycle lasts; a non-looping system stops emitting after it.</summary>
    public float Duration = 1f;
    public bool Looping;
    /// <summary>Plays as soon as the object goes live (spawned effects).</summary>
    public bool PlayOnAwake = true;
    public int MaxParticles = 256;
    public ParticleShape Shape = ParticleShape.Hemisphere;
    /// <summary>Half-angle of the cone in degrees (Shape = Cone), around the object's +Y.</summary>
    public float ConeAngle = 25f;
    /// <summary>Particles start this far from the centre at most.</summary>
    public float ShapeRadius = 0.2f;
    /// <summary>Additive blending (glows) instead of alpha blending.</summary>
    public bool Additive;
    /// <summary>Seed of this system's own generator; 0 picks one from its world's counter.</summary>
    public int Seed;

    // Runtime state: the cloner clears [NotCloned] fields to null, so the arrays are created on use.
    [NotCloned] private Particle[]? particles;
    [NotCloned] private int count;
    [NotCloned] private bool playing;
    [NotCloned] private float time;
    [NotCloned] private float emitCarry;
    [NotCloned] private int nextBurst;
    [NotCloned] private Random? rng;

    public bool IsPlaying => playing;
    /// <summary>Whether anything is left to draw or emit.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles == null ? default : particles.AsSpan(0, count);

    /// <summary>Starts a new cycle (bursts fire again) and keeps the particles already out.</summary>
    public void Play()
    {
        playing = true;
        time = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        EffectsSystem.Ensure(this);
        FireBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits n particles at once.</summary>
    public void Emit(int n)
    {
        EffectsSystem.Ensure(this);
        for (int i = 0; i < n; i++) Spawn();
    }

    internal override void EngineActiveChanged(bool active)
    {
        if (active && PlayOnAwake && !playing && time == 0f) Play();
        if (!active) { playing = false; count = 0; }
    }

    internal override void EngineAfterClone()
    {
        particles = null;
        count = 0;
        playing = false;
        time = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        rng = null;
    }

    private Random Rng => rng ??= new Random(Seed != 0 ? Seed : NextWorldSeed() * 7919);

    private int NextWorldSeed() => HasObject && SceneObject.World is { } w ? ++w.effectSeeds : 1;

    private float Rand(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    private void FireBursts()
    {
        while (nextBurst < Bursts.Length && Bursts[nextBurst].Time <= time)
        {
            for (int i = 0; i < Bursts[nextBurst].Count; i++) Spawn();
            nextBurst++;
        }
    }

    private void Spawn()
    {
        if (!HasObject) return;
        particles ??= [];
        if (count >= particles.Length && particles.Length < MaxParticles)
            Array.Resize(ref particles, Math.Min(MaxParticles, Math.Max(16, particles.Length * 2)));
        if (count >= particles.Length) return;

        var t = Transform;
        Vector3 dir = Shape switch
        {
            ParticleShape.Cone => ConeDirection(),
            ParticleShape.Hemisphere => Hemisphere(),
            _ => SphereDirection(),
        };
        Vector3 worldDir = t.TransformDirection(dir);
        float speed = StartSpeed * (1f + Rand(-SpeedVariation, SpeedVariation));
        var c = StartColorB is Color b ? Color.Lerp(StartColor, b, (float)Rng.NextDouble()) : StartColor;
        particles[count++] = new Particle
        {
            Position = t.Position + worldDir * Rand(0f, ShapeRadius),
            Velocity = worldDir * speed,
            Age = 0f,
            Lifetime = Math.Max(0.01f, StartLifetime * (1f + Rand(-LifetimeVariation, LifetimeVariation))),
            Size = StartSize,
            Color = c,
        };
    }

    private Vector3 SphereDirection()
    {
        float z = Rand(-1f, 1f), a = Rand(0f, 2f * MathF.PI), r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private Vector3 Hemisphere()
    {
        var d = SphereDirection();
        return new Vector3(d.X, MathF.Abs(d.Y), d.Z);
    }

    private Vector3 ConeDirection()
    {
        float maxCos = MathF.Cos(ConeAngle * MathX.Deg2Rad);
        float y = Rand(maxCos, 1f), a = Rand(0f, 2f * MathF.PI), r = MathF.Sqrt(Math.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        particles ??= [];
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        count = w;

        if (!playing) return;
        time += dt;
        FireBursts();
        if (EmissionRate > 0f)
        {
            emitCarry += EmissionRate * dt;
            while (emitCarry >= 1f) { emitCarry -= 1f; Spawn(); }
        }
        if (time >= Duration)
        {
            if (Looping) { time -= Duration; nextBurst = 0; FireBursts(); }
            else playing = false;
        }
    }

    /// <summary>Colour and size of a particle at its age: fading out over the last part of its life.</summary>
    public static (Color Color, float Size) Look(in Particle p, float endSizeFactor)
    {
        float f = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
        float alpha = f < 0.6f ? 1f : 1f - (f - 0.6f) / 0.4f;
        return (p.Color.WithAlpha(p.Color.a * alpha), p.Size * (1f + (endSizeFactor - 1f) * f));
    }
}
