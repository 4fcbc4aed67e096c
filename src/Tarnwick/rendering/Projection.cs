using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Clip-space matrices: the one place where the scene's left-handed view meets OpenGL's clip cube.</summary>
internal static class Projection
{
    /// <summary>
    /// View space (x right, y up, z forward) to GL clip space. Depth −1 at the near plane and +1 at the far one keep
    /// the screen unmirrored, so the scene's clockwise front faces stay clockwise on screen.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFieldOfViewDegrees * 0.5f * Maths.Deg2Rad);
        return new Matrix4x4
        {
            M00 = f / aspect,
            M11 = f,
            M22 = (far + near) / (far - near),
            M23 = -2f * far * near / (far - near),
            M32 = 1f,
        };
    }

    /// <summary>
    /// Reversed depth for a 0 … 1 clip range: 1 at the near plane and 0 at the far one. With a floating-point depth
    /// buffer the precision then stays nearly even in relative terms out to kilometres.
    /// </summary>
    public static Matrix4x4 PerspectiveReversed(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        var m = Perspective(verticalFieldOfViewDegrees, aspect, near, far);
        m.M22 = -near / (far - near);
        m.M23 = far * near / (far - near);
        return m;
    }

    /// <summary>A box of light space to clip space: x and y within ±radius of the centre, z from near to far.</summary>
    public static Matrix4x4 Orthographic(float centerX, float centerY, float radius, float near, float far) => new()
    {
        M00 = 1f / radius,
        M03 = -centerX / radius,
        M11 = 1f / radius,
        M13 = -centerY / radius,
        M22 = 2f / (far - near),
        M23 = -(far + near) / (far - near),
        M33 = 1f,
    };

    /// <summary>Clip space −1 … 1 to texture space 0 … 1 in all three axes.</summary>
    public static Matrix4x4 ClipToTexture => new()
    {
        M00 = 0.5f,
        M03 = 0.5f,
        M11 = 0.5f,
        M13 = 0.5f,
        M22 = 0.5f,
        M23 = 0.5f,
        M33 = 1f,
    };
}
