namespace Curbside.Platform.Settings;

/// <summary>
/// The player's own keys and pad buttons for the driving actions, as settings.json keeps them: for each action of
/// <see cref="ActionTable.Rebindable"/> its first key ("keyGas": "W") and its first pad button ("padGas": "" for
/// none, else a <see cref="PadButton"/> name such as "West"). Applied to an action table from its defaults, one
/// action after another, each exchanging keys with the action it takes one from, as the keys page does.
/// </summary>
public sealed class KeyBindings : IEquatable<KeyBindings>
{
    private readonly string[] _keys;
    private readonly string[] _pads;

    private KeyBindings(string[] keys, string[] pads)
    {
        _keys = keys;
        _pads = pads;
    }

    /// <summary>The game's own keys and buttons.</summary>
    public static KeyBindings Defaults { get; } = From(ActionTable.CreateDefault());

    private static int Index(InputAction a)
    {
        int i = Array.IndexOf(ActionTable.Rebindable, a);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(a), a, "not an action the player binds");
        return i;
    }

    public string Key(InputAction a) => _keys[Index(a)];
    public string Pad(InputAction a) => _pads[Index(a)];

    public KeyBindings WithKey(InputAction a, string key)
    {
        var keys = (string[])_keys.Clone();
        keys[Index(a)] = key;
        return new KeyBindings(keys, _pads);
    }

    public KeyBindings WithPad(InputAction a, string pad)
    {
        var pads = (string[])_pads.Clone();
        pads[Index(a)] = pad;
        return new KeyBindings(_keys, pads);
    }

    /// <summary>What a table binds now, as the settings file keeps it.</summary>
    public static KeyBindings From(ActionTable table)
    {
        var r = ActionTable.Rebindable;
        var keys = new string[r.Length];
        var pads = new string[r.Length];
        for (int i = 0; i < r.Length; i++)
        {
            var b = table[r[i]];
            keys[i] = b.Keys.Length > 0 ? b.Keys[0].ToString() : "";
            pads[i] = b.Buttons.Length > 0 ? b.Buttons[0].ToString() : "";
        }
        return new KeyBindings(keys, pads);
    }

    /// <summary>Puts the table on its defaults, then gives each action its key and button from these bindings.</summary>
    public void ApplyTo(ActionTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        table.ResetToDefaults();
        var r = ActionTable.Rebindable;
        for (int i = 0; i < r.Length; i++)
        {
            if (ParseKey(_keys[i]) is { } k) table.Rebind(r[i], InputPress.Of(k));
            if (ParsePad(_pads[i]) is { } p && p != PadButton.None) table.Rebind(r[i], InputPress.Of(p));
        }
    }

    /// <summary>A key by its name (any case; numbers are not keys' names), or null.</summary>
    public static Key? ParseKey(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        if (!char.IsLetter(text[0])) return null;
        return Enum.TryParse<Key>(text, ignoreCase: true, out var k) && k != Platform.Key.None && Enum.IsDefined(k) ? k : null;
    }

    /// <summary>A pad button by its name or its label ("West" or "X"), None for an empty text, null for anything else.</summary>
    public static PadButton? ParsePad(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return PadButton.None;
        text = text.Trim();
        if (!char.IsLetter(text[0])) return null;
        foreach (var b in Enum.GetValues<PadButton>())
            if (b != PadButton.None && string.Equals(ActionTable.ButtonLabel(b), text, StringComparison.OrdinalIgnoreCase)) return b;
        return Enum.TryParse<PadButton>(text, ignoreCase: true, out var p) && p != PadButton.None && Enum.IsDefined(p) ? p : null;
    }

    public bool Equals(KeyBindings? other) => other is not null && _keys.AsSpan().SequenceEqual(other._keys) && _pads.AsSpan().SequenceEqual(other._pads);
    public override bool Equals(object? obj) => Equals(obj as KeyBindings);

    public override int GetHashCode()
    {
        var h = new HashCode();
        foreach (var k in _keys) h.Add(k);
        foreach (var p in _pads) h.Add(p);
        return h.ToHashCode();
    }

    public override string ToString() => string.Join(", ", ActionTable.Rebindable.Select((a, i) => $"{a}={_keys[i]}/{_pads[i]}"));

    /// <summary>The settings of one action's key and pad button, named "key…" and "pad…" after the action.</summary>
    internal static IEnumerable<Setting<string>> Declare()
    {
        foreach (var a in ActionTable.Rebindable)
        {
            var action = a;
            string keyDefault = Defaults.Key(action), padDefault = Defaults.Pad(action);
            yield return Setting.Text("key" + action, keyDefault,
                s => s.Bindings.Key(action), (s, v) => s with { Bindings = s.Bindings.WithKey(action, v) },
                v => ParseKey(v)?.ToString(),
                v => $"key{action} '{v}' is not a key; using {keyDefault}");
            yield return Setting.Text("pad" + action, padDefault,
                s => s.Bindings.Pad(action), (s, v) => s with { Bindings = s.Bindings.WithPad(action, v) },
                v => ParsePad(v) is { } p ? (p == PadButton.None ? "" : p.ToString()) : null,
                v => $"pad{action} '{v}' is not a pad button; using {(padDefault.Length == 0 ? "none" : padDefault)}");
        }
    }
}
