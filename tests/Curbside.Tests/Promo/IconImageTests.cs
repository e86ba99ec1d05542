/*
 * Feeds image bodies built in memory to IconImage and checks its three entry points: Check for the
 * header verdict, Decode for pixels at icon size, and FitWithin for the scaling step on raw RGBA
 * bytes. Tests that decode go through DecodeGuarded, which bounds the wait, while Check and
 * FitWithin are called directly. Theory rows carry only a kind name or sizes, and the bytes are
 * made inside the test. No test relies on another having run, so fixture bytes must be copied
 * before they are changed.
 */
using Curbside.Platform.Net;

namespace Curbside.Tests.Promo;

/// <summary>Icon bodies checked and decoded without any server: truncation, declared sizes, unpacking bombs, scaling.</summary>
public sealed class IconImageTests
{
    public static TheoryData<string> Sources => new() { "png", "baseline jpeg", "progressive jpeg" };

    /// <summary>
    /// The last arm catches any unknown name, so a new entry in Sources without an arm here would
    /// test the progressive JPEG under the wrong label.
    /// </summary>
    private static byte[] Source(string kind) => kind switch
    {
        "png" => TestImages.Png(40, 24),
        "baseline jpeg" => TestImages.Jpeg20x12,
        _ => HostileImages.ProgressiveJpeg,
    };

