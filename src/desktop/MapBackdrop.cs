using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The static world seen straight from above, drawn once into a texture at a top-down view's scale (the
/// minimap's): each frame the view lays that picture flat under itself and draws only what is not static
/// (trucks, bins, the route line, the arrow, markers) live on top. Drawn again when the scene, the scale or
/// the set of static renderers changes.
/// </summary>
internal sealed class MapBackdrop : IDisposable
{
    /// <summary>The largest side of the picture in pixels (the scale drops to fit a bigger town).</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The picture is drawn this much finer than it is kept, so thin road marks that fall between two pixels
    /// still show, blended, instead of coming and going.
    /// </summary>
    public const float Supersample = 2f;

    private RenderTexture2D _target;
    private Scene? _scene;
    private float _pixelsPerMetre;
    private int _staticCount = -1;
    private Color4 _background;
    private Vector2 _min, _max;

    public bool Ready { get; private set; }

    /// <summary>The picture's size in pixels.</summary>
    public (int Width, int Height) Size { get; private set; }

    /// <summary>Times the picture was drawn (diagnostics: once or twice a scene).</summary>
    public int Renders { get; private set; }

    /// <summary>Whether a view looks straight down in orthographic projection, so a flat picture can stand in for the static world.</summary>
    public static bool Suits(Camera cam)
    {
        if (!cam.Orthographic) return false;
        var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation);
        return forward.Y < -0.999f;
    }

    /// <summary>Makes sure the picture matches the scene and the view's scale (pixels of the target per metre); false when there is nothing static to show.</summary>
    public bool Prepare(SceneRenderer renderer, GpuCache cache, Scene scene, Camera cam, int targetHeight)
    {
        float ppm = targetHeight / (2f * MathF.Max(1e-3f, cam.OrthographicSize));
        int count = CountStatic(scene, cam.CullingMask);
        if (count == 0)
        {
            Ready = false;
            _scene = scene;
            _staticCount = 0;
            return false;
        }
        bool same = ReferenceEquals(scene, _scene) && count == _staticCount && _background == cam.Background
            && MathF.Abs(ppm - _pixelsPerMetre) <= _pixelsPerMetre * 0.01f;
        if (same && Ready) return true;
        if (!Bounds(cache, scene, cam.CullingMask, out var min, out var max)) { Ready = false; return false; }

        _scene = scene;
        _staticCount = count;
        _pixelsPerMetre = ppm;
        _background = cam.Background;
        // a margin of a few pixels all round, so the picture's edge never shows inside the town
        var pad = new Vector3(4f / ppm, 0f, 4f / ppm);
        min -= pad;
        max += pad;
        float sizeX = max.X - min.X, sizeZ = max.Z - min.Z;
        float scale = MathF.Min(ppm, MaxSide / MathF.Max(sizeX, sizeZ));
        int w = Math.Clamp((int)MathF.Ceiling(sizeX * scale), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(sizeZ * scale), 1, MaxSide);
        var centre = new Vector2((min.X + max.X) / 2f, (min.Z + max.Z) / 2f);
        var half = new Vector2(w / scale / 2f, h / scale / 2f);
        _min = centre - half;
        _max = centre + half;

        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = ColourTarget(w, h);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(DesktopColors.ToRl(cam.Background with { A = 1f }));
        Raylib.EndTextureMode();

        // drawn tile by tile at twice the scale into a small target, each tile shrunk into the picture: fine marks
        // blend in, and the memory is the picture's plus one tile's, never a whole double-size picture's
        float fine = scale * Supersample;
        float tileMetres = TilePixels / fine;
        var tile = Raylib.LoadRenderTexture(TilePixels, TilePixels);
        Raylib.SetTextureFilter(tile.Texture, TextureFilter.Bilinear);
        int shown = (int)(TilePixels / Supersample);
        for (float tz = _max.Y; tz > _min.Y; tz -= tileMetres)
            for (float tx = _min.X; tx < _max.X; tx += tileMetres)
            {
                var tileCentre = new Vector3(tx + tileMetres / 2f, max.Y + 50f, tz - tileMetres / 2f);
                var view = new WorldView(tileCentre, MathX.Euler(90f, 0f), true, 60f, tileMetres / 2f, 0.1f, max.Y - min.Y + 200f, cam.CullingMask);
                Raylib.BeginTextureMode(tile);
                Raylib.ClearBackground(DesktopColors.ToRl(cam.Background with { A = 1f }));
                renderer.DrawWorld(scene, view, TilePixels, TilePixels, fog: false, WorldPass.StaticOnly, null);
                Raylib.EndTextureMode();
                // the picture's top edge is its far (+z) side, as seen from above
                int px = (int)MathF.Round((tx - _min.X) * scale), py = (int)MathF.Round((_max.Y - tz) * scale);
                Raylib.BeginTextureMode(_target);
                Raylib.DrawTexturePro(tile.Texture, new Rectangle(0, 0, TilePixels, -TilePixels), new Rectangle(px, py, shown, shown), Vector2.Zero, 0f, Color.White);
                Raylib.EndTextureMode();
            }
        Raylib.UnloadRenderTexture(tile);
        Renders++;
        Ready = true;
        Size = (w, h);
        return true;
    }

    /// <summary>Side of the tile the picture is drawn through, in (fine) pixels.</summary>
    public const int TilePixels = 512;

    /// <summary>A render target with a colour texture only: the finished picture needs no depth buffer.</summary>
    private static RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex;
        unsafe { tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1); }
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var t = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        return t;
    }

    private void Release()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
    }

    /// <summary>Lays the picture flat on the ground under the current 3D view (no depth written: everything live draws over it).</summary>
    public void DrawFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // the texture's first row is the picture's bottom edge: the view's down, which is -z from above
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(_min.X, 0f, _min.Y);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(_max.X, 0f, _min.Y);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(_max.X, 0f, _max.Y);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(_min.X, 0f, _max.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    private static int CountStatic(Scene scene, int mask)
    {
        int n = 0;
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Static && r.IsActiveAndEnabled && (mask & (1 << (r.GameObject.Layer & 31))) != 0) n++;
        }
        return n;
    }

    private static bool Bounds(GpuCache cache, Scene scene, int mask, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var renderers = scene.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || !r.IsActiveAndEnabled || (mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            var world = r.Transform.WorldMatrix;
            if (r.Mesh.Kind == MeshKind.Custom)
            {
                if (cache.Mesh(r.Mesh) is not { } e) continue;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? e.Min.X : e.Max.X, (c & 2) == 0 ? e.Min.Y : e.Max.Y, (c & 4) == 0 ? e.Min.Z : e.Max.Z);
                    var p = Vector3.Transform(corner, world);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            else
            {
                var p = new Vector3(world.M41, world.M42, world.M43);
                var ext = new Vector3(ViewMath.PrimitiveRadius(r.Mesh.Kind) * ViewMath.MaxScale(world));
                min = Vector3.Min(min, p - ext);
                max = Vector3.Max(max, p + ext);
            }
        }
        return min.X <= max.X && min.Z <= max.Z;
    }

    public void Dispose()
    {
        Release();
        Ready = false;
    }
}
