using System.Globalization;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Platform.Vehicle;
using Curbside.Town;
using Curbside.State;

namespace Curbside.Garage;

/// <summary>Shows the shown truck's number and name over the display floor.</summary>
public sealed class GarageTruckTitle : Component
{
    public Text Label = null!;
    /// <summary>The title of each truck, by index ("Citycab  1/5").</summary>
    public string[] Titles = Array.Empty<string>();

    private int _shown = int.MinValue;

    public override void Update()
    {
        int t = Store.getInt(Keys.SeciliArac);
        if (t == _shown)
            return;
        _shown = t;
        Label.text = t >= 0 && t < Titles.Length ? Titles[t] : "";
    }
}

/// <summary>
/// Lets the pointer drag a <see cref="Slider"/>: a <see cref="Button"/> on the slider's object catches
/// the press, and while it is held the value follows the pointer across the slider's rectangle.
/// </summary>
public sealed class SliderDrag : Component
{
    public Slider Slider = null!;
    public Button Handle = null!;
    public RectTransform Rect = null!;

    public override void Update()
    {
        if (!Handle.IsPressed || !Input.PointerHeld)
            return;
        var r = Rect.CanvasRect;
        if (r.Z <= 0f)
            return;
        float t = Slider.FractionAt(Input.PointerPosition.X, r.X, r.Z, r.W);
        Slider.value = Slider.minValue + t * (Slider.maxValue - Slider.minValue);
    }
}

/// <summary>
/// The settings panel's rows (built by <c>SettingsPanel</c>, in the garage and the pause menu alike): sound, the
/// window and graphics, the interface's size, the town, the drive's camera and the language, held in the run's
/// <see cref="RunSettings"/> service. Each row shows the value in force and changes it through the run's settings.
/// </summary>
public sealed class GarageSettings : Component
{
    /// <summary>The frame caps the panel steps through (0: none).</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public Slider MasterVolume = null!;
    public Slider EffectsVolume = null!;
    /// <summary>The full-screen switch's state ("On" / "Off").</summary>
    public Text FullscreenState = null!;
    public Text MasterValue = null!;
    public Text EffectsValue = null!;
    public Text? AntiAliasingText;
    public Slider? RenderScale;
    public Text? RenderScaleValue;
    public Slider? UiScale;
    public Text? UiScaleValue;
    public Text? ShadowsState;
    public Text? VsyncState;
    public Text? FrameCapText;
    public Text? TrafficText;
    public Slider? CameraDistance, CameraHeight, FieldOfView;
    public Text? CameraDistanceValue, CameraHeightValue, FieldOfViewValue;
    public Text? LessMotionState;
    public Text? LookBackState;
    /// <summary>Shown while the anti-aliasing chosen differs from the one the window opened with.</summary>
    public Text? RestartNote;
    private int _openedWithAntiAliasing = -1;
    public string OnText = "On", OffText = "Off";

    public GameSettings Current => Run.Current;

    private RunSettings Run => Engine.Service<RunSettings>();

    public override void Start()
    {
        var s = Current;
        Bind(MasterVolume, s.MasterVolume, v => Current with { MasterVolume = v });
        Bind(EffectsVolume, s.EffectsVolume, v => Current with { EffectsVolume = v });
        _openedWithAntiAliasing = s.AntiAliasing;
        Bind(RenderScale, s.RenderScale, v => Current with { RenderScale = Step(v, 5) });
        Bind(UiScale, s.UiScale, v => Current with { UiScale = Step(v, 5) });
        Bind(CameraDistance, s.CameraDistance, v => Current with { CameraDistance = Step(v, 5) });
        Bind(CameraHeight, s.CameraHeight, v => Current with { CameraHeight = Step(v, 5) });
        Bind(FieldOfView, s.FieldOfView, v => Current with { FieldOfView = Step(v, 1) });
        Show(Current);
    }

    private void Bind(Slider? slider, float value, Func<float, GameSettings> edit)
    {
        if (slider == null) return;
        slider.value = value;
        slider.onValueChanged.Add(v => Apply(edit(v)));
    }

    private static int Step(float v, int step) => (int)MathF.Round(v / step) * step;

    public void ToggleFullscreen() => Apply(Current with { Fullscreen = !Current.Fullscreen });

    /// <summary>Anti-aliasing off ↔ 4x (the window takes it at the next launch).</summary>
    public void CycleAntiAliasing() => Apply(Current with { AntiAliasing = Current.AntiAliasing >= 2 ? 0 : 4, GraphicsAuto = false });

    public void ToggleShadows() => Apply(Current with { Shadows = !Current.Shadows });

    public void ToggleVsync() => Apply(Current with { Vsync = !Current.Vsync });

    public void ToggleLessMotion() => Apply(Current with { LessMotion = !Current.LessMotion });

    /// <summary>Look back while the camera action is held ↔ from one press to the next.</summary>
    public void CycleLookBack() => Apply(Current with { LookBack = Current.LookBack == LookBackModes.Toggle ? LookBackModes.Hold : LookBackModes.Toggle });

