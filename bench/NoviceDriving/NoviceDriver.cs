using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Novice;

/// <summary>What the drive is for: to stop at the end of the line, or to pull up at a bin until PICK UP shows.</summary>
public enum GoalKind { Stop, Bin }

/// <summary>What a player sees in one frame: the truck's own place, heading and speed, the route line, the turn cue, the button.</summary>
public struct Sight
{
    public Vector2 Position;
    /// <summary>The truck's heading on the ground (unit).</summary>
    public Vector2 Forward;
    /// <summary>Signed speed along the heading, m/s.</summary>
    public float Speed;
    /// <summary>How fast the heading turns, degrees per second (positive to the right).</summary>
    public float YawRate;
    /// <summary>The route line on the ground (x, z of each point); fewer than two points: no line.</summary>
    public IReadOnlyList<Vector3> Line;
    public TurnCue Cue;
    public GoalKind Goal;
    /// <summary>Metres along the line from the truck to its end.</summary>
    public float Remaining;
    /// <summary>Where the goal is (the bin, the end of the line).</summary>
    public Vector2 GoalPoint;
    public bool PickUpShown;
    /// <summary>Metres to the nearest car ahead in the truck's lane (infinity: none).</summary>
    public float CarAhead;
    /// <summary>The truck is up against something solid (the player sees it stop at the wall, and hears it).</summary>
    public bool Blocked;
}

/// <summary>The four driving keys one frame holds.</summary>
public readonly record struct Pedals(bool Gas, bool Brake, bool Left, bool Right)
{
    public byte Bits => (byte)((Gas ? 1 : 0) | (Brake ? 2 : 0) | (Left ? 4 : 0) | (Right ? 8 : 0));
    public static Pedals Of(byte b) => new((b & 1) != 0, (b & 2) != 0, (b & 4) != 0, (b & 8) != 0);

    /// <summary>Holds these keys through the action table: the first key of each driving action, as a player's fingers would.</summary>
    public void Press(InputState input)
    {
        Key(input, InputAction.Gas, Gas);
        Key(input, InputAction.Brake, Brake);
        Key(input, InputAction.Left, Left);
        Key(input, InputAction.Right, Right);
    }

    private static void Key(InputState input, InputAction a, bool down)
    {
        var keys = input.Actions[a].Keys;
        if (keys.Length > 0) input.SetKey(keys[0], down);
    }
}

/// <summary>
/// A novice at the keyboard: four digital keys, no analogue input, and only what is on screen to go by. It keeps
/// to the right-hand lane by aiming at a point on the route line a little ahead, taps the arrow keys when that
/// point drifts off its heading, slows for the turns the cue shows, and stops at the end of the line or when PICK
/// UP shows. What it decides reaches the keys one reaction time later. Stuck with the gas held, it backs up with
/// the wheel turned so the nose swings away, then goes on. Seeded: the same seed drives the same way.
/// </summary>
public sealed class NoviceDriver
{
    public Temperament Temperament { get; }

    /// <summary>How far right of the line's centre the truck keeps (the middle of the right-hand lane), metres.</summary>
    public float LaneOffset = 2.4f;

    private readonly Random _rng;
    private readonly float _wanderPhase1, _wanderPhase2;

    // decisions waiting for the reaction time to pass: one a frame
    private readonly byte[] _queue = new byte[256];
    private readonly float[] _queueAt = new float[256];
    private int _head, _count;
    private byte _applied;

    private float _time;
    private float _lowWithGas, _pushing;
    private float _reverseLeft, _reverseSteer, _goOn;
    private int _steerSide;
    private float _episodePeak, _holdLeft;
    private float _late;
    private bool _fullGas, _turningRound;
    private float _lastCueDistance = float.PositiveInfinity;
    private float _sinceButton = -1f;

    public NoviceDriver(Temperament temperament, int seed)
    {
        Temperament = temperament;
        _rng = new Random(seed);
        _wanderPhase1 = (float)_rng.NextDouble() * MathF.Tau;
        _wanderPhase2 = (float)_rng.NextDouble() * MathF.Tau;
    }

