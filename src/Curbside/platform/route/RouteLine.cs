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

    /// <summary>
    /// Drives along a route line with the gamepad axes, as a steady driver would (pure pursuit 7 m ahead,
    /// full lock when the aim lies behind, <paramref name="straightSpeed"/> on the straight and 4 m/s where the
    /// line bends within 18 m). The truck's own controls read these axes as they read a pad; the game never
    /// calls this itself: it is the automatic driver of the driving checks and the city benchmark.
    /// </summary>
    public static void Pursue(IReadOnlyList<Vector3> pts, Vector3 position, Vector3 forward, float forwardSpeed, InputState input,
        float straightSpeed = 10f, float throttle = 0.7f)
    {
        var p = new Vector2(position.X, position.Z);
        var aim = PointAhead(pts, p, 7f);
        var far = PointAhead(pts, p, 18f);
        var to = Vector2.Normalize(aim - p);
        var fwd = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        float cross = fwd.Y * to.X - fwd.X * to.Y; // > 0: the aim is to the right
        float dot = Vector2.Dot(fwd, to);
        float bend = Vector2.Dot(fwd, Vector2.Normalize(far - p));
        input.SteerAxis = Math.Clamp(cross * 3f + (dot < 0f ? (cross >= 0f ? 1f : -1f) : 0f), -1f, 1f);
        float wanted = bend > 0.95f ? straightSpeed : 4f;
        input.ThrottleAxis = forwardSpeed < wanted ? throttle : 0f;
        input.BrakeAxis = forwardSpeed > wanted + 1.5f ? 0.6f : 0f;
    }
}
