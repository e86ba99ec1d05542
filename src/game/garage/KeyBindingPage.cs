using Curbside.Platform;
using Curbside.Platform.Settings;

namespace Curbside.Garage;

/// <summary>
/// The keys page: a row for each driving action with its key and pad button. Pressing a row waits for the next key
/// or pad button and gives it to that action (Escape gives up); an action that had it takes the row's old one in
/// exchange, and the line under the rows says so. The bindings go to the run's settings, so settings.json keeps them.
/// </summary>
public sealed class KeyBindingPage : Component
{
    public InputAction[] Actions = ActionTable.Rebindable;
    public Image[] Rows = Array.Empty<Image>();
    public Text[] Names = Array.Empty<Text>();
    public Text[] KeyLabels = Array.Empty<Text>();
    public Text[] PadLabels = Array.Empty<Text>();
    public Text Status = null!;
    public Color4 Normal, WaitingColor;

    private int _waiting = -1;
    private int _shownVersion = -1;
    private ActionTable? _shownTable;

    /// <summary>The row waiting for a key, or -1.</summary>
    public int WaitingRow => _waiting;

    private RunSettings Run => Engine.Service<RunSettings>();

    /// <summary>Starts waiting for row i's new key or button.</summary>
    public void Choose(int i)
    {
        if (i < 0 || i >= Actions.Length) return;
        _waiting = i;
        Input.CaptureNextPress();
        Status.text = Engine.T("keys.waiting", Name(Actions[i]));
        Show();
    }

    /// <summary>Gives an action a key or pad button, as a press on its row would.</summary>
    public void Bind(InputAction action, InputPress press)
    {
        // the exchange is worked out on a copy of the bindings in force; the run's settings hand the result to the table
        var table = ActionTable.CreateDefault();
        Run.Current.Bindings.ApplyTo(table);
        var swapped = table.Rebind(action, press);
        string given = press.Key != Key.None ? ActionTable.KeyLabel(press.Key) : ActionTable.ButtonLabel(press.Button);
        if (swapped != InputAction.None)
        {
            var other = table[swapped];
            string took = press.Key != Key.None
                ? (other.Keys.Length > 0 ? ActionTable.KeyLabel(other.Keys[0]) : "")
                : table.PadGlyph(swapped);
            Status.text = took.Length > 0
                ? Engine.T("keys.swapped", given, Name(action), Name(swapped), took)
                : Engine.T("keys.taken", given, Name(action), Name(swapped));
        }
        else Status.text = Engine.T("keys.bound", Name(action), given);
        Keep(KeyBindings.From(table));
    }

    /// <summary>Every action back on the game's keys and buttons.</summary>
    public void ResetToDefaults()
    {
        CancelWaiting();
        Status.text = Engine.T("keys.reset_done");
        Keep(KeyBindings.Defaults);
    }

    private void Keep(KeyBindings bindings)
    {
        Run.Change(s => s with { Bindings = bindings });
        Show();
    }

    public void CancelWaiting()
    {
        if (_waiting < 0) return;
        _waiting = -1;
        Input.CancelCapture();
        Status.text = Engine.T("keys.hint");
        Show();
    }

    /// <summary>The page is shown: the hint under the rows, the bindings as they are.</summary>
    public void Opened()
    {
        CancelWaiting();
        Status.text = Engine.T("keys.hint");
        // the actions' names as they stand now (the camera's says whether it is held or pressed on and off)
        for (int i = 0; i < Actions.Length && i < Names.Length; i++) Names[i].text = Name(Actions[i]);
        Show();
    }

    /// <summary>The page is closed: a row still waiting gives up.</summary>
    public void Closed()
    {
        if (_waiting < 0) return;
        _waiting = -1;
        Input.CancelCapture();
    }

    public override void Update()
    {
        if (_waiting >= 0 && Input.TryTakeCapture(out var press))
        {
            int row = _waiting;
            _waiting = -1;
            if (press.Key == Key.Escape) CancelWaiting();
            else Bind(Actions[row], press);
        }
        if (_shownTable != Input.Actions || _shownVersion != Input.Actions.Version) Show();
    }

    private void Show()
    {
        var table = Input.Actions;
        _shownTable = table;
        _shownVersion = table.Version;
        for (int i = 0; i < Actions.Length && i < KeyLabels.Length; i++)
        {
            var b = table[Actions[i]];
            bool waiting = i == _waiting;
            KeyLabels[i].text = waiting ? "…" : string.Join(" / ", b.Keys.Select(ActionTable.KeyLabel));
            PadLabels[i].text = waiting ? "" : table.PadGlyph(Actions[i]);
            if (i < Rows.Length) Rows[i].color = waiting ? WaitingColor : Normal;
        }
    }

    private string Name(InputAction a) => ActionName(Engine, a);

    /// <summary>An action's name on the page, from the text table.</summary>
    public static string ActionName(Engine engine, InputAction a) => a switch
    {
        InputAction.Gas => engine.T("action.gas"),
        InputAction.Brake => engine.T("action.brake"),
        InputAction.Left => engine.T("action.left"),
        InputAction.Right => engine.T("action.right"),
        InputAction.Hold => engine.T("action.hold"),
        InputAction.Horn => engine.T("action.horn"),
        InputAction.Context => engine.T("action.context"),
        InputAction.Pause => engine.T("action.pause"),
        // the camera swings round to look behind the truck for as long as the key is held
        InputAction.Camera => engine.GetService<RunSettings>()?.Current.LookBack == LookBackModes.Toggle ? engine.T("action.look_back_toggle") : engine.T("action.look_back_hold"),
        InputAction.DismissHint => engine.T("action.dismiss_hint"),
        _ => throw new ArgumentOutOfRangeException(nameof(a), a, "not an action of the keys page"),
    };
}
