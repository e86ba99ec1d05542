using System.Numerics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

using Image = Raylib_cs.Image;

/// <summary>
/// The game's icon, drawn in code in the town's colours: a safety-orange garbage truck on the road in front of a
/// row of pastel houses, on a rounded tile of sky. The window wears it, and the packaging writes it out as the
/// launcher's PNGs (and the Windows and macOS icon files) from these same pixels.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes handed to the window manager, which picks the one it needs for title bar and task switcher.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64];

    /// <summary>Shapes are drawn at least this large and then scaled down, which smooths their edges.</summary>
    private const int MinCanvas = 256;

    private static readonly Color SkyTop = Hex(0x8FC3E0), SkyLow = Hex(0xD6ECF6);
    private static readonly Color Grass = Hex(0x6DAA4F), Kerb = Hex(0xE2E4E6), Asphalt = Hex(0x3B3F44), Shadow = Hex(0x2A2D31);
    private static readonly Color LaneWhite = Hex(0xF4F4F0);
    private static readonly Color Orange = DesktopColors.ToRl(UiPalette.BrandOrange), OrangeLit = Hex(0xFF9A4D), OrangeShade = Hex(0xD9621A);
    private static readonly Color Lift = Hex(0x3A4A55), Chassis = Hex(0x2B2F36), Chrome = Hex(0xC3CAD1);
    private static readonly Color Glass = Hex(0x7FB2D9), GlassLit = Hex(0xBFE0F5), Beacon = Hex(0xF2B134);
    private static readonly Color Tyre = Hex(0x1E1E1E), Hub = Hex(0xB5BCC4);
    private static readonly (Color Wall, Color Roof)[] Houses =
    [
        (Hex(0xE8C7A0), Hex(0xC98F6A)), // sand
        (Hex(0xB7D3AE), Hex(0x8FAE85)), // sage
        (Hex(0xE3A9A0), Hex(0xB9746A)), // coral
    ];

    /// <summary>Margin of the tile inside the square and its corner radius, as fractions of the side.</summary>
    private const float Margin = 0.04f, Corner = 0.18f;

    /// <summary>The icon as a size × size RGBA image; the caller unloads it.</summary>
    public static Image Draw(int size) => DrawSizes([size])[0];

    /// <summary>The icon at each size (RGBA images, the caller unloads them), all scaled from one drawing.</summary>
    public static Image[] DrawSizes(IReadOnlyList<int> sizes)
    {
        int largest = 0;
        foreach (int size in sizes)
        {
            if (size < 1 || size > 4096) throw new ArgumentOutOfRangeException(nameof(sizes), size, "icon sizes run from 1 to 4096 pixels");
            largest = Math.Max(largest, size);
        }
        int canvas = Math.Max(MinCanvas, largest * 4);
        var master = Raylib.GenImageColor(canvas, canvas, new Color(0, 0, 0, 0));
        try
        {
            Paint(ref master, canvas);
            var images = new Image[sizes.Count];
            for (int i = 0; i < images.Length; i++)
            {
                images[i] = Raylib.ImageCopy(master);
                if (sizes[i] != canvas) Raylib.ImageResize(ref images[i], sizes[i], sizes[i]);
            }
            return images;
        }
        finally
        {
            Raylib.UnloadImage(master);
        }
    }

    /// <summary>The icon at one size, encoded as PNG.</summary>
    public static unsafe byte[] Png(int size)
    {
        var img = Draw(size);
        try
        {
            int length = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &length);
            if (data == null || length <= 0) throw new InvalidOperationException("the icon could not be encoded as PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Gives the open window the icon, in each of <see cref="WindowSizes"/>. macOS windows have no icon of their own
    /// (the Dock shows the application bundle's), so nothing is set there.
    /// </summary>
    public static unsafe void SetOnWindow()
    {
        if (OperatingSystem.IsMacOS()) return;
        var images = DrawSizes(WindowSizes);
        try
        {
            fixed (Image* p = images) Raylib.SetWindowIcons(p, images.Length);
        }
        finally
        {
            foreach (var img in images) Raylib.UnloadImage(img);
        }
    }

    private static void Paint(ref Image img, int s)
    {
        // Sky, fading towards the horizon, then grass, kerb and road: rows clipped to the rounded tile.
        Band(ref img, s, 0f, 0.64f, SkyTop, SkyLow);
        PaintHouses(ref img, s);
        Band(ref img, s, 0.64f, 0.69f, Grass, Grass);
        Band(ref img, s, 0.69f, 0.715f, Kerb, Kerb);
        Band(ref img, s, 0.715f, 1f, Asphalt, Asphalt);
        for (float x = 0.02f; x < 1f; x += 0.32f) Clipped(ref img, s, x, 0.905f, x + 0.18f, 0.93f, LaneWhite);
        PaintTruck(ref img, s);
    }

    private static void PaintHouses(ref Image img, int s)
    {
        // Three toy houses with pitched roofs behind the road, their eaves inside the tile.
        float[] left = [0.06f, 0.36f, 0.66f];
        for (int i = 0; i < left.Length; i++)
        {
            float x0 = left[i], x1 = x0 + 0.28f, top = 0.45f + 0.03f * (i % 2);
            var (wall, roof) = Houses[i];
            Clipped(ref img, s, x0, top, x1, 0.64f, wall);
            Triangle(ref img, s, new Vector2(x0 - 0.02f, top), new Vector2(x1 + 0.02f, top), new Vector2((x0 + x1) / 2f, top - 0.13f), roof);
            Clipped(ref img, s, x0 + 0.06f, top + 0.05f, x0 + 0.12f, top + 0.11f, GlassLit);
            Clipped(ref img, s, x1 - 0.12f, top + 0.05f, x1 - 0.06f, top + 0.11f, GlassLit);
        }
    }

    private static void PaintTruck(ref Image img, int s)
    {
        RRect(ref img, s, 0.12f, 0.815f, 0.92f, 0.86f, 0.02f, Shadow);             // blob shadow on the road
        Rect(ref img, s, 0.12f, 0.66f, 0.90f, 0.755f, Chassis);                    // chassis
        RRect(ref img, s, 0.07f, 0.42f, 0.16f, 0.74f, 0.025f, Lift);               // rear lift
        // Body: lit top face, side, shaded skirt, a white stripe.
        RRect(ref img, s, 0.13f, 0.27f, 0.61f, 0.69f, 0.035f, OrangeLit);
        Rect(ref img, s, 0.13f, 0.335f, 0.61f, 0.62f, Orange);
        Rect(ref img, s, 0.13f, 0.62f, 0.61f, 0.69f, OrangeShade);
        Rect(ref img, s, 0.13f, 0.49f, 0.61f, 0.525f, LaneWhite);
        // Cab with a rounded nose, its window and the beacon on the roof.
        RRect(ref img, s, 0.63f, 0.38f, 0.90f, 0.72f, 0.07f, Orange);
        Rect(ref img, s, 0.63f, 0.38f, 0.75f, 0.72f, Orange);
        Rect(ref img, s, 0.63f, 0.65f, 0.90f, 0.72f, OrangeShade);
        RRect(ref img, s, 0.70f, 0.43f, 0.86f, 0.555f, 0.025f, Glass);
        Triangle(ref img, s, new Vector2(0.72f, 0.44f), new Vector2(0.76f, 0.44f), new Vector2(0.72f, 0.52f), GlassLit);
        RRect(ref img, s, 0.71f, 0.335f, 0.79f, 0.385f, 0.015f, Beacon);
        Rect(ref img, s, 0.885f, 0.64f, 0.935f, 0.73f, Chrome);                      // bumper
        Wheel(ref img, s, 0.29f, 0.765f);
        Wheel(ref img, s, 0.765f, 0.765f);
    }

    private static void Wheel(ref Image img, int s, float cx, float cy)
    {
        Raylib.ImageDrawCircle(ref img, Px(cx, s), Px(cy, s), Px(0.092f, s), Tyre);
        Raylib.ImageDrawCircle(ref img, Px(cx, s), Px(cy, s), Px(0.04f, s), Hub);
    }

    /// <summary>Rows from y0 to y1, coloured from top to bottom, wherever the rounded tile covers them.</summary>
    private static void Band(ref Image img, int s, float y0, float y1, Color top, Color bottom)
    {
        int r0 = Px(y0, s), r1 = Px(y1, s);
        for (int y = r0; y < r1; y++)
        {
            var (x0, x1) = TileRow(y, s);
            if (x1 <= x0) continue;
            float t = r1 - r0 > 1 ? (y - r0) / (float)(r1 - r0 - 1) : 0f;
            Raylib.ImageDrawRectangle(ref img, x0, y, x1 - x0, 1, Mix(top, bottom, t));
        }
    }

    /// <summary>A rectangle cut to the rounded tile.</summary>
    private static void Clipped(ref Image img, int s, float x0, float y0, float x1, float y1, Color c)
    {
        int left = Px(x0, s), right = Px(x1, s);
        for (int y = Px(y0, s); y < Px(y1, s); y++)
        {
            var (t0, t1) = TileRow(y, s);
            int a = Math.Max(left, t0), b = Math.Min(right, t1);
            if (b > a) Raylib.ImageDrawRectangle(ref img, a, y, b - a, 1, c);
        }
    }

    /// <summary>The columns the rounded tile covers in pixel row y.</summary>
    private static (int X0, int X1) TileRow(int y, int s)
    {
        float m = Margin * s, r = Corner * s, fy = y + 0.5f;
        if (fy < m || fy > s - m) return (0, 0);
        float inset = 0f;
        float dy = fy < m + r ? m + r - fy : fy > s - m - r ? fy - (s - m - r) : 0f;
        if (dy > 0f) inset = r - MathF.Sqrt(MathF.Max(0f, r * r - dy * dy));
        return ((int)MathF.Round(m + inset), (int)MathF.Round(s - m - inset));
    }

    private static void Rect(ref Image img, int s, float x0, float y0, float x1, float y1, Color c) =>
        Raylib.ImageDrawRectangle(ref img, Px(x0, s), Px(y0, s), Px(x1, s) - Px(x0, s), Px(y1, s) - Px(y0, s), c);

    private static void RRect(ref Image img, int s, float x0, float y0, float x1, float y1, float radius, Color c)
    {
        int r = Px(radius, s);
        int l = Px(x0, s), t = Px(y0, s), rt = Px(x1, s), b = Px(y1, s);
        Raylib.ImageDrawRectangle(ref img, l + r, t, rt - l - 2 * r, b - t, c);
        Raylib.ImageDrawRectangle(ref img, l, t + r, rt - l, b - t - 2 * r, c);
        Raylib.ImageDrawCircle(ref img, l + r, t + r, r, c);
        Raylib.ImageDrawCircle(ref img, rt - r - 1, t + r, r, c);
        Raylib.ImageDrawCircle(ref img, l + r, b - r - 1, r, c);
        Raylib.ImageDrawCircle(ref img, rt - r - 1, b - r - 1, r, c);
    }

    /// <summary>A filled triangle, its corners in any order.</summary>
    private static void Triangle(ref Image img, int s, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib fills triangles wound counter-clockwise on screen (y down); put the corners that way round.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.ImageDrawTriangle(ref img, a * s, b * s, c * s, color);
    }

    private static int Px(float f, int s) => (int)MathF.Round(f * s);

    private static Color Mix(Color a, Color b, float t) => new(
        (byte)MathF.Round(a.R + (b.R - a.R) * t), (byte)MathF.Round(a.G + (b.G - a.G) * t),
        (byte)MathF.Round(a.B + (b.B - a.B) * t), (byte)255);

    private static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);
}
