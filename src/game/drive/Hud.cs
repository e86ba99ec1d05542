using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Platform.Vehicle;

namespace Curbside.Drive;

/// <summary>
/// The income / expense label: pops in beside the money, on its slate backing, when its text changes and stays,
/// fully readable, for as long as the game keeps the text (paused or not); it goes when the game clears it. It moves
/// the object it sits on (the backing, which holds the label).
/// </summary>
public sealed class HudIncomeLabel : Component
{
    public Text Label = null!;
    /// <summary>The slate behind the label: shown with it, at the palette's own opacity.</summary>
    public Image? Backing;
    public Color4 Plus = UiPalette.Income;
    public Color4 Minus = UiPalette.Expense;

    /// <summary>Seconds the label takes to pop in.</summary>
    public const float PopIn = 0.15f;

    private string _seen = "";
    private float _age = 999f;
    private float _restY;

    private Color4 _backing;

    public override void Start()
    {
        _restY = GameObject.GetComponent<RectTransform>()?.Y ?? 0f;
        _seen = Label.text;
        Label.color = Label.color.WithAlpha(0f);
        if (Backing != null)
        {
            _backing = Backing.color;
            Backing.color = _backing.WithAlpha(0f);
        }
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
        if (Backing != null) Backing.color = _backing.WithAlpha(_backing.A * alpha);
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
    /// <summary>The question before the game closes, asked over the menu: while it is up the pause keys leave the menu be.</summary>
    public GameObject? QuitPanel;

    public bool IsOpen => Menu.ActiveSelf;

    public void Open()
    {
        Manager.PauseButton();
        Menu.SetActive(true);
        ShowControls(false);
        // the minimap keeps drawing beneath the menu (its picture sits in its own canvas's turn, under the menu's dim)
    }

    public void Close()
    {
        QuitPanel?.SetActive(false);
        Menu.SetActive(false);
        ShowControls(false);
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
        if (QuitPanel != null && QuitPanel.ActiveInHierarchy) return;
        if (ControlsPanel != null && ControlsPanel.ActiveSelf) { ShowControls(false); return; }
        if (IsOpen) Close();
        else Open();
    }
}

/// <summary>
/// The tutorial's "truck full" hint: it tells the player to follow the flag only while the route guide has a route
/// on the map, and otherwise that the way is about to show there (the route is drawn once the truck leaves the bin).
/// </summary>
public sealed class TutorialRouteHint : Component
{
    public Text Label = null!;
    /// <summary>The hint once the route is on the map, naming the bound key, or the pad's button while the pad is in use.</summary>
    public Func<ActionTable, InputDevice, string> WithRoute = (_, _) => "";
    public string WithoutRoute = "";

    private Curbside.Platform.Route.RouteGuide? routeGuide;
    private string _withRoute = "";
    private ActionTable? _table;
    private int _version = -1;
    private InputDevice _device;

    public override void Start()
    {
        routeGuide = Scene.FindObjectOfType<Curbside.Platform.Route.RouteGuide>(includeInactive: true);
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (Label == null) return;
        var input = Engine.Input;
        var device = KeyHintText.HintDevice(input);
        // written again only when the bindings or the device in use change, so a steady frame builds no text
        if (_table != input.Actions || _version != input.Actions.Version || _device != device)
        {
            _table = input.Actions;
            _version = input.Actions.Version;
            _device = device;
            _withRoute = WithRoute(input.Actions, device);
        }
        bool route = routeGuide != null && routeGuide.CurrentIndex >= 0;
        var text = route ? _withRoute : WithoutRoute;
        if (Label.text != text) Label.text = text;
    }
}

/// <summary>
/// The side hints of a tutorial drive, closed from the keys or the pad: the dismiss-hint action presses the close
/// control of the newest one shown (the same press as a click), and only that one shows the key that does it.
/// While driving the arrows and WASD steer, so the focus never walks to these controls.
/// </summary>
public sealed class SideHintDismiss : Component
{
    public GameObject[] Panels = Array.Empty<GameObject>();
    public Button[] Closes = Array.Empty<Button>();
    /// <summary>Each close control's key label.</summary>
    public GameObject[] KeyLabels = Array.Empty<GameObject>();

    private int[] _shownAt = Array.Empty<int>();
    private int _count;

    /// <summary>The index of the newest side hint shown (the later one when they came up together), or -1 when none is.</summary>
    public int Newest
    {
        get
        {
            Track();
            int best = -1;
            for (int i = 0; i < Panels.Length; i++)
                if (_shownAt[i] > 0 && (best < 0 || _shownAt[i] >= _shownAt[best])) best = i;
            return best;
        }
    }

