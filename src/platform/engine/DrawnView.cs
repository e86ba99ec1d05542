using System.Numerics;
using System.Runtime.CompilerServices;

namespace Curbside.Platform;

/// <summary>How much of an object a camera shows: its pixels on screen, and how many of them something drawn hides.</summary>
public readonly record struct ViewShare(int Pixels, int Hidden, MeshRenderer? HiddenMostBy, Vector3 FirstHiddenAt)
{
    /// <summary>The share of the object's pixels hidden (0 when none are on screen).</summary>
    public float HiddenShare => Pixels == 0 ? 0f : Hidden / (float)Pixels;
}

/// <summary>
/// What a camera sees of an object against everything drawn, not only the solid shapes: a ray through each of a grid
/// of pixels over the object's outline on screen finds the object's nearest triangle and asks whether a triangle of
/// any other renderer (roofs, crowns, lamp arms, awnings, porches, a gantry) lies nearer on it, counting only the
/// faces the window draws (turned to the eye, unless the material is two-sided). Renderers that give
/// way to the camera's <see cref="Camera.KeepInSight"/> are left out where its hole lies, as the window draws them;
/// transparent materials, shadows and lines never hide anything, as they write no depth in the window.
/// </summary>
public static class DrawnView
{
    /// <summary>The height of the frame over its width the check assumes (the reference canvas, 16:9).</summary>
    public const float Aspect = 16f / 9f;

