using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Curbside.Platform.Net;

/// <summary>What <see cref="IconImage.Check"/> read from an icon body before any decoding.</summary>
/// <param name="Result"><see cref="ImageFetchResult.Decoded"/> when the body may be handed to the decoder.</param>
/// <param name="Width">Declared width (0 when it could not be read).</param>
/// <param name="Height">Declared height (0 when it could not be read).</param>
/// <param name="Reason">Why the body is refused, worded to follow the icon's address in a log line.</param>
public readonly record struct IconHeader(ImageFetchResult Result, int Width, int Height, string? Reason)
{
    public bool Accepted => Result == ImageFetchResult.Decoded;
}

/// <summary>An icon ready for its texture (RGBA8, at most the icon size a side), or why there is none.</summary>
public readonly record struct IconPixels(ImageFetchResult Result, int Width, int Height, byte[]? Rgba, string? Reason);

/// <summary>
/// Turns a downloaded icon body into the small texture a promo row draws, bounded in time and memory
/// whatever the bytes are.
/// </summary>
/// <remarks>
/// <para>The body's structure is walked first: for a PNG every chunk up to IEND must lie inside the body,
/// the header must be valid and the compressed pixel data must not unpack past the size the header declares;
/// for a JPEG every segment up to the end marker must lie inside the body, the frame must be baseline or
/// progressive and the scan count is capped. Only a body that passes reaches the decoder (StbImageSharp,
/// from memory), and the decoder never sees a truncated file: its stream reader spins for ever when a
/// segment's length points past the end of the data.</para>
/// <para>The declared size is checked before anything is allocated for the pixels: more than
/// <see cref="MaxSide"/> pixels a side is refused, so one decode holds at most 4 MiB of pixels
/// (more briefly for 16-bit PNGs). The full decode is dropped at once: an image larger than the icon is
/// scaled down (area average) to fit in <c>iconSide</c> × <c>iconSide</c> keeping its proportions; a smaller one
/// keeps its own size.</para>
/// </remarks>
public static class IconImage
{
    /// <summary>Largest width or height decoded.</summary>
    public const int MaxSide = 1024;

    /// <summary>Most scans a progressive JPEG may hold; each one walks the whole image again.</summary>
    public const int MaxJpegScans = 32;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool LooksLikePng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[..8].SequenceEqual(PngSignature);

    public static bool LooksLikeJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>Walks the body's structure and reads its declared size, without decoding any pixels.</summary>
    public static IconHeader Check(ReadOnlySpan<byte> body, int maxSide = MaxSide)
    {
        if (LooksLikePng(body))
            return CheckPng(body, maxSide);
        if (LooksLikeJpeg(body))
            return CheckJpeg(body, maxSide);
        return new IconHeader(ImageFetchResult.NotAnImage, 0, 0, "is not a PNG or JPEG image");
    }

    /// <summary>
    /// Checks, decodes and scales an icon body. Never throws but for cancellation, which is looked at
    /// between the steps.
    /// </summary>
    public static IconPixels Decode(byte[] body, int iconSide, int maxSide = MaxSide, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        IconHeader header = Check(body, maxSide);
        if (!header.Accepted)
            return new IconPixels(header.Result, header.Width, header.Height, null, header.Reason);
        ct.ThrowIfCancellationRequested();

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(body, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // The decoder reports damaged data with plain exceptions.
            return Damaged(header, ex.Message);
        }
        if (image is null || image.Data is null || image.Width != header.Width || image.Height != header.Height
            || image.Data.Length != (long)image.Width * image.Height * 4)
            return Damaged(header, "it decoded to an unusable image");
        ct.ThrowIfCancellationRequested();

        var (w, h, rgba) = FitWithin(image.Width, image.Height, image.Data, iconSide);
        return new IconPixels(ImageFetchResult.Decoded, w, h, rgba, null);
    }

    private static IconPixels Damaged(IconHeader header, string why) =>
        new(ImageFetchResult.NotAnImage, header.Width, header.Height, null, $"is a damaged image ({why})");

    private static IconHeader Refuse(string why, int width = 0, int height = 0) =>
        new(ImageFetchResult.NotAnImage, width, height, $"is a damaged image ({why})");

    private static IconHeader CheckSize(int width, int height, int maxSide)
    {
        if (width <= 0 || height <= 0)
            return Refuse($"it declares a size of {width}x{height}", width, height);
        if (width > maxSide || height > maxSide)
            return new IconHeader(ImageFetchResult.TooLarge, width, height, $"is {width}x{height}, over the {maxSide}-pixel limit");
        return new IconHeader(ImageFetchResult.Decoded, width, height, null);
    }

    // ---- PNG ----

