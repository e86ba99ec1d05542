using System.Numerics;
using Curbside.Platform;

namespace Curbside.Town;

/// <summary>
/// The town's streets as the cars see them: a grid of crossings (x of the north-south streets, z of the
/// avenues), every street two-way with one lane each way, driven on the right.
/// </summary>
public sealed class StreetGrid
{
    /// <summary>How far before a crossing's centre a car waits (behind the zebra).</summary>
    public const float StopLine = 9.5f;
    /// <summary>How far a lane's centre lies right of the street's centre line.</summary>
    public const float LaneOffset = 3f;

    public StreetGrid(float[] xs, float[] zs)
    {
        Xs = xs;
        Zs = zs;
        // every lane's ends and length, worked out once: the cars ask for them many times a step
        _to = new int[Segments];
        _start = new Vector3[Segments];
        _end = new Vector3[Segments];
        _length = new float[Segments];
        for (int s = 0; s < Segments; s++)
        {
            int to = Next(FromOf(s), HeadingOf(s));
            _to[s] = to;
            if (to < 0) continue;
            int d = HeadingOf(s);
            var dir = Dir(d);
            var off = Right(d) * LaneOffset;
            _start[s] = Centre(FromOf(s)) + dir * StopLine + off;
            _end[s] = Centre(to) - dir * StopLine + off;
            _length[s] = Vector3.Distance(_start[s], _end[s]);
        }
    }

    private readonly int[] _to;
    private readonly Vector3[] _start, _end;
    private readonly float[] _length;

    public float[] Xs { get; }
    public float[] Zs { get; }
    public int Crossings => Xs.Length * Zs.Length;
    public int Segments => Crossings * 4;

    /// <summary>Heading 0 east (+x), 1 north (+z), 2 west, 3 south.</summary>
    public static Vector3 Dir(int d) => d switch { 0 => Vector3.UnitX, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => -Vector3.UnitZ };

    /// <summary>Right of a heading, on the ground (heading east, right is south).</summary>
    public static Vector3 Right(int d)
    {
        var v = Dir(d);
        return new Vector3(v.Z, 0f, -v.X);
    }

    public int Crossing(int i, int j) => i * Zs.Length + j;
    public Vector3 Centre(int crossing) => new(Xs[crossing / Zs.Length], 0f, Zs[crossing % Zs.Length]);

    /// <summary>The crossing one block along heading d, or -1 at the town's edge.</summary>
    public int Next(int crossing, int d)
    {
        int i = crossing / Zs.Length, j = crossing % Zs.Length;
        switch (d)
        {
            case 0: i++; break;
            case 1: j++; break;
            case 2: i--; break;
            default: j--; break;
        }
        return i < 0 || j < 0 || i >= Xs.Length || j >= Zs.Length ? -1 : Crossing(i, j);
    }

    /// <summary>A lane: leaving <paramref name="crossing"/> along heading d (segment id = crossing * 4 + d).</summary>
    public static int Segment(int crossing, int d) => crossing * 4 + d;
    public static int FromOf(int segment) => segment / 4;
    public static int HeadingOf(int segment) => segment % 4;
    public int ToOf(int segment) => _to[segment];
    public bool Exists(int segment) => _to[segment] >= 0;

    /// <summary>The lane arriving at a crossing from heading d's side (driving along d + 2), or -1 at the town's edge.</summary>
    public int Arriving(int crossing, int d)
    {
        int from = Next(crossing, d);
        return from < 0 ? -1 : Segment(from, (d + 2) % 4);
    }

    /// <summary>The lane's drivable stretch, from the stop line it leaves to the stop line it arrives at.</summary>
    public (Vector3 Start, Vector3 End) Lane(int segment) => (_start[segment], _end[segment]);

    public float Length(int segment) => _length[segment];
}

/// <summary>One ambient car: where it is on its lane or in a crossing, and what it is doing.</summary>
public sealed class TrafficCar
{
    public const float HalfLength = 2.15f, HalfWidth = 0.95f;

    public int Segment;
    public int NextSegment = -1;
    public bool InCrossing;
    public float S;          // metres along the lane (or, in a crossing, along the turn)
    public float TurnLength;
    public float Speed;
    public float MaxSpeed = 9f;
    public float StoodAtLine;
    public long ArrivedAt = long.MaxValue;
    public float TouchHold;
    /// <summary>Whether the truck touched the car on the last step (a touch is new when this was false).</summary>
    public bool Touched;
    /// <summary>Whether the car is backing out of the truck's way.</summary>
    public bool Backing;
    /// <summary>How far the car has pulled over towards the kerb, off its lane's line, metres.</summary>
    public float Aside;
    /// <summary>Going round a standing truck: how far right of its lane's line the car is (negative: left, towards the oncoming lane), where it is heading across to, and the metres along its lane where it is past the truck.</summary>
    public bool Passing;
    public float Lateral, PassTarget, PassEnd;
    /// <summary>How long the truck has held the car standing, seconds.</summary>
    public float HeldByTruck;
    /// <summary>Whether the car waits at its line for the truck to go first (and so gives up its turn at the crossing).</summary>
    public bool YieldsToTruck;
    public float HonkCooldown;
    public int Honks;
    public Vector3 Position;
    public Vector3 Forward = Vector3.UnitX;
    public Transform? Model;
}

