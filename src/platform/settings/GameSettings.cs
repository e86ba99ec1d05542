using System.Text.Json;
using VehicleScheme = Curbside.Platform.Vehicle.ControlScheme;

namespace Curbside.Platform.Settings;

/// <summary>
/// Every setting of settings.json, declared once: its name in the file, type, default and range, and
/// where the window takes it. A new setting is a line here and its property on <see cref="GameSettings"/>;
/// reading, checking, writing back and applying follow from the line.
/// </summary>
public static class SettingsTable
{
    public static readonly Setting<bool> Fullscreen = Setting.Flag("fullscreen", false,
        s => s.Fullscreen, (s, v) => s with { Fullscreen = v }, (o, v) => o.Fullscreen = v);

    public static readonly Setting<int> Width = Setting.Whole("width", 1280, GameSettings.MinWidth, GameSettings.MaxSide,
        s => s.Width, (s, v) => s with { Width = v }, (o, v) => o.Width = v);

    public static readonly Setting<int> Height = Setting.Whole("height", 720, GameSettings.MinHeight, GameSettings.MaxSide,
        s => s.Height, (s, v) => s with { Height = v }, (o, v) => o.Height = v);

    public static readonly Setting<float> MasterVolume = Setting.Number("masterVolume", 0.8f, 0f, 1f,
        s => s.MasterVolume, (s, v) => s with { MasterVolume = v }, (o, v) => o.MasterVolume = v);

