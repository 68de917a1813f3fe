using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>Opaque copies of one mesh with one material, drawn together.</summary>
public sealed class MeshBatch
{
    internal readonly List<Matrix4x4> models = new();

    public Mesh Mesh { get; internal set; } = null!;
    public Material Material { get; internal set; } = null!;
    /// <summary>Each copy's local-to-world matrix, in the order the renderers were found.</summary>
    public ReadOnlySpan<Matrix4x4> Models => CollectionsMarshal.AsSpan(models);
    /// <summary>Groups of at least <see cref="RenderList.InstanceThreshold"/> copies go out in one instanced call.</summary>
    public bool Instanced => models.Count >= RenderList.InstanceThreshold;
}
