using System.Globalization;
using Curbside.Platform;
using Curbside.State;

namespace Curbside.Garage;

/// <summary>
/// The garage menu's manager: shows one truck at a time, steps through the five trucks, sells the
/// locked ones, grants the first-launch money, runs the accessory shop (try on, buy, fit) and leaves
/// for the city. Every value that outlives the scene is read from and written to the store at the
/// moment it is used; the manager keeps only references to scene objects.
/// </summary>
public sealed class AracModfiyeManager : Component
{
    /// <summary>The truck models by truck index (at least 5).</summary>
    public GameObject[] Araclar = Array.Empty<GameObject>();
    /// <summary>The item boxes of the accessory list; box i stands for item number i (box 0: no accessory).</summary>
    public GameObject[] Kutular = Array.Empty<GameObject>();
    /// <summary>Exhaust models, 10 slots per truck.</summary>
    public GameObject[] Egzozlar = Array.Empty<GameObject>();
    /// <summary>Bull-bar models, 6 slots per truck.</summary>
    public GameObject[] Korumalar = Array.Empty<GameObject>();
    /// <summary>Sun-visor models, 7 slots per truck.</summary>
    public GameObject[] Guneslikler = Array.Empty<GameObject>();
    public Text AracFiyatText = null!;
    public Text ParaText = null!;
    public Text ParcaFiyatText = null!;
    public GameObject KilitBtn = null!;
    public GameObject AltPanel = null!;
    public GameObject Sonrakibtn = null!;
    public GameObject Oncekibtn = null!;
    public GameObject BuyPanel = null!;
    public GameObject ParcalarPanel = null!;
    public GameObject HedefIcon = null!;
    public GameObject ReklamPanel = null!;
    /// <summary>Accessory category icons by category value.</summary>
    public Sprite[] Iconlar = Array.Empty<Sprite>();

    private const int IlkPara = 1000;
    private const int AracFiyatBirimi = 10000;

    public override void Start()
    {
        Time.TimeScale = 1f;
        AracAcici();
        SeciliAraciAc();
        AracFiyatYazici();
        IlkAcilis();
        if (Store.getInt(Keys.SeciliArac) == 0)
        {
            Oncekibtn.SetActive(false);
            Sonrakibtn.SetActive(true);
        }
        if (Store.getInt(Keys.SeciliArac) == 4)
        {
            Sonrakibtn.SetActive(false);
            Oncekibtn.SetActive(true);
        }
        TakiliParcalariAc();
    }

    public override void Update()
    {
        // the label is rewritten every frame; the text is only formatted anew when the money changed
        int para = Store.getInt(Keys.Para);
        if (para != _shownPara || _paraLabel is null)
        {
            _shownPara = para;
            _paraLabel = para.ToString(CultureInfo.InvariantCulture);
        }
        ParaText.text = _paraLabel;
    }

    private int _shownPara;
    private string? _paraLabel;

    // ---- the showroom ----

    /// <summary>Shows the selected truck and the fitted accessories (whatever truck's blocks they point into).</summary>
    public void AracAcici()
    {
        ParcakapatAc(Araclar);
        Araclar[Store.getInt(Keys.SeciliArac)].SetActive(true);
        ParcakapatAc(Egzozlar);
        Egzozlar[Store.getInt(Keys.GecerliEgzoz)].SetActive(true);
        ParcakapatAc(Korumalar);
        Korumalar[Store.getInt(Keys.GecerliKoruma)].SetActive(true);
        ParcakapatAc(Guneslikler);
        Guneslikler[Store.getInt(Keys.GecerliGuneslik)].SetActive(true);
    }

    /// <summary>Shows the selected truck, falling back to truck 0 when it is not owned.</summary>
    public void SeciliAraciAc()
    {
        ParcakapatAc(Araclar);
        int t = Store.getInt(Keys.SeciliArac);
        if (t == 0)
        {
            Araclar[0].SetActive(true);
            Store.setInt(Keys.SeciliArac, 0);
        }
        else if (t >= 1 && t <= 4)
        {
            if (Store.getInt(Keys.AracKey(t)) != 0)
            {
                Araclar[t].SetActive(true);
            }
            else
            {
                Araclar[0].SetActive(true);
                Store.setInt(Keys.SeciliArac, 0);
            }
        }
    }