/// <summary>A truck's footprint on the ground, as the cars keep clear of it.</summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Axis, float HalfLength, float HalfWidth)
{
    /// <summary>Whether two footprints overlap (separating axes of two rectangles).</summary>
    public bool Overlaps(in Footprint o)
    {
        var ax = Axis;
        var ay = new Vector2(-ax.Y, ax.X);
        var bx = o.Axis;
        var by = new Vector2(-bx.Y, bx.X);
        var d = o.Centre - Centre;
        return Separated(ax, d, ax, ay, HalfLength, HalfWidth, bx, by, o.HalfLength, o.HalfWidth)
            && Separated(ay, d, ax, ay, HalfLength, HalfWidth, bx, by, o.HalfLength, o.HalfWidth)
            && Separated(bx, d, ax, ay, HalfLength, HalfWidth, bx, by, o.HalfLength, o.HalfWidth)
            && Separated(by, d, ax, ay, HalfLength, HalfWidth, bx, by, o.HalfLength, o.HalfWidth);
    }

    // true when the projections on the axis overlap (no separation on it)
    private static bool Separated(Vector2 axis, Vector2 d, Vector2 ax, Vector2 ay, float ahl, float ahw, Vector2 bx, Vector2 by, float bhl, float bhw)
    {
        float ra = MathF.Abs(Vector2.Dot(ax, axis)) * ahl + MathF.Abs(Vector2.Dot(ay, axis)) * ahw;
        float rb = MathF.Abs(Vector2.Dot(bx, axis)) * bhl + MathF.Abs(Vector2.Dot(by, axis)) * bhw;
        return MathF.Abs(Vector2.Dot(d, axis)) <= ra + rb;
    }

    /// <summary>The nearest distance ahead of a point along a heading at which this footprint's corners lie (the footprint's near edge).</summary>
    public float NearestAlong(Vector2 from, Vector2 heading)
    {
        var ay = new Vector2(-Axis.Y, Axis.X);
        float best = float.PositiveInfinity;
        for (int k = 0; k < 4; k++)
        {
            float sl = (k & 1) == 0 ? HalfLength : -HalfLength, sw = (k & 2) == 0 ? HalfWidth : -HalfWidth;
            var corner = Centre + Axis * sl + ay * sw;
            best = MathF.Min(best, Vector2.Dot(corner - from, heading));
        }
        return best;
    }
}

/// <summary>
/// Ambient cars on the town's streets, stepped with the physics' fixed step: each keeps to the right-hand lane,
/// stops at every crossing and goes in turn (first to arrive, first across, one car in a crossing at a time; one
/// waiting for a standing truck to go first gives up its turn meanwhile),
/// keeps its distance from the car ahead, and makes way for the player's truck: it slows and waits behind it, never
/// drives into it, stops short of the ground the truck is about to drive over (its way: ahead of its nose, and along
/// the curve its front wheels are turned for; behind its tail while it reverses), enters no crossing across the truck
/// or its way and, while the truck is in the crossing ahead, waits back from the stop line, keeping the street's
/// mouth clear for the truck to turn into; a car found in that way with
/// the truck in front of it backs out of it (the cars behind making room) or, backed up as far as it can, pulls over
/// to the kerb. A car the standing truck holds up for a while goes round it, on the kerb's side or across the centre
/// line while nobody comes the other way (a car turning in the other way then waits short of where it will be back on
/// its side), and is back on its lane's line before the crossing. A car the truck touches stops and honks, then gets
/// out of it along its way. Cars have no bodies and no colliders: nothing of
/// the game's rules sees them. Their random choices come from a source of their own, seeded from the run's seed,
/// so turning them on or off leaves every other random draw of the run as it was.
/// </summary>
public sealed class TrafficManager : Component
{
    public const float Gap = 2.2f;
    public const float Accel = 2.5f, Brake = 5f;
    public const float StopFor = 0.4f;
    public const int MaxPerLane = 3;
    /// <summary>How far ahead of a truck's nose (behind its tail while it reverses) a car gets out of the way, metres.</summary>
    public const float TruckWay = 11f;
    /// <summary>How fast a car backs out of the truck's way, m/s.</summary>
    public const float BackSpeed = 3f;
    /// <summary>How far a car that can back no further pulls over to the kerb, metres (its wheels stay on a 12 m street's road).</summary>
    public const float PullOver = 1.5f;
    /// <summary>How long a standing truck holds a car up before it goes round it, seconds.</summary>
    public const float PassAfter = 2f;
    /// <summary>How far right (+) and left (-) of its lane's line a car may go round a truck, metres: its wheels on the road, half a metre from either kerb of a 12 m street.</summary>
    public const float KerbSide = StreetGrid.LaneOffset - 0.5f - TrafficCar.HalfWidth, FarSide = -3f * StreetGrid.LaneOffset + 0.5f + TrafficCar.HalfWidth;

    public StreetGrid Grid = null!;
    public TrafficCar[] Cars = Array.Empty<TrafficCar>();
    /// <summary>The trucks; the active one is the one on the street.</summary>
    public GameObject[] Trucks = Array.Empty<GameObject>();
    /// <summary>Each truck's footprint along its length (local z from back to front) and half its width.</summary>
    public (float Back, float Front, float HalfWidth)[] TruckShapes = Array.Empty<(float, float, float)>();
    public AudioSource? Horn;
    public int Seed = 2026;
    /// <summary>Stretches of street no car is put on, as (x0, z0, x1, z1): in front of the bins, the depot's door, the forecourts.</summary>
    public Vector4[] KeepClear = Array.Empty<Vector4>();

    private Random _rng = new(2026);
    private int[] _perLane = Array.Empty<int>();
    // the cars whose Segment is each lane (driving it, or leaving it through the crossing ahead), by index:
    // a car looks only at the lanes it drives, leaves or turns into instead of at every other car
    private List<int>[] _onLane = Array.Empty<List<int>>();
    private int[] _holder = Array.Empty<int>();
    private long _step;
    private Vector2 _truckWas;
    private bool _truckSeen;
    private float _truckSpeed;

    public int HonkCount { get; private set; }

    public override void Start()
    {
        _rng = new Random(Seed);
        _controllers = Trucks.Select(t => t.GetComponent<Curbside.Platform.Vehicle.VehicleController>()).ToArray();
        _perLane = new int[Grid.Segments];
        _onLane = new List<int>[Grid.Segments];
        for (int l = 0; l < _onLane.Length; l++) _onLane[l] = new List<int>(Cars.Length);
        _holder = new int[Grid.Crossings];
        Array.Fill(_holder, -1);
        Place();
    }

