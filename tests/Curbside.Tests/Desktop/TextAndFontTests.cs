/*
 * Checks line wrapping, the set of characters loaded into the font, and which font files are
 * accepted. Wrapping takes a width function, so a fixed 10 units per character replaces a real
 * font and the expected breaks can be counted by hand. Wrapped lines are start and length
 * positions in the source text, not strings of their own.
 */
using Curbside.Platform.Desktop;

namespace Curbside.Tests.Desktop;

public class TextAndFontTests
{
    private static readonly Func<char, float> Ten = _ => 10f;

    private static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap(text, width, Ten, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// At 75 units "aaa bbb" takes 70 and fits, while adding " ccc" would need 110, so the break
    /// falls at the second space.
    /// </summary>
    [Theory]
    [InlineData("Çöp kutusu yükleniyor", 1000f, new[] { "Çöp kutusu yükleniyor" })]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 35f, new[] { "aaa", "bbb", "ccc" })]
    [InlineData("satır bir\nsatır iki", 1000f, new[] { "satır bir", "satır iki" })]
    [InlineData("$1000000", 30f, new[] { "$1000000" })]              // one word is never cut
    [InlineData("a\r\nb", 0f, new[] { "a\r", "b" })]
    [InlineData("aaa bbb", 0f, new[] { "aaa bbb" })]                 // no width: no wrapping
    [InlineData("", 100f, new string[0])]
    public void Wraps_at_spaces_and_new_lines(string text, float width, string[] expected)
    {
        var got = Lines(text, width);
        // Carriage returns are trimmed on both sides, so the test accepts them whether or not the
        // wrapper leaves them on the line.
        Assert.Equal(expected.Select(s => s.TrimEnd('\r')), got.Select(s => s.TrimEnd('\r')));
    }

    [Fact]
    public void Line_widths_leave_out_trailing_spaces_for_alignment()
    {
        var lines = new List<TextLine>();
        TextLayout.Wrap("ab   ", 0f, Ten, lines);
        Assert.Single(lines);
        Assert.Equal(20f, lines[0].Width);
        // The list still holds the line from the first call. Finding 70 at index 0 shows that Wrap
        // replaces old content instead of adding to it.
        TextLayout.Wrap("aaa bbb ccc", 75f, Ten, lines);
        Assert.Equal(70f, lines[0].Width);
        Assert.Equal(30f, lines[1].Width);
    }

    [Fact]
    public void The_font_has_every_character_the_game_writes()
    {
        var cps = FontCodepoints.All();
        for (int c = 32; c < 127; c++) Assert.Contains(c, cps);
        // These lie outside ASCII, so the loop above does not cover them; the Turkish letters and
        // the ellipsis must be listed by FontCodepoints itself.
        foreach (char ch in "ıİşŞğĞçÇöÖüÜ…•") Assert.Contains((int)ch, cps);
        Assert.Equal(cps.Length, cps.Distinct().Count());
        Assert.DoesNotContain(cps, c => c < 32);
    }

    [Fact]
    public void Only_existing_ttf_and_otf_files_are_used()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            var ttf = Path.Combine(dir.FullName, "Face.TTF");
            var ttc = Path.Combine(dir.FullName, "Face.ttc");
            // One byte is no real font, so acceptance here rests on the file existing and on its
            // extension, in either letter case.
            File.WriteAllBytes(ttf, [0]);
            File.WriteAllBytes(ttc, [0]);
            Assert.True(FontLocator.IsUsable(ttf));
            Assert.False(FontLocator.IsUsable(ttc));
            Assert.False(FontLocator.IsUsable(Path.Combine(dir.FullName, "missing.ttf")));
            Assert.False(FontLocator.IsUsable(""));
            Assert.False(FontLocator.IsUsable(null));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
