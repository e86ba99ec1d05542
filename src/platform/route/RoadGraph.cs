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

    /// <summary>
    /// Whether a point lies off the roads: further than <paramref name="halfWidth"/> from every road's centre line and
    /// in no yard (a yard's floor counts as its way out).
    /// </summary>
    public bool OffRoad(Vector3 p, float halfWidth)
    {
        if (_roads.Count == 0) return false;
        p = Flat(p);
        for (int i = 0; i < _yards.Count; i++)
        {
            var y = _yards[i];
            if (p.X > y.X0 && p.X < y.X1 && p.Z > y.Z0 && p.Z < y.Z1) return false;
        }
        float reach = halfWidth * halfWidth;
        for (int i = 0; i < _roads.Count; i++)
        {
            var r = _roads[i];
            if ((ClosestOnSegment(p, _nodes[r.A], _nodes[r.B]) - p).LengthSquared() <= reach) return false;
        }
        return true;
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
    /// The shortest way by road from a point to node <paramref name="goal"/>, written into
    /// <paramref name="into"/>: the point, where it meets the nearest road, then the nodes in order.
    /// False (and <paramref name="into"/> empty) when there are no roads or no road leads there.
    /// </summary>
    public bool ShortestPath(Vector3 from, int goal, List<Vector3> into)
    {
        into.Clear();
        if (_roads.Count == 0 || goal < 0 || goal >= _nodes.Count) return false;
        var p = Flat(from);
        var entryRoad = _roads[NearestRoad(p, out var entry)];

        int n = _nodes.Count;
        if (_dist.Length < n) { _dist = new float[n]; _prev = new int[n]; _done = new bool[n]; _stack = new int[n]; }
        for (int i = 0; i < n; i++) { _dist[i] = float.MaxValue; _prev[i] = -1; _done[i] = false; }
        // from the entry point along the road to either end it may be driven to
        if (entryRoad.LanesBack > 0) _dist[entryRoad.A] = Vector3.Distance(entry, _nodes[entryRoad.A]);
        if (entryRoad.LanesForward > 0) _dist[entryRoad.B] = MathF.Min(_dist[entryRoad.B], Vector3.Distance(entry, _nodes[entryRoad.B]));
        // a small graph: the plain O(n²) Dijkstra is quicker than a heap here and allocates nothing
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            float du = float.MaxValue;
            for (int i = 0; i < n; i++) if (!_done[i] && _dist[i] < du) { du = _dist[i]; u = i; }
            if (u < 0 || u == goal) break;
            _done[u] = true;
            var exits = _exits[u];
            for (int k = 0; k < exits.Count; k++)
            {
                int v = exits[k].To;
                float nd = du + Vector3.Distance(_nodes[u], _nodes[v]);
                if (nd < _dist[v]) { _dist[v] = nd; _prev[v] = u; }
            }
        }
        if (_dist[goal] == float.MaxValue) return false;

        int count = 0;
        for (int v = goal; v >= 0; v = _prev[v]) _stack[count++] = v;
        into.Add(p);
        into.Add(entry);
        for (int i = count - 1; i >= 0; i--) into.Add(_nodes[_stack[i]]);
        return true;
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
