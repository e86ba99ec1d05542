namespace Curbside.Novice;

/// <summary>
/// The measures of one drive: reached or not, the time against the route's length at cruise speed, the stuck
/// events (the gas held and under 0.5 m/s for 1.5 s or more) with how long each lasted, the metres driven off the
/// road (pavement or grass), contacts with solid shapes, route losses (the guidance stopped before the destination
/// was reached) and pickups offered and missed (the button shown, then gone before the truck stood).
/// </summary>
public sealed class DriveLog
{
    /// <summary>The speed the ideal time is reckoned at, m/s (45 km/h, a town's cruise).</summary>
    public const float Cruise = 12.5f;

    /// <summary>Under this speed with the gas held, the truck is not getting anywhere, m/s.</summary>
    public const float StuckSpeed = 0.5f;

    /// <summary>How long that has to last to count as stuck, seconds.</summary>
    public const float StuckAfter = 1.5f;

    /// <summary>Under this speed the truck stands, m/s.</summary>
    public const float StandSpeed = 0.3f;

    public DriveLog(string name, float routeLength)
    {
        Name = name;
        RouteLength = routeLength;
    }

    public string Name { get; }
    public float RouteLength { get; }
    public float Ideal => RouteLength / Cruise;
    public bool Reached { get; private set; }
    public bool Finished { get; private set; }
    public float Time { get; private set; }
    public float Distance { get; private set; }
    public float OffRoad { get; private set; }
    public int Contacts { get; private set; }
    public int RouteLosses { get; private set; }
    public int PickupsOffered { get; private set; }
    public int PickupsMissed { get; private set; }
    public List<float> Stucks { get; } = new();
    public float LongestStuck => Stucks.Count == 0 ? 0f : Stucks.Max();

    private float _low;
    private bool _touching, _shown, _stood;

    /// <summary>
    /// One step of <paramref name="dt"/> seconds: whether the gas was held, the speed, the metres moved, whether
    /// the truck was off the road, touched something solid, and whether the pickup button showed.
    /// </summary>
    public void Step(float dt, bool gas, float speed, float moved, bool offRoad, bool touching, bool pickUpShown)
    {
        if (Finished) return;
        Time += dt;
        Distance += moved;
        if (offRoad) OffRoad += moved;
        if (touching && !_touching) Contacts++;
        _touching = touching;

        if (gas && MathF.Abs(speed) < StuckSpeed) _low += dt;
        else EndLow();

        bool stands = MathF.Abs(speed) < StandSpeed;
        if (pickUpShown && !_shown)
        {
            PickupsOffered++;
            _stood = stands;
        }
        else if (pickUpShown && stands) _stood = true;
        else if (!pickUpShown && _shown && !_stood) PickupsMissed++;
        _shown = pickUpShown;
    }

    /// <summary>Where the route losses happened (x, z of the truck).</summary>
    public List<System.Numerics.Vector2> LossPlaces { get; } = new();

    /// <summary>The guidance stopped short of the destination, with the truck at <paramref name="where"/>.</summary>
    public void RouteLost(System.Numerics.Vector2 where)
    {
        RouteLosses++;
        LossPlaces.Add(where);
    }

    /// <summary>Where the truck was when the drive ended.</summary>
    public System.Numerics.Vector2 End { get; private set; }

    public void Finish(bool reached, System.Numerics.Vector2 end = default)
    {
        End = end;
        if (Finished) return;
        EndLow();
        Reached = reached;
        Finished = true;
    }

    private void EndLow()
    {
        if (_low >= StuckAfter - 1e-4f) Stucks.Add(_low);
        _low = 0f;
    }
}
