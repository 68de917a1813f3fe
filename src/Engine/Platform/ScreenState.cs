namespace Engine.Platform;

/// <summary>Screen size in pixels. Headless runs use 720 × 1280 unless told otherwise.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
}