    private static IconHeader CheckPng(ReadOnlySpan<byte> body, int maxSide)
    {
        int pos = 8;
        int width = 0, height = 0, channels = 0, depth = 0;
        bool interlaced = false, sawHeader = false, sawData = false;
        var data = new List<(int Start, int Length)>();
        while (true)
        {
            if (body.Length - pos < 12)
                return Refuse("the PNG ends before its IEND chunk", width, height);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(body[pos..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(body[(pos + 4)..]);
            if (length > int.MaxValue || length > (uint)(body.Length - pos - 12))
                return Refuse("a PNG chunk runs past the end of the body", width, height);
            ReadOnlySpan<byte> chunk = body.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;

            if (!sawHeader)
            {
                if (type != 0x49484452 /* IHDR */)
                {
                    if (type == 0x43674249 /* CgBI, Apple's variant */)
                        continue;
                    return Refuse("the PNG does not start with its header chunk");
                }
                if (chunk.Length != 13)
                    return Refuse("the PNG header chunk has the wrong length");
                uint w = BinaryPrimitives.ReadUInt32BigEndian(chunk);
                uint h = BinaryPrimitives.ReadUInt32BigEndian(chunk[4..]);
                width = (int)Math.Min(w, int.MaxValue);
                height = (int)Math.Min(h, int.MaxValue);
                IconHeader size = CheckSize(width, height, maxSide);
                if (!size.Accepted)
                    return size;
                depth = chunk[8];
                channels = PngChannels(chunk[9], depth);
                if (channels == 0)
                    return Refuse($"the PNG declares colour type {chunk[9]} at {depth} bits", width, height);
                if (chunk[10] != 0 || chunk[11] != 0 || chunk[12] > 1)
                    return Refuse("the PNG declares an unknown compression, filter or interlace method", width, height);
                interlaced = chunk[12] == 1;
                sawHeader = true;
                continue;
            }

            if (type == 0x49444154 /* IDAT */)
            {
                sawData = true;
                data.Add((pos - 4 - (int)length, (int)length));
            }
            else if (type == 0x49454E44 /* IEND */)
            {
                break;
            }
        }
        if (!sawData)
            return Refuse("the PNG holds no pixel data", width, height);

        long expected = PngRawSize(width, height, channels, depth, interlaced);
        string? inflate = CheckInflatedSize(body, data, expected);
        return inflate is null ? new IconHeader(ImageFetchResult.Decoded, width, height, null) : Refuse(inflate, width, height);
    }

    /// <summary>Samples per pixel of a valid colour type and depth; 0 for an invalid pair.</summary>
    private static int PngChannels(int colourType, int depth) => colourType switch
    {
        0 when depth is 1 or 2 or 4 or 8 or 16 => 1,
        2 when depth is 8 or 16 => 3,
        3 when depth is 1 or 2 or 4 or 8 => 1,
        4 when depth is 8 or 16 => 2,
        6 when depth is 8 or 16 => 4,
        _ => 0,
    };

    /// <summary>Bytes of filtered scanlines the header declares (each row one filter byte plus its samples).</summary>
    private static long PngRawSize(int width, int height, int channels, int depth, bool interlaced)
    {
        static long Rows(long w, long h, int channels, int depth) =>
            w == 0 || h == 0 ? 0 : h * (1 + (w * channels * depth + 7) / 8);

        if (!interlaced)
            return Rows(width, height, channels, depth);
        // Adam7: origin and step of each pass.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], y0 = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            long w = (width - x0[p] + dx[p] - 1) / dx[p];
            long h = (height - y0[p] + dy[p] - 1) / dy[p];
            total += Rows(Math.Max(0, w), Math.Max(0, h), channels, depth);
        }
        return total;
    }

    /// <summary>
    /// Unpacks the pixel data without keeping it, and refuses data that unpacks to more than the header
    /// declares (a small body that would unpack to gigabytes) or that is not a valid zlib stream.
    /// </summary>
    private static string? CheckInflatedSize(ReadOnlySpan<byte> body, List<(int Start, int Length)> data, long expected)
    {
        int total = 0;
        foreach (var (_, length) in data)
            total += length;
        byte[] packed = ArrayPool<byte>.Shared.Rent(Math.Max(1, total));
        byte[] scratch = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            int at = 0;
            foreach (var (start, length) in data)
            {
                body.Slice(start, length).CopyTo(packed.AsSpan(at));
                at += length;
            }
            using var zlib = new ZLibStream(new MemoryStream(packed, 0, total, writable: false), CompressionMode.Decompress);
            long unpacked = 0;
            // A few bytes of slack: some encoders pad the last row.
            long limit = expected + 1024;
            while (true)
            {
                int n = zlib.Read(scratch, 0, scratch.Length);
                if (n == 0)
                    return null;
                unpacked += n;
                if (unpacked > limit)
                    return "its pixel data unpacks past the size its header declares";
            }
        }
        catch (InvalidDataException)
        {
            return "its compressed pixel data is damaged";
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
            ArrayPool<byte>.Shared.Return(packed);
        }
    }

    // ---- JPEG ----

