using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The interface font's widths without a window: each glyph's advance read from the font file at the atlas sizes the
/// window rasterises it at (the same glyph data the atlases are made from), scaled to the size asked for exactly as
/// <see cref="FontSet"/> scales a drawn label. Lets the layout of every label be checked headless.
/// </summary>
internal sealed class FontMetrics
{
    private readonly string? _regular, _bold;
    private readonly int[] _codepoints = FontCodepoints.All();
    private readonly Dictionary<int, int> _index = new();
    private readonly float[]?[] _regularAdvances = new float[]?[AtlasSizes.Length];
    private readonly float[]?[] _boldAdvances = new float[]?[AtlasSizes.Length];

    /// <summary>Pixel sizes the atlases are made at; a label uses the smallest one at least as large as it needs.</summary>
    public static readonly int[] AtlasSizes = [18, 24, 32, 48, 64, 96];

    /// <summary>The atlas for a label of the given pixel size (the largest when none is large enough).</summary>
    public static int AtlasIndex(float pixelSize)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize - 0.5f) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>A glyph's advance at a size, from its advance (or, without one, its width) in an atlas of <paramref name="baseSize"/>.</summary>
    public static float Scaled(float atlasAdvance, float atlasWidth, int baseSize, float size) =>
        (atlasAdvance != 0 ? atlasAdvance : atlasWidth) * (size / Math.Max(1, baseSize));

    public FontMetrics(string regularPath, string? boldPath)
    {
        _regular = regularPath;
        _bold = boldPath ?? regularPath;
        for (int i = 0; i < _codepoints.Length; i++) _index[_codepoints[i]] = i;
    }

    /// <summary>The system's interface font as the window finds it, or null where there is none.</summary>
    public static FontMetrics? ForSystemFont()
    {
        var regular = FontLocator.Find(bold: false);
        var bold = FontLocator.Find(bold: true);
        return regular == null ? null : new FontMetrics(regular, bold);
    }

    /// <summary>Width of one character at a pixel size.</summary>
    public float Advance(float size, bool bold, char ch)
    {
        int atlas = AtlasIndex(size);
        var table = bold ? _boldAdvances : _regularAdvances;
        var adv = table[atlas] ??= Load(bold ? _bold! : _regular!, AtlasSizes[atlas]);
        // a character the font was not made with draws as '?'
        int i = _index.TryGetValue(ch, out int k) ? k : _index['?'];
        return adv[i] * (size / AtlasSizes[atlas]);
    }

    private unsafe float[] Load(string path, int size)
    {
        var bytes = File.ReadAllBytes(path);
        var result = new float[_codepoints.Length];
        fixed (byte* data = bytes)
        fixed (int* cps = _codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, _codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"font {path} could not be read");
            try
            {
                for (int i = 0; i < _codepoints.Length; i++)
                    result[i] = Scaled(glyphs[i].AdvanceX, glyphs[i].Image.Width, size, size);
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, _codepoints.Length);
            }
        }
        return result;
    }
}
