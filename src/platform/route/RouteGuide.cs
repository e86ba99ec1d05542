using System.Numerics;
using Curbside.Platform;

namespace Curbside.Platform.Route;

/// <summary>
/// The route guide on the minimap: the town's <see cref="RoadGraph"/>, a list of destinations with
/// markers, and the flag icon shown while a route is guided. The route is the best way by road for the truck from the point of the
/// street nearest it, setting off the way the truck faces (no turning round in a street where it can go on and round the
/// block); it is drawn as a line on the minimap's own layer and follows the truck as it drives.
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
    /// The road route from a point to destination <paramref name="index"/>, written into <paramref name="into"/> (the
    /// point, where it meets the street, the crossings, the destination): with a <paramref name="heading"/>, the one a
    /// truck facing that way drives best (<see cref="RoadGraph.ShortestPath(Vector3, Vector3, int, List{Vector3})"/>:
    /// on and round the block rather than turning in the street). False when the index has no destination or no
    /// road leads there.
    /// </summary>
    public bool FindRoute(Vector3 from, int index, List<Vector3> into, Vector3 heading = default)
    {
        into.Clear();
        if (!HasDestination(index) || index >= DestinationNodes.Length) return false;
        if (!Roads.ShortestPath(from, heading, DestinationNodes[index], into)) return false;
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
        _lastCue = default;
        ShowMarker(index, true);
        _lineFor = -1; // a new guidance draws its own route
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
        _lineFor = -1;
        if (Line == null) return;
        Line.Points.Clear();
    }

    private readonly List<Vector3> _scratch = new();
    private float _sinceRefresh;

    private Vector3 From => Follow != null ? Follow.Position : Vector3.Zero;

    /// <summary>The way the truck faces, on the ground (zero with nothing to follow).</summary>
    private Vector3 Heading => Follow != null ? RoadGraph.Flat(Vector3.Transform(Vector3.UnitZ, Follow.Rotation)) : Vector3.Zero;

    /// <summary>
    /// A fresh route has to cost at least this much less (metres, <see cref="RoadGraph.PathCost"/>) than what is left of
    /// the drawn one to take its place while the truck keeps to the drawn one: of two ways about as good, the one on the
    /// map stays, so it does not flip to the other as the truck crosses a junction or turns.
    /// </summary>
    public float KeepRouteMargin = 5f;

    private int _lineFor = -1;
    private static readonly Vector3 Lift = new(0f, 0.6f, 0f);

    /// <summary>Recomputes the route in force from where the truck is now.</summary>
    public void Recompute()
    {
        _sinceRefresh = 0f;
        if (CurrentIndex < 0 || Line == null) return;
        RouteComputations++;
        var heading = Heading;
        if (!FindRoute(From, CurrentIndex, _scratch, heading)) { Line.Points.Clear(); _lineFor = -1; return; }
        if (_lineFor == CurrentIndex && Roads.KeepDrawnWay(Line.Points, _scratch, From, heading, OffRouteDistance, KeepRouteMargin)) return;
        Line.Points.Clear();
        for (int i = 0; i < _scratch.Count; i++) Line.Points.Add(_scratch[i] + Lift);
        _lineFor = CurrentIndex;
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

    /// <summary>
    /// The next turn of the route in force, from where the truck stands and the way it faces, at the next junction
    /// of the town's roads the route comes to (<see cref="TurnKind.None"/> while no route is drawn). A turn round, once
    /// asked for, holds while the truck swings round (a turn to one side, now, is that same turn half done) until it
    /// faces within reach of the way on, so the cue does not flicker between the two. Allocates nothing.
    /// </summary>
    public TurnCue NextTurn()
    {
        if (CurrentIndex < 0 || Line == null || Line.Points.Count < 2 || Follow == null) return _lastCue = default;
        var cue = RouteLine.NextTurn(Line.Points, Follow.Position, Vector3.Transform(Vector3.UnitZ, Follow.Rotation), TurnCueRange, roads: Roads,
            roadHalfWidth: RoadHalfWidth);
        if (_lastCue.Kind == TurnKind.TurnAround && cue.Kind is TurnKind.Left or TurnKind.Right && cue.Distance <= 0f)
            cue = _lastCue;
        return _lastCue = cue;
    }

    private TurnCue _lastCue;

    /// <summary>Half a street's width of tarmac (metres): a truck further than this from every road's centre line is off the road.</summary>
    public float RoadHalfWidth = 6f;

    /// <summary>Turns further along than this (metres) show as straight on, with their distance.</summary>
    public float TurnCueRange = 150f;

    // ----- the navigator view's heading -----

    /// <summary>The heading the navigator view's top points to (degrees): the street the truck drives along, eased.</summary>
    public float MapYaw { get; private set; }

    /// <summary>The heading the navigator view is turning to.</summary>
    public float MapYawTarget { get; private set; }

    /// <summary>How briskly the view comes round to a new street (per second of game time): most of the way in about 0.6 s, all of it in a second.</summary>
    public float MapTurnRate = 5f;

    /// <summary>The truck takes a street's direction as the map's once it heads within this many degrees of it.</summary>
    public float StreetSnapAngle = 40f;

    /// <summary>Off the streets, the map follows the truck's heading once that lies further than this from the map's.</summary>
    public float OffStreetAngle = 70f;

    /// <summary>Further than this from every road's centre line (metres), the truck drives along no street.</summary>
    public float StreetReach = 12f;

    /// <summary>A move further than this in one frame is a jump (a new place): the map turns at once.</summary>
    public float JumpDistance = 20f;

    private bool _mapAimed;
    private float _mapTurnSpeed;
    private Vector3 _lastFollow;

    /// <summary>
    /// Where the top of the map should point: along the street the truck drives on (either way, whichever is nearer
    /// its heading) once the heading is near it, so steering about within a street leaves the map still; off the
    /// streets the truck's heading, when it has strayed far from the map's.
    /// </summary>
    private float AimMap(Vector3 pos, float heading, float current)
    {
        if (Roads.Roads.Count > 0)
        {
            int road = Roads.NearestRoad(pos, out var on);
            if (road >= 0 && (RoadGraph.Flat(pos) - on).LengthSquared() <= StreetReach * StreetReach)
            {
                var r = Roads.Roads[road];
                var along = Roads.Nodes[r.B] - Roads.Nodes[r.A];
                if (along.LengthSquared() > 1e-4f)
                {
                    float street = MathF.Atan2(along.X, along.Z) * MathX.Rad2Deg;
                    if (MathF.Abs(MathX.DeltaAngle(street, heading)) > 90f) street += 180f;
                    if (MathF.Abs(MathX.DeltaAngle(street, heading)) < StreetSnapAngle) return MathX.WrapAngle(street);
                }
            }
        }
        return MathF.Abs(MathX.DeltaAngle(current, heading)) > OffStreetAngle ? heading : current;
    }

    public override void LateUpdate()
    {
        if (Follow == null) return;
        var pos = Follow.Position;
        float yaw = MathX.YawOf(Follow.Rotation);
        if (PlayerArrow != null)
        {
            // the truck's arrow always shows its true heading
            PlayerArrow.Position = new Vector3(pos.X, 1.2f, pos.Z);
            PlayerArrow.Rotation = MathX.Yaw(yaw);
        }
        bool jumped = !_mapAimed || (RoadGraph.Flat(pos - _lastFollow)).LengthSquared() > JumpDistance * JumpDistance;
        _lastFollow = pos;
        if (jumped)
        {
            _mapAimed = true;
            MapYawTarget = AimMap(pos, yaw, yaw);
            MapYaw = MapYawTarget;
            _mapTurnSpeed = 0f;
        }
        else
        {
            MapYawTarget = AimMap(pos, yaw, MapYawTarget);
            // a critically damped swing on game time: it eases in and out, never overshoots, and holds while paused
            float w = MapTurnRate, dt = Time.DeltaTime;
            float x = MathX.DeltaAngle(MapYawTarget, MapYaw);
            float fade = MathF.Exp(-w * dt);
            float pull = (_mapTurnSpeed + w * x) * dt;
            _mapTurnSpeed = (_mapTurnSpeed - w * pull) * fade;
            MapYaw = MathX.WrapAngle(MapYawTarget + (x + pull) * fade);
        }
        if (MinimapCamera != null && NavigatorView)
        {
            // top-down, the street the truck drives along pointing up, the truck a little below the centre
            var ahead = Vector3.Transform(new Vector3(0f, 0f, NavigatorSize * 0.3f), MathX.Yaw(MapYaw));
            MinimapCamera.Transform.Position = new Vector3(pos.X + ahead.X, 200f, pos.Z + ahead.Z);
            MinimapCamera.Transform.Rotation = MathX.Euler(90f, MapYaw);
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
