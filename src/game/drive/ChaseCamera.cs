using System.Numerics;
using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The main camera behind the truck: follows the marker that stands on the truck with a soft lag, swings wide and
/// rolls a little into turns, and looks a few metres ahead of the cab. It never shows the inside of a building or
/// the cab roof: when something of the town stands between it and the truck, it takes the first of its stands
/// (closer in, then higher, then round to the side) that sees the truck over and past it, never nearer than a
/// least distance from the truck's middle; once the way is clear it goes back out behind the truck smoothly. So
/// after reversing into a corner it may watch from the side or the front, and swings back behind as the truck
/// drives out. Holding the camera action swings it round ahead of the truck to look back along it (reversing up
/// to a bin or into a bay), as far as the view stays clear.
/// The player's camera settings (<see cref="DriveCameraSettings"/>) are read every frame, so a change in the pause menu shows
/// at once: the distance and height as shares of the camera's own, the field of view, less motion (no lean, no wide
/// swing round corners, no swinging round on its own when reversing) and whether the camera action looks back while
/// held or from one press to the next.
/// </summary>
public sealed class ChaseCamera : Component
{
    public Transform? Target;
    public float Distance = 13.5f;
    public float Height = 6.2f;
    public float LookAhead = 6f;
    public float LookHeight = 1.6f;
    /// <summary>How quickly the camera catches up (per second).</summary>
    public float Follow = 4.5f;
    public float TurnFollow = 3.2f;
    /// <summary>Degrees of roll per degree per second of turning.</summary>
    public float Lean = 0.045f;
    public float MaxLean = 5f;

    /// <summary>The nearest the camera comes to the truck's middle, metres (the truck is about 8 m long).</summary>
    public float MinDistance = 7.5f;
    /// <summary>How thick the sightline to the truck is kept clear, metres.</summary>
    public float Clearance = 0.4f;
    /// <summary>How fast the camera goes back out once the way is clear: metres and degrees per second.</summary>
    public float EaseOut = 4f, SwingBack = 70f;
    /// <summary>How fast the camera swings round while the camera action is held to look back, degrees per second.</summary>
    public float LookBackSwing = 360f;
    /// <summary>How far from the truck's middle the camera stands looking back, metres (close, so it swings round inside the street).</summary>
    public float LookBackDistance = 8.5f;

    /// <summary>After backing up this long (seconds, faster than a creep) the camera swings round ahead of the truck as
    /// with the camera action held, so it looks along the truck to where it is going; it swings home once the truck
    /// rolls forwards again. A short shunt to line up with a bin stays under it, so the view does not swing about.</summary>
    public float BackUpSwingAfter = 2.5f;

    /// <summary>The player's share of <see cref="Distance"/> and <see cref="Height"/> (1 = the camera's own).</summary>
    public float DistanceShare = 1f, HeightShare = 1f;
    /// <summary>No lean, no wide swing round corners, no swinging round on its own when reversing.</summary>
    public bool LessMotion;
    /// <summary>The camera action looks back from one press to the next instead of while it is held.</summary>
    public bool LookBackToggles;

    /// <summary>How far behind the truck the camera rests now, metres: its own distance at the player's share.</summary>
    public float RestDistance => Distance * DistanceShare;
    /// <summary>How high over the truck the camera rests now, metres.</summary>
    public float RestHeight => Height * HeightShare;

    private bool _lookToggled;

    /// <summary>Takes the player's camera settings (distance, height, field of view, motion, look-back) as they are now.</summary>
    public void Take(DriveCameraSettings s)
    {
        DistanceShare = s.DistanceShare;
        HeightShare = s.HeightShare;
        LessMotion = s.LessMotion;
        LookBackToggles = s.LookBackToggles;
        if (!LookBackToggles) _lookToggled = false;
        if (GameObject.GetComponent<Camera>() is { } cam) cam.FieldOfView = s.FieldOfView;
    }

    /// <summary>Whether the camera has swung round because the truck is backing up.</summary>
    public bool BackingUp => _backing;

    /// <summary>Whether the camera action is held: the camera looks back along the truck from ahead of it.</summary>
    public bool LookingBack { get; private set; }

    /// <summary>The stands tried when the view is blocked, as (distance, height) behind the truck, first the nearest to the usual one.</summary>
    private static readonly Vector2[] Stands =
    {
        new(12.3f, 6.5f), new(11f, 6.9f), new(9.8f, 7.4f), new(8.6f, 7.9f), new(7.5f, 8.5f),
        new(7.5f, 6f), new(7.5f, 10.5f), new(7.5f, 13f), new(7.5f, 16f),
    };

