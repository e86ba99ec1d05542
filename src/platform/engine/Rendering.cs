using System.Numerics;

namespace Curbside.Platform;

/// <summary>An RGBA colour with float channels from 0 to 1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    public static Color4 Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public Color4 WithAlpha(float a) => this with { A = a };

    public Color4 Scale(float k) => new(R * k, G * k, B * k, A);

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

/// <summary>Pixels in memory (RGBA, 8 bits a channel). The desktop layer uploads it when Version changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Rgba { get; private set; }
    public bool Mipmaps { get; set; }
    public int Version { get; private set; }

    /// <summary>Replaces size and contents (a downloaded image decoded into this texture).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }

    public void MarkChanged() => Version++;
}

/// <summary>A colour and an optional texture, shared by every renderer that uses it.</summary>
public sealed class Material
{
    public Material(string name, Color4 color)
    {
        Name = name;
        color_ = color;
    }

    private Color4 color_;
    public string Name { get; }
    public Color4 color { get => color_; set => color_ = value; }
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Drawn without lighting (signs, lamps, UI-like surfaces).</summary>
    public bool Unlit;
    /// <summary>Both faces of its triangles are drawn (a sheet seen from either side); otherwise only outward faces.</summary>
    public bool TwoSided;
    public bool Emissive;
}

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

    /// <summary>Whether the triangles' arrays were let go (<see cref="ReleaseArrays"/>): the mesh lives on in the GPU's copy only.</summary>
    public bool ArraysReleased { get; private set; }

    /// <summary>
    /// Lets go of the triangles' arrays once nothing will read them again: a window keeps its own copy of a static
    /// mesh (the town) on the GPU, and the arrays would only take memory for the rest of the scene.
    /// </summary>
    public void ReleaseArrays()
    {
        if (Kind != MeshKind.Custom || ArraysReleased) return;
        _releasedTriangles = TriangleCount;
        Positions = null;
        Normals = null;
        Colors = null;
        Uvs = null;
        ArraysReleased = true;
    }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh Mesh = Mesh.Box;
    public Material? Material;
    /// <summary>A soft dark disc under the object on the ground.</summary>
    public bool BlobShadow;
    public float BlobRadius = 1f;
    /// <summary>
    /// Never moves or changes while its scene runs (the town's merged geometry). Views that keep a picture of
    /// the static world (the minimap) draw it once into that picture; everything not static is drawn live on top.
    /// </summary>
    public bool Static;
}

/// <summary>A polyline in the world (a route on the minimap).</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Points = new();
    public float Width = 1f;
    public Color4 Color = new(1, 0.3f, 0.2f, 1);

    protected internal override void OnCopied() => Points = new List<Vector3>(Points);
}

/// <summary>A view into the world. The enabled camera with the highest depth fills the screen; cameras with a smaller viewport draw on top (the minimap).</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 55f;
    public float Near = 0.1f;
    public float Far = 1500f;
    public bool Orthographic;
    public float OrthographicSize = 60f;
    public int Depth;
    /// <summary>Viewport on the reference canvas in pixels (x, y, width, height); empty = full screen.</summary>
    public Vector4 ViewportPixels;
    /// <summary>Bit mask of layers drawn.</summary>
    public int CullingMask = ~0;
    /// <summary>
    /// A top-down view that keeps a picture of the static world (the minimap) draws only these of its layers live
    /// over that picture: by default all of them. The city's map draws its own marks (route, markers, bins' dots,
    /// the truck's arrow) and leaves the town's moving life to the main view.
    /// </summary>
    public int LiveMask = ~0;
    public Color4 Background = Color4.Hex(0x9CC7E8);
    /// <summary>Rounded corner radius of a viewport camera's frame.</summary>
    public float FrameRadius = 12f;

    public bool IsFullScreen => ViewportPixels.Z <= 0 || ViewportPixels.W <= 0;
}

/// <summary>The sun: a directional light with an ambient fill.</summary>
public sealed class Light : Component
{
    public Vector3 Direction = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.35f));
    public Color4 Color = Color4.Hex(0xFFF1D6);
    public Color4 Ambient = Color4.Hex(0x8FA4C2);
    public Color4 SkyTop = Color4.Hex(0x6FA8DC);
    public Color4 SkyBottom = Color4.Hex(0xDCEAF5);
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
