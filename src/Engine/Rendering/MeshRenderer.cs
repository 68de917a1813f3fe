namespace Engine.Rendering;

/// <summary>Draws the object's mesh with a shared material. Reading <see cref="Material"/> gives the shared one.</summary>
public sealed class MeshRenderer : Renderer
{
    public Material? Material;
}
