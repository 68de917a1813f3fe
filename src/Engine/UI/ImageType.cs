namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite (or the colour) stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's border keeps its size (in canvas units), the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part is shown, given by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
