using System.Numerics;
using Curbside.Platform;

namespace Curbside.Platform.Vehicle;

/// <summary>The on-screen steering schemes of the vehicle package.</summary>
public enum ControlScheme { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>
/// The vehicle package's settings, for every truck while the app runs: the control scheme, how quickly the
/// keys turn the wheel and whether the heading aid is on.
/// </summary>
public sealed class VehicleSettings
{
    public ControlScheme Scheme { get; private set; }

    /// <summary>0 (gentle) .. 1 (sharp); 0.5 turns the wheel at the truck's own pace.</summary>
    public float Sensitivity
    {
        get => _sensitivity;
        set
        {
            _sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
            RampScale = MathF.Pow(1.6f, 1f - 2f * _sensitivity);
        }
    }
    private float _sensitivity = 0.5f;

    /// <summary>Whether a truck let go a few degrees off the street settles onto it (<see cref="VehicleController.HeadingAssist"/>).</summary>
    public bool Assist { get; set; } = true;

    /// <summary>How many times slower than its own pace the wheel turns in: 1.6 at 0, 1 at 0.5, 0.6 at 1.</summary>
    public float RampScale { get; private set; } = 1f;

    public VehicleSettings(ControlScheme initial = ControlScheme.TouchScreen) => Scheme = initial;

    public int SchemeChanges { get; private set; }

    public void setControlScheme(ControlScheme scheme)
    {
        Scheme = scheme;
        SchemeChanges++;
    }
}

/// <summary>This step's wishes for a truck: steering -1 (left) .. 1 (right), throttle, brake and hold 0..1.</summary>
public struct DriveCommand
{
    public float Steer, Throttle, Brake, Handbrake;
}

/// <summary>
/// Whoever drives a truck: the player's controls for the selected truck, a script, later traffic. The scene's
/// set-up hands each <see cref="VehicleController"/> its driver; the controller asks it once every physics step.
/// </summary>
public interface IVehicleDriver
{
    DriveCommand Drive(VehicleController vehicle);
}

/// <summary>A driver whose wishes are set from code (scripts, tests, traffic).</summary>
public sealed class ScriptedDriver : IVehicleDriver
{
    public DriveCommand Command;

    public float Steer { get => Command.Steer; set => Command.Steer = value; }
    public float Throttle { get => Command.Throttle; set => Command.Throttle = value; }
    public float Brake { get => Command.Brake; set => Command.Brake = value; }
    public float Handbrake { get => Command.Handbrake; set => Command.Handbrake = value; }

    public DriveCommand Drive(VehicleController vehicle) => Command;
}

/// <summary>
/// Drives one truck on its rigid body: an arcade model of a heavy truck that is easy to park. Throttle pulls with
/// less force as the truck nears its top speed; letting go of the gas slows it by engine braking and rolling
/// resistance to a stop within a few truck lengths; the brake stops it hard and, once stopped, backs it up.
/// The steering wheel turns in and comes back to centre over a fraction of a second (so a tap is a small
/// correction), with full lock up to a street corner's pace and narrower at speed; the tyres hold the road. The gas
/// pressed while the truck still rolls back turns the nose the way of the wheel. Against a wall the truck slides
/// along it rather than sticking, and steering still turns it away. On the <see cref="Ground"/>, a kerb met at a
/// glancing angle turns the truck back along the road, one met more squarely is a bump that costs speed, and grass
/// drags. Collisions are left to the physics
/// world, whose bodies are bullets, so the truck stops at a wall instead of passing through it.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>Top speed forwards, m/s (60 km/h).</summary>
    public const float TopSpeed = 60f / 3.6f;
    /// <summary>Top speed backwards, m/s.</summary>
    public const float TopReverse = 5f;

    public bool EngineRunning = true;
    public int EngineStops { get; private set; }

    /// <summary>Who drives this truck (set by the scene); without one the truck only rolls to a stop.</summary>
    public IVehicleDriver? Driver;

    /// <summary>The town's ground under the wheels (null: street everywhere).</summary>
    public GroundMap? Ground;

