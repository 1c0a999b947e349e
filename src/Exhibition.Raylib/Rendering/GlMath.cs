using System.Numerics;

namespace Exhibition.Raylib.Rendering;

/// <summary>
/// Matrix hand-over to rlgl. The engine's matrices are System.Numerics row-vector matrices; rlgl's take the
/// column-vector layout, which is the transpose. Products keep their order: rlgl's (a, b) is apply a, then b.
/// </summary>
internal static class GlMath
{
    public const int Float = 0x1406;

    public static Matrix4x4 ToRl(Matrix4x4 matrix) => Matrix4x4.Transpose(matrix);

    /// <summary>Screen pixels (origin bottom left, y up) to clip space.</summary>
    public static Matrix4x4 ScreenOrtho(float width, float height) =>
        new(
            2 / width, 0, 0, 0,
            0, 2 / height, 0, 0,
            0, 0, -1, 0,
            -1, -1, 0, 1);

    /// <summary>The inverse transpose of the upper 3 × 3, for normals.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        var linear = model with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    public static Raylib_cs.Color ToBytes(Engine.Rendering.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
