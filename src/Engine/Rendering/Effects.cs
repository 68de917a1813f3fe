using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Colour along a line (a trail): colour keys and alpha keys, each interpolated on its own.</summary>
public sealed class Gradient
{
    public (Color Color, float Time)[] ColorKeys { get; set; } = [(Color.White, 0f), (Color.White, 1f)];
    public (float Alpha, float Time)[] AlphaKeys { get; set; } = [(1f, 0f), (1f, 1f)];

    public Gradient() { }

    /// <summary>The usual two-by-two gradient: colour a → b, alpha a → b, from time 0 to 1.</summary>
    public Gradient(Color colorStart, Color colorEnd, float alphaStart, float alphaEnd)
    {
        ColorKeys = [(colorStart, 0f), (colorEnd, 1f)];
        AlphaKeys = [(alphaStart, 0f), (alphaEnd, 1f)];
    }

    public void SetKeys((Color Color, float Time)[] colorKeys, (float Alpha, float Time)[] alphaKeys)
    {
        if (colorKeys.Length == 0 || alphaKeys.Length == 0) throw new ArgumentException("a gradient needs at least one colour key and one alpha key");
        // Stable insertion sorts by time (a gradient has a handful of keys): LINQ's ordering over these value
        // tuples is compiled at run time at its first use, 2-3 ms in the vehicle's first frame.
        var c = ((Color Color, float Time)[])colorKeys.Clone();
        for (int i = 1; i < c.Length; i++)
            for (int j = i; j > 0 && c[j - 1].Time > c[j].Time; j--) (c[j - 1], c[j]) = (c[j], c[j - 1]);
        var a = ((float Alpha, float Time)[])alphaKeys.Clone();
        for (int i = 1; i < a.Length; i++)
            for (int j = i; j > 0 && a[j - 1].Time > a[j].Time; j--) (a[j - 1], a[j]) = (a[j], a[j - 1]);
        ColorKeys = c;
        AlphaKeys = a;
    }

    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var c = Interp(ColorKeys, t, static k => k.Time, static (a, b, f) => Color.Lerp(a.Color, b.Color, f), static k => k.Color);
        float alpha = Interp(AlphaKeys, t, static k => k.Time, static (a, b, f) => a.Alpha + (b.Alpha - a.Alpha) * f, static k => k.Alpha);
        return c.WithAlpha(alpha);
    }

    private static TOut Interp<TKey, TOut>(TKey[] keys, float t, Func<TKey, float> time, Func<TKey, TKey, float, TOut> lerp, Func<TKey, TOut> value)
    {
        if (t <= time(keys[0])) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= time(keys[i]))
            {
                float span = time(keys[i]) - time(keys[i - 1]);
                return lerp(keys[i - 1], keys[i], span <= 0 ? 1f : (t - time(keys[i - 1])) / span);
            }
        }
        return value(keys[^1]);
    }

    public Gradient Copy() => new() { ColorKeys = (ColorKeys.Clone() as (Color, float)[])!, AlphaKeys = (AlphaKeys.Clone() as (float, float)[])! };
}

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}

public enum ParticleShape { Sphere, Hemisphere, Cone }

/// <summary>A burst of particles at a time after Play.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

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

/// <summary>A ribbon left behind a moving object. Points live <see cref="Time"/> seconds; turning
/// <see cref="Emitting"/> off adds no new points and lets the existing ones fade out.</summary>
public sealed class TrailRenderer : Renderer
{
    public bool Emitting = true;
    /// <summary>Seconds a point stays.</summary>
    public float Time = 0.5f;
    public float Width = 0.5f;
    /// <summary>Width at the tail, as a factor of <see cref="Width"/>.</summary>
    public float EndWidthFactor = 1f;
    /// <summary>Colour from the head (0) to the tail (1).</summary>
    public Gradient ColorGradient = new();
    /// <summary>A new point is added once the object moved this far from the last one.</summary>
    public float MinVertexDistance = 0.1f;
    /// <summary>Tints the gradient (a shared material's colour, when set).</summary>
    public Material? Material;

    [NotCloned] private List<(Vector3 Position, float Born)>? pointList;
    private List<(Vector3 Position, float Born)> points => pointList ??= new();
    [NotCloned] private float clock;
    [NotCloned] private bool attached;

    /// <summary>Points from the oldest to the newest, with their age in seconds.</summary>
    public IEnumerable<(Vector3 Position, float Age)> Points
    {
        get { foreach (var p in points) yield return (p.Position, clock - p.Born); }
    }
    public int PointCount => points.Count;

    /// <summary>The same as <see cref="Points"/>, appended to a list the caller keeps (no iterator per frame).</summary>
    internal void AppendPoints(List<(Vector3 P, float Age)> into)
    {
        foreach (var p in points) into.Add((p.Position, clock - p.Born));
    }

    /// <summary>Removes every point (after a teleport).</summary>
    public void Clear() => points.Clear();

    internal override void EngineAttach()
    {
        attached = true;
        EffectsSystem.Ensure(this);
    }

    internal override void EngineAfterClone()
    {
        pointList = null;
        clock = 0f;
        attached = false;
        ColorGradient = ColorGradient.Copy();
    }

    internal void Simulate(float dt)
    {
        if (!attached || !HasObject) return;
        clock += dt;
        int drop = 0;
        while (drop < points.Count && clock - points[drop].Born >= Time) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (!Emitting || !IsVisible) return;
        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, pos) >= MinVertexDistance * MinVertexDistance)
            points.Add((pos, clock));
    }

    /// <summary>The head follows the object while emitting, so the ribbon stays attached between points.</summary>
    public Vector3? Head => Emitting && IsVisible && points.Count > 0 ? Transform.Position : null;
}

/// <summary>Steps every particle system and trail of one world after the late-frame hooks.</summary>
internal sealed class EffectsSystem : IFrameSystem
{
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<TrailRenderer> trails = new();
    private readonly HashSet<Component> known = new(ReferenceEqualityComparer.Instance);

    internal static EffectsSystem? For(World w) => w.GetSystem<EffectsSystem>();

    /// <summary>Makes the component's world simulate it (the world gets its effects system on first use).</summary>
    internal static void Ensure(Component c)
    {
        var w = c.HasObject ? c.SceneObject.World : null;
        if (w == null) return;
        var s = w.GetOrAddSystem(static () => new EffectsSystem());
        if (!s.known.Add(c)) return;
        if (c is ParticleSystem ps) s.particleSystems.Add(ps);
        else if (c is TrailRenderer tr) s.trails.Add(tr);
    }

    public void AfterLateFrame(float dt, float unscaledDt)
    {
        for (int i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            if (ps.IsDestroyed || !ps.HasObject || ps.SceneObject.IsDestroyed) { Forget(ps, particleSystems, ref i); continue; }
            if (ps.SceneObject.ActiveInHierarchy) ps.Simulate(dt);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var tr = trails[i];
            if (tr.IsDestroyed || !tr.HasObject || tr.SceneObject.IsDestroyed) { Forget(tr, trails, ref i); continue; }
            if (tr.SceneObject.ActiveInHierarchy) tr.Simulate(dt);
        }
    }

    private void Forget<T>(T c, List<T> list, ref int i) where T : Component
    {
        known.Remove(c);
        list.RemoveAt(i);
        i--;
    }
}
