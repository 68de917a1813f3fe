using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Uploads engine meshes and textures on first use and again when their Version changes.</summary>
internal sealed class GpuCache
{
    private readonly Dictionary<int, GpuMesh> meshes = new();
    private readonly Dictionary<int, (Raylib_cs.Texture2D Texture, int Version)> textures = new();

    public GpuMesh Mesh(Engine.Rendering.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var g))
        {
            if (g.Version == mesh.Version) return g;
            g.Unload();
        }
        g = GpuMesh.Upload(mesh);
        meshes[mesh.Id] = g;
        return g;
    }

    public unsafe Raylib_cs.Texture2D Texture(Engine.Rendering.Texture2D tex)
    {
        if (textures.TryGetValue(tex.Id, out var t))
        {
            if (t.Version == tex.Version) return t.Texture;
            Raylib.UnloadTexture(t.Texture);
        }
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (tex.Smooth)
            {
                // The mip levels are made here and uploaded with the picture: asked to make them, the software
                // renderer first builds a blit shader per kind of texture, a long stall on the frame that needs it.
                var copy = Raylib.ImageCopy(img); // the window library's own memory, which it may grow
                Raylib.ImageMipmaps(ref copy);
                gpu = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else gpu = Raylib.LoadTextureFromImage(img);
        }
        // Mipmaps with bilinear filtering: trilinear costs the software renderer more than it shows.
        Raylib.SetTextureFilter(gpu, tex.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[tex.Id] = (gpu, tex.Version);
        return gpu;
    }

    public void Unload()
    {
        foreach (var g in meshes.Values) g.Unload();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
