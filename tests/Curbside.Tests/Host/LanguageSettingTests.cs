/*
 * Pins down where the interface language comes from: GameLanguages.FromCulture maps a culture to a
 * language, and SettingsFile.Parse takes it from the file's text and puts its complaints in the
 * list handed to it.
 */
using System.Globalization;
using Curbside.Platform.Host;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

/// <summary>The interface language in settings.json: English or Turkish, the first launch following the system.</summary>
public sealed class LanguageSettingTests
{
    [Theory]
    [InlineData("tr-TR", "tr")]
    [InlineData("tr", "tr")]
    [InlineData("en-GB", "en")]
    [InlineData("de-DE", "en")]
    [InlineData("az-Latn-AZ", "en")]
    [InlineData("", "en")]
    public void The_system_language_picks_the_game_language(string culture, string language) =>
        Assert.Equal(language, GameLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData("\"tr\"", "tr", false)]
    [InlineData("\" TR \"", "tr", false)]
    [InlineData("\"en\"", "en", false)]
    [InlineData("\"de\"", null, true)]
    [InlineData("\"\"", null, true)]
    [InlineData("7", null, true)]
    public void The_file_s_language_is_read_and_anything_else_falls_back_alone(string value, string? read, bool said)
    {
        var messages = new List<string>();
        // The width stands beside the language to show that a bad value costs only itself: "de"
        // gives the default language and a message starting with "language ", yet Width is still
        // read as 1600.
        var s = SettingsFile.Parse($"{{\"language\": {value}, \"width\": 1600}}", messages).Values;

        Assert.Equal(read ?? SettingsTable.Language.Default, s.Language);
        Assert.Equal(1600, s.Width);
        Assert.Equal(said, messages.Exists(m => m.StartsWith("language ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_language_in_the_file_the_default_follows_the_system_and_is_written_out()
    {
        var s = SettingsFile.Parse("{\"width\": 1600}", new List<string>()).Values;
        // The expected value is worked out from the current UI culture, because the default
        // differs from one machine to the next.
        Assert.Equal(GameLanguages.FromCulture(CultureInfo.CurrentUICulture), s.Language);
        Assert.Contains("\"language\"", s.ToJson());
    }
}
