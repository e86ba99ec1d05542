/*
 * Draws the game icon at several sizes and reads its raw RGBA bytes to check shape, colour and the
 * match between window images and PNG files. Images from GameIcon hold native memory, so each test
 * copies the pixels out and unloads the image in a finally block, even when an assertion fails.
 * Sample points are given as fractions of the icon, which lets one set of checks serve each size.
 */
using Curbside.Platform.Desktop;
using Raylib_cs;
using StbImageSharp;

namespace Curbside.Tests.Desktop;

/// <summary>The game's icon, drawn without a window: the same pixels for the window and for the launcher's files.</summary>
public class GameIconTests
{
    /// <summary>
    /// The format is asserted first because the length counts four bytes per pixel; another format
    /// could make the span read past the image. The copy stays valid after the image is unloaded.
    /// </summary>
    private static unsafe byte[] Pixels(Raylib_cs.Image img)
    {
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, img.Format);
        return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
    }

    private static byte[] DrawPixels(int size)
    {
        var img = GameIcon.Draw(size);
        try
        {
            Assert.Equal((size, size), (img.Width, img.Height));
            return Pixels(img);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Scaling by size - 1 keeps a fraction of 1 on the last pixel. At size 16 the point (0.5, 0.5)
    /// becomes column 7, row 7, and byte (7 * 16 + 7) * 4 = 476.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float x, float y)
    {
        int i = ((int)(y * (size - 1)) * size + (int)(x * (size - 1))) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_orange_truck(int size)
    {
        var px = DrawPixels(size);
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
            Assert.Equal(0, At(px, size, x, y).A); // the tile's corners are rounded off

        Assert.Equal(255, At(px, size, 0.5f, 0.5f).A);
        Assert.Equal(255, At(px, size, 0.5f, 0.1f).A); // inside the margin along the edges
        Assert.Equal(255, At(px, size, 0.1f, 0.5f).A);

        // The truck's body in the middle is safety orange, however small the icon.
        var body = At(px, size, 0.38f, 0.42f);
        Assert.True(body.R > 200 && body.G is > 80 and < 170 && body.B < 90, $"body colour {body} at {size} px");
    }

    [Fact]
    public void The_window_gets_the_same_pixels_as_the_launcher_files()
    {
        var set = GameIcon.DrawSizes(GameIcon.WindowSizes);
        try
        {
            Assert.Equal(GameIcon.WindowSizes.Length, set.Length);
            for (int i = 0; i < set.Length; i++)
            {
                int size = GameIcon.WindowSizes[i];
                // The PNG is decoded back to RGBA before comparing, since its compressed bytes say
                // nothing directly about pixels. Both lists must keep the order of WindowSizes.
                var png = ImageResult.FromMemory(GameIcon.Png(size), ColorComponents.RedGreenBlueAlpha);
                Assert.Equal((size, size), (png.Width, png.Height));
                Assert.Equal(png.Data, Pixels(set[i]));
            }
        }
        finally
        {
            foreach (var img in set) Raylib.UnloadImage(img);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-16)]
    [InlineData(4097)]
    public void Sizes_out_of_range_are_refused(int size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Draw(size));
        // A valid 32 comes first, so one bad size must refuse the whole list.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.DrawSizes([32, size]));
    }
}
