using System.Diagnostics;
using Raylib_cs;

namespace Curbside.Platform.Desktop;

/// <summary>
/// The interface font: one sans-serif TTF face found on the system (regular and bold), rasterised lazily at the
/// pixel sizes asked for, with the characters the game writes (ASCII, Turkish letters, "…" and "•").
/// Falls back to raylib's built-in font when no face can be found or loaded.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static int[] AtlasSizes => FontMetrics.AtlasSizes;

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Font?[] _regular = new Font?[AtlasSizes.Length];
    private readonly Font?[] _bold = new Font?[AtlasSizes.Length];
    private readonly int[] _codepoints = FontCodepoints.All();
    private readonly GameLog? _log;
    private readonly Font _default;
    private readonly Dictionary<(uint Texture, int Codepoint), int> _glyphIndex;

    public FontSet(GameLog? log)
    {
        _log = log;
        // room for every character of every atlas (and of the built-in font) from the start
        _glyphIndex = new Dictionary<(uint Texture, int Codepoint), int>((2 * AtlasSizes.Length + 1) * _codepoints.Length);
        _default = Raylib.GetFontDefault();
        _regularPath = FontLocator.Find(bold: false);
        _boldPath = FontLocator.Find(bold: true) ?? _regularPath;
        if (_regularPath == null && _boldPath == null)
            log?.Write("[desktop] no system font found; using the built-in font");
    }

    public string? RegularPath => _regularPath;
    public string? BoldPath => _boldPath;

    /// <summary>The font for a label of the given pixel size.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        string? path = bold ? _boldPath : _regularPath;
        if (path == null) return _default;
        int idx = FontMetrics.AtlasIndex(pixelSize);
        var table = bold ? _bold : _regular;
        if (table[idx] is { } f) return f;
        var loaded = Load(path, AtlasSizes[idx]);
        table[idx] = loaded;
        // every character's glyph looked up now, while the font is new: a frame later that writes a character
        // for the first time neither asks raylib nor grows the table
        foreach (int cp in _codepoints) GlyphIndex(loaded, cp);
        return loaded;
    }

    public bool IsDefault(Font f) => f.Texture.Id == _default.Texture.Id;

    private unsafe Font Load(string path, int size)
    {
        Font f;
        fixed (int* cps = _codepoints)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) f = Raylib.LoadFontEx((sbyte*)p, size, cps, _codepoints.Length);
        }
        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == _default.Texture.Id)
        {
            _log?.Write($"[desktop] font {path} could not be loaded; using the built-in font");
            return _default;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Index of a character's glyph in a font (cached); '?' when the font lacks it.</summary>
    public int GlyphIndex(Font font, int codepoint)
    {
        var key = (font.Texture.Id, codepoint);
        if (_glyphIndex.TryGetValue(key, out int i)) return i;
        i = Raylib.GetGlyphIndex(font, codepoint);
        _glyphIndex[key] = i;
        return i;
    }

    /// <summary>Horizontal advance of one character at the given size.</summary>
    public unsafe float Advance(Font font, char ch, float size)
    {
        int i = GlyphIndex(font, ch);
        return FontMetrics.Scaled(font.Glyphs[i].AdvanceX, font.Recs[i].Width, font.BaseSize, size) + Spacing(font, size);
    }

    public float Spacing(Font font, float size) => IsDefault(font) ? MathF.Max(1f, size / 10f) : 0f;

    public void Dispose()
    {
        foreach (var table in new[] { _regular, _bold })
            for (int i = 0; i < table.Length; i++)
            {
                if (table[i] is { } f && !IsDefault(f)) Raylib.UnloadFont(f);
                table[i] = null;
            }
    }
}

/// <summary>The characters the interface font is rasterised with.</summary>
public static class FontCodepoints
{
    /// <summary>Turkish letters beyond ASCII, then the ellipsis and bullet.</summary>
    public const string Extra = "ıİşŞğĞçÇöÖüÜ…•";

    /// <summary>Further characters the interface may print: degree, multiplication sign, dashes, quotes, the lira sign.</summary>
    public const string Punctuation = "°×–—‘’“”₺€";

    public static int[] All()
    {
        var list = new List<int>(128);
        for (int c = 32; c < 127; c++) list.Add(c);
        // every character the interface's text tables write, in every language built in
        foreach (var s in new[] { Extra, Punctuation, TextTable.AllCharacters() })
            foreach (char ch in s)
                if (ch >= 32 && !char.IsSurrogate(ch) && !list.Contains(ch)) list.Add(ch);
        return list.ToArray();
    }
}

/// <summary>Finds a sans-serif TrueType face: fontconfig first (no shell), then well-known paths.</summary>
public static class FontLocator
{
    public static string? Find(bool bold)
    {
        foreach (var pattern in bold
                     ? new[] { "sans-serif:bold:fontformat=TrueType", "sans-serif:bold" }
                     : new[] { "sans-serif:fontformat=TrueType", "sans-serif" })
        {
            var file = FcMatch(pattern);
            if (IsUsable(file)) return file;
        }
        foreach (var file in WellKnown(bold))
            if (IsUsable(file)) return file;
        return null;
    }

    /// <summary>Whether raylib can load the file: it exists and is a .ttf or .otf.</summary>
    public static bool IsUsable(string? file)
    {
        if (string.IsNullOrWhiteSpace(file)) return false;
        var ext = Path.GetExtension(file).ToLowerInvariant();
        return (ext == ".ttf" || ext == ".otf") && File.Exists(file);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var outTask = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? outTask.GetAwaiter().GetResult().Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // fontconfig not installed
        }
    }

    private static IEnumerable<string> WellKnown(bool bold)
    {
        if (bold)
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
            yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
        }
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win))
        {
            yield return Path.Combine(win, bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(win, bold ? "arialbd.ttf" : "arial.ttf");
        }
        yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
        yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
    }
}