    public static readonly Setting<float> EffectsVolume = Setting.Number("effectsVolume", 1f, 0f, 1f,
        s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }, (o, v) => o.EffectsVolume = v);

    public static readonly Setting<bool> Vsync = Setting.Flag("vsync", true,
        s => s.Vsync, (s, v) => s with { Vsync = v }, (o, v) => o.Vsync = v);

    /// <summary>
    /// True until the game has picked the graphics settings for the graphics card (at the first launch with a
    /// window: software renderers such as llvmpipe get no anti-aliasing and a smaller 3D view); it then writes
    /// its choice and false here, and the player's own choices stand from then on. Set it true to pick again.
    /// </summary>
    public static readonly Setting<bool> GraphicsAuto = Setting.Flag("graphicsAuto", true,
        s => s.GraphicsAuto, (s, v) => s with { GraphicsAuto = v });

    /// <summary>Anti-aliasing samples: 0 off, 4 for 4x (2 is asked for as 4x: the window offers only that). Takes effect at the next launch.</summary>
    public static readonly Setting<int> AntiAliasing = Setting.Whole("antiAliasing", 4, 0, 4,
        s => s.AntiAliasing, (s, v) => s with { AntiAliasing = v }, (o, v) => o.Msaa = v);

    /// <summary>The 3D view's resolution as a percentage of the window's (the interface is always at full resolution).</summary>
    public static readonly Setting<int> RenderScale = Setting.Whole("renderScale", 100, 50, 100,
        s => s.RenderScale, (s, v) => s with { RenderScale = v }, (o, v) => o.RenderScale = v / 100f);

    public static readonly Setting<bool> Shadows = Setting.Flag("shadows", true,
        s => s.Shadows, (s, v) => s with { Shadows = v }, (o, v) => o.Shadows = v);

    /// <summary>Frames a second at most when vsync is off (0: no cap).</summary>
    public static readonly Setting<int> FrameCap = Setting.Whole("frameCap", 60, 0, 1000,
        s => s.FrameCap, (s, v) => s with { FrameCap = v }, (o, v) => o.TargetFps = v);

    /// <summary>The interface's size in percent, 75 to 150, on top of what the window's size and the display's density ask for.</summary>
    public static readonly Setting<int> UiScale = Setting.Whole("uiScale", 100, 75, 150,
        s => s.UiScale, (s, v) => s with { UiScale = v });

    /// <summary>How far behind the truck the chase camera stands, in percent of its own distance (70 to 140).</summary>
    public static readonly Setting<int> CameraDistance = Setting.Whole("cameraDistance", 100, 70, 140,
        s => s.CameraDistance, (s, v) => s with { CameraDistance = v });

    /// <summary>How high over the truck the chase camera stands, in percent of its own height (70 to 150).</summary>
    public static readonly Setting<int> CameraHeight = Setting.Whole("cameraHeight", 100, 70, 150,
        s => s.CameraHeight, (s, v) => s with { CameraHeight = v });

    /// <summary>The drive's field of view, degrees from the top of the view to the bottom (45 to 80).</summary>
    public static readonly Setting<int> FieldOfView = Setting.Whole("fieldOfView", 55, 45, 80,
        s => s.FieldOfView, (s, v) => s with { FieldOfView = v });

    /// <summary>Less motion: the chase camera neither leans into corners, swings wide round them nor swings round on its own when reversing.</summary>
    public static readonly Setting<bool> LessMotion = Setting.Flag("lessMotion", false,
        s => s.LessMotion, (s, v) => s with { LessMotion = v });

    /// <summary>Whether the camera action looks back while it is held ("hold") or from one press to the next ("toggle").</summary>
    public static readonly Setting<string> LookBack = Setting.Text("lookBack", LookBackModes.Hold,
        s => s.LookBack, (s, v) => s with { LookBack = v },
        LookBackModes.Known,
        v => $"lookBack '{v}' is not one of {string.Join(", ", LookBackModes.Names)}; using {LookBackModes.Hold}");

    /// <summary>The driving controls every launch begins with, by name (any case; numbers are not accepted).</summary>
    public static readonly Setting<string> ControlScheme = Setting.Text("controlScheme", nameof(VehicleScheme.TouchScreen),
        s => s.ControlScheme, (s, v) => s with { ControlScheme = v },
        v => GameSettings.TryScheme(v, out var scheme) ? scheme.ToString() : null,
        v => $"controlScheme '{v}' is not one of {string.Join(", ", Enum.GetNames<VehicleScheme>())}; using {nameof(VehicleScheme.TouchScreen)}");

    /// <summary>How quickly the keys turn the wheel, 0 (gently) to 1 (sharply); 0.5 is the truck's own.</summary>
    public static readonly Setting<float> SteeringSensitivity = Setting.Number("steeringSensitivity", 0.5f, 0f, 1f,
        s => s.SteeringSensitivity, (s, v) => s with { SteeringSensitivity = v });

    /// <summary>Whether a truck let go a few degrees off the street settles onto it.</summary>
    public static readonly Setting<bool> SteeringAssist = Setting.Flag("steeringAssist", true,
        s => s.SteeringAssist, (s, v) => s with { SteeringAssist = v });

    /// <summary>Promo catalogue address (http or https); empty keeps the promo panels' own address.</summary>
    public static readonly Setting<string> PromoUrl = Setting.Text("promoUrl", "",
        s => s.PromoUrl, (s, v) => s with { PromoUrl = v },
        v => string.IsNullOrWhiteSpace(v) || PromoSettings.ParseUrl(v) != null ? v : null,
        v => $"promoUrl '{v}' is not an http or https address; the promo panels keep their own");

    /// <summary>
    /// The interface's language, by code ("en" English, "tr" Turkish); without one in the file (the first launch),
    /// the system's language when the game speaks it, else English.
    /// </summary>
    public static readonly Setting<string> Language = Setting.Text("language", GameLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture),
        s => s.Language, (s, v) => s with { Language = v },
        GameLanguages.Known,
        v => $"language '{v}' is not one of {string.Join(", ", GameLanguages.Codes)}; using {GameLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture)}");

    /// <summary>How many cars and walkers the town's streets show: off, few or many.</summary>
    public static readonly Setting<string> Traffic = Setting.Text("traffic", "few",
        s => s.Traffic, (s, v) => s with { Traffic = v },
        v => TrafficLevels.Known(v),
        v => $"traffic '{v}' is not one of {string.Join(", ", TrafficLevels.Names)}; using few");

    /// <summary>The player's keys and pad buttons for the driving actions: "keyGas", "padGas", "keyBrake", ... (see <see cref="Settings.KeyBindings"/>).</summary>
    public static readonly IReadOnlyList<Setting<string>> KeyBindings = Settings.KeyBindings.Declare().ToArray();

    /// <summary>The settings in the order the file lists them.</summary>
    public static readonly IReadOnlyList<Setting> All =
        [Fullscreen, Width, Height, MasterVolume, EffectsVolume, Vsync, GraphicsAuto, AntiAliasing, RenderScale, Shadows, FrameCap, UiScale, Traffic, CameraDistance, CameraHeight, FieldOfView, LessMotion, LookBack, ControlScheme, SteeringSensitivity, SteeringAssist, PromoUrl, Language, .. KeyBindings];
}

