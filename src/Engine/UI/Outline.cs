using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A dark edge around the text on the same object: the text drawn in <see cref="Color"/> shifted by
/// ±<see cref="Distance"/> (canvas units) under the text itself.</summary>
public sealed class Outline : Component
{
    public bool Enabled { get; set; } = true;
    public Color Color { get; set; } = new(0f, 0f, 0f, 1f);
    public Vector2 Distance { get; set; } = new(2f, 2f);
}
