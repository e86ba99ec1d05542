using System.Numerics;

namespace Curbside.Platform.Route;

/// <summary>
/// The town's roads as a graph: nodes at the crossings and where a destination meets the street, roads
/// between them along the streets' centre lines. Each road knows how many lanes run each way (none
/// one way makes it one-way) and how wide a lane is, so a driver can keep to its lane; routes follow
/// the centre lines. Positions are on the ground (y = 0). Main thread only: route searches reuse
/// their buffers and allocate nothing once warm.
/// </summary>
public sealed class RoadGraph
{
    /// <summary>A road from node <see cref="A"/> to node <see cref="B"/>.</summary>
    public readonly record struct Road(int A, int B, int LanesForward, int LanesBack)
    {
        /// <summary>True when a vehicle may drive from <paramref name="from"/> along this road.</summary>
        public bool OpenFrom(int from) => from == A ? LanesForward > 0 : from == B && LanesBack > 0;

        /// <summary>The node at the other end from <paramref name="node"/>.</summary>
        public int Other(int node) => node == A ? B : A;
    }

    /// <summary>A road leaving a node: which road, and the node it leads to.</summary>
    public readonly record struct Exit(int Road, int To);

    private readonly List<Vector3> _nodes = new();
    private readonly List<Road> _roads = new();
    private readonly List<(int A, int B)> _ends = new();
    private readonly List<List<Exit>> _exits = new();

    private float[] _dist = Array.Empty<float>();
    private int[] _prev = Array.Empty<int>();
    private bool[] _done = Array.Empty<bool>();
    private int[] _stack = Array.Empty<int>();

    /// <summary>Width of one lane in metres.</summary>
    public float LaneWidth { get; set; } = 3.5f;

    public IReadOnlyList<Vector3> Nodes => _nodes;
    public IReadOnlyList<Road> Roads => _roads;

    /// <summary>Each road's two nodes, in the order the roads were added.</summary>
    public IReadOnlyList<(int A, int B)> Edges => _ends;

    /// <summary>The roads a vehicle may take from <paramref name="node"/> (one-way roads only in their direction).</summary>
    public IReadOnlyList<Exit> ExitsOf(int node) => _exits[node];

    public int AddNode(Vector3 position)
    {
        _nodes.Add(new Vector3(position.X, 0f, position.Z));
        _exits.Add(new List<Exit>());
        return _nodes.Count - 1;
    }

    /// <summary>
    /// Adds a road between two nodes with the given lanes each way (forward: from <paramref name="a"/> to
    /// <paramref name="b"/>). A road back onto its own node, or a second road between the same two nodes,
    /// is ignored. Returns the road's index, or -1 when nothing was added.
    /// </summary>
    public int Link(int a, int b, int lanesForward = 1, int lanesBack = 1)
    {
        if ((uint)a >= (uint)_nodes.Count || (uint)b >= (uint)_nodes.Count)
            throw new ArgumentOutOfRangeException(a < 0 || a >= _nodes.Count ? nameof(a) : nameof(b), "no such node");
        if (a == b || lanesForward < 0 || lanesBack < 0 || lanesForward + lanesBack == 0) return -1;
        foreach (var (x, y) in _ends)
            if ((x == a && y == b) || (x == b && y == a)) return -1;
        int road = _roads.Count;
        _roads.Add(new Road(a, b, lanesForward, lanesBack));
        _ends.Add((a, b));
        if (lanesForward > 0) _exits[a].Add(new Exit(road, b));
        if (lanesBack > 0) _exits[b].Add(new Exit(road, a));
        return road;
    }

    /// <summary>The node nearest a point (-1 in an empty graph).</summary>
    public int NearestNode(Vector3 p)
    {
        int best = -1;
        float bd = float.MaxValue;
        for (int i = 0; i < _nodes.Count; i++)
        {
            float d = Flat(_nodes[i] - p).LengthSquared();
            if (d < bd) { bd = d; best = i; }
        }
        return best;
    }

    private readonly List<(float X0, float Z0, float X1, float Z1, int Road)> _yards = new();

