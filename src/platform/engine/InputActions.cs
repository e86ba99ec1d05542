namespace Curbside.Platform;

/// <summary>What the player can do, by name. Vehicles, button shortcuts and key hints ask for these, never for keys.</summary>
public enum InputAction
{
    None,
    // driving
    Gas, Brake, Left, Right, Hold, Horn, Context, Pause, Camera, DismissHint,
    // menus and panels
    Confirm, Back, Previous, Next, Buy, SchemeButtons, SchemeTilt, SchemeWheel, Restart, Controls, Garage,
    // moving the focus through a screen's controls, and pressing the focused one
    FocusUp, FocusDown, FocusLeft, FocusRight, Press,
}

/// <summary>Where an action is in use. Within one group a key or button belongs to one action only.</summary>
public enum ActionGroup { Driving, Menus, Navigation }

/// <summary>A gamepad axis read as a held amount, 0..1.</summary>
public enum PadAxis { None, StickLeft, StickRight, LeftTrigger, RightTrigger }

/// <summary>One action's keys, gamepad buttons and axis.</summary>
public sealed class ActionBinding
{
    public ActionBinding(InputAction action, ActionGroup group, Key[] keys, PadButton[] buttons, PadAxis axis = PadAxis.None)
    {
        Action = action;
        Group = group;
        Keys = keys;
        Buttons = buttons;
        Axis = axis;
    }

    public InputAction Action { get; }
    public ActionGroup Group { get; }
    public Key[] Keys { get; internal set; }
    public PadButton[] Buttons { get; internal set; }
    public PadAxis Axis { get; }
}

/// <summary>
/// The one table of named actions with their keys and gamepad buttons. Every engine starts with
/// <see cref="CreateDefault"/>; a rebinding replaces an action's keys or buttons here and every reader follows.
/// </summary>
public sealed class ActionTable
{
    private readonly ActionBinding[] _byAction;

    private ActionTable(IEnumerable<ActionBinding> bindings)
    {
        _byAction = new ActionBinding[Enum.GetValues<InputAction>().Length];
        foreach (var b in bindings) _byAction[(int)b.Action] = b;
        for (int i = 1; i < _byAction.Length; i++)
            _byAction[i] ??= new ActionBinding((InputAction)i, ActionGroup.Menus, Array.Empty<Key>(), Array.Empty<PadButton>());
        _byAction[0] = new ActionBinding(InputAction.None, ActionGroup.Menus, Array.Empty<Key>(), Array.Empty<PadButton>());
    }

    /// <summary>The game's default keys and buttons.</summary>
    public static ActionTable CreateDefault() => new(new[]
    {
        D(InputAction.Gas, [Key.W, Key.Up], [], PadAxis.RightTrigger),
        D(InputAction.Brake, [Key.S, Key.Down], [], PadAxis.LeftTrigger),
        D(InputAction.Left, [Key.A, Key.Left], [PadButton.DpadLeft], PadAxis.StickLeft),
        D(InputAction.Right, [Key.D, Key.Right], [PadButton.DpadRight], PadAxis.StickRight),
        D(InputAction.Hold, [Key.Space], [PadButton.East]),
        D(InputAction.Horn, [Key.H], [PadButton.South]),
        D(InputAction.Context, [Key.E], [PadButton.West]),
        D(InputAction.Pause, [Key.P, Key.Escape], [PadButton.Start]),
        D(InputAction.Camera, [Key.C], [PadButton.North]),
        // closes the newest side hint of a drive (the arrows and WASD steer, so the focus cannot reach its close control)
        D(InputAction.DismissHint, [Key.Tab], [PadButton.Select]),

        M(InputAction.Confirm, [Key.Enter], [PadButton.South]),
        M(InputAction.Back, [Key.Escape], [PadButton.East]),
        M(InputAction.Previous, [Key.Q, Key.PageUp], [PadButton.LeftBumper]),
        M(InputAction.Next, [Key.E, Key.PageDown], [PadButton.RightBumper]),
        M(InputAction.Buy, [Key.B], [PadButton.West]),
        M(InputAction.SchemeButtons, [Key.One], []),
        M(InputAction.SchemeTilt, [Key.Two], []),
        M(InputAction.SchemeWheel, [Key.Three], []),
        M(InputAction.Restart, [Key.R], [PadButton.North]),
        M(InputAction.Controls, [Key.C], [PadButton.Select]),
        M(InputAction.Garage, [Key.M], []),

        N(InputAction.FocusUp, [Key.Up, Key.W], [PadButton.DpadUp]),
        N(InputAction.FocusDown, [Key.Down, Key.S], [PadButton.DpadDown]),
        N(InputAction.FocusLeft, [Key.Left, Key.A], [PadButton.DpadLeft]),
        N(InputAction.FocusRight, [Key.Right, Key.D], [PadButton.DpadRight]),
        N(InputAction.Press, [Key.Enter, Key.Space], [PadButton.South]),
    });

