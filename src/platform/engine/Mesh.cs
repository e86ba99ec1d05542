using System.Numerics;

namespace Curbside.Platform;

public enum MeshKind { Box, Cylinder, Sphere, Plane, Cone, Custom }

/// <summary>A primitive (unit size: box 1×1×1, cylinder radius 0.5 height 1, sphere radius 0.5, plane 1×1 facing +Y) or a custom triangle mesh.</summary>
public sealed class Mesh
{
    public static readonly Mesh Box = new(MeshKind.Box);
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder);
    public static readonly Mesh Sphere = new(MeshKind.Sphere);
    public static readonly Mesh Plane = new(MeshKind.Plane);
    public static readonly Mesh Cone = new(MeshKind.Cone);

    private Mesh(MeshKind kind) => Kind = kind;

    public Mesh(Vector3[] positions, Vector3[] normals, Color4[] colors, Vector2[]? uvs = null, string name = "")
    {
        Kind = MeshKind.Custom;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Name = name;
    }

    public MeshKind Kind { get; }
    public string Name { get; } = "";
    public Vector3[]? Positions { get; private set; }
    public Vector3[]? Normals { get; private set; }
    public Color4[]? Colors { get; private set; }
    public Vector2[]? Uvs { get; private set; }
    public int TriangleCount => Positions == null ? _releasedTriangles : Positions.Length / 3;

    private int _releasedTriangles;

    /// <summary>Whether the triangles' shading arrays were let go (<see cref="ReleaseArrays"/>): the mesh is drawn from the GPU's copy only.</summary>
    public bool ArraysReleased { get; private set; }

    /// <summary>
    /// Lets go of the triangles' normals, colours and texture coordinates once nothing will draw from them again: a
    /// window keeps its own copy of a static mesh (the town) on the GPU, and they would only take memory for the rest
    /// of the scene. The positions stay: what a camera shows of the truck is still checked against them
    /// (<see cref="DrawnView"/>, a scenario's <c>expect view … shows</c> in a windowed run).
    /// </summary>
    public void ReleaseArrays()
    {
        if (Kind != MeshKind.Custom || ArraysReleased) return;
        _releasedTriangles = TriangleCount;
        Normals = null;
        Colors = null;
        Uvs = null;
        ArraysReleased = true;
    }
}

/// <summary>Builds one merged mesh from many transformed primitives with vertex colours (static city geometry).</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Color4> _col = new();

    public int TriangleCount => _pos.Count / 3;

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        _pos.Add(a); _pos.Add(b); _pos.Add(c);
        _nrm.Add(n); _nrm.Add(n); _nrm.Add(n);
        _col.Add(color); _col.Add(color); _col.Add(color);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color)
    {
        AddTriangle(a, b, c, color);
        AddTriangle(a, c, d, color);
    }

    /// <summary>An axis-aligned box (rotated by yaw degrees about its centre).</summary>
    public void AddBox(Vector3 center, Vector3 size, Color4 color, float yaw = 0f)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yaw * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(center);
        AddBox(m, color);
    }

    public void AddBox(Matrix4x4 m, Color4 color)
    {
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
        var c = new[]
        {
            P(-.5f, -.5f, -.5f), P(.5f, -.5f, -.5f), P(.5f, .5f, -.5f), P(-.5f, .5f, -.5f),
            P(-.5f, -.5f, .5f), P(.5f, -.5f, .5f), P(.5f, .5f, .5f), P(-.5f, .5f, .5f),
        };
        // outward faces, counter-clockwise seen from outside
        AddQuad(c[4], c[5], c[6], c[7], color); // +z
        AddQuad(c[1], c[0], c[3], c[2], color); // -z
        AddQuad(c[5], c[1], c[2], c[6], color); // +x
        AddQuad(c[0], c[4], c[7], c[3], color); // -x
        AddQuad(c[7], c[6], c[2], c[3], color); // +y
        AddQuad(c[0], c[1], c[5], c[4], color); // -y
    }

    /// <summary>
    /// A flat upright rectangle (width × height) facing outward along the ground direction given by
    /// <paramref name="yaw"/> degrees (0: +z, 90: +x): a window on a wall is one of these, two triangles, where a
    /// thin box would be twelve of which ten are never seen.
    /// </summary>
    public void AddPanel(Vector3 center, float width, float height, float yaw, Color4 color)
    {
        var m = Matrix4x4.CreateRotationY(yaw * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(center);
        float w = width / 2f, h = height / 2f;
        // the +z face of a box, turned
        AddQuad(Vector3.Transform(new Vector3(-w, -h, 0f), m), Vector3.Transform(new Vector3(w, -h, 0f), m),
            Vector3.Transform(new Vector3(w, h, 0f), m), Vector3.Transform(new Vector3(-w, h, 0f), m), color);
    }

    /// <summary>A flat rectangle facing up at height y.</summary>
    public void AddGroundQuad(float x0, float z0, float x1, float z1, float y, Color4 color) =>
        AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color);

    public void AddCylinder(Vector3 baseCenter, float radius, float height, Color4 color, int sides = 10)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var up = new Vector3(0, height, 0);
            AddQuad(p0, p1, p1 + up, p0 + up, color);
            AddTriangle(baseCenter + up, p0 + up, p1 + up, color);
        }
    }

    public void AddCone(Vector3 baseCenter, float radius, float height, Color4 color, int sides = 8)
    {
        var tip = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCenter + new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            AddTriangle(p0, p1, tip, color);
        }
    }

    public Mesh Build(string name = "") => new(_pos.ToArray(), _nrm.ToArray(), _col.ToArray(), null, name);
}