    /// <summary>Measures <paramref name="target"/> and everything under it from <paramref name="camera"/>, with about <paramref name="across"/> pixels over its longer side on screen.</summary>
    public static ViewShare Of(Camera camera, GameObject target, int across = 48)
    {
        var scene = camera.Scene;
        var eye = camera.Transform.Position;
        var rot = camera.Transform.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        float tanH = MathF.Tan(MathX.Clamp(camera.FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        int mask = camera.CullingMask;

        var targets = new List<Placed>();
        var occluders = new List<Placed>();
        var tb = Box.Empty;
        foreach (var mr in scene.Renderers)
        {
            if (!Drawn(mr, mask) || !mr.GameObject.IsWithin(target)) continue;
            var p = Place(mr);
            targets.Add(p);
            tb = tb.With(p.WorldBox);
        }
        if (targets.Count == 0) return new ViewShare(0, 0, null, default);

        // the object's outline on screen, from the corners of its box
        float x0 = 1f, x1 = -1f, y0 = 1f, y1 = -1f;
        bool whole = false;
        foreach (var c in tb.Corners())
        {
            var v = c - eye;
            float z = Vector3.Dot(v, f);
            if (z <= camera.Near) { whole = true; break; }
            float x = Vector3.Dot(v, r) / (z * tanH * Aspect), y = Vector3.Dot(v, u) / (z * tanH);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (whole) (x0, x1, y0, y1) = (-1f, 1f, -1f, 1f);
        x0 = MathF.Max(x0, -1f); x1 = MathF.Min(x1, 1f); y0 = MathF.Max(y0, -1f); y1 = MathF.Min(y1, 1f);
        if (x0 >= x1 || y0 >= y1) return new ViewShare(0, 0, null, default);

        // what could stand in front: renderers whose sphere comes near the line from the eye to the object
        var tc = (tb.Min + tb.Max) / 2f;
        float tr = (tb.Max - tb.Min).Length() / 2f;
        foreach (var mr in scene.Renderers)
        {
            if (!Drawn(mr, mask) || mr.GameObject.IsWithin(target)) continue;
            if (mr.Material is { } m && m.color.A < 0.999f) continue;
            var p = Place(mr);
            if (SegmentDistance(p.Centre, eye, tc) <= p.Radius + tr) occluders.Add(p);
        }

        // pixels of the same size both ways, about `across` over the longer side
        float step = MathF.Max((x1 - x0) * Aspect, y1 - y0) / across;
        float sx = step / Aspect, sy = step;
        var sight = camera.KeepInSight;
        int pixels = 0, hidden = 0;
        Vector3 first = default;
        var by = new Dictionary<MeshRenderer, int>(ReferenceEqualityComparer.Instance);
        for (float y = y0 + sy / 2f; y < y1; y += sy)
            for (float x = x0 + sx / 2f; x < x1; x += sx)
            {
                var dir = f + r * (x * tanH * Aspect) + u * (y * tanH);
                float tHit = float.PositiveInfinity;
                foreach (var p in targets) tHit = MathF.Min(tHit, p.Nearest(eye, dir, tHit, sight, false));
                if (!float.IsFinite(tHit)) continue;
                pixels++;
                float limit = tHit * 0.999f;
                foreach (var p in occluders)
                {
                    float t = p.Nearest(eye, dir, limit, sight, p.Renderer.SeeThrough);
                    if (!float.IsFinite(t)) continue;
                    if (hidden == 0) first = eye + dir * t;
                    hidden++;
                    by[p.Renderer] = by.GetValueOrDefault(p.Renderer) + 1;
                    break;
                }
            }
        MeshRenderer? most = null;
        int mostCount = 0;
        foreach (var (k, v) in by) if (v > mostCount) (most, mostCount) = (k, v);
        return new ViewShare(pixels, hidden, most, first);
    }

    /// <summary>The corners of a mesh's box in its own space (a unit primitive's, or a custom mesh's triangles').</summary>
    public static (Vector3 Min, Vector3 Max) LocalBounds(Mesh mesh)
    {
        var b = Shapes.For(mesh).Bounds;
        return (b.Min, b.Max);
    }

    private static bool Drawn(MeshRenderer mr, int mask) =>
        mr.IsActiveAndEnabled && (mask & (1 << (mr.GameObject.Layer & 31))) != 0 && (mr.Material?.color.A ?? 1f) > 0.001f;

    private static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? MathX.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared()) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    private static Placed Place(MeshRenderer mr)
    {
        var world = mr.Transform.WorldMatrix;
        Matrix4x4.Invert(world, out var inv);
        var shape = Shapes.For(mr.Mesh);
        var wb = Box.Empty;
        foreach (var c in shape.Bounds.Corners()) wb = wb.With(Vector3.Transform(c, world));
        // as the window culls: only the faces turned to the eye, the other way round for a mirrored object, both for a two-sided material
        int facing = mr.Material is { TwoSided: true } ? 0 : world.GetDeterminant() < 0f ? -1 : 1;
        return new Placed(mr, inv, shape, wb, facing);
    }

    /// <summary>A renderer with its mesh placed in the world.</summary>
    private sealed class Placed(MeshRenderer renderer, Matrix4x4 inverse, Shape shape, Box worldBox, int facing)
    {
        public MeshRenderer Renderer => renderer;
        public Box WorldBox => worldBox;
        public Vector3 Centre { get; } = (worldBox.Min + worldBox.Max) / 2f;
        public float Radius { get; } = (worldBox.Max - worldBox.Min).Length() / 2f;

        /// <summary>The nearest t under <paramref name="limit"/> at which eye + t·dir meets this mesh where it is drawn, else infinity.</summary>
        public float Nearest(Vector3 eye, Vector3 dir, float limit, in SightBox sight, bool givesWay)
        {
            // the sphere first
            var oc = eye - Centre;
            float a = dir.LengthSquared(), b = Vector3.Dot(oc, dir), c = oc.LengthSquared() - Radius * Radius;
            float disc = b * b - a * c;
            if (disc < 0f) return float.PositiveInfinity;
            float sq = MathF.Sqrt(disc);
            if ((-b - sq) / a > limit || (-b + sq) / a < 0f) return float.PositiveInfinity;
            var o = Vector3.Transform(eye, inverse);
            var d = Vector3.TransformNormal(dir, inverse);
            var s = sight;
            return shape.Nearest(o, d, limit, facing, t => !givesWay || s.Keep(eye, eye + dir * t) > 0f);
        }
    }

    /// <summary>An axis-aligned box.</summary>
    internal readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public static readonly Box Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        public Box With(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
        public Box With(Box b) => new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

        public IEnumerable<Vector3> Corners()
        {
            for (int i = 0; i < 8; i++)
                yield return new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
        }
    }

    /// <summary>A mesh's triangles in its own space, with its bounds and, for a large one, a grid of cells over the ground.</summary>
    internal sealed class Shape
    {
        private const float Cell = 4f;
        private const int GridAbove = 256;
        private readonly Vector3[] _p;
        private readonly int _nx, _nz;
        private readonly float _gx, _gz;
        private readonly int[][]? _cells;

        public Box Bounds { get; }

        public Shape(Vector3[] positions)
        {
            _p = positions;
            var b = Box.Empty;
            foreach (var v in positions) b = b.With(v);
            Bounds = positions.Length > 0 ? b : new Box(Vector3.Zero, Vector3.Zero);
            if (positions.Length / 3 <= GridAbove) return;
            _gx = Bounds.Min.X;
            _gz = Bounds.Min.Z;
            _nx = Math.Max(1, (int)MathF.Ceiling((Bounds.Max.X - _gx) / Cell));
            _nz = Math.Max(1, (int)MathF.Ceiling((Bounds.Max.Z - _gz) / Cell));
            var lists = new List<int>?[_nx * _nz];
            for (int t = 0; t + 2 < positions.Length; t += 3)
            {
                float minX = MathF.Min(positions[t].X, MathF.Min(positions[t + 1].X, positions[t + 2].X));
                float maxX = MathF.Max(positions[t].X, MathF.Max(positions[t + 1].X, positions[t + 2].X));
                float minZ = MathF.Min(positions[t].Z, MathF.Min(positions[t + 1].Z, positions[t + 2].Z));
                float maxZ = MathF.Max(positions[t].Z, MathF.Max(positions[t + 1].Z, positions[t + 2].Z));
                int cx0 = CellX(minX), cx1 = CellX(maxX), cz0 = CellZ(minZ), cz1 = CellZ(maxZ);
                for (int cz = cz0; cz <= cz1; cz++)
                    for (int cx = cx0; cx <= cx1; cx++)
                        (lists[cz * _nx + cx] ??= new List<int>()).Add(t);
            }
            _cells = new int[lists.Length][];
            for (int i = 0; i < lists.Length; i++) _cells[i] = lists[i]?.ToArray() ?? [];
        }

        private int CellX(float x) => Math.Clamp((int)((x - _gx) / Cell), 0, _nx - 1);
        private int CellZ(float z) => Math.Clamp((int)((z - _gz) / Cell), 0, _nz - 1);

        /// <summary>The nearest t in (0, limit) of a triangle the ray o + t·d meets where <paramref name="drawn"/> holds, else infinity.</summary>
        public float Nearest(Vector3 o, Vector3 d, float limit, int facing, Func<float, bool> drawn)
        {
            float best = float.PositiveInfinity;
            if (_cells == null)
            {
                for (int t = 0; t + 2 < _p.Length; t += 3) Test(t, o, d, limit, facing, drawn, ref best);
                return best;
            }
            // walk the cells the ray crosses over the ground, in order
            float t0 = 0f, t1 = limit;
            if (!MathX.ClipToSlab(o.X, d.X, Bounds.Min.X, Bounds.Max.X, ref t0, ref t1) || !MathX.ClipToSlab(o.Z, d.Z, Bounds.Min.Z, Bounds.Max.Z, ref t0, ref t1)) return best;
            var start = o + d * t0;
            int cx = CellX(start.X), cz = CellZ(start.Z);
            int stepX = d.X > 0f ? 1 : -1, stepZ = d.Z > 0f ? 1 : -1;
            float nextX = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : (_gx + (cx + (stepX > 0 ? 1 : 0)) * Cell - o.X) / d.X;
            float nextZ = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : (_gz + (cz + (stepZ > 0 ? 1 : 0)) * Cell - o.Z) / d.Z;
            float dX = MathF.Abs(d.X) < 1e-9f ? float.PositiveInfinity : Cell / MathF.Abs(d.X);
            float dZ = MathF.Abs(d.Z) < 1e-9f ? float.PositiveInfinity : Cell / MathF.Abs(d.Z);
            while (true)
            {
                foreach (int t in _cells[cz * _nx + cx]) Test(t, o, d, limit, facing, drawn, ref best);
                float leave = MathF.Min(nextX, nextZ);
                // a hit inside this cell is nearer than anything in the cells beyond it
                if (best <= leave || leave > t1) return best;
                if (nextX < nextZ) { cx += stepX; nextX += dX; if (cx < 0 || cx >= _nx) return best; }
                else { cz += stepZ; nextZ += dZ; if (cz < 0 || cz >= _nz) return best; }
            }
        }

        private void Test(int i, Vector3 o, Vector3 d, float limit, int facing, Func<float, bool> drawn, ref float best)
        {
            // Möller–Trumbore; det > 0 for a face wound counter-clockwise towards the eye (an outward face seen from outside)
            var e1 = _p[i + 1] - _p[i];
            var e2 = _p[i + 2] - _p[i];
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f || det * facing < 0f) return;
            float invDet = 1f / det;
            var tv = o - _p[i];
            float bu = Vector3.Dot(tv, pv) * invDet;
            if (bu < 0f || bu > 1f) return;
            var qv = Vector3.Cross(tv, e1);
            float bv = Vector3.Dot(d, qv) * invDet;
            if (bv < 0f || bu + bv > 1f) return;
            float t = Vector3.Dot(e2, qv) * invDet;
            if (t <= 1e-4f || t >= limit || t >= best) return;
            if (drawn(t)) best = t;
        }
    }

    /// <summary>The triangles of each mesh, made once: custom meshes as they are, primitives as the window draws them.</summary>
    private static class Shapes
    {
        private static readonly ConditionalWeakTable<Mesh, Shape> Custom = new();
        private static readonly Shape[] Primitive =
        {
            new(PrimitiveTriangles.Box()), new(PrimitiveTriangles.Cylinder(16)), new(PrimitiveTriangles.Sphere(12, 16)),
            new(PrimitiveTriangles.Plane()), new(PrimitiveTriangles.Cone(12)),
        };

        public static Shape For(Mesh mesh) =>
            mesh.Kind == MeshKind.Custom ? Custom.GetValue(mesh, m => new Shape(m.Positions ?? [])) : Primitive[(int)mesh.Kind];
    }
}

/// <summary>The engine's unit primitives as triangles (box 1×1×1, cylinder and cone of radius 0.5 and height 1 and a sphere of radius 0.5, centred; a 1×1 plane at y = 0).</summary>
internal static class PrimitiveTriangles
{
    public static Vector3[] Box()
    {
        var mb = new MeshBuilder();
        mb.AddBox(Matrix4x4.Identity, Color4.White);
        return mb.Build().Positions!;
    }

