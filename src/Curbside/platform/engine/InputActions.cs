namespace Curbside.Platform;

/// <summary>What the player can do, by name. Vehicles, button shortcuts and key hints ask for these, never for keys.</summary>
public enum InputAction
{
    None,
    // driving
    Gas, Brake, Left, Right, Hold, Horn, Context, Pause, Camera,
    // menus and panels
    Confirm, Back, Previous, Next, Buy, SchemeButtons, SchemeTilt, SchemeWheel, Restart, Controls, Garage,
}

/// <summary>Where an action is in use. Within one group a key or button belongs to one action only.</summary>
public enum ActionGroup { Driving, Menus }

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

        M(InputAction.Confirm, [Key.Enter], [PadButton.South]),
        M(InputAction.Back, [Key.Escape], [PadButton.East]),
        M(InputAction.Previous, [Key.Left], [PadButton.DpadLeft, PadButton.LeftBumper]),
        M(InputAction.Next, [Key.Right], [PadButton.DpadRight, PadButton.RightBumper]),
        M(InputAction.Buy, [Key.B], [PadButton.West]),
        M(InputAction.SchemeButtons, [Key.One], []),
        M(InputAction.SchemeTilt, [Key.Two], []),
        M(InputAction.SchemeWheel, [Key.Three], []),
        M(InputAction.Restart, [Key.R], [PadButton.North]),
        M(InputAction.Controls, [Key.C], [PadButton.Select]),
        M(InputAction.Garage, [Key.M], []),
    });

    private static ActionBinding D(InputAction a, Key[] keys, PadButton[] buttons, PadAxis axis = PadAxis.None) => new(a, ActionGroup.Driving, keys, buttons, axis);
    private static ActionBinding M(InputAction a, Key[] keys, PadButton[] buttons, PadAxis axis = PadAxis.None) => new(a, ActionGroup.Menus, keys, buttons, axis);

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
    /// Gives an action a new first key (or button), taking it away from whichever other action of the same
    /// group had it, so a key never stands for two things at once.
    /// </summary>
    public void Rebind(InputAction a, InputPress press)
    {
        var b = _byAction[(int)a];
        if (press.Key != Key.None)
        {
            foreach (var other in _byAction)
                if (other.Group == b.Group) other.Keys = Array.FindAll(other.Keys, k => k != press.Key);
            b.Keys = [press.Key, .. b.Keys];
        }
        else if (press.Button != PadButton.None)
        {
            foreach (var other in _byAction)
                if (other.Group == b.Group) other.Buttons = Array.FindAll(other.Buttons, k => k != press.Button);
            b.Buttons = [press.Button, .. b.Buttons];
        }
    }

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
