namespace Curbside.Platform.Desktop;

/// <summary>One laid-out line: a range of the text and its width (with the "…" when <paramref name="Ellipsis"/> is set).</summary>
public readonly record struct TextLine(int Start, int Length, float Width, bool Ellipsis = false);

/// <summary>
/// Breaks a label into lines: at new lines, and at spaces where a line would overflow its width.
/// A single word wider than the line is never cut ("$1000000" stays whole and overflows).
/// </summary>
public static class TextLayout
{
    /// <param name="advance">Width of one character at the size being laid out.</param>
    /// <param name="maxWidth">Available width; 0 or less lays out without wrapping.</param>
    public static void Wrap(string text, float maxWidth, Func<char, float> advance, List<TextLine> lines) =>
        WrapCore(text, maxWidth, new CharAdvance(advance), lines);

    private interface IAdvance
    {
        float Of(char ch);
    }

    private readonly struct CharAdvance(Func<char, float> f) : IAdvance
    {
        public float Of(char ch) => f(ch);
    }

    private readonly struct SizedAdvance(Func<float, char, float> f, float size) : IAdvance
    {
        public float Of(char ch) => f(size, ch);
    }

    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.18f;

    public const char EllipsisChar = '…';

    /// <summary>Height of <paramref name="count"/> lines at a size (the last line without its gap).</summary>
    public static float BlockHeight(int count, float size) => count <= 0 ? 0f : count * size * LineSpacing - (size * LineSpacing - size);

    /// <summary>
    /// Lays a label out to stay inside its box: wrapped at the box width (when <paramref name="wrap"/>), and where a
    /// line is still wider than the box (one long word, or a label that may not wrap) or wrapped lines are taller
    /// than it, the size steps down towards <paramref name="minSize"/>. What does not fit even then is cut with an
    /// ellipsis: too wide lines at their end, too many lines after the last one that fits. A single line never
    /// shrinks for height alone.
    /// </summary>
    /// <param name="advance">Width of a character at a given size.</param>
    /// <param name="height">Box height; 0 or less: no height limit.</param>
    /// <returns>The size to draw at; <paramref name="lines"/> holds the lines with widths at that size.</returns>
    public static float Fit(string text, float width, float height, float size, float minSize, float step, bool wrap,
        Func<float, char, float> advance, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return size;
        minSize = MathF.Min(minSize, size);
        step = MathF.Max(step, 0.25f);
        const float slack = 0.5f;
        float s = size;
        bool fits;
        while (true)
        {
            var adv = new SizedAdvance(advance, s);
            WrapCore(text, wrap && width > 0f ? width + slack : 0f, adv, lines);
            fits = width <= 0f || Widest(lines) <= width + slack;
            if (fits && lines.Count > 1 && height > 0f && BlockHeight(lines.Count, s) > height + slack) fits = false;
            if (fits || s <= minSize) break;
            s = MathF.Max(minSize, s - step);
        }
        if (fits) return s;

        var at = new SizedAdvance(advance, s);
        if (lines.Count > 1 && height > 0f)
        {
            int keep = 1;
            while (keep < lines.Count && BlockHeight(keep + 1, s) <= height + slack) keep++;
            if (keep < lines.Count)
            {
                var last = lines[keep - 1];
                lines.RemoveRange(keep, lines.Count - keep);
                // the cut shows on the last line kept, even when that line alone fits
                lines[keep - 1] = Cut(text, last, width > 0f ? width : float.MaxValue, at, force: true);
            }
        }
        if (width > 0f)
            for (int i = 0; i < lines.Count; i++)
                if (lines[i].Width > width + slack) lines[i] = Cut(text, lines[i], width, at, force: true);
        return s;
    }

    private static float Widest(List<TextLine> lines)
    {
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }

    /// <summary>The longest start of a line that leaves room for the ellipsis within a width.</summary>
    private static TextLine Cut<TAdv>(string text, TextLine line, float width, TAdv adv, bool force) where TAdv : IAdvance
    {
        if (!force && line.Width <= width) return line;
        float ell = adv.Of(EllipsisChar);
        float w = 0f;
        int n = 0;
        while (n < line.Length)
        {
            float cw = adv.Of(text[line.Start + n]);
            if (w + cw + ell > width + 0.5f) break;
            w += cw;
            n++;
        }
        while (n > 0 && text[line.Start + n - 1] == ' ')
        {
            n--;
            w -= adv.Of(' ');
        }
        return new TextLine(line.Start, n, MathF.Max(0f, w) + ell, Ellipsis: true);
    }

    private static void WrapCore<TAdv>(string text, float maxWidth, TAdv adv, List<TextLine> lines) where TAdv : IAdvance
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        bool wrap = maxWidth > 0f;
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, width));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float w = adv.Of(ch);
            if (wrap && width + w > maxWidth && i > lineStart && ch != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // break at the last space; the word after it starts the next line
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    float rest = 0f;
                    for (int k = lastSpace + 1; k < i; k++) rest += adv.Of(text[k]);
                    lineStart = lastSpace + 1;
                    width = rest;
                }
                else
                {
                    // one word wider than the line: it overflows rather than being cut in two
                    width += w;
                    continue;
                }
                lastSpace = -1;
            }
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            width += w;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, width));
        // trailing spaces do not count towards a line's width for alignment
        for (int n = 0; n < lines.Count; n++)
        {
            var l = lines[n];
            int len = l.Length;
            float wdt = l.Width;
            while (len > 0 && (text[l.Start + len - 1] == ' ' || text[l.Start + len - 1] == '\r'))
            {
                wdt -= text[l.Start + len - 1] == ' ' ? adv.Of(' ') : 0f;
                len--;
            }
            if (len != l.Length) lines[n] = new TextLine(l.Start, len, MathF.Max(0f, wdt));
        }
    }
}