    /// <summary>Decodes on a worker, so a decoder that spins fails the test instead of hanging the run.</summary>
    private static IconPixels DecodeGuarded(byte[] body)
    {
        Task<IconPixels> decode = Task.Run(() => IconImage.Decode(body, PromoTexture.IconSize));
        // Wait returns false after 30 seconds but does not cancel the task, so a spinning decoder
        // keeps its thread. An exception thrown by Decode surfaces here wrapped in an
        // AggregateException.
        Assert.True(decode.Wait(TimeSpan.FromSeconds(30)), $"decoding {body.Length} bytes never finished");
        return decode.Result;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Every_truncation_is_refused_before_decoding_and_the_whole_file_decodes(string kind)
    {
        byte[] full = Source(kind);
        var accepted = new List<int>();
        // Runs from the empty body up to one byte short of the whole, which is decoded separately
        // after the loop.
        for (int length = 0; length < full.Length; length++)
        {
            byte[] cut = full[..length];
            IconHeader header = IconImage.Check(cut);
            IconPixels pixels = DecodeGuarded(cut);
            // Lengths are collected instead of asserted one by one, so a failure lists all the
            // cuts that got through. Passing either the header check or the decoder counts.
            if (header.Accepted || pixels.Result == ImageFetchResult.Decoded)
                accepted.Add(length);
            Assert.NotNull(pixels.Reason);
        }

        Assert.Empty(accepted);
        IconPixels whole = DecodeGuarded(full);
        Assert.Equal(ImageFetchResult.Decoded, whole.Result);
        // All three sources are smaller than the icon, so their own sizes come back unscaled.
        Assert.Equal(kind == "png" ? (40, 24) : kind == "baseline jpeg" ? (20, 12) : (32, 24), (whole.Width, whole.Height));
    }

    [Fact]
    public void A_bare_jfif_header_is_refused_as_running_past_the_body()
    {
        IconPixels pixels = DecodeGuarded(HostileImages.JpegHeaderOnly);

        Assert.Equal(ImageFetchResult.NotAnImage, pixels.Result);
        Assert.Equal("is a damaged image (a JPEG segment runs past the end of the body)", pixels.Reason);
    }

    /// <summary>
    /// The limit applies to each side and includes 1024: 1024 × 1024 passes, while 1025 × 1 is
    /// refused despite its few pixels. A zero side counts as no image, not as a size problem.
    /// </summary>
    public static TheoryData<string, int, int, ImageFetchResult> DeclaredSizes => new()
    {
        { "png", 2048, 2048, ImageFetchResult.TooLarge },
        { "png", 1025, 1, ImageFetchResult.TooLarge },
        { "png", 1, 1025, ImageFetchResult.TooLarge },
        { "png", 1024, 1024, ImageFetchResult.Decoded },
        { "png", 0, 16, ImageFetchResult.NotAnImage },
        { "jpeg", 30000, 30000, ImageFetchResult.TooLarge },
        { "jpeg", 2000, 12, ImageFetchResult.TooLarge },
        { "jpeg", 20, 0, ImageFetchResult.NotAnImage }, // a height given later (DNL) is not read
    };

    [Theory]
    [MemberData(nameof(DeclaredSizes))]
    public void The_declared_size_is_checked_before_any_pixel_is_decoded(string kind, int width, int height, ImageFetchResult expected)
    {
        byte[] body = kind == "png" ? HostileImages.PngDeclaring(width, height) : HostileImages.JpegDeclaring(width, height);

        IconHeader header = IconImage.Check(body);
        IconPixels pixels = DecodeGuarded(body);

        Assert.Equal(expected, pixels.Result);
        // Holds for refused bodies too: the header still reports the size it read.
        Assert.Equal((width, height), (header.Width, header.Height));
        if (expected == ImageFetchResult.TooLarge)
            Assert.Equal($"is {width}x{height}, over the 1024-pixel limit", pixels.Reason);
        if (expected == ImageFetchResult.Decoded)
            Assert.Equal((128, 128, 128 * 128 * 4), (pixels.Width, pixels.Height, pixels.Rgba!.Length)); // never the full decode
    }

    [Fact]
    public void Pixel_data_that_unpacks_past_its_declared_size_is_refused_unpacked()
    {
        // 64 × 64 declared (16 KiB of rows), 64 MiB of zeros packed into about 64 KiB.
        byte[] bomb = HostileImages.PngUnpackingTo(64, 64, 64L * 1024 * 1024);

        IconPixels pixels = DecodeGuarded(bomb);

        // Keeps the case honest: the body itself is small, so the refusal must come from what it
        // unpacks to.
        Assert.True(bomb.Length < 1024 * 1024);
        Assert.Equal(ImageFetchResult.NotAnImage, pixels.Result);
        Assert.Equal("is a damaged image (its pixel data unpacks past the size its header declares)", pixels.Reason);
    }

    [Fact]
    public void A_lossless_jpeg_is_not_handed_to_the_decoder()
    {
        byte[] jpeg = (byte[])TestImages.Jpeg20x12.Clone();
        // The marker's second byte names the frame type: 0xC0 is baseline, 0xC3 lossless. Nothing
        // else changes, so only the type can cause the refusal.
        jpeg[HostileImages.FindMarker(jpeg, 0xC0) + 1] = 0xC3;

        Assert.Equal(ImageFetchResult.NotAnImage, IconImage.Check(jpeg).Result);
    }

    /// <summary>
    /// The longer side becomes 128 and the other follows in proportion: 64 × 1000 gives 64 × 128 /
    /// 1000 = 8.19, so 8, and 300 × 2 gives 0.85, so 1.
    /// </summary>
    public static TheoryData<int, int, int, int> Fits => new()
    {
        { 128, 128, 128, 128 },
        { 20, 12, 20, 12 },   // smaller icons keep their own size
        { 300, 2, 128, 1 },
        { 256, 64, 128, 32 },
        { 64, 1000, 8, 128 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Larger_images_are_scaled_to_fit_the_icon_keeping_their_proportions(int width, int height, int w, int h)
    {
        var (fw, fh, rgba) = IconImage.FitWithin(width, height, new byte[width * height * 4], 128);
        Assert.Equal((w, h, w * h * 4), (fw, fh, rgba.Length));
    }

    [Fact]
    public void Scaling_averages_areas_and_weights_colour_by_alpha()
    {
        // 256 × 2: columns alternate opaque red and transparent blue, so each scaled pixel covers one pair of each row.
        int width = 256, height = 2;
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            // The width is even, so the parity of i matches the column in both rows; an odd width
            // would shift the pattern in the second row.
            bool red = i % 2 == 0;
            rgba[i * 4] = red ? (byte)255 : (byte)0;
            rgba[i * 4 + 2] = red ? (byte)0 : (byte)255;
            rgba[i * 4 + 3] = red ? (byte)255 : (byte)0;
        }

        var (w, h, scaled) = IconImage.FitWithin(width, height, rgba, 128);

        Assert.Equal((128, 1), (w, h));
        // Each result covers two red and two transparent pixels: alpha is 255 × 2 / 4 = 127.5,
        // rounded to 128. Weighted by alpha, red stays 255; a plain average would halve it and let
        // blue in.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, scaled[..4]); // the transparent blue adds no colour
    }
}