/// <summary>
/// The player's settings (settings.json in the config folder) as one value. Missing file → defaults,
/// written out so the player can find and edit it; a file that is not a settings object → defaults,
/// with the damaged file kept aside and a message; a value of the wrong type or out of range → that
/// value's default alone, with a message. <see cref="SettingsTable"/> declares each setting.
/// </summary>
public sealed record GameSettings
{
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    public bool Fullscreen { get; init; } = SettingsTable.Fullscreen.Default;
    public int Width { get; init; } = SettingsTable.Width.Default;
    public int Height { get; init; } = SettingsTable.Height.Default;
    public float MasterVolume { get; init; } = SettingsTable.MasterVolume.Default;
    public float EffectsVolume { get; init; } = SettingsTable.EffectsVolume.Default;
    public bool Vsync { get; init; } = SettingsTable.Vsync.Default;
    public bool GraphicsAuto { get; init; } = SettingsTable.GraphicsAuto.Default;
    public int AntiAliasing { get; init; } = SettingsTable.AntiAliasing.Default;
    public int RenderScale { get; init; } = SettingsTable.RenderScale.Default;
    public bool Shadows { get; init; } = SettingsTable.Shadows.Default;
    public int FrameCap { get; init; } = SettingsTable.FrameCap.Default;
    /// <summary>The interface's size in percent, 75 to 150.</summary>
    public int UiScale { get; init; } = SettingsTable.UiScale.Default;
    /// <summary>The chase camera's distance behind the truck, percent of its own.</summary>
    public int CameraDistance { get; init; } = SettingsTable.CameraDistance.Default;
    /// <summary>The chase camera's height over the truck, percent of its own.</summary>
    public int CameraHeight { get; init; } = SettingsTable.CameraHeight.Default;
    /// <summary>The drive's vertical field of view, degrees.</summary>
    public int FieldOfView { get; init; } = SettingsTable.FieldOfView.Default;
    /// <summary>No leaning, wide swings or swinging round on its own for the chase camera.</summary>
    public bool LessMotion { get; init; } = SettingsTable.LessMotion.Default;
    /// <summary>"hold" or "toggle": how the camera action looks back.</summary>
    public string LookBack { get; init; } = SettingsTable.LookBack.Default;
    /// <summary>The driving controls every launch begins with: TouchScreen, Gyro, SteeringWheel or Joystick.</summary>
    public string ControlScheme { get; init; } = SettingsTable.ControlScheme.Default;
    /// <summary>How quickly the keys turn the wheel, 0..1.</summary>
    public float SteeringSensitivity { get; init; } = SettingsTable.SteeringSensitivity.Default;
    /// <summary>The heading aid that settles a truck onto the street's direction.</summary>
    public bool SteeringAssist { get; init; } = SettingsTable.SteeringAssist.Default;
    /// <summary>Promo catalogue address (http or https); empty keeps the promo panels' own address.</summary>
    public string PromoUrl { get; init; } = SettingsTable.PromoUrl.Default;
    /// <summary>The interface's language: "en" or "tr".</summary>
    public string Language { get; init; } = SettingsTable.Language.Default;
    /// <summary>Cars and walkers in the town: off, few or many.</summary>
    public string Traffic { get; init; } = SettingsTable.Traffic.Default;

    /// <summary>The player's keys and pad buttons for the driving actions, one setting each in the file.</summary>
    public KeyBindings Bindings { get; init; } = KeyBindings.Defaults;

    public static GameSettings Defaults { get; } = new();

