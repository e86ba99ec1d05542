using System.Numerics;
using Curbside.Platform;

namespace Curbside.Platform.Route;

/// <summary>
/// The route guide on the minimap: the town's <see cref="RoadGraph"/>, a list of destinations with
/// markers, and the flag icon shown while a route is guided. The route is the shortest way by road from the point of the street nearest the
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

    /// <summary>The streets the routes follow; the scene set-up builds it (and may share it with other drivers).</summary>
    public RoadGraph Roads = new();

    /// <summary>The graph node that stands for each destination.</summary>
    public int[] DestinationNodes = Array.Empty<int>();

    /// <summary>
    /// The shortest road route from a point to destination <paramref name="index"/>, written into
    /// <paramref name="into"/> (the point, where it meets the street, the crossings, the destination).
    /// False when the index has no destination or no road leads there.
    /// </summary>
    public bool FindRoute(Vector3 from, int index, List<Vector3> into)
    {
        into.Clear();
        if (!HasDestination(index) || index >= DestinationNodes.Length) return false;
        if (!Roads.ShortestPath(from, DestinationNodes[index], into)) return false;
        var dest = RoadGraph.Flat(Destinations[index].Transform.Position);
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
            Engine.Log.Warn($"RouteGuide: no destination {index}");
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
        p = RoadGraph.Flat(p);
        float best = float.MaxValue;
        var pts = Line.Points;
        for (int i = 1; i < pts.Count; i++)
        {
            var q = RoadGraph.ClosestOnSegment(p, RoadGraph.Flat(pts[i - 1]), RoadGraph.Flat(pts[i]));
            best = MathF.Min(best, (q - p).LengthSquared());
        }
        return MathF.Sqrt(best);
    }
}
