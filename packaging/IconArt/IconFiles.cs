using System.Buffers.Binary;

namespace Curbside.Packaging;

/// <summary>The icon containers of Windows (.ico) and macOS (.icns), both holding PNG images as they are.</summary>
public static class IconFiles
{
    /// <summary>Every size written as a PNG: the launcher's hicolor sizes, plus what .ico and .icns take.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>.icns entry types that hold a PNG, with the pixel size each stands for (the @2x types at twice their point size).</summary>
    private static readonly (string Type, int Pixels)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>An .ico: a directory of images, each stored as a PNG (sizes 1 to 256).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms); // little-endian, as the format wants
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an .ico holds images of 1 to 256 pixels");
            w.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // colour planes
            w.Write((ushort)32); // bits per pixel
            w.Write((uint)png.Length);
            w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns: "icns", the total length, then typed entries, all lengths big-endian and counting their 8-byte headers.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var entries = IcnsTypes.Where(t => pngBySize.ContainsKey(t.Pixels)).Select(t => (t.Type, Png: pngBySize[t.Pixels])).ToList();
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }
}
