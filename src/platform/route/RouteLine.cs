using System.Numerics;

namespace Curbside.Platform.Route;

/// <summary>What the driver does next along a route (back to the road: the truck is off the streets, away from the line).</summary>
public enum TurnKind { None, Straight, Left, Right, TurnAround, Arrive, BackToRoad }

/// <summary>The next thing to do along a route, and how many metres ahead along it that is.</summary>
public readonly record struct TurnCue(TurnKind Kind, float Distance);

/// <summary>Geometry on a drawn route line (its points on the ground plane, x and z).</summary>
public static class RouteLine
{
    /// <summary>A bend of the line sharper than this (degrees) is a turn; gentler ones are the road going on.</summary>
    public const float TurnAngle = 35f;

    /// <summary>Where the line, seen from the truck a little way ahead, lies further off the heading than this (degrees), the truck turns now.</summary>
    public const float TurnNowAngle = 55f;

    /// <summary>Where it lies further off than this (degrees), it runs behind the truck: turn round.</summary>
    public const float TurnAroundAngle = 125f;

    /// <summary>How far along the line the truck looks to judge which way the line leads from where it is (metres).</summary>
    public const float LookAhead = 8f;

    /// <summary>How far along the line the truck looks to tell a way that runs back behind it from a corner it has just overrun (metres).</summary>
    public const float TurnAroundLookAhead = 16f;

    /// <summary>Further than this from the line (metres, more than half a street's width) the truck is off the streets and first has to get onto it.</summary>
    public const float OffLine = 7f;

    /// <summary>
    /// The next turn along a route line, judged from a truck at <paramref name="position"/> facing
    /// <paramref name="forward"/>: left or right with the metres along the line to the corner; turn round when the
    /// line leads away behind the truck; arrive when no turn is left before its end. With the town's
    /// <paramref name="roads"/>, a junction of them that the line crosses straight comes first: straight on, with
    /// the metres to it. A turn or the end further than <paramref name="range"/> ahead shows as straight on, with
    /// its distance. A truck further than <see cref="OffLine"/> from the line and more than
    /// <paramref name="roadHalfWidth"/> from every road's centre line is off the streets: back to the road, with its
    /// distance from the line. The way starts at point
    /// <paramref name="from"/>: a route guide's line begins with the spot the truck stood on when it was drawn, then
    /// where that meets the street. Allocates nothing.
    /// </summary>
    public static TurnCue NextTurn(IReadOnlyList<Vector3> pts, Vector3 position, Vector3 forward, float range = 150f, int from = 1, RoadGraph? roads = null,
        float roadHalfWidth = 0f)
    {
        int n = pts.Count;
        if (n - from < 2) from = 0;
        if (n < 2) return default;
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-8f) return default;
        f = Vector2.Normalize(f);
        var p = new Vector2(position.X, position.Z);

        // the point of the line nearest the truck: on leg `seg` (from point seg-1 to point seg)
        int seg = from + 1;
        float bestD = float.MaxValue, bestT = 0f;
        for (int i = from + 1; i < n; i++)
        {
            Vector2 a = At(pts, i - 1), ab = At(pts, i) - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.DistanceSquared(a + ab * t, p);
            if (d < bestD) { bestD = d; seg = i; bestT = t; }
        }
        var near = At(pts, seg - 1) + (At(pts, seg) - At(pts, seg - 1)) * bestT;
        float off = MathF.Sqrt(bestD);
        bool offLine = off > OffLine;

        // off the line and off the streets too (on the pavement, in a front garden, across a forecourt): which way the
        // line lies from there says nothing of the way on, so the cue asks for the road first
        if (offLine && roads != null && roadHalfWidth > 0f && roads.OffRoad(position, roadHalfWidth)) return new TurnCue(TurnKind.BackToRoad, off);