    /// <summary>Distance between the axles in metres (sets the turning circle).</summary>
    public float Wheelbase = 4.6f;
    /// <summary>Distance between the left and right wheels, metres.</summary>
    public float Track = 2.1f;
    /// <summary>Pull at a standstill, m/s².</summary>
    public float Acceleration = 3.4f;
    public float BrakeDeceleration = 9f;
    public float ReverseAcceleration = 2.2f;
    /// <summary>Engine braking with the gas let go: a constant part (m/s²) and a part per m/s of speed (1/s).</summary>
    public float EngineBrake = 1.15f, EngineBrakePerSpeed = 0.25f;
    /// <summary>
    /// Rolling resistance on the street, and the extra drag on grass: a constant part (m/s²) and a part per m/s of
    /// speed (1/s). Grass holds a truck to a jog across a park, but one that has run onto it pulls away at once and
    /// is back on the road in a few seconds instead of crawling.
    /// </summary>
    public float Rolling = 0.35f, GrassDrag = 0.8f, GrassDragPerSpeed = 0.2f;
    /// <summary>Speed lost when an axle climbs or drops a kerb: a fixed part (m/s) and a share of the speed.</summary>
    public float KerbLoss = 0.8f, KerbLossShare = 0.12f;
    /// <summary>Largest wheel angle, degrees: full lock, up to a corner's pace.</summary>
    public float MaxSteerLow = 40f;
    /// <summary>The most sideways acceleration a full lock asks for at speed, m/s² (at 20-25 km/h the full lock still fits under it).</summary>
    public float MaxCornering = 7f;
    /// <summary>
    /// Seconds the wheel takes from centre to full lock at walking pace and at top speed (quick for parking,
    /// gentle on the open road), and from full lock back to centre.
    /// </summary>
    public float SteerRampIn = 0.22f, SteerRampInFast = 0.45f, SteerReturn = 0.12f;
    /// <summary>
    /// The heading aid: with the wheel straight and the truck rolling forwards at a cruise
    /// (<see cref="AssistFrom"/> to <see cref="AssistFull"/> m/s and up), a heading within <see cref="AssistWindow"/>
    /// degrees of the town's street grid (every <see cref="AssistGrid"/> degrees) settles onto it at this rate (1/s),
    /// so a truck let go after a nudge runs along the street instead of drifting into the kerb. A heading further off
    /// is the driver's own and is left alone, and so is everything at a crawl (lining up with a bin, a lane change
    /// towards the far kerb). 0 turns it off.
    /// </summary>
    public float HeadingAssist = 1.6f;
    public float AssistWindow = 6f, AssistGrid = 90f;
    public float AssistFrom = 4f, AssistFull = 7f;
    /// <summary>
    /// Coming out of a corner (the wheel held through <see cref="CornerTurn"/> degrees or more of turning, let go
    /// less than <see cref="CornerSeconds"/> ago) the aid takes a heading up to this far off the new street: a turn
    /// let go a little early or late still ends along the street.
    /// </summary>
    public float CornerWindow = 30f, CornerTurn = 45f, CornerSeconds = 3f;
    /// <summary>The speed the aid is fully on from coming out of a corner, m/s (it fades in from a standstill).</summary>
    public float CornerFullSpeed = 2f;
    /// <summary>
    /// Kerbs met at a glancing angle: the largest angle (degrees from along the kerb) a wheel is turned back at, how
    /// fast the truck turns along it (degrees per second), in how many seconds it takes out the angle, how far ahead
    /// of a wheel the kerb is felt (metres) and how fast the kerb nudges the truck off it (m/s).
    /// </summary>
    public float KerbGlance = 30f, KerbTurn = 60f, KerbSettle = 0.25f, KerbProbe = 0.2f, KerbBounce = 0.3f;
    /// <summary>Share of the sideways velocity kept per step (0 = rails, 1 = ice).</summary>
    public float SideSlip = 0.15f;
    /// <summary>Share kept while pressed against a wall, so the truck slides along it.</summary>
    public float WallSlip = 0.97f;
    /// <summary>Speed lost per second while scraping along a wall, m/s².</summary>
    public float WallScrape = 3f;
    /// <summary>Under this speed (m/s), made over the last few steps while pushing against something, the truck counts as wedged and reports what it made.</summary>
    public float WedgedSpeed = 1f;
    /// <summary>The least speed steering works with while the truck pushes against something, m/s.</summary>
    public float PushSteerSpeed = 4f;
    /// <summary>
    /// Nose-on into a post (a round obstacle met within <see cref="PostHeadOn"/> of straight ahead, as a cosine),
    /// the push edges the truck sideways at this speed (m/s at full gas) and turns it at this rate (degrees per second)
    /// away from the post, so it comes round it instead of standing against it.
    /// </summary>
    public float PostAside = 1.6f, PostTurn = 14f, PostHeadOn = 0.8f;

