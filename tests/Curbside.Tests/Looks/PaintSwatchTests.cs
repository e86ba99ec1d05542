using System.Numerics;
using Curbside.Garage;
using Curbside.Platform;
using Curbside.State;
using Curbside.Tests.Garage;

namespace Curbside.Tests.Looks;

/// <summary>A paint's swatch shows it as the painted body shows it under the workshop's light, not as the bare paint.</summary>
public sealed class PaintSwatchTests
{
    [Fact]
    public void Each_swatch_matches_the_body_it_paints_under_the_garage_s_light()
    {
        using var w = new GarageWorld();
        w.Open();
        var light = w.Scene.FindObjectOfType<Light>()!;
        var facing = Vector3.Transform(new Vector3(0f, 0f, -1f), MathX.Euler(MenuCamera.StartPitch, MenuCamera.StartYaw, 0f));
        var swatches = w.Obj("GarageCanvas/BoyaPanel/Swatches");
        w.Obj("GarageCanvas/AltPanel/BoyaButton").GetComponent<Button>()!.Press();
        w.Frame();
        int checkedCount = 0;
        foreach (var sw in swatches.Children)
        {
            if (sw.Name == "KaplamaSilici") continue;
            sw.GetComponent<Button>()!.Press();
            w.Frame();
            var body = w.Boya.Boyancaklar[w.Get(Keys.SeciliArac)].color;
            var shown = sw.GetComponent<Image>()!.color;
            var expected = light.Shade(body, facing);
            Assert.True(Close(shown, expected), $"{sw.Name}: swatch {shown} but the body shows {expected}");
            // the lit body is darker than the bare paint, as the workshop's light has it
            Assert.True(shown.R + shown.G + shown.B < body.R + body.G + body.B || body.R + body.G + body.B < 0.05f, $"{sw.Name} is not shaded");
            // and the ring still marks the swatch the truck wears
            Assert.Equal(5f, sw.GetComponent<Image>()!.Outline);
            checkedCount++;
        }
        Assert.Equal(12, checkedCount);
    }

    private static bool Close(Color4 a, Color4 b) =>
        MathF.Abs(a.R - b.R) < 0.005f && MathF.Abs(a.G - b.G) < 0.005f && MathF.Abs(a.B - b.B) < 0.005f;
}
