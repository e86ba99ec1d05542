/*
 * Drives the garage's key binding page through simulated key, pad and button input, then checks
 * both the live action table and the bindings kept in the run's settings. xUnit makes a new
 * instance of the class for each test, so each gets its own GarageWorld and disposes it
 * afterwards. Tests call OpenPage first, then either tap keys as a player would or call the page's
 * Choose and Bind directly.
 */
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Garage;

/// <summary>The keys page from the keyboard: a row waits for a key, conflicts are swapped and said, Escape gives up, reset.</summary>
public class KeysPageTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so the page is found whether or not its panel is open.
    /// </summary>
    private KeyBindingPage Page => _w.Scene.FindObjectOfType<KeyBindingPage>(includeInactive: true)!;
    private string Status => _w.Obj("KeysCanvas/KeysPanel/Window/Status").GetComponent<Text>()!.text;
    private ActionTable Table => _w.Input.Actions;

    /// <summary>
    /// One frame sees the key down and the next sees it up, so a second Tap of the same key starts
    /// again from a released key.
    /// </summary>
    private void Tap(Key k)
    {
        _w.Input.SetKey(k, true);
        _w.Frame();
        _w.Input.SetKey(k, false);
        _w.Frame();
    }

    /// <summary>
    /// The order matters: KeysButton lies inside ControlsPanel, and Press fails on a button that is
    /// not shown. The last check makes sure the keys panel is on top, where it takes the keyboard.
    /// </summary>
    private void OpenPage()
    {
        _w.Open();
        _w.Press("GarageCanvas/ControlsButton");
        _w.Frame();
        _w.Press("GarageCanvas/ControlsPanel/KeysButton");
        _w.Frame();
        Assert.True(_w.Shown("KeysCanvas/KeysPanel"));
        Assert.Equal("KeysPanel", _w.Scene.Ui.Panels.Top?.Name);
    }

    [Fact]
    public void The_page_opens_on_the_first_action_and_a_row_takes_the_next_key()
    {
        OpenPage();
        Tap(Key.Down); // shows the ring on the first row
        Assert.Equal("KeyGas", _w.Scene.Ui.Panels.Focus.Focused?.GameObject.Name);
        Tap(Key.Right);
        Assert.Equal("KeyHorn", _w.Scene.Ui.Panels.Focus.Focused?.GameObject.Name);
        Tap(Key.Enter);
        // WaitingRow is the index of the row that waits for input, 5 for the horn here, and -1
        // when none waits.
        Assert.Equal(5, Page.WaitingRow);
        Tap(Key.E); // the pick-up key: the two swap
        Assert.Equal(-1, Page.WaitingRow);
        Assert.Equal(InputAction.Horn, Table.ActionOf(Key.E, ActionGroup.Driving));
        Assert.Equal(InputAction.Context, Table.ActionOf(Key.H, ActionGroup.Driving));
        Assert.Equal("E is now Horn's; Pick up / unload takes H", Status);
        Assert.Equal("E", _w.Obj("KeysCanvas/KeysPanel/Window/KeyHorn/Key").GetComponent<Text>()!.text);
        Assert.Equal("E", _w.Engine.GetService<RunSettings>()!.Current.Bindings.Key(InputAction.Horn));
        Assert.True(_w.Shown("KeysCanvas/KeysPanel")); // the key was not read as anything else
    }

    [Fact]
    public void The_camera_key_says_it_is_held_to_look_back()
    {
        OpenPage();
        Assert.Equal("Hold to look back", _w.Obj("KeysCanvas/KeysPanel/Window/KeyCamera/Name").GetComponent<Text>()!.text);
        Assert.Equal("Geri bak (basılı tut)", TextTable.ForLanguage("tr")["action.look_back_hold"]);
    }

    [Fact]
    public void A_pad_button_binds_the_row_too()
    {
        OpenPage();
        // The row index is looked up in Rebindable, so the test holds if the order of the rows
        // changes.
        Page.Choose(Array.IndexOf(ActionTable.Rebindable, InputAction.Camera));
        _w.Input.SetPad(PadButton.RightBumper, true);
        _w.Frame();
        _w.Input.SetPad(PadButton.RightBumper, false);
        _w.Frame();
        Assert.Equal(InputAction.Camera, Table.ActionOf(PadButton.RightBumper, ActionGroup.Driving));
        Assert.Equal("RB", _w.Obj("KeysCanvas/KeysPanel/Window/KeyCamera/Pad").GetComponent<Text>()!.text);
    }

    [Fact]
    public void Escape_while_a_row_waits_gives_up_and_leaves_the_page_open_then_closes_it()
    {
        OpenPage();
        Page.Choose(0);
        Tap(Key.Escape);
        Assert.Equal(-1, Page.WaitingRow);
        Assert.Equal("W", Table.Hint(InputAction.Gas));
        Assert.True(_w.Shown("KeysCanvas/KeysPanel"));
        Tap(Key.Escape); // now it closes the page, and only it
        Assert.False(_w.Shown("KeysCanvas/KeysPanel"));
        Assert.True(_w.Shown("GarageCanvas/ControlsPanel"));
    }

    [Fact]
    public void Reset_puts_every_key_back()
    {
        OpenPage();
        // One key and one pad button are changed, so the reset has to restore both kinds. Bind
        // needs no waiting row.
        Page.Bind(InputAction.Gas, InputPress.Of(Key.I));
        Page.Bind(InputAction.Horn, InputPress.Of(PadButton.North));
        _w.Press("KeysCanvas/KeysPanel/Window/KeysReset");
        _w.Frame();
        Assert.Equal("W", Table.Hint(InputAction.Gas));
        Assert.Equal("A", Table.PadGlyph(InputAction.Horn));
        // Comparing the whole set also covers whatever action lost its key or button to the two
        // binds above.
        Assert.Equal(KeyBindings.Defaults, _w.Engine.GetService<RunSettings>()!.Current.Bindings);
    }
}
