using Curbside.Platform;

namespace Curbside.Tests.Looks;

/// <summary>
/// The colours that tell things apart on the drive's screen stay apart for players with colour-vision deficiency:
/// each pair is passed through the simulation matrices of Machado, Oliveira and Fernandes (2009) at full severity for
/// protanopia, deuteranopia and tritanopia (in linear RGB), and the CIEDE2000 difference of the two results must
/// stay clearly visible.
/// </summary>
public sealed class ColourVisionTests
{
    /// <summary>The least CIEDE2000 difference that reads as two colours at a glance (about 1 is the smallest a trained eye sees side by side).</summary>
    private const double Apart = 20.0;

    private static readonly Dictionary<string, double[,]> Vision = new()
    {
        ["normal"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    /// <summary>Every pair that must differ, and what it tells apart.</summary>
    public static TheoryData<string, string> Pairs() => new()
    {
        { "Route", "MapGround" },      // the route line on the minimap's grass
        { "Route", "MapRoad" },        // ... and along its roads
        { "Route", "RouteIdle" },      // the chosen destination against the others
        { "Route", "BinMarker" },      // the route against the bins beside it
        { "BinMarker", "MapGround" },  // a bin's dot on the grass
        { "BinMarker", "MapRoad" },
        { "BinNearest", "BinMarker" }, // the nearest bin's ring against the other bins
        { "BinNearest", "SlateSolid" }, // ... on the dark ring round it (the outer ring is the bins' own colour)
        { "BinNearest", "Accent" },    // ... and against the truck's arrow beside it
        { "BinView", "BinViewNearest" }, // the nearest bin's marker in the view
        { "Fuel", "Load" },            // the two gauges side by side
        { "Fuel", "SlateSolid" },      // each gauge against its hole
        { "Load", "SlateSolid" },
        { "Income", "Expense" },       // money in and out
        { "Income", "Slate" },
        { "Expense", "Slate" },
    };

    private static Color4 Named(string name) =>
        (Color4)(typeof(UiPalette).GetField(name)?.GetValue(null) ?? throw new ArgumentException($"no colour {name} in the palette"));

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_colours_that_tell_things_apart_stay_apart_for_every_kind_of_colour_vision(string a, string b)
    {
        var fails = new List<string>();
        foreach (var (vision, m) in Vision)
        {
            double d = DeltaE2000(Lab(Simulate(Named(a), m)), Lab(Simulate(Named(b), m)));
            if (d < Apart) fails.Add($"{vision}: ΔE {d:0.0}");
        }
        Assert.True(fails.Count == 0, $"{a} and {b} look alike: {string.Join(", ", fails)} (at least {Apart} needed)");
    }

    /// <summary>A known case: the red and the green the route and the map had read as one colour to a deuteranope.</summary>
    [Fact]
    public void The_check_tells_a_red_green_pair_apart_for_normal_vision_only()
    {
        var red = Color4.Hex(0xE63B2E);
        var green = Color4.Hex(0x6DAA4F);
        Assert.True(DeltaE2000(Lab(Simulate(red, Vision["normal"])), Lab(Simulate(green, Vision["normal"]))) > 50);
        Assert.True(DeltaE2000(Lab(Simulate(red, Vision["deuteranopia"])), Lab(Simulate(green, Vision["deuteranopia"]))) < 10);
        // and the formula itself, against a published pair (Sharma, Wu and Dalal 2005, pair 1)
        Assert.Equal(2.0425, DeltaE2000((50.0, 2.6772, -79.7751), (50.0, 0.0, -82.7485)), 4);
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static (double R, double G, double B) Simulate(Color4 c, double[,] m)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>CIE L*a*b* (D65) of a linear sRGB colour.</summary>
    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double x = 0.4124564 * c.R + 0.3575761 * c.G + 0.1804375 * c.B;
        double y = 0.2126729 * c.R + 0.7151522 * c.G + 0.0721750 * c.B;
        double z = 0.0193339 * c.R + 0.1191920 * c.G + 0.9503041 * c.B;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double Deg(double rad) => rad * 180 / Math.PI;
    private static double Rad(double deg) => deg * Math.PI / 180;

    /// <summary>The CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation), with kL = kC = kH = 1.</summary>
    private static double DeltaE2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        double c1 = Math.Sqrt(p.A * p.A + p.B * p.B), c2 = Math.Sqrt(q.A * q.A + q.B * q.B);
        double cb = (c1 + c2) / 2, cb7 = Math.Pow(cb, 7);
        double g = 0.5 * (1 - Math.Sqrt(cb7 / (cb7 + Math.Pow(25, 7))));
        double a1 = (1 + g) * p.A, a2 = (1 + g) * q.A;
        double c1p = Math.Sqrt(a1 * a1 + p.B * p.B), c2p = Math.Sqrt(a2 * a2 + q.B * q.B);
        double h1 = c1p == 0 ? 0 : (Deg(Math.Atan2(p.B, a1)) + 360) % 360;
        double h2 = c2p == 0 ? 0 : (Deg(Math.Atan2(q.B, a2)) + 360) % 360;
        double dL = q.L - p.L, dC = c2p - c1p;
        double dh = c1p * c2p == 0 ? 0 : h2 - h1 > 180 ? h2 - h1 - 360 : h2 - h1 < -180 ? h2 - h1 + 360 : h2 - h1;
        double dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        double lb = (p.L + q.L) / 2, cbp = (c1p + c2p) / 2;
        double hb = c1p * c2p == 0 ? h1 + h2 : Math.Abs(h1 - h2) <= 180 ? (h1 + h2) / 2 : h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        double t = 1 - 0.17 * Math.Cos(Rad(hb - 30)) + 0.24 * Math.Cos(Rad(2 * hb)) + 0.32 * Math.Cos(Rad(3 * hb + 6)) - 0.20 * Math.Cos(Rad(4 * hb - 63));
        double dTheta = 30 * Math.Exp(-Math.Pow((hb - 275) / 25, 2));
        double cbp7 = Math.Pow(cbp, 7);
        double rc = 2 * Math.Sqrt(cbp7 / (cbp7 + Math.Pow(25, 7)));
        double sl = 1 + 0.015 * Math.Pow(lb - 50, 2) / Math.Sqrt(20 + Math.Pow(lb - 50, 2));
        double sc = 1 + 0.045 * cbp, sh = 1 + 0.015 * cbp * t;
        double rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dL / sl, 2) + Math.Pow(dC / sc, 2) + Math.Pow(dH / sh, 2) + rt * (dC / sc) * (dH / sh));
    }
}
