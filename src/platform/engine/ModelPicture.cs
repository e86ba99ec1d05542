using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// A small flat-shaded picture of a model (an object and its children's meshes), drawn on the CPU into a
/// texture: the sun from high left, the model framed from the front-left and a little above, on a clear
/// ground. Pictures are drawn once per model and kept, so a shop's grid costs nothing after its first showing.
/// </summary>
public static class ModelPicture
{
    public const int DefaultSize = 96;

    /// <summary>The most of a model's height shown, as a multiple of its width.</summary>
    public const float TallestShare = 2.2f;

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.5f, 0.85f, 0.45f));
    private static readonly Vector3 Eye = Vector3.Normalize(new Vector3(-0.75f, 0.45f, 1f));

    /// <summary>
    /// The picture kept under <paramref name="key"/> (one name per model, the same in every visit of the scene that
    /// builds it), drawn from <paramref name="model"/> on first asking and kept with the engine for the rest of the run.
    /// </summary>
    public static Texture2D Of(Engine engine, string key, GameObject model, int size = DefaultSize) =>
        engine.Service<ModelPictures>().Get(key, model, size);

    /// <summary>Draws a model's meshes, whether the objects are shown or not (a catalogue's models wait hidden).</summary>
    public static Texture2D Draw(GameObject model, int size = DefaultSize, string name = "")
    {
        var tris = new List<(Vector3 A, Vector3 B, Vector3 C, Color4 Color)>();
        var root = model.Transform.WorldMatrix;
        Matrix4x4.Invert(root, out var toModel);
        Collect(model, toModel, tris);

        var pixels = new byte[size * size * 4];
        var texture = new Texture2D(size, size, pixels, name.Length > 0 ? name : "picture of " + model.Name);
        if (tris.Count == 0) return texture;

        // a view turned to the eye direction: x right, y up, z towards the viewer
        var forward = -Eye;
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var view = new Vector3[tris.Count * 3];
        for (int i = 0; i < tris.Count; i++)
        {
            var (a, b, c, _) = tris[i];
            view[3 * i] = ToView(a); view[3 * i + 1] = ToView(b); view[3 * i + 2] = ToView(c);
            for (int k = 0; k < 3; k++) { min = Vector3.Min(min, view[3 * i + k]); max = Vector3.Max(max, view[3 * i + k]); }
        }
        Vector3 ToView(Vector3 p) => new(Vector3.Dot(p, right), Vector3.Dot(p, up), -Vector3.Dot(p, forward));

        // a tall, thin model (a pipe) is shown by its top, where it differs, at a width that reads
        float width = max.X - min.X, height = max.Y - min.Y;
        float shown = MathF.Min(height, MathF.Max(width * TallestShare, 1e-5f));
        float extent = MathF.Max(width, shown);
        float scale = extent > 1e-5f ? size * 0.82f / extent : 1f;
        float cx = (min.X + max.X) / 2f, cy = max.Y - shown / 2f;
        var depth = new float[size * size];
        Array.Fill(depth, float.MinValue);

        for (int i = 0; i < tris.Count; i++)
        {
            var color = tris[i].Color;
            var p0 = Screen(view[3 * i]); var p1 = Screen(view[3 * i + 1]); var p2 = Screen(view[3 * i + 2]);
            var normal = Vector3.Cross(tris[i].B - tris[i].A, tris[i].C - tris[i].A);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            // both faces count: light the side that looks at the viewer
            if (Vector3.Dot(normal, Eye) < 0f) normal = -normal;
            float light = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, Sun));
            Fill(p0, p1, p2, Shade(color, light), pixels, depth, size);
        }
        return texture;

        Vector3 Screen(Vector3 v) => new(size / 2f + (v.X - cx) * scale, size / 2f - (v.Y - cy) * scale, v.Z);
    }

    private static (byte R, byte G, byte B) Shade(Color4 c, float light) =>
        ((byte)Math.Clamp(c.R * light * 255f, 0f, 255f), (byte)Math.Clamp(c.G * light * 255f, 0f, 255f), (byte)Math.Clamp(c.B * light * 255f, 0f, 255f));

    private static void Fill(Vector3 a, Vector3 b, Vector3 c, (byte R, byte G, byte B) rgb, byte[] pixels, float[] depth, int size)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = Edge(b, c, px, py) / area, w1 = Edge(c, a, px, py) / area, w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int i = y * size + x;
                if (z <= depth[i]) continue;
                depth[i] = z;
                pixels[4 * i] = rgb.R; pixels[4 * i + 1] = rgb.G; pixels[4 * i + 2] = rgb.B; pixels[4 * i + 3] = 255;
            }
    }

    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    private static void Collect(GameObject o, Matrix4x4 toModel, List<(Vector3, Vector3, Vector3, Color4)> into)
    {
        if (o.GetComponent<MeshRenderer>() is { } r && r.Material is { } material)
        {
            var m = o.Transform.WorldMatrix * toModel;
            foreach (var (a, b, c, col) in Triangles(r.Mesh))
            {
                var tint = col.HasValue ? new Color4(col.Value.R * material.color.R, col.Value.G * material.color.G, col.Value.B * material.color.B, 1f) : material.color;
                into.Add((Vector3.Transform(a, m), Vector3.Transform(b, m), Vector3.Transform(c, m), tint));
            }
        }
        foreach (var child in o.Children) Collect(child, toModel, into);
    }

    /// <summary>The unit primitives as the renderer draws them (box 1×1×1, cylinder and cone of radius 0.5 and height 1 about the centre, sphere of radius 0.5).</summary>
    private static IEnumerable<(Vector3, Vector3, Vector3, Color4?)> Triangles(Mesh mesh)
    {
        const int Sides = 16;
        switch (mesh.Kind)
        {
            case MeshKind.Custom:
                if (mesh.Positions is { } p)
                    for (int i = 0; i + 2 < p.Length; i += 3)
                        yield return (p[i], p[i + 1], p[i + 2], mesh.Colors is { } cs && cs.Length > i ? cs[i] : null);
                break;
            case MeshKind.Box:
                {
                    var v = new Vector3[8];
                    for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    int[][] faces = [[0, 1, 3, 2], [4, 6, 7, 5], [0, 2, 6, 4], [1, 5, 7, 3], [0, 4, 5, 1], [2, 3, 7, 6]];
                    foreach (var f in faces)
                    {
                        yield return (v[f[0]], v[f[1]], v[f[2]], null);
                        yield return (v[f[0]], v[f[2]], v[f[3]], null);
                    }
                    break;
                }
            case MeshKind.Plane:
                yield return (new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), null);
                yield return (new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), null);
                break;
            case MeshKind.Cylinder:
            case MeshKind.Cone:
                {
                    float top = mesh.Kind == MeshKind.Cone ? 0f : 0.5f;
                    for (int i = 0; i < Sides; i++)
                    {
                        float a0 = i * MathF.Tau / Sides, a1 = (i + 1) * MathF.Tau / Sides;
                        var b0 = new Vector3(0.5f * MathF.Cos(a0), -0.5f, 0.5f * MathF.Sin(a0));
                        var b1 = new Vector3(0.5f * MathF.Cos(a1), -0.5f, 0.5f * MathF.Sin(a1));
                        var t0 = new Vector3(top * MathF.Cos(a0), 0.5f, top * MathF.Sin(a0));
                        var t1 = new Vector3(top * MathF.Cos(a1), 0.5f, top * MathF.Sin(a1));
                        yield return (b0, t0, t1, null);
                        yield return (b0, t1, b1, null);
                        yield return (new Vector3(0, -0.5f, 0), b1, b0, null);
                        if (top > 0f) yield return (new Vector3(0, 0.5f, 0), t0, t1, null);
                    }
                    break;
                }
            case MeshKind.Sphere:
                {
                    const int Rings = 8;
                    Vector3 P(int ring, int side)
                    {
                        float th = ring * MathF.PI / Rings, ph = side * MathF.Tau / Sides;
                        return new Vector3(0.5f * MathF.Sin(th) * MathF.Cos(ph), 0.5f * MathF.Cos(th), 0.5f * MathF.Sin(th) * MathF.Sin(ph));
                    }
                    for (int r = 0; r < Rings; r++)
                        for (int s = 0; s < Sides; s++)
                        {
                            yield return (P(r, s), P(r + 1, s), P(r + 1, s + 1), null);
                            yield return (P(r, s), P(r + 1, s + 1), P(r, s + 1), null);
                        }
                    break;
                }
        }
    }
}

/// <summary>The pictures drawn so far, by the name of what they show.</summary>
public sealed class ModelPictures
{
    private readonly Dictionary<(string, int), Texture2D> _drawn = new();

    public int Count => _drawn.Count;

    public Texture2D Get(string key, GameObject model, int size)
    {
        if (!_drawn.TryGetValue((key, size), out var t))
            _drawn[(key, size)] = t = ModelPicture.Draw(model, size, key);
        return t;
    }
}
