namespace Curbside.Platform.Net;

/// <summary>
/// CPU-side texture that receives a downloaded promo icon: 8-bit RGBA, one mip level, rows top to bottom.
/// The drawing layer uploads it again whenever <see cref="Version"/> changes.
/// </summary>
/// <remarks>
/// Size and pixels are swapped in one step, so a reader on another thread always sees a matching
/// width, height and buffer. Buffers handed out by <see cref="Pixels"/> are never written afterwards.
/// </remarks>
public sealed class PromoTexture
{
    /// <summary>Size of a freshly created icon texture, before any download.</summary>
    public const int IconSize = 128;

    /// <summary>Colour of a fresh icon texture: an opaque neutral grey, so a failed download shows a plain tile.</summary>
    public static readonly (byte R, byte G, byte B, byte A) InitialColour = (0x9A, 0xA3, 0xAD, 0xFF);

    private sealed record Snapshot(int Width, int Height, byte[] Pixels);

    private volatile Snapshot _current;
    private int _version;

    /// <summary>
    /// The placeholder pixels of every fresh icon-size texture, shared: a panel with thousands of rows whose icons
    /// failed holds one placeholder, not one per row. Never written (see the remarks above).
    /// </summary>
    private static readonly byte[] SharedIconPlaceholder = Fill(IconSize, IconSize);

    public PromoTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture dimensions must be positive");
        byte[] pixels = width == IconSize && height == IconSize ? SharedIconPlaceholder : Fill(width, height);
        _current = new Snapshot(width, height, pixels);
    }

    private static byte[] Fill(int width, int height)
    {
        var pixels = new byte[checked(width * height * 4)];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = InitialColour.R;
            pixels[i + 1] = InitialColour.G;
            pixels[i + 2] = InitialColour.B;
            pixels[i + 3] = InitialColour.A;
        }
        return pixels;
    }

    /// <summary>A new 128 × 128 icon texture, as the promo panels create before each icon download.</summary>
    public static PromoTexture CreateIcon() => new(IconSize, IconSize);

    public int Width => _current.Width;
    public int Height => _current.Height;

    /// <summary>RGBA8 pixels, Width × Height × 4 bytes. Read <see cref="Read"/> for a consistent triple.</summary>
    public byte[] Pixels => _current.Pixels;

    /// <summary>Mip levels held: always one, there is no mipmap chain.</summary>
    public int MipLevels => 1;

    /// <summary>Counts replacements of the contents; 0 for a fresh texture.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>Width, height and pixels taken together.</summary>
    public (int Width, int Height, byte[] Pixels) Read()
    {
        Snapshot s = _current;
        return (s.Width, s.Height, s.Pixels);
    }

    /// <summary>Replaces size and contents with a decoded image's own; takes ownership of <paramref name="rgba"/>.</summary>
    public void Replace(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "texture dimensions must be positive");
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException("pixel buffer does not match the dimensions", nameof(rgba));
        _current = new Snapshot(width, height, rgba);
        Interlocked.Increment(ref _version);
    }

    /// <summary>An engine texture holding this texture's current size and pixels (what the renderer draws).</summary>
    public Texture2D ToTexture2D(string name = "")
    {
        var (width, height, pixels) = Read();
        return new Texture2D(width, height, pixels, name);
    }

    /// <summary>
    /// Brings an engine texture made by <see cref="ToTexture2D"/> up to date: once a download has replaced
    /// this texture's contents, the engine texture takes the new size and pixels (and a new version).
    /// Call on the main thread, after the download has completed.
    /// </summary>
    public void CopyTo(Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Version == 0)
            return;
        var (width, height, pixels) = Read();
        target.Replace(width, height, pixels);
    }
}
