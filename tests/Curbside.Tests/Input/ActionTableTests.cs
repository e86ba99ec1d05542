/*
 * Pins down how keys and pad buttons become game actions. ActionTable maps a key or button to an
 * action within an ActionGroup, so one key may differ in meaning between groups but not inside
 * one. InputState holds what is down and asks its own table, Actions, what that stands for;
 * EndFrame has to come between frames to clear the press edges. The last test ties the game's
 * codes to raylib's, since the desktop layer translates one into the other.
 */
using Curbside.Platform;
using Curbside.Platform.Desktop;
using Raylib_cs;

namespace Curbside.Tests.Input;

public class ActionTableTests
{
    [Fact]
    public void Within_a_group_every_key_and_button_stands_for_one_action()
    {
        var table = ActionTable.CreateDefault();
        // The check is per group because sharing between groups is normal: Escape is Pause while
        // driving and Back in menus.
        foreach (var group in Enum.GetValues<ActionGroup>())
        {
            // Flattened to one pair per binding and key, so a key listed twice under the same
            // action is caught as well.
            var keys = table.Bindings.Where(b => b.Group == group).SelectMany(b => b.Keys.Select(k => (k, b.Action))).ToList();
            foreach (var dup in keys.GroupBy(x => x.k).Where(g => g.Count() > 1))
                Assert.Fail($"{dup.Key} stands for {string.Join(" and ", dup.Select(x => x.Action))} in {group}");
            var buttons = table.Bindings.Where(b => b.Group == group).SelectMany(b => b.Buttons.Select(k => (k, b.Action))).ToList();
            foreach (var dup in buttons.GroupBy(x => x.k).Where(g => g.Count() > 1))
                Assert.Fail($"{dup.Key} stands for {string.Join(" and ", dup.Select(x => x.Action))} in {group}");
        }
    }

    /// <summary>
    /// The last row covers a key its group does not use: Q is Previous in menus, but gives None
    /// while driving.
    /// </summary>
    [Theory]
    [InlineData(Key.W, ActionGroup.Driving, InputAction.Gas)]
    [InlineData(Key.Up, ActionGroup.Driving, InputAction.Gas)]
    [InlineData(Key.S, ActionGroup.Driving, InputAction.Brake)]
    [InlineData(Key.A, ActionGroup.Driving, InputAction.Left)]
    [InlineData(Key.Right, ActionGroup.Driving, InputAction.Right)]
    [InlineData(Key.Space, ActionGroup.Driving, InputAction.Hold)]
    [InlineData(Key.H, ActionGroup.Driving, InputAction.Horn)]
    [InlineData(Key.E, ActionGroup.Driving, InputAction.Context)]
    [InlineData(Key.P, ActionGroup.Driving, InputAction.Pause)]
    [InlineData(Key.Escape, ActionGroup.Driving, InputAction.Pause)]
    [InlineData(Key.Enter, ActionGroup.Menus, InputAction.Confirm)]
    [InlineData(Key.Escape, ActionGroup.Menus, InputAction.Back)]
    [InlineData(Key.Q, ActionGroup.Menus, InputAction.Previous)]
    [InlineData(Key.E, ActionGroup.Menus, InputAction.Next)]
    [InlineData(Key.Left, ActionGroup.Navigation, InputAction.FocusLeft)]
    [InlineData(Key.S, ActionGroup.Navigation, InputAction.FocusDown)]
    [InlineData(Key.Space, ActionGroup.Navigation, InputAction.Press)]
    [InlineData(Key.B, ActionGroup.Menus, InputAction.Buy)]
    [InlineData(Key.Two, ActionGroup.Menus, InputAction.SchemeTilt)]
    [InlineData(Key.R, ActionGroup.Menus, InputAction.Restart)]
    [InlineData(Key.M, ActionGroup.Menus, InputAction.Garage)]
    [InlineData(Key.Q, ActionGroup.Driving, InputAction.None)]
    public void The_default_keys(Key key, ActionGroup group, InputAction expected) =>
        Assert.Equal(expected, ActionTable.CreateDefault().ActionOf(key, group));

    /// <summary>
    /// Gas is bound to both W and Up, and the hint shows W, so the order of keys in a binding
    /// decides what players read.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Confirm, "Enter", "A")]
    [InlineData(InputAction.Restart, "R", "Y")]
    [InlineData(InputAction.Controls, "C", "Select")]
    [InlineData(InputAction.Back, "Esc", "B")]
    [InlineData(InputAction.Context, "E", "X")]
    [InlineData(InputAction.SchemeButtons, "1", "")]
    [InlineData(InputAction.Gas, "W", "")]
    public void Hints_name_the_first_key_and_button(InputAction action, string key, string button)
    {
        var table = ActionTable.CreateDefault();
        Assert.Equal(key, table.Hint(action));
        Assert.Equal(button, table.PadHint(action));
    }

