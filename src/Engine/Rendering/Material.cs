using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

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
