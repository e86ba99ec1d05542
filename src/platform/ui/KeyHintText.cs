namespace Curbside.Platform;

/// <summary>
/// A label naming keys from the action table: written again whenever the bindings change or the player goes from the
/// keyboard to the pad and back (the pad's buttons are named while the pad is in use).
/// </summary>
public sealed class KeyHintText : Component
{
    public Text? Label;
    /// <summary>The label's text for the keyboard or the pad.</summary>
    public Func<ActionTable, InputDevice, string>? Make;

    private ActionTable? _table;
    private int _version = -1;
    private InputDevice _device;

    /// <summary>The device hints are written for: the pad while it is in use, else the keyboard.</summary>
    public static InputDevice HintDevice(InputState input) => input.LastDevice == InputDevice.Pad ? InputDevice.Pad : InputDevice.Keyboard;

    public override void Update() => Refresh();

    /// <summary>Writes the label when what it names has changed since it last was.</summary>
    public void Refresh()
    {
        if (Label == null || Make == null) return;
        var input = Engine.Input;
        var device = HintDevice(input);
        if (_table == input.Actions && _version == input.Actions.Version && _device == device) return;
        _table = input.Actions;
        _version = input.Actions.Version;
        _device = device;
        Label.text = Make(input.Actions, device);
    }

    /// <summary>Gives a label its hint text now and keeps it current.</summary>
    public static KeyHintText Attach(Text label, Func<ActionTable, InputDevice, string> make)
    {
        var hint = label.GameObject.AddComponent(new KeyHintText { Label = label, Make = make });
        label.text = make(label.Engine.Input.Actions, HintDevice(label.Engine.Input));
        return hint;
    }
}
