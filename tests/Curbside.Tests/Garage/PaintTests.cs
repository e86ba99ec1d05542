/*
 * Checks that paint goes to the right truck, keeps its colour, and shows on the models.
 * TruckKit.Paint gives two arrays of materials indexed by truck, one for the cab and one for the
 * body, and the tests read colours from these after pressing swatches or calling BoyaManager
 * directly. The shown truck is the one painted, so switching trucks decides where the next colour
 * lands. The materials outlast a reload of the scene within one engine.
 */
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Garage;

public class PaintTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Painting_truck_2_blue_leaves_the_other_trucks_alone()
    {
        // Both values are stored before the garage opens, so it starts with truck 2 shown and the
        // swatch paints index 2.
        _w.Set(Keys.Arac2, 1);
        _w.Set(Keys.SeciliArac, 2);
        _w.Open();
        _w.Obj("GarageCanvas/AltPanel/BoyaButton").GetComponent<Button>()!.Press();
        // Press fails on a control that is not shown, so this line also proves that the paint
        // panel opened.
        _w.Press("GarageCanvas/BoyaPanel/Swatches/Mavi");

        var paint = TruckKit.Paint(_w.Engine);
        Assert.Equal(new Color4(0, 1, 1, 1), paint.Boyancaklar[2].color);
        // The ring round the worn colour is compared only after a frame, which gives the panel
        // time to follow the new paint.
        _w.Frame();
        float Ring(string swatch) => _w.Obj("GarageCanvas/BoyaPanel/Swatches/" + swatch).GetComponent<Image>()!.Outline;
        Assert.True(Ring("Mavi") > Ring("Beyaz"), "the worn colour's swatch is ringed");
        Assert.Equal(new Color4(0, 1, 1, 1), paint.BoyanacklarDorse[2].color);
        // A fresh world starts with factory colours, so the other trucks must still have theirs on
        // both cab and body.
        foreach (int t in new[] { 0, 1, 3, 4 })
        {
            Assert.Equal(TruckKit.FactoryColors[t], paint.Boyancaklar[t].color);
            Assert.Equal(TruckKit.FactoryColors[t], paint.BoyanacklarDorse[t].color);
        }
    }

    [Fact]
    public void The_reset_and_the_second_green_give_the_same_colour()
    {
        _w.Open();
        var paint = TruckKit.Paint(_w.Engine);
        _w.Boya.KYesil();
        var green = (paint.Boyancaklar[0].color, paint.BoyanacklarDorse[0].color);
        // Painting red in between gives the reset something to undo. Without it, a KaplamaSilici
        // that did nothing would pass.
        _w.Boya.Kirmizi();
        _w.Boya.KaplamaSilici();
        Assert.Equal(green, (paint.Boyancaklar[0].color, paint.BoyanacklarDorse[0].color));
        Assert.Equal(_w.Boya.boyalar[11], green.Item1);
    }

    [Fact]
    public void Paint_stays_on_its_truck_after_switching_away_and_back_and_reaches_the_truck_models()
    {
        _w.Open();
        _w.Boya.Sari();
        _w.M.SonrakiBtn();
        _w.Boya.Mor();
        // Truck 0 got slot 10 and truck 1 slot 9. Going back must show truck 0 again without
        // carrying truck 1's colour over to it.
        _w.M.OncekiBtn();
        var paint = TruckKit.Paint(_w.Engine);
        Assert.Equal(_w.Boya.boyalar[10], paint.Boyancaklar[0].color);
        Assert.Equal(_w.Boya.boyalar[9], paint.Boyancaklar[1].color);

        // the shown truck's cab and body draw with these very materials, for the rest of the run
        var cab = _w.M.Araclar[0].Find("Cab/Shell")!.GetComponent<MeshRenderer>()!;
        var body = _w.M.Araclar[0].Find("Body/Shell")!.GetComponent<MeshRenderer>()!;
        // The same object is required, not just an equal colour: the model follows later paint
        // only while it draws with the material that the paint changes.
        Assert.Same(paint.Boyancaklar[0], cab.Material);
        Assert.Same(paint.BoyanacklarDorse[0], body.Material);
        // Loads the garage a second time in the same engine and reads the materials fetched
        // earlier, so rebuilding the scene must not put the factory colour back.
        _w.Open();
        Assert.Equal(_w.Boya.boyalar[10], paint.Boyancaklar[0].color);
    }

    public static TheoryData<string, uint> NamedHues => new()
    {
        { "Turuncu", 3 }, { "Krem", 4 }, { "Siyah", 5 }, { "Kirmizi", 6 }, { "Gri", 7 },
        { "Kahverengi", 8 }, { "Mor", 9 }, { "Sari", 10 }, { "KYesil", 11 },
    };

    [Theory]
    [MemberData(nameof(NamedHues))]
    public void Each_named_swatch_paints_its_palette_slot_in_a_hue_that_matches_its_name(string op, uint slot)
    {
        _w.Open();
        _w.Obj("GarageCanvas/AltPanel/BoyaButton").GetComponent<Button>()!.Press();
        _w.Press("GarageCanvas/BoyaPanel/Swatches/" + op);
        var c = TruckKit.Paint(_w.Engine).Boyancaklar[0].color;
        // The slot check ties the button to its palette entry, and the hue check after it ties the
        // entry to its name. Two colours swapped within the palette would pass the first and fail
        // the second.
        Assert.Equal(_w.Boya.boyalar[slot], c);
        Assert.True(HueMatches(op, c), $"{op} is {c}");
    }

    /// <summary>
    /// Uses loose ranges, so a shade can be tuned without breaking the test. An unknown name
    /// returns false, so a new row in NamedHues fails until it gets a rule here.
    /// </summary>
    private static bool HueMatches(string op, Color4 c)
    {
        // The largest and smallest channels measure lightness and greyness. For 0.5, 0.5, 0.55 the
        // spread is 0.05 and the maximum 0.55, which passes as grey; a spread of 0.1 or more does
        // not.
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        return op switch
        {
            "Turuncu" => c.R > 0.8f && c.G is > 0.3f and < 0.7f && c.B < 0.3f,
            "Krem" => min > 0.7f && c.R >= c.B,
            "Siyah" => max < 0.2f,
            "Kirmizi" => c.R > 0.6f && c.G < 0.3f && c.B < 0.3f,
            "Gri" => max - min < 0.1f && max is > 0.3f and < 0.8f,
            "Kahverengi" => c.R > c.G && c.G > c.B && max < 0.6f,
            "Mor" => c.R > c.G && c.B > c.G && c.B > 0.4f,
            "Sari" => c.R > 0.8f && c.G > 0.7f && c.B < 0.3f,
            "KYesil" => c.G > c.R && c.G > c.B && c.G < 0.8f,
            _ => false,
        };
    }
}