    /// <summary>Turns round the truck from behind, tried in this order once no stand behind it sees the truck.</summary>
    private static readonly float[] Orbits = { 0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f };

    /// <summary>Where the camera stands now: turned round from behind the truck (degrees), distance and height.</summary>
    public float Orbit => _orbit;
    public float CurrentDistance => _dist;
    public float CurrentHeight => _height;

    /// <summary>Whether the camera's stand has a clear view of the truck.</summary>
    public bool ViewClear { get; private set; } = true;

    private bool _placed;
    private float _yaw;
    private float _roll;
    private Vector3 _anchor;
    private float _orbit, _dist, _height;
    private float _lookSide = 1f;
    private Vector3 _lastTp;
    private float _reverseTime, _sinceMoved;
    private bool _backing;
    private float _heldFor;

    /// <summary>Seconds the camera waits, its swing held up by something in the way, before it cuts to its stand.</summary>
    public float HeldCut = 0.4f;

    public override void LateUpdate()
    {
        if (Target == null) return;
        if (Engine.GetService<DriveCameraSettings>() is { } comfort) Take(comfort);
        float dt = MathF.Min(Time.DeltaTime, 0.1f);
        var tp = Target.Position;
        float targetYaw = MathX.YawOf(Target.Rotation);
        if (!_placed)
        {
            _placed = true;
            _yaw = targetYaw;
            _anchor = tp;
            _orbit = 0f;
            _dist = RestDistance;
            _height = RestHeight;
            _lastTp = tp;
            _reverseTime = 0f;
            _backing = false;
        }
        float dyaw = MathX.WrapAngle(targetYaw - _yaw);
        // with less motion the camera keeps straight behind the truck instead of swinging wide, and does not lean
        float turnFollow = LessMotion ? TurnFollow * 4f : TurnFollow;
        float turnRate = dt > 0f ? dyaw * turnFollow : 0f; // the lag stands for how fast we turn
        _yaw = MathX.WrapAngle(_yaw + dyaw * (1f - MathF.Exp(-turnFollow * dt)));
        float rollTarget = LessMotion ? 0f : MathX.Clamp(-turnRate * Lean * 4f, -MaxLean, MaxLean);
        _roll += (rollTarget - _roll) * (1f - MathF.Exp(-3f * dt));
        _anchor += (tp - _anchor) * (1f - MathF.Exp(-Follow * dt));

        var heading = Heading(targetYaw);
        // backing up for a while (faster than a creep), the camera swings round to look where the truck goes
        // (the truck moves in physics steps, so its speed is taken over the time since it last moved)
        _sinceMoved += dt;
        if (tp != _lastTp || _sinceMoved > 0.25f)
        {
            float along = _sinceMoved > 0f ? Vector3.Dot(tp - _lastTp, heading) / _sinceMoved : 0f;
            _reverseTime = along < -1f ? _reverseTime + _sinceMoved : along > -0.3f ? 0f : _reverseTime;
            if (_reverseTime >= BackUpSwingAfter && !LessMotion) _backing = true;
            else if (along > 0.3f) _backing = false;
            _lastTp = tp;
            _sinceMoved = 0f;
        }
        if (LessMotion) _backing = false;
        float restHeight = RestHeight;
        // the camera action held (or pressed, to look back until the next press): swing round to look back along the truck from ahead of it
        if (LookBackToggles && Input.Pressed(InputAction.Camera)) _lookToggled = !_lookToggled;
        LookingBack = (LookBackToggles ? _lookToggled : Input.Held(InputAction.Camera)) || _backing;
        float swing = LookingBack ? LookBackSwing : SwingBack;
        float restDist = LookingBack ? LookBackDistance : RestDistance;
        if (Sees(Place(_orbit, _dist, _height), tp, heading))
        {
            ViewClear = true;
            // back out towards the usual stand (or round to look back), only as far as the view stays clear
            bool atRest = LookingBack ? MathF.Abs(_orbit) >= 180f : _orbit == 0f;
            if (!atRest || _dist != restDist || _height != restHeight)
            {
                float d = MathX.MoveTowards(_dist, restDist, (LookingBack ? 3f : 1f) * EaseOut * dt);
                float h = MathX.MoveTowards(_height, restHeight, EaseOut * dt);
                // swinging round (to look back, or home again) goes by whichever side of the truck is open
                float target = LookingBack ? 180f : 0f;
                if (LookingBack ? MathF.Abs(_orbit) < 30f : MathF.Abs(_orbit) > 150f)
                {
                    float side = _orbit >= 0f ? 1f : -1f;
                    bool thisWay = Sees(Place(90f * side, d, h), tp, heading);
                    if (!thisWay && Sees(Place(-90f * side, d, h), tp, heading))
                    {
                        if (LookingBack) side = -side;
                        else _orbit -= 360f * side; // the same stand, counted the other way round
                    }
                    if (LookingBack) _lookSide = side;
                }
                if (LookingBack) target = 180f * _lookSide;
                float o = MathX.MoveTowards(_orbit, target, swing * dt);
                if (Sees(Place(o, d, h), tp, heading)) (_orbit, _dist, _height) = (o, d, h);
                else if (Sees(Place(_orbit, d, h), tp, heading)) (_dist, _height) = (d, h);
                // a post or a corner in the way of the swing: rather than wait beside the truck until it moves,
                // cut to the stand it was swinging to once that one sees the truck
                if (_orbit != o)
                {
                    _heldFor += dt;
                    if (_heldFor >= HeldCut && Sees(Place(target, restDist, restHeight), tp, heading))
                    {
                        Take(target, restDist, restHeight);
                        _heldFor = 0f;
                    }
                }
                else _heldFor = 0f;
            }
            else _heldFor = 0f;
        }
        else Reframe(tp, heading);

        var cam = Place(_orbit, _dist, _height);
        float nearness = MathX.Clamp01((RestDistance - _dist) / MathF.Max(0.5f, RestDistance - MinDistance));
        float aside = MathF.Abs(_orbit) / 180f;
        float ahead = LookAhead * (1f - MathF.Max(nearness, aside));
        var look = tp + Vector3.Transform(new Vector3(0f, LookHeight, ahead), MathX.Yaw(targetYaw));
        var dl = look - cam;
        float yaw = MathF.Atan2(dl.X, dl.Z) * MathX.Rad2Deg;
        float pitch = -MathF.Asin(MathX.Clamp(dl.Y / MathF.Max(0.001f, dl.Length()), -1f, 1f)) * MathX.Rad2Deg;
        Transform.Position = cam;
        Transform.Rotation = MathX.Euler(pitch, yaw, _roll * (1f - nearness));
    }

