using System.Collections;
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.State;

namespace Curbside.Drive;

/// <summary>
/// The unloading manager on the dump trigger. It also plays the pickup cut-scene for the bins:
/// the truck freezes, its cut-scene camera takes over, the lift empties a bin into the body, and
/// <see cref="FreezeBoz"/> hands the truck back 8 s later. At the dump the body tips the load out,
/// the hooks swing, garbage falls, the load is paid for and every street bin comes back.
/// </summary>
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

    /// <summary>Pay per bin of the load.</summary>
    public const int BinPay = 1000;

    /// <summary>Flat pay of the tutorial's unloading.</summary>
    public const int TutorialPay = 1000;

    /// <summary>Seconds from a button press to <see cref="FreezeBoz"/>.</summary>
    public const float CutsceneSeconds = 8f;

    /// <summary>
    /// Start-up: the load gauge shows the stored counter in tenths. The drive manager's own start-up
    /// stores the visit's counter, so it runs first, wherever the two managers stand in the scene.
    /// </summary>
    public override void Start()
    {
        // the scene set-up hands these over; a scene that does not is searched
        routeGuide ??= FindObjectOfType<RouteGuide>();
        gameManager ??= FindObjectOfType<GameManager>();
        Scene.EnsureStarted(Gm);
        var gauge = Gm.CopDolumCircle;
        gauge.fillAmount = 0f;
        gauge.fillAmount += Store.getInt(Keys.CopToplandi) / 10f;
    }

    private int Truck => Store.getInt(Keys.SeciliArac);

    private bool InTutorial => Store.getInt(Keys.OgreticiMod) == 1;

    private GameManager Gm => gameManager!;

    private Camera? MainCamera() => Scene.FindWithTag("MainCamera")?.GetComponent<Camera>();

    private static Animator AnimatorOf(GameObject o) =>
        o.GetComponent<Animator>() ?? throw new InvalidOperationException($"'{o.Name}' has no animator");

    private static Rigidbody BodyOf(GameObject o) =>
        o.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"'{o.Name}' has no rigid body");

    // ----- pickup -----

    /// <summary>The pickup button: plays the 8-second pickup cut-scene and adds one bin to the load.</summary>
    public void CopAlButton()
    {
        var gm = Gm;
        gm.AracSes.clip = gm.Siren;
        gm.AracSes.Play();
        gm.DriveCanvas.SetActive(false);
        gm.MapCanvas.SetActive(false);
        gm.AnimCam[Truck].SetActive(true);
        MainCamera()!.Enabled = false;
        CopPosetleriAnim[Truck].SetActive(true);
        int load = Store.getInt(Keys.CopToplandi) + 1;
        Store.setInt(Keys.CopToplandi, load);
        BodyOf(gm.Araclar[Truck]).constraints = RigidbodyConstraints.FreezeAll;
        CopKutulari[Truck].SetActive(true);
        AnimatorOf(DorseKaldirac[Truck]).Play("CopAl");
        AnimatorOf(CopPosetleriAnim[Truck]).Play("CoplerinDusmesi");
        Invoke(CopAltoplaAnim, 4.5f);
        Invoke(FreezeBoz, CutsceneSeconds);
        gm.CopKutuButton.SetActive(false);
        gm.CopDolumCircle.fillAmount += 0.1f;
        Log(Store.getInt(Keys.CopToplandi).ToString(System.Globalization.CultureInfo.InvariantCulture));
        CopToplandiMi = true;
        if (InTutorial)
        {
            Tutorial[0].SetActive(false);
            Tutorial[1].SetActive(true);
        }
    }

    /// <summary>Half-way through the pickup: the collector compacts and the bags are gone.</summary>
    public void CopAltoplaAnim()
    {
        AnimatorOf(DorseToplayici[Truck]).Play("CopAlTopla");
        CopPosetleriAnim[Truck].SetActive(false);
    }

    /// <summary>The end of either cut-scene: the truck, the cameras, the controls and the minimap come back.</summary>
    public void FreezeBoz()
    {
        var gm = Gm;
        BodyOf(gm.Araclar[Truck]).constraints = RigidbodyConstraints.None;
        CopKutulari[Truck].SetActive(false);
        gm.AnimCam[Truck].SetActive(false);
        MainCamera()!.Enabled = true;
        gm.DriveCanvas.SetActive(true);
        gm.MapCanvas.SetActive(true);
        gm.AracSes.Stop();
    }

    // ----- the dump -----

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Dorse") return;
        if (Store.getInt(Keys.CopToplandi) != 0) BosaltBTN.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.tag != "Dorse") return;
        Log("çıktı");
        BosaltBTN.SetActive(false);
        Invoke(GelirGiderTextSilici, 1f);
        if (InTutorial)
        {
            Tutorial[4].SetActive(false);
            Store.setInt(Keys.OgreticiMod, 0);
        }
        var gm = Gm;
        if (gm.BenzinCircle.fillAmount <= 0.2f)
        {
            routeGuide!.guideTo(0);
            gm.BenzinKonumAktif = true;
        }
    }

    /// <summary>The unload button: pays for the load, tips it out and puts every street bin back.</summary>
    public void bosalbutton()
    {
        // The button is only offered with a load; a stray press with an empty truck does nothing
        // rather than freezing the truck for a cut-scene that pays nothing (or a tutorial's 1000).
        if (Store.getInt(Keys.CopToplandi) == 0) return;

        var gm = Gm;
        gm.AracSes.clip = gm.Siren;
        gm.AracSes.Play();
        if (!InTutorial)
        {
            int pay = Store.getInt(Keys.CopToplandi) * BinPay;
            Store.setInt(Keys.Para, Store.getInt(Keys.Para) + pay);
            gm.GelirGiderText.text = "+" + pay.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        gm.DriveCanvas.SetActive(false);
        gm.MapCanvas.SetActive(false);
        gm.AnimCam[Truck].SetActive(true);
        MainCamera()!.Enabled = false;
        BodyOf(gm.Araclar[Truck]).constraints = RigidbodyConstraints.FreezeAll;
        SquareOverDump(gm.Araclar[Truck]);
        if (InTutorial)
        {
            Tutorial[1].SetActive(false);
            Tutorial[4].SetActive(true);
            Store.setInt(Keys.Para, Store.getInt(Keys.Para) + TutorialPay);
            gm.GelirGiderText.text = "+" + TutorialPay.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        StartRoutine(kancaRutin());
        Store.setInt(Keys.CopToplandi, 0);
        BosaltBTN.SetActive(false);
        AnimatorOf(Dorseler[Truck]).Play("DorseBosalt");
        Dorseler[Truck].SetActive(true);
        StartRoutine(CopUretDongu());
        Invoke(FreezeBoz, CutsceneSeconds);
        gm.CopDolumCircle.fillAmount = 0f;
        foreach (var bin in gm.SehirCopKutulari) bin.SetActive(true);
    }

    /// <summary>How far the truck's middle stands past the dump's middle when its body is over the pit, metres (nose first or tail first).</summary>
    public const float BodyOverPit = 2f;

    /// <summary>
    /// As the view cuts to the cut-scene's camera, sets the truck square over the pit, along the dump's length: a truck
    /// pulled up across the dump at an angle or off to one side tips its load into the pit all the same, and stands
    /// along the hall afterwards. The camera rides on the truck, so the cut hides the move.
    /// </summary>
    private void SquareOverDump(GameObject truck)
    {
        var t = truck.Transform;
        float dumpYaw = MathX.YawOf(Transform.Rotation);
        bool noseIn = MathF.Abs(MathX.DeltaAngle(dumpYaw, MathX.YawOf(t.Rotation))) <= 90f;
        var facing = MathX.Yaw(noseIn ? dumpYaw : dumpYaw + 180f);
        var at = Transform.Position + Vector3.Transform(Vector3.UnitZ, facing) * BodyOverPit;
        t.Position = new Vector3(at.X, t.Position.Y, at.Z);
        t.Rotation = facing;
        var body = BodyOf(truck);
        body.Velocity = Vector3.Zero;
        body.YawRate = 0f;
    }

    /// <summary>The dump's hooks swing five times, 15 s apart.</summary>
    public IEnumerator kancaRutin()
    {
        for (int i = 0; i < 5; i++)
        {
            AnimatorOf(KancaAnim[0]).Play("CopKanca");
            AnimatorOf(KancaAnim[1]).Play("CopKanca2");
            yield return new WaitSeconds(15f);
        }
    }

    /// <summary>Thirty pieces of garbage fall out of the tipped body, one every 0.15 s after a second.</summary>
    public IEnumerator CopUretDongu()
    {
        yield return new WaitSeconds(1f);
        for (int i = 0; i < 30; i++)
        {
            yield return new WaitSeconds(0.15f);
            int k = Random.Range(0, 3);
            var spawn = CopPos[Truck];
            var p = spawn.Transform.Position;
            float r1 = Random.Range(-1f, 1f);
            float r2 = Random.Range(-0.1f, 0.1f);
            float r3 = Random.Range(-0.1f, 0.1f);
            var position = new Vector3(p.X + r1, p.Y + r2, p.Z + r3);
            var q = CopPos[Truck].Transform.Rotation;
            // the vector part of the spawn point's rotation; a zero one leaves the piece unturned
            var rotation = MathX.SafeNormalize(new Quaternion(q.X, q.Y, q.Z, 0f));
            var piece = Instantiate(Cop[k], position, rotation, CopPos[Truck]);
            piece.SetActive(true); // the templates wait inactive, out of sight
            Destroy(piece, 3f);
        }
    }

    /// <summary>Clears the income label (called by delay after the body leaves the dump).</summary>
    public void GelirGiderTextSilici()
    {
        Gm.GelirGiderText.text = "";
    }
}
