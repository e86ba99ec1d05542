using System.Numerics;
using Curbside.Platform;

namespace Curbside.Platform.Route;

/// <summary>
/// The route guide on the minimap: a road graph of the streets (nodes at the crossings, edges
/// along the streets), a list of destinations with markers, and the flag icon shown while a route
/// is guided. The route is the shortest way by road from the point of the street nearest the
/// truck; it is drawn as a line on the minimap's own layer and follows the truck as it drives.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>The layer only the minimap camera draws (route line, markers, the truck's arrow).</summary>
    public const int MinimapLayer = 8;

    /// <summary>Destinations by index (0..2 fuel stations, 3 the depot).</summary>
    public GameObject[] Destinations = Array.Empty<GameObject>();

    /// <summary>Marker per destination: its child "Active" (a red pin) shows while chosen, "Inactive" (a grey dot) otherwise.</summary>
    public GameObject[] Markers = Array.Empty<GameObject>();

    public Image? BayrakIcon;

    /// <summary>What the route starts from (the drive manager's truck marker).</summary>
    public Transform? Follow;

    /// <summary>The drawn route.</summary>
    public LineRenderer? Line;

    /// <summary>The minimap camera: an overview until the navigator view takes over at the first frame.</summary>
    public Camera? MinimapCamera;

    /// <summary>An arrow on the minimap that stands where the truck is.</summary>
    public Transform? PlayerArrow;

    public float NavigatorSize = 48f;
    public float OverviewSize = 200f;
    public Vector3 OverviewCentre;

    /// <summary>Seconds between recomputations while a route is guided.</summary>
    public float RefreshInterval = 0.5f;

    /// <summary>How far the truck may stray from the drawn line before the route is recomputed at once.</summary>
    public float OffRouteDistance = 9f;

    /// <summary>The destination of the route in force, or -1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Every guideTo index asked for, in order (diagnostics and tests).</summary>
    public List<int> GuideHistory { get; } = new();

    public int StopCount { get; private set; }

    public bool NavigatorView { get; private set; }

    /// <summary>How many times a route has been computed (diagnostics).</summary>
    public int RouteComputations { get; private set; }

    // ----- the road graph -----

    private readonly List<Vector3> _nodes = new();
    private readonly List<List<int>> _links = new();
    private readonly List<(int A, int B)> _edges = new();

    /// <summary>The graph node that stands for each destination.</summary>
    public int[] DestinationNodes = Array.Empty<int>();

    public IReadOnlyList<Vector3> Nodes => _nodes;
    public IReadOnlyList<(int A, int B)> Edges => _edges;

    public int AddNode(Vector3 position)
    {
        _nodes.Add(new Vector3(position.X, 0f, position.Z));
        _links.Add(new List<int>());
        return _nodes.Count - 1;
    }

    public void Link(int a, int b)
    {
        if (a == b || _links[a].Contains(b)) return;
        _links[a].Add(b);
        _links[b].Add(a);
        _edges.Add((a, b));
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

    private float[] _dist = Array.Empty<float>();
    private int[] _prev = Array.Empty<int>();
    private bool[] _done = Array.Empty<bool>();
    private int[] _stack = Array.Empty<int>();

    /// <summary>
    /// The shortest road route from a point to destination <paramref name="index"/>, written into
    /// <paramref name="into"/> (the point, where it meets the street, the crossings, the destination).
    /// False when the index has no destination or no road leads there.
    /// </summary>
    public bool FindRoute(Vector3 from, int index, List<Vector3> into)
    {
        into.Clear();
        if (!HasDestination(index) || index >= DestinationNodes.Length || _edges.Count == 0) return false;
        int goal = DestinationNodes[index];
        if (goal < 0 || goal >= _nodes.Count) return false;

        // where the truck meets the road: the nearest point of any street
        int ea = 0, eb = 0;
        float bestD = float.MaxValue;
        Vector3 entry = default;
        var p = Flat(from);
        for (int i = 0; i < _edges.Count; i++)
        {
            var (a, b) = _edges[i];
            var q = ClosestOnSegment(p, _nodes[a], _nodes[b]);
            float d = (q - p).LengthSquared();
            if (d < bestD) { bestD = d; ea = a; eb = b; entry = q; }
        }

        int n = _nodes.Count;
        if (_dist.Length < n) { _dist = new float[n]; _prev = new int[n]; _done = new bool[n]; _stack = new int[n]; }
        for (int i = 0; i < n; i++) { _dist[i] = float.MaxValue; _prev[i] = -1; _done[i] = false; }
        _dist[ea] = Vector3.Distance(entry, _nodes[ea]);
        _dist[eb] = MathF.Min(_dist[eb], Vector3.Distance(entry, _nodes[eb]));
        // a small graph: the plain O(n²) Dijkstra is quicker than a heap here and allocates nothing
        for (int round = 0; round < n; round++)
        {
            int u = -1;
            float du = float.MaxValue;
            for (int i = 0; i < n; i++) if (!_done[i] && _dist[i] < du) { du = _dist[i]; u = i; }
            if (u < 0 || u == goal) break;
            _done[u] = true;
            var links = _links[u];
            for (int k = 0; k < links.Count; k++)
            {
                int v = links[k];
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
        var dest = Flat(Destinations[index].Transform.Position);
        if ((dest - into[^1]).LengthSquared() > 0.01f) into.Add(dest);
        return true;
    }

    public bool HasDestination(int index) => index >= 0 && index < Destinations.Length && Destinations[index] != null;

    // ----- guidance -----

    public void guideTo(int index)
    {
        GuideHistory.Add(index);
        if (BayrakIcon != null) BayrakIcon.enabled = true;
        if (CurrentIndex >= 0) ShowMarker(CurrentIndex, false);
        if (!HasDestination(index))
        {
            Log($"RouteGuide: no destination {index}");
            CurrentIndex = -1;
            ClearLine();
            return;
        }
        CurrentIndex = index;
        ShowMarker(index, true);
        Recompute();
    }

    public void stopGuidance()
    {
        StopCount++;
        if (CurrentIndex >= 0) ShowMarker(CurrentIndex, false);
        CurrentIndex = -1;
        ClearLine();
        if (BayrakIcon != null) BayrakIcon.enabled = false;
    }

    private void ShowMarker(int index, bool active)
    {
        if (index < 0 || index >= Markers.Length || Markers[index] is not { } m) return;
        m.Find("Active")?.SetActive(active);
        m.Find("Inactive")?.SetActive(!active);
    }

    private void ClearLine()
    {
        if (Line == null) return;
        Line.Points.Clear();
    }

    private readonly List<Vector3> _scratch = new();
    private float _sinceRefresh;

    private Vector3 From => Follow != null ? Follow.Position : Vector3.Zero;

    /// <summary>Recomputes the route in force from where the truck is now.</summary>
    public void Recompute()
    {
        _sinceRefresh = 0f;
        if (CurrentIndex < 0 || Line == null) return;
        RouteComputations++;
        if (!FindRoute(From, CurrentIndex, _scratch)) { Line.Points.Clear(); return; }
        Line.Points.Clear();
        for (int i = 0; i < _scratch.Count; i++) Line.Points.Add(_scratch[i] + new Vector3(0f, 0.6f, 0f));
    }

    public override void Start()
    {
        for (int i = 0; i < Markers.Length; i++) ShowMarker(i, false);
        if (MinimapCamera != null)
        {
            MinimapCamera.Orthographic = true;
            MinimapCamera.OrthographicSize = OverviewSize;
            MinimapCamera.Transform.Position = OverviewCentre + new Vector3(0f, 300f, 0f);
            MinimapCamera.Transform.Rotation = MathX.Euler(90f, 0f);
        }
    }

    public override void Update()
    {
        if (!NavigatorView)
        {
            NavigatorView = true;
            if (MinimapCamera != null) MinimapCamera.OrthographicSize = NavigatorSize;
        }
        if (CurrentIndex < 0 || Line == null) return;
        _sinceRefresh += Time.DeltaTime;
        if (_sinceRefresh >= RefreshInterval || DistanceToLine(From) > OffRouteDistance) Recompute();
    }

    public override void LateUpdate()
    {
        if (Follow == null) return;
        var pos = Follow.Position;
        float yaw = MathX.YawOf(Follow.Rotation);
        if (PlayerArrow != null)
        {
            PlayerArrow.Position = new Vector3(pos.X, 1.2f, pos.Z);
            PlayerArrow.Rotation = MathX.Yaw(yaw);
        }
        if (MinimapCamera != null && NavigatorView)
        {
            // top-down, turning with the truck, the truck a little below the centre
            var ahead = Vector3.Transform(new Vector3(0f, 0f, NavigatorSize * 0.3f), MathX.Yaw(yaw));
            MinimapCamera.Transform.Position = new Vector3(pos.X + ahead.X, 200f, pos.Z + ahead.Z);
            MinimapCamera.Transform.Rotation = MathX.Euler(90f, yaw);
        }
    }

    private float DistanceToLine(Vector3 p)
    {
        if (Line == null || Line.Points.Count < 2) return 0f;
        p = Flat(p);
        float best = float.MaxValue;
        var pts = Line.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            var q = ClosestOnSegment(p, Flat(pts[i - 1]), Flat(pts[i]));
            best = MathF.Min(best, (q - p).LengthSquared());
        }
        return MathF.Sqrt(best);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-6f) return a;
        float t = MathX.Clamp01(Vector3.Dot(p - a, ab) / len);
        return a + ab * t;
    }
}
