using System.Numerics;

namespace Mirovel.Desktop.Rendering;

/// <summary>
/// Camera matrices from the engine's left-handed world (y up, +z forward, +x right) to OpenGL's clip space.
/// Matrices are System.Numerics row-vector matrices (v * M); transpose them for GL.
/// </summary>
internal static class ViewMath
{
    /// <summary>
    /// World to GL eye space: the inverse of the camera's placement, then z mirrored so that the camera looks
    /// down −z as GL expects while +x stays on the right of the picture. The picture is the one a left-handed
    /// camera sees. The game's meshes wind their front faces counter-clockwise seen from outside, which stays
    /// counter-clockwise on the screen, so GL's usual back-face culling applies.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var placement = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(placement, out var inverse);
        return inverse * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL perspective (depth −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }
}

/// <summary>The six planes of a view volume; a sphere is outside when it lies wholly behind one plane.</summary>
internal struct Frustum
{
    private Vector4 m_left, m_right, m_bottom, m_top, m_near, m_far;

    /// <summary>Planes of a row-vector view-projection matrix with GL depth (−w..w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            m_left = Normalize(c4 + c1),
            m_right = Normalize(c4 - c1),
            m_bottom = Normalize(c4 + c2),
            m_top = Normalize(c4 - c2),
            m_near = Normalize(c4 + c3),
            m_far = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 center, float radius) =>
        Distance(m_left, center) > -radius && Distance(m_right, center) > -radius &&
        Distance(m_bottom, center) > -radius && Distance(m_top, center) > -radius &&
        Distance(m_near, center) > -radius && Distance(m_far, center) > -radius;

    private static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 p)
    {
        var length = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return length > 0f ? p / length : p;
    }
}