    // wishes of this step, -1..1 and 0..1 (from the driver)
    public float Steer;
    public float Throttle;
    public float Brake;
    /// <summary>Stops the truck and holds it, never backing up (Space).</summary>
    public float Handbrake;

    /// <summary>The steering after its ramp, -1..1.</summary>
    public float SteerPosition { get; private set; }

    /// <summary>The wheel angle in degrees.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>Signed speed along the truck's heading, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Whether the truck pressed against something solid in the last step.</summary>
    public bool AgainstWall { get; private set; }

    /// <summary>Kerbs climbed or dropped so far (one per axle).</summary>
    public int KerbHits { get; private set; }

    /// <summary>The surface under the middle of the truck.</summary>
    public Surface SurfaceUnder { get; private set; }

    /// <summary>How high the body rides now (on a raised surface, and the brief bump of a kerb), metres.</summary>
    public float RideHeight { get; private set; }

    private Rigidbody? _rb;
    private readonly bool[] _raised = new bool[2]; // front and rear axle on a raised surface
    private bool _groundRead;
    private int _sinceWall = int.MaxValue / 2, _trackAt, _tracked;
    private readonly Vector2[] _track = new Vector2[10]; // where the truck stood, the last few steps
    private float _bump, _bumpVel;
    private readonly Vector3[] _contacts = new Vector3[4];
    private readonly Vector3[] _contactPoints = new Vector3[4];
    private readonly bool[] _contactRound = new bool[4];

    public void stopEngine()
    {
        EngineRunning = false;
        EngineStops++;
    }

    /// <summary>Cranks the engine (a press of the gas pedal does this before the game sees the press).</summary>
    public void StartEngine() => EngineRunning = true;

    private VehicleSettings? _settings;
    private float _turning, _lastYaw = float.NaN, _sinceCorner = float.PositiveInfinity;

    public override void Start()
    {
        _rb = GameObject.GetComponent<Rigidbody>();
        _settings = Engine.Service<VehicleSettings>();
    }

