/*
 * Holds the text tables, the game's source and the font's character list to one another. The
 * source is searched as plain text for literal keys, and keys built at run time are listed by
 * helpers that follow the same catalogue the game uses; the two sets are then compared with the
 * English table in both directions. Other tests compare placeholders between languages and pin
 * down formatting, fallback, refusal of bad tables and the engine's starting language.
 */
using System.Text.RegularExpressions;
using Curbside.Platform;
using Curbside.Platform.Desktop;
using Curbside.Scenes;

namespace Curbside.Tests.Texts;

/// <summary>The interface's text tables: every key the code asks for is in English, and every language follows English.</summary>
public partial class TextTableTests
{
    /// <summary>The game's source files, carried in this assembly as resources (named "GameSource/...").</summary>
    private static IEnumerable<string> GameSources()
    {
        var asm = typeof(TextTableTests).Assembly;
        // Resources are opened one at a time as the caller enumerates. If none match, the sequence
        // is simply empty and nothing fails here; the key count in the first test catches that.
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith("GameSource/", StringComparison.Ordinal) && n.EndsWith(".cs", StringComparison.Ordinal)))
        {
            using var s = asm.GetManifestResourceStream(name)!;
            using var r = new StreamReader(s);
            yield return r.ReadToEnd();
        }
    }

    // scene.T("key" ...), Engine.T("key" ...), Texts()["key"], TextTable.English["key"]
    [GeneratedRegex(@"(?:\.T\(|Texts\(\)\[|TextTable\.English\[)""([a-z0-9_.]*[a-z0-9_])""")]
    private static partial Regex KeyUse();

    /// <summary>
    /// The pattern wants a closing quote right after a letter, digit or underscore, so
    /// T("pause.title") is found but T("truck." + i) is not. Keys put together like that have to
    /// come from NumberedKeys or MadeKeys.
    /// </summary>
    private static HashSet<string> KeysInSource() =>
        GameSources().SelectMany(text => KeyUse().Matches(text).Select(m => m.Groups[1].Value)).ToHashSet();

    /// <summary>Keys made from a prefix and a number in code: the trucks' names, the shop's item and category names.</summary>
    private static IEnumerable<string> NumberedKeys() =>
        Enumerable.Range(0, TruckKit.Names.Length).Select(i => "truck." + i)
            .Concat(Enumerable.Range(0, Curbside.Garage.AksesuarKatalog.CategoryCount).SelectMany(c =>
                Enumerable.Range(0, Curbside.Garage.AksesuarKatalog.ItemCount(c) + 1).Select(i => Curbside.Garage.AksesuarKatalog.NameKey(c, i))
                    .Append(Curbside.Garage.AksesuarKatalog.CategoryKey(c))));

    /// <summary>Keys the code makes from a pattern or looks up in a table (counted as used; the accessories' shop names and categories, the save store's reasons).</summary>
    private static IEnumerable<string> MadeKeys() =>
        Enumerable.Range(0, Curbside.Garage.AksesuarKatalog.CategoryCount).SelectMany(c => Enumerable.Range(0, 10).Where(i => Curbside.Garage.AksesuarKatalog.IsItem(c, i))
                .Select(i => Curbside.Garage.AksesuarKatalog.NameKey(c, i))
                .Append(Curbside.Garage.AksesuarKatalog.CategoryKey(c)))
            .Concat(Curbside.State.SaveReasons.PlayerReasonKeys.Values);

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_English_table()
    {
        var used = KeysInSource();
        // With no keys found, the check below would pass for literal keys without testing any, so
        // 40 or fewer counts as a broken search.
        Assert.True(used.Count > 40, $"only {used.Count} keys found in the source: the search has gone wrong");
        // NumberedKeys runs from item 0 up to and including ItemCount, so a category of 5 items
        // needs six names in the table, plus its category name.
        var missing = used.Concat(NumberedKeys()).Where(k => !TextTable.English.Has(k)).ToList();
        Assert.True(missing.Count == 0, "not in the English table: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_English_key_is_asked_for_somewhere()
    {
        // MadeKeys joins only in this direction. It adds the save store's reason keys, which are
        // looked up through a dictionary and so never appear as a literal in a T call.
        var used = KeysInSource().Concat(NumberedKeys()).Concat(MadeKeys()).ToHashSet();
        var unused = TextTable.English.Keys.Where(k => !used.Contains(k)).ToList();
        Assert.True(unused.Count == 0, "never used: " + string.Join(", ", unused));
    }

    /// <summary>
    /// Captures the argument's index and drops any format after it, so {0} and {0:N0} count as the
    /// same argument.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Gives the distinct indexes in sorted order: "{1} of {0}, {1}" becomes "0,1". A translation
    /// may therefore reorder or repeat its arguments, but not drop one or add one. A text without
    /// arguments gives an empty string.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order());

    [Fact]
    public void Every_built_in_language_has_only_English_keys_with_the_same_arguments()
    {
        Assert.Contains(TextTable.EnglishCode, TextTable.BuiltInLanguages());
        foreach (var language in TextTable.BuiltInLanguages().Where(l => l != TextTable.EnglishCode))
        {
            var table = TextTable.ForLanguage(language);
            // Walks the language's keys, not the English ones, so a text missing from a
            // translation is not reported here; it falls back to English when read.
            foreach (var key in table.Keys)
            {
                Assert.True(TextTable.English.Has(key), $"{language}: {key} is not an English key");
                Assert.Equal(Placeholders(TextTable.English[key]), Placeholders(table[key]));
            }
        }
    }

    /// <summary>
    /// A row with no arguments is read through the indexer, the others through Format. Amounts are
    /// expected without digit grouping: 12000 gives "$12000".
    /// </summary>
    [Theory]
    [InlineData("garage.drive", new object[0], "Drive")]
    [InlineData("garage.price", new object[] { 3000 }, "$3000")]
    [InlineData("promo.reward", new object[] { 500 }, "+$500")]
    [InlineData("ads.watch_ad", new object[] { 250 }, "Watch ad +$250")]
    [InlineData("garage.percent", new object[] { 80 }, "80 %")]
    [InlineData("garage.truck_title", new object[] { "Nippy", 3, 5 }, "Nippy  3/5")]
    [InlineData("city.tutorial.drive", new object[] { "W", "A", "D", "P" }, "Hold the gas (W) to drive, steer with A and D; P pauses")]
    [InlineData("city.tutorial.fuel", new object[] { 12000 }, "Driving burns fuel: refill at a station. This first load pays $12000 at the depot")]
    public void Texts_take_their_arguments(string key, object[] args, string expected) =>
        Assert.Equal(expected, args.Length == 0 ? TextTable.English[key] : TextTable.English.Format(key, args));

    [Fact]
    public void A_language_without_a_key_falls_back_to_English_and_an_unknown_key_shows_as_itself()
    {
        // The small table holds one key and has English behind it, so the three lookups below stop
        // at different steps: its own text, the English text, then the key itself instead of an
        // exception.
        var tr = TextTable.Parse("tr", """{ "garage.drive": "Sür" }""", TextTable.English);
        Assert.Equal("Sür", tr["garage.drive"]);
        Assert.Equal("Paused", tr["pause.title"]);
        Assert.Equal("no.such.key", tr["no.such.key"]);
    }

    /// <summary>
    /// The rows are an array as root, a value that is a number, and text that is not JSON.
    /// ThrowsAny also accepts types derived from JsonException, which the JSON reader throws for
    /// malformed input; Throws would insist on the exact type.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{ "a": 1 }""")]
    [InlineData("not json")]
    public void A_table_that_is_not_an_object_of_texts_is_refused(string json) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => TextTable.Parse("xx", json, null));

    [Fact]
    public void The_font_is_made_with_every_character_the_tables_write()
    {
        var codepoints = FontCodepoints.All().ToHashSet();
        var missing = TextTable.AllCharacters().Where(c => !codepoints.Contains(c)).ToList();
        Assert.Empty(missing);
        // Checked by itself, so the ellipsis stays required even if no table text contains it.
        Assert.Contains((int)'…', codepoints);
    }

    [Fact]
    public void An_engine_speaks_English_until_told_otherwise()
    {
        using var h = new EngineCore.EngineHarness();
        // Same compares references: the engine starts on the shared English table itself, not on
        // an equal copy.
        Assert.Same(TextTable.English, h.Engine.Texts());
        Assert.Equal("Continue", h.Engine.T("pause.continue"));
        h.Engine.UseLanguage("xx"); // no such table: English
        Assert.Equal("Continue", h.Engine.T("pause.continue"));
    }
}
