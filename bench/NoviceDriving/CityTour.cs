using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Settings;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Town;

namespace Curbside.Novice;

/// <summary>
/// A novice's tour of the real city: from the start to every street bin, every fuel station and the depot, each
/// drive starting where the last one ended, in an order the seed shuffles. A station or the depot is driven to on
/// the route guide's own line (the depot's with the full-truck flag set, as a full truck has it); a bin on the way
/// the minimap shows, to the bin's side of the street. The tank is kept full so no low-fuel route takes over. A drive
/// not reached in time ends with the truck towed to its goal. Call <see cref="Frame"/> before each engine frame
/// until it returns false; the city scene must be loaded and started.
/// </summary>
public sealed class CityTour
{
    private readonly Engine _engine;
    private readonly GameManager _gm;
    private readonly RouteGuide _route;
    private readonly CopBosaltmaManager? _unloader;
    private readonly TrafficManager? _traffic;
    private readonly NoviceDriver _driver;
    private readonly List<(int Kind, int Index)> _order = new();
    private readonly List<DriveLog> _drives = new();
    private readonly List<Vector3> _binLine = new();
    private readonly List<Vector3> _scratch = new();
    private readonly List<Vector3> _ownLine = new();
    private DriveSession? _session;
    private int _next;
    private (int Kind, int Index) _goal;
    private bool _ownWay;
    private float _sinceBinRoute;

    private const int BinKind = 0, StationKind = 1, DepotKind = 2;

    public CityTour(Engine engine, Temperament temperament, int seed, int? drives = null, IReadOnlyCollection<string>? only = null)
    {
        _engine = engine;
        var scene = engine.ActiveScene!;
        _gm = scene.FindObjectOfType<GameManager>(includeInactive: true)!;
        _route = scene.FindObjectOfType<RouteGuide>(includeInactive: true)!;
        _unloader = scene.FindObjectOfType<CopBosaltmaManager>(includeInactive: true);
        _traffic = scene.FindObjectOfType<TrafficManager>(includeInactive: true);
        _driver = new NoviceDriver(temperament, seed);
        for (int i = 0; i < _gm.SehirCopKutulari.Length; i++) _order.Add((BinKind, i));
        for (int i = 0; i < 3; i++) _order.Add((StationKind, i));
        _order.Add((DepotKind, 3));
        var rng = new Random(seed * 7919 + 17);
        for (int i = _order.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (_order[i], _order[j]) = (_order[j], _order[i]);
        }
        if (only != null) _order.RemoveAll(g => !only.Contains(NameOf(g)));
        if (drives is int n && n < _order.Count) _order.RemoveRange(n, _order.Count - n);
    }

    public Temperament Temperament => _driver.Temperament;

    /// <summary>Where each drive's trace lines go (null: nowhere).</summary>
    public Action<string>? Trace;
    public IReadOnlyList<DriveLog> Drives => _drives;
    public int Reverses => _driver.Reverses;
    public bool Finished => _session == null && _next >= _order.Count;

    public VehicleController Truck => _gm.Araclar[_engine.Store.getInt(Keys.SeciliArac)].GetComponent<VehicleController>()!;

    /// <summary>Loads the city headless on a store of its own, with the given traffic, ready for a tour.</summary>
    public static Engine LoadCity(SaveStore store, string traffic, int seed)
    {
        GameTexts.Install();
        store.setInt(Keys.Para, 100000);
        var engine = new Engine(store, seed: seed);
        Curbside.Platform.Host.GameBoot.Install(engine, GameSettings.Defaults with { Traffic = traffic }, null);
        engine.Scenes.Register(0, "MainMenu", s => s.Create("Garage"));
        engine.Scenes.Register(1, "Loading", s => s.Create("Loading"));
        engine.Scenes.Register(2, "City", CityScene.Build);
        engine.Scenes.LoadScene(2);
        engine.Frame(GameTime.FixedStep);
        return engine;
    }

    /// <summary>Drives one frame of <paramref name="dt"/> game seconds (call before the engine's frame); false once the tour is over.</summary>
    public bool Frame(float dt)
    {
        if (_session == null)
        {
            if (_next >= _order.Count) return false;
            Begin(_order[_next++]);
        }
        if (!_session!.Frame(dt))
        {
            if (!_session.Log.Reached) Tow();
            _session = null;
        }
        return true;
    }

