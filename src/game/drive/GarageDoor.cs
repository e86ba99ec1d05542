using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Drive;

/// <summary>
/// The depot's roll-up door. Its trigger drives the door's animator: "KapiAcikMi" goes false when
/// the truck drives in (the door rolls up) and true once it has left the trigger (the door rolls
/// down behind it). Arriving with the depot route in force ends the guidance.
/// </summary>
public sealed class GarageDoor : Component
{
    public Animator KapiAnim = null!;
    public GameManager? gameManager;
    public RouteGuide? routeGuide;

    public const string KapiAcikMi = "KapiAcikMi";

    public override void Start()
    {
        // the scene set-up hands these over; a scene that does not is searched
        gameManager ??= FindObjectOfType<GameManager>();
        routeGuide ??= FindObjectOfType<RouteGuide>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player") return;
        KapiAnim.Enabled = true;
        KapiAnim.SetBool(KapiAcikMi, false);
        var gm = gameManager!;
        if (gm.GarageKonumAktif)
        {
            gm.GarageKonumAktif = false;
            routeGuide!.stopGuidance();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.tag != "Player") return;
        KapiAnim.SetBool(KapiAcikMi, true);
    }
}
