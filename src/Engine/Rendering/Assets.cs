using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Triangle mesh built by code. Lives for the whole process, like an asset.</summary>
public sealed class Mesh
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Triangles, clockwise when seen from outside in our left-handed space.</summary>
    public int[] Indices { get; set; } = [];
    /// <summary>Bumped on every edit so a backend can re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>Spheres may be drawn as shaded impostors instead of triangles.</summary>
    public bool IsSphere { get; set; }
    public void MarkChanged() => Version++;
    public override string ToString() => Name;

    private (Vector3 Centre, float Radius) bounds;
    private int boundsVersion = -1;

    /// <summary>Bounding sphere about the centre of the vertices' box, in mesh space; culling and sphere impostors
    /// use it. Worked out again after <see cref="MarkChanged"/>.</summary>
    public (Vector3 Centre, float Radius) Bounds
    {
        get
        {
            if (boundsVersion == Version) return bounds;
            var verts = Vertices;
            bounds = default;
            if (verts.Length > 0)
            {
                Vector3 min = verts[0], max = verts[0];
                foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                var centre = (min + max) * 0.5f;
                float r2 = 0;
                foreach (var v in verts) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
                bounds = (centre, MathF.Sqrt(r2));
            }
            boundsVersion = Version;
            return bounds;
        }
    }
}

/// <summary>RGBA8 pixels made by code, rows from the top.</summary>
public sealed class Texture2D
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; } = "texture";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width; Height = height; Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    public override string ToString() => Name;
}

/// <summary>A texture region for interface images, with a border for nine-slice drawing.</summary>
public sealed class Sprite
{
    public string Name { get; set; } = "sprite";
    public Texture2D Texture { get; }
    /// <summary>Region in texture pixels (x, y from top-left, width, height).</summary>
    public (int X, int Y, int W, int H) Rect { get; }
    /// <summary>Nine-slice border in pixels (left, top, right, bottom); zero draws the region stretched.</summary>
    public (int L, int T, int R, int B) Border { get; set; }

    public Sprite(Texture2D texture) : this(texture, (0, 0, texture.Width, texture.Height)) { }
    public Sprite(Texture2D texture, (int X, int Y, int W, int H) rect) { Texture = texture; Rect = rect; }
    public override string ToString() => Name;
}

/// <summary>Shared surface look. Changing it changes every renderer that uses it.</summary>
public sealed class Material
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    /// <summary>Texture repeats per unit of UV.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    /// <summary>Unlit materials ignore the light (effects, sky).</summary>
    public bool Unlit { get; set; }
    /// <summary>Alpha-blended (drawn after opaque geometry).</summary>
    public bool Transparent { get; set; }
    public Color Emission { get; set; } = Color.Black;

    public Material(string name, Color color) { Name = name; Color = color; }
    public Material Copy(string? name = null) => new(name ?? Name, Color) { MainTexture = MainTexture, TextureScale = TextureScale, TextureOffset = TextureOffset, Unlit = Unlit, Transparent = Transparent, Emission = Emission };
    public override string ToString() => Name;
}