    private static IconHeader CheckJpeg(ReadOnlySpan<byte> body, int maxSide)
    {
        int pos = 2;
        int width = 0, height = 0, scans = 0;
        bool sawFrame = false;
        while (true)
        {
            if (pos >= body.Length)
                return Refuse("the JPEG ends before its end marker", width, height);
            if (body[pos] != 0xFF)
                return Refuse("a JPEG segment is followed by stray bytes", width, height);
            while (pos < body.Length && body[pos] == 0xFF)
                pos++; // fill bytes before a marker
            if (pos >= body.Length)
                return Refuse("the JPEG ends before its end marker", width, height);
            byte marker = body[pos++];

            if (marker == 0xD9) // end of image
            {
                if (scans == 0)
                    return Refuse("the JPEG ends before its image data", width, height);
                return new IconHeader(ImageFetchResult.Decoded, width, height, null);
            }
            if (marker is 0x00 or 0xD8 || (marker >= 0xD0 && marker <= 0xD7) || marker == 0x01)
            {
                if (marker is 0x00 or 0xD8)
                    return Refuse("the JPEG holds a misplaced marker", width, height);
                continue; // restart and temporary markers carry no length
            }

            if (body.Length - pos < 2)
                return Refuse("a JPEG segment runs past the end of the body", width, height);
            int length = BinaryPrimitives.ReadUInt16BigEndian(body[pos..]);
            if (length < 2 || length > body.Length - pos)
                return Refuse("a JPEG segment runs past the end of the body", width, height);
            ReadOnlySpan<byte> segment = body.Slice(pos + 2, length - 2);
            pos += length;

            switch (marker)
            {
                case 0xC0 or 0xC1 or 0xC2: // baseline, extended and progressive Huffman frames
                    if (sawFrame)
                        return Refuse("the JPEG holds two frame headers", width, height);
                    if (segment.Length < 6)
                        return Refuse("the JPEG frame header is too short");
                    height = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
                    width = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
                    IconHeader size = CheckSize(width, height, maxSide);
                    if (!size.Accepted)
                        return size;
                    if (segment[0] != 8 || segment[5] is not (1 or 3 or 4) || segment.Length < 6 + 3 * segment[5])
                        return Refuse("the JPEG frame header declares unsupported samples", width, height);
                    sawFrame = true;
                    break;
                case 0xC3 or 0xC5 or 0xC6 or 0xC7 or 0xC9 or 0xCA or 0xCB or 0xCD or 0xCE or 0xCF:
                    return new IconHeader(ImageFetchResult.NotAnImage, 0, 0,
                        "is a lossless, hierarchical or arithmetic-coded JPEG, which is not decoded");
                case 0xDA: // start of scan: its entropy-coded data runs to the next marker
                    if (!sawFrame)
                        return Refuse("the JPEG's image data comes before its frame header", width, height);
                    if (++scans > MaxJpegScans)
                        return Refuse($"the JPEG holds more than {MaxJpegScans} scans", width, height);
                    int end = SkipEntropyCoded(body, pos);
                    if (end < 0)
                        return Refuse("the JPEG ends before its end marker", width, height);
                    pos = end;
                    break;
            }
        }
    }

    /// <summary>Index of the marker after entropy-coded data starting at <paramref name="pos"/>; -1 at the end of the body.</summary>
    private static int SkipEntropyCoded(ReadOnlySpan<byte> body, int pos)
    {
        while (true)
        {
            int ff = body[pos..].IndexOf((byte)0xFF);
            if (ff < 0)
                return -1;
            pos += ff;
            if (pos + 1 >= body.Length)
                return -1;
            byte next = body[pos + 1];
            if (next == 0x00 || (next >= 0xD0 && next <= 0xD7))
            {
                pos += 2; // a stuffed 0xFF byte, or a restart marker inside the scan
                continue;
            }
            if (next == 0xFF)
            {
                pos += 1;
                continue;
            }
            return pos;
        }
    }

    // ---- scaling ----

    /// <summary>
    /// The image itself when it fits in <paramref name="side"/> × <paramref name="side"/>; otherwise an area-averaged
    /// copy whose longer side is <paramref name="side"/>, colours weighted by their alpha so edges keep their colour.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) FitWithin(int width, int height, byte[] rgba, int side)
    {
        if (width <= side && height <= side)
            return (width, height, rgba);
        double scale = (double)side / Math.Max(width, height);
        int w = Math.Clamp((int)Math.Round(width * scale), 1, side);
        int h = Math.Clamp((int)Math.Round(height * scale), 1, side);
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy0 = (int)((long)y * height / h), sy1 = Math.Max(sy0 + 1, (int)((long)(y + 1) * height / h));
            for (int x = 0; x < w; x++)
            {
                int sx0 = (int)((long)x * width / w), sx1 = Math.Max(sx0 + 1, (int)((long)(x + 1) * width / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    int i = (sy * width + sx0) * 4;
                    for (int sx = sx0; sx < sx1; sx++, i += 4)
                    {
                        int alpha = rgba[i + 3];
                        r += rgba[i] * alpha;
                        g += rgba[i + 1] * alpha;
                        b += rgba[i + 2] * alpha;
                        a += alpha;
                    }
                }
                int count = (sy1 - sy0) * (sx1 - sx0);
                int o = (y * w + x) * 4;
                if (a > 0)
                {
                    result[o] = (byte)((r + a / 2) / a);
                    result[o + 1] = (byte)((g + a / 2) / a);
                    result[o + 2] = (byte)((b + a / 2) / a);
                }
                result[o + 3] = (byte)((a + count / 2) / count);
            }
        }
        return (w, h, result);
    }
}