    private void Begin((int Kind, int Index) goal)
    {
        _goal = goal;
        _ownWay = false;
        var truck = Truck;
        var from = truck.Transform.Position;
        string name;
        IReadOnlyList<Vector3> line;
        if (goal.Kind == BinKind)
        {
            _engine.Store.setInt(Keys.CopToplandi, 9);
            if (_route.CurrentIndex >= 0) _route.stopGuidance();
            _gm.GarageKonumAktif = false;
            _binLine.Clear();
            BinRoute(goal.Index, from, truck.Transform.Forward, _binLine);
            _sinceBinRoute = 0f;
            line = _binLine;
            name = NameOf(goal);
        }
        else
        {
            // the depot is driven to with a full truck, as the game sends it there: leaving a station then sets
            // the way to the depot again, as it does for a player
            _engine.Store.setInt(Keys.CopToplandi, goal.Kind == DepotKind ? 10 : 9);
            _gm.GarageKonumAktif = goal.Kind == DepotKind;
            _route.guideTo(goal.Index);
            line = _route.Line!.Points;
            name = NameOf(goal);
        }
        var log = new DriveLog(name, DriveSession.Length(line));
        _session = new DriveSession(_engine, truck, _driver, log)
        {
            Roads = _route.Roads,
            Goal = goal.Kind == BinKind ? GoalKind.Bin : GoalKind.Stop,
            GoalPoint = DriveSession.Flat(GoalPosition(goal)),
            TimeLimit = 40f + 3f * log.Ideal,
            PickUpShown = () => _gm.CopKutuButton.ActiveSelf,
            CarAhead = CarAhead,
            EachFrame = Watch,
            Line = CurrentLine,
            Cue = goal.Kind == BinKind ? null : GuideCue,
            Trace = Trace,
        };
        if (goal.Kind == DepotKind && _unloader != null)
            _session.Arrived = () => _unloader.BosaltBTN.ActiveSelf;
        _drives.Add(log);
    }

    /// <summary>A drive's name: "bin N", "station N" or "depot" (the names <c>only</c> picks drives by).</summary>
    private static string NameOf((int Kind, int Index) g) => g.Kind switch
    {
        BinKind => $"bin {g.Index}",
        StationKind => $"station {g.Index}",
        _ => "depot",
    };

    /// <summary>The cue beside the minimap while the route guide's line is driven; on the last stretch in the depot, from the line itself.</summary>
    private TurnCue GuideCue() => _ownWay ? RouteLine.NextTurn(_ownLine, Truck.Transform.Position, Truck.Transform.Forward, 150f, roads: _route.Roads) : _route.NextTurn();

    private IReadOnlyList<Vector3> CurrentLine()
    {
        if (_goal.Kind == BinKind) return _binLine;
        if (_ownWay) return _ownLine;
        return _route.Line!.Points;
    }

    /// <summary>Every frame: a full tank, a fresh way to a bin now and then, and the guidance watched for losses.</summary>
    private void Watch()
    {
        _gm.BenzinCircle.fillAmount = 1f;
        var pos = Truck.Transform.Position;
        if (_goal.Kind == BinKind)
        {
            _sinceBinRoute += GameTime.FixedStep;
            if (_sinceBinRoute >= 0.5f)
            {
                _sinceBinRoute = 0f;
                BinRoute(_goal.Index, pos, Truck.Transform.Forward, _binLine);
            }
            return;
        }
        if (_ownWay || _route.CurrentIndex == _goal.Index) return;
        if (_goal.Kind == DepotKind && InDepotDrive(pos))
        {
            // through the door the guidance ends, as it should: the dump is in sight
            _ownWay = true;
            _ownLine.Clear();
            _ownLine.Add(pos);
            if (pos.Z < CityScene.DepotDoor.Z) _ownLine.Add(CityScene.DepotDoor);
            if (pos.Z > CityScene.DepotBackDoor.Z) _ownLine.Add(CityScene.DepotBackDoor);
            _ownLine.Add(CityScene.DumpCentre);
            return;
        }
        // driving off a forecourt ends the guidance with the tank above a fifth (the station's own rule, and this
        // tank is always full): a player who drove through it had fuel, so that is no loss of the way
        bool offForecourt = false;
        foreach (var c in CityScene.StationCentres) offForecourt |= Vector2.Distance(DriveSession.Flat(pos), DriveSession.Flat(c)) < 16f;
        if (!offForecourt) _session!.Log.RouteLost(DriveSession.Flat(pos));
        _gm.GarageKonumAktif = _goal.Kind == DepotKind;
        _route.guideTo(_goal.Index);
    }

    /// <summary>
    /// Turning in at the depot: in its hall or either of its driveways, or on a door's side of the avenue in front of
    /// it, as far along as a truck turning in reaches a door's trigger with its cab (the wider door's half and a
    /// truck's length).
    /// </summary>
    private static bool InDepotDrive(Vector3 p) =>
        MathF.Abs(p.X - CityScene.DepotDoor.X) < 12f && p.Z > CityScene.DepotStreetZ && p.Z < CityScene.DepotBackStreetZ;

