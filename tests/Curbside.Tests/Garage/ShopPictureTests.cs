using Curbside.Garage;
using Curbside.Platform;

namespace Curbside.Tests.Garage;

/// <summary>The shop's pictures of its goods: one drawn from each accessory's own model, kept once drawn.</summary>
public sealed class ShopPictureTests
{
    private static GameObject[] Models(AracModfiyeManager m, int category) =>
        category switch { 0 => m.Egzozlar, 1 => m.Korumalar, _ => m.Guneslikler };

    private static int Opaque(Texture2D t)
    {
        int n = 0;
        for (int i = 3; i < t.Rgba.Length; i += 4) if (t.Rgba[i] != 0) n++;
        return n;
    }

    /// <summary>The larger side of the box round the drawn pixels, as a share of the picture's side.</summary>
    private static float Span(Texture2D t)
    {
        int x0 = t.Width, x1 = -1, y0 = t.Height, y1 = -1;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                if (t.Rgba[4 * (y * t.Width + x) + 3] != 0) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        return x1 < 0 ? 0f : Math.Max(x1 - x0 + 1, y1 - y0 + 1) / (float)t.Width;
    }

    [Fact]
    public void Every_one_of_the_hundred_items_has_a_picture_of_its_own_and_no_item_none()
    {
        using var w = new GarageWorld().Open();
        int items = 0;
        for (int c = 0; c < AksesuarKatalog.CategoryCount; c++)
            for (int t = 0; t < AksesuarKatalog.TruckCount; t++)
            {
                var models = Models(w.M, c);
                var seen = new HashSet<string>();
                Assert.Equal(0, Opaque(ModelPicture.Draw(models[AksesuarKatalog.ModelIndex(c, t, 0)])));
                for (int k = 1; k <= AksesuarKatalog.ItemCount(c); k++)
                {
                    var picture = ModelPicture.Draw(models[AksesuarKatalog.ModelIndex(c, t, k)]);
                    int covered = Opaque(picture);
                    // the model is framed to fill its square along its longer side (a tall pipe by its top), whatever its shape
                    Assert.True(covered > picture.Width * picture.Height / 50, $"category {c} truck {t} item {k}: {covered} pixels");
                    Assert.InRange(Span(picture), 0.75f, 1f);
                    Assert.True(seen.Add(Convert.ToBase64String(picture.Rgba)), $"category {c} truck {t} item {k} looks like another item");
                    items++;
                }
            }
        Assert.Equal(100, items);
    }

    [Fact]
    public void A_picture_is_drawn_once_per_item_and_kept_across_visits_of_the_garage()
    {
        using var w = new GarageWorld().Open();
        var first = ModelPicture.Of(w.Engine, "Egzoz03", w.M.Egzozlar[3]);
        Assert.Same(first, ModelPicture.Of(w.Engine, "Egzoz03", w.M.Egzozlar[3]));

        w.Engine.Scenes.LoadScene(0);
        w.Frame();
        Assert.Same(first, ModelPicture.Of(w.Engine, "Egzoz03", w.M.Egzozlar[3]));
        Assert.Equal(1, w.Engine.GetService<ModelPictures>()!.Count);
    }
}
