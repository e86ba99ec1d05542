using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Draws many plain primitives in a few calls: opaque, untextured renderers sharing a primitive and a material
/// are collected into one instanced draw each (a city of boxes is a handful of draws, not thousands).
/// </summary>
internal sealed unsafe class InstancedBatches : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;

        """ + SunShading.Glsl + """

        void main()
        {
            mat3 nm = transpose(inverse(mat3(instanceTransform)));
            vec3 n = normalize(nm * vertexNormal);
            fragColor = vec4(vertexColor.rgb * colDiffuse.rgb * sunLight(n), vertexColor.a * colDiffuse.a);
            fragTexCoord = vec2(0.0);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragFog = fogAmount(world.xyz);
            gl_Position = mvp * world;
        }
        """;

    private sealed class Batch
    {
        public MeshKind Kind;
        public Material? Material;
        public SceneRenderer.CullState Cull;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
    }

    private readonly Dictionary<(MeshKind, Material?, SceneRenderer.CullState), Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly Material _noMaterial = new("(none)", Color4.White);
    private readonly Raylib_cs.Material _material;
    private readonly SunShading _light;
    private Scene? _scene;

    public Shader Shader { get; }

    public InstancedBatches(string fragmentShader)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexShader, fragmentShader);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new DesktopUnavailableException("the OpenGL 3.3 instancing shader could not be compiled");
        // raylib feeds instance transforms to the attribute at the model-matrix location
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _light = new SunShading(Shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public int DrawCalls { get; private set; }

    public void Begin(Scene scene, in PassLight light)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _batches.Clear(); // materials of the old scene go with it
            _scene = scene;
        }
        foreach (var b in _used) b.Count = 0;
        _used.Clear();
        DrawCalls = 0;
        _light.SetPass(Shader, light);
    }

    public void Add(MeshKind kind, Material? material, in Matrix4x4 world)
    {
        var cull = SceneRenderer.CullFor(material, world);
        var key = (kind, material ?? _noMaterial, cull);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Kind = kind, Material = material, Cull = cull };
            _batches[key] = b;
        }
        if (b.Count == 0) _used.Add(b);
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        b.Transforms[b.Count++] = Matrix4x4.Transpose(world);
    }

    public void Flush(Raylib_cs.Mesh[] primitives, SceneRenderer renderer)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Diffuse];
        foreach (var b in _used)
        {
            if (b.Count == 0) continue;
            var m = b.Material;
            map->Color = DesktopColors.ToRl(m?.color ?? Color4.White);
            float unlit = m != null && (m.Unlit || m.Emissive) ? 1f : 0f;
            _light.SetUnlit(Shader, unlit);
            renderer.SetCull(b.Cull);
            fixed (Matrix4x4* t = b.Transforms) Raylib.DrawMeshInstanced(primitives[(int)b.Kind], _material, t, b.Count);
            DrawCalls++;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