    private Vector3 GoalPosition((int Kind, int Index) g) => g.Kind switch
    {
        BinKind => _gm.SehirCopKutulari[g.Index].Transform.Position,
        StationKind => CityScene.StationCentres[g.Index],
        _ => CityScene.DumpCentre,
    };

    /// <summary>Puts the truck at its goal (a drive that never got there), standing, ready for the next.</summary>
    private void Tow()
    {
        var p = GoalPosition(_goal);
        float yaw = 0f;
        if (_goal.Kind == BinKind)
        {
            float z = AvenueOf(p.Z);
            bool north = p.Z > z;
            p = new Vector3(p.X, 0f, z + (north ? 2.4f : -2.4f));
            yaw = north ? -90f : 90f;
        }
        var t = Truck.Transform;
        t.LocalPosition = new Vector3(p.X, 0f, p.Z);
        t.LocalRotation = MathX.Yaw(yaw);
        var body = Truck.GameObject.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.YawRate = 0f;
    }

    private static float AvenueOf(float z)
    {
        float best = CityScene.StreetZ[0];
        foreach (float a in CityScene.StreetZ) if (MathF.Abs(a - z) < MathF.Abs(best - z)) best = a;
        return best;
    }

    /// <summary>
    /// The way to a bin as a player reads it off the minimap, planned as the route guide plans (by road to the point
    /// of the avenue beside the bin, setting off the way the truck faces), and kept, as the guide keeps its line,
    /// while the truck is on it and a fresh one is no clear gain.
    /// </summary>
    private void BinRoute(int bin, Vector3 from, Vector3 heading, List<Vector3> into)
    {
        var b = _gm.SehirCopKutulari[bin].Transform.Position;
        var at = new Vector3(b.X, 0f, AvenueOf(b.Z));
        var roads = _route.Roads;
        if (!roads.ShortestPath(from, heading, at, _scratch)) return;
        if (into.Count > 0 && roads.KeepDrawnWay(into, _scratch, from, heading, _route.OffRouteDistance, _route.KeepRouteMargin)) return;
        into.Clear();
        into.AddRange(_scratch);
    }

    /// <summary>Metres to the nearest car ahead in the truck's lane, bumper to bumper.</summary>
    private float CarAhead(Vector2 pos, Vector2 look)
    {
        if (_traffic == null) return float.PositiveInfinity;
        float best = float.PositiveInfinity;
        foreach (var car in _traffic.Cars) best = MathF.Min(best, Gap(pos, look, DriveSession.Flat(car.Position)));
        return best;
    }

    /// <summary>
    /// The gap (metres, bumper to the truck's nose) to a car standing in the way a driver at <paramref name="pos"/>
    /// looks along (<paramref name="look"/>, unit): within 35 m ahead and a lane's half-width either side; infinity otherwise.
    /// </summary>
    public static float Gap(Vector2 pos, Vector2 look, Vector2 car)
    {
        var rel = car - pos;
        float along = Vector2.Dot(rel, look);
        if (along <= 0f || along > 35f || MathF.Abs(Vector2.Dot(rel, new Vector2(look.Y, -look.X))) > 2.2f) return float.PositiveInfinity;
        return along - TrafficCar.HalfLength - 4.5f;
    }

    /// <summary>The tour's totals.</summary>
    public TourTotals Totals() => TourTotals.Of(_drives);
}

/// <summary>The sums over a set of drives.</summary>
public readonly record struct TourTotals(int Drives, int Reached, float Time, float Ideal, int Stucks, float LongestStuck,
    float Distance, float OffRoad, int Contacts, int RouteLosses, int PickupsOffered, int PickupsMissed, float WorstRatio)
{
    public float Ratio => Ideal > 0f ? Time / Ideal : 0f;
    public float OffRoadShare => Distance > 0f ? OffRoad / Distance : 0f;

    public static TourTotals Of(IEnumerable<DriveLog> drives)
    {
        int n = 0, reached = 0, stucks = 0, contacts = 0, losses = 0, offered = 0, missed = 0;
        float time = 0f, ideal = 0f, longest = 0f, dist = 0f, off = 0f, worst = 0f;
        foreach (var d in drives)
        {
            n++;
            if (d.Reached) reached++;
            time += d.Time;
            ideal += d.Ideal;
            stucks += d.Stucks.Count;
            longest = MathF.Max(longest, d.LongestStuck);
            dist += d.Distance;
            off += d.OffRoad;
            contacts += d.Contacts;
            losses += d.RouteLosses;
            offered += d.PickupsOffered;
            missed += d.PickupsMissed;
            if (d.Ideal > 0f) worst = MathF.Max(worst, d.Time / d.Ideal);
        }
        return new(n, reached, time, ideal, stucks, longest, dist, off, contacts, losses, offered, missed, worst);
    }
}
