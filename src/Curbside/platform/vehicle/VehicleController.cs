using System.Numerics;
using Curbside.Platform;

namespace Curbside.Platform.Vehicle;

/// <summary>The on-screen steering schemes of the vehicle package.</summary>
public enum ControlScheme { TouchScreen = 0, Gyro = 1, SteeringWheel = 2, Joystick = 3 }

/// <summary>The vehicle package's settings: one control scheme for every truck while the app runs.</summary>
public sealed class VehicleSettings
{
    public ControlScheme Scheme { get; private set; }

    public VehicleSettings(ControlScheme initial = ControlScheme.TouchScreen) => Scheme = initial;

    public int SchemeChanges { get; private set; }

    public void setControlScheme(ControlScheme scheme)
    {
        Scheme = scheme;
        SchemeChanges++;
    }
}

/// <summary>
/// Drives one truck on its rigid body: an arcade model that feels heavy. Throttle pulls with less
/// force as the truck nears its top speed, the brake stops it and, once stopped, backs it up;
/// steering turns by a wheel angle that is wide at walking pace and narrow at speed, and the tyres
/// hold the road (sideways velocity is killed). Collisions are left to the physics world, whose
/// bodies are bullets, so the truck stops at a wall instead of passing through it.
/// </summary>
public sealed class VehicleController : Component
{
    /// <summary>Top speed forwards, m/s (60 km/h).</summary>
    public const float TopSpeed = 60f / 3.6f;
    /// <summary>Top speed backwards, m/s.</summary>
    public const float TopReverse = 5f;

    public bool EngineRunning = true;
    public int EngineStops { get; private set; }

    /// <summary>Distance between the axles in metres (sets the turning circle).</summary>
    public float Wheelbase = 4.6f;
    /// <summary>Pull at a standstill, m/s².</summary>
    public float Acceleration = 3.2f;
    public float BrakeDeceleration = 8f;
    public float ReverseAcceleration = 2.2f;
    /// <summary>Rolling resistance with no pedal, m/s².</summary>
    public float Coast = 0.7f;
    /// <summary>Largest wheel angle at walking pace and at top speed, degrees.</summary>
    public float MaxSteerLow = 34f, MaxSteerHigh = 8f;
    /// <summary>Share of the sideways velocity kept per step (0 = rails, 1 = ice).</summary>
    public float SideSlip = 0.15f;

    // inputs of this step, -1..1 and 0..1 (read from the driving controls)
    public float Steer;
    public float Throttle;
    public float Brake;
    /// <summary>Stops the truck and holds it, never backing up (Space).</summary>
    public float Handbrake;

    /// <summary>The wheel angle in degrees, eased towards the input (a heavy steering box).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>Signed speed along the truck's heading, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    private Rigidbody? _rb;
    private VehicleInput? _input;

    public void stopEngine()
    {
        EngineRunning = false;
        EngineStops++;
    }

    /// <summary>Cranks the engine (a press of the gas pedal does this before the game sees the press).</summary>
    public void StartEngine() => EngineRunning = true;

    public override void Start()
    {
        _rb = GameObject.GetComponent<Rigidbody>();
        _input = Scene.FindObjectOfType<VehicleInput>(includeInactive: true);
    }

    public override void FixedUpdate()
    {
        if (_rb == null) return;
        ReadInput();
        float dt = GameTime.FixedStep;
        if (_rb.IsFrozen)
        {
            WheelAngle = 0f;
            ForwardSpeed = 0f;
            return;
        }

        var fwd = Transform.Forward;
        fwd = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var vel = _rb.Velocity;
        float v = Vector3.Dot(vel, fwd);
        float lat = Vector3.Dot(vel, right);

        float throttle = EngineRunning ? MathX.Clamp01(Throttle) : 0f;
        float brake = MathX.Clamp01(Brake);

        float a;
        if (Handbrake > 0.05f)
        {
            // hold the truck: brake towards a standstill from either direction
            float stop = BrakeDeceleration * Handbrake * dt;
            v = MathF.Abs(v) <= stop ? 0f : v - MathF.Sign(v) * stop;
            throttle = 0f;
            brake = 0f;
            a = 0f;
        }
        else if (brake > 0.05f && v > 0.4f) a = -BrakeDeceleration * brake;
        else if (brake > 0.05f && EngineRunning && throttle < 0.05f)
            a = v > -TopReverse ? -ReverseAcceleration * brake : 0f; // stopped with the brake held: back up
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

        // rolling resistance and air drag, never reversing the motion
        float drag = (throttle > 0.01f ? 0.15f : Coast) + 0.001f * v * v;
        float vNew = v + a * dt;
        if (vNew > 0f) vNew = MathF.Max(0f, vNew - drag * dt);
        else if (vNew < 0f && !(brake > 0.05f && throttle < 0.05f)) vNew = MathF.Min(0f, vNew + drag * dt);
        vNew = MathX.Clamp(vNew, -TopReverse, TopSpeed);

        float latNew = lat * SideSlip;
        _rb.Velocity = fwd * vNew + right * latNew;
        ForwardSpeed = vNew;

        // steering: narrower at speed, eased like a heavy box
        float speedK = MathX.Clamp01(MathF.Abs(vNew) / TopSpeed);
        float maxAngle = MathX.Lerp(MaxSteerLow, MaxSteerHigh, speedK);
        float target = MathX.Clamp(Steer, -1f, 1f) * maxAngle;
        WheelAngle = MathX.MoveTowards(WheelAngle, target, 90f * dt);
        float yawRate = vNew * MathF.Tan(WheelAngle * MathX.Deg2Rad) / Wheelbase * MathX.Rad2Deg;
        _rb.YawRate = MathX.Lerp(_rb.YawRate, yawRate, 0.35f);
    }

    private void ReadInput()
    {
        if (_input != null && !_input.GameObject.IsDestroyed)
        {
            Steer = _input.Steer;
            Throttle = _input.Throttle;
            Brake = _input.Brake;
            Handbrake = _input.Handbrake;
            return;
        }
        // no driving controls in the scene: keyboard and gamepad only
        var k = Input;
        Steer = MathX.Clamp((k.GetKey(Key.D) || k.GetKey(Key.Right) ? 1f : 0f) - (k.GetKey(Key.A) || k.GetKey(Key.Left) ? 1f : 0f) + k.SteerAxis, -1f, 1f);
        Throttle = MathF.Max(k.GetKey(Key.W) || k.GetKey(Key.Up) ? 1f : 0f, k.ThrottleAxis);
        Brake = MathF.Max(k.GetKey(Key.S) || k.GetKey(Key.Down) ? 1f : 0f, k.BrakeAxis);
        Handbrake = k.GetKey(Key.Space) ? 1f : 0f;
    }
}
