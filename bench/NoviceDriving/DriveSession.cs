using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Novice;

/// <summary>
/// One drive of one truck by a <see cref="NoviceDriver"/>: each frame it shows the driver what a player sees, holds
/// the keys the driver holds, and keeps the <see cref="DriveLog"/>. Call <see cref="Frame"/> before each engine frame
/// until it returns false (arrived, or out of time). Works on any scene with a truck: the city, or a test's street.
/// </summary>
public sealed class DriveSession
{
    private readonly Engine _engine;
    private readonly VehicleController _truck;
    private readonly Rigidbody _body;
    private readonly Vector3[] _contacts = new Vector3[4];
    private Vector2 _lastPos;
    private float _lastYaw;
    private bool _first = true;

    public DriveSession(Engine engine, VehicleController truck, NoviceDriver driver, DriveLog log)
    {
        _engine = engine;
        _truck = truck;
        _body = truck.GameObject.GetComponent<Rigidbody>()!;
        Driver = driver;
        Log = log;
    }

    public NoviceDriver Driver { get; }
    public DriveLog Log { get; }

    /// <summary>The route line the player sees now.</summary>
    public Func<IReadOnlyList<Vector3>> Line = () => Array.Empty<Vector3>();

    /// <summary>The town's roads, for the cue's junctions (none: corners only).</summary>
    public RoadGraph? Roads;

    /// <summary>The turn cue the player sees, when the game shows one for this line (null: the cue worked out from the line).</summary>
    public Func<TurnCue>? Cue;

    public GoalKind Goal = GoalKind.Stop;
    public Vector2 GoalPoint;

    /// <summary>How near the goal a stop counts as arrived, metres.</summary>
    public float ArriveRadius = 5f;

    public Func<bool> PickUpShown = () => false;

    /// <summary>Metres to the nearest car ahead in the lane, from the truck's place and heading.</summary>
    public Func<Vector2, Vector2, float>? CarAhead;

    /// <summary>A goal test of its own (checked while the truck stands), instead of the radius round the goal.</summary>
    public Func<bool>? Arrived;

    /// <summary>Game seconds after which the drive ends unreached.</summary>
    public float TimeLimit = 120f;

    /// <summary>Runs each frame before the driver looks (keeping the tank full, watching the guidance).</summary>
    public Action? EachFrame;

    public bool Done { get; private set; }

    /// <summary>Where a line a frame-half-second of the drive goes, to see what the driver does (null: nowhere).</summary>
    public Action<string>? Trace;

    public Vector2 Position => Flat(_truck.Transform.Position);

    public bool Frame(float dt)
    {
        if (Done) return false;
        var t = _truck.Transform;
        var pos = Flat(t.Position);
        var f3 = t.Forward;
        var fwd = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        float yaw = MathF.Atan2(fwd.X, fwd.Y) * MathX.Rad2Deg;
        float speed = _truck.ForwardSpeed;
        float yawRate = _first ? 0f : MathX.DeltaAngle(_lastYaw, yaw) / MathF.Max(dt, 1e-4f);
        bool shown = PickUpShown();
        // the button counts for this drive only at the bin it is for (others are driven past on purpose)
        bool offered = shown && Goal == GoalKind.Bin && Vector2.Distance(pos, GoalPoint) < NoviceDriver.BinNear;
        bool touching = _body.Touching(_contacts) > 0;
        if (!_first)
            Log.Step(dt, Driver.Held.Gas, speed, Vector2.Distance(pos, _lastPos), _truck.SurfaceUnder != Surface.Road, touching, offered);
        _first = false;
        _lastPos = pos;
        _lastYaw = yaw;
        EachFrame?.Invoke();

        bool stands = MathF.Abs(speed) < DriveLog.StandSpeed;
        bool arrived = stands && (Arrived != null ? Arrived() : Goal == GoalKind.Bin
            ? shown && Vector2.Distance(pos, GoalPoint) < NoviceDriver.BinNear
            : Vector2.Distance(pos, GoalPoint) < ArriveRadius);
        if (arrived || Log.Time >= TimeLimit)
        {
            Log.Finish(arrived, pos);
            Done = true;
            default(Pedals).Press(_engine.Input);
            Driver.Reset();
            return false;
        }

        var line = Line();
        var sight = new Sight
        {
            Position = pos,
            Forward = fwd,
            Speed = speed,
            YawRate = yawRate,
            Line = line,
            Cue = Cue != null ? Cue() : line.Count >= 2 ? RouteLine.NextTurn(line, t.Position, f3, 150f, roads: Roads) : default,
            Goal = Goal,
            GoalPoint = GoalPoint,
            Remaining = Remaining(line, pos),
            PickUpShown = shown,
            // the cars on the way it is going: along the lane it steers for, which round a corner is not its heading
            CarAhead = CarAhead?.Invoke(pos, Driver.Looking == default ? fwd : Driver.Looking) ?? float.PositiveInfinity,
            Blocked = _truck.AgainstWall,
        };
        var keys = Driver.Step(sight, dt);
        keys.Press(_engine.Input);
        if (Trace != null && ((int)(Log.Time / dt) % 25 == 0 || touching))
            Trace(FormattableString.Invariant($"{Log.Name} t={Log.Time:F1} p=({pos.X:F1},{pos.Y:F1}) yaw={yaw:F0} v={speed:F1} keys={(keys.Gas ? "W" : "")}{(keys.Brake ? "S" : "")}{(keys.Left ? "A" : "")}{(keys.Right ? "D" : "")} cue={sight.Cue.Kind}@{sight.Cue.Distance:F0} rem={sight.Remaining:F0} line={line.Count} btn={shown} surf={_truck.SurfaceUnder}{(touching ? " TOUCH" : "")}"));
        return true;
    }

    /// <summary>Metres along a line from the point of it nearest <paramref name="p"/> to its end.</summary>
    public static float Remaining(IReadOnlyList<Vector3> line, Vector2 p)
    {
        if (line.Count < 2) return line.Count == 1 ? Vector2.Distance(p, Flat(line[0])) : 0f;
        int seg = 1;
        float best = float.MaxValue, bestT = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            Vector2 a = Flat(line[i - 1]), ab = Flat(line[i]) - a;
            float tt = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector2.DistanceSquared(a + ab * tt, p);
            if (d < best) { best = d; seg = i; bestT = tt; }
        }
        float left = Vector2.Distance(Flat(line[seg - 1]), Flat(line[seg])) * (1f - bestT);
        for (int i = seg + 1; i < line.Count; i++) left += Vector2.Distance(Flat(line[i - 1]), Flat(line[i]));
        return left;
    }

    /// <summary>A line's length from its first point, metres.</summary>
    public static float Length(IReadOnlyList<Vector3> line)
    {
        float l = 0f;
        for (int i = 1; i < line.Count; i++) l += Vector2.Distance(Flat(line[i - 1]), Flat(line[i]));
        return l;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