    /// <summary>
    /// Spreads the cars over the lanes, each on a lane of its own while there are lanes enough, away from where the
    /// trucks stand and off the stretches kept clear; a car that finds no room anywhere stays off the streets.
    /// </summary>
    private void Place()
    {
        var free = new List<int>();
        for (int s = 0; s < Grid.Segments; s++) if (Grid.Exists(s)) free.Add(s);
        var lanes = free.ToArray();
        bool haveTruck = ActiveTruck(out var truck);
        var placed = new List<TrafficCar>(Cars.Length);
        foreach (var car in Cars)
        {
            bool found = false;
            for (int tries = 0; tries < 64 && free.Count > 0 && !found; tries++)
            {
                int k = _rng.Next(free.Count);
                int seg = free[k];
                float len = Grid.Length(seg);
                float s = 2f + (float)_rng.NextDouble() * MathF.Max(0f, len - 10f);
                if (!FreeSpot(seg, s, haveTruck, truck, placed)) continue;
                free.RemoveAt(k);
                Put(car, seg, s);
                found = true;
            }
            // no lane of its own: behind or ahead of the cars already on one, the emptiest lanes first (from a
            // random one onwards among equals)
            int first = _rng.Next(lanes.Length);
            var order = Enumerable.Range(0, lanes.Length).Select(i => lanes[(first + i) % lanes.Length]).OrderBy(seg => _perLane[seg]).ToArray();
            for (int i = 0; i < order.Length && !found; i++)
            {
                int seg = order[i];
                for (float s = 2f; s <= Grid.Length(seg) - 2f && !found; s += 1f)
                {
                    if (!FreeSpot(seg, s, haveTruck, truck, placed)) continue;
                    Put(car, seg, s);
                    found = true;
                }
            }
            if (found)
            {
                _onLane[car.Segment].Add(placed.Count);
                placed.Add(car);
                Pose(car);
            }
            else car.Model?.GameObject.SetActive(false);
        }
        Cars = placed.ToArray();
        LateUpdate();
    }

    /// <summary>Whether a car may be put <paramref name="s"/> metres along a lane: off the kept-clear stretches, 30 m from the truck, a car's spacing from the cars there.</summary>
    private bool FreeSpot(int seg, float s, bool haveTruck, in Footprint truck, List<TrafficCar> placed)
    {
        var (a, b) = Grid.Lane(seg);
        var p = Flat(a + (b - a) * (s / Grid.Length(seg)));
        if (haveTruck && Vector2.Distance(p, truck.Centre) < 30f) return false;
        foreach (var r in KeepClear)
            if (p.X > r.X - TrafficCar.HalfLength && p.X < r.Z + TrafficCar.HalfLength && p.Y > r.Y - TrafficCar.HalfLength && p.Y < r.W + TrafficCar.HalfLength)
                return false;
        foreach (var o in placed)
            if (o.Segment == seg && MathF.Abs(o.S - s) < 2f * TrafficCar.HalfLength + Gap) return false;
        return true;
    }

    private void Put(TrafficCar car, int seg, float s)
    {
        car.Segment = seg;
        car.S = s;
        car.InCrossing = false;
        car.NextSegment = -1;
        car.Speed = 0f;
        _perLane[seg]++;
    }

    public override void FixedUpdate()
    {
        float dt = Engine.Time.FixedDeltaTime;
        _step++;
        bool haveTruck = ActiveTruck(out var truck);
        // the truck's speed along its own axis (negative while it reverses), from where it stood a step ago
        _truckSpeed = haveTruck && _truckSeen ? Vector2.Dot(truck.Centre - _truckWas, truck.Axis) / dt : 0f;
        _truckSeen = haveTruck;
        _truckWas = truck.Centre;
        var way = haveTruck ? WayOf(truck, _truckSpeed) : default;
        _crossingWay = haveTruck ? WayOf(truck, _truckSpeed, MathF.Max(TruckWay, MathF.Abs(_truckSpeed) * CrossingLook)) : default;
        float reach = truck.HalfLength + TruckWay + 20f;
        _nearSq = reach * reach;
        _bends = haveTruck && _truckSpeed > -0.3f ? BendOf(truck, WheelOf(), _wheelbase, _bend) : 0;
        for (int n = 0; n < Cars.Length; n++) StepCar(n, dt, haveTruck, truck, way);
    }

    /// <summary>
    /// The ground a truck is about to drive over: <paramref name="reach"/> metres (<see cref="TruckWay"/> unless
    /// given) ahead of its nose, or behind its tail while it reverses.
    /// </summary>
    public static Footprint WayOf(in Footprint truck, float speed, float reach = TruckWay)
    {
        float side = speed < -0.3f ? -1f : 1f;
        return new Footprint(truck.Centre + truck.Axis * (side * (truck.HalfLength + reach / 2f)), truck.Axis, reach / 2f, truck.HalfWidth + 0.6f);
    }

    // the truck's way along the curve its wheels are turned for (none with the wheels straight), in pieces
    private readonly Footprint[] _bend = new Footprint[BendPieces];
    private int _bends;
    // how near the truck (squared) a car must be for the truck to concern it outside the crossings; how many cars are going round it
    private float _nearSq;
    // the truck's way a car setting off across a crossing keeps out of: the more of it, the faster the truck comes
    private Footprint _crossingWay;
    private int _passing;
    private Curbside.Platform.Vehicle.VehicleController?[] _controllers = Array.Empty<Curbside.Platform.Vehicle.VehicleController?>();
    private float _wheelbase = 4.6f;
    private const int BendPieces = 3;