    /// <summary>The price label, the lock and the owned-truck panel for the shown truck.</summary>
    public void AracFiyatYazici()
    {
        int t = Store.getInt(Keys.SeciliArac);
        int sahip = t >= 1 && t <= 4 ? Store.getInt(Keys.AracKey(t)) : -1;
        if (t >= 1 && t <= 4 && sahip == 0)
        {
            AracFiyatText.text = "$" + (AracFiyatBirimi * t).ToString(CultureInfo.InvariantCulture);
            KilitBtn.SetActive(true);
            AltPanel.SetActive(false);
        }
        else if (t >= 1 && t <= 4 && sahip == 1)
        {
            AldinEris();
        }
        else
        {
            AracFiyatText.text = "";
            KilitBtn.SetActive(false);
            AltPanel.SetActive(true);
            Log("elsecalis");
        }
    }

    /// <summary>The owned-truck display: no price, no lock, the panel of controls.</summary>
    public void AldinEris()
    {
        AracFiyatText.text = "";
        KilitBtn.SetActive(false);
        AltPanel.SetActive(true);
    }

    public void OncekiBtn()
    {
        if (Store.getInt(Keys.SeciliArac) >= 1)
        {
            Store.setInt(Keys.SeciliArac, Store.getInt(Keys.SeciliArac) - 1);
            AracAcici();
            AracFiyatYazici();
            if (Store.getInt(Keys.SeciliArac) == 0)
                Oncekibtn.SetActive(false);
        }
        if (Store.getInt(Keys.SeciliArac) != 4)
            Sonrakibtn.SetActive(true);
    }

    public void SonrakiBtn()
    {
        if (Store.getInt(Keys.SeciliArac) <= 3)
        {
            Store.setInt(Keys.SeciliArac, Store.getInt(Keys.SeciliArac) + 1);
            AracAcici();
            AracFiyatYazici();
            if (Store.getInt(Keys.SeciliArac) == 4)
                Sonrakibtn.SetActive(false);
        }
        if (Store.getInt(Keys.SeciliArac) != 0)
            Oncekibtn.SetActive(true);
    }

    /// <summary>Buys the shown truck (reached through the lock control, shown only over an unowned truck).</summary>
    public void AracKilit()
    {
        int t = Store.getInt(Keys.SeciliArac);
        if (t < 1 || t > 4)
            return;
        int fiyat = AracFiyatBirimi * t;
        if (Store.getInt(Keys.Para) >= fiyat)
        {
            Store.setInt(Keys.AracKey(t), 1);
            Store.setInt(Keys.Para, Store.getInt(Keys.Para) - fiyat);
            AldinEris();
        }
        else
        {
            Log("Reklamizlekazan");
            ReklamPanel.SetActive(true);
        }
    }

    /// <summary>The first-launch grant: 1000 money, once (written over whatever the money was).</summary>
    public void IlkAcilis()
    {
        if (Store.getInt(Keys.ilkacilis) != 0)
            return;
        Store.setInt(Keys.ilkacilis, 1);
        Store.setInt(Keys.Para, IlkPara);
    }

    /// <summary>Stores the tutorial choice for the drive: 1 runs the tutorial, anything else does not.</summary>
    public void StartButton(int i)
    {
        Store.setInt(Keys.OgreticiMod, i);
    }

    public void Geciktirsahnegit()
    {
        Invoke(SahneGit, 0.1f);
    }

    /// <summary>Loads the loading screen, which goes on to the city.</summary>
    public void SahneGit()
    {
        Scenes.LoadScene(1);
    }

    /// <summary>Deactivates every object of the array, in index order.</summary>
    public void ParcakapatAc(GameObject[] objects)
    {
        for (int i = 0; i < objects.Length; i++)
            objects[i].SetActive(false);
    }

    // ---- the accessory shop ----

    /// <summary>Opens category <paramref name="i"/> (0 exhaust, 1 bull bar, 2 sun visor).</summary>
    public void Parcalar(int i)
    {
        Store.setInt(Keys.GecerliParca, i);
        BuyPanel.SetActive(false);
        ParcalarPanel.SetActive(true);
        HedefIcon.GetComponent<Image>()!.sprite = Iconlar[Store.getInt(Keys.GecerliParca)];
    }

