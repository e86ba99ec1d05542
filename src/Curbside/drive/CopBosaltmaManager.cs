using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Drive;

/// <summary>The unloading manager on the dump trigger; it also plays the pickup cut-scene.</summary>
public sealed class CopBosaltmaManager : Component
{
    public GameObject[] Dorseler = Array.Empty<GameObject>();
    public GameObject[] DorseKaldirac = Array.Empty<GameObject>();
    public GameObject[] DorseToplayici = Array.Empty<GameObject>();
    public GameObject[] Cop = Array.Empty<GameObject>();
    public GameObject[] CopKutulari = Array.Empty<GameObject>();
    public GameObject[] CopPos = Array.Empty<GameObject>();
    public GameObject[] CopPosetleriAnim = Array.Empty<GameObject>();
    public GameObject[] KancaAnim = Array.Empty<GameObject>();
    public GameObject[] Tutorial = Array.Empty<GameObject>();
    public GameObject BosaltBTN = null!;
    public GameManager? gameManager;
    public RouteGuide? routeGuide;
    public bool CopToplandiMi;

    // Behaviour: written with the collection cycle.
}
