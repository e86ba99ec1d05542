using System.Numerics;
using Curbside.Platform;

namespace Curbside.Platform.Vehicle;

/// <summary>
/// The player's driving controls: the keys and gamepad of the named actions (gas, brake, left, right, hold,
/// horn) in every scheme, plus the on-screen controls of the scheme chosen in <see cref="VehicleSettings"/>:
/// steering buttons (TouchScreen), a tilt indicator (Gyro) or a wheel turned by dragging
/// (SteeringWheel), with the gas and brake pedals and the horn. The on-screen set switches as soon
/// as the scheme changes. A press of the gas, from any source, cranks the truck's engine and then
/// runs <see cref="GasDown"/>; letting go of every source runs <see cref="GasUp"/>; likewise the horn.
/// As a <see cref="IVehicleDriver"/> it drives the trucks the scene hands it (<see cref="Drive(VehicleController)"/>).
/// </summary>
public sealed class VehicleInput : Component, IVehicleDriver
{
    public GameObject TouchControls = null!;
    public GameObject GyroControls = null!;
    public GameObject WheelControls = null!;
    public Button GasPedal = null!;
    public Button BrakePedal = null!;
    public Button HornButton = null!;
    public Button LeftButton = null!;
    public Button RightButton = null!;
    public Button WheelButton = null!;
    public RectTransform SteeringWheel = null!;
    public RectTransform TiltKnob = null!;

    public readonly List<Action> GasDown = new();
    public readonly List<Action> GasUp = new();
    public readonly List<Action> HornDown = new();
    public readonly List<Action> HornUp = new();

    /// <summary>This frame's driving values: steering -1..1, throttle and brake 0..1.</summary>
    public float Steer, Throttle, Brake;
    /// <summary>Space: stop and hold, no reversing.</summary>
    public float Handbrake;

    /// <summary>The scheme whose controls are on screen.</summary>
    public ControlScheme ShownScheme { get; private set; } = (ControlScheme)(-1);

    /// <summary>The on-screen wheel's turn in degrees (clockwise positive).</summary>
    public float WheelTurn { get; private set; }

    public const float WheelLock = 270f;

    public bool GasHeld { get; private set; }
    public bool HornHeld { get; private set; }

    /// <summary>The trucks these controls drive (the scene's set-up hands them over with <see cref="Take"/>).</summary>
    public readonly List<VehicleController> Vehicles = new();

    private bool _pedalGas, _pedalHorn;
    private bool _dragging;
    private float _lastAngle;

    public VehicleSettings Settings => Engine.Service<VehicleSettings>();

    public override void Start()
    {
        ShowScheme(Settings.Scheme);
        GasPedal.OnDown(() => { _pedalGas = true; Evaluate(); }).OnUp(() => { _pedalGas = false; Evaluate(); });
        HornButton.OnDown(() => { _pedalHorn = true; Evaluate(); }).OnUp(() => { _pedalHorn = false; Evaluate(); });
    }

    private void ShowScheme(ControlScheme scheme)
    {
        ShownScheme = scheme;
        TouchControls.SetActive(scheme is ControlScheme.TouchScreen or ControlScheme.Joystick);
        GyroControls.SetActive(scheme == ControlScheme.Gyro);
        WheelControls.SetActive(scheme == ControlScheme.SteeringWheel);
        _dragging = false;
        WheelTurn = 0f;
        SteeringWheel.Rotation = 0f;
    }

    /// <summary>Makes these controls the driver of a truck.</summary>
    public void Take(VehicleController vehicle)
    {
        vehicle.Driver = this;
        if (!Vehicles.Contains(vehicle)) Vehicles.Add(vehicle);
    }

    public DriveCommand Drive(VehicleController vehicle) =>
        new() { Steer = Steer, Throttle = Throttle, Brake = Brake, Handbrake = Handbrake };

    private bool KeyGas => Input.Held(InputAction.Gas);
    private bool KeyHorn => Input.Held(InputAction.Horn);

    /// <summary>Fires the gas and horn edges from the combined sources.</summary>
    private void Evaluate()
    {
        bool gas = _pedalGas || KeyGas;
        if (gas != GasHeld)
        {
            GasHeld = gas;
            if (gas)
            {
                for (int i = 0; i < Vehicles.Count; i++)
                    if (Vehicles[i].IsActiveAndEnabled) Vehicles[i].StartEngine();
                Fire(GasDown);
            }
            else Fire(GasUp);
        }
        bool horn = _pedalHorn || KeyHorn;
        if (horn != HornHeld)
        {
            HornHeld = horn;
            Fire(horn ? HornDown : HornUp);
        }
    }

