/*
 * Turns engine colours into raylib bytes or float vectors, which keep their values unclamped.
 */
using System.Numerics;

namespace Engine.Desktop;

internal static class ColorX
{
    /// <summary>
    /// Rounds first, then limits to a byte: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    public static Raylib_cs.Color ToRl(this Engine.Core.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));
    public static Vector4 ToVec4(this Engine.Core.Color c) => new(c.r, c.g, c.b, c.a);
    public static Vector3 ToVec3(this Engine.Core.Color c) => new(c.r, c.g, c.b);
}
