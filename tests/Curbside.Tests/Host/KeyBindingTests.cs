/*
 * Follows key and pad bindings from a change in the ActionTable to the next launch. Rebind changes
 * the table, KeyBindings.From copies it into settings form, ApplyTo puts it back on a default
 * table, and SettingsFile reads the entries from JSON with a message for each bad value. The last
 * test joins these steps with two engines over one folder. Throughout, a key belongs to at most
 * one action within a group, but may serve several groups.
 */
using Curbside.Garage;
using Curbside.Platform;
using Curbside.Platform.Host;
using Curbside.Platform.Settings;

namespace Curbside.Tests.Host;

/// <summary>The player's own keys: swaps on a conflict, kept in settings.json across launches, each entry checked alone.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// Rebind returns the action that received a key in exchange, or None. By default Gas has W
    /// first, and Brake has S with Down as a spare: giving S to Gas leaves Brake with W and Down.
    /// </summary>
    [Theory]
    // action, new key, the action that changed with it, that action's keys after
    [InlineData(InputAction.Context, Key.H, InputAction.Horn, "E")]          // the two swap their keys
    [InlineData(InputAction.Gas, Key.S, InputAction.Brake, "W Down")]        // a first key swaps; the spare stays
    [InlineData(InputAction.Gas, Key.Down, InputAction.None, "S")]           // a spare is only taken away
    [InlineData(InputAction.Horn, Key.Q, InputAction.None, "")]              // a free key: nothing else changes
    [InlineData(InputAction.Horn, Key.H, InputAction.None, "")]              // its own key: nothing changes
    public void A_key_taken_from_another_action_swaps(InputAction action, Key key, InputAction other, string otherKeys)
    {
        var table = ActionTable.CreateDefault();
        Assert.Equal(other, table.Rebind(action, InputPress.Of(key)));
        Assert.Equal(key, table[action].Keys[0]);
        Assert.Equal(action, table.ActionOf(key, ActionGroup.Driving));
        if (other != InputAction.None) Assert.Equal(otherKeys, string.Join(" ", table[other].Keys));
        // Losing a spare makes Rebind return None, so the check above skips this row; here Brake
        // is seen to keep only S.
        if (action == InputAction.Gas && key == Key.Down) Assert.Equal(otherKeys, string.Join(" ", table[InputAction.Brake].Keys));
    }

    /// <summary>
    /// Horn starts with South and Context with West. When Horn takes West, Context gets South,
    /// whose glyph is "A". Gas has no button to hand over, so Horn ends with none and its glyph is
    /// empty, yet Rebind still reports Horn.
    /// </summary>
    [Theory]
    // action, new pad button, the action that changed with it, its first pad button (or stick / trigger) after
    [InlineData(InputAction.Horn, PadButton.West, InputAction.Context, "A")]
    [InlineData(InputAction.Gas, PadButton.South, InputAction.Horn, "")]     // gas had no button to give: the horn is left without
    [InlineData(InputAction.Camera, PadButton.RightBumper, InputAction.None, "")]
    public void A_pad_button_taken_from_another_action_swaps(InputAction action, PadButton button, InputAction other, string otherGlyph)
    {
        var table = ActionTable.CreateDefault();
        Assert.Equal(other, table.Rebind(action, InputPress.Of(button)));
        Assert.Equal(button, table[action].Buttons[0]);
        if (other != InputAction.None) Assert.Equal(otherGlyph, table.PadGlyph(other));
    }

    /// <summary>
    /// Enter ends up with three meanings at once, one per group, so a conflict is looked for only
    /// inside the group of the action being bound.
    /// </summary>
    [Fact]
    public void Menu_keys_are_not_touched_by_a_driving_binding()
    {
        var table = ActionTable.CreateDefault();
        table.Rebind(InputAction.Horn, InputPress.Of(Key.Enter));
        Assert.Equal(InputAction.Confirm, table.ActionOf(Key.Enter, ActionGroup.Menus));
        Assert.Equal(InputAction.Press, table.ActionOf(Key.Enter, ActionGroup.Navigation));
        Assert.Equal(InputAction.Horn, table.ActionOf(Key.Enter, ActionGroup.Driving));
    }

    [Fact]
    public void The_settings_give_back_the_same_table_after_swaps()
    {
        var table = ActionTable.CreateDefault();
        table.Rebind(InputAction.Context, InputPress.Of(Key.H));
        table.Rebind(InputAction.Gas, InputPress.Of(Key.S));
        table.Rebind(InputAction.Horn, InputPress.Of(PadButton.West));
        // By now Context has H, Horn has E and West, Gas has S, Brake has W and Context has South.
        // ApplyTo must reach this from the defaults without its own steps swapping keys away
        // again.
        var kept = KeyBindings.From(table);
        var again = ActionTable.CreateDefault();
        kept.ApplyTo(again);
        foreach (var a in ActionTable.Rebindable)
        {
            // Compares the whole lists in order, so spare keys have to survive too, not just the
            // first one.
            Assert.Equal(table[a].Keys, again[a].Keys);
            Assert.Equal(table[a].Buttons, again[a].Buttons);
        }
    }

    [Fact]
    public void A_damaged_or_unknown_entry_falls_back_to_its_default_alone()
    {
        // Seven entries go in: two are good in lower or short spelling, four have bad values and
        // keyJump names no known action. The count of four messages matches the four bad values,
        // so keyJump passes silently.
        var messages = new List<string>();
        var s = SettingsFile.Parse("""
            { "keyHorn": 5, "keyGas": "Nope", "keyBrake": "q", "padContext": "Z9", "padCamera": "rb", "keyCamera": "7", "keyJump": "J" }
            """, messages).Values;
        Assert.Equal("H", s.Bindings.Key(InputAction.Horn));       // not text
        Assert.Equal("W", s.Bindings.Key(InputAction.Gas));        // not a key
        // Enum parsing in .NET accepts digits, so "7" would become some key unless names are
        // checked separately.
        Assert.Equal("C", s.Bindings.Key(InputAction.Camera));     // a number is not a key's name
        Assert.Equal("Q", s.Bindings.Key(InputAction.Brake));      // kept, in the key's own spelling
        Assert.Equal("West", s.Bindings.Pad(InputAction.Context)); // not a pad button
        Assert.Equal("RightBumper", s.Bindings.Pad(InputAction.Camera));
        Assert.Equal(4, messages.Count);
        Assert.Contains(messages, m => m.StartsWith("keyGas 'Nope' is not a key; using W", StringComparison.Ordinal));
        Assert.Contains(messages, m => m.StartsWith("padContext 'Z9' is not a pad button", StringComparison.Ordinal));

        // The checks above read the text entries; these show that the same values work once
        // applied to a table.
        var table = ActionTable.CreateDefault();
        s.Bindings.ApplyTo(table);
        Assert.Equal(InputAction.Brake, table.ActionOf(Key.Q, ActionGroup.Driving));
        Assert.Equal(InputAction.Horn, table.ActionOf(Key.H, ActionGroup.Driving));
        Assert.Equal(InputAction.Camera, table.ActionOf(PadButton.RightBumper, ActionGroup.Driving));
    }

    [Fact]
    public void A_file_giving_one_key_to_two_actions_leaves_each_key_to_one()
    {
        var s = SettingsFile.Parse("""{ "keyGas": "H", "keyHorn": "H" }""", new List<string>()).Values;
        var table = ActionTable.CreateDefault();
        s.Bindings.ApplyTo(table);
        // Single fails on none as well as on two, so H must not vanish. Which of the two actions
        // keeps it is left open.
        Assert.Single(ActionTable.Rebindable, a => table[a].Keys.Contains(Key.H));
    }

    [Fact]
    public void A_binding_made_on_the_keys_page_survives_a_relaunch()
    {
        using var scratch = new Scratch();
        var paths = HostPaths.InFolder(scratch.Root);
        var messages = new List<string>();
        // The file does not exist yet. The same message list is passed to both loads and checked
        // once at the end, so a missing file must not produce a message either.
        var file = SettingsFile.Load(paths.SettingsFile, messages);

        var first = GameBoot.CreateEngine(new BootOptions { Paths = paths, Settings = file.Values }, new GameLog());
        using (var keeper = new SettingsKeeper(file, first.GetService<RunSettings>()!, () => 0, _ => { }))
        {
            // One frame runs before the page is looked up, and inactive objects are included
            // because the page need not be showing.
            first.Frame(1.0 / 60);
            var page = first.ActiveScene!.FindObjectOfType<KeyBindingPage>(includeInactive: true)!;
            page.Bind(InputAction.Context, InputPress.Of(Key.H));      // Horn's: the horn takes E
            page.Bind(InputAction.Horn, InputPress.Of(PadButton.RightBumper));
            Assert.Equal(InputAction.Context, first.Input.Actions.ActionOf(Key.H, ActionGroup.Driving));
            // Writes the bindings to settings.json, which has to happen before the file is loaded
            // again below.
            keeper.Flush();
        }
        // The second engine uses the same folder and so the same save.db; the first store is
        // closed before that one opens it.
        first.Store.Dispose();

        var reread = SettingsFile.Load(paths.SettingsFile, messages);
        Assert.Empty(messages);
        var second = GameBoot.CreateEngine(new BootOptions { Paths = paths, Settings = reread.Values }, new GameLog());
        var table = second.Input.Actions;
        Assert.Equal(InputAction.Context, table.ActionOf(Key.H, ActionGroup.Driving));
        // Horn was never given E directly. It got it in the swap, so this shows that both sides of
        // a swap are saved.
        Assert.Equal(InputAction.Horn, table.ActionOf(Key.E, ActionGroup.Driving));
        Assert.Equal(InputAction.Horn, table.ActionOf(PadButton.RightBumper, ActionGroup.Driving));
        Assert.Equal("H", table.Hint(InputAction.Context));
        second.Store.Dispose();
    }
}