    public override void Update()
    {
        int newest = Newest;
        for (int i = 0; i < KeyLabels.Length; i++)
        {
            if (KeyLabels[i].ActiveSelf == (i == newest)) continue;
            KeyLabels[i].SetActive(i == newest);
            // the control's own full-size cross makes way for the labelled one
            if (Closes[i].GameObject.GetComponent<Image>() is { } image) image.Icon = i == newest ? UiIcon.None : UiIcon.Close;
        }
        if (newest < 0) return;
        // a modal panel on top (the pause menu) has the keys to itself
        if (Scene.Ui.Panels.Top is { Modal: true, Shown: true }) return;
        if (Engine.Input.Actions.Pressed(Engine.Input, InputAction.DismissHint)) Closes[newest].Press();
    }

    /// <summary>Notes when each hint came up: zero while it is hidden, else a count that grows with each showing.</summary>
    private void Track()
    {
        if (_shownAt.Length != Panels.Length) _shownAt = new int[Panels.Length];
        for (int i = 0; i < Panels.Length; i++)
        {
            bool shown = Panels[i].ActiveInHierarchy;
            if (!shown) _shownAt[i] = 0;
            else if (_shownAt[i] == 0) _shownAt[i] = ++_count;
        }
    }
}

/// <summary>
/// The next-turn cue beside the minimap while a route is guided: an arrow (left, right, straight on, turn round,
/// arrive) and how far ahead that is, in steps of 10 m ("Now" within 5 m), or "Back to the road" across the panel
/// while the truck is off the streets. It sits in the minimap's canvas, so it goes with the map during the
/// cut-scenes. Its texts are made once, so a steady frame writes no new one.
/// </summary>
public sealed class HudTurnCue : Component
{
    public RouteGuide Route = null!;
    /// <summary>What shows while there is a cue (the panel with the arrows and the distance).</summary>
    public GameObject Panel = null!;
    /// <summary>One arrow per kind of cue, by <see cref="TurnKind"/> (the entry for None is left empty).</summary>
    public GameObject?[] Arrows = Array.Empty<GameObject?>();
    public Text Distance = null!;
    /// <summary>The words shown instead of an arrow and a distance while the truck is off the road.</summary>
    public Text OffRoad = null!;

    /// <summary>Distances written out, in steps of 10 m, up to this many metres (longer ones show this).</summary>
    public const int LongestShown = 2000;

    private string[] _metres = Array.Empty<string>();
    private string _now = "";

    /// <summary>The cue shown now (None while hidden).</summary>
    public TurnCue Cue { get; private set; }

    /// <summary>The distance shown, in metres (0 for "Now"; -1 while hidden).</summary>
    public int Metres { get; private set; } = -1;

    public override void Start()
    {
        _metres = new string[LongestShown / 10 + 1];
        for (int i = 0; i < _metres.Length; i++) _metres[i] = Engine.T("city.turn_metres", i * 10);
        _now = Engine.T("city.turn_now");
        OffRoad.text = Engine.T("city.turn_back_to_road");
        Show();
    }

    public override void LateUpdate() => Show();

    private void Show()
    {
        var cue = Route.NextTurn();
        Cue = cue;
        bool shown = cue.Kind != TurnKind.None;
        if (Panel.ActiveSelf != shown) Panel.SetActive(shown);
        if (!shown) { Metres = -1; return; }
        for (int i = 0; i < Arrows.Length; i++)
            if (Arrows[i] is { } a && a.ActiveSelf != (i == (int)cue.Kind)) a.SetActive(i == (int)cue.Kind);
        bool offRoad = cue.Kind == TurnKind.BackToRoad;
        if (OffRoad.GameObject.ActiveSelf != offRoad) OffRoad.GameObject.SetActive(offRoad);
        if (Distance.GameObject.ActiveSelf == offRoad) Distance.GameObject.SetActive(!offRoad);
        if (offRoad) { Metres = 0; return; }
        int steps = Math.Clamp((int)MathF.Round(cue.Distance / 10f), 0, _metres.Length - 1);
        if (cue.Kind == TurnKind.TurnAround) steps = 0;
        Metres = steps * 10;
        var text = steps == 0 ? _now : _metres[steps];
        if (!ReferenceEquals(Distance.text, text)) Distance.text = text;
    }
}

/// <summary>
/// The truck's speed in km/h beside the turn cue, whole numbers of its speed along its heading either way. Its texts
/// are made once, so a steady frame writes no new one.
/// </summary>
public sealed class HudSpeed : Component
{
    public GameManager Manager = null!;
    public Text Value = null!;

