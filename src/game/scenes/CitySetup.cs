using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Scenes;

/// <summary>What the city layout hands to the collection-cycle set-up (bins, dump, door, tutorial panels).</summary>
public sealed class CitySetup
{
    public Scene Scene = null!;
    public GameManager GameManager = null!;
    public RouteGuide RouteGuide = null!;
    /// <summary>The HUD canvas root.</summary>
    public GameObject Hud = null!;
    public TruckSet Trucks = null!;
    /// <summary>The street bins (SehirCopKutulari), each with a trigger BoxCollider.</summary>
    public GameObject[] Bins = Array.Empty<GameObject>();
    /// <summary>The fuel stations' managers, by route destination 0..2.</summary>
    public BenzinManager[] Stations = Array.Empty<BenzinManager>();
    /// <summary>The dump trigger object inside the depot.</summary>
    public GameObject Dump = null!;
    /// <summary>The garage door trigger object at the depot entrance.</summary>
    public GameObject Door = null!;
    /// <summary>The moving door model (animated by the door's animator).</summary>
    public GameObject DoorPanel = null!;
    /// <summary>The depot's back door trigger object, where a drive-through depot has one (it works as the front door does).</summary>
    public GameObject? BackDoor;
    /// <summary>The back door's moving model (animated by its own animator).</summary>
    public GameObject? BackDoorPanel;
    /// <summary>The depot building root.</summary>
    public GameObject Depot = null!;
}
