/*
 * Sends keys, pad buttons and stick pushes to the garage and reads which control holds the focus
 * afterwards. Most tests tap one key first, because the first input only brings up the ring on
 * StartButton, then place the focus with Set and send the input under test. Starting controls are
 * given as paths under GarageCanvas, while results are bare object names. FocusAfterBuyTests
 * follows the ring through a purchase in a world of its own.
 */
using System.Numerics;
using Curbside.Platform;

namespace Curbside.Tests.Garage;

/// <summary>Keys and the pad over the garage: the focus moves, presses, opens and closes panels like the pointer does.</summary>
public class FocusTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    private UiSystem Ui => _w.Scene.Ui;
    private Button B(string path) => _w.Obj("GarageCanvas/" + path).GetComponent<Button>()!;
    /// <summary>
    /// Empty when nothing is focused, so a comparison fails with a readable message instead of
    /// throwing.
    /// </summary>
    private string FocusedName => Ui.Panels.Focus.Focused?.GameObject.Name ?? "";

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that two taps of the same key
    /// count as two presses.
    /// </summary>
    private void Tap(Key k)
    {
        _w.Input.SetKey(k, true);
        _w.Frame();
        _w.Input.SetKey(k, false);
        _w.Frame();
    }

    private void Tap(PadButton b)
    {
        _w.Input.SetPad(b, true);
        _w.Frame();
        _w.Input.SetPad(b, false);
        _w.Frame();
    }

    /// <summary>
    /// Each row sets its own start, so rows do not depend on each other. The letter keys act as
    /// arrows: A goes left from TutorialButton to BoyaButton, and D goes right, back again.
    /// </summary>
    [Theory]
    // focused control, key, control focused after it
    [InlineData("AltPanel/StartButton", Key.Up, "Sonrakibtn")]
    [InlineData("Browse/Sonrakibtn", Key.Up, "SettingsButton")]
    [InlineData("Browse/Sonrakibtn", Key.Down, "StartButton")]
    [InlineData("SettingsButton", Key.Left, "ControlsButton")]
    [InlineData("ControlsButton", Key.Right, "SettingsButton")]
    [InlineData("ControlsButton", Key.Down, "Sonrakibtn")]
    [InlineData("AltPanel/StartButton", Key.Left, "TutorialButton")]
    [InlineData("AltPanel/TutorialButton", Key.A, "BoyaButton")]
    [InlineData("AltPanel/BoyaButton", Key.D, "TutorialButton")]
    [InlineData("ControlsButton", Key.Left, "QuitButton")]
    [InlineData("QuitButton", Key.Right, "ControlsButton")]
    [InlineData("QuitButton", Key.Left, "WatchAdForMoney")]
    [InlineData("WatchAdForMoney", Key.Right, "QuitButton")]
    [InlineData("AltPanel/EgzozButton", Key.W, "MoreGamesButton")]
    [InlineData("PromoControls/MoreGamesButton", Key.Up, "WatchAdForMoney")]
    [InlineData("PromoControls/MoreGamesButton", Key.S, "EgzozButton")]
    [InlineData("AltPanel/StartButton", Key.Right, "StartButton")] // nothing further that way: it stays
    [InlineData("AltPanel/EgzozButton", Key.Down, "EgzozButton")]
    public void Focus_moves_to_the_nearest_control_that_way(string start, Key key, string expected)
    {
        _w.Open();
        Tap(Key.Down); // the first key only shows the ring, on the drive button
        Assert.Equal("StartButton", FocusedName);
        Ui.Panels.Focus.Set(B(start));
        Tap(key);
        Assert.Equal(expected, FocusedName);
    }

    [Theory]
    [InlineData(PadButton.DpadUp, "Sonrakibtn")]
    [InlineData(PadButton.DpadLeft, "TutorialButton")]
    public void The_d_pad_moves_it_too(PadButton button, string expected)
    {
        _w.Open();
        // The same button is sent twice: the first press only shows the ring on StartButton, the
        // second moves from there, so DpadUp ends on Sonrakibtn.
        Tap(button);
        Assert.Equal("StartButton", FocusedName);
        Tap(button);
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void The_left_stick_moves_it_once_per_push()
    {
        _w.Open();
        Tap(Key.Down);
        _w.Input.SteerAxis = -1f;
        // Held left for five frames, the stick makes one step, from StartButton to TutorialButton;
        // a step per frame would have gone past it.
        _w.Frames(5);
        Assert.Equal("TutorialButton", FocusedName);
        // A frame at the centre lets the stick move the focus again, so the next push goes on to
        // BoyaButton.
        _w.Input.SteerAxis = 0f;
        _w.Frame();
        _w.Input.SteerAxis = -1f;
        _w.Frame();
        Assert.Equal("BoyaButton", FocusedName);
        // The test began with a key, so Pad here shows that the stick changed the last device.
        Assert.Equal(InputDevice.Pad, _w.Input.LastDevice);
    }

    [Theory]
    // control, pressed by a click or by the focus, and what is shown after it
    [InlineData("SettingsButton", "GarageCanvas/SettingsPanel")]
    [InlineData("ControlsButton", "GarageCanvas/ControlsPanel")]
    [InlineData("AltPanel/BoyaButton", "GarageCanvas/BoyaPanel")]
    [InlineData("AltPanel/KorumaButton", "GarageCanvas/ParcalarPanel")]
    public void Pressing_the_focused_control_does_what_a_click_does(string control, string shown)
    {
        // Each way of pressing gets a new world, as a panel opened by one would still be showing
        // for the next and hide a failure.
        foreach (var how in new[] { "click", "Enter", "Space", "pad A" })
        {
            using var w = new GarageWorld();
            w.Open();
            var b = w.Obj("GarageCanvas/" + control).GetComponent<Button>()!;
            if (how == "click") b.Press();
            else
            {
                // Brings the ring up first, so that the press under test is not spent on showing
                // it.
                w.Input.SetKey(Key.Down, true); w.Frame(); w.Input.SetKey(Key.Down, false); w.Frame();
                w.Scene.Ui.Panels.Focus.Set(b);
                if (how == "pad A") { w.Input.SetPad(PadButton.South, true); w.Frame(); w.Input.SetPad(PadButton.South, false); }
                else { var k = how == "Enter" ? Key.Enter : Key.Space; w.Input.SetKey(k, true); w.Frame(); w.Input.SetKey(k, false); }
            }
            // Carries the release set just above, which has had no frame yet; after a click it is
            // the first frame since the press.
            w.Frame();
            Assert.True(w.Shown(shown), $"{how} on {control} did not show {shown}");
            // Scene 1 is what the drive button asks for, so a request here would mean the press
            // had also started the drive.
            Assert.Equal(0, w.Engine.Scenes.LoadRequests.Count(i => i == 1));
        }
    }

    [Fact]
    public void Enter_on_a_focused_control_presses_it_and_not_the_drive_shortcut()
    {
        _w.Open();
        Tap(Key.Down);
        Ui.Panels.Focus.Set(B("SettingsButton"));
        Tap(Key.Enter);
        Assert.True(_w.Shown("GarageCanvas/SettingsPanel"));
        Assert.Equal(0, _w.Engine.Scenes.LoadRequests.Count(i => i == 1));
        // with the ring on the drive button, Enter drives
        Tap(Key.Escape);
        Ui.Panels.Focus.Set(B("AltPanel/StartButton"));
        Tap(Key.Enter);
        _w.Frames(30);
        // Exactly one, so a drive requested twice within the thirty frames fails as well.
        Assert.Equal(1, _w.Engine.Scenes.LoadRequests.Count(i => i == 1));
    }

    [Theory]
    // control opening a panel, the control focused in it
    [InlineData("AltPanel/EgzozButton", "Kutu0")]
    [InlineData("AltPanel/BoyaButton", "Beyaz")]
    [InlineData("SettingsButton", "MasterVolume")]
    [InlineData("ControlsButton", "Conbutton")]
    public void A_panel_opens_with_its_first_control_focused(string opener, string first)
    {
        _w.Open();
        Tap(Key.Down);
        Ui.Panels.Focus.Set(B(opener));
        Tap(Key.Enter);
        // Read straight after the tap, so the focus has to reach the panel within those two
        // frames, without a further key.
        Assert.Equal(first, FocusedName);
    }

    [Fact]
    public void The_pad_s_B_closes_only_the_top_panel_and_the_focus_goes_back_to_its_opener()
    {
        _w.Open();
        Tap(Key.Down);
        Ui.Panels.Focus.Set(B("AltPanel/BoyaButton"));
        Tap(PadButton.South);
        Assert.True(_w.Shown("GarageCanvas/BoyaPanel"));
        // ControlsButton lies outside the paint panel; setting the focus by hand opens a second
        // panel while the first stays open beneath it.
        Ui.Panels.Focus.Set(B("ControlsButton"));
        Tap(PadButton.South);
        Assert.True(_w.Shown("GarageCanvas/ControlsPanel"));
        Tap(PadButton.East);
        Assert.False(_w.Shown("GarageCanvas/ControlsPanel"));
        Assert.True(_w.Shown("GarageCanvas/BoyaPanel"));
        Assert.Equal("ControlsButton", FocusedName);
        // Moves the focus into the panel first, so that finding it on BoyaButton afterwards shows
        // that closing moved it.
        Ui.Panels.Focus.Set(B("BoyaPanel/Swatches/Mor"));
        Tap(PadButton.East);
        Assert.False(_w.Shown("GarageCanvas/BoyaPanel"));
        Assert.Equal("BoyaButton", FocusedName);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        _w.Open();
        Tap(Key.Down);
        Ui.Panels.Focus.Set(B("SettingsButton"));
        Tap(Key.Enter);
        var slider = _w.Obj("GarageCanvas/SettingsPanel/MasterVolume").GetComponent<Slider>()!;
        float before = slider.value;
        Tap(Key.Left);
        Assert.Equal(before - 0.05f, slider.value, 3);
        Tap(Key.Right);
        Tap(Key.Right);
        // One tap is a step of 0.05: one left and two right give -0.05 + 0.10, one step above the
        // start.
        Assert.Equal(before + 0.05f, slider.value, 3);
        Tap(Key.Down);
        Assert.Equal("EffectsVolume", FocusedName);
    }

    [Fact]
    public void The_ring_shows_after_a_key_and_hides_once_the_mouse_moves()
    {
        _w.Open();
        Assert.Null(Ui.FocusRing);
        Tap(Key.Down);
        Assert.Equal("StartButton", Ui.FocusRing?.GameObject.Name);
        // Two different points on two frames make sure the pointer moves, wherever it was before.
        // The button stays up, so the movement alone hides the ring.
        _w.Input.SetPointer(new Vector2(300, 300), false);
        _w.Frame();
        _w.Input.SetPointer(new Vector2(320, 310), false);
        _w.Frame();
        Assert.Null(Ui.FocusRing);
        // back on the keys: the first press shows the ring where it was, without moving it
        Tap(Key.Left);
        Assert.Equal("StartButton", Ui.FocusRing?.GameObject.Name);
    }

    [Fact]
    public void The_view_behind_the_interface_is_never_focused()
    {
        _w.Open();
        Tap(Key.Down);
        var order = Ui.Panels.Focus.Order().Select(b => b.GameObject.Name).ToList();
        Assert.DoesNotContain("ViewArea", order);
        // An empty order would also lack ViewArea, so a control that must be present is checked
        // too.
        Assert.Contains("StartButton", order);
    }
}