    [Fact]
    public void A_rebound_key_moves_to_its_new_action_the_other_takes_the_old_one_and_the_hints_follow()
    {
        // Horn moves to Q, which no driving action uses by default. Giving Q to Context then takes
        // it from Horn, and Horn gets Context's old E, so a key still has one action in the group.
        var input = new InputState();
        input.Actions.Rebind(InputAction.Horn, InputPress.Of(Key.Q));
        Assert.Equal("Q", input.Actions.Hint(InputAction.Horn));
        input.Actions.Rebind(InputAction.Context, InputPress.Of(Key.Q));
        Assert.Equal(InputAction.Context, input.Actions.ActionOf(Key.Q, ActionGroup.Driving));
        Assert.Equal("E", input.Actions.Hint(InputAction.Horn)); // the two swapped
        Assert.Equal(InputAction.Horn, input.Actions.ActionOf(Key.E, ActionGroup.Driving));
        // The press goes through the same table that was rebound, so Q now fires Context and no
        // longer Horn.
        input.SetKey(Key.Q, true);
        Assert.True(input.Pressed(InputAction.Context));
        Assert.False(input.Held(InputAction.Horn));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.4f, 0f, 0.4f)]      // the stick stays analogue
    [InlineData(-0.7f, 0.7f, 0f)]
    [InlineData(1f, 0f, 1f)]
    public void Steering_reads_the_stick_as_an_amount(float stick, float left, float right)
    {
        // One signed axis feeds two actions: -0.7 gives Left 0.7 and Right 0.
        var input = new InputState { SteerAxis = stick };
        Assert.Equal(left, input.Value(InputAction.Left), 4);
        Assert.Equal(right, input.Value(InputAction.Right), 4);
        // A key is all or nothing and outdoes the stick: with the stick at 0.4, or even at -0.7,
        // Right becomes 1.
        input.SetKey(Key.D, true);
        Assert.Equal(1f, input.Value(InputAction.Right));
    }

    [Fact]
    public void Pad_buttons_have_edges_like_keys()
    {
        var input = new InputState();
        input.SetPad(PadButton.Start, true);
        Assert.True(input.Pressed(InputAction.Pause));
        Assert.True(input.Held(InputAction.Pause));
        // EndFrame clears the press edge but not the held state, since the button is still down.
        input.EndFrame();
        Assert.False(input.Pressed(InputAction.Pause));
        Assert.True(input.Held(InputAction.Pause));
        input.SetPad(PadButton.Start, false);
        Assert.True(input.GetPadUp(PadButton.Start));
        Assert.False(input.Held(InputAction.Pause));
    }

    [Theory]
    [InlineData(Key.F, PadButton.None)]
    [InlineData(Key.None, PadButton.North)]
    public void The_next_press_is_caught_and_not_seen_by_the_game(Key key, PadButton button)
    {
        var input = new InputState();
        input.CaptureNextPress();
        Assert.True(input.Capturing);
        // The caught press is kept from the game: the key or button does not show as newly down,
        // even though it was set.
        if (key != Key.None) { input.SetKey(key, true); Assert.False(input.GetKeyDown(key)); }
        else { input.SetPad(button, true); Assert.False(input.GetPadDown(button)); }
        Assert.False(input.Capturing);
        Assert.True(input.TryTakeCapture(out var press));
        Assert.Equal(new InputPress(key, button), press);
        Assert.False(input.TryTakeCapture(out _));
        // held through the next poll it is still no press; the next one is an ordinary press again
        input.EndFrame();
        input.SetKey(Key.G, true);
        Assert.True(input.GetKeyDown(Key.G));
    }

    [Fact]
    public void Every_key_and_button_is_the_desktop_layers_own_code_of_the_same_name()
    {
        foreach (var k in DesktopWindow.GameKeys)
        {
            // Looked up by name, so each key in GameKeys must be spelled as raylib spells it.
            Assert.True(Enum.TryParse<KeyboardKey>(k.ToString(), out var rk), $"raylib has no key {k}");
            Assert.Equal(rk, DesktopWindow.ToRaylib(k));
        }
        // Raylib names buttons by their place on the pad, so these pairs are written out by hand.
        var pad = new (PadButton Game, GamepadButton Raylib)[]
        {
            (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
            (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
            (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadUp, GamepadButton.LeftFaceUp),
            (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
            (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightStick, GamepadButton.RightThumb),
        };
        foreach (var (game, raylib) in pad) Assert.Equal(raylib, DesktopWindow.ToRaylib(game));
        // One less because PadButton.None is no button; a new member of the enum must also be
        // added to GameButtons.
        Assert.Equal(Enum.GetValues<PadButton>().Length - 1, DesktopWindow.GameButtons.Length);
    }
}
