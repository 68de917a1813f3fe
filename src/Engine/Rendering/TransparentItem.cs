using System.Numerics;

namespace Engine.Rendering;

/// <summary>One alpha-blended mesh; <see cref="DistanceSquared"/> is from the camera it was last sorted for.</summary>
public struct TransparentItem
{
    public float DistanceSquared;
    public Matrix4x4 Model;
    public Mesh Mesh;
    public Material Material;
}
