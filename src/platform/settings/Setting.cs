using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Curbside.Platform.Settings;

/// <summary>
/// One player setting as the settings file knows it: its name in the file, its type, its default and
/// what values it accepts. Everything that handles settings (reading the file, checking values,
/// writing back the player's changes, opening and updating the window) works through these
/// declarations, so a new setting is one line in <see cref="SettingsTable"/> and its property on
/// <see cref="GameSettings"/>.
/// </summary>
public abstract class Setting
{
    protected Setting(string name) => Name = name;

    /// <summary>The key in settings.json.</summary>
    public string Name { get; }

    /// <summary>Reads the file's value into <paramref name="into"/>; a value of the wrong type or out of range keeps the default, with a message.</summary>
    public abstract GameSettings Read(GameSettings into, JsonElement value, List<string> messages);

    /// <summary>Replaces this setting's value by its default when it is out of range, with a message.</summary>
    public abstract GameSettings Validate(GameSettings settings, List<string> messages);

    public abstract bool Differs(GameSettings a, GameSettings b);

    /// <summary>This setting's value as the file writes it.</summary>
    public abstract JsonNode ToJson(GameSettings settings);

    /// <summary>Takes this setting's value from <paramref name="from"/>, leaving the others as they are.</summary>
    public abstract GameSettings CopyTo(GameSettings into, GameSettings from);

    /// <summary>Hands the value to the window's options (a no-op for a setting the window does not use).</summary>
    public abstract void ToWindow(DesktopOptions options, GameSettings settings);

    public static Setting<bool> Flag(string name, bool fallback, Func<GameSettings, bool> get, Func<GameSettings, bool, GameSettings> with,
        Action<DesktopOptions, bool>? window = null) =>
        new(name, fallback, get, with, "true or false", ReadBool, null, v => v ? "true" : "false", v => JsonValue.Create(v), window);

    public static Setting<int> Whole(string name, int fallback, int min, int max, Func<GameSettings, int> get, Func<GameSettings, int, GameSettings> with,
        Action<DesktopOptions, int>? window = null) =>
        new(name, fallback, get, with, "a whole number", ReadInt,
            v => v >= min && v <= max ? null : $"is outside {Show(min)}–{Show(max)}",
            Show, v => JsonValue.Create(v), window);

    public static Setting<float> Number(string name, float fallback, float min, float max, Func<GameSettings, float> get, Func<GameSettings, float, GameSettings> with,
        Action<DesktopOptions, float>? window = null) =>
        new(name, fallback, get, with, "a number", ReadFloat,
            v => v >= min && v <= max ? null : $"is outside {Show(min)}–{Show(max)}",
            Show, v => JsonValue.Create(v), window);

    /// <summary>
    /// A text setting. <paramref name="check"/> gives the value to keep (it may tidy the text) or null with the
    /// reason the text is refused; <paramref name="refused"/> words the message for a refused text.
    /// </summary>
    public static Setting<string> Text(string name, string fallback, Func<GameSettings, string> get, Func<GameSettings, string, GameSettings> with,
        Func<string, string?> check, Func<string, string> refused, Action<DesktopOptions, string>? window = null) =>
        new(name, fallback, get, with, "text", ReadString, null, v => v.Length == 0 ? "\"\"" : v, v => JsonValue.Create(v), window, check, refused);

    internal static string Show(int v) => v.ToString(CultureInfo.InvariantCulture);
    internal static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static bool ReadBool(JsonElement e, out bool v)
    {
        v = e.ValueKind == JsonValueKind.True;
        return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    private static bool ReadInt(JsonElement e, out int v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    private static bool ReadFloat(JsonElement e, out float v)
    {
        v = 0f;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out v) && float.IsFinite(v);
    }

    private static bool ReadString(JsonElement e, out string v)
    {
        v = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
        return e.ValueKind == JsonValueKind.String;
    }

    /// <summary>The file's text for a value, shortened so a message stays one readable line.</summary>
    internal static string Quote(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}

/// <summary>A setting of type <typeparamref name="T"/>; made by the factories on <see cref="Setting"/>.</summary>
public sealed class Setting<T> : Setting where T : IEquatable<T>
{
    public delegate bool Reader(JsonElement element, out T value);

    private readonly Func<GameSettings, T> _get;
    private readonly Func<GameSettings, T, GameSettings> _with;
    private readonly string _typeName;
    private readonly Reader _read;
    private readonly Func<T, string?>? _outOfRange;
    private readonly Func<T, string> _show;
    private readonly Func<T, JsonNode> _json;
    private readonly Action<DesktopOptions, T>? _window;
    private readonly Func<T, T?>? _check;
    private readonly Func<T, string>? _refused;

    internal Setting(string name, T fallback, Func<GameSettings, T> get, Func<GameSettings, T, GameSettings> with, string typeName, Reader read,
        Func<T, string?>? outOfRange, Func<T, string> show, Func<T, JsonNode> json, Action<DesktopOptions, T>? window,
        Func<T, T?>? check = null, Func<T, string>? refused = null) : base(name)
    {
        Default = fallback;
        _get = get;
        _with = with;
        _typeName = typeName;
        _read = read;
        _outOfRange = outOfRange;
        _show = show;
        _json = json;
        _window = window;
        _check = check;
        _refused = refused;
    }

    public T Default { get; }

    public T Get(GameSettings settings) => _get(settings);

    public GameSettings With(GameSettings settings, T value) => _with(settings, value);

    public override GameSettings Read(GameSettings into, JsonElement value, List<string> messages)
    {
        if (!_read(value, out var v))
        {
            messages.Add($"{Name} {Quote(value)} is not {_typeName}; using {_show(Default)}");
            return _with(into, Default);
        }
        return Validate(_with(into, v), messages);
    }

    public override GameSettings Validate(GameSettings settings, List<string> messages)
    {
        var v = _get(settings);
        if (_outOfRange?.Invoke(v) is { } why)
        {
            messages.Add($"{Name} {_show(v)} {why}; using {_show(Default)}");
            return _with(settings, Default);
        }
        if (_check != null)
        {
            var kept = _check(v);
            if (kept is null)
            {
                messages.Add(_refused!(v));
                return _with(settings, Default);
            }
            if (!kept.Equals(v)) return _with(settings, kept);
        }
        return settings;
    }

    public override bool Differs(GameSettings a, GameSettings b) => !_get(a).Equals(_get(b));

    public override JsonNode ToJson(GameSettings settings) => _json(_get(settings));

    public override GameSettings CopyTo(GameSettings into, GameSettings from) => _with(into, _get(from));

    public override void ToWindow(DesktopOptions options, GameSettings settings) => _window?.Invoke(options, _get(settings));
}
