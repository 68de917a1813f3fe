using System.Numerics;

namespace Game;

/// <summary>A region of a texture atlas in UV space (v = 0 is the top row), so one mesh can carry several looks
/// (a tree's trunk and crown, a house's walls and roof) through one material.</summary>
internal readonly record struct UvRect(float U0, float V0, float U1, float V1)
{
    public static readonly UvRect Full = new(0, 0, 1, 1);
    public Vector2 Map(float s, float t) => new(U0 + (U1 - U0) * s, V0 + (V1 - V0) * t);
}
