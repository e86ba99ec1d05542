using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;
using Curbside.State;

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

    /// <summary>Fuel taken by one physics step with the pedal held.</summary>
    public const float Tuketim = 0.0001f;

    /// <summary>At or below this fuel level a pedal press asks for a fuel station.</summary>
    public const double AzBenzin = 0.2;

    public override void Start()
    {
        Time.TimeScale = 1f;
        // the scene set-up hands these over; a scene that does not is searched
        routeGuide ??= FindObjectOfType<RouteGuide>();
        copBosaltmaManager ??= FindObjectOfType<CopBosaltmaManager>();
        AracAcici();
        Ogretici();
        Store.setInt(Keys.CopToplandi, 9);
        Egzozlar[Store.getInt(Keys.GecerliEgzoz)].SetActive(true);
        Korumalar[Store.getInt(Keys.GecerliKoruma)].SetActive(true);
        Guneslikler[Store.getInt(Keys.GecerliGuneslik)].SetActive(true);
    }

    private int Arac => Store.getInt(Keys.SeciliArac);

    /// <summary>Shows the selected truck and hides the others.</summary>
    public void AracAcici()
    {
        for (int i = 0; i < Araclar.Length; i++) Araclar[i].SetActive(false);
        Araclar[Arac].SetActive(true);
    }

    /// <summary>Sets up the tutorial hints for a tutorial visit.</summary>
    public void Ogretici()
    {
        if (Store.getInt(Keys.OgreticiMod) != 1) return;
        Store.setInt(Keys.CopToplandi, 9);
        var panels = copBosaltmaManager!.Tutorial;
        panels[0].SetActive(true);
        panels[2].SetActive(true);
        panels[3].SetActive(true);
        panels[1].SetActive(false);
    }

    public override void FixedUpdate()
    {
        var truck = Araclar[Arac].Transform;
        AracKonum.Transform.Position = truck.Position;
        AracKonum.Transform.Rotation = truck.Rotation;
        if (GazBasildi) BenzinCircle.fillAmount = BenzinCircle.fillAmount - Tuketim;
        ParaText.text = ParaYazisi(Store.getInt(Keys.Para));
    }

    // The label is rewritten every step: keep the last string while the amount stands still.
    private int _shownPara;
    private string? _paraText;

    private string ParaYazisi(int para)
    {
        if (_paraText == null || para != _shownPara)
        {
            _shownPara = para;
            _paraText = "$" + para.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return _paraText;
    }

    /// <summary>The gas pedal is pressed.</summary>
    public void GazBasDown()
    {
        if (BenzinCircle.fillAmount == 0f)
        {
            Log("Benzin Bitti Reklam veya Para Ode");
            Araclar[Arac].GetComponent<VehicleController>()!.stopEngine();
            return;
        }
        GazBasildi = true;
        if ((double)BenzinCircle.fillAmount > AzBenzin || BenzinKonumAktif) return;
        float x = Araclar[Arac].Transform.LocalPosition.X;
        if (x > -80f && x < 20f)
        {
            Log("bolge1");
            routeGuide!.guideTo(0);
        }
        else if (x > 20f && x < 170f)
        {
            Log("bolge2");
            routeGuide!.guideTo(1);
        }
        else if (x > 170f && x < 350f)
        {
            Log("bolge3");
            routeGuide!.guideTo(2);
        }
        BenzinKonumAktif = true;
    }

    /// <summary>The gas pedal is released.</summary>
    public void GazBasUp() => GazBasildi = false;

    public void KornaCal()
    {
        if (AracSes.isPlaying) return;
        AracSes.loop = true;
        AracSes.clip = Korna;
        AracSes.Play();
    }

    public void KornaCalma()
    {
        if (AracSes.isPlaying) AracSes.clip = null;
    }

    public void PauseButton() => Time.TimeScale = 0f;

    public void ContButton() => Time.TimeScale = 1f;

    public void GeciktiriciMenu() => Invoke(AnaMenu, 0.1f);

    public void GeciktiriciReset() => Invoke(RestLevel, 0.1f);

    public void AnaMenu() => Scenes.LoadScene(0);

    public void RestLevel() => Scenes.LoadScene(1);
}
