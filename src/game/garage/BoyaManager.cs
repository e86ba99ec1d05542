using Curbside.Platform;
using Curbside.State;

namespace Curbside.Garage;

/// <summary>
/// The paint shop: twelve colours and a reset for the selected truck's cab and rear body. The colour
/// goes into the truck's shared materials (so the city's truck shows it too) and is not saved.
/// </summary>
public sealed class BoyaManager : Component
{
    /// <summary>Cab material of each truck, by truck index.</summary>
    public Material[] Boyancaklar = Array.Empty<Material>();
    /// <summary>Rear-body material of each truck, by truck index.</summary>
    public Material[] BoyanacklarDorse = Array.Empty<Material>();
    /// <summary>The palette; slots 3 to 11 are used (11 is also the reset colour).</summary>
    public Color4[] boyalar = Palette();

    /// <summary>The scene's palette: slots 0 to 2 repeat the fixed colours, 3 to 11 are the named ones.</summary>
    public static Color4[] Palette() =>
    [
        new(1f, 1f, 1f, 1f),          // 0 white (fixed colour of Beyaz)
        new(0f, 1f, 1f, 1f),          // 1 cyan (fixed colour of Mavi)
        new(0f, 1f, 0f, 1f),          // 2 green (fixed colour of Yesil)
        Color4.Hex(0xF57C1F),         // 3 orange
        Color4.Hex(0xF1E4C3),         // 4 cream
        Color4.Hex(0x1E1F22),         // 5 black
        Color4.Hex(0xC62828),         // 6 red
        Color4.Hex(0x8D949A),         // 7 grey
        Color4.Hex(0x7A4E2D),         // 8 brown
        Color4.Hex(0x7B3FA0),         // 9 purple
        Color4.Hex(0xF6C915),         // 10 yellow
        Color4.Hex(0x2E7D4F),         // 11 a darker second green (the reset colour)
    ];

    public void Beyaz() => Boya(new Color4(1f, 1f, 1f, 1f));
    public void Mavi() => Boya(new Color4(0f, 1f, 1f, 1f));
    public void Yesil() => Boya(new Color4(0f, 1f, 0f, 1f));
    public void Turuncu() => Boya(boyalar[3]);
    public void Krem() => Boya(boyalar[4]);
    public void Siyah() => Boya(boyalar[5]);
    public void Kirmizi() => Boya(boyalar[6]);
    public void Gri() => Boya(boyalar[7]);
    public void Kahverengi() => Boya(boyalar[8]);
    public void Mor() => Boya(boyalar[9]);
    public void Sari() => Boya(boyalar[10]);
    public void KYesil() => Boya(boyalar[11]);

    /// <summary>Resets the selected truck's cab and rear body to palette slot 11.</summary>
    public void KaplamaSilici()
    {
        Boyancaklar[Store.getInt(Keys.SeciliArac)].color = boyalar[11];
        BoyanacklarDorse[Store.getInt(Keys.SeciliArac)].color = boyalar[11];
    }

    private void Boya(Color4 renk)
    {
        KaplamaSilici();
        Boyancaklar[Store.getInt(Keys.SeciliArac)].color = renk;
        BoyanacklarDorse[Store.getInt(Keys.SeciliArac)].color = renk;
    }
}
