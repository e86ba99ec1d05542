using Curbside.Platform;

namespace Curbside.Platform.Route;

/// <summary>
/// The route guide on the minimap: a road graph of the streets, a list of destinations with markers,
/// and the flag icon shown while a route is guided.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>Destinations by index (0..2 fuel stations, 3 the depot).</summary>
    public GameObject[] Destinations = Array.Empty<GameObject>();

    /// <summary>Marker per destination (red while chosen, grey otherwise).</summary>
    public GameObject[] Markers = Array.Empty<GameObject>();

    public Image? BayrakIcon;

    /// <summary>The destination of the route in force, or -1.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Every guideTo index asked for, in order (diagnostics and tests).</summary>
    public List<int> GuideHistory { get; } = new();

    public int StopCount { get; private set; }

    public void guideTo(int index)
    {
        GuideHistory.Add(index);
        if (BayrakIcon != null) BayrakIcon.enabled = true;
        CurrentIndex = index;
        // Route drawing: written with the city drive.
    }

    public void stopGuidance()
    {
        StopCount++;
        CurrentIndex = -1;
        if (BayrakIcon != null) BayrakIcon.enabled = false;
    }
}
