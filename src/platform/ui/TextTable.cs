using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Curbside.Platform;

/// <summary>
/// The interface's texts in one language, by key. Each language is one JSON file of key → text under
/// <c>text/</c> (built into the program); a text may take arguments ({0}, {1}, …), formatted in the
/// language's own culture. A key a language lacks falls back to English; a key no table has shows as itself.
/// </summary>
public sealed class TextTable
{
    /// <summary>The language every other one follows: its keys are the complete set.</summary>
    public const string EnglishCode = "en";

    private readonly Dictionary<string, string> _texts;
    private readonly TextTable? _fallback;

    private TextTable(string language, Dictionary<string, string> texts, TextTable? fallback)
    {
        Language = language;
        _texts = texts;
        _fallback = fallback;
        Culture = CultureInfo.GetCultureInfo(language);
    }

    public string Language { get; }
    public CultureInfo Culture { get; }
    public IReadOnlyCollection<string> Keys => _texts.Keys;

    private static TextTable? _english;
    private static Assembly? _builtIn;

    /// <summary>
    /// Names the assembly that carries the tables (resources "Curbside.text.CODE.json"). The program does this once at
    /// launch, before any text is read; until then reading a table is an error that says so.
    /// </summary>
    public static void UseBuiltIn(Assembly tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        if (ReferenceEquals(tables, _builtIn)) return;
        _builtIn = tables;
        _english = null;
    }

    private static Assembly BuiltIn => _builtIn
        ?? throw new InvalidOperationException("No text tables: the program names the assembly that carries them (TextTable.UseBuiltIn) at launch.");

    /// <summary>The English table, read once from the program.</summary>
    public static TextTable English => _english ??= Parse(EnglishCode, ReadBuiltIn(EnglishCode) ?? "{}", null);

    /// <summary>The built-in table of a language (English texts wherever it has none); English when there is no such table.</summary>
    public static TextTable ForLanguage(string language)
    {
        if (language == EnglishCode) return English;
        var json = ReadBuiltIn(language);
        return json == null ? English : Parse(language, json, English);
    }

    /// <summary>The languages built into the program, by code.</summary>
    public static IReadOnlyList<string> BuiltInLanguages()
    {
        const string prefix = "Curbside.text.", suffix = ".json";
        return BuiltIn.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(suffix, StringComparison.Ordinal))
            .Select(n => n[prefix.Length..^suffix.Length]).Order(StringComparer.Ordinal).ToList();
    }

    private static string? ReadBuiltIn(string language)
    {
        using var s = BuiltIn.GetManifestResourceStream($"Curbside.text.{language}.json");
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Reads a table from JSON (one object of key → text). Throws <see cref="JsonException"/> on anything else.</summary>
    public static TextTable Parse(string language, string json, TextTable? fallback)
    {
        var texts = JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? throw new JsonException("a text table is a JSON object");
        return new TextTable(language, texts, fallback);
    }

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The text under a key.</summary>
    public string this[string key] =>
        _texts.TryGetValue(key, out var t) ? t : _fallback != null ? _fallback[key] : key;

    /// <summary>The text under a key with its arguments put in, numbers written the language's way.</summary>
    public string Format(string key, params object[] args) => string.Format(Culture, this[key], args);

    /// <summary>The text under a key, with its arguments when there are any (for texts shown before an engine exists).</summary>
    public string T(string key, params object[] args) => args.Length == 0 ? this[key] : Format(key, args);

    /// <summary>Every character any of the built-in tables writes (for the font's glyphs).</summary>
    public static string AllCharacters()
    {
        var set = new SortedSet<char>();
        foreach (var language in BuiltInLanguages())
            foreach (var text in ForLanguage(language)._texts.Values)
                foreach (char c in text) set.Add(c);
        return string.Concat(set);
    }
}

/// <summary>The running game's texts: one table per engine, English unless a language is chosen.</summary>
public static class GameText
{
    /// <summary>The table this engine speaks (the run's language setting registers it at launch).</summary>
    public static TextTable Texts(this Engine engine) => engine.Service<TextTable>();

    /// <summary>Switches the engine to a language's table (scenes built afterwards speak it).</summary>
    public static void UseLanguage(this Engine engine, string language) => engine.SetService(TextTable.ForLanguage(language));

    /// <summary>The text under a key, with its arguments, in the engine's language.</summary>
    public static string T(this Engine engine, string key, params object[] args) => engine.Texts().T(key, args);

    /// <summary>The text under a key, with its arguments, in the scene's engine's language.</summary>
    public static string T(this Scene scene, string key, params object[] args) => scene.Engine.T(key, args);
}