    public override void FixedUpdate()
    {
        if (_rb == null) return;
        ReadDriver();
        float dt = GameTime.FixedStep;
        if (_rb.IsFrozen)
        {
            SteerPosition = 0f;
            WheelAngle = 0f;
            ForwardSpeed = 0f;
            return;
        }

        var fwd = Transform.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
        var vel = _rb.Velocity;
        float v = Vector3.Dot(vel, fwd);
        float lat = Vector3.Dot(vel, right);

        float throttle = EngineRunning ? MathX.Clamp01(Throttle) : 0f;
        float brake = MathX.Clamp01(Brake);
        bool reversing = brake > 0.05f && EngineRunning && throttle < 0.05f && v <= 0.4f;

        // the ground: kerbs under each axle, grass
        float surfaceDrag = Rolling;
        v = ReadGround(fwd, right, v, ref surfaceDrag);

        float a;
        if (Handbrake > 0.05f)
        {
            // hold the truck: brake towards a standstill from either direction
            float stop = BrakeDeceleration * Handbrake * dt;
            v = MathF.Abs(v) <= stop ? 0f : v - MathF.Sign(v) * stop;
            throttle = 0f;
            brake = 0f;
            reversing = false;
            a = 0f;
        }
        else if (brake > 0.05f && v > 0.4f) a = -BrakeDeceleration * brake;
        else if (reversing) a = v > -TopReverse ? -ReverseAcceleration * brake : 0f; // stopped with the brake held: back up
        else if (throttle > 0.01f)
        {
            if (v < -0.4f) a = BrakeDeceleration * throttle; // gas while rolling back brakes first
            else
            {
                float k = v / TopSpeed;
                a = (Acceleration * MathX.Clamp01(1f - k * k) + 0.25f * (v < TopSpeed ? 1f : 0f)) * throttle;
            }
        }
        else a = 0f;

        // engine braking with the gas let go (not while backing up on the brake), rolling resistance, air drag:
        // none of them ever turns the motion round
        float drag = surfaceDrag + 0.001f * v * v;
        if (throttle <= 0.01f && !reversing) drag += EngineBrake + EngineBrakePerSpeed * MathF.Abs(v);
        float vNew = v + a * dt;
        if (vNew > 0f && !(a > 0f)) vNew = MathF.Max(0f, vNew - drag * dt);
        else if (vNew > 0f) vNew -= drag * dt;
        else if (vNew < 0f && !reversing) vNew = MathF.Min(0f, vNew + drag * dt);
        else if (vNew < 0f) vNew += MathF.Min(-vNew, surfaceDrag * dt);
        if (brake > 0.05f && v > 0.4f && vNew < 0f) vNew = 0f; // a brake stop ends at a standstill
        vNew = MathX.Clamp(vNew, -TopReverse, TopSpeed);

        // steering: ramped in and out, narrower at speed
        float target = MathX.Clamp(Steer, -1f, 1f);
        float pos = SteerPosition;
        bool outward = target * pos >= 0f && MathF.Abs(target) > MathF.Abs(pos);
        float speedK = MathX.Clamp01(MathF.Abs(vNew) / TopSpeed);
        float rampIn = MathX.Lerp(SteerRampIn, SteerRampInFast, speedK) * (_settings?.RampScale ?? 1f);
        float rate = outward ? 1f / MathF.Max(0.01f, rampIn) : 1f / MathF.Max(0.01f, SteerReturn);
        SteerPosition = MathX.MoveTowards(pos, target, rate * dt);
        float maxAngle = MaxLock(vNew);
        WheelAngle = SteerPosition * maxAngle;

        // pressed against something: the wheels push the truck the way they point, the wall takes the part of
        // that push going into it, and the truck slides on the rest instead of sticking
        int touching = _rb.Touching(_contacts, _contactPoints, _contactRound);
        float intent = reversing ? -1f : throttle > 0.05f ? 1f : MathF.Sign(vNew);
        var drive = fwd * intent;
        AgainstWall = false;
        for (int i = 0; i < touching; i++)
            if (Vector3.Dot(drive, _contacts[i]) < -0.1f) AgainstWall = true;
        Vector3 newVel;
        float postAside = 0f;
        bool pushing = throttle > 0.05f || reversing;
        if (AgainstWall)
        {
            float w = WheelAngle * MathX.Deg2Rad;
            var wheels = fwd * MathF.Cos(w) + right * MathF.Sin(w);
            float speed = MathF.Abs(vNew);
            if (pushing) speed = MathF.Max(speed, PushSteerSpeed * MathF.Max(throttle, reversing ? brake : 0f));
            newVel = wheels * (intent * speed) + right * (lat * WallSlip);
            // a post met nose-on from the street: the truck edges round it, away from the side the post is on (up on
            // the pavement, among the trees and lamps, it stops at them)
            postAside = pushing && intent > 0f && !_raised[0] ? PostAsideDirection(touching, right) : 0f;
            newVel += right * (postAside * PostAside * throttle);
            for (int i = 0; i < touching; i++)
            {
                var n = _contacts[i];
                float into = Vector3.Dot(newVel, n);
                if (into < 0f) newVel -= n * into;
            }
            // scraping along costs speed: never faster than the push, or than it came in, less the scrape
            float most = MathF.Max(0f, MathF.Max(speed, vel.Length()) - WallScrape * dt);
            float got = newVel.Length();
            if (got > most && got > 1e-4f) newVel *= most / got;
            // what is left of the heading's speed after the wall took its part
            vNew = Vector3.Dot(newVel, fwd);
        }
        else newVel = fwd * vNew + right * (lat * SideSlip);

        // against a wall the wheels still turn the truck while the engine pushes, so it can steer away
        float turnSpeed = vNew;
        if (AgainstWall && pushing && MathF.Abs(vNew) < PushSteerSpeed) turnSpeed = intent * PushSteerSpeed;
        // the gas pressed while the truck still rolls back from a reverse: the driver means forwards, so the nose
        // goes the way the wheel is turned while the roll is braked away, not the other way as backing up would
        else if (throttle > 0.05f && !reversing && vNew < 0f) turnSpeed = -vNew;
        float yawRate = turnSpeed * MathF.Tan(WheelAngle * MathX.Deg2Rad) / Wheelbase * MathX.Rad2Deg + postAside * PostTurn * throttle;
        TrackCorner(target, yaw, dt);
        if (!AgainstWall && MathF.Abs(target) < 0.02f && MathF.Abs(SteerPosition) < 0.02f && Handbrake <= 0.05f) yawRate += AssistTurn(vNew, yaw);
        yawRate = MathX.Lerp(_rb.YawRate, yawRate, 0.5f);
        KerbGuard(fwd, right, ref newVel, ref yawRate, dt);
        _rb.Velocity = newVel;
        // pressed against something, the wheels' push is not always the motion: wedged (between a post and a hedge,
        // say) the truck pushes and goes nowhere, jiggling back and forth as the contacts come and go, and its speed
        // is what it made over the last few steps
        var at = Transform.Position;
        ForwardSpeed = Vector3.Dot(newVel, fwd);
        _sinceWall = AgainstWall ? 0 : _sinceWall + 1;
        var was = _track[_trackAt];
        _track[_trackAt] = new Vector2(at.X, at.Z);
        _trackAt = (_trackAt + 1) % _track.Length;
        if (_tracked < _track.Length) _tracked++;
        else if (pushing && _sinceWall <= 5)
        {
            float made = Vector2.Dot(new Vector2(at.X, at.Z) - was, new Vector2(fwd.X, fwd.Z)) / (dt * _track.Length);
            if (MathF.Abs(made) < WedgedSpeed && MathF.Abs(made) < MathF.Abs(ForwardSpeed)) ForwardSpeed = made;
        }
        _rb.YawRate = yawRate;

        Ride(dt);
    }