    /// <summary>The driving actions the player may give keys and pad buttons of their own, in the order the keys page lists them.</summary>
    public static readonly InputAction[] Rebindable =
    [
        InputAction.Gas, InputAction.Brake, InputAction.Left, InputAction.Right, InputAction.Hold,
        InputAction.Horn, InputAction.Context, InputAction.Pause, InputAction.Camera, InputAction.DismissHint,
    ];

    /// <summary>Counts changes of the bindings, so hints know when to read them again.</summary>
    public int Version { get; private set; }

    private static ActionBinding D(InputAction a, Key[] keys, PadButton[] buttons, PadAxis axis = PadAxis.None) => new(a, ActionGroup.Driving, keys, buttons, axis);
    private static ActionBinding M(InputAction a, Key[] keys, PadButton[] buttons, PadAxis axis = PadAxis.None) => new(a, ActionGroup.Menus, keys, buttons, axis);
    private static ActionBinding N(InputAction a, Key[] keys, PadButton[] buttons) => new(a, ActionGroup.Navigation, keys, buttons);

    public ActionBinding this[InputAction a] => _byAction[(int)a];

    public IEnumerable<ActionBinding> Bindings
    {
        get
        {
            for (int i = 1; i < _byAction.Length; i++) yield return _byAction[i];
        }
    }

    public float Value(InputState input, InputAction a)
    {
        var b = _byAction[(int)a];
        float v = input.Axis(b.Axis);
        for (int i = 0; i < b.Keys.Length && v < 1f; i++) if (input.GetKey(b.Keys[i])) v = 1f;
        for (int i = 0; i < b.Buttons.Length && v < 1f; i++) if (input.GetPad(b.Buttons[i])) v = 1f;
        return MathF.Min(1f, v);
    }

    /// <summary>Held by a key or button, or an axis past a third of its travel.</summary>
    public bool Held(InputState input, InputAction a)
    {
        var b = _byAction[(int)a];
        for (int i = 0; i < b.Keys.Length; i++) if (input.GetKey(b.Keys[i])) return true;
        for (int i = 0; i < b.Buttons.Length; i++) if (input.GetPad(b.Buttons[i])) return true;
        return input.Axis(b.Axis) > 0.3f;
    }

    /// <summary>One of its keys or buttons went down this frame.</summary>
    public bool Pressed(InputState input, InputAction a)
    {
        var b = _byAction[(int)a];
        for (int i = 0; i < b.Keys.Length; i++) if (input.GetKeyDown(b.Keys[i])) return true;
        for (int i = 0; i < b.Buttons.Length; i++) if (input.GetPadDown(b.Buttons[i])) return true;
        return false;
    }

    /// <summary>The action a key stands for in a group (None when it stands for nothing there).</summary>
    public InputAction ActionOf(Key key, ActionGroup group)
    {
        for (int i = 1; i < _byAction.Length; i++)
            if (_byAction[i].Group == group && Array.IndexOf(_byAction[i].Keys, key) >= 0) return (InputAction)i;
        return InputAction.None;
    }

    /// <summary>The action a gamepad button stands for in a group (None when it stands for nothing there).</summary>
    public InputAction ActionOf(PadButton button, ActionGroup group)
    {
        for (int i = 1; i < _byAction.Length; i++)
            if (_byAction[i].Group == group && Array.IndexOf(_byAction[i].Buttons, button) >= 0) return (InputAction)i;
        return InputAction.None;
    }

