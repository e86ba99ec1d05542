using System.Numerics;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Camera matrices for OpenGL from the game's left-handed world: +Y is up, and looking along +Z, +X
/// lies on the right of the screen; a positive yaw turns from +Z towards +X, clockwise seen from above.
/// All matrices here are System.Numerics row-vector matrices (v * M); the renderer transposes them for raylib.
/// The view matrix maps the camera's right to +X, up to +Y and forward to -Z of OpenGL's view space; that
/// basis has determinant -1, so the world comes out mirrored the way a left-handed view expects, and triangle
/// winding flips: the renderer culls GL's front faces, which are the world's inward ones.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(position, r), -Vector3.Dot(position, u), Vector3.Dot(position, f), 1f);
    }

    /// <summary>OpenGL perspective (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        fovYDegrees = MathX.Clamp(fovYDegrees, 1f, 179f);
        aspect = MathF.Max(1e-4f, aspect);
        near = MathF.Max(1e-4f, near);
        far = MathF.Max(near * 1.001f, far);
        float f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1f,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection; <paramref name="halfHeight"/> is the camera's orthographic size.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        halfHeight = MathF.Max(1e-4f, halfHeight);
        aspect = MathF.Max(1e-4f, aspect);
        if (far <= near) far = near + 1f;
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1f);
    }

    public static Matrix4x4 Projection(Camera cam, float aspect) =>
        cam.Orthographic
            ? Orthographic(cam.OrthographicSize, aspect, cam.Near, cam.Far)
            : Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far);

    internal static Matrix4x4 Projection(in WorldView v, float aspect) =>
        v.Orthographic
            ? Orthographic(v.OrthographicSize, aspect, v.Near, v.Far)
            : Perspective(v.FieldOfView, aspect, v.Near, v.Far);

    /// <summary>A world point to normalised device coordinates (x right, y up, -1..1); false when behind the camera.</summary>
    public static bool ToNdc(Vector3 world, Matrix4x4 viewProjection, out Vector3 ndc)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (c.W <= 1e-6f) { ndc = default; return false; }
        ndc = new Vector3(c.X, c.Y, c.Z) / c.W;
        return true;
    }

    /// <summary>Radius of the sphere around a unit primitive centred on its origin.</summary>
    public static float PrimitiveRadius(MeshKind kind) => kind switch
    {
        MeshKind.Box => 0.8661f,
        MeshKind.Sphere => 0.5f,
        _ => 0.7072f,
    };

    /// <summary>The largest axis scale of a row-vector world matrix.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}

/// <summary>The six planes of a view-projection matrix, for culling objects by their bounding spheres.</summary>
public struct Frustum
{
    private Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum From(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _l = Norm(c3 + c0), _r = Norm(c3 - c0), _b = Norm(c3 + c1),
            _t = Norm(c3 - c1), _n = Norm(c3 + c2), _f = Norm(c3 - c2),
        };
    }

    private static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    private static bool Out(in Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

    public readonly bool Intersects(Vector3 center, float radius) =>
        !(Out(_l, center, radius) || Out(_r, center, radius) || Out(_b, center, radius) ||
          Out(_t, center, radius) || Out(_n, center, radius) || Out(_f, center, radius));
}