    public VehicleScheme Scheme => TryScheme(ControlScheme, out var s) ? s : VehicleScheme.TouchScreen;

    /// <summary>
    /// The settings after the first launch's look at the graphics card: while <see cref="GraphicsAuto"/> holds,
    /// anti-aliasing and the 3D view's scale are picked for <paramref name="renderer"/> (the GL renderer's name)
    /// and the choice is made the player's; afterwards the settings stay as they are.
    /// </summary>
    public GameSettings WithGraphicsFor(string? renderer)
    {
        if (!GraphicsAuto) return this;
        var (msaa, scale) = GraphicsDefaults.For(renderer);
        return this with { GraphicsAuto = false, AntiAliasing = msaa, RenderScale = scale };
    }

    /// <summary>A scheme by its name (any case); numbers are not accepted.</summary>
    public static bool TryScheme(string? text, out VehicleScheme scheme)
    {
        scheme = VehicleScheme.TouchScreen;
        if (string.IsNullOrWhiteSpace(text) || !char.IsLetter(text.Trim()[0])) return false;
        return Enum.TryParse(text.Trim(), ignoreCase: true, out scheme) && Enum.IsDefined(scheme);
    }

    /// <summary>Every setting, as a whole settings file writes them.</summary>
    public string ToJson() => SettingsFile.Whole(this).ToJsonString(SettingsFile.Indented);

    /// <summary>Parses settings text, each unreadable value at its default; throws <see cref="JsonException"/> for text that is not a settings object.</summary>
    public static GameSettings FromJson(string text) => SettingsFile.Parse(text, new List<string>()).Values;

    /// <summary>Replaces every out-of-range value by its default; says what was replaced.</summary>
    public GameSettings Validated(List<string> messages)
    {
        var s = this;
        foreach (var setting in SettingsTable.All) s = setting.Validate(s, messages);
        return s;
    }

    /// <summary>Reads the settings file. Never throws: problems come back as messages (see <see cref="SettingsFile.Load"/>).</summary>
    public static GameSettings Load(string path, List<string> messages) => SettingsFile.Load(path, messages).Values;

    /// <summary>Writes every setting to the file through a temporary file, so a crash never leaves half a file.</summary>
    public void Save(string path) => new SettingsFile(path, this, SettingsFile.Whole(this)).Write();
}

/// <summary>The traffic setting's words, from an empty town to a busy one; the town decides what each shows.</summary>
public static class TrafficLevels
{
    public const string Off = "off", Few = "few", Many = "many";

    public static readonly IReadOnlyList<string> Names = [Off, Few, Many];

    /// <summary>The level for a setting's text (any case, spaces trimmed), or null for a word the setting does not know.</summary>
    public static string? Known(string text)
    {
        string name = text.Trim().ToLowerInvariant();
        return Names.Contains(name) ? name : null;
    }
}

/// <summary>How the camera action looks back: while it is held, or from one press to the next.</summary>
public static class LookBackModes
{
    public const string Hold = "hold", Toggle = "toggle";

    public static readonly IReadOnlyList<string> Names = [Hold, Toggle];

    /// <summary>The mode for a setting's text (any case, spaces trimmed), or null for a word the setting does not know.</summary>
    public static string? Known(string text)
    {
        string name = text.Trim().ToLowerInvariant();
        return Names.Contains(name) ? name : null;
    }
}

/// <summary>The languages the interface speaks, by the codes the settings file uses.</summary>
public static class GameLanguages
{
    public const string English = "en", Turkish = "tr";

    public static readonly IReadOnlyList<string> Codes = [English, Turkish];

    /// <summary>The code for a setting's text (any case, spaces trimmed), or null for a language the game does not speak.</summary>
    public static string? Known(string text)
    {
        string code = text.Trim().ToLowerInvariant();
        return Codes.Contains(code) ? code : null;
    }

    /// <summary>The game's language for a system culture: Turkish for Turkish, English for everything else.</summary>
    public static string FromCulture(System.Globalization.CultureInfo culture) =>
        culture.TwoLetterISOLanguageName == Turkish ? Turkish : English;
}