    /// <summary>
    /// An enclosed yard or hall (x <paramref name="x0"/>..<paramref name="x1"/>, z <paramref name="z0"/>..<paramref name="z1"/>)
    /// whose way out is road <paramref name="road"/>: from a point inside it the roads are met on that road, however
    /// near a street behind its walls runs.
    /// </summary>
    public void AddYard(float x0, float z0, float x1, float z1, int road)
    {
        if ((uint)road >= (uint)_roads.Count) throw new ArgumentOutOfRangeException(nameof(road), "no such road");
        _yards.Add((MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1), road));
    }

    /// <summary>
    /// The point of any road's centre line nearest <paramref name="p"/>, and that road (-1 with no roads); inside a
    /// yard, the nearest point of its way out.
    /// </summary>
    public int NearestRoad(Vector3 p, out Vector3 point)
    {
        int best = -1;
        float bestD = float.MaxValue;
        point = default;
        p = Flat(p);
        for (int i = 0; i < _yards.Count; i++)
        {
            var y = _yards[i];
            if (p.X <= y.X0 || p.X >= y.X1 || p.Z <= y.Z0 || p.Z >= y.Z1) continue;
            var r = _roads[y.Road];
            point = ClosestOnSegment(p, _nodes[r.A], _nodes[r.B]);
            return y.Road;
        }
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            var q = ClosestOnSegment(p, _nodes[r.A], _nodes[r.B]);
            float d = (q - p).LengthSquared();
            if (d < bestD) { bestD = d; best = i; point = q; }
        }
        return best;
    }

    /// <summary>Half the width of a road's tarmac (metres): a vehicle this near a road's centre line is on that road.</summary>
    public float HalfWidth { get; set; } = 6f;

    /// <summary>
    /// The road a vehicle at <paramref name="p"/> heading <paramref name="heading"/> drives on, and the point of it
    /// beside the vehicle: of the roads whose tarmac it stands on (within <see cref="HalfWidth"/>), the one that runs
    /// most nearly along its heading, so a truck in a crossing or across a driveway's mouth is on the street it drives
    /// along, not on the stub of road it happens to be nearer; otherwise (or with no heading) the nearest road.
    /// </summary>
    private int StartRoad(Vector3 p, Vector3 heading, out Vector3 point)
    {
        int nearest = NearestRoad(p, out point);
        var h = Unit(heading);
        if (h == Vector3.Zero || nearest < 0 || InYard(p)) return nearest;
        int best = nearest;
        float bestAlong = -1f, bestD = float.MaxValue, reach = HalfWidth * HalfWidth;
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            var q = ClosestOnSegment(p, _nodes[r.A], _nodes[r.B]);
            float d = (q - p).LengthSquared();
            if (d > reach) continue;
            // as well aligned (the two roads either side of a node along one street): the nearer
            float along = MathF.Abs(Vector3.Dot(Unit(_nodes[r.B] - _nodes[r.A]), h));
            if (along > bestAlong + 0.05f || (along > bestAlong - 0.05f && d < bestD))
            {
                bestAlong = MathF.Max(along, bestAlong); bestD = d; best = i; point = q;
            }
        }
        return best;
    }

    /// <summary>
    /// Whether a point lies off the roads: further than <paramref name="halfWidth"/> from every road's centre line and
    /// in no yard (a yard's floor counts as its way out).
    /// </summary>
    public bool OffRoad(Vector3 p, float halfWidth)
    {
        if (_roads.Count == 0) return false;
        p = Flat(p);
        if (InYard(p)) return false;
        float reach = halfWidth * halfWidth;
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            if ((ClosestOnSegment(p, _nodes[r.A], _nodes[r.B]) - p).LengthSquared() <= reach) return false;
        }
        return true;
    }

    /// <summary>Whether a point on the ground lies inside a yard's walls.</summary>
    private bool InYard(Vector3 p)
    {
        for (int i = 0; i < _yards.Count; i++)
        {
            var y = _yards[i];
            if (p.X > y.X0 && p.X < y.X1 && p.Z > y.Z0 && p.Z < y.Z1) return true;
        }
        return false;
    }

    /// <summary>
    /// The centre line of lane <paramref name="lane"/> (0 = nearest the middle) of a road, driving from
    /// <paramref name="from"/> to the road's other end: traffic keeps to the right.
    /// </summary>
    public (Vector3 Start, Vector3 End) Lane(int road, int from, int lane = 0)
    {
        var r = _roads[road];
        var a = _nodes[from];
        var b = _nodes[r.Other(from)];
        int lanesThisWay = from == r.A ? r.LanesForward : r.LanesBack;
        int lanesOtherWay = from == r.A ? r.LanesBack : r.LanesForward;
        var along = b - a;
        if (along.LengthSquared() < 1e-8f) return (a, b);
        along = Vector3.Normalize(along);
        var right = new Vector3(-along.Z, 0f, along.X);
        // a one-way road's lanes fill the whole road about its centre line
        float offset = lanesOtherWay == 0
            ? (lane - (lanesThisWay - 1) / 2f) * LaneWidth
            : (lane + 0.5f) * LaneWidth;
        return (a + right * offset, b + right * offset);
    }

    /// <summary>
    /// What turning round costs a route, in metres of road: a long vehicle turning in a street takes a back-and-forth
    /// of ten seconds or more, and climbs the kerb doing it, so a way on and round a block wins unless it is far longer.
    /// </summary>
    public float UTurnCost { get; set; } = 400f;

    /// <summary>What a turn into a cross street costs a route, in metres: of two ways about as long, the one with fewer corners.</summary>
    public float TurnCost { get; set; } = 20f;

    /// <summary>Legs shorter than this (metres) give no direction of their own.</summary>
    public const float ShortLeg = 1f;

    /// <summary>
    /// What a change of direction by <paramref name="degrees"/> costs: nothing up to 30°, <see cref="TurnCost"/> from 60°
    /// to 90°, <see cref="UTurnCost"/> from 150°, and in between a ramp, so a heading that wavers a little never swings a
    /// route's cost by much.
    /// </summary>
    public float BendCost(float degrees)
    {
        float a = MathF.Abs(degrees);
        if (a <= 30f) return 0f;
        if (a < 60f) return TurnCost * (a - 30f) / 30f;
        if (a <= 90f) return TurnCost;
        if (a < 150f) return TurnCost + (UTurnCost - TurnCost) * (a - 90f) / 60f;
        return UTurnCost;
    }

    /// <summary>The cost of going on in direction <paramref name="to"/> after direction <paramref name="from"/> (unit vectors; zero: no direction yet, no cost).</summary>
    private float Bend(Vector3 from, Vector3 to, float slack = 0f)
    {
        if (from == Vector3.Zero || to == Vector3.Zero) return 0f;
        float cross = from.X * to.Z - from.Z * to.X;
        return BendCost(MathF.Max(0f, MathF.Abs(MathF.Atan2(cross, Vector3.Dot(from, to)) * MathX.Rad2Deg) - slack));
    }

    /// <summary>
    /// What driving a line costs from its point <paramref name="from"/> on, for a vehicle heading
    /// <paramref name="heading"/> there: its length, and the <see cref="BendCost"/> of every change of direction,
    /// the first from the heading onto the line (legs under <see cref="ShortLeg"/> give no direction). The measure the
    /// route searches minimise, so a drawn way and a fresh one compare on it. <paramref name="slack"/> degrees are
    /// forgiven of the first bend, from the heading: the benefit of the doubt a way already drawn gets while the
    /// vehicle's heading swings about in a turn.
    /// </summary>
    public float PathCost(IReadOnlyList<Vector3> line, int from, Vector3 heading, float slack = 0f)
    {
        var dir = Unit(heading);
        float cost = 0f;
        bool first = true;
        for (int i = Math.Max(from, 0) + 1; i < line.Count; i++)
        {
            var leg = Flat(line[i] - line[i - 1]);
            float len = leg.Length();
            cost += len;
            if (len < ShortLeg) continue;
            leg /= len;
            cost += first ? Bend(dir, leg, slack) : Bend(dir, leg);
            first = false;
            dir = leg;
        }
        return cost;
    }

    /// <summary>How far (degrees) a vehicle's heading may swing from a drawn way's before a fresh way is weighed against it as it would be drawn afresh.</summary>
    public const float HeadingSlack = 30f;

    /// <summary>
    /// The shortest way by road from a point to node <paramref name="goal"/>, written into
    /// <paramref name="into"/>: the point, where it meets the nearest road, then the nodes in order.
    /// False (and <paramref name="into"/> empty) when there are no roads or no road leads there.
    /// </summary>
    public bool ShortestPath(Vector3 from, int goal, List<Vector3> into) => ShortestPath(from, Vector3.Zero, goal, into);

    /// <summary>
    /// The cheapest way by road (<see cref="PathCost"/>) for a vehicle at <paramref name="from"/> heading
    /// <paramref name="heading"/> (zero: either way) to node <paramref name="goal"/>, written into
    /// <paramref name="into"/>: the point, where it meets the nearest road, then the nodes in order. It sets off the way
    /// the vehicle faces and goes round rather than turning back, unless turning round is the only way (a dead end, a
    /// yard) or the way round is longer by more than <see cref="UTurnCost"/>. False (and <paramref name="into"/> empty)
    /// when there are no roads or no road leads there.
    /// </summary>
    public bool ShortestPath(Vector3 from, Vector3 heading, int goal, List<Vector3> into)
    {
        into.Clear();
        if (_roads.Count == 0 || goal < 0 || goal >= _nodes.Count) return false;
        return Search(from, heading, goal, -1, default, into);
    }

    /// <summary>
    /// As <see cref="ShortestPath(Vector3, Vector3, int, List{Vector3})"/>, to the point of the roads nearest
    /// <paramref name="to"/> (a kerbside stop): the line ends there instead of at a node.
    /// </summary>
    public bool ShortestPath(Vector3 from, Vector3 heading, Vector3 to, List<Vector3> into)
    {
        into.Clear();
        if (_roads.Count == 0) return false;
        int road = NearestRoad(to, out var point);
        return Search(from, heading, -1, road, point, into);
    }

    // a search's states are the roads driven one way: state 2r runs road r from A to B, 2r + 1 from B to A
    private Vector3[] _arrive = Array.Empty<Vector3>();

    private int EndOf(int state) => (state & 1) == 0 ? _roads[state >> 1].B : _roads[state >> 1].A;

    private bool Search(Vector3 from, Vector3 heading, int goal, int goalRoad, Vector3 goalPoint, List<Vector3> into)
    {
        var p = Flat(from);
        int startRoad = StartRoad(p, heading, out var entry);
        var h = HeadingOnRoad(p, entry, heading);
        int n = _roads.Count * 2;
        if (_dist.Length < n)
        {
            _dist = new float[n]; _prev = new int[n]; _done = new bool[n]; _stack = new int[n]; _arrive = new Vector3[n];
        }
        for (int i = 0; i < n; i++) { _dist[i] = float.MaxValue; _prev[i] = -1; _done[i] = false; }

        // from the entry point along its road to either end it may be driven to; standing on an end, the heading is
        // the direction the next road is turned into from
        var r0 = _roads[startRoad];
        for (int k = 0; k < 2; k++)
        {
            if (k == 0 ? r0.LanesForward == 0 : r0.LanesBack == 0) continue;
            int s = startRoad * 2 + k;
            var leg = _nodes[EndOf(s)] - entry;
            float len = leg.Length();
            bool on = len >= ShortLeg;
            _dist[s] = len + (on ? Bend(h, leg / len) : 0f);
            _arrive[s] = on ? leg / len : h;
        }

        // the goal on a road: straight along the start's road, when it is the same one
        float best = float.MaxValue;
        int bestState = -1; // -1 with best set: along the start's road
        if (goalRoad == startRoad)
        {
            var leg = goalPoint - entry;
            float len = leg.Length();
            var r = _roads[goalRoad];
            bool towardsB = Vector3.Dot(leg, _nodes[r.B] - _nodes[r.A]) >= 0f;
            if (len < ShortLeg || (towardsB ? r.LanesForward > 0 : r.LanesBack > 0))
                best = len + (len >= ShortLeg ? Bend(h, leg / len) : 0f);
        }

        // a small graph: the plain O(n²) Dijkstra is quicker than a heap here and allocates nothing
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            float du = float.MaxValue;
            for (int i = 0; i < n; i++) if (!_done[i] && _dist[i] < du) { du = _dist[i]; u = i; }
            if (u < 0 || du >= best) break;
            _done[u] = true;
            int node = EndOf(u);
            if (node == goal) { best = du; bestState = u; break; }
            var at = _nodes[node];
            // onto the goal's road from this end, along it to the goal
            if (goalRoad >= 0 && _roads[goalRoad].OpenFrom(node))
            {
                var leg = goalPoint - at;
                float len = leg.Length();
                float c = du + len + (len >= ShortLeg ? Bend(_arrive[u], leg / len) : 0f);
                if (c < best) { best = c; bestState = u; }
            }
            var exits = _exits[node];
            for (int k = 0; k < exits.Count; k++)
            {
                var e = exits[k];
                int v = e.Road * 2 + (_roads[e.Road].A == node ? 0 : 1);
                var leg = _nodes[e.To] - at;
                float len = leg.Length();
                var dir = len > 1e-4f ? leg / len : _arrive[u];
                float nd = du + len + Bend(_arrive[u], dir);
                if (nd < _dist[v]) { _dist[v] = nd; _prev[v] = u; _arrive[v] = dir; }
            }
        }
        if (best == float.MaxValue) return false;

        into.Add(p);
        into.Add(entry);
        if (bestState >= 0)
        {
            int count = 0;
            for (int s = bestState; s >= 0; s = _prev[s]) _stack[count++] = s;
            for (int i = count - 1; i >= 0; i--) into.Add(_nodes[EndOf(_stack[i])]);
        }
        if (goalRoad >= 0) into.Add(goalPoint);
        return true;
    }

    /// <summary>
    /// Keeps a drawn way instead of a fresh one for a vehicle at <paramref name="position"/> heading
    /// <paramref name="heading"/>: when the vehicle is within <paramref name="reach"/> of the drawn way (its first point
    /// is where the vehicle stood when it was drawn, the way begins at the second) and what is left of it costs no more
    /// than <paramref name="margin"/> over the fresh one (<see cref="PathCost"/>, both from the vehicle), the drawn way
    /// starts again from the vehicle and true is returned; otherwise it is left as it was. So of two ways about as
    /// good the one on the map stays: a plan does not flip to another and back as the vehicle crosses a junction or
    /// its heading wavers. The drawn points keep their height above the ground. Allocates nothing.
    /// </summary>
    public bool KeepDrawnWay(List<Vector3> drawn, IReadOnlyList<Vector3> fresh, Vector3 position, Vector3 heading, float reach, float margin)
    {
        if (drawn.Count < 3 || fresh.Count < 2) return false;
        var p = Flat(position);
        int seg = 2;
        float best = float.MaxValue;
        var near = Vector3.Zero;
        for (int i = 2; i < drawn.Count; i++)
        {
            var q = ClosestOnSegment(p, Flat(drawn[i - 1]), Flat(drawn[i]));
            float d = (q - p).LengthSquared();
            if (d < best) { best = d; seg = i; near = q; }
        }
        if (best > reach * reach) return false;
        // what is left of the drawn way from the point of it nearest the vehicle, as the fresh one is costed (the
        // heading counting for both, or for neither when the fresh one starts off the roads), but for a little slack
        // in the heading: a truck swinging about in a crossing does not flip its way each time it wavers
        heading = HeadingOnRoad(Flat(fresh[0]), Flat(fresh[1]), heading);
        var leg = Flat(drawn[seg]) - near;
        float len = leg.Length();
        float left = len >= ShortLeg
            ? len + Bend(heading, leg / len, HeadingSlack) + PathCost(drawn, seg, leg / len)
            : len + PathCost(drawn, seg, heading, HeadingSlack);
        if (left > PathCost(fresh, 1, heading) + margin) return false;
        // the vehicle, where it meets the drawn way, and the rest of it (moved down in place)
        var lift = new Vector3(0f, drawn[seg].Y, 0f);
        int keep = drawn.Count - seg;
        drawn[0] = p + lift;
        drawn[1] = near + lift;
        for (int i = 0; i < keep; i++) drawn[2 + i] = drawn[seg + i];
        drawn.RemoveRange(2 + keep, drawn.Count - (2 + keep));
        return true;
    }

    /// <summary>
    /// Further than this (metres) from where it meets the roads, a vehicle is off them (on a forecourt, out on a yard's
    /// floor, across a pavement): which way it faces there says nothing of the way it will take along a road, and a
    /// route from there is planned without it, so a vehicle turning about off the road is not sent one way, then the other.
    /// </summary>
    public const float HeadingReach = 9f;

    /// <summary>The heading that counts for a route from <paramref name="p"/>, meeting the roads at <paramref name="entry"/> (unit, or zero).</summary>
    private static Vector3 HeadingOnRoad(Vector3 p, Vector3 entry, Vector3 heading) =>
        (Flat(entry - p)).LengthSquared() > HeadingReach * HeadingReach ? Vector3.Zero : Unit(heading);

    private static Vector3 Unit(Vector3 v)
    {
        v = Flat(v);
        float len = v.Length();
        return len > 1e-4f ? v / len : Vector3.Zero;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-6f) return a;
        float t = MathX.Clamp01(Vector3.Dot(p - a, ab) / len);
        return a + ab * t;
    }
}
