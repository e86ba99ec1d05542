using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.State;

namespace Curbside.Drive;

/// <summary>
/// A fuel station's trigger: fills the tank while the truck stands in it and money lasts, bills
/// the fuel taken when the truck drives off, and ends or redirects the route guidance.
/// </summary>
public sealed class BenzinManager : Component
{
    public GameManager? gameManager;
    public RouteGuide? routeGuide;
    public float odeme;

    /// <summary>Money per gauge unit (a full tank from empty).</summary>
    public const float Fiyat = 150f;

    /// <summary>Fuel that flows in one physics step.</summary>
    public const float Akis = 0.001f;

    public override void Start()
    {
        // the scene set-up hands these over; a scene that does not is searched
        gameManager ??= FindObjectOfType<GameManager>();
        routeGuide ??= FindObjectOfType<RouteGuide>();
    }

    /// <summary>The bill for the fuel taken: the single-precision product, rounded half to even.</summary>
    public static int Fatura(float odeme)
    {
        float c = odeme * Fiyat;
        return (int)MathF.Round(c, MidpointRounding.ToEven);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (other.tag != "Player") return;
        var gm = gameManager!;
        int para = Store.getInt(Keys.Para);
        if (gm.BenzinCircle.fillAmount != 1f && para >= 1)
        {
            gm.BenzinCircle.fillAmount = gm.BenzinCircle.fillAmount + Akis;
            odeme += Akis;
        }
        else if (para <= 0)
        {
            gm.ReklamPanel.SetActive(true);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.tag != "Player") return;
        var gm = gameManager!;
        int c = Fatura(odeme);
        Store.setInt(Keys.Para, Store.getInt(Keys.Para) - c);
        // The stop is paid: what was billed is not billed again if the truck comes back within
        // the label's three seconds, and fuel taken on that return is not dropped by the pending clear.
        odeme = 0f;
        if (Store.getInt(Keys.Para) >= 1) gm.GelirGiderText.text = "-" + c.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Invoke(GelirGiderTextSilici, 3f);
        gm.ReklamPanel.SetActive(false);
        if (gm.BenzinCircle.fillAmount > 0.2f)
        {
            gm.BenzinKonumAktif = false;
            routeGuide!.stopGuidance();
        }
        if (Store.getInt(Keys.CopToplandi) == 10) routeGuide!.guideTo(3);
    }

    /// <summary>Clears the bill label (called by delay, 3 s after leaving). The amount owed was settled when the truck left.</summary>
    public void GelirGiderTextSilici()
    {
        gameManager!.GelirGiderText.text = "";
    }
}