    /// <summary>
    /// Which way (-1 left, 1 right, 0 neither) the truck edges round a round obstacle it pushes into nose-on: away
    /// from the side of the nose the post touches; dead centre, the way the wheel points, else to the right.
    /// </summary>
    private float PostAsideDirection(int touching, Vector3 right)
    {
        var fwd = Transform.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        for (int i = 0; i < touching; i++)
        {
            if (!_contactRound[i] || Vector3.Dot(_contacts[i], fwd) > -PostHeadOn) continue;
            var p = Transform.Position;
            float side = Vector3.Dot(_contactPoints[i] - new Vector3(p.X, 0f, p.Z), right);
            if (side > 0.05f) return -1f;
            if (side < -0.05f) return 1f;
            return SteerPosition < -0.02f ? -1f : 1f;
        }
        return 0f;
    }

    /// <summary>How far the truck turned while the wheel was held, and how long ago a corner's worth of it was let go.</summary>
    private void TrackCorner(float target, float yaw, float dt)
    {
        float step = float.IsNaN(_lastYaw) ? 0f : MathF.Abs(MathX.DeltaAngle(_lastYaw, yaw));
        _lastYaw = yaw;
        if (MathF.Abs(target) >= 0.02f)
        {
            _turning += step;
            return;
        }
        if (_turning >= CornerTurn) _sinceCorner = 0f;
        else _sinceCorner += dt;
        _turning = 0f;
    }

