using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.State;

namespace Curbside.Drive;

/// <summary>
/// A street bin's trigger. A truck with room that drives in is offered the pickup button; leaving
/// after a pickup takes the bin off the street until the next unloading; leaving with a full truck
/// points the route guide at the depot.
/// </summary>
public sealed class CopKutusuManager : Component
{
    public GameManager? gameManager;
    public RouteGuide? routeGuide;
    public CopBosaltmaManager? copBosaltmaManager;

    /// <summary>Route destination of the depot.</summary>
    public const int DepotDestination = 3;

    public override void Start()
    {
        // the scene set-up hands these over; a scene that does not is searched
        gameManager ??= FindObjectOfType<GameManager>();
        routeGuide ??= FindObjectOfType<RouteGuide>();
        copBosaltmaManager ??= FindObjectOfType<CopBosaltmaManager>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.tag != "Player") return;
        int load = Store.getInt(Keys.CopToplandi);
        if (load > 9) return;
        gameManager!.CopKutuButton.SetActive(true);
        Store.setInt(Keys.CopToplandiHafiza, load);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.tag != "Player") return;
        var gm = gameManager!;
        gm.CopKutuButton.SetActive(false);
        if (Store.getInt(Keys.CopToplandi) == 10 && !gm.GarageKonumAktif)
        {
            routeGuide!.guideTo(DepotDestination);
            gm.GarageKonumAktif = true;
        }
        var unloader = copBosaltmaManager!;
        if (Store.getInt(Keys.CopToplandiHafiza) < Store.getInt(Keys.CopToplandi) && unloader.CopToplandiMi)
        {
            GameObject.SetActive(false);
            unloader.CopToplandiMi = false;
        }
    }
}
