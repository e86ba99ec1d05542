using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Curbside.Platform.Net;

namespace Curbside.Tests.Promo;

/// <summary>Icon bodies a hostile catalogue sends: cut short, declaring huge sizes, or unpacking to far more than they say.</summary>
internal static class HostileImages
{
    /// <summary>A 32 × 24 progressive JPEG (ImageMagick, quality 60).</summary>
    public static byte[] ProgressiveJpeg { get; } = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAA0JCgsKCA0LCgsODg0PEyAVExISEyccHhcgLikxMC4pLSwzOko+MzZGNywtQFdBRkxO" +
        "UlNSMj5aYVpQYEpRUk//2wBDAQ4ODhMREyYVFSZPNS01T09PT09PT09PT09PT09PT09PT09PT09PT09PT09PT09PT09PT09PT09P" +
        "T09PT09PT0//wgARCAAYACADASIAAhEBAxEB/8QAGAAAAwEBAAAAAAAAAAAAAAAAAAIEBQH/xAAYAQADAQEAAAAAAAAAAAAAAAAD" +
        "BAUBAv/aAAwDAQACEAMQAAABz3mY5aOiKLwqFLda8JPX/8QAGxAAAgMBAQEAAAAAAAAAAAAAAAECERIDEDL/2gAIAQEAAQUCto3p" +
        "adLoNkRc7Tg15to5TuP2f//EABoRAAICAwAAAAAAAAAAAAAAAAABAhIRITH/2gAIAQMBAT8BtlFYtkeiWz//xAAbEQACAgMBAAAA" +
        "AAAAAAAAAAAAAgEDBBEhMf/aAAgBAgEBPwGx4aDRlVr6NPT/xAAWEAADAAAAAAAAAAAAAAAAAAAQITD/2gAIAQEABj8CLj//xAAa" +
        "EAEBAQEBAQEAAAAAAAAAAAABEQAxEEEh/9oACAEBAAE/IaqM3wrdAfrkWVl5q7lseIicWY+mnmgDhZv/2gAMAwEAAgADAAAAELsQ" +
        "ov/EABYRAQEBAAAAAAAAAAAAAAAAAAERAP/aAAgBAwEBPxCaZQhlIwZ//8QAFxEBAQEBAAAAAAAAAAAAAAAAAQARIf/aAAgBAgEB" +
        "PxDFJjC3sAQdkJ//xAAeEAEAAwEAAgMBAAAAAAAAAAABABEhMVFhQXGB4f/aAAgBAQABPxB91mMKKAZvYvtqrGEkVfkqI0TLIkg6" +
        "eCDVXdLjXzX2SqsB8yg/gJ6Sjg9mFDS67P/Z" +
        "");

    /// <summary>Only the start of a JFIF header: SOI and an APP0 marker whose segment is cut after its name.</summary>
    public static byte[] JpegHeaderOnly { get; } = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00];

    /// <summary>A real PNG of <paramref name="width"/> × <paramref name="height"/> transparent black pixels (small: it compresses well).</summary>
    public static byte[] PngDeclaring(int width, int height) => Png(width, height, RowsOfZeros(width, height));

    /// <summary>A PNG whose header declares <paramref name="width"/> × <paramref name="height"/> but whose data unpacks to <paramref name="unpackedBytes"/>.</summary>
    public static byte[] PngUnpackingTo(int width, int height, long unpackedBytes) => Png(width, height, Zeros(unpackedBytes));

    /// <summary>A baseline JPEG whose frame header is patched to declare another size.</summary>
    public static byte[] JpegDeclaring(int width, int height)
    {
        byte[] jpeg = (byte[])TestImages.Jpeg20x12.Clone();
        int sof = FindMarker(jpeg, 0xC0);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(sof + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(sof + 7), (ushort)width);
        return jpeg;
    }

    /// <summary>Index of the first 0xFF <paramref name="marker"/> pair.</summary>
    public static int FindMarker(byte[] jpeg, byte marker)
    {
        for (int i = 2; i + 1 < jpeg.Length; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == marker)
                return i;
        throw new InvalidOperationException("marker not found");
    }

    private static IEnumerable<ReadOnlyMemory<byte>> RowsOfZeros(int width, int height)
    {
        var row = new byte[1 + (long)width * 4];
        for (int y = 0; y < height; y++)
            yield return row;
    }

    private static IEnumerable<ReadOnlyMemory<byte>> Zeros(long count)
    {
        var block = new byte[1 << 20];
        for (long left = count; left > 0; left -= block.Length)
            yield return block.AsMemory(0, (int)Math.Min(block.Length, left));
    }

    private static byte[] Png(int width, int height, IEnumerable<ReadOnlyMemory<byte>> raw)
    {
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(file, "IHDR", ihdr);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            foreach (ReadOnlyMemory<byte> part in raw)
                z.Write(part.Span);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        output.Write(head);
        output.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Finish(Crc32.Update(Crc32.Update(Crc32.Initial, head.AsSpan(4)), data)));
        output.Write(crc);
    }
}
