using System.Text.Json;
using System.Text.Json.Nodes;

namespace Curbside.Platform.Settings;

/// <summary>
/// settings.json as read at launch: the values the game uses (<see cref="Values"/>) and the file's own
/// object (<see cref="Document"/>), which keeps the player's text for everything the game has not
/// changed — a value it could not read, a key it does not know. Writing back changes only the keys
/// the game set.
/// </summary>
public sealed class SettingsFile
{
    internal static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static readonly JsonDocumentOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public SettingsFile(string path, GameSettings values, JsonObject document)
    {
        Path = path;
        Values = values;
        Document = document;
    }

    public string Path { get; }

    /// <summary>What the file says, each value it could not use at its default.</summary>
    public GameSettings Values { get; private set; }

    public JsonObject Document { get; }

    /// <summary>The file object holding every setting, in the table's order.</summary>
    public static JsonObject Whole(GameSettings values)
    {
        var o = new JsonObject();
        foreach (var s in SettingsTable.All) o[s.Name] = s.ToJson(values);
        return o;
    }

    /// <summary>Takes <paramref name="setting"/>'s value from <paramref name="from"/>, for the next <see cref="Write"/>.</summary>
    public void Set(Setting setting, GameSettings from)
    {
        Values = setting.CopyTo(Values, from);
        Document[setting.Name] = setting.ToJson(Values);
    }

    /// <summary>Writes the file through a temporary file, so a crash never leaves half a file.</summary>
    /// <exception cref="IOException">The folder or file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file cannot be written.</exception>
    public void Write() => AtomicFile.WriteAllText(Path, Document.ToJsonString(Indented) + Environment.NewLine);

    /// <summary>
    /// Reads settings text. Each known key is read by its declaration; a value that cannot be used keeps
    /// its default and adds a message naming it. Throws <see cref="JsonException"/> for text that is not
    /// a JSON object.
    /// </summary>
    public static (GameSettings Values, JsonObject Document) Parse(string text, List<string> messages)
    {
        using var doc = JsonDocument.Parse(text, Lenient);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the file holds no settings object");
        var values = GameSettings.Defaults;
        var document = new JsonObject();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            document[p.Name] = JsonNode.Parse(p.Value.GetRawText(), documentOptions: Lenient);
            foreach (var s in SettingsTable.All)
                if (s.Name == p.Name) values = s.Read(values, p.Value, messages);
        }
        return (values, document);
    }

    /// <summary>
    /// Reads the settings file. Never throws: problems come back as messages. A missing file is written
    /// out with the defaults; a file that is not a settings object is renamed aside (never deleted) and a
    /// fresh default file is written in its place; a single unusable value leaves the file as it is.
    /// </summary>
    public static SettingsFile Load(string path, List<string> messages)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var fresh = new SettingsFile(path, GameSettings.Defaults, Whole(GameSettings.Defaults));
                TryWrite(fresh, messages);
                return fresh;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messages.Add($"Cannot read the settings {path} ({e.Message}); using the defaults.");
            return new SettingsFile(path, GameSettings.Defaults, Whole(GameSettings.Defaults));
        }

        var problems = new List<string>();
        try
        {
            var (values, document) = Parse(text, problems);
            foreach (var p in problems) messages.Add($"Settings {path}: {p}.");
            return new SettingsFile(path, values, document);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long l ? $" at line {l + 1}" : "";
            string aside = SetAside(path);
            messages.Add(aside.Length > 0
                ? $"The settings {path} were damaged ({FirstSentence(e.Message)}{where}); they have been kept as {aside} and the defaults are used."
                : $"The settings {path} are damaged ({FirstSentence(e.Message)}{where}) and could not be moved aside; the defaults are used for this run.");
            var fresh = new SettingsFile(path, GameSettings.Defaults, Whole(GameSettings.Defaults));
            if (aside.Length > 0) TryWrite(fresh, messages);
            return fresh;
        }
    }

    /// <summary>
    /// The language the settings file asks for, read without writing or moving anything (a second copy
    /// of the game must leave the folder alone). English when the file is missing, cannot be read or
    /// holds no usable "language".
    /// </summary>
    public static string LanguageIn(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Lenient);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(SettingsTable.Language.Name, out var value))
            {
                var messages = new List<string>();
                var read = SettingsTable.Language.Read(GameSettings.Defaults, value, messages);
                if (messages.Count == 0) return read.Language;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return GameLanguages.English;
    }

    private static void TryWrite(SettingsFile file, List<string> messages)
    {
        try { file.Write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messages.Add($"Cannot write the settings {file.Path} ({e.Message}).");
        }
    }

    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string candidate = n == 0 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
        }
        return "";
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return (i > 0 ? message[..i] : message).TrimEnd('.');
    }
}