    /// <summary>The keys held now.</summary>
    public Pedals Held => Pedals.Of(_applied);

    /// <summary>Where it looks: from the truck towards the point of the lane it steers for (the way it is going, round a corner too).</summary>
    public Vector2 Looking { get; private set; }

    /// <summary>Times it has backed up out of a stuck spot.</summary>
    public int Reverses { get; private set; }

    /// <summary>Forget what was under way (a new drive): the keys go up at once.</summary>
    public void Reset()
    {
        _count = 0;
        _applied = 0;
        _lowWithGas = _pushing = _reverseLeft = _goOn = _holdLeft = 0f;
        _steerSide = 0;
        _turningRound = false;
        _lastCueDistance = float.PositiveInfinity;
        _sinceButton = -1f;
        Looking = default;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds: looks, decides, and returns the keys its fingers hold now.</summary>
    public Pedals Step(in Sight s, float dt)
    {
        _time += dt;
        var wish = Decide(s, dt);
        Enqueue(wish.Bits);
        // the keys follow the newest decision at least a reaction time old
        while (_count > 0 && _queueAt[_head] <= _time - Temperament.Reaction + 1e-4f)
        {
            _applied = _queue[_head];
            _head = (_head + 1) % _queue.Length;
            _count--;
        }
        // stuck: the gas held and hardly moving
        var held = Pedals.Of(_applied);
        if (held.Gas && MathF.Abs(s.Speed) < 0.5f) _lowWithGas += dt; else _lowWithGas = 0f;
        // pushing against a wall and barely moving (scraping along it) is as good as stuck, and seen sooner
        if (held.Gas && s.Blocked && MathF.Abs(s.Speed) < 1.5f) _pushing += dt; else _pushing = 0f;
        return held;
    }

    private void Enqueue(byte bits)
    {
        if (_count == _queue.Length) { _head = (_head + 1) % _queue.Length; _count--; }
        int i = (_head + _count) % _queue.Length;
        _queue[i] = bits;
        _queueAt[i] = _time;
        _count++;
    }

    private Pedals Decide(in Sight s, float dt)
    {
        var t = Temperament;
        if (s.Line == null || s.Line.Count < 2) return default;

        // where the truck will be once the fingers act
        float look = t.Reaction * t.Prediction;
        float yaw = MathF.Atan2(s.Forward.X, s.Forward.Y) + s.YawRate * MathX.Deg2Rad * look;
        var f = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var p = s.Position + s.Forward * (s.Speed * look);

        // a new corner: how late this one is taken, and whether the gas stays down into it
        bool turnAhead = s.Cue.Kind is TurnKind.Left or TurnKind.Right;
        if (turnAhead && s.Cue.Distance > _lastCueDistance + 10f || turnAhead && float.IsPositiveInfinity(_lastCueDistance))
        {
            _late = (float)_rng.NextDouble() * t.LateShare;
            _fullGas = _rng.NextDouble() < t.FullGasChance;
        }
        _lastCueDistance = turnAhead ? s.Cue.Distance : float.PositiveInfinity;

        // the aim: a point a little ahead on the right-hand lane (the line moved across by the lane's offset),
        // wandering across it; near a bin the lane by the bin's kerb, into a forecourt or a door the line itself
        float ahead = Math.Clamp(MathF.Abs(s.Speed) * 0.9f, 8f, 14f);
        if (turnAhead && s.Cue.Distance < 20f) ahead *= 1f - _late;
        float offset = LaneOffset;
        if (s.Goal == GoalKind.Bin && s.Remaining < 40f && Angle(LastLeg(s.Line), s.GoalPoint - Flat(s.Line[^1])) < 0f) offset = -offset;
        float wander = t.Wander * (0.6f * MathF.Sin(_time * 0.9f + _wanderPhase1) + 0.4f * MathF.Sin(_time * 2.3f + _wanderPhase2));
        LaneOf(s.Line, offset + wander, s.Goal == GoalKind.Stop ? StraightInto : 0f, _lane);
        var aim = RouteLine.PointAhead(_lane, p, ahead);
        if (s.Goal == GoalKind.Stop && s.Remaining < ahead) aim = s.GoalPoint;
        float angle = Angle(f, aim - p);
        if ((aim - s.Position).LengthSquared() > 1e-4f) Looking = Vector2.Normalize(aim - s.Position);

        // backing out of a stuck spot, then going on
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            if (_reverseLeft <= 0f) _goOn = 1f;
            return new Pedals(false, true, _reverseSteer < 0f, _reverseSteer > 0f);
        }
        // the way lies behind: stop, back up on the opposite lock, then round on full lock (a three-point turn)
        if (s.Cue.Kind != TurnKind.TurnAround) _turningRound = false;
        else if (!_turningRound && MathF.Abs(s.Speed) < 1f)
        {
            _turningRound = true;
            _reverseLeft = t.ReverseSeconds;
            _reverseSteer = angle > 0f ? -1f : 1f;
            return new Pedals(false, true, _reverseSteer < 0f, _reverseSteer > 0f);
        }
        if ((_lowWithGas >= 1.5f || _pushing >= 0.6f) && _goOn <= 0f)
        {
            _lowWithGas = _pushing = 0f;
            Reverses++;
            _reverseLeft = t.ReverseSeconds;
            // reversing with the wheel the other way round swings the nose towards the aim
            _reverseSteer = MathF.Abs(angle) > 5f ? -MathF.Sign(angle) : (_rng.Next(2) == 0 ? -1f : 1f);
            return new Pedals(false, true, _reverseSteer < 0f, _reverseSteer > 0f);
        }
        if (_goOn > 0f) _goOn -= dt;

        // steering: tap towards the aim when it lies off the heading; full lock when it lies behind
        int side = angle > t.Deadband ? 1 : angle < -t.Deadband ? -1 : 0;
        if (MathF.Abs(angle) > 100f) side = angle > 0f ? 1 : -1;
        if (side != 0 && side == _steerSide) _episodePeak = MathF.Max(_episodePeak, MathF.Abs(angle));
        else if (side != 0) _episodePeak = MathF.Abs(angle);
        if (side == 0 && _steerSide != 0)
        {
            // a corner's turn let go: held on a little too long
            if (_holdLeft <= 0f && _episodePeak > 20f && t.HoldShare > 0f)
            {
                _holdLeft = (float)_rng.NextDouble() * t.HoldShare * t.HoldSeconds;
                _episodePeak = 0f;
            }
            if (_holdLeft > 0f)
            {
                _holdLeft -= dt;
                side = _steerSide;
            }
        }
        else _holdLeft = 0f;
        _steerSide = side;

        // speed: cruise, slowed for the turn ahead, a car ahead and the stop
        float want = t.Cruise;
        if (turnAhead && !_fullGas)
            want = MathF.Min(want, MathF.Sqrt(t.CornerSpeed * t.CornerSpeed + 2f * t.Braking * MathF.Max(0f, s.Cue.Distance - 4f)));
        if (s.Cue.Kind == TurnKind.TurnAround || MathF.Abs(angle) > 60f) want = MathF.Min(want, 3f);
        if (!float.IsPositiveInfinity(s.CarAhead)) want = MathF.Min(want, MathF.Sqrt(2f * t.Braking * MathF.Max(0f, s.CarAhead - 7f)));
        bool coast = false;
        if (s.Goal == GoalKind.Stop)
            want = MathF.Min(want, s.Remaining < 1f ? 0f : MathF.Sqrt(2f * t.Braking * MathF.Max(0f, s.Remaining - 1f)));
        else
        {
            // a bin: pull up slowly where its button shows
            if (s.PickUpShown && Vector2.Distance(s.Position, s.GoalPoint) < BinNear)
            {
                if (_sinceButton < 0f) _sinceButton = 0f;
                _sinceButton += dt;
                // a first-timer lets go of the gas at the button and brakes only once it sees the truck still rolling
                if (t.BrakesForPickUp || _sinceButton > 0.6f) want = 0f;
                else coast = true;
            }
            else
            {
                _sinceButton = -1f;
                var toBin = s.GoalPoint - s.Position;
                bool passed = Vector2.Dot(toBin, s.Forward) < -1f && toBin.Length() < 25f;
                if (passed && MathF.Abs(s.Speed) < 0.5f || passed && s.Speed < 0f)
                    return new Pedals(false, true, false, false); // rolled past it: back up to it
                // a careful driver pulls up slowly; a first-timer keeps going until the button tells it to stop
                if (t.BrakesForPickUp) want = MathF.Min(want, MathF.Sqrt(16f + 2f * t.Braking * MathF.Max(0f, s.Remaining - 10f)));
                else if (s.Remaining < 12f) want = MathF.Min(want, 3f);
            }
        }

        bool gas = !coast && want > 0.5f && s.Speed < want - 0.3f;
        bool brake = s.Speed > 0.4f && s.Speed > want + 1f;
        if (_goOn > 0f) { gas = true; brake = false; }
        return new Pedals(gas, brake, side < 0, side > 0);
    }