    public static Vector3[] Plane()
    {
        var mb = new MeshBuilder();
        mb.AddGroundQuad(-0.5f, -0.5f, 0.5f, 0.5f, 0f, Color4.White);
        return mb.Build().Positions!;
    }

    public static Vector3[] Cylinder(int sides)
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 1f, Color4.White, sides);
        return BottomCap(mb, sides);
    }

    public static Vector3[] Cone(int sides)
    {
        var mb = new MeshBuilder();
        mb.AddCone(new Vector3(0f, -0.5f, 0f), 0.5f, 1f, Color4.White, sides);
        return BottomCap(mb, sides);
    }

    /// <summary>Closes a round primitive at y = -0.5 and gives its triangles.</summary>
    private static Vector3[] BottomCap(MeshBuilder mb, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            mb.AddTriangle(new Vector3(0f, -0.5f, 0f), new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f), new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f), Color4.White);
        }
        return mb.Build().Positions!;
    }

    public static Vector3[] Sphere(int rings, int slices)
    {
        var list = new List<Vector3>();
        Vector3 P(int ring, int slice)
        {
            float th = MathF.PI * ring / rings, ph = MathF.Tau * slice / slices;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph)) * 0.5f;
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < slices; j++)
            {
                list.Add(P(i, j)); list.Add(P(i + 1, j + 1)); list.Add(P(i + 1, j));
                list.Add(P(i, j)); list.Add(P(i, j + 1)); list.Add(P(i + 1, j + 1));
            }
        return list.ToArray();
    }
}
