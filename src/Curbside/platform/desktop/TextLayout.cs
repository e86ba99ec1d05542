namespace Curbside.Platform.Desktop;

/// <summary>One laid-out line: a range of the text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a label into lines: at new lines, and at spaces where a line would overflow its width.
/// A single word wider than the line is never cut ("$1000000" stays whole and overflows).
/// </summary>
public static class TextLayout
{
    /// <param name="advance">Width of one character at the size being laid out.</param>
    /// <param name="maxWidth">Available width; 0 or less lays out without wrapping.</param>
    public static void Wrap(string text, float maxWidth, Func<char, float> advance, List<TextLine> lines)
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
            float w = advance(ch);
            if (wrap && width + w > maxWidth && i > lineStart && ch != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // break at the last space; the word after it starts the next line
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    float rest = 0f;
                    for (int k = lastSpace + 1; k < i; k++) rest += advance(text[k]);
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
                wdt -= text[l.Start + len - 1] == ' ' ? advance(' ') : 0f;
                len--;
            }
            if (len != l.Length) lines[n] = new TextLine(l.Start, len, MathF.Max(0f, wdt));
        }
    }
}
