using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>Untextured spheres of one material, each as centre (xyz) and radius (w) in world space.</summary>
public sealed class SphereBatch
{
    internal readonly List<Vector4> spheres = new();

    public Material Material { get; internal set; } = null!;
    public ReadOnlySpan<Vector4> Spheres => CollectionsMarshal.AsSpan(spheres);
}
