/*
 * Plain values that ParticleSystem copies out, ages and writes back while compacting its array.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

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
