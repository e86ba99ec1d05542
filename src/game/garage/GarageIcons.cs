using Curbside.Platform;

namespace Curbside.Garage;

/// <summary>
/// The shop's three category icons (exhaust, bull bar, sun visor), painted into small textures at
/// start-up so the category sprite needs no image files.
/// </summary>
public static class GarageIcons
{
    public const int Size = 64;

    private static readonly Color4 Light = UiPalette.Ink;
    private static readonly Color4 Accent = UiPalette.Accent;
    private static readonly Color4 Smoke = UiPalette.Muted with { A = 0.9f };

    /// <summary>Icons by category value: 0 exhaust, 1 bull bar, 2 sun visor.</summary>
    public static Sprite[] Create() => [Sprite.Whole(Exhaust()), Sprite.Whole(BullBar()), Sprite.Whole(Visor())];

    private static Texture2D Exhaust()
    {
        var p = new Painter("IconExhaust");
        p.Rect(26, 18, 12, 40, Light);       // the stack
        p.Rect(22, 14, 20, 6, Accent);       // its cap
        p.Rect(22, 54, 20, 6, Light);        // the foot
        p.Circle(40, 9, 5, Smoke);
        p.Circle(49, 6, 4, Smoke);
        p.Circle(56, 4, 3, Smoke);
        return p.Texture;
    }

    private static Texture2D BullBar()
    {
        var p = new Painter("IconBullBar");
        p.Rect(6, 16, 52, 7, Light);         // top tube
        p.Rect(6, 42, 52, 7, Light);         // low tube
        for (int i = 0; i < 5; i++)
            p.Rect(8 + i * 11, 16, 5, 33, i % 2 == 0 ? Light : Accent);
        p.Rect(12, 49, 6, 9, Light);         // mounts
        p.Rect(46, 49, 6, 9, Light);
        return p.Texture;
    }

    private static Texture2D Visor()
    {
        var p = new Painter("IconSunVisor");
        // the cab's front, a windscreen and the visor over it
        p.Rect(12, 22, 40, 36, Light);
        p.Rect(16, 26, 32, 14, UiPalette.SlateSolid);
        p.Rect(6, 14, 52, 7, Accent);
        p.Circle(32, 8, 5, Accent);
        p.Rect(14, 46, 8, 5, Accent);        // headlights
        p.Rect(42, 46, 8, 5, Accent);
        return p.Texture;
    }

    private sealed class Painter
    {
        public readonly Texture2D Texture;

        public Painter(string name) => Texture = new Texture2D(Size, Size, null, name);

        public void Rect(int x, int y, int w, int h, Color4 c)
        {
            for (int j = Math.Max(0, y); j < Math.Min(Size, y + h); j++)
                for (int i = Math.Max(0, x); i < Math.Min(Size, x + w); i++)
                    Put(i, j, c);
        }

        public void Circle(int cx, int cy, int r, Color4 c)
        {
            for (int j = cy - r; j <= cy + r; j++)
                for (int i = cx - r; i <= cx + r; i++)
                    if (i >= 0 && j >= 0 && i < Size && j < Size && (i - cx) * (i - cx) + (j - cy) * (j - cy) <= r * r)
                        Put(i, j, c);
        }

        private void Put(int x, int y, Color4 c)
        {
            int o = (y * Size + x) * 4;
            var px = Texture.Rgba;
            px[o] = (byte)(c.R * 255f + 0.5f);
            px[o + 1] = (byte)(c.G * 255f + 0.5f);
            px[o + 2] = (byte)(c.B * 255f + 0.5f);
            px[o + 3] = (byte)(c.A * 255f + 0.5f);
        }
    }
}