    /// <summary>Within this of its bin (metres) the button is that bin's: the truck pulled up alongside, wherever its cab is.</summary>
    public const float BinNear = 16f;

    /// <summary>The last stretch of a line this long (metres) into a forecourt or a door is driven on the line itself.</summary>
    public const float StraightInto = 40f;

    private readonly List<Vector3> _lane = new();

    /// <summary>
    /// The lane <paramref name="offset"/> metres right of a line (left when negative): each leg moved across, the
    /// corners where the moved legs meet; legs wholly within <paramref name="straightEnd"/> metres of the end stay put.
    /// </summary>
    public static void LaneOf(IReadOnlyList<Vector3> line, float offset, float straightEnd, List<Vector3> into)
    {
        into.Clear();
        int n = line.Count;
        if (n < 2) { for (int i = 0; i < n; i++) into.Add(line[i]); return; }
        // each leg's direction and offset, from the end backwards to know how far from the end it starts
        Span<float> legOffset = n <= 64 ? stackalloc float[n] : new float[n];
        float fromEnd = 0f;
        for (int i = n - 1; i >= 1; i--)
        {
            fromEnd += Vector2.Distance(Flat(line[i - 1]), Flat(line[i]));
            legOffset[i] = fromEnd <= straightEnd ? 0f : offset;
        }
        for (int i = 0; i < n; i++)
        {
            var pt = Flat(line[i]);
            Vector2 moved;
            if (i == 0) moved = pt + RightOf(Dir(line, 1)) * legOffset[1];
            else if (i == n - 1) moved = pt + RightOf(Dir(line, n - 1)) * legOffset[n - 1];
            else
            {
                Vector2 d0 = Dir(line, i), d1 = Dir(line, i + 1);
                var a = pt + RightOf(d0) * legOffset[i];
                var b = pt + RightOf(d1) * legOffset[i + 1];
                float cross = d0.X * d1.Y - d0.Y * d1.X;
                if (MathF.Abs(cross) < 0.05f) moved = (a + b) / 2f; // (nearly) straight on, or back the way it came
                else
                {
                    // where the leg before, moved, meets the leg after, moved
                    float k = ((b.X - a.X) * d1.Y - (b.Y - a.Y) * d1.X) / cross;
                    moved = a + d0 * k;
                }
            }
            into.Add(new Vector3(moved.X, 0f, moved.Y));
        }
    }

    private static Vector2 Dir(IReadOnlyList<Vector3> line, int leg)
    {
        var d = Flat(line[leg]) - Flat(line[leg - 1]);
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    private static Vector2 LastLeg(IReadOnlyList<Vector3> line) => Dir(line, line.Count - 1);

    private static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The signed angle from <paramref name="u"/> to <paramref name="v"/>, degrees, positive to the right.</summary>
    public static float Angle(Vector2 u, Vector2 v)
    {
        if (v.LengthSquared() < 1e-8f) return 0f;
        return MathF.Atan2(v.X * u.Y - v.Y * u.X, Vector2.Dot(u, v)) * MathX.Rad2Deg;
    }
}
