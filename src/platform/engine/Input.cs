using System.Numerics;

namespace Curbside.Platform;

/// <summary>
/// The keyboard's keys. Each value is the key's code in the desktop layer's keyboard layout (the same names and
/// numbers), so that layer turns one into the other with a cast and nothing is listed twice.
/// </summary>
public enum Key
{
    None = 0,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Zero = 48, One = 49, Two = 50, Three = 51, Four = 52, Five = 53, Six = 54, Seven = 55, Eight = 56, Nine = 57,
    Semicolon = 59, Equal = 61,
    A = 65, B = 66, C = 67, D = 68, E = 69, F = 70, G = 71, H = 72, I = 73, J = 74, K = 75, L = 76, M = 77,
    N = 78, O = 79, P = 80, Q = 81, R = 82, S = 83, T = 84, U = 85, V = 86, W = 87, X = 88, Y = 89, Z = 90,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284,
    F1 = 290, F2 = 291, F3 = 292, F4 = 293, F5 = 294, F6 = 295, F7 = 296, F8 = 297, F9 = 298, F10 = 299, F11 = 300, F12 = 301,
    Kp0 = 320, Kp1 = 321, Kp2 = 322, Kp3 = 323, Kp4 = 324, Kp5 = 325, Kp6 = 326, Kp7 = 327, Kp8 = 328, Kp9 = 329,
    KpDecimal = 330, KpDivide = 331, KpMultiply = 332, KpSubtract = 333, KpAdd = 334, KpEqual = 336,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343, RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347,
}

/// <summary>
/// A gamepad's buttons, by where they sit (South is the bottom face button: A on one layout, cross on another).
/// Each value is the button's number in the desktop layer's gamepad layout.
/// </summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1, DpadRight = 2, DpadDown = 3, DpadLeft = 4,
    North = 5, East = 6, South = 7, West = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Select = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

/// <summary>One press of a key or a gamepad button (exactly one of the two is set).</summary>
public readonly record struct InputPress(Key Key, PadButton Button)
{
    public static InputPress Of(Key k) => new(k, PadButton.None);
    public static InputPress Of(PadButton b) => new(Key.None, b);
}

