/*
 * Groups primitives by mesh kind and material and draws each group with one instanced call. A
 * frame runs in a fixed order: Begin resets the groups and sets the light, camera and fog
 * uniforms, Add appends one transform per object, and Flush issues the draws. Groups and their
 * arrays are kept between frames while the scene stays the same, so a steady scene stops
 * allocating. The vertex shader here does the lighting and works out the fog amount, and the
 * caller's fragment shader finishes the pixel.
 */
using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Draws many plain primitives in a few calls: opaque, untextured renderers sharing a primitive and a material
/// are collected into one instanced draw each (a city of boxes is a handful of draws, not thousands).
/// </summary>
internal sealed unsafe class InstancedBatches : IDisposable
{
    /// <summary>
    /// The inverse transpose keeps normals perpendicular under uneven scaling. Ambient light is
    /// weighted from 0.45 for faces looking down to 0.65 for faces looking up, and sunDir points
    /// the way the light travels, hence the minus. Fog rises linearly to at most 0.65: with a range
    /// of 50 to 150, a distance of 100 gives 0.325. A range whose end is not beyond its start turns
    /// fog off and avoids dividing by zero.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec3 camPos;
        uniform vec2 fogRange;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            mat3 nm = transpose(inverse(mat3(instanceTransform)));
            vec3 n = normalize(nm * vertexNormal);
            float lambert = max(dot(n, -sunDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = ambientColor * (0.45 + 0.2 * sky) + sunColor * lambert * 0.62;
            vec3 light = mix(lit, vec3(1.0), unlit);
            fragColor = vec4(vertexColor.rgb * colDiffuse.rgb * light, vertexColor.a * colDiffuse.a);
            fragTexCoord = vec2(0.0);
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            float d = length(world.xyz - camPos);
            fragFog = fogRange.y > fogRange.x ? clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) * 0.65 : 0.0;
            gl_Position = mvp * world;
        }
        """;

    private sealed class Batch
    {
        public MeshKind Kind;
        public Material? Material;
        /// <summary>
        /// Only the first Count entries belong to the current frame; those after them are left over
        /// from fuller frames.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[64];
        public int Count;
    }

    private readonly Dictionary<(MeshKind, Material?), Batch> _batches = new();
    /// <summary>
    /// Batches that received something since Begin, each listed once, so resetting and drawing skip
    /// the idle ones.
    /// </summary>
    private readonly List<Batch> _used = new();
    /// <summary>
    /// Takes the place of a null material in the dictionary key; the batch itself keeps the null,
    /// which Flush draws as white.
    /// </summary>
    private readonly Material _noMaterial = new("(none)", Color4.White);
    private readonly Raylib_cs.Material _material;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locUnlit, _locCamPos, _locFogRange, _locFogColor;
    private Scene? _scene;

    public Shader Shader { get; }

    /// <summary>
    /// Needs an open graphics context. The fragment shader has to work with the outputs
    /// fragTexCoord, fragColor and fragFog, and fogColor is looked up for it because the vertex
    /// shader does not declare that uniform.
    /// </summary>
    public InstancedBatches(string fragmentShader)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexShader, fragmentShader);
        // raylib can answer a failed build with its default shader instead of id 0, so both are
        // checked; the default one has no instance transforms.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new DesktopUnavailableException("the OpenGL 3.3 instancing shader could not be compiled");
        // raylib feeds instance transforms to the attribute at the model-matrix location
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _locSunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        _locCamPos = Raylib.GetShaderLocation(Shader, "camPos");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public int DrawCalls { get; private set; }

    public void Begin(Scene scene, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 camPos, Vector2 fogRange, Vector3 fogColor)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _batches.Clear(); // materials of the old scene go with it
            _scene = scene;
        }
        // Only the counts go back to zero; the arrays keep their size for the next frame.
        foreach (var b in _used) b.Count = 0;
        _used.Clear();
        DrawCalls = 0;
        Raylib.SetShaderValue(Shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locCamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
    }

    public void Add(MeshKind kind, Material? material, in Matrix4x4 world)
    {
        var key = (kind, material ?? _noMaterial);
        if (!_batches.TryGetValue(key, out var b))
        {
            b = new Batch { Kind = kind, Material = material };
            _batches[key] = b;
        }
        // A count of zero means this is the batch's first object since Begin, which is what keeps
        // it from being listed twice.
        if (b.Count == 0) _used.Add(b);
        // Doubling keeps copies rare: 100 objects grow the array once, from 64 to 128.
        if (b.Count == b.Transforms.Length) Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        // System.Numerics keeps the translation in the fourth row, while raylib expects it in the
        // fourth column.
        b.Transforms[b.Count++] = Matrix4x4.Transpose(world);
    }

    /// <summary>
    /// Primitives must be ordered by the numeric value of MeshKind, as that is the index used. The
    /// batches are not emptied here but by the next Begin.
    /// </summary>
    public void Flush(Raylib_cs.Mesh[] primitives)
    {
        // Points into the material's native map array, so setting the colour through it changes
        // what the next draw uses. It must be set for each batch, as all of them share this one
        // material.
        var map = &_material.Maps[(int)MaterialMapIndex.Diffuse];
        foreach (var b in _used)
        {
            if (b.Count == 0) continue;
            var m = b.Material;
            map->Color = DesktopColors.ToRl(m?.color ?? Color4.White);
            float unlit = m != null && (m.Unlit || m.Emissive) ? 1f : 0f;
            Raylib.SetShaderValue(Shader, _locUnlit, unlit, ShaderUniformDataType.Float);
            // Passing b.Count keeps the stale tail of the array from being drawn.
            fixed (Matrix4x4* t = b.Transforms) Raylib.DrawMeshInstanced(primitives[(int)b.Kind], _material, t, b.Count);
            DrawCalls++;
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