    /// <summary>The heading aid's turn rate (degrees per second) towards the nearest street direction.</summary>
    private float AssistTurn(float v, float yaw)
    {
        if (HeadingAssist <= 0f || v <= 0.5f || AssistGrid <= 0f || _settings is { Assist: false }) return 0f;
        // the aid settles a truck onto the street, not along a pavement's edge: with a wheel up on the pavement or
        // the grass the heading is the driver's, so steering back onto the road is never held off
        if (_raised[0] || _raised[1]) return 0f;
        float off = yaw - MathF.Round(yaw / AssistGrid) * AssistGrid;
        float size = MathF.Abs(off);
        bool corner = _sinceCorner < CornerSeconds;
        float window = corner ? MathF.Max(AssistWindow, CornerWindow) : AssistWindow;
        if (size >= window) return 0f;
        // full strength near the street's direction, fading out towards the window's edge and at low speed
        float edge = MathX.Clamp01((window - size) / (window * 0.4f));
        float pace = corner
            ? MathX.Clamp01(v / MathF.Max(0.01f, CornerFullSpeed))
            : MathX.Clamp01((v - AssistFrom) / MathF.Max(0.01f, AssistFull - AssistFrom));
        return -off * HeadingAssist * edge * pace;
    }

    /// <summary>
    /// The widest wheel angle at a speed, degrees: full lock up to a corner's pace, then narrowing with the square of
    /// the speed so a full lock asks for no more than <see cref="MaxCornering"/> of sideways pull.
    /// </summary>
    private float MaxLock(float v)
    {
        float lockAngle = MaxSteerLow;
        if (v * v > 1f) lockAngle = MathF.Min(lockAngle, MathF.Atan(Wheelbase * MaxCornering / (v * v)) * MathX.Rad2Deg);
        return lockAngle;
    }

    /// <summary>Whether the kerb turned a wheel back in the last step.</summary>
    public bool KerbGlanced { get; private set; }

    /// <summary>
    /// A wheel rolling at a kerb at a glancing angle (under <see cref="KerbGlance"/> degrees from along it) does not
    /// climb it: the kerb takes the part of the motion going into it and the truck turns along the street at up to
    /// <see cref="KerbTurn"/> degrees per second, as a tyre rubbing a kerb steers itself along it. Met more squarely,
    /// the truck climbs it as a bump.
    /// </summary>
    private void KerbGuard(Vector3 fwd, Vector3 right, ref Vector3 vel, ref float yawRate, float dt)
    {
        KerbGlanced = false;
        if (Ground == null || KerbGlance <= 0f) return;
        var p = Transform.Position;
        float w = yawRate * MathX.Deg2Rad;
        float turn = 0f;
        for (int k = 0; k < 4; k++)
        {
            var r = fwd * (k < 2 ? Wheelbase / 2f : -Wheelbase / 2f) + right * ((k & 1) == 0 ? -Track / 2f : Track / 2f);
            float wx = p.X + r.X, wz = p.Z + r.Z;
            if (GroundMap.Raised(Ground.At(wx, wz))) continue;
            // where the wheel is going: the body's motion and its turn
            var wv = new Vector2(vel.X + w * r.Z, vel.Z - w * r.X);
            float speed = wv.Length();
            if (speed < 0.05f) continue;
            var dir = wv / speed;
            float reach = MathF.Max(KerbProbe, speed * dt * 2f);
            float qx = wx + dir.X * reach, qz = wz + dir.Y * reach;
            if (!GroundMap.Raised(Ground.At(qx, qz))) continue;
            // the kerb's face: across the axis whose step alone lifts the wheel (the town's kerbs run along its grid)
            Vector2 n;
            bool byX = GroundMap.Raised(Ground.At(qx, wz)), byZ = GroundMap.Raised(Ground.At(wx, qz));
            if (byX && !byZ) n = new Vector2(MathF.Sign(dir.X), 0f);
            else if (byZ && !byX) n = new Vector2(0f, MathF.Sign(dir.Y));
            else n = MathF.Abs(dir.X) < MathF.Abs(dir.Y) ? new Vector2(MathF.Sign(dir.X), 0f) : new Vector2(0f, MathF.Sign(dir.Y));
            float into = Vector2.Dot(dir, n);
            if (into <= 0f || into > MathF.Sin(KerbGlance * MathX.Deg2Rad)) continue;
            KerbGlanced = true;
            // the kerb takes the motion into it, and nudges the truck back off it
            float push = vel.X * n.X + vel.Z * n.Y;
            if (push > -KerbBounce)
            {
                vel.X -= n.X * (push + KerbBounce);
                vel.Z -= n.Y * (push + KerbBounce);
            }
            // and turns the wheel's way along the kerb
            var along = Vector2.Normalize(dir - n * into);
            float angle = MathF.Atan2(along.X * dir.Y - along.Y * dir.X, Vector2.Dot(dir, along)) * MathX.Rad2Deg;
            if (MathF.Abs(angle) > MathF.Abs(turn)) turn = angle;
        }
        if (turn != 0f)
        {
            float rate = MathX.Clamp(turn / MathF.Max(dt, KerbSettle), -KerbTurn, KerbTurn);
            // never turn less towards the street than the wheels already do
            if (rate > 0f ? yawRate < rate : yawRate > rate) yawRate = rate;
        }
    }

