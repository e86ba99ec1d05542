using System.Numerics;
using Curbside.Platform;

namespace Curbside.Town;

/// <summary>One person out for a walk round a block.</summary>
public sealed class Walker
{
    public int Ring;
    public float U;          // metres round the ring
    public float Direction = 1f;
    public float Speed = 1.3f;
    public float Phase;
    /// <summary>How long the truck has held the walker up, seconds (negative: it turned back and walks on while the truck is near).</summary>
    public float Waited;
    public Vector3 Position;
    public Vector3 Forward = Vector3.UnitZ;
    public Transform? Model;
    /// <summary>The walker's moving parts: the two legs swing as it walks.</summary>
    public Transform? LegA, LegB;
}

/// <summary>
/// People walking round the blocks on the pavements, stepped with the physics' fixed step. Each keeps to a loop
/// on the pavement's inner half, clear of the road, the kerbside bins and the forecourts (blocks with a station
/// or the depot have no loop); a walker stops while the truck is close in front of it, and held up for a few seconds
/// turns back the way it came. No body, no collider.
/// </summary>
public sealed class WalkerManager : Component
{
    /// <summary>The loops, each a rectangle (x0, z0, x1, z1) walked round its edge.</summary>
    public Vector4[] Rings = Array.Empty<Vector4>();
    public Walker[] Walkers = Array.Empty<Walker>();
    public GameObject[] Trucks = Array.Empty<GameObject>();
    public int Seed = 2027;
    /// <summary>How long a walker waits for the truck in its way before it turns back, seconds.</summary>
    public const float TurnBackAfter = 3f;

    public override void Start()
    {
        var rng = new Random(Seed);
        foreach (var w in Walkers)
        {
            w.Ring = rng.Next(Rings.Length);
            w.U = (float)rng.NextDouble() * Perimeter(Rings[w.Ring]);
            w.Direction = rng.Next(2) == 0 ? 1f : -1f;
            w.Speed = 1.0f + (float)rng.NextDouble() * 0.6f;
            w.Phase = (float)rng.NextDouble() * MathF.Tau;
            Pose(w);
        }
        LateUpdate();
    }

    public static float Perimeter(Vector4 r) => 2f * ((r.Z - r.X) + (r.W - r.Y));

    /// <summary>The point <paramref name="u"/> metres round a ring (anticlockwise seen from above, from its south-west corner) and the way on.</summary>
    public static (Vector3 Point, Vector3 Along) At(Vector4 r, float u)
    {
        float w = r.Z - r.X, h = r.W - r.Y, p = 2f * (w + h);
        u %= p;
        if (u < 0f) u += p;
        if (u < w) return (new Vector3(r.X + u, 0f, r.Y), Vector3.UnitX);
        u -= w;
        if (u < h) return (new Vector3(r.Z, 0f, r.Y + u), Vector3.UnitZ);
        u -= h;
        if (u < w) return (new Vector3(r.Z - u, 0f, r.W), -Vector3.UnitX);
        u -= w;
        return (new Vector3(r.X, 0f, r.W - u), -Vector3.UnitZ);
    }

    public override void FixedUpdate()
    {
        float dt = Engine.Time.FixedDeltaTime;
        Vector3 truck = default;
        bool haveTruck = false;
        foreach (var t in Trucks)
            if (t.ActiveInHierarchy) { truck = t.Transform.Position; haveTruck = true; break; }
        foreach (var w in Walkers)
        {
            // wait while the truck is close ahead; held up for long, turn back and go round the other way
            if (haveTruck)
            {
                var to = truck - w.Position;
                to.Y = 0f;
                bool close = to.LengthSquared() < 36f;
                if (close && w.Waited >= 0f && Vector3.Dot(to, w.Forward) > -1f)
                {
                    w.Waited += dt;
                    if (w.Waited < TurnBackAfter) continue;
                    // (and walks on, the truck no more its concern until it is clear of it)
                    w.Direction = -w.Direction;
                    w.Waited = -1f;
                    Pose(w);
                }
                else if (!close) w.Waited = 0f;
            }
            else w.Waited = 0f;
            w.U += w.Direction * w.Speed * dt;
            w.Phase += w.Speed * dt * 4f;
            Pose(w);
        }
    }

    private void Pose(Walker w)
    {
        var (p, along) = At(Rings[w.Ring], w.U);
        w.Position = p;
        w.Forward = along * w.Direction;
    }

    /// <summary>The models follow the walkers once a drawn frame, however many steps it held: position, heading, a bob and swinging legs.</summary>
    public override void LateUpdate()
    {
        foreach (var w in Walkers)
        {
            float bob = MathF.Abs(MathF.Sin(w.Phase)) * 0.05f;
            w.Model?.SetPositionAndRotation(w.Position + new Vector3(0f, bob, 0f), MathX.Yaw(MathF.Atan2(w.Forward.X, w.Forward.Z) * MathX.Rad2Deg));
            float swing = MathF.Sin(w.Phase) * 25f;
            if (w.LegA != null) w.LegA.LocalRotation = MathX.Euler(swing, 0f, 0f);
            if (w.LegB != null) w.LegB.LocalRotation = MathX.Euler(-swing, 0f, 0f);
        }
    }
}