    /// <summary>Puts the camera straight behind the target now (after a teleport or a scene start).</summary>
    public void Snap() => _placed = false;

    /// <summary>The view is blocked: take the first stand, behind the truck first, then round it, that sees it.</summary>
    private void Reframe(Vector3 tp, Vector3 heading)
    {
        for (int i = 0; i < Orbits.Length; i++)
        {
            float o = Orbits[i];
            if (o == 0f && Sees(Place(0f, RestDistance, RestHeight), tp, heading)) { Take(0f, RestDistance, RestHeight); return; }
            for (int k = 0; k < Stands.Length; k++)
                if (Sees(Place(o, Stands[k].X, Stands[k].Y), tp, heading)) { Take(o, Stands[k].X, Stands[k].Y); return; }
        }
        // boxed in on every side: look down from high over the truck
        Take(0f, MinDistance * 0.5f, 22f);
        ViewClear = Sees(Place(_orbit, _dist, _height), tp, heading);
    }

    private void Take(float orbit, float dist, float height)
    {
        _orbit = orbit;
        _dist = dist;
        _height = height;
        ViewClear = true;
    }

    private Vector3 Place(float orbit, float dist, float height)
    {
        var p = _anchor + Vector3.Transform(new Vector3(0f, height, -dist), MathX.Yaw(_yaw + orbit));
        if (p.Y < 1.5f) p.Y = 1.5f; // never below the street
        return p;
    }

    /// <summary>Whether the camera at a place sees the truck's cab and its body past whatever stands around.</summary>
    private bool Sees(Vector3 cam, Vector3 tp, Vector3 heading)
    {
        var sight = Scene.Physics;
        var up = new Vector3(0f, 2.4f, 0f);
        return sight.Clear(cam, tp + up + heading * 2.5f, Clearance)
            && sight.Clear(cam, tp + up - heading * 3f, Clearance);
    }

    private static Vector3 Heading(float yaw) => new(MathF.Sin(yaw * MathX.Deg2Rad), 0f, MathF.Cos(yaw * MathX.Deg2Rad));
}
