/*
 * Supplies image bytes for promo tests and a check that a texture still holds its starting
 * picture. Png computes a pattern in which the colour of a pixel tells its position, so shifted or
 * swapped pixels show up, while the JPEG is a fixed block of bytes.
 */
using Curbside.Platform.Net;

namespace Curbside.Tests.Promo;

internal static class TestImages
{
    /// <summary>A PNG whose pixel (x, y) is (x, y, 200, 255).</summary>
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Rows follow one another with four bytes per pixel: at width 20, pixel (3, 2)
                // starts at (2 * 20 + 3) * 4 = 172.
                int i = (y * width + x) * 4;
                // The cast keeps the low eight bits, so the pattern repeats every 256 pixels: x =
                // 257 is stored as 1.
                rgba[i] = (byte)x;
                rgba[i + 1] = (byte)y;
                rgba[i + 2] = 200;
                rgba[i + 3] = 255;
            }
        return PngEncoder.EncodeRgba(width, height, rgba);
    }

    /// <summary>A 20 × 12 baseline JPEG (made with libjpeg-turbo's cjpeg, quality 70).</summary>
    public static byte[] Jpeg20x12 { get; } = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAoHBwgHBgoICAgLCgoLDhgQDg0NDh0VFhEYIx8lJCIfIiEmKzcvJik0KSEiMEExNDk7" +
        "Pj4+JS5ESUM8SDc9Pjv/2wBDAQoLCw4NDhwQEBw7KCIoOzs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7Ozs7" +
        "Ozs7Ozs7Ozv/wAARCAAMABQDASIAAhEBAxEB/8QAHwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUF" +
        "BAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkKFhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVW" +
        "V1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXGx8jJytLT1NXW19jZ2uHi" +
        "4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAEC" +
        "AxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVm" +
        "Z2hpanN0dXZ3eHl6goOEhYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq" +
        "8vP09fb3+Pn6/9oADAMBAAIRAxEAPwDj7bQOnyVr22gdPkrqbazg4+Wte2s4OPlq6+YzPNyvNqmhyceg/IPk/Siu/js4Ng+WivNe" +
        "YzufbRzapyo//9k=");

    /// <summary>
    /// Requires Version to be 0 as well as unchanged pixels, so comparing the picture alone is not
    /// enough to pass.
    /// </summary>
    public static void AssertInitialIcon(PromoTexture texture)
    {
        var (width, height, pixels) = texture.Read();
        Assert.Equal(128, width);
        Assert.Equal(128, height);
        Assert.Equal(0, texture.Version);
        var c = PromoTexture.InitialColour;
        // Each step is one RGBA pixel, so i / 4 in the message is a pixel index: byte 516 is pixel
        // 129, column 1 of row 1.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            if (pixels[i] != c.R || pixels[i + 1] != c.G || pixels[i + 2] != c.B || pixels[i + 3] != c.A)
                Assert.Fail($"pixel {i / 4} changed");
        }
    }
}