    /// <summary>The active truck's front wheels' angle, degrees (positive to the right; 0 without a controller).</summary>
    private float WheelOf()
    {
        for (int t = 0; t < Trucks.Length; t++)
        {
            if (!Trucks[t].ActiveInHierarchy) continue;
            var vc = t < _controllers.Length ? _controllers[t] : null;
            if (vc == null) return 0f;
            _wheelbase = vc.Wheelbase;
            return vc.WheelAngle;
        }
        return 0f;
    }

    /// <summary>
    /// The ground ahead of a truck's nose along the curve its front wheels are turned for (<paramref name="wheel"/>
    /// degrees, positive right), <see cref="TruckWay"/> metres of it, in pieces; none when the wheels are straight
    /// (the way straight ahead covers that). Returns the number of pieces.
    /// </summary>
    public static int BendOf(in Footprint truck, float wheel, float wheelbase, Span<Footprint> into)
    {
        if (MathF.Abs(wheel) < 5f || into.Length == 0) return 0;
        float k = MathF.Tan(wheel * MathX.Deg2Rad) / wheelbase;
        var axis = truck.Axis;
        var right = new Vector2(axis.Y, -axis.X);
        var nose = truck.Centre + axis * truck.HalfLength;
        int n = into.Length;
        float piece = TruckWay / n;
        for (int i = 0; i < n; i++)
        {
            float u = (i + 0.5f) * piece, a = k * u;
            var at = nose + axis * (MathF.Sin(a) / k) + right * ((1f - MathF.Cos(a)) / k);
            var dir = axis * MathF.Cos(a) + right * MathF.Sin(a);
            into[i] = new Footprint(at, dir, piece / 2f + 0.5f, truck.HalfWidth + 0.6f);
        }
        return n;
    }

    /// <summary>Whether a footprint lies on the truck's way: straight ahead, or along the curve its wheels are turned for.</summary>
    private bool OnWay(in Footprint f, in Footprint way)
    {
        if (f.Overlaps(way)) return true;
        for (int i = 0; i < _bends; i++) if (f.Overlaps(_bend[i])) return true;
        return false;
    }

    /// <summary>How many seconds of a moving truck's way a car keeps out of when it sets off across a crossing (about how long one takes to clear it from a standstill).</summary>
    public const float CrossingLook = 4.5f;

    private bool ActiveTruck(out Footprint f)
    {
        for (int t = 0; t < Trucks.Length; t++)
        {
            var o = Trucks[t];
            if (!o.ActiveInHierarchy) continue;
            var tr = o.Transform;
            var fwd = tr.Forward;
            var axis = new Vector2(fwd.X, fwd.Z);
            axis = axis.LengthSquared() > 1e-6f ? Vector2.Normalize(axis) : Vector2.UnitY;
            var (back, front, hw) = t < TruckShapes.Length ? TruckShapes[t] : (-4f, 4f, 1.3f);
            var p = tr.Position;
            var centre = new Vector2(p.X, p.Z) + axis * ((back + front) / 2f);
            f = new Footprint(centre, axis, (front - back) / 2f, hw);
            return true;
        }
        f = default;
        return false;
    }

    public static Footprint FootprintOf(TrafficCar car, float grow = 0f)
    {
        var axis = new Vector2(car.Forward.X, car.Forward.Z);
        return new Footprint(new Vector2(car.Position.X, car.Position.Z), axis, TrafficCar.HalfLength + grow, TrafficCar.HalfWidth + grow);
    }