    /// <summary>The next frame cap: 30, 60, 120, none, and round again.</summary>
    public void CycleFrameCap()
    {
        int at = Array.IndexOf(FrameCaps, Current.FrameCap);
        Apply(Current with { FrameCap = FrameCaps[(at + 1) % FrameCaps.Length] });
    }

    /// <summary>Switches the interface to the next language the game speaks and builds the scene again in it.</summary>
    public void NextLanguage()
    {
        var codes = GameLanguages.Codes;
        int i = 0;
        for (int k = 0; k < codes.Count; k++) if (codes[k] == Current.Language) i = k;
        SetLanguage(codes[(i + 1) % codes.Count]);
    }

    /// <summary>
    /// Speaks the language with this code from now on (kept in the settings) and builds the scene again in it; the
    /// scene comes back as the player left it, this panel open on the language row (<see cref="SceneReturn"/>).
    /// </summary>
    public void SetLanguage(string code)
    {
        if (GameLanguages.Known(code) is not { } known) return;
        Apply(Current with { Language = known });
        SceneReturn.Keep(Scene, GameObject);
        Engine.Scenes.LoadScene(Scene.BuildIndex);
    }

    /// <summary>The town's street life: off, few, many, and round again (the city takes it at its next visit).</summary>
    public void CycleTraffic()
    {
        var next = TownLifeNames.Of(Current) switch { TownLife.Off => TownLife.Few, TownLife.Few => TownLife.Many, _ => TownLife.Off };
        Apply(Current with { Traffic = TownLifeNames.Name(next) });
    }

    /// <summary>Replaces the run's settings; the window is told (volumes, window mode) and the keeper writes them back.</summary>
    private void Apply(GameSettings s) => Show(Run.Set(s));

    private void Show(GameSettings s)
    {
        FullscreenState.text = OnOff(s.Fullscreen);
        MasterValue.text = Percent(s.MasterVolume);
        EffectsValue.text = Percent(s.EffectsVolume);
        if (AntiAliasingText != null)
            AntiAliasingText.text = s.AntiAliasing >= 2 ? Engine.T("garage.anti_aliasing_on") : Engine.T("garage.anti_aliasing_off");
        if (RestartNote != null) RestartNote.Enabled = _openedWithAntiAliasing >= 0 && (s.AntiAliasing >= 2) != (_openedWithAntiAliasing >= 2);
        if (RenderScaleValue != null) RenderScaleValue.text = Engine.T("garage.percent", s.RenderScale);
        if (UiScaleValue != null) UiScaleValue.text = Engine.T("garage.percent", s.UiScale);
        if (CameraDistanceValue != null) CameraDistanceValue.text = Engine.T("garage.percent", s.CameraDistance);
        if (CameraHeightValue != null) CameraHeightValue.text = Engine.T("garage.percent", s.CameraHeight);
        if (FieldOfViewValue != null) FieldOfViewValue.text = Engine.T("garage.degrees", s.FieldOfView);
        if (ShadowsState != null) ShadowsState.text = OnOff(s.Shadows);
        if (VsyncState != null) VsyncState.text = OnOff(s.Vsync);
        if (LessMotionState != null) LessMotionState.text = OnOff(s.LessMotion);
        if (LookBackState != null) LookBackState.text = s.LookBack == LookBackModes.Toggle ? Engine.T("garage.look_back_toggle") : Engine.T("garage.look_back_hold");
        if (TrafficText != null)
            TrafficText.text = TownLifeNames.Of(s) switch { TownLife.Off => Engine.T("garage.traffic_off"), TownLife.Many => Engine.T("garage.traffic_many"), _ => Engine.T("garage.traffic_few") };
        if (FrameCapText != null)
            FrameCapText.text = s.Vsync ? Engine.T("garage.frame_cap_vsync") : s.FrameCap > 0 ? Engine.T("garage.frame_cap", s.FrameCap) : Engine.T("garage.frame_cap_none");
    }

    private string OnOff(bool on) => on ? OnText : OffText;

    private string Percent(float v) => Engine.T("garage.percent", (int)MathF.Round(v * 100f));
}

/// <summary>Rings the swatch whose colour the shown truck's cab wears.</summary>
public sealed class SwatchHighlight : Component
{
    public Material[] Boyancaklar = Array.Empty<Material>();
    public Image[] Swatches = Array.Empty<Image>();
    /// <summary>The paint each swatch puts on (the swatch itself shows it as the lit body does).</summary>
    public Color4[] Paints = Array.Empty<Color4>();
    public Color4 Ring;
    public Color4 Plain;

    public override void Update()
    {
        int t = Store.getInt(Keys.SeciliArac);
        Color4? worn = t >= 0 && t < Boyancaklar.Length ? Boyancaklar[t].color : null;
        for (int i = 0; i < Swatches.Length && i < Paints.Length; i++)
        {
            var s = Swatches[i];
            bool on = worn == Paints[i];
            s.Outline = on ? 5f : 2f;
            s.OutlineColor = on ? Ring : Plain;
        }
    }
}

