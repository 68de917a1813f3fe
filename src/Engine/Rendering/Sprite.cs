namespace Engine.Rendering;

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