    private void StepCar(int n, float dt, bool haveTruck, in Footprint truck, in Footprint way)
    {
        var car = Cars[n];
        car.HonkCooldown = MathF.Max(0f, car.HonkCooldown - dt);
        bool wasBacking = car.Backing;
        car.Backing = false;

        // touched by the truck: stop where it stands and sound the horn
        // (the truck's nearness first: most cars are far from it, and nothing of it concerns them but the crossings)
        bool near = haveTruck && Vector2.DistanceSquared(Flat(car.Position), truck.Centre) < _nearSq;
        bool touched = near && FootprintOf(car, 0.15f).Overlaps(truck);
        if (touched && !car.Touched)
        {
            if (car.HonkCooldown <= 0f && Horn != null)
            {
                Horn.Transform.Position = car.Position;
                Horn.Play();
                car.HonkCooldown = 4f;
                car.Honks++;
                HonkCount++;
            }
            car.TouchHold = 1.5f;
        }
        car.Touched = touched;
        if (car.TouchHold > 0f)
        {
            car.TouchHold -= dt;
            car.Speed = 0f;
            return;
        }

        // in the truck's way, with the truck in front of it (a car the truck comes up behind just drives on):
        // back out of it, as far as the cars behind leave room; one the truck still touches abeam stands
        float ahead = near ? Ahead(car, truck) : 0f;
        // one the truck still touches gets out of it along its way, whichever way is the shorter
        bool escapeForward = false;
        if (touched)
        {
            int side = EscapeSide(car, truck);
            if (side < 0) ahead = 1f;
            else if (side > 0) escapeForward = true;
            else
            {
                car.Speed = 0f;
                return;
            }
        }
        if (near && ahead > 0f && !escapeForward && (touched || !car.Passing && OnWay(FootprintOf(car), way)))
        {
            // one that can back no further pulls over to the kerb, out of the truck's line, and in the end goes round it
            if (!Back(n, car, dt, haveTruck, truck, touched) && !car.InCrossing)
            {
                car.Aside = MathF.Min(PullOver, car.Aside + 1.5f * dt);
                Pose(car);
                if (car.Aside >= PullOver) Held(car, dt, truck);
            }
            return;
        }
        // out of the way again: back to the lane's line
        if (car.Aside > 0f)
        {
            car.Aside = MathF.Max(0f, car.Aside - 0.6f * dt);
            Pose(car);
        }

        float room = float.PositiveInfinity;
        const float spacing = 2f * TrafficCar.HalfLength + Gap;
        if (car.InCrossing)
        {
            // the last car in the lane it is turning into
            var into = _onLane[car.NextSegment];
            for (int i = 0; i < into.Count; i++)
            {
                int k = into[i];
                var o = Cars[k];
                if (k != n && !o.InCrossing)
                    room = MathF.Min(room, car.TurnLength - car.S + o.S - spacing);
            }
        }
        else
        {
            float len = Grid.Length(car.Segment);
            // the car ahead in the same lane, or the one that has just pulled out of it into the crossing
            var lane = _onLane[car.Segment];
            bool backedInto = false;
            for (int i = 0; i < lane.Count; i++)
            {
                int k = lane[i];
                var o = Cars[k];
                if (k == n) continue;
                float gap = o.InCrossing ? len + o.S - car.S - spacing : o.S > car.S ? o.S - car.S - spacing : float.PositiveInfinity;
                room = MathF.Min(room, gap);
                // (one already backing keeps on while the car ahead does, so a queue backs as one)
                backedInto |= o.Backing && gap < (wasBacking ? 2.5f : 1f);
            }
            // the car ahead backs out of the truck's way: make room for it
            if (backedInto && haveTruck)
            {
                Back(n, car, dt, haveTruck, truck);
                return;
            }
            // the truck in the crossing ahead: keep the street's mouth clear for it to turn through, backing off
            // the line if it came in while the car waited there
            if (haveTruck && !car.Passing && TruckInCrossingAhead(car, truck) && !WayOnClear(car, truck))
            {
                float hold = len - CornerClear - car.S;
                if (hold < -0.1f)
                {
                    Back(n, car, dt, haveTruck, truck);
                    return;
                }
                room = MathF.Min(room, hold);
            }
            // the stop line, until the car may cross
            float toLine = len - car.S;
            if (toLine < 0.25f && car.Speed < 0.2f)
            {
                car.S = len;
                if (car.ArrivedAt == long.MaxValue) car.ArrivedAt = _step;
                car.StoodAtLine += dt;
                if (car.StoodAtLine >= StopFor && MayEnter(n, car, haveTruck, truck)) Enter(n, car);
            }
            if (!car.InCrossing) room = MathF.Min(room, toLine);
        }
        float byTruck = float.PositiveInfinity;
        if (escapeForward) { }
        else if (near && car.InCrossing) room = MathF.Min(room, RoomOnTurn(car, truck));
        else if (near)
        {
            byTruck = RoomBeforeTruck(car, truck);
            // and, facing the truck, short of the ground it is about to drive over
            // (one going round the truck keeps its own distance from it)
            if (!car.Passing && Ahead(car, truck) > 0f)
            {
                byTruck = MathF.Min(byTruck, RoomBeforeTruck(car, way, 0.5f));
                for (int i = 0; i < _bends; i++) byTruck = MathF.Min(byTruck, RoomBeforeTruck(car, _bend[i], 0.5f));
            }
        }
        if (!car.InCrossing)
        {
            // an oncoming car going round the truck on this lane's side: wait for it
            if (_passing > 0) room = MathF.Min(room, RoomBeforeOncoming(car));
            // the truck holding the car up: after a while, round it
            if (byTruck < room && byTruck < 1f && car.Speed < 0.2f) Held(car, dt, truck);
            else if (!car.Passing) car.HeldByTruck = 0f;
            if (car.Passing) Sidestep(car, dt);
        }
        room = MathF.Min(room, byTruck);

        if (car.Speed < 0f) car.Speed = 0f;
        float allowed = room <= 0f ? 0f : MathF.Sqrt(2f * Brake * room);
        float cap = car.InCrossing ? 6f : car.Passing ? 5f : car.MaxSpeed;
        float target = MathF.Min(cap, allowed);
        car.Speed = target < car.Speed ? target : MathF.Min(target, car.Speed + Accel * dt);
        if (car.Speed < 0.01f) car.Speed = 0f;
        float step = MathF.Min(car.Speed * dt, MathF.Max(0f, room));
        Advance(n, car, step);
        Pose(car);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>How far in front of the car the truck's centre is, along the car's heading, metres (negative: behind it).</summary>
    private static float Ahead(TrafficCar car, in Footprint truck) => Vector2.Dot(truck.Centre - Flat(car.Position), Flat(car.Forward));

    /// <summary>How far back from the stop line a car waits while the truck is in the crossing, metres: out of the way of a truck turning into its street.</summary>
    public const float CornerClear = 6f;

    /// <summary>Whether the car's way on through the crossing ahead (chosen now if it was not yet) keeps clear of the truck and its way.</summary>
    private bool WayOnClear(TrafficCar car, in Footprint truck)
    {
        if (car.NextSegment < 0) car.NextSegment = ChooseExit(car.Segment);
        return car.NextSegment >= 0 && PathClear(car, truck, _crossingWay);
    }

    /// <summary>Whether the truck stands in (or reaches into) the crossing at the end of the car's lane, in front of the car.</summary>
    private bool TruckInCrossingAhead(TrafficCar car, in Footprint truck)
    {
        if (Ahead(car, truck) <= 0f) return false;
        var c = Grid.Centre(Grid.ToOf(car.Segment));
        return new Footprint(new Vector2(c.X, c.Z), Vector2.UnitX, StreetGrid.StopLine, StreetGrid.StopLine).Overlaps(truck);
    }

    /// <summary>The truck holds the car standing: once it has stood long enough, the car sets off round it.</summary>
    private void Held(TrafficCar car, float dt, in Footprint truck)
    {
        car.HeldByTruck += dt;
        if (car.HeldByTruck >= PassAfter && MathF.Abs(_truckSpeed) < 0.3f && !car.Passing) TryPass(car, truck);
    }

    /// <summary>
    /// Sets a car off round a truck standing on its lane ahead: to whichever side leaves it half a metre clear of the
    /// truck with the less swerve (the kerb's side, or across the centre line while the oncoming lane is clear over
    /// the stretch), provided it is past the truck and back on its line before the crossing ahead.
    /// </summary>
    private bool TryPass(TrafficCar car, in Footprint truck)
    {
        int seg = car.Segment, d = StreetGrid.HeadingOf(seg);
        float len = Grid.Length(seg);
        var start = Flat(Grid.Lane(seg).Start);
        var dir = Flat(StreetGrid.Dir(d));
        var right = Flat(StreetGrid.Right(d));
        float sMin = float.PositiveInfinity, sMax = float.NegativeInfinity, lMin = float.PositiveInfinity, lMax = float.NegativeInfinity;
        var ay = new Vector2(-truck.Axis.Y, truck.Axis.X);
        for (int k = 0; k < 4; k++)
        {
            var corner = truck.Centre + truck.Axis * ((k & 1) == 0 ? truck.HalfLength : -truck.HalfLength) + ay * ((k & 2) == 0 ? truck.HalfWidth : -truck.HalfWidth);
            float along = Vector2.Dot(corner - start, dir), across = Vector2.Dot(corner - start, right);
            sMin = MathF.Min(sMin, along); sMax = MathF.Max(sMax, along);
            lMin = MathF.Min(lMin, across); lMax = MathF.Max(lMax, across);
        }
        if (sMax < car.S) return false;
        // clear of the truck by more than the half metre either side a car's look ahead keeps
        const float clear = 1.1f + TrafficCar.HalfWidth;
        float kerb = lMax + clear, far = lMin - clear;
        float target;
        if (kerb <= KerbSide && (far < FarSide || kerb < -far)) target = kerb;
        else if (far >= FarSide) target = far;
        else return false;
        // past the truck by a car's length, then back across to the line at the pace it went out, before the crossing
        float end = sMax + 2f * TrafficCar.HalfLength + 1f;
        if (end + 2.5f * MathF.Abs(target) > len - 1f) return false;
        if (target < -StreetGrid.LaneOffset)
        {
            // across the centre line: nobody coming the other way over the stretch
            int opposite = StreetGrid.Segment(Grid.ToOf(seg), (d + 2) % 4);
            if (Grid.Exists(opposite))
                foreach (int k in _onLane[opposite])
                {
                    var o = Cars[k];
                    // (one coming down it now would meet the car; one that turns into it later stops for the car)
                    float mapped = o.InCrossing ? -1f : len - o.S;
                    if (mapped > car.S - 2f * TrafficCar.HalfLength) return false;
                }
        }
        car.Lateral += car.Aside;
        car.Aside = 0f;
        car.Passing = true;
        _passing++;
        car.PassTarget = target;
        car.PassEnd = end;
        return true;
    }

    /// <summary>A step across for a car going round the truck: out to its passing line, back to its lane's once past.</summary>
    private void Sidestep(TrafficCar car, float dt)
    {
        float to = car.S < car.PassEnd ? car.PassTarget : 0f;
        car.Lateral = to > car.Lateral ? MathF.Min(to, car.Lateral + 2f * dt) : MathF.Max(to, car.Lateral - 2f * dt);
        if (to == 0f && car.Lateral == 0f)
        {
            car.Passing = false;
            _passing--;
            car.HeldByTruck = 0f;
        }
    }

    /// <summary>How far left of its lane's line a car reaches into the oncoming lane, metres (its left side past the oncoming cars' right).</summary>
    private const float OverTheLine = -2f * StreetGrid.LaneOffset + 2f * TrafficCar.HalfWidth + 0.6f;

    /// <summary>Metres a car may still go before the place where a car coming the other way round the truck will be back on its own side, less a gap.</summary>
    private float RoomBeforeOncoming(TrafficCar car)
    {
        int seg = car.Segment;
        int to = Grid.ToOf(seg);
        if (to < 0) return float.PositiveInfinity;
        int opposite = StreetGrid.Segment(to, (StreetGrid.HeadingOf(seg) + 2) % 4);
        if (!Grid.Exists(opposite)) return float.PositiveInfinity;
        float len = Grid.Length(seg), room = float.PositiveInfinity;
        foreach (int k in _onLane[opposite])
        {
            var o = Cars[k];
            if (o.InCrossing || !o.Passing || o.PassTarget > OverTheLine) continue;
            // short of where it will be back on its own side
            float back = o.PassEnd + 2.5f * (OverTheLine - o.PassTarget) + TrafficCar.HalfLength;
            if (o.S > back) continue;
            room = MathF.Min(room, len - back - car.S - TrafficCar.HalfLength - Gap);
        }
        return room;
    }

    /// <summary>A step backwards along the car's way (out of a crossing into the lane it came from), up to the car behind.</summary>
    private bool Back(int n, TrafficCar car, float dt, bool haveTruck, in Footprint truck, bool touched = false)
    {
        car.Backing = true;
        const float spacing = 2f * TrafficCar.HalfLength + Gap;
        float len = Grid.Length(car.Segment);
        // metres behind the car to the car behind it in its lane (a car in a crossing stands past the lane's end)
        float behind = car.InCrossing ? len + car.S : car.S;
        float room = behind;
        var lane = _onLane[car.Segment];
        for (int i = 0; i < lane.Count; i++)
        {
            int k = lane[i];
            var o = Cars[k];
            if (k == n || o.InCrossing) continue;
            if (o.S < behind || (o.S == behind && k > n)) room = MathF.Min(room, behind - o.S - spacing);
        }
        // never back into the truck (a car making room for the one ahead may have the truck behind it)
        // (one the truck already touches gets out of it whichever way it must)
        if (haveTruck && !touched) room = MathF.Min(room, RoomBeforeTruck(car, truck, behind: true));
        float target = room <= 0f ? 0f : -MathF.Min(BackSpeed, MathF.Sqrt(2f * Brake * room));
        car.Speed = target > car.Speed ? target : MathF.Max(target, car.Speed - Accel * dt);
        float step = MathF.Min(-car.Speed * dt, MathF.Max(0f, room));
        car.S -= step;
        if (car.InCrossing && car.S < 0f)
        {
            // backed out of the crossing: waiting at the line again, for the same way on
            _holder[Grid.ToOf(car.Segment)] = -1;
            _perLane[car.NextSegment]--;
            _perLane[car.Segment]++;
            car.InCrossing = false;
            car.S = MathF.Max(0f, len + car.S);
        }
        else if (!car.InCrossing) car.S = MathF.Max(0f, car.S);
        car.StoodAtLine = 0f;
        car.ArrivedAt = long.MaxValue;
        Pose(car);
        return step > 1e-4f || target < 0f && room > 0.05f;
    }

    /// <summary>
    /// Which way along its path a car the truck touches gets clear of it the sooner: 1 on, -1 back, 0 neither within
    /// a car's length and a half (the truck across it from end to end: it waits for the truck to move).
    /// </summary>
    private int EscapeSide(TrafficCar car, in Footprint truck)
    {
        for (float d = 0.5f; d <= 3f * TrafficCar.HalfLength; d += 0.5f)
        {
            if (!OnPath(car, car.S + d).Overlaps(truck)) return 1;
            if (!OnPath(car, car.S - d).Overlaps(truck)) return -1;
        }
        return 0;
    }

    /// <summary>The car's footprint (grown by a touch's margin) <paramref name="s"/> metres along its lane, or its turn when in a crossing, continued straight past either end.</summary>
    private Footprint OnPath(TrafficCar car, float s)
    {
        Vector3 at, along;
        if (car.InCrossing)
        {
            var (p0, p1, p2) = Turn(car);
            if (s < 0f)
            {
                along = StreetGrid.Dir(StreetGrid.HeadingOf(car.Segment));
                at = p0 + along * s;
            }
            else if (s > car.TurnLength)
            {
                along = StreetGrid.Dir(StreetGrid.HeadingOf(car.NextSegment));
                at = p2 + along * (s - car.TurnLength);
            }
            else (at, along) = OnTurn(p0, p1, p2, s / car.TurnLength);
        }
        else
        {
            int d = StreetGrid.HeadingOf(car.Segment);
            along = StreetGrid.Dir(d);
            at = Grid.Lane(car.Segment).Start + along * s + StreetGrid.Right(d) * (car.Aside + car.Lateral);
        }
        return FootprintAt(car, at, along, 0.15f);
    }

    /// <summary>A point of a turn's curve, <paramref name="t"/> from 0 (its start) to 1 (its end), and the curve's direction there (not of unit length).</summary>
    private static (Vector3 At, Vector3 Along) OnTurn(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return (u * u * p0 + 2f * u * t * p1 + t * t * p2, 2f * u * (p1 - p0) + 2f * t * (p2 - p1));
    }

    /// <summary>The car's footprint grown by <paramref name="grow"/> metres, were it at <paramref name="at"/> heading along <paramref name="along"/> (its own heading where that has no length).</summary>
    private static Footprint FootprintAt(TrafficCar car, Vector3 at, Vector3 along, float grow)
    {
        var axis = Flat(along);
        axis = axis.LengthSquared() > 1e-6f ? Vector2.Normalize(axis) : Flat(car.Forward);
        return new Footprint(Flat(at), axis, TrafficCar.HalfLength + grow, TrafficCar.HalfWidth + grow);
    }

    /// <summary>
    /// How far a car in a crossing may still go along its turn (and a car's length on) before it would come within
    /// half a metre of the truck: the turn itself, not the straight line of its heading, which cuts across the corner.
    /// </summary>
    private float RoomOnTurn(TrafficCar car, in Footprint truck)
    {
        var (p0, p1, p2) = Turn(car);
        var beyond = StreetGrid.Dir(StreetGrid.HeadingOf(car.NextSegment));
        float end = car.TurnLength + 2f * TrafficCar.HalfLength;
        for (float s = car.S + 1f; s <= end; s += 1f)
        {
            var (at, along) = s < car.TurnLength ? OnTurn(p0, p1, p2, s / car.TurnLength) : (p2 + beyond * (s - car.TurnLength), beyond);
            if (FootprintAt(car, at, along, 0.5f).Overlaps(truck))
                return MathF.Max(0f, s - car.S - 1f);
        }
        return float.PositiveInfinity;
    }

    /// <summary>How far the car may still go before it would touch the truck ahead in its path.</summary>
    private static float RoomBeforeTruck(TrafficCar car, in Footprint truck, float margin = 1.5f, bool behind = false)
    {
        var heading = new Vector2(car.Forward.X, car.Forward.Z) * (behind ? -1f : 1f);
        var from = new Vector2(car.Position.X, car.Position.Z) + heading * TrafficCar.HalfLength;
        float look = 4f + car.Speed * car.Speed / (2f * Brake) + 3f;
        var corridor = new Footprint(from + heading * (look / 2f), heading, look / 2f, TrafficCar.HalfWidth + 0.5f);
        if (!corridor.Overlaps(truck)) return float.PositiveInfinity;
        return MathF.Max(0f, truck.NearestAlong(from, heading) - margin);
    }

    private bool MayEnter(int n, TrafficCar car, bool haveTruck, in Footprint truck)
    {
        int crossing = Grid.ToOf(car.Segment);
        if (_holder[crossing] >= 0) return false;
        // in turn: the first car to have stopped at this crossing goes first
        for (int d = 0; d < 4; d++)
        {
            int arriving = Grid.Arriving(crossing, d);
            if (arriving < 0) continue;
            var waiting = _onLane[arriving];
            for (int i = 0; i < waiting.Count; i++)
            {
                int k = waiting[i];
                var o = Cars[k];
                // (one that waits for the truck to go first gives up its turn meanwhile: the truck may be waiting
                // for this car to move)
                if (k == n || o.InCrossing || o.ArrivedAt == long.MaxValue || o.YieldsToTruck) continue;
                if (o.ArrivedAt < car.ArrivedAt || (o.ArrivedAt == car.ArrivedAt && k < n)) return false;
            }
        }
        if (car.NextSegment < 0) car.NextSegment = ChooseExit(car.Segment);
        if (car.NextSegment < 0) return false;
        // room at the start of the lane it turns into
        var next = _onLane[car.NextSegment];
        for (int i = 0; i < next.Count; i++)
        {
            int k = next[i];
            var o = Cars[k];
            if (k != n && !o.InCrossing && o.S < 2f * TrafficCar.HalfLength + Gap + 1f) return false;
        }
        // never across the truck, nor across the ground it is about to drive over (it goes first); a truck behind
        // the car, even one up against it, is left behind
        if (car.Aside > 0f || car.Passing) return false;
        bool yields = haveTruck && Ahead(car, truck) > 0f
            && !PathClear(car, truck, _crossingWay);
        // (its turn it gives up only to a truck standing still: that one may be waiting for another car here)
        car.YieldsToTruck = yields && MathF.Abs(_truckSpeed) < 0.3f;
        return !yields;
    }

    /// <summary>Whether a car's way through the crossing ahead, and a car's length into the lane beyond, keeps clear of the truck and of its way.</summary>
    private bool PathClear(TrafficCar car, in Footprint truck, in Footprint way)
    {
        var (p0, p1, p2) = Turn(car);
        var beyond = StreetGrid.Dir(StreetGrid.HeadingOf(car.NextSegment));
        for (int k = 0; k <= 6; k++)
        {
            var (at, along) = k < 6 ? OnTurn(p0, p1, p2, k / 5f) : (p2 + beyond * (2f * TrafficCar.HalfLength), beyond);
            var foot = FootprintAt(car, at, along, 0.8f);
            if (foot.Overlaps(truck)) return false;
            if (OnWay(foot, way)) return false;
        }
        return true;
    }

    /// <summary>Straight on most often, else a turn; never back the way it came; a lane already holding its share of cars is passed over.</summary>
    private int ChooseExit(int segment)
    {
        int crossing = Grid.ToOf(segment);
        int d = StreetGrid.HeadingOf(segment);
        // straight twice as likely as each turn; the others follow in a fixed order if the first cannot be taken
        int roll = _rng.Next(4);
        int first = roll < 2 ? d : roll == 2 ? (d + 1) % 4 : (d + 3) % 4;
        Span<int> options = stackalloc int[3];
        int count = 0;
        options[count++] = first;
        foreach (int o in (ReadOnlySpan<int>)[d, (d + 1) % 4, (d + 3) % 4])
            if (o != first) options[count++] = o;
        int fallback = -1;
        for (int k = 0; k < count; k++)
        {
            int next = StreetGrid.Segment(crossing, options[k]);
            if (!Grid.Exists(next)) continue;
            if (_perLane[next] < MaxPerLane) return next;
            if (fallback < 0) fallback = next;
        }
        return fallback;
    }

    private void Enter(int n, TrafficCar car)
    {
        car.YieldsToTruck = false;
        int crossing = Grid.ToOf(car.Segment);
        _holder[crossing] = n;
        _perLane[car.Segment]--;
        _perLane[car.NextSegment]++;
        car.InCrossing = true;
        car.S = 0f;
        car.StoodAtLine = 0f;
        car.ArrivedAt = long.MaxValue;
        var (p0, p1, p2) = Turn(car);
        car.TurnLength = (Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p0, p2)) / 2f;
    }