    /// <summary>
    /// Gives an action a new first key (or button). Another action of the same group whose first key (button) it
    /// was takes this action's old one in exchange; one that had it as a spare loses it. Returns the action that
    /// changed with it (None when no other did), so the change can be shown.
    /// </summary>
    public InputAction Rebind(InputAction a, InputPress press)
    {
        var b = _byAction[(int)a];
        var swapped = InputAction.None;
        if (press.Key != Key.None)
        {
            if (b.Keys.Length > 0 && b.Keys[0] == press.Key) return InputAction.None;
            var old = b.Keys.Length > 0 ? b.Keys[0] : Key.None;
            foreach (var other in _byAction)
            {
                if (other == b || other.Group != b.Group) continue;
                int at = Array.IndexOf(other.Keys, press.Key);
                if (at < 0) continue;
                if (at == 0 && old != Key.None && Array.IndexOf(other.Keys, old) < 0)
                {
                    other.Keys = [old, .. other.Keys[1..]];
                    swapped = other.Action;
                }
                else
                {
                    other.Keys = Array.FindAll(other.Keys, k => k != press.Key);
                    if (at == 0) swapped = other.Action;
                }
            }
            b.Keys = [press.Key, .. Array.FindAll(b.Keys.Length > 0 ? b.Keys[1..] : b.Keys, k => k != press.Key)];
        }
        else if (press.Button != PadButton.None)
        {
            if (b.Buttons.Length > 0 && b.Buttons[0] == press.Button) return InputAction.None;
            var old = b.Buttons.Length > 0 ? b.Buttons[0] : PadButton.None;
            foreach (var other in _byAction)
            {
                if (other == b || other.Group != b.Group) continue;
                int at = Array.IndexOf(other.Buttons, press.Button);
                if (at < 0) continue;
                if (at == 0 && old != PadButton.None && Array.IndexOf(other.Buttons, old) < 0)
                {
                    other.Buttons = [old, .. other.Buttons[1..]];
                    swapped = other.Action;
                }
                else
                {
                    other.Buttons = Array.FindAll(other.Buttons, k => k != press.Button);
                    if (at == 0) swapped = other.Action;
                }
            }
            b.Buttons = [press.Button, .. Array.FindAll(b.Buttons.Length > 0 ? b.Buttons[1..] : b.Buttons, k => k != press.Button)];
        }
        else return InputAction.None;
        Version++;
        return swapped;
    }

    /// <summary>Puts every action back on the game's default keys and buttons.</summary>
    public void ResetToDefaults()
    {
        var d = CreateDefault();
        for (int i = 1; i < _byAction.Length; i++)
        {
            _byAction[i].Keys = d._byAction[i].Keys;
            _byAction[i].Buttons = d._byAction[i].Buttons;
        }
        Version++;
    }

    /// <summary>The hint for an action on the device in use: its pad button (or stick / trigger) while the pad is, else its key.</summary>
    public string Hint(InputAction a, InputDevice device) => device == InputDevice.Pad ? PadGlyph(a) : Hint(a);

    /// <summary>The short name of an action's first pad button, or of its stick or trigger when it has no button.</summary>
    public string PadGlyph(InputAction a)
    {
        var b = _byAction[(int)a];
        if (b.Buttons.Length > 0) return ButtonLabel(b.Buttons[0]);
        return AxisLabel(b.Axis);
    }

    public static string AxisLabel(PadAxis a) => a switch
    {
        PadAxis.StickLeft => "Stick",
        PadAxis.StickRight => "Stick",
        PadAxis.LeftTrigger => "LT",
        PadAxis.RightTrigger => "RT",
        _ => "",
    };

    /// <summary>The short name of an action's first key, for the on-screen hints ("E", "Enter"); empty when it has none.</summary>
    public string Hint(InputAction a)
    {
        var keys = _byAction[(int)a].Keys;
        return keys.Length == 0 ? "" : KeyLabel(keys[0]);
    }

    /// <summary>The short name of an action's first gamepad button ("A", "Start"); empty when it has none.</summary>
    public string PadHint(InputAction a)
    {
        var buttons = _byAction[(int)a].Buttons;
        return buttons.Length == 0 ? "" : ButtonLabel(buttons[0]);
    }

    public static string KeyLabel(Key k) => k switch
    {
        Key.None => "",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (k - Key.Zero))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (char)('0' + (k - Key.Kp0)),
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => k.ToString(),
    };

    public static string ButtonLabel(PadButton b) => b switch
    {
        PadButton.None => "",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        _ => b.ToString(),
    };
}
