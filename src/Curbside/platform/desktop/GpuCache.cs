/*
 * Turns engine textures and meshes into raylib GPU objects on demand and frees them once they fall
 * out of use. The renderer is expected to call BeginFrame once a frame, then Texture and Mesh for
 * whatever it draws; both stamp the entry with the frame counter that BeginFrame advances, and
 * that stamp decides eviction. A texture goes through Upload or an in-place update, while a mesh
 * is cut into parts by UploadPart, each with a sphere from Bounds for culling. Handles given out
 * stay owned by the cache, so callers must not unload them.
 */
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

    /// <summary>One uploaded piece of a custom mesh with its bounding sphere (local space).</summary>
    public readonly record struct MeshPart(Raylib_cs.Mesh Gpu, Vector3 Center, float Radius);

    /// <summary>
    /// Center and Radius enclose the whole mesh, so a caller can reject it at once before testing
    /// the sphere of each part.
    /// </summary>
    public sealed class MeshEntry
    {
        public readonly List<MeshPart> Parts = new();
        public Vector3 Center;
        public float Radius;
        public long LastUsed;
        public int Triangles;
    }

    /// <summary>Large meshes (a merged city) are cut into square tiles of this size so the parts off screen can be skipped.</summary>
    public const float TileSize = 48f;
    /// <summary>
    /// A mesh of exactly 4000 triangles still goes up as one part; tiling starts at 4001.
    /// </summary>
    public const int TileAboveTriangles = 4000;

    /// <summary>
    /// Compared by reference, so two textures with equal contents still get separate entries and
    /// separate GPU copies.
    /// </summary>
    private readonly Dictionary<Texture2D, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private long _frame;

    public const int EvictAfterFrames = 600;

    /// <summary>Textures and meshes sent to the GPU since the start (diagnostics: steady scenes stop counting up).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// The sweep runs on every 300th frame only, and an entry must have been idle for more than 600
    /// frames. One last used at frame 299 goes at frame 900 (601 idle), but one last used at frame
    /// 300 has idled exactly 600 by then and stays until 1200.
    /// </summary>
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
            else if (k is Mesh m && _meshes.Remove(m, out var me)) foreach (var part in me.Parts) Raylib.UnloadMesh(part.Gpu);
        }
        // Emptied again so that the list does not keep evicted textures and meshes alive until the
        // next sweep.
        _evict.Clear();
    }

    public Raylib_cs.Texture2D Texture(Texture2D tex)
    {
        if (!_textures.TryGetValue(tex, out var e))
        {
            // The starting version makes the comparison below fail on the first request, which
            // forces the first upload.
            e = new TexEntry { Version = int.MinValue };
            _textures[tex] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != tex.Version)
        {
            // Pixels are overwritten in place only when the size is unchanged and no mipmaps are
            // involved. UpdateTexture writes just the base level, so a mipmapped texture is
            // rebuilt to keep its smaller levels in step. In-place updates do not count in
            // Uploads.
            if (e.Gpu.Id != 0 && e.Width == tex.Width && e.Height == tex.Height && e.Mipmaps == tex.Mipmaps && !tex.Mipmaps)
            {
                fixed (byte* p = tex.Rgba) Raylib.UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(tex);
                Uploads++;
            }
            // Recorded even when the upload gave no texture, so a failed one is not tried again
            // every frame but only after Version changes.
            e.Version = tex.Version;
            e.Width = tex.Width;
            e.Height = tex.Height;
            e.Mipmaps = tex.Mipmaps;
        }
        return e.Gpu;
    }

    private static Raylib_cs.Texture2D Upload(Texture2D tex)
    {
        // Four bytes per pixel are needed: 64 by 32 takes 8192. Too little data or an empty size
        // gives a texture with Id 0.
        if (tex.Width <= 0 || tex.Height <= 0 || tex.Rgba.Length < tex.Width * tex.Height * 4) return default;
        Raylib_cs.Texture2D gpu;
        // The array is pinned because raylib reads it through a raw pointer; the pixels are on the
        // GPU when the call returns, so the pin can end there.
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
            return e.Parts.Count > 0 ? e : null;
        }
        e = new MeshEntry { LastUsed = _frame };
        // Stored before the emptiness check, so a mesh without triangles is remembered as an entry
        // with no parts and later calls return null from the lookup above.
        _meshes[mesh] = e;
        var pos = mesh.Positions;
        if (pos == null || pos.Length < 3) return null;
        // Positions are read as unindexed triples, and leftovers are ignored: 10 positions make 3
        // triangles.
        int tris = pos.Length / 3;
        e.Triangles = tris;
        (e.Center, e.Radius) = Bounds(pos, 0, tris, null);
        if (tris <= TileAboveTriangles)
        {
            e.Parts.Add(UploadPart(mesh, null, 0, tris));
            return e;
        }
        // bucket triangles by the tile their centre falls in
        var buckets = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < tris; t++)
        {
            var c = (pos[t * 3] + pos[t * 3 + 1] + pos[t * 3 + 2]) / 3f;
            // Floor rather than a plain cast keeps tiles equal across zero: x = -10 falls in tile
            // -1 and x = 10 in tile 0, where a cast would put both in 0. Height is not split. A
            // triangle goes whole into one tile, so a part may reach past its tile's edge.
            var key = ((int)MathF.Floor(c.X / TileSize), (int)MathF.Floor(c.Z / TileSize));
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>();
            list.Add(t);
        }
        foreach (var list in buckets.Values)
        {
            var idx = list.ToArray();
            e.Parts.Add(UploadPart(mesh, idx, 0, idx.Length));
        }
        return e;
    }

    /// <summary>Centre and radius of the sphere around the given triangles (all of them when <paramref name="triangles"/> is null).</summary>
    public static (Vector3 Center, float Radius) Bounds(Vector3[] pos, int first, int count, int[]? triangles)
    {
        // The first pass finds the box and its middle, the second the farthest corner from it.
        // Corners (0,0,0), (4,0,0) and (0,2,0) give centre (2,1,0) and radius √5, about 2.24.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = first; k < first + count; k++)
        {
            // With a triangle list, first and count select positions in that list; without one
            // they are triangle numbers themselves.
            int t = triangles?[k] ?? k;
            for (int j = 0; j < 3; j++)
            {
                min = Vector3.Min(min, pos[t * 3 + j]);
                max = Vector3.Max(max, pos[t * 3 + j]);
            }
        }
        var center = (min + max) * 0.5f;
        float r2 = 0f;
        for (int k = first; k < first + count; k++)
        {
            int t = triangles?[k] ?? k;
            for (int j = 0; j < 3; j++) r2 = MathF.Max(r2, Vector3.DistanceSquared(pos[t * 3 + j], center));
        }
        return (center, MathF.Sqrt(r2));
    }

    /// <summary>
    /// Expands the chosen triangles into a raylib mesh without an index buffer, three vertices
    /// each. Positions must not be null, which Mesh has checked.
    /// </summary>
    private MeshPart UploadPart(Mesh mesh, int[]? triangles, int first, int count)
    {
        var pos = mesh.Positions!;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        int n = count * 3;
        var rl = new Raylib_cs.Mesh(n, count);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocTexCoords();
        // Here o counts vertices written to the part, while i below is the vertex read from the
        // source mesh; they differ once triangles are picked from a tile.
        int o = 0;
        for (int k = first; k < first + count; k++)
        {
            int t = triangles?[k] ?? k;
            for (int j = 0; j < 3; j++, o++)
            {
                int i = t * 3 + j;
                var p = pos[i];
                rl.Vertices[o * 3] = p.X; rl.Vertices[o * 3 + 1] = p.Y; rl.Vertices[o * 3 + 2] = p.Z;
                // Normals, colours and texture coordinates may be missing or shorter than the
                // positions; each vertex without one gets an upward normal, white, or (0,0).
                var q = nrm != null && i < nrm.Length ? nrm[i] : Vector3.UnitY;
                rl.Normals[o * 3] = q.X; rl.Normals[o * 3 + 1] = q.Y; rl.Normals[o * 3 + 2] = q.Z;
                var c = col != null && i < col.Length ? col[i] : Color4.White;
                rl.Colors[o * 4] = DesktopColors.ToByte(c.R); rl.Colors[o * 4 + 1] = DesktopColors.ToByte(c.G);
                rl.Colors[o * 4 + 2] = DesktopColors.ToByte(c.B); rl.Colors[o * 4 + 3] = DesktopColors.ToByte(c.A);
                var uvt = uv != null && i < uv.Length ? uv[i] : Vector2.Zero;
                rl.TexCoords[o * 2] = uvt.X; rl.TexCoords[o * 2 + 1] = uvt.Y;
            }
        }
        // Uploading writes the buffer ids into rl, so the struct may be copied into a MeshPart
        // only afterwards. False asks for static buffers, as the vertices are not changed later.
        Raylib.UploadMesh(ref rl, false);
        // Counts parts, not meshes: a mesh cut into 12 tiles adds 12.
        Uploads++;
        var (center, radius) = Bounds(pos, first, count, triangles);
        return new MeshPart(rl, center, radius);
    }

    /// <summary>
    /// Must run while the graphics context is still open, since unloading calls into OpenGL.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in _meshes.Values) foreach (var part in e.Parts) Raylib.UnloadMesh(part.Gpu);
        _textures.Clear();
        _meshes.Clear();
    }
}