    private (Vector3 P0, Vector3 P1, Vector3 P2) Turn(TrafficCar car)
    {
        var p0 = Grid.Lane(car.Segment).End;
        var p2 = Grid.Lane(car.NextSegment).Start;
        int d1 = StreetGrid.HeadingOf(car.Segment), d2 = StreetGrid.HeadingOf(car.NextSegment);
        var p1 = d1 == d2 ? (p0 + p2) / 2f
            : Grid.Centre(Grid.ToOf(car.Segment)) + (StreetGrid.Right(d1) + StreetGrid.Right(d2)) * StreetGrid.LaneOffset;
        return (p0, p1, p2);
    }

    private void Advance(int n, TrafficCar car, float step)
    {
        car.S += step;
        if (car.InCrossing && car.S >= car.TurnLength)
        {
            _holder[Grid.ToOf(car.Segment)] = -1;
            car.S -= car.TurnLength;
            _onLane[car.Segment].Remove(n);
            _onLane[car.NextSegment].Add(n);
            car.Segment = car.NextSegment;
            car.NextSegment = -1;
            car.InCrossing = false;
        }
        else if (!car.InCrossing) car.S = MathF.Min(car.S, Grid.Length(car.Segment));
    }

    private void Pose(TrafficCar car)
    {
        if (car.InCrossing)
        {
            var (p0, p1, p2) = Turn(car);
            (car.Position, var tangent) = OnTurn(p0, p1, p2, Math.Clamp(car.S / MathF.Max(0.01f, car.TurnLength), 0f, 1f));
            if (tangent.LengthSquared() > 1e-6f) car.Forward = Vector3.Normalize(tangent);
        }
        else
        {
            var (a, b) = Grid.Lane(car.Segment);
            int d = StreetGrid.HeadingOf(car.Segment);
            car.Position = a + (b - a) * (car.S / Grid.Length(car.Segment)) + StreetGrid.Right(d) * (car.Aside + car.Lateral);
            car.Forward = StreetGrid.Dir(d);
        }
    }

    /// <summary>The models follow the cars once a drawn frame, however many steps it held.</summary>
    public override void LateUpdate()
    {
        foreach (var car in Cars)
            car.Model?.SetPositionAndRotation(car.Position, MathX.Yaw(MathF.Atan2(car.Forward.X, car.Forward.Z) * MathX.Rad2Deg));
    }
}
