using System.Numerics;

namespace Curbside.Platform;

/// <summary>Pixels in memory (RGBA, 8 bits a channel). The desktop layer uploads it when Version changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Rgba { get; private set; }
    public bool Mipmaps { get; set; }
    public int Version { get; private set; }

    /// <summary>Replaces size and contents (a downloaded image decoded into this texture).</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width;
        Height = height;
        Rgba = rgba;
        Version++;
    }

    public void MarkChanged() => Version++;
}
