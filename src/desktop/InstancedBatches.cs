using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Draws many plain meshes in a few calls: opaque, untextured renderers sharing a shape (a primitive, or a custom
/// mesh uploaded in one piece), a face culling and lit or unlit, are collected into one instanced draw each,
/// whatever their materials' colours: each instance carries its colour in the bottom row of its transform, which an
/// affine transform leaves (0, 0, 0, 1). A city of boxes, or a garage of parts in every paint, is a handful of draws.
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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        out vec3 fragWorld;

        """ + SunShading.Glsl + """

        void main()
        {
            // the bottom row carries the instance's colour; the transform itself is affine
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 nm = transpose(inverse(mat3(m)));
            vec3 n = normalize(nm * vertexNormal);
            fragColor = vec4(vertexColor.rgb * tint.rgb * sunLight(n), vertexColor.a * tint.a);
            fragTexCoord = vec2(0.0);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragFog = fogAmount(world.xyz);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>What one batch draws: a primitive, or an uploaded custom mesh of one piece; its culling; lit or not.</summary>
    private readonly record struct Key(MeshKind Kind, GpuCache.MeshEntry? Custom, SceneRenderer.CullState Cull, bool Unlit, bool GivesWay);

    private sealed class Batch
    {
        public Key Key;
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
    }

    private readonly Dictionary<Key, Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly Raylib_cs.Material _material;
    private readonly SunShading _light;
    private readonly SeeThroughShading _see;
    private Scene? _scene;

    public Shader Shader { get; }

    private readonly GpuCache _cache;

    public InstancedBatches(string fragmentShader, GpuCache cache)
    {
        _cache = cache;
        Shader = Raylib.LoadShaderFromMemory(VertexShader, fragmentShader);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new DesktopUnavailableException("the OpenGL 3.3 instancing shader could not be compiled");
        // raylib feeds instance transforms to the attribute at the model-matrix location
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _light = new SunShading(Shader);
        _see = new SeeThroughShading(Shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn by the last pass's batches.</summary>
    public int Instances { get; private set; }

    public void Begin(Scene scene, in PassLight light)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _batches.Clear(); // meshes of the old scene go with it
            _scene = scene;
            Prepare(scene);
        }
        foreach (var b in _used) b.Count = 0;
        _used.Clear();
        DrawCalls = 0;
        Instances = 0;
        _sightKept = false; // until the pass says what its camera keeps in sight
        _light.SetPass(Shader, light);
    }

    /// <summary>The box the pass's camera keeps in sight, for the batches of renderers that give way to it.</summary>
    public void Sight(Vector3 eye, in SightBox box)
    {
        _see.SetPass(Shader, eye, box);
        _sightKept = true;
    }

    private bool _sightKept;

    /// <summary>Whether a renderer can go in a batch: opaque, untextured, and a primitive or a custom mesh of one piece.</summary>
    public static bool Takes(MeshKind kind, GpuCache.MeshEntry? custom, Material? material) =>
        material?.mainTexture == null && (kind != MeshKind.Custom || custom is { Parts.Count: 1 });

    private static Key KeyOf(MeshKind kind, GpuCache.MeshEntry? custom, Material? material, in Matrix4x4 world, bool seeThrough) =>
        new(kind, kind == MeshKind.Custom ? custom : null, SceneRenderer.CullFor(material, world), material != null && (material.Unlit || material.Emissive), seeThrough);

    /// <summary>
    /// A batch for every shape the new scene's renderers have, each with room for all of them: a view that later
    /// sees a shape for the first time, or more of one (the truck round a corner into a busier street), grows
    /// nothing mid-drive.
    /// </summary>
    private void Prepare(Scene scene)
    {
        var renderers = scene.Renderers;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var custom = r.Mesh.Kind == MeshKind.Custom ? _cache.Mesh(r.Mesh) : null;
                if (!Takes(r.Mesh.Kind, custom, r.Material)) continue;
                var key = KeyOf(r.Mesh.Kind, custom, r.Material, r.Transform.WorldMatrix, r.SeeThrough);
                if (!_batches.TryGetValue(key, out var b)) _batches[key] = b = new Batch { Key = key, Transforms = Array.Empty<Matrix4x4>() };
                // first count, then make the room
                if (pass == 0) b.Count++;
                else if (b.Transforms.Length < b.Count)
                {
                    b.Transforms = new Matrix4x4[Math.Max(16, b.Count)];
                    b.Count = 0;
                }
            }
        foreach (var b in _batches.Values) b.Count = 0;
    }

    /// <summary>Adds a renderer's instance; <paramref name="seeThrough"/>: it gives way to what the pass's camera keeps in sight.</summary>
    public void Add(Mesh mesh, GpuCache.MeshEntry? custom, Material? material, in Matrix4x4 world, bool seeThrough)
    {
        var key = KeyOf(mesh.Kind, custom, material, world, seeThrough);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Key = key };
            _batches[key] = b;
        }
        if (b.Count == 0) _used.Add(b);
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        var t = Matrix4x4.Transpose(world);
        // the colour in the row an affine transform leaves empty (see the shader)
        var c = material?.color ?? Color4.White;
        t.M41 = c.R; t.M42 = c.G; t.M43 = c.B; t.M44 = c.A;
        b.Transforms[b.Count++] = t;
    }

    public void Flush(Raylib_cs.Mesh[] primitives, SceneRenderer renderer)
    {
        foreach (var b in _used)
        {
            if (b.Count == 0) continue;
            _light.SetUnlit(Shader, b.Key.Unlit ? 1f : 0f);
            _see.SetOn(Shader, b.Key.GivesWay && _sightKept ? 1f : 0f);
            renderer.SetCull(b.Key.Cull);
            var mesh = b.Key.Custom is { } custom ? custom.Parts[0].Gpu : primitives[(int)b.Key.Kind];
            fixed (Matrix4x4* t = b.Transforms) Raylib.DrawMeshInstanced(mesh, _material, t, b.Count);
            DrawCalls++;
            Instances += b.Count;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
