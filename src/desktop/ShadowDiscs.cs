using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The soft shadow discs under objects, all in one instanced draw: one disc mesh (solid to 55 % of its radius,
/// fading to nothing at its rim), each instance placed and sized by its transform and darkened by the alpha it
/// carries in the transform's bottom row (which an affine transform leaves (0, 0, 0, 1)).
/// </summary>
internal sealed unsafe class ShadowDiscs : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            float alpha = m[3][3];
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragColor = vec4(0.0, 0.0, 0.0, vertexColor.a * alpha);
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Sides of a disc, and how far out (a share of its radius) it stays solid.</summary>
    public const int Sides = 20;
    public const float Solid = 0.55f;

    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private Raylib_cs.Mesh _disc;
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private int _count;

    public ShadowDiscs()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new DesktopUnavailableException("the OpenGL 3.3 shadow shader could not be compiled");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _disc = Disc();
    }

    /// <summary>The unit disc on the ground: the centre, a solid ring at <see cref="Solid"/>, a clear ring at 1.</summary>
    private static Raylib_cs.Mesh Disc()
    {
        int vertices = 1 + 2 * Sides;
        var m = new Raylib_cs.Mesh(vertices, 3 * Sides);
        m.AllocVertices();
        m.AllocColors();
        m.AllocIndices();
        void Corner(int i, float x, float z, byte alpha)
        {
            m.Vertices[i * 3] = x; m.Vertices[i * 3 + 1] = 0f; m.Vertices[i * 3 + 2] = z;
            m.Colors[i * 4] = 0; m.Colors[i * 4 + 1] = 0; m.Colors[i * 4 + 2] = 0; m.Colors[i * 4 + 3] = alpha;
        }
        Corner(0, 0f, 0f, 255);
        for (int s = 0; s < Sides; s++)
        {
            float a = s * MathF.Tau / Sides;
            Corner(1 + s, MathF.Cos(a) * Solid, MathF.Sin(a) * Solid, 255);
            Corner(1 + Sides + s, MathF.Cos(a), MathF.Sin(a), 0);
        }
        int k = 0;
        for (int s = 0; s < Sides; s++)
        {
            int i0 = 1 + s, i1 = 1 + (s + 1) % Sides, o0 = 1 + Sides + s, o1 = 1 + Sides + (s + 1) % Sides;
            ushort[] tris = [0, (ushort)i0, (ushort)i1, (ushort)i0, (ushort)o0, (ushort)o1, (ushort)i0, (ushort)o1, (ushort)i1];
            foreach (var t in tris) m.Indices[k++] = t;
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private Scene? _scene;

    /// <summary>Starts a pass's discs; a new scene makes room for a disc under every renderer of it that casts one.</summary>
    public void Begin(Scene scene)
    {
        _count = 0;
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        int n = 0;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++) if (renderers[i].BlobShadow) n++;
        if (n > _instances.Length) _instances = new Matrix4x4[n];
    }

    /// <summary>A disc of the given radius at a point on the ground, as dark as alpha (0 to 1).</summary>
    public void Add(Vector3 at, float radius, float alpha)
    {
        if (_count == _instances.Length) Array.Resize(ref _instances, _instances.Length * 2);
        // transposed for raylib: scale on the diagonal, the place in the last column, alpha bottom right
        _instances[_count++] = new Matrix4x4(
            radius, 0f, 0f, at.X,
            0f, 1f, 0f, at.Y,
            0f, 0f, radius, at.Z,
            0f, 0f, 0f, alpha);
    }

    public int Count => _count;

    /// <summary>Draws the pass's discs in one call (none: no call).</summary>
    public void Flush()
    {
        if (_count == 0) return;
        fixed (Matrix4x4* t = _instances) Raylib.DrawMeshInstanced(_disc, _material, t, _count);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadShader(_shader);
    }
}
