using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Drive;

/// <summary>
/// The city's drive manager: sets the scene up for the selected truck, drains fuel while the gas
/// pedal is held, points the route guide at a fuel station when fuel runs low, shows the money,
/// and answers the horn, pause, continue, restart and menu controls.
/// </summary>
public sealed class GameManager : Component
{
    public RouteGuide? routeGuide;
    public CopBosaltmaManager? copBosaltmaManager;
    public GameObject[] Araclar = Array.Empty<GameObject>();
    public GameObject[] AnimCam = Array.Empty<GameObject>();
    public GameObject[] Egzozlar = Array.Empty<GameObject>();
    public GameObject[] Korumalar = Array.Empty<GameObject>();
    public GameObject[] Guneslikler = Array.Empty<GameObject>();
    public GameObject[] SehirCopKutulari = Array.Empty<GameObject>();
    public GameObject CopKutuButton = null!;
    public GameObject DriveCanvas = null!;
    public GameObject MapCanvas = null!;
    public GameObject AracKonum = null!;
    public GameObject ReklamPanel = null!;
    public Text ParaText = null!;
    public Text GelirGiderText = null!;
    public Image BenzinCircle = null!;
    public Image CopDolumCircle = null!;
    public Image BayrakIcon = null!;
    public AudioSource AracSes = null!;
    public AudioClip Siren = null!;
    public AudioClip Korna = null!;
    public bool GazBasildi;
    public bool BenzinKonumAktif;
    public bool GarageKonumAktif;

    // Behaviour: written with the city drive.
}