    private void Fire(List<Action> handlers)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Log($"[engine] VehicleInput.{(handlers == GasDown ? "GasDown" : handlers == GasUp ? "GasUp" : "Horn")} failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public override void Update()
    {
        var scheme = Settings.Scheme;
        if (scheme != ShownScheme) ShowScheme(scheme);
        Evaluate();

        var k = Input;
        // the keys and the stick of the action table; the stick stays analogue
        float keySteer = k.Value(InputAction.Right) - k.Value(InputAction.Left);
        float screen = 0f;
        switch (ShownScheme)
        {
            case ControlScheme.Gyro:
                screen = MathX.Clamp(k.Tilt, -1f, 1f);
                TiltKnob.X = screen * (TiltKnob.GameObject.Parent!.GetComponent<RectTransform>()!.Width - TiltKnob.Width) / 2f;
                break;
            case ControlScheme.SteeringWheel:
                UpdateWheel();
                screen = WheelTurn / WheelLock;
                break;
            default:
                screen = (RightButton.IsPressed ? 1f : 0f) - (LeftButton.IsPressed ? 1f : 0f);
                break;
        }
        Steer = Strongest(keySteer, screen);
        Throttle = MathF.Max(_pedalGas ? 1f : 0f, k.Value(InputAction.Gas));
        Brake = MathF.Max(BrakePedal.IsPressed ? 1f : 0f, k.Value(InputAction.Brake));
        Handbrake = k.Value(InputAction.Hold);
    }

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private void UpdateWheel()
    {
        var r = SteeringWheel.CanvasRect;
        var centre = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
        var p = Input.PointerPosition - centre;
        if (WheelButton.IsPressed && p.LengthSquared() > 16f)
        {
            float angle = MathF.Atan2(p.Y, p.X) * MathX.Rad2Deg; // y down: clockwise is positive
            if (_dragging)
            {
                WheelTurn = MathX.Clamp(WheelTurn + MathX.DeltaAngle(_lastAngle, angle), -WheelLock, WheelLock);
            }
            _dragging = true;
            _lastAngle = angle;
        }
        else
        {
            _dragging = WheelButton.IsPressed && _dragging;
            if (!WheelButton.IsPressed) WheelTurn = MathX.MoveTowards(WheelTurn, 0f, 540f * Time.UnscaledDeltaTime);
        }
        SteeringWheel.Rotation = WheelTurn;
    }

    // ----- the on-screen controls -----


    /// <summary>Where the pedals end on the right (the minimap sits to their right).</summary>
    public const float PedalsRight = 1036f - 16f;

    /// <summary>Builds the driving controls into the canvas and puts the input component on <paramref name="host"/>.</summary>
    public static VehicleInput Build(Scene scene, GameObject canvas, GameObject host)
    {
        var vi = host.AddComponent<VehicleInput>();
        const float m = 24f;
        // pedals, bottom right next to the minimap
        vi.GasPedal = Control(scene, canvas, "GasPedal", PedalsRight - 104f, 720f - m - 150f, 104f, 150f, UiPalette.Accent, UiIcon.Gas);
        vi.BrakePedal = Control(scene, canvas, "BrakePedal", PedalsRight - 104f - 12f - 104f, 720f - m - 104f, 104f, 104f, UiPalette.MutedRed, UiIcon.Brake);
        vi.HornButton = Control(scene, canvas, "HornButton", PedalsRight - 104f + 8f, 720f - m - 150f - 16f - 88f, 88f, 88f, UiPalette.ControlSlate, UiIcon.Horn);

        vi.TouchControls = Group(scene, canvas, "TouchControls");
        vi.LeftButton = Control(scene, vi.TouchControls, "SteerLeft", m, 720f - m - 128f, 128f, 128f, UiPalette.ControlSlate, UiIcon.ArrowLeft);
        vi.RightButton = Control(scene, vi.TouchControls, "SteerRight", m + 128f + 16f, 720f - m - 128f, 128f, 128f, UiPalette.ControlSlate, UiIcon.ArrowRight);

        vi.GyroControls = Group(scene, canvas, "GyroControls");
        var bar = Ui.Rect(scene, vi.GyroControls, "TiltBar", m, 720f - m - 96f, 360f, 96f);
        bar.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = 12f, raycastTarget = false });
        var track = Ui.Rect(scene, bar, "Track", 16f, 58f, 328f, 10f);
        track.AddComponent(new Image { color = UiPalette.ControlSlate, CornerRadius = 5f, raycastTarget = false });
        var label = Ui.Rect(scene, bar, "Label", 16f, 8f, 328f, 40f);
        label.AddComponent(new Text { text = scene.T("city.tilt_to_steer"), FontSize = 24f, color = UiPalette.Ink, Align = TextAlign.Center });
        var knobHolder = Ui.Rect(scene, bar, "KnobRail", 16f, 44f, 328f, 38f);
        var knob = Ui.Rect(scene, knobHolder, "TiltKnob", 0f, 0f, 38f, 38f);
        var kr = knob.GetComponent<RectTransform>()!;
        kr.Anchor = new Vector2(0.5f, 0f);
        kr.Pivot = new Vector2(0.5f, 0f);
        knob.AddComponent(new Image { color = UiPalette.Accent, CornerRadius = 19f, raycastTarget = false });
        vi.TiltKnob = kr;

        vi.WheelControls = Group(scene, canvas, "WheelControls");
        var wheel = Ui.Rect(scene, vi.WheelControls, "SteeringWheel", m, 720f - m - 220f, 220f, 220f);
        wheel.AddComponent(new Image { color = UiPalette.Slate, CornerRadius = 110f, Icon = UiIcon.Wheel, IconColor = UiPalette.Ink });
        vi.WheelButton = wheel.AddComponent(new Button());
        vi.SteeringWheel = wheel.GetComponent<RectTransform>()!;
        return vi;
    }

    private static GameObject Group(Scene scene, GameObject parent, string name)
    {
        var o = scene.Create(name, parent);
        o.AddComponent(new RectTransform { Width = Canvas.Width, Height = Canvas.Height });
        return o;
    }

    private static Button Control(Scene scene, GameObject parent, string name, float x, float y, float w, float h, Color4 color, UiIcon icon)
    {
        var o = Ui.Rect(scene, parent, name, x, y, w, h);
        o.AddComponent(new Image { color = color, CornerRadius = 12f, Icon = icon, IconColor = UiPalette.Ink });
        return o.AddComponent(new Button());
    }
}
