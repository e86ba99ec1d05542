using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// Draws the 3D world of a scene for one camera: lit, flat-shaded meshes (material colour × vertex colour, the
/// sun and an ambient fill), scrolling textures, blob shadows and ground lines, culled by layer and frustum.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        out vec3 fragWorld;

        """ + SunShading.Glsl + """

        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vec4(vertexColor.rgb * colDiffuse.rgb * sunLight(n), vertexColor.a * colDiffuse.a);
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragFog = fogAmount(fragWorld);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;

        """ + SeeThroughShading.Glsl + """

        void main()
        {
            // scenery in the way of what the camera keeps in sight leaves a dithered hole there
            if (seeDither(gl_FragCoord.xy) >= seeKeep(fragWorld)) discard;
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(c.rgb, fogColor, fragFog), c.a);
        }
        """;

    private static readonly Light DefaultLight = new();

    private readonly GpuCache _cache;
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly Raylib_cs.Texture2D _white;
    private readonly Raylib_cs.Mesh[] _primitives = new Raylib_cs.Mesh[5];
    private readonly SunShading _light;
    private readonly SeeThroughShading _see;
    private bool _sightKept;
    private float _lastSee = float.NaN;
    private readonly int _locUvOffset, _locUvScale;
    private readonly List<(float Dist, MeshRenderer R)> _transparent = new();
    private readonly TransparentOrder _transparentOrder = new();
    private Vector2 _lastUvOffset = new(float.NaN), _lastUvScale = new(float.NaN);
    private float _lastUnlit = float.NaN;
    private Frustum _frustum;
    private readonly InstancedBatches _instanced;
    private readonly ShadowDiscs _shadows;

    public int DrawnLastPass { get; private set; }

    /// <summary>An object whose renderers the next passes leave out (the view mask draws the world without it).</summary>
    internal GameObject? LeaveOut { get; set; }

    /// <summary>The unit primitive the world is drawn with.</summary>
    internal Raylib_cs.Mesh Primitive(MeshKind kind) => _primitives[(int)kind];

    /// <summary>Whether blob shadows are drawn (a graphics setting).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Mesh draw calls of the last pass (instanced batches count once).</summary>
    public int DrawCallsLastPass { get; private set; }

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new DesktopUnavailableException("the OpenGL 3.3 lighting shader could not be compiled");
        _light = new SunShading(_shader);
        _see = new SeeThroughShading(_shader);
        _locUvOffset = Raylib.GetShaderLocation(_shader, "uvOffset");
        _locUvScale = Raylib.GetShaderLocation(_shader, "uvScale");
        _instanced = new InstancedBatches(FragmentShader, cache);
        _shadows = new ShadowDiscs();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Diffuse].Texture;

        // unit primitives centred on their origin, as the engine describes them
        _primitives[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _primitives[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 12, 16);
        _primitives[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _primitives[(int)MeshKind.Cylinder] = Centred(Raylib.GenMeshCylinder(0.5f, 1f, 16));
        _primitives[(int)MeshKind.Cone] = Centred(Raylib.GenMeshCone(0.5f, 1f, 12));
    }

    /// <summary>Moves a mesh generated standing on y = 0 down by half its height and sends the positions again.</summary>
    private static Raylib_cs.Mesh Centred(Raylib_cs.Mesh m)
    {
        for (int i = 0; i < m.VertexCount; i++) m.Vertices[i * 3 + 1] -= 0.5f;
        Raylib.UpdateMeshBuffer(m, 0, m.Vertices, m.VertexCount * 3 * sizeof(float), 0);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _primitives) if (m.VertexCount > 0) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(_shader);
        _instanced.Dispose();
        _shadows.Dispose();
    }

    private static Light LightOf(Scene scene)
    {
        for (int i = 0; i < scene.Lights.Count; i++)
            if (scene.Lights[i].IsActiveAndEnabled) return scene.Lights[i];
        return DefaultLight;
    }

    /// <summary>The sky behind the main camera: the sun's gradient when the scene has one, else the camera's colour.</summary>
    public static void DrawSky(Scene scene, Camera cam, int width, int height)
    {
        Light? light = null;
        for (int i = 0; i < scene.Lights.Count; i++)
            if (scene.Lights[i].IsActiveAndEnabled) { light = scene.Lights[i]; break; }
        if (light == null)
        {
            Raylib.ClearBackground(DesktopColors.ToRl(cam.Background with { A = 1f }));
            return;
        }
        Raylib.ClearBackground(DesktopColors.ToRl(light.SkyBottom with { A = 1f }));
        Raylib.DrawRectangleGradientV(0, 0, width, height, DesktopColors.ToRl(light.SkyTop with { A = 1f }), DesktopColors.ToRl(light.SkyBottom with { A = 1f }));
    }

    /// <summary>Draws the world as the camera sees it into the current target of the given size.</summary>
    public void DrawWorld(Scene scene, Camera cam, int width, int height, bool fog) =>
        DrawWorld(scene, WorldView.Of(cam), width, height, fog, WorldPass.All, null);

    /// <summary>
    /// Draws the world from a view into the current target: everything, only the renderers marked static (a
    /// cached picture of them), or everything else over such a picture laid flat under the view.
    /// </summary>
    public void DrawWorld(Scene scene, in WorldView cam, int width, int height, bool fog, WorldPass which, MapBackdrop? backdrop)
    {
        float aspect = width / (float)Math.Max(1, height);
        var view = ViewMath.View(cam.Position, cam.Rotation);
        var proj = ViewMath.Projection(cam, aspect);
        var vp = view * proj;
        var frustum = Frustum.From(vp);
        _frustum = frustum;
        var camPos = cam.Position;
        _camPos = camPos;
        _drawDistance = cam.Far;
        int mask = cam.CullingMask;

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        if (backdrop != null && backdrop.Ready) backdrop.DrawFlat();

        Rlgl.EnableDepthTest();
        // Meshes wind counter-clockwise seen from outside; the view is mirrored (see ViewMath), so on screen
        // their outward faces turn clockwise: the faces to drop are GL's "front" ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _cullState = CullState.Outward;

        var light = LightOf(scene);
        var sun = light.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        float far = cam.Far;
        var pass = new PassLight(sun, new Vector3(light.Color.R, light.Color.G, light.Color.B), new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B),
            camPos, fog && !cam.Orthographic ? new Vector2(far * 0.25f, far * 0.9f) : Vector2.Zero,
            new Vector3(light.SkyBottom.R, light.SkyBottom.G, light.SkyBottom.B));
        _light.SetPass(_shader, pass);
        _sightKept = cam.KeepInSight.Active;
        if (_sightKept) _see.SetPass(_shader, camPos, cam.KeepInSight);
        _instanced.Begin(scene, pass);
        if (_sightKept) _instanced.Sight(camPos, cam.KeepInSight);

        int drawn = 0, calls = 0;
        _transparent.Clear();
        // room for the whole scene, once: a view that sees more see-through things later does not grow the list
        if (_transparent.Capacity < scene.Renderers.Count) _transparent.Capacity = scene.Renderers.Count;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (which == WorldPass.StaticOnly ? !r.Static : which == WorldPass.Live && r.Static) continue;
            if (LeaveOut != null && r.GameObject.IsWithin(LeaveOut)) continue;
            var world = r.Transform.WorldMatrix;
            // a static mesh never changes: once on the GPU its arrays are let go
            if (r.Static && r.Mesh.Kind == MeshKind.Custom && !r.Mesh.ArraysReleased && _cache.Mesh(r.Mesh) != null) r.Mesh.ReleaseArrays();
            if (!Visible(r.Mesh, world, frustum, out var center)) continue;
            var c = r.Material?.color ?? Color4.White;
            if (c.A <= 0.001f) continue;
            if (c.A < 0.999f)
            {
                _transparent.Add((Vector3.DistanceSquared(center, camPos), r));
                continue;
            }
            var custom = r.Mesh.Kind == MeshKind.Custom ? _cache.Mesh(r.Mesh) : null;
            if (InstancedBatches.Takes(r.Mesh.Kind, custom, r.Material)) _instanced.Add(r.Mesh, custom, r.Material, world, r.SeeThrough);
            else calls += Draw(r, world);
            drawn++;
        }
        _instanced.Flush(_primitives, this);
        SetCull(CullState.Outward);

        // flat overlays are seen from either side
        SetCull(CullState.None);
        ShadowDiscsLastPass = 0;
        if (which != WorldPass.StaticOnly && Shadows) DrawShadows(scene, mask);
        DrawLines(scene, mask);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_transparentOrder);
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in _transparent) { calls += Draw(r, r.Transform.WorldMatrix); drawn++; }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        // back to raylib's own state for the interface
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        _cullState = CullState.Unknown;
        DrawnLastPass = drawn;
        DrawCallsLastPass = calls + _instanced.DrawCalls;
    }

    private const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT / RL_CULL_FACE_BACK

    internal enum CullState { Unknown, Outward, Mirrored, None }

    private CullState _cullState;
    private Vector3 _camPos;
    private float _drawDistance;

    /// <summary>
    /// Face culling for the next draws: outward faces kept (the usual), a mirrored object's (a world matrix with a
    /// negative determinant turns its winding over), or none (two-sided materials and flat overlays).
    /// </summary>
    internal void SetCull(CullState state)
    {
        if (state == _cullState) return;
        Rlgl.DrawRenderBatchActive();
        switch (state)
        {
            case CullState.None: Rlgl.DisableBackfaceCulling(); break;
            case CullState.Outward: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFront); break;
            case CullState.Mirrored: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullBack); break;
        }
        _cullState = state;
    }

    internal static CullState CullFor(Material? m, in Matrix4x4 world) =>
        m != null && m.TwoSided ? CullState.None : world.GetDeterminant() < 0f ? CullState.Mirrored : CullState.Outward;

    private sealed class TransparentOrder : IComparer<(float Dist, MeshRenderer R)>
    {
        public int Compare((float Dist, MeshRenderer R) a, (float Dist, MeshRenderer R) b) => b.Dist.CompareTo(a.Dist);
    }

    private bool Visible(Mesh mesh, in Matrix4x4 world, in Frustum frustum, out Vector3 center)
    {
        float radius;
        if (mesh.Kind == MeshKind.Custom)
        {
            var e = _cache.Mesh(mesh);
            if (e == null) { center = default; return false; }
            center = Vector3.Transform(e.Center, world);
            radius = e.Radius * ViewMath.MaxScale(world);
        }
        else
        {
            center = new Vector3(world.M41, world.M42, world.M43);
            radius = ViewMath.PrimitiveRadius(mesh.Kind) * ViewMath.MaxScale(world);
        }
        return frustum.Intersects(center, radius);
    }

    private int Draw(MeshRenderer r, in Matrix4x4 world)
    {
        GpuCache.MeshEntry? custom = null;
        if (r.Mesh.Kind == MeshKind.Custom)
        {
            custom = _cache.Mesh(r.Mesh);
            if (custom == null) return 0;
        }

        var m = r.Material;
        var map = &_material.Maps[(int)MaterialMapIndex.Diffuse];
        map->Color = DesktopColors.ToRl(m?.color ?? Color4.White);
        if (m?.mainTexture is { } tex)
        {
            var t = _cache.Texture(tex);
            map->Texture = t.Id != 0 ? t : _white;
            SetUv(m.mainTextureOffset, m.mainTextureScale);
        }
        else
        {
            map->Texture = _white;
            SetUv(Vector2.Zero, Vector2.One);
        }
        float unlit = m != null && (m.Unlit || m.Emissive) ? 1f : 0f;
        if (unlit != _lastUnlit)
        {
            _light.SetUnlit(_shader, unlit);
            _lastUnlit = unlit;
        }
        float see = GivesWay(r) ? 1f : 0f;
        if (see != _lastSee)
        {
            _see.SetOn(_shader, see);
            _lastSee = see;
        }
        SetCull(CullFor(m, world));
        var model = Matrix4x4.Transpose(world);
        if (custom == null)
        {
            Raylib.DrawMesh(_primitives[(int)r.Mesh.Kind], _material, model);
            return 1;
        }
        int calls = 0;
        float scale = ViewMath.MaxScale(world);
        foreach (var part in custom.Parts)
        {
            if (custom.Parts.Count > 1)
            {
                // a tile out of view, or wholly beyond the view's distance, is skipped
                var pc = Vector3.Transform(part.Center, world);
                float pr = part.Radius * scale;
                if (!_frustum.Intersects(pc, pr)) continue;
                float reach = _drawDistance + pr;
                if (Vector3.DistanceSquared(pc, _camPos) > reach * reach) continue;
            }
            Raylib.DrawMesh(part.Gpu, _material, model);
            calls++;
        }
        return calls;
    }

    /// <summary>Whether a renderer gives way in this pass: it is see-through and the view keeps something in sight.</summary>
    private bool GivesWay(MeshRenderer r) => r.SeeThrough && _sightKept;

    private void SetUv(Vector2 offset, Vector2 scale)
    {
        if (offset != _lastUvOffset)
        {
            Raylib.SetShaderValue(_shader, _locUvOffset, offset, ShaderUniformDataType.Vec2);
            _lastUvOffset = offset;
        }
        if (scale != _lastUvScale)
        {
            Raylib.SetShaderValue(_shader, _locUvScale, scale, ShaderUniformDataType.Vec2);
            _lastUvScale = scale;
        }
    }


    /// <summary>Height of the soft shadow discs above the ground plane (y = 0), clear of road and pavement quads.</summary>
    public const float ShadowHeight = 0.045f;

    private void DrawShadows(Scene scene, int mask)
    {
        _shadows.Begin(scene);
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.BlobShadow || !r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var p = r.Transform.Position;
            float rad = MathF.Max(0.05f, r.BlobRadius);
            // fade a little as the object rises off the ground
            float a = MathX.Clamp01(1f - MathF.Max(0f, p.Y - 0.5f) / 6f) * 0.42f;
            if (a <= 0.01f) continue;
            var c = new Vector3(p.X, ShadowHeight, p.Z);
            // out of view: no instance (the disc's rim is its radius)
            if (!_frustum.Intersects(c, rad)) continue;
            // the byte the colour had when each disc was drawn on its own
            _shadows.Add(c, rad, DesktopColors.ToByte(a) / 255f);
        }
        if (_shadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _shadows.Flush();
        Rlgl.EnableDepthMask();
        ShadowDiscsLastPass = _shadows.Count;
    }

    /// <summary>Shadow discs drawn in the last pass (in one instanced draw).</summary>
    public int ShadowDiscsLastPass { get; private set; }

    private static void DrawLines(Scene scene, int mask)
    {
        var lines = scene.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!l.IsActiveAndEnabled || l.Points.Count < 2 || (mask & (1 << (l.GameObject.Layer & 31))) == 0) continue;
            var col = DesktopColors.ToRl(l.Color);
            float hw = MathF.Max(0.01f, l.Width) * 0.5f;
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            for (int k = 0; k + 1 < l.Points.Count; k++)
            {
                var a = l.Points[k];
                var b = l.Points[k + 1];
                var d = new Vector2(b.X - a.X, b.Z - a.Z);
                if (d.LengthSquared() < 1e-10f) continue;
                d = Vector2.Normalize(d) * hw;
                var n = new Vector3(-d.Y, 0, d.X);
                float ya = a.Y + 0.06f, yb = b.Y + 0.06f;
                Vertex(a.X + n.X, ya, a.Z + n.Z); Vertex(b.X + n.X, yb, b.Z + n.Z); Vertex(b.X - n.X, yb, b.Z - n.Z);
                Vertex(a.X + n.X, ya, a.Z + n.Z); Vertex(b.X - n.X, yb, b.Z - n.Z); Vertex(a.X - n.X, ya, a.Z - n.Z);
            }
            // round joints so corners do not show gaps
            for (int k = 1; k + 1 < l.Points.Count; k++)
            {
                var p = l.Points[k];
                const int sides = 10;
                for (int s = 0; s < sides; s++)
                {
                    float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
                    Vertex(p.X, p.Y + 0.06f, p.Z);
                    Vertex(p.X + MathF.Cos(a0) * hw, p.Y + 0.06f, p.Z + MathF.Sin(a0) * hw);
                    Vertex(p.X + MathF.Cos(a1) * hw, p.Y + 0.06f, p.Z + MathF.Sin(a1) * hw);
                }
            }
            Rlgl.End();
        }

        static void Vertex(float x, float y, float z) => Rlgl.Vertex3f(x, y, z);
    }
}