    /// <summary>Speeds written out, up to this many km/h (faster shows this).</summary>
    public const int FastestShown = 199;

    private string[] _kmh = Array.Empty<string>();

    /// <summary>The speed shown, km/h.</summary>
    public int Shown { get; private set; } = -1;

    public override void Start()
    {
        _kmh = new string[FastestShown + 1];
        for (int i = 0; i < _kmh.Length; i++) _kmh[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show();
    }

    public override void LateUpdate() => Show();

    private void Show()
    {
        int t = Store.getInt(State.Keys.SeciliArac);
        var trucks = Manager.Araclar;
        if ((uint)t >= (uint)trucks.Length || trucks[t].GetComponent<VehicleController>() is not { } vehicle) return;
        int kmh = Math.Clamp((int)MathF.Round(MathF.Abs(vehicle.ForwardSpeed) * 3.6f), 0, FastestShown);
        Shown = kmh;
        if (!ReferenceEquals(Value.text, _kmh[kmh])) Value.text = _kmh[kmh];
    }
}

/// <summary>What the objective line under the money asks for next.</summary>
public enum HudGoal { FindBin, Depot, Refuel }

/// <summary>
/// The one-line objective under the money: refuel while the tank is low, else the depot with a full truck, else a
/// bin to find with the load so far. It reads the fuel gauge and the stored load each frame; its texts are made once,
/// so a steady frame writes no new one.
/// </summary>
public sealed class HudObjective : Component
{
    public GameManager Manager = null!;
    public Text Label = null!;

    private string[] _bins = Array.Empty<string>();
    private string _depot = "", _refuel = "";

    public HudGoal Goal { get; private set; }

    public override void Start()
    {
        _bins = new string[Full + 1];
        for (int i = 0; i <= Full; i++) _bins[i] = Engine.T("city.objective.find_bin", i, Full);
        _depot = Engine.T("city.objective.depot");
        _refuel = Engine.T("city.objective.refuel");
        Show();
    }

    /// <summary>A full load, in bins.</summary>
    public const int Full = 10;

    public override void LateUpdate() => Show();

    private void Show()
    {
        int load = Math.Clamp(Store.getInt(State.Keys.CopToplandi), 0, Full);
        // the same low mark as the drive manager's call for a fuel station
        Goal = (double)Manager.BenzinCircle.fillAmount <= GameManager.AzBenzin ? HudGoal.Refuel : load >= Full ? HudGoal.Depot : HudGoal.FindBin;
        var text = Goal switch { HudGoal.Refuel => _refuel, HudGoal.Depot => _depot, _ => _bins[load] };
        if (!ReferenceEquals(Label.text, text)) Label.text = text;
    }
}

/// <summary>
/// A short note at the top centre when the tutorial ends (the flag that marks a tutorial visit goes from 1 to
/// something else during the visit): what to do from here. It stays for <see cref="Seconds"/> of game time.
/// </summary>
public sealed class HudTutorialToast : Component
{
    public GameObject Panel = null!;
    public Text Label = null!;

    /// <summary>How long the note stays, seconds of game time (a pause holds it).</summary>
    public const float Seconds = 6f;

    private bool _tutorial;
    private float _left;

    /// <summary>How many times the note has come up this visit.</summary>
    public int Shown { get; private set; }

    public override void Start()
    {
        _tutorial = Store.getInt(State.Keys.OgreticiMod) == 1;
        Label.text = Engine.T("city.toast.tutorial_done", CopBosaltmaManager.BinPay);
        Panel.SetActive(false);
    }

    public override void Update()
    {
        if (_tutorial && Store.getInt(State.Keys.OgreticiMod) != 1)
        {
            _tutorial = false;
            _left = Seconds;
            Shown++;
            Panel.SetActive(true);
        }
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Panel.SetActive(false);
    }
}

/// <summary>
/// The on-screen driving controls fade out while the keyboard or a pad drives, so they cover nothing of the road,
/// and come back as soon as the mouse (the finger) is used. Only their drawing fades: every control, scheme and state
/// stays as it is, and a press on one still works. The fade runs on the real clock, paused or not.
/// </summary>
public sealed class HudControlsFade : Component
{
    public UiGroup Group = null!;

    /// <summary>Seconds the controls take to fade out or back in.</summary>
    public const float FadeSeconds = 0.25f;

    public override void Update()
    {
        float target = Input.LastDevice == InputDevice.Pointer ? 1f : 0f;
        Group.Alpha = MathX.MoveTowards(Group.Alpha, target, Time.UnscaledDeltaTime / FadeSeconds);
    }
}
