using System.Numerics;
using Whirlback.Platform.Mathematics;
using RlColor = Raylib_cs.Color;

namespace Whirlback.Platform.Raylib;

/// <summary>Every conversion between our types and the library's, in one place.</summary>
internal static class RaylibConvert
{
    /// <summary>Our matrices act on row vectors; the library's on column vectors.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor ToRaylib(Color c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)(channel * 255f + 0.5f), 0, 255);

    /// <summary>
    /// A colour's RGB packed in one float, exact in 24 bits: 1 + r·65536 + g·256 + b; 0 means "the draw's own colour".
    /// The shaders' tintOf unpacks it.
    /// </summary>
    public static float ToColorCode(Color c) => 1f + (ToByte(c.R) * 65536f) + (ToByte(c.G) * 256f) + ToByte(c.B);

    /// <summary>The colour <see cref="ToColorCode"/> packed (opaque); white for 0.</summary>
    public static Color FromColorCode(float code)
    {
        if (code < 0.5f) return Color.White;
        int c = (int)code - 1;
        return new Color((c >> 16) / 255f, ((c >> 8) & 255) / 255f, (c & 255) / 255f);
    }

    /// <summary>
    /// World to the library's right-handed eye space: our left-handed camera space with Z mirrored. This is the one
    /// place where handedness changes; meshes, transforms and lights stay in our world's terms.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Matrix4x4 worldToCamera) => worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL perspective (depth to -1..1) for row vectors, looking down -Z.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Scalar.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL orthographic projection for row vectors, looking down -Z.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
