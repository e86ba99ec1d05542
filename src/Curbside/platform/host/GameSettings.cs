using System.Text.Json;
using System.Text.Json.Serialization;
using VehicleScheme = Curbside.Platform.Vehicle.ControlScheme;

namespace Curbside.Platform.Host;

/// <summary>
/// The player's settings file (JSON in the config folder). Missing → defaults, written out so the
/// player can find and edit it; damaged → defaults, with the damaged file kept aside and a message;
/// a value out of range → that value's default, with a message.
/// </summary>
public sealed record GameSettings
{
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public float MasterVolume { get; init; } = 0.8f;
    public float EffectsVolume { get; init; } = 1f;
    public bool Vsync { get; init; } = true;
    /// <summary>The driving controls every launch begins with: TouchScreen, Gyro, SteeringWheel or Joystick.</summary>
    public string ControlScheme { get; init; } = nameof(VehicleScheme.TouchScreen);
    /// <summary>Promo catalogue address (http or https); empty keeps the promo panels' own address.</summary>
    public string PromoUrl { get; init; } = "";

    public static GameSettings Defaults { get; } = new();

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    [JsonIgnore]
    public VehicleScheme Scheme => TryScheme(ControlScheme, out var s) ? s : VehicleScheme.TouchScreen;

    /// <summary>A scheme by its name (any case); numbers are not accepted.</summary>
    public static bool TryScheme(string? text, out VehicleScheme scheme)
    {
        scheme = VehicleScheme.TouchScreen;
        if (string.IsNullOrWhiteSpace(text) || !char.IsLetter(text.Trim()[0])) return false;
        return Enum.TryParse(text.Trim(), ignoreCase: true, out scheme) && Enum.IsDefined(scheme);
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Parses settings text; throws <see cref="JsonException"/> for text that is not a settings object.</summary>
    public static GameSettings FromJson(string text) =>
        JsonSerializer.Deserialize<GameSettings>(text, Json) ?? throw new JsonException("the file holds no settings object");

    /// <summary>Replaces every out-of-range value by its default; says what was replaced.</summary>
    public GameSettings Validated(List<string> messages)
    {
        var s = this;
        var d = Defaults;
        if (Width is < MinWidth or > MaxSide || Height is < MinHeight or > MaxSide)
        {
            messages.Add($"window size {Width}×{Height} is outside {MinWidth}×{MinHeight}–{MaxSide}×{MaxSide}; using {d.Width}×{d.Height}");
            s = s with { Width = d.Width, Height = d.Height };
        }
        if (!(MasterVolume >= 0f && MasterVolume <= 1f))
        {
            messages.Add($"masterVolume {MasterVolume} is outside 0–1; using {d.MasterVolume}");
            s = s with { MasterVolume = d.MasterVolume };
        }
        if (!(EffectsVolume >= 0f && EffectsVolume <= 1f))
        {
            messages.Add($"effectsVolume {EffectsVolume} is outside 0–1; using {d.EffectsVolume}");
            s = s with { EffectsVolume = d.EffectsVolume };
        }
        if (!TryScheme(ControlScheme, out var scheme))
        {
            messages.Add($"controlScheme '{ControlScheme}' is not one of {string.Join(", ", Enum.GetNames<VehicleScheme>())}; using {d.ControlScheme}");
            s = s with { ControlScheme = d.ControlScheme };
        }
        else s = s with { ControlScheme = scheme.ToString() };
        if (!string.IsNullOrWhiteSpace(PromoUrl) && PromoSettings.ParseUrl(PromoUrl) == null)
        {
            messages.Add($"promoUrl '{PromoUrl}' is not an http or https address; the promo panels keep their own");
            s = s with { PromoUrl = "" };
        }
        s = s with { PromoUrl = s.PromoUrl ?? "" };
        return s;
    }

    /// <summary>
    /// Reads the settings file. Never throws: problems come back as messages, a damaged file is
    /// renamed aside (never deleted) and a fresh default file is written in its place.
    /// </summary>
    public static GameSettings Load(string path, List<string> messages)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                TrySave(Defaults, path, messages);
                return Defaults;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messages.Add($"Cannot read the settings {path} ({e.Message}); using the defaults.");
            return Defaults;
        }

        GameSettings loaded;
        try
        {
            loaded = FromJson(text);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long l ? $" at line {l + 1}" : "";
            string aside = SetAside(path);
            messages.Add(aside.Length > 0
                ? $"The settings {path} were damaged ({FirstSentence(e.Message)}{where}); they have been kept as {aside} and the defaults are used."
                : $"The settings {path} are damaged ({FirstSentence(e.Message)}{where}) and could not be moved aside; the defaults are used for this run.");
            if (aside.Length > 0) TrySave(Defaults, path, messages);
            return Defaults;
        }

        var problems = new List<string>();
        var valid = loaded.Validated(problems);
        foreach (var p in problems) messages.Add($"Settings {path}: {p}.");
        return valid;
    }

    /// <summary>Writes the settings through a temporary file, so a crash never leaves half a file.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, ToJson() + Environment.NewLine);
        File.Move(tmp, path, overwrite: true);
    }

    private static void TrySave(GameSettings settings, string path, List<string> messages)
    {
        try { settings.Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messages.Add($"Cannot write the settings {path} ({e.Message}).");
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
