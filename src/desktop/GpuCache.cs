using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// GPU copies of the engine's textures and custom meshes, keyed by reference: a texture is re-sent when its
/// Version changes, a mesh is uploaded once. Textures unused for a while, and meshes unused for a while whose scene
/// is gone, are released.
/// Meshes go up indexed (each distinct corner once), with the ground's upward faces first and the highest
/// layer of them first, so lower layers hidden under it fail the depth test instead of being shaded; once
/// on the GPU, raylib's CPU copy of the vertices is freed.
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

    public sealed class MeshEntry
    {
        public readonly List<MeshPart> Parts = new();
        /// <summary>The scene it was first drawn in: a mesh whose arrays were let go stays until that scene is gone.</summary>
        public Scene? Scene;
        public Vector3 Center;
        public float Radius;
        public Vector3 Min, Max;
        public long LastUsed;
        public int Triangles;
    }

    /// <summary>
    /// Large meshes (a merged city) are cut into square tiles so the parts off screen can be skipped: tiles of at
    /// least this side, and large enough to hold <see cref="TileTriangles"/> triangles each on average. A sparse
    /// mesh (the ground: a few quads a street) takes a few big tiles, a handful of draws in any view; a dense one
    /// (the buildings) more and smaller ones. A draw costs far more than the triangles of a tile out of view.
    /// </summary>
    public const float TileSize = 48f;
    public const int TileAboveTriangles = 4000;
    public const int TileTriangles = 4000;

    /// <summary>The side of a mesh's tiles (see <see cref="TileSize"/>).</summary>
    public static float TileSide(Vector3 min, Vector3 max, int triangles)
    {
        float area = MathF.Max(1f, (max.X - min.X) * (max.Z - min.Z));
        int tiles = Math.Max(1, (triangles + TileTriangles - 1) / TileTriangles);
        return MathF.Max(TileSize, MathF.Sqrt(area / tiles));
    }

    private readonly Dictionary<Texture2D, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new();
    private long _frame;

    public const int EvictAfterFrames = 600;

    /// <summary>Textures and meshes sent to the GPU since the start (diagnostics: steady scenes stop counting up).</summary>
    public int Uploads { get; private set; }

    /// <summary>The scene being drawn (see <see cref="MeshEntry.Scene"/>).</summary>
    public Scene? Scene { get; private set; }

    public void BeginFrame(Scene? scene)
    {
        _frame++;
        Scene = scene;
        if (_frame % 300 != 0) return;
        _evict.Clear();
        foreach (var (k, v) in _textures) if (_frame - v.LastUsed > EvictAfterFrames) _evict.Add(k);
        // a mesh is kept while its scene runs, drawn or not: one shown again (a marker, a part switched on) is not
        // uploaded again mid-drive, and one whose arrays were let go could not be
        foreach (var (k, v) in _meshes)
            if (_frame - v.LastUsed > EvictAfterFrames && !ReferenceEquals(v.Scene, scene)) _evict.Add(k);
        foreach (var k in _evict)
        {
            if (k is Texture2D t && _textures.Remove(t, out var te)) Raylib.UnloadTexture(te.Gpu);
            else if (k is Mesh m && _meshes.Remove(m, out var me)) foreach (var part in me.Parts) Raylib.UnloadMesh(part.Gpu);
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
                Uploads++;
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
            return e.Parts.Count > 0 ? e : null;
        }
        e = new MeshEntry { LastUsed = _frame, Scene = Scene };
        _meshes[mesh] = e;
        var pos = mesh.Positions;
        if (pos == null || pos.Length < 3) return null;
        int tris = pos.Length / 3;
        e.Triangles = tris;
        (e.Center, e.Radius) = Bounds(pos, 0, tris, null);
        e.Min = new Vector3(float.MaxValue);
        e.Max = new Vector3(float.MinValue);
        for (int i = 0; i < tris * 3; i++)
        {
            e.Min = Vector3.Min(e.Min, pos[i]);
            e.Max = Vector3.Max(e.Max, pos[i]);
        }
        if (tris <= TileAboveTriangles)
        {
            var all = new int[tris];
            for (int t = 0; t < tris; t++) all[t] = t;
            UploadParts(mesh, all, e.Parts);
            return e;
        }
        // bucket triangles by the tile their centre falls in
        float tile = TileSide(e.Min, e.Max, tris);
        var buckets = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < tris; t++)
        {
            var c = (pos[t * 3] + pos[t * 3 + 1] + pos[t * 3 + 2]) / 3f;
            var key = ((int)MathF.Floor(c.X / tile), (int)MathF.Floor(c.Z / tile));
            if (!buckets.TryGetValue(key, out var list)) buckets[key] = list = new List<int>();
            list.Add(t);
        }
        foreach (var list in buckets.Values) UploadParts(mesh, list.ToArray(), e.Parts);
        return e;
    }

    /// <summary>Centre and radius of the sphere around the given triangles (all of them when <paramref name="triangles"/> is null).</summary>
    public static (Vector3 Center, float Radius) Bounds(Vector3[] pos, int first, int count, int[]? triangles)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = first; k < first + count; k++)
        {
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

    /// <summary>A corner as the GPU sees it: two triangles sharing one send it once.</summary>
    private readonly record struct Corner(Vector3 P, Vector3 N, uint Rgba, Vector2 Uv);

    /// <summary>
    /// Upward faces lowest in the list draw last: the ground's layers go highest first, then everything else in
    /// its own order. Returns the triangles in drawing order.
    /// </summary>
    public static int[] DrawOrder(Mesh mesh, int[] triangles)
    {
        var pos = mesh.Positions!;
        var nrm = mesh.Normals;
        var keys = new float[triangles.Length];
        var order = (int[])triangles.Clone();
        for (int k = 0; k < order.Length; k++)
        {
            int t = order[k];
            var n = nrm != null && t * 3 < nrm.Length ? nrm[t * 3] : Vector3.Cross(pos[t * 3 + 1] - pos[t * 3], pos[t * 3 + 2] - pos[t * 3]);
            bool up = n.Y > 0.95f * n.Length();
            float top = MathF.Max(pos[t * 3].Y, MathF.Max(pos[t * 3 + 1].Y, pos[t * 3 + 2].Y));
            // up faces first (highest first), then the rest; ties keep their order
            keys[k] = up ? -top : float.PositiveInfinity;
        }
        var index = new int[order.Length];
        for (int k = 0; k < index.Length; k++) index[k] = k;
        Array.Sort(index, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));
        for (int k = 0; k < index.Length; k++) order[k] = triangles[index[k]];
        return order;
    }

    /// <summary>Uploads the given triangles as indexed meshes of at most 65,535 distinct corners each.</summary>
    private void UploadParts(Mesh mesh, int[] triangles, List<MeshPart> parts)
    {
        var pos = mesh.Positions!;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        var order = DrawOrder(mesh, triangles);
        var corners = new Dictionary<Corner, int>();
        var unique = new List<Corner>();
        var indices = new List<ushort>();
        int first = 0;
        for (int k = 0; k <= order.Length; k++)
        {
            if (k < order.Length && unique.Count <= ushort.MaxValue - 3)
            {
                int t = order[k];
                for (int j = 0; j < 3; j++)
                {
                    int i = t * 3 + j;
                    var q = nrm != null && i < nrm.Length ? nrm[i] : Vector3.UnitY;
                    var c = col != null && i < col.Length ? col[i] : Color4.White;
                    uint rgba = DesktopColors.ToByte(c.R) | (uint)DesktopColors.ToByte(c.G) << 8 | (uint)DesktopColors.ToByte(c.B) << 16 | (uint)DesktopColors.ToByte(c.A) << 24;
                    var corner = new Corner(pos[i], q, rgba, uv != null && i < uv.Length ? uv[i] : Vector2.Zero);
                    if (!corners.TryGetValue(corner, out int at))
                    {
                        at = unique.Count;
                        corners[corner] = at;
                        unique.Add(corner);
                    }
                    indices.Add((ushort)at);
                }
                continue;
            }
            if (indices.Count > 0)
            {
                var sub = new int[k - first];
                Array.Copy(order, first, sub, 0, sub.Length);
                parts.Add(UploadIndexed(unique, indices, pos, sub));
            }
            first = k;
            corners.Clear();
            unique.Clear();
            indices.Clear();
            if (k < order.Length) k--; // this triangle starts the next part
        }
    }

    private MeshPart UploadIndexed(List<Corner> unique, List<ushort> indices, Vector3[] pos, int[] triangles)
    {
        var rl = new Raylib_cs.Mesh(unique.Count, indices.Count / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocColors();
        rl.AllocTexCoords();
        rl.AllocIndices();
        for (int o = 0; o < unique.Count; o++)
        {
            var c = unique[o];
            rl.Vertices[o * 3] = c.P.X; rl.Vertices[o * 3 + 1] = c.P.Y; rl.Vertices[o * 3 + 2] = c.P.Z;
            rl.Normals[o * 3] = c.N.X; rl.Normals[o * 3 + 1] = c.N.Y; rl.Normals[o * 3 + 2] = c.N.Z;
            rl.Colors[o * 4] = (byte)c.Rgba; rl.Colors[o * 4 + 1] = (byte)(c.Rgba >> 8);
            rl.Colors[o * 4 + 2] = (byte)(c.Rgba >> 16); rl.Colors[o * 4 + 3] = (byte)(c.Rgba >> 24);
            rl.TexCoords[o * 2] = c.Uv.X; rl.TexCoords[o * 2 + 1] = c.Uv.Y;
        }
        for (int i = 0; i < indices.Count; i++) rl.Indices[i] = indices[i];
        Raylib.UploadMesh(ref rl, false);
        Uploads++;
        // the GPU holds the vertices now; drawing needs only the index pointer to know the mesh is indexed
        Raylib.MemFree(rl.Vertices); rl.Vertices = null;
        Raylib.MemFree(rl.Normals); rl.Normals = null;
        Raylib.MemFree(rl.Colors); rl.Colors = null;
        Raylib.MemFree(rl.TexCoords); rl.TexCoords = null;
        var (center, radius) = Bounds(pos, 0, triangles.Length, triangles);
        return new MeshPart(rl, center, radius);
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Gpu.Id != 0) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in _meshes.Values) foreach (var part in e.Parts) Raylib.UnloadMesh(part.Gpu);
        _textures.Clear();
        _meshes.Clear();
    }
}
