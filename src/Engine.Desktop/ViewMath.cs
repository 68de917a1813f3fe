using System.Numerics;

namespace Engine.Desktop;

/// <summary>Matrices for drawing our left-handed world (+X right, +Y up, +Z forward) through OpenGL, which is
/// right-handed. The view matrix flips Z after moving into camera space, so the picture is not mirrored; the
/// flip reverses triangle winding, so meshes are uploaded with their triangles reversed (see <see cref="GlIndices"/>).
/// All matrices use System.Numerics' row-vector convention (p' = p · M); <see cref="ToGl"/> converts for upload.</summary>
public static class ViewMath
{
    /// <summary>Mirror along Z: our camera space (looking along +Z) to GL's (looking along −Z).</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camera = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camera, out var worldToCamera);
        return worldToCamera * FlipZ;
    }

    /// <summary>OpenGL perspective projection (clip z in −w..w) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth in −1..1); w ≤ 0 means behind.</summary>
    public static (Vector3 Ndc, float W) Project(Vector3 world, in Matrix4x4 viewProjection)
    {
        // Written out: the library's Vector4.Transform fuses multiply-adds (see MathX.Rotate).
        ref readonly var m = ref viewProjection;
        float x = world.X * m.M11 + world.Y * m.M21 + world.Z * m.M31 + m.M41;
        float y = world.X * m.M12 + world.Y * m.M22 + world.Z * m.M32 + m.M42;
        float z = world.X * m.M13 + world.Y * m.M23 + world.Z * m.M33 + m.M43;
        float w = world.X * m.M14 + world.Y * m.M24 + world.Z * m.M34 + m.M44;
        return (new Vector3(x, y, z) / w, w);
    }

    /// <summary>Matrices go to raylib and GLSL transposed (column-vector convention).</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Triangle indices in GL's counter-clockwise front-face order: ours are clockwise, and the Z flip
    /// of <see cref="View"/> keeps them clockwise on screen, so each triangle is reversed.</summary>
    public static int[] GlIndices(int[] indices)
    {
        var r = new int[indices.Length - indices.Length % 3];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            r[i] = indices[i];
            r[i + 1] = indices[i + 2];
            r[i + 2] = indices[i + 1];
        }
        return r;
    }
}