        // which way the line leads from here: onto it, or the way it runs a little ahead. The line's own direction
        // there, not where it lies from the truck: a truck in its lane, a few metres beside the centre line, coming
        // out of a corner is past the turn as soon as it heads along the new street
        var lead = offLine ? near - p : DirectionAhead(pts, seg, bestT, LookAhead);
        if (lead.LengthSquared() > 1e-6f)
        {
            float now = Angle(f, lead);
            // behind the truck further on too: turn round (a corner just overrun, still in reach, is a turn now)
            var back = offLine ? lead : DirectionAhead(pts, seg, bestT, TurnAroundLookAhead);
            if (MathF.Abs(now) > TurnAroundAngle && back.LengthSquared() > 1e-6f && MathF.Abs(Angle(f, back)) > TurnAroundAngle)
                return new TurnCue(TurnKind.TurnAround, 0f);
            if (MathF.Abs(now) > TurnNowAngle) return new TurnCue(now > 0f ? TurnKind.Right : TurnKind.Left, 0f);
        }

        // then corner by corner along the line
        float dist = 0f;
        var leg = At(pts, seg) - At(pts, seg - 1);
        var dir = leg.LengthSquared() >= RoadGraph.ShortLeg * RoadGraph.ShortLeg ? Vector2.Normalize(leg) : f;
        if (offLine)
        {
            dist = off;
            float onto = Angle(Vector2.Normalize(near - p), dir);
            if (MathF.Abs(onto) >= TurnAngle) return Cue(onto > 0f ? TurnKind.Right : TurnKind.Left, dist, range);
        }
        dist += Vector2.Distance(near, At(pts, seg));
        for (int i = seg; i + 1 < n; i++)
        {
            var next = At(pts, i + 1) - At(pts, i);
            float len = next.Length();
            if (len < RoadGraph.ShortLeg) { dist += len; continue; }
            next /= len;
            float bend = Angle(dir, next);
            if (MathF.Abs(bend) >= TurnAngle) return Cue(bend > 0f ? TurnKind.Right : TurnKind.Left, dist, range);
            // a junction the way crosses straight: that is the next thing to do (not one the truck stands in already)
            if (dist > JunctionPassed && roads != null && IsJunction(roads, pts[i])) return new TurnCue(TurnKind.Straight, dist);
            dir = next;
            dist += len;
        }
        return Cue(TurnKind.Arrive, dist, range);
    }

    /// <summary>A junction this close ahead (metres) the truck is already in: the cue looks past it.</summary>
    public const float JunctionPassed = 2f;

    /// <summary>Whether a point of the line is a node of the graph where three or more roads meet.</summary>
    private static bool IsJunction(RoadGraph roads, Vector3 at)
    {
        int node = roads.NearestNode(at);
        if (node < 0) return false;
        var n = roads.Nodes[node];
        if ((n.X - at.X) * (n.X - at.X) + (n.Z - at.Z) * (n.Z - at.Z) > 0.25f) return false;
        int meet = 0;
        var edges = roads.Edges;
        for (int i = 0; i < edges.Count; i++) if (edges[i].A == node || edges[i].B == node) meet++;
        return meet >= 3;
    }

    private static TurnCue Cue(TurnKind kind, float dist, float range) => new(dist > range ? TurnKind.Straight : kind, dist);

    private static Vector2 At(IReadOnlyList<Vector3> pts, int i) => new(pts[i].X, pts[i].Z);

    /// <summary>The signed angle (degrees) from <paramref name="u"/> to <paramref name="v"/>: positive when v lies to the right of u.</summary>
    private static float Angle(Vector2 u, Vector2 v) =>
        MathF.Atan2(v.X * u.Y - v.Y * u.X, Vector2.Dot(u, v)) * MathX.Rad2Deg;

    /// <summary>
    /// The line's direction (a unit vector) <paramref name="ahead"/> metres along it from a point on leg
    /// <paramref name="seg"/> (at fraction <paramref name="t"/>): the last leg's past its end; zero on a line of short legs.
    /// </summary>
    private static Vector2 DirectionAhead(IReadOnlyList<Vector3> pts, int seg, float t, float ahead)
    {
        var dir = Vector2.Zero;
        for (int i = seg; i < pts.Count; i++)
        {
            Vector2 a = At(pts, i - 1), b = At(pts, i);
            float len = Vector2.Distance(a, b);
            if (len >= RoadGraph.ShortLeg) dir = (b - a) / len;
            float left = len * (1f - (i == seg ? t : 0f));
            if (ahead <= left && dir != Vector2.Zero) return dir;
            ahead -= left;
        }
        return dir;
    }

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
