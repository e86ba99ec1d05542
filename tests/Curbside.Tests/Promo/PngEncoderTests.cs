/*
 * Checks the CRC-32 routine against its published check value, and the PNG encoder by decoding its
 * output with a separate library.
 */
using System.Text;
using Curbside.Platform.Net;
using StbImageSharp;

namespace Curbside.Tests.Promo;

public class PngEncoderTests
{
    [Fact]
    public void Crc32_matches_the_standard_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        Assert.Equal(0u, Crc32.Compute([]));
    }

    [Fact]
    public void Encoded_pngs_decode_to_the_same_pixels()
    {
        var rgba = new byte[3 * 2 * 4];
        // The fixed seed repeats the same 24 bytes each run; alpha is random too, so it must
        // survive unchanged.
        new Random(7).NextBytes(rgba);

        var image = ImageResult.FromMemory(PngEncoder.EncodeRgba(3, 2, rgba), ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(rgba, image.Data);
    }
}
