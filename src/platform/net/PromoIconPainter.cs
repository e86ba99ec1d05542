namespace Curbside.Platform.Net;

/// <summary>Shapes drawn on the generated promo icons.</summary>
public enum PromoIconShape
{
    Circle,
    Ring,
    Triangle,
    Diamond,
    Plus,
    Bars,
    Square,
}

/// <summary>
/// Paints the catalogue service's icons: a rounded square in the app's colour, lighter at the top,
/// with one white shape in the middle. Anti-aliased through signed distances.
/// </summary>
public static class PromoIconPainter
{
    /// <summary>RGBA8 pixels of a <paramref name="size"/> × <paramref name="size"/> icon.</summary>
    public static byte[] Paint(int size, uint rgb, PromoIconShape shape)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        float r = (rgb >> 16 & 0xFF) / 255f, g = (rgb >> 8 & 0xFF) / 255f, b = (rgb & 0xFF) / 255f;
        var pixels = new byte[size * size * 4];
        float half = size / 2f;
        float corner = size * 0.19f;
        float unit = size / 128f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel centre relative to the icon centre.
                float px = x + 0.5f - half, py = y + 0.5f - half;
                float tileCover = Coverage(RoundedBox(px, py, half - unit, half - unit, corner));
                float shapeCover = Coverage(ShapeDistance(shape, px / unit, py / unit) * unit);
                float shade = 1.12f - 0.24f * (y / (float)size); // light from above
                float cr = Math.Clamp(r * shade, 0, 1), cg = Math.Clamp(g * shade, 0, 1), cb = Math.Clamp(b * shade, 0, 1);
                cr += (1 - cr) * shapeCover;
                cg += (1 - cg) * shapeCover;
                cb += (1 - cb) * shapeCover;
                int i = (y * size + x) * 4;
                pixels[i] = (byte)MathF.Round(cr * 255);
                pixels[i + 1] = (byte)MathF.Round(cg * 255);
                pixels[i + 2] = (byte)MathF.Round(cb * 255);
                pixels[i + 3] = (byte)MathF.Round(tileCover * 255);
            }
        }
        return pixels;
    }

    /// <summary>PNG file of an icon.</summary>
    public static byte[] PaintPng(int size, uint rgb, PromoIconShape shape) =>
        PngEncoder.EncodeRgba(size, size, Paint(size, rgb, shape));

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static float RoundedBox(float x, float y, float hw, float hh, float radius)
    {
        float qx = MathF.Abs(x) - hw + radius, qy = MathF.Abs(y) - hh + radius;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    // Distances in the 128-unit icon space, centred on 0.
    private static float ShapeDistance(PromoIconShape shape, float x, float y) => shape switch
    {
        PromoIconShape.Circle => MathF.Sqrt(x * x + y * y) - 30,
        PromoIconShape.Ring => MathF.Abs(MathF.Sqrt(x * x + y * y) - 28) - 9,
        PromoIconShape.Diamond => (MathF.Abs(x) + MathF.Abs(y) - 38) * 0.7071f,
        PromoIconShape.Plus => MathF.Min(RoundedBox(x, y, 34, 10, 4), RoundedBox(x, y, 10, 34, 4)),
        PromoIconShape.Bars => MathF.Min(RoundedBox(x, y + 20, 32, 7, 4),
                               MathF.Min(RoundedBox(x, y, 32, 7, 4), RoundedBox(x, y - 20, 32, 7, 4))),
        PromoIconShape.Square => RoundedBox(x, y, 28, 28, 8),
        _ => Triangle(x, y),
    };

    private static float Triangle(float x, float y)
    {
        // Upward equilateral triangle of circumradius 38, centred slightly low.
        y -= 4;
        const float k = 1.7320508f;
        float r = 38 * 0.5f; // inradius
        float d1 = y - r;                               // bottom edge
        float d2 = (k * x - y) * 0.5f - r;              // right edge
        float d3 = (-k * x - y) * 0.5f - r;             // left edge
        return MathF.Max(d1, MathF.Max(d2, d3));
    }
}
