using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's textures and custom meshes, keyed by reference: a texture is re-sent when its
/// Version changes, a mesh is uploaded once. Entries unused for a while (their scene is gone) are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class TexEntry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public int Width, Height;
        public bool Mipmaps;
        public long LastUsed;
    }

    public sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public Vector3 Center;
        public float Radius;
        public long LastUsed;
    }

    private readonly Dictionary<Texture2D, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private long _frame;

    public const int EvictAfterFrames = 600;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var (k, v) in _textures) if (_frame - v.LastUsed > EvictAfterFrames) _evict.Add(k);
        foreach (var (k, v) in _meshes) if (_frame - v.LastUsed > EvictAfterFrames) _evict.Add(k);
        foreach (var k in _evict)
        {
            if (k is Texture2D t && _textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Gpu);
            else if (k is Mesh m && _meshes.Remove(m, out var me)) Raylib.UnloadMesh(me.Gpu);
        }
        _evict.Clear();
    }

    public Raylib_cs.Texture2D Texture(Texture2D tex)
    {
        if (!_textures.TryGetValue(tex, out var e))
        {
            e = new TexEntry { Version = int.MinValue };
            _textures[tex] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != tex.Version)
        {
            if (e.Gpu.Id != 0 && e.Width == tex.Width && e.Height == tex.Height && e.Mipmaps == tex.Mipmaps && !tex.Mipmaps)
            {
                fixed (byte* p = tex.Rgba) Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(tex);
            }
            e.Version = tex.Version;
            e.Width = tex.Width;
            e.Height = tex.Height;
            e.Mipmaps = tex.Mipmaps;
        }
        return e.Gpu;
    }

    private static Raylib_cs.Texture2D Upload(Texture2D tex)
    {
        if (tex.Width <= 0 || tex.Height <= 0 || tex.Rgba.Length < tex.Width * tex.Height * 4) return default;
        Raylib_cs.Texture2D gpu;
        fixed (byte* p = tex.Rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(img);
        }
        if (gpu.Id == 0) return gpu;
        if (tex.Mipmaps)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    /// <summary>The uploaded form of a custom mesh (null when it has no triangles).</summary>
    public MeshEntry? Mesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            return e.Gpu.VertexCount > 0 ? e : null;
        }
        e = new MeshEntry { LastUsed = _frame };
        _meshes[mesh] = e;
        var pos = mesh.Positions;
        if (pos == null || pos.Length < 3) return null;
        int n = pos.Length - pos.Length % 3;
        var rl = new Raylib_cs.Mesh(n, n / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocTexCoords();
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = pos[i];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            rl.Vertices[i * 3] = p.X; rl.Vertices[i * 3 + 1] = p.Y; rl.Vertices[i * 3 + 2] = p.Z;
            var q = nrm != null && i < nrm.Length ? nrm[i] : Vector3.UnitY;
            rl.Normals[i * 3] = q.X; rl.Normals[i * 3 + 1] = q.Y; rl.Normals[i * 3 + 2] = q.Z;
            var c = col != null && i < col.Length ? col[i] : Color4.White;
            rl.Colors[i * 4] = DesktopColors.ToByte(c.R); rl.Colors[i * 4 + 1] = DesktopColors.ToByte(c.G);
            rl.Colors[i * 4 + 2] = DesktopColors.ToByte(c.B); rl.Colors[i * 4 + 3] = DesktopColors.ToByte(c.A);
            var t = uv != null && i < uv.Length ? uv[i] : Vector2.Zero;
            rl.TexCoords[i * 2] = t.X; rl.TexCoords[i * 2 + 1] = t.Y;
        }
        Raylib.UploadMesh(ref rl, false);
        e.Gpu = rl;
        e.Center = (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < n; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(pos[i], e.Center));
        e.Radius = MathF.Sqrt(r2);
        return e;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in _meshes.Values) if (e.Gpu.VertexCount > 0) Raylib.UnloadMesh(e.Gpu);
        _textures.Clear();
        _meshes.Clear();
    }
}