    /// <summary>Shows item boxes 0 to <paramref name="kacKutu"/>; a negative count hides them all.</summary>
    public void KutuAc(int kacKutu)
    {
        ParcakapatAc(Kutular);
        for (int i = 0; i <= kacKutu; i++)
            Kutular[i].SetActive(true);
    }

    /// <summary>Chooses item <paramref name="i"/> of the open category and tries it on the shown truck.</summary>
    public void Kutu(int i)
    {
        BuyPanel.SetActive(true);
        Store.setInt(Keys.HangiParca, i);
        int t = Store.getInt(Keys.SeciliArac);
        int c = Store.getInt(Keys.GecerliParca);
        if (AksesuarKatalog.IsCategory(c))
        {
            var modeller = Modeller(c);
            ParcakapatAc(modeller);
            modeller[AksesuarKatalog.ModelIndex(c, t, i)].SetActive(true);
        }
        if (i != 0)
            BuyPanel.SetActive(true);
        ParcaFiyatText.text = "$" + (Store.getInt(Keys.HangiParca) * 1000).ToString(CultureInfo.InvariantCulture);
        TakiliParcalariAc();
        if (i == 0)
        {
            ParcaFiyatText.text = "";
            BuyPanel.SetActive(false);
        }
        Log("HangiParca " + Store.getInt(Keys.HangiParca).ToString(CultureInfo.InvariantCulture));
        Log("GecerlKrouma " + Store.getInt(Keys.GecerliKoruma).ToString(CultureInfo.InvariantCulture));
        Log("GecerlEgzozalindimi " + Store.getInt(AksesuarKatalog.OwnershipKey(AksesuarKatalog.Egzoz, 0, 1)).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Fits the chosen item when it is owned (and shown); otherwise fits the truck's empty slot.</summary>
    public void TakiliParcalariAc()
    {
        int t = Store.getInt(Keys.SeciliArac);
        int c = Store.getInt(Keys.GecerliParca);
        int k = Store.getInt(Keys.HangiParca);
        if (!AksesuarKatalog.IsCategory(c))
            return;
        string takili = AksesuarKatalog.FittedKey(c);
        if (AksesuarKatalog.IsItem(c, k) && Store.getInt(AksesuarKatalog.OwnershipKey(c, t, k)) == 1)
        {
            BuyPanel.SetActive(false);
            ParcaFiyatText.text = "";
            int index = AksesuarKatalog.ModelIndex(c, t, k);
            if (Modeller(c)[index].ActiveInHierarchy)
            {
                Store.setInt(takili, index);
                if (c == AksesuarKatalog.Egzoz && k == 1)
                    Log("Aldi Gecerli");
            }
        }
        else
        {
            Store.setInt(takili, AksesuarKatalog.ModelIndex(c, t, 0));
        }
    }

    /// <summary>Buys the chosen item of the open category for the shown truck, then fits what is owned.</summary>
    public void BuyButton()
    {
        int t = Store.getInt(Keys.SeciliArac);
        int c = Store.getInt(Keys.GecerliParca);
        int k = Store.getInt(Keys.HangiParca);
        if (AksesuarKatalog.IsItem(c, k))
            BuyKayit(AksesuarKatalog.OwnershipKey(c, t, k), AksesuarKatalog.Price(k));
        TakiliParcalariAc();
    }

    /// <summary>Pays <paramref name="fiyat"/> for the item stored under <paramref name="parcaBuyNo"/>, unless money is short or it is owned already.</summary>
    public void BuyKayit(string parcaBuyNo, int fiyat)
    {
        if (Store.getInt(Keys.Para) < fiyat || Store.getInt(parcaBuyNo) != 0)
        {
            Log("Yeterli Paran Yok");
            ReklamPanel.SetActive(true);
            return;
        }
        Store.setInt(parcaBuyNo, 1);
        Store.setInt(Keys.Para, Store.getInt(Keys.Para) - fiyat);
        BuyPanel.SetActive(false);
        TakiliParcalariAc();
    }

    private GameObject[] Modeller(int category) => category switch
    {
        AksesuarKatalog.Egzoz => Egzozlar,
        AksesuarKatalog.Koruma => Korumalar,
        _ => Guneslikler,
    };
}