    /// <summary>Looks at the surface under both axles: a kerb climbed or dropped costs speed and kicks the body up.</summary>
    private float ReadGround(Vector3 fwd, Vector3 right, float v, ref float drag)
    {
        if (Ground == null)
        {
            SurfaceUnder = Surface.Road;
            return v;
        }
        var p = Transform.Position;
        int grass = 0;
        for (int axle = 0; axle < 2; axle++)
        {
            var c = p + fwd * (axle == 0 ? Wheelbase / 2f : -Wheelbase / 2f);
            var l = Ground.At(c.X - right.X * Track / 2f, c.Z - right.Z * Track / 2f);
            var r = Ground.At(c.X + right.X * Track / 2f, c.Z + right.Z * Track / 2f);
            if (l == Surface.Grass) grass++;
            if (r == Surface.Grass) grass++;
            bool raised = GroundMap.Raised(l) || GroundMap.Raised(r);
            if (_groundRead && raised != _raised[axle])
            {
                KerbHits++;
                float loss = KerbLoss + KerbLossShare * MathF.Abs(v);
                v = MathF.Abs(v) <= loss ? 0f : v - MathF.Sign(v) * loss;
                _bumpVel += raised ? 1.2f : 0.6f;
            }
            _raised[axle] = raised;
        }
        _groundRead = true;
        SurfaceUnder = Ground.At(p.X, p.Z);
        drag += (GrassDrag + GrassDragPerSpeed * MathF.Abs(v)) * grass / 4f;
        return v;
    }

    /// <summary>The body's height: up on a raised surface, plus a damped bounce after a kerb.</summary>
    private void Ride(float dt)
    {
        if (Ground == null) return;
        // a stiff, damped spring
        _bumpVel += (-260f * _bump - 18f * _bumpVel) * dt;
        _bump += _bumpVel * dt;
        if (MathF.Abs(_bump) < 1e-4f && MathF.Abs(_bumpVel) < 1e-3f) _bump = _bumpVel = 0f;
        float level = ((_raised[0] ? 1f : 0f) + (_raised[1] ? 1f : 0f)) / 2f * GroundMap.KerbHeight;
        float h = level + MathF.Max(-0.05f, _bump);
        if (MathF.Abs(h - RideHeight) < 1e-4f) return;
        RideHeight = h;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, h, p.Z);
    }

    private void ReadDriver()
    {
        if (Driver == null)
        {
            Steer = Throttle = Brake = Handbrake = 0f;
            return;
        }
        var c = Driver.Drive(this);
        Steer = c.Steer;
        Throttle = c.Throttle;
        Brake = c.Brake;
        Handbrake = c.Handbrake;
    }
}
