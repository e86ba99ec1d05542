/*
 * Plays the garage through GarageWorld: panels are opened by pressing their controls, Escape is
 * tapped, and what is still shown is compared. Cases are written as space-separated words, split
 * and run in order, and the expected panels as one string in the form ShownPanels builds. The quit
 * question is a separate canvas outside that string, so it is checked on its own path.
 */
using Curbside.Platform;

namespace Curbside.Tests.Garage;

/// <summary>Escape in the garage closes the panel on top, and only it.</summary>
public class EscapeTests : IDisposable
{
    private readonly GarageWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The release gets a frame of its own; otherwise the key would still be down at the next call
    /// and would not count as a new press.
    /// </summary>
    private void Escape()
    {
        _w.Input.SetKey(Key.Escape, true);
        _w.Frame();
        _w.Input.SetKey(Key.Escape, false);
        _w.Frame();
    }

    [Theory]
    // panels opened (by their controls, in order) -> shown after one Escape, after two
    [InlineData("EgzozButton SettingsButton", "ParcalarPanel", "")]
    [InlineData("BoyaButton ControlsButton", "BoyaPanel", "")]
    [InlineData("EgzozButton", "", "")]
    [InlineData("SettingsButton", "", "")]
    public void Escape_closes_the_top_panel_and_leaves_the_one_beneath(string opened, string afterOne, string afterTwo)
    {
        _w.Open();
        // Settings and Controls buttons sit directly on the canvas, the others under AltPanel:
        // BoyaButton becomes GarageCanvas/AltPanel/BoyaButton.
        foreach (var control in opened.Split(' '))
            _w.Press(control.StartsWith("Settings") || control.StartsWith("Controls") ? "GarageCanvas/" + control : "GarageCanvas/AltPanel/" + control);
        _w.Frame();
        Escape();
        Assert.Equal(afterOne, ShownPanels());
        Escape();
        Assert.Equal(afterTwo, ShownPanels());
    }

    /// <summary>
    /// In "Escape Right Enter", Escape raises the question with QuitNo focused, Right moves to
    /// QuitYes and Enter presses it, so the question is gone and the quit is requested.
    /// </summary>
    [Theory]
    // steps (controls clicked, keys tapped) -> the question shown, the game asked to close, the panels still shown
    [InlineData("Escape", true, false, "")]
    [InlineData("Escape Escape", false, false, "")]
    [InlineData("Escape No", false, false, "")]
    [InlineData("Escape Enter", false, false, "")]          // the way back has the focus
    [InlineData("Escape Yes", false, true, "")]
    [InlineData("Escape Right Enter", false, true, "")]
    [InlineData("Quit", true, false, "")]
    [InlineData("EgzozButton Escape", false, false, "")]     // Escape closes the shop, and only that
    [InlineData("SettingsButton Escape Escape", true, false, "")]
    public void Quit_in_the_garage_asks_once_and_Escape_asks_when_no_panel_is_open(string steps, bool question, bool quit, string panels)
    {
        _w.Open();
        foreach (var step in steps.Split(' '))
        {
            // A word with a path is clicked; null marks a key. Enum.Parse throws on a misspelt
            // word, so a wrong step fails instead of being skipped.
            string? path = step switch
            {
                "Quit" => "GarageCanvas/QuitButton", "Yes" => "QuitCanvas/QuitPanel/Window/QuitYes", "No" => "QuitCanvas/QuitPanel/Window/QuitNo",
                "EgzozButton" => "GarageCanvas/AltPanel/EgzozButton", "SettingsButton" => "GarageCanvas/SettingsButton", _ => null,
            };
            if (path != null)
            {
                _w.Press(path);
                _w.Frame();
                continue;
            }
            var k = Enum.Parse<Key>(step);
            _w.Input.SetKey(k, true);
            _w.Frame();
            _w.Input.SetKey(k, false);
            _w.Frame();
        }
        Assert.Equal(question, _w.Shown("QuitCanvas/QuitPanel"));
        Assert.Equal(quit, _w.Engine.QuitRequested);
        Assert.Equal(panels, ShownPanels());
        if (question) Assert.Equal("QuitNo", _w.Scene.Ui.Panels.Focus.Focused?.GameObject.Name);
    }

    /// <summary>
    /// Names come out in the order of this list, not in the order of opening, so expected strings
    /// must follow it.
    /// </summary>
    private string ShownPanels() => string.Join(" ",
        new[] { "ParcalarPanel", "BoyaPanel", "SettingsPanel", "ControlsPanel", "ReklamPanel" }.Where(p => _w.Shown("GarageCanvas/" + p)));

    [Fact]
    public void Escape_on_the_shop_runs_its_close_control_taking_off_what_was_only_tried_on()
    {
        _w.Open();
        _w.Set(Curbside.State.Keys.Para, 100000);
        _w.Press("GarageCanvas/AltPanel/KorumaButton");
        _w.Press("GarageCanvas/ParcalarPanel/KutuGrid/Kutu2");
        _w.Frame();
        // Confirms that the offer was up, or the checks after Escape would pass on a panel that
        // never opened.
        Assert.True(_w.Shown("GarageCanvas/BuyPanel"));
        Escape();
        Assert.False(_w.Shown("GarageCanvas/ParcalarPanel"));
        Assert.False(_w.Shown("GarageCanvas/BuyPanel"));
    }

    [Fact]
    public void While_the_settings_are_open_the_browse_keys_leave_the_trucks_beneath_alone()
    {
        _w.Open();
        _w.Press("GarageCanvas/SettingsButton");
        _w.Frame();
        int before = _w.ShownTruck();
        _w.Input.SetKey(Key.E, true);
        _w.Frame();
        _w.Input.SetKey(Key.E, false);
        _w.Frame();
        Assert.Equal(before, _w.ShownTruck());
    }
}
