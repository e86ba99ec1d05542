using System.Numerics;

namespace Curbside.Platform.Route;

/// <summary>Geometry on a drawn route line (its points on the ground plane, x and z).</summary>
public static class RouteLine
{
    /// <summary>
    /// The point <paramref name="ahead"/> metres further along the line than the point of it nearest to
    /// <paramref name="from"/>; the line's last point when less than that is left. Needs at least two points.
    /// </summary>
    public static Vector2 PointAhead(IReadOnlyList<Vector3> pts, Vector2 from, float ahead)
    {
        int seg = 1;
        float bestD = float.MaxValue, bestT = 0f;
        for (int i = 1; i < pts.Count; i++)
        {
            Vector2 a = new(pts[i - 1].X, pts[i - 1].Z), b = new(pts[i].X, pts[i].Z);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(from - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.DistanceSquared(a + ab * t, from);
            if (d < bestD) { bestD = d; seg = i; bestT = t; }
        }
        for (int i = seg; i < pts.Count; i++)
        {
            Vector2 a = new(pts[i - 1].X, pts[i - 1].Z), b = new(pts[i].X, pts[i].Z);
            float len = Vector2.Distance(a, b);
            float left = len * (1f - (i == seg ? bestT : 0f));
            if (ahead <= left) return b - (b - a) / MathF.Max(len, 1e-6f) * (left - ahead);
            ahead -= left;
        }
        return new(pts[^1].X, pts[^1].Z);
    }
}
