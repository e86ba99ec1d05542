using Curbside.Platform;

namespace Curbside.Drive;

/// <summary>
/// The income / expense label: pops in beside the money when its text changes and stays, fully readable, for as
/// long as the game keeps the text (paused or not); it goes when the game clears it.
/// </summary>
public sealed class HudIncomeLabel : Component
{
    public Text Label = null!;
    public Color4 Plus = UiPalette.Income;
    public Color4 Minus = UiPalette.Expense;

    /// <summary>Seconds the label takes to pop in.</summary>
    public const float PopIn = 0.15f;

    private string _seen = "";
    private float _age = 999f;
    private float _restY;

    public override void Start()
    {
        _restY = GameObject.GetComponent<RectTransform>()?.Y ?? 0f;
        _seen = Label.text;
        Label.color = Label.color.WithAlpha(0f);
    }

    public override void Update()
    {
        if (Label.text != _seen)
        {
            _seen = Label.text;
            _age = 0f;
        }
        // the pop-in runs on the real clock, so a text set while paused still shows
        _age += Time.UnscaledDeltaTime;
        float alpha = 0f;
        float pop = 0f;
        if (_seen.Length > 0)
        {
            alpha = MathX.Clamp01(_age / PopIn);
            pop = (1f - alpha) * 10f;
        }
        var basis = _seen.StartsWith('-') ? Minus : Plus;
        Label.color = basis.WithAlpha(alpha);
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.Y = _restY + pop;
    }
}

/// <summary>The pause menu: the pause control and Escape (or the gamepad's start) open it, continue closes it.</summary>
public sealed class HudPauseMenu : Component
{
    public GameManager Manager = null!;
    public GameObject Menu = null!;
    /// <summary>The menu's own buttons, hidden while the controls panel is up.</summary>
    public GameObject? MenuPanel;
    public GameObject? ControlsPanel;
    /// <summary>The minimap's camera draws over the interface: it rests while the menu is up.</summary>
    public Camera? Minimap;

    public bool IsOpen => Menu.ActiveSelf;

    public void Open()
    {
        Manager.PauseButton();
        Menu.SetActive(true);
        ShowControls(false);
        if (Minimap != null) Minimap.Enabled = false;
    }

    public void Close()
    {
        Menu.SetActive(false);
        ShowControls(false);
        if (Minimap != null) Minimap.Enabled = true;
        Manager.ContButton();
    }

    public void ShowControls(bool show)
    {
        ControlsPanel?.SetActive(show);
        MenuPanel?.SetActive(!show);
    }

    public override void Update()
    {
        // the pause action toggles the menu; back (Escape, the pad's B) steps out of it through the scene's panel stack,
        // which takes that press before this sees it
        if (!Input.Pressed(InputAction.Pause)) return;
        if (ControlsPanel != null && ControlsPanel.ActiveSelf) { ShowControls(false); return; }
        if (IsOpen) Close();
        else Open();
    }
}

/// <summary>Marks the steering-scheme button in force with the accent colour and a check mark.</summary>
public sealed class HudSchemeHighlight : Component
{
    public Image[] Buttons = Array.Empty<Image>();
    public Image[] Checks = Array.Empty<Image>();
    public Color4 On = UiPalette.Accent;
    public Color4 Off = UiPalette.SlateButton;

    public override void Update()
    {
        var scheme = (int)Engine.GetOrAddService(() => new Platform.Vehicle.VehicleSettings()).Scheme;
        for (int i = 0; i < Buttons.Length; i++) Buttons[i].color = i == scheme ? On : Off;
        for (int i = 0; i < Checks.Length; i++) Checks[i].Icon = i == scheme ? UiIcon.Check : UiIcon.None;
    }
}

/// <summary>
/// The tutorial's "truck full" hint: it tells the player to follow the flag only while the route guide has a route
/// on the map, and otherwise that the way is about to show there (the route is drawn once the truck leaves the bin).
/// </summary>
public sealed class TutorialRouteHint : Component
{
    public Text Label = null!;
    public string WithRoute = "", WithoutRoute = "";

    private Curbside.Platform.Route.RouteGuide? routeGuide;

    public override void Start()
    {
        routeGuide = Scene.FindObjectOfType<Curbside.Platform.Route.RouteGuide>(includeInactive: true);
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (Label == null) return;
        bool route = routeGuide != null && routeGuide.CurrentIndex >= 0;
        var text = route ? WithRoute : WithoutRoute;
        if (Label.text != text) Label.text = text;
    }
}
