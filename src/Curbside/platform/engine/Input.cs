using System.Numerics;

namespace Curbside.Platform;

public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, H, P, M, R, Escape, Enter, Tab, F1, F11, F12,
    E, Q, C, B, One, Two, Three, Backspace,
}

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
    public float ThrottleAxis;
    public float BrakeAxis;
    public bool GamepadConnected;
    public bool GamepadHorn;
    public bool GamepadPause;

    /// <summary>Tilt on the desktop: -1 (left) .. 1 (right), from the pointer's horizontal position or a stick.</summary>
    public float Tilt;

    public IReadOnlyList<Touch> touches => _touches;
    public int touchCount => _touches.Count;

    public Touch GetTouch(int i) => _touches[i];

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKeyUp(Key k) => _released.Contains(k);

    public void SetKey(Key k, bool down)
    {
        if (down)
        {
            if (_held.Add(k)) _pressed.Add(k);
        }
        else if (_held.Remove(k)) _released.Add(k);
    }

    /// <summary>Moves the pointer and sets the button; derives the one-finger touch and the edges.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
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