public class FocusAfterBuyTests
{
    [Fact]
    public void A_focused_control_that_hides_itself_hands_the_ring_to_the_nearest_one()
    {
        using var w = new GarageWorld();
        w.Open();
        void Tap(Key k) { w.Input.SetKey(k, true); w.Frame(); w.Input.SetKey(k, false); w.Frame(); }
        Tap(Key.Down);
        w.Scene.Ui.Panels.Focus.Set(w.Obj("GarageCanvas/AltPanel/EgzozButton").GetComponent<Button>());
        Tap(Key.Enter);
        // The shop opens with Kutu0 focused. The moves from here depend on the panel's layout, and
        // the check for BuyButton stops the test if they no longer lead there.
        Tap(Key.Right);
        Tap(Key.Enter);                 // tries the first exhaust on
        Tap(Key.Down);
        Tap(Key.Right);
        Tap(Key.Down);
        Assert.Equal("BuyButton", w.Scene.Ui.Panels.Focus.Focused?.GameObject.Name);
        Tap(Key.Enter);                 // bought: Buy goes away
        Assert.False(w.Shown("GarageCanvas/BuyPanel"));
        // Reads the ring and not just the focus, since a control can keep the focus while the ring
        // is hidden.
        var ring = w.Scene.Ui.FocusRing;
        Assert.NotNull(ring);
        // Only the prefix is compared, so the test does not fix which of the Kutu controls is
        // nearest.
        Assert.StartsWith("Kutu", ring!.GameObject.Name);
    }
}
