/*
 * Builds a PNG file in memory from raw RGBA pixels, along with the CRC-32 that closes each chunk.
 * EncodeRgba writes the signature, then hands WriteChunk the header, the zlib-compressed rows and
 * an empty end chunk, an order PNG requires. WriteChunk carries one running checksum through
 * Crc32.Update and seals it with Finish.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Curbside.Platform.Net;

/// <summary>Minimal PNG writer for 8-bit RGBA images (used for generated promo icons and test images).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, rows top to bottom) as a PNG file.</summary>
    public static byte[] EncodeRgba(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "image dimensions must be positive");
        // Multiplied as long because int would wrap: 32768 × 32768 × 4 is 2^32, which becomes 0
        // and would match an empty buffer. Passing also guarantees that the int row offsets below
        // cannot overflow.
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException("pixel buffer does not match the dimensions", nameof(rgba));

        using var file = new MemoryStream();
        file.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: truecolour with alpha
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(file, "IHDR", ihdr);

        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the IDAT chunk must
        // come after this block; leaveOpen keeps the Length of the memory stream readable then.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Each row carries its own filter byte, so a 2 × 2 image compresses 2 × (1 + 8) =
                // 18 bytes.
                z.WriteByte(0); // filter: none
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        // GetBuffer avoids a copy but may have spare capacity at its end, hence the cut to Length.
        WriteChunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> header = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        for (int i = 0; i < 4; i++)
            header[4 + i] = (byte)type[i];
        output.Write(header);
        output.Write(data);

        // The checksum covers type and data, not the length field.
        uint crc = Crc32.Update(Crc32.Initial, header[4..]);
        crc = Crc32.Update(crc, data);
        Span<byte> trailer = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(trailer, Crc32.Finish(crc));
        output.Write(trailer);
    }
}

/// <summary>CRC-32 (IEEE 802.3, reflected polynomial 0xEDB88320) as PNG chunks use it.</summary>
public static class Crc32
{
    public const uint Initial = 0xFFFFFFFFu;

    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Eight bit steps for one byte value: 128 shifts down to 1 in seven, and the eighth
            // yields 0xEDB88320.
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Takes and returns the unfinished value, so data can be fed in pieces; start from Initial and
    /// call Finish once at the end.
    /// </summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Update(Initial, data));
}
