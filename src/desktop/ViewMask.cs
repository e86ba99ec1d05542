using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// How much of an object the window's view hides, measured on the GPU: the world is drawn as the camera sees it
/// without the object (scenery giving way as it does on screen), then the object alone in flat white against that
/// depth, and again against nothing; the white pixels of the two pictures are counted. A small picture of the
/// view's shape (a quarter of the reference canvas each way) keeps it quick.
/// </summary>
internal sealed unsafe class ViewMask : IDisposable
{
    public const int Width = 320, Height = 180;

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FlatFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly SceneRenderer _renderer;
    private readonly GpuCache _cache;
    private readonly Shader _flat;
    private readonly Raylib_cs.Material _material;
    private readonly List<MeshRenderer> _parts = new();
    private RenderTexture2D _target;

    public ViewMask(SceneRenderer renderer, GpuCache cache)
    {
        _renderer = renderer;
        _cache = cache;
        _flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _flat;
        _target = Raylib.LoadRenderTexture(Width, Height);
    }

    /// <summary>The object's pixels in the camera's view, and how many of them stay in sight.</summary>
    public (int Pixels, int Seen) Measure(Scene scene, Camera camera, GameObject target)
    {
        _parts.Clear();
        target.GetComponentsInChildren(_parts, includeInactive: false);
        var view = WorldView.Of(camera);

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        _renderer.LeaveOut = target;
        try { _renderer.DrawWorld(scene, view, Width, Height, false, WorldPass.All, null); }
        finally { _renderer.LeaveOut = null; }
        // black over the colour, the depth kept (nothing writes depth with the depth test off)
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.DrawRectangle(0, 0, Width, Height, Color.Black);
        Rlgl.DrawRenderBatchActive();
        DrawFlat(view);
        Raylib.EndTextureMode();
        int seen = CountWhite();

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        DrawFlat(view);
        Raylib.EndTextureMode();
        return (CountWhite(), seen);
    }

    private void DrawFlat(in WorldView cam)
    {
        var viewM = ViewMath.View(cam.Position, cam.Rotation);
        var proj = ViewMath.Projection(cam, Width / (float)Height);
        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewM));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in _parts)
        {
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if ((r.Material?.color.A ?? 1f) <= 0.001f) continue;
            var model = Matrix4x4.Transpose(r.Transform.WorldMatrix);
            if (r.Mesh.Kind != MeshKind.Custom) Raylib.DrawMesh(_renderer.Primitive(r.Mesh.Kind), _material, model);
            else if (_cache.Mesh(r.Mesh) is { } e)
                foreach (var part in e.Parts) Raylib.DrawMesh(part.Gpu, _material, model);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private int CountWhite()
    {
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var px = (byte*)img.Data;
            int n = 0, count = img.Width * img.Height;
            for (int i = 0; i < count; i++) if (px[i * 4] > 127) n++;
            return n;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadShader(_flat);
    }
}