/// <summary>
/// Keeps the shop's item boxes telling the truth while the list is open: an item the shown truck
/// owns says "Owned" instead of its price, and the fitted one is outlined.
/// </summary>
public sealed class ShopBoxes : Component
{
    public GameObject[] Kutular = Array.Empty<GameObject>();
    public Text[] Prices = Array.Empty<Text>();
    public Image[] Faces = Array.Empty<Image>();
    /// <summary>Each box's name, picture and owned badge.</summary>
    public Text[] Names = Array.Empty<Text>();
    public Image[] Pictures = Array.Empty<Image>();
    public GameObject[] OwnedMarks = Array.Empty<GameObject>();
    /// <summary>The panel's header: the open category's name.</summary>
    public Text? Header;
    /// <summary>The model arrays by category (exhausts, bull bars, sun visors), the pictures' sources.</summary>
    public GameObject[][] Models = Array.Empty<GameObject[]>();
    /// <summary>The frame and face of the box whose item is on the truck, and every other box's face.</summary>
    public Color4 Fitted, FittedFace, PlainFace;

    /// <summary>What an owned item's box says instead of its price.</summary>
    public string Owned = "Owned";
    /// <summary>Each box's price label, by item.</summary>
    public string[] PriceLabels = Enumerable.Range(0, 10).Select(AksesuarKatalog.PriceLabel).ToArray();
    /// <summary>The categories' names, and the items' names by category and item.</summary>
    public string[] CategoryNames = Array.Empty<string>();
    public string[][] ItemNames = Array.Empty<string[]>();

    private int _shownCategory = -1, _shownTruck = -1;

    public override void Update()
    {
        int t = Store.getInt(Keys.SeciliArac);
        int c = Store.getInt(Keys.GecerliParca);
        bool known = AksesuarKatalog.IsCategory(c) && t >= 0 && t < AksesuarKatalog.TruckCount;
        if (known && (c != _shownCategory || t != _shownTruck)) ShowGoods(c, t);
        // the box whose item is on the truck now (tried on or fitted) wears the outline
        int chosen = known ? Store.getInt(Keys.HangiParca) : -1;
        for (int i = 0; i < Kutular.Length && i < Prices.Length && i < Faces.Length; i++)
        {
            if (!Kutular[i].ActiveInHierarchy)
                continue;
            bool owned = i > 0 && known && AksesuarKatalog.IsItem(c, i) && Store.getInt(AksesuarKatalog.OwnershipKey(c, t, i)) != 0;
            if (i > 0)
            {
                string price = owned ? Owned : i < PriceLabels.Length ? PriceLabels[i] : "";
                if (Prices[i].text != price) Prices[i].text = price;
                Prices[i].color = owned ? UiPalette.Load : UiPalette.Muted;
            }
            if (i < OwnedMarks.Length && OwnedMarks[i].ActiveSelf != owned) OwnedMarks[i].SetActive(owned);
            Faces[i].Outline = i == chosen ? 3f : 0f;
            Faces[i].OutlineColor = Fitted;
            Faces[i].color = i == chosen ? FittedFace : PlainFace;
        }
    }

    /// <summary>The header, names and pictures for a category on a truck (the pictures drawn once each, then kept).</summary>
    private void ShowGoods(int c, int t)
    {
        _shownCategory = c;
        _shownTruck = t;
        if (Header != null && c < CategoryNames.Length) Header.text = CategoryNames[c];
        for (int i = 0; i < Kutular.Length; i++)
        {
            if (i < Names.Length && c < ItemNames.Length && i < ItemNames[c].Length) Names[i].text = ItemNames[c][i];
            if (i == 0 || i >= Pictures.Length || c >= Models.Length || !AksesuarKatalog.IsItem(c, i)) continue;
            int index = AksesuarKatalog.ModelIndex(c, t, i);
            if (index >= Models[c].Length) continue;
            var picture = ModelPicture.Of(Engine, AksesuarKatalog.OwnershipKey(c, t, i), Models[c][index]);
            Pictures[i].sprite = Sprite.Whole(picture);
        }
    }
}

/// <summary>
/// Hides <see cref="Target"/> while any of <see cref="Panels"/> is open (the browsing arrows under the
/// shop and the paint palette), and shows it again when they close. The children keep their own
/// active state, so the showroom's choice of which arrow to offer stands.
/// </summary>
public sealed class HideWhileOpen : Component
{
    public GameObject Target = null!;
    public GameObject[] Panels = Array.Empty<GameObject>();

    public override void LateUpdate() => Refresh();

    public void Refresh()
    {
        bool open = false;
        foreach (var p in Panels)
            open |= p.ActiveSelf;
        if (Target.ActiveSelf == open)
            Target.SetActive(!open);
    }
}

/// <summary>Gives an element, once the scene has started (what the ads add is there by then), the elements it steps down below.</summary>
public sealed class KeepBelowNamed : Component
{
    public RectTransform Rect = null!;
    public string[] Names = [];

    public override void Start() =>
        Rect.KeepBelow = Names.Select(n => Scene.Find(n)?.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
}