/// <summary>What the player last used: the mouse (or a finger), the keyboard, or a gamepad.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Input for one frame, in the 1280×720 reference canvas (y down). The desktop layer fills it from
/// the mouse, keyboard and gamepad before each frame (the left mouse button held is one finger);
/// tests fill it directly. Edges (pressed/released this frame) are cleared after each frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Touch> _touches = new();

    public Vector2 PointerPosition;
    public Vector2 PointerDelta;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerInside = true;

    /// <summary>The scroll-wheel axis this frame (positive away from the user).</summary>
    public float ScrollAxis;

    // gamepad / analogue axes, -1..1 (throttle and brake 0..1)
    public float SteerAxis;
    /// <summary>The left stick's vertical travel, -1 (up) .. 1 (down), for moving through menus.</summary>
    public float StickY;
    public float ThrottleAxis;
    public float BrakeAxis;
    public bool GamepadConnected;

    /// <summary>Tilt on the desktop: -1 (left) .. 1 (right), from the pointer's horizontal position or a stick.</summary>
    public float Tilt;

    public IReadOnlyList<Touch> touches => _touches;
    public int touchCount => _touches.Count;

    public Touch GetTouch(int i) => _touches[i];

    /// <summary>
    /// The device of the latest press or movement: a key press makes it the keyboard, a pad button or a pushed stick
    /// the pad, a pointer press or move the pointer. Focus rings show while it is not the pointer; hints name pad buttons while it is the pad.
    /// </summary>
    public InputDevice LastDevice { get; set; }

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKeyUp(Key k) => _released.Contains(k);

    public void SetKey(Key k, bool down)
    {
        if (k == Key.None) return;
        if (down)
        {
            // a caught press stays held (so the next poll does not deliver it again) but is never a press edge
            if (_held.Add(k))
            {
                LastDevice = InputDevice.Keyboard;
                if (!TakeForCapture(InputPress.Of(k))) _pressed.Add(k);
            }
        }
        else if (_held.Remove(k)) _released.Add(k);
    }

    // gamepad buttons, one bit each
    private uint _padHeld, _padPressed, _padReleased;

    public bool GetPad(PadButton b) => b != PadButton.None && (_padHeld & Bit(b)) != 0;
    public bool GetPadDown(PadButton b) => b != PadButton.None && (_padPressed & Bit(b)) != 0;
    public bool GetPadUp(PadButton b) => b != PadButton.None && (_padReleased & Bit(b)) != 0;

    public void SetPad(PadButton b, bool down)
    {
        if (b == PadButton.None) return;
        uint bit = Bit(b);
        if (down)
        {
            if ((_padHeld & bit) != 0) return;
            _padHeld |= bit;
            LastDevice = InputDevice.Pad;
            if (!TakeForCapture(InputPress.Of(b))) _padPressed |= bit;
        }
        else if ((_padHeld & bit) != 0)
        {
            _padHeld &= ~bit;
            _padReleased |= bit;
        }
    }

    private static uint Bit(PadButton b) => 1u << (int)b;

    /// <summary>Lets go of every key and gamepad button (the window lost focus, an overlay took the input).</summary>
    public void ReleaseAll()
    {
        foreach (var k in AllKeys) SetKey(k, false);
        for (int b = 1; b <= (int)PadButton.RightStick; b++) SetPad((PadButton)b, false);
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    // ----- named actions -----

    /// <summary>The keys and buttons of each named action (defaults until rebound).</summary>
    public ActionTable Actions { get; set; } = ActionTable.CreateDefault();

    /// <summary>How far the action is held, 0..1 (a key or button counts 1, a stick or trigger its travel).</summary>
    public float Value(InputAction a) => Actions.Value(this, a);
    public bool Held(InputAction a) => Actions.Held(this, a);
    public bool Pressed(InputAction a) => Actions.Pressed(this, a);

    /// <summary>Takes this frame's presses of an action's keys and pad buttons, so nothing read after this sees them.</summary>
    public void Consume(InputAction a)
    {
        var b = Actions[a];
        foreach (var k in b.Keys) _pressed.Remove(k);
        foreach (var pb in b.Buttons) if (pb != PadButton.None) _padPressed &= ~Bit(pb);
    }

    /// <summary>A gamepad axis of the table's bindings, 0..1.</summary>
    public float Axis(PadAxis a) => a switch
    {
        PadAxis.StickLeft => MathF.Max(0f, -SteerAxis),
        PadAxis.StickRight => MathF.Max(0f, SteerAxis),
        PadAxis.LeftTrigger => MathF.Max(0f, BrakeAxis),
        PadAxis.RightTrigger => MathF.Max(0f, ThrottleAxis),
        _ => 0f,
    };

    // ----- "press any key" (for rebinding) -----

    private bool _capturing;
    private InputPress? _captured;

    /// <summary>Whether the next key or button press is being waited for.</summary>
    public bool Capturing => _capturing;

    /// <summary>
    /// Waits for the next key or gamepad button that goes down: it is kept for <see cref="TryTakeCapture"/> and
    /// the game never sees it go down (it counts as held until released, with no press edge).
    /// </summary>
    public void CaptureNextPress()
    {
        _capturing = true;
        _captured = null;
    }

    public void CancelCapture() => _capturing = false;

    /// <summary>The press caught since <see cref="CaptureNextPress"/>, once.</summary>
    public bool TryTakeCapture(out InputPress press)
    {
        press = _captured ?? default;
        if (_captured == null) return false;
        _captured = null;
        return true;
    }

    private bool TakeForCapture(InputPress press)
    {
        if (!_capturing) return false;
        _capturing = false;
        _captured = press;
        return true;
    }

    /// <summary>Moves the pointer and sets the button; derives the one-finger touch and the edges.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        // the far-away place stands for "no pointer" (an overlay holds it): going there or back is no use of the mouse
        bool away = position.X <= -5000f || PointerPosition.X <= -5000f;
        if ((held && !PointerHeld) || (!away && (position - PointerPosition).LengthSquared() > 0.25f)) LastDevice = InputDevice.Pointer;
        PointerDelta = position - PointerPosition;
        PointerPressed |= held && !PointerHeld;
        PointerReleased |= !held && PointerHeld;
        bool was = PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
        _touches.Clear();
        if (held || was)
        {
            _touches.Add(new Touch
            {
                fingerId = 0,
                position = position,
                deltaPosition = was ? PointerDelta : Vector2.Zero,
                phase = !was ? TouchPhase.Began : !held ? TouchPhase.Ended : PointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            });
            if (!held) _touches.Clear();
        }
    }

    /// <summary>Replaces the touches (tests of multi-finger input).</summary>
    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _padPressed = _padReleased = 0;
        PointerPressed = false;
        PointerReleased = false;
        PointerDelta = Vector2.Zero;
        ScrollAxis = 0f;
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            t.deltaPosition = Vector2.Zero;
            if (t.phase == TouchPhase.Began || t.phase == TouchPhase.Moved) t.phase = TouchPhase.Stationary;
            _touches[i] = t;
        }
    }
}
