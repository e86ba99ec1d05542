/*
 * Sends keys and pointer presses to the garage with and without a modal panel open. Act plays one
 * input and waits, and the tests then read the selected truck, the scene loads or the panel's
 * state. The tests with no panel, and with the panel's own button, show that the same kinds of
 * input do arrive, so silence behind a panel means it was blocked.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.State;

namespace Curbside.Tests.Garage;

/// <summary>A modal panel on top takes all input: keys and the pointer behind it do nothing.</summary>
public sealed class TopPanelInputTests
{
    public enum Poke { NextKey, EnterKey, ClickNextTruck, ClickDrive }

    /// <summary>
    /// Pairs both openers with the four inputs, which gives eight cases. A new Poke value joins
    /// them by itself, but Act sends it to the start button unless it gets a case there.
    /// </summary>
    public static TheoryData<string, Poke> Cases()
    {
        var data = new TheoryData<string, Poke>();
        foreach (var opener in new[] { "GarageCanvas/SettingsButton", "GarageCanvas/ControlsButton" })
            foreach (var poke in Enum.GetValues<Poke>())
                data.Add(opener, poke);
        return data;
    }

    /// <summary>
    /// Z and W are the rectangle's width and height, so this is its middle in canvas units.
    /// </summary>
    private static Vector2 Centre(GarageWorld w, string path)
    {
        var r = w.Obj(path).GetComponent<RectTransform>()!.CanvasRect;
        return new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
    }

    private static void Act(GarageWorld w, Poke poke)
    {
        switch (poke)
        {
            case Poke.NextKey:
            case Poke.EnterKey:
                var key = poke == Poke.NextKey ? Key.E : Key.Enter; // E: the next truck
                // Held for one frame and then released, so that the engine sees both the press and
                // the release.
                w.Input.SetKey(key, true);
                w.Frame();
                w.Input.SetKey(key, false);
                break;
            default:
                var at = Centre(w, poke == Poke.ClickNextTruck ? "GarageCanvas/Browse/Sonrakibtn" : "GarageCanvas/AltPanel/StartButton");
                w.Input.SetPointer(at, true);
                w.Frame();
                w.Input.SetPointer(at, false);
                break;
        }
        // Half a second at 60 frames a second. The start button loads its scene only after a tenth
        // of a second, so a shorter wait could miss a drive that did begin.
        w.Frames(30);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Behind_an_open_panel_a_key_or_a_click_does_nothing(string opener, Poke poke)
    {
        using var w = new GarageWorld().Open();
        w.Press(opener);
        w.Frame();
        // Taken after the garage has loaded, so its own load is not counted against the input.
        int loads = w.Engine.Scenes.LoadRequests.Count;

        Act(w, poke);

        Assert.Equal(0, w.Get(Keys.SeciliArac));
        Assert.Equal(loads, w.Engine.Scenes.LoadRequests.Count);
        Assert.Equal(0, w.Scene.BuildIndex);
    }

    /// <summary>
    /// Uses only the inputs that step to the next truck, as their effect can be read from the
    /// selected truck going from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Poke.NextKey)]
    [InlineData(Poke.ClickNextTruck)]
    public void With_no_panel_open_the_same_input_reaches_the_screen(Poke poke)
    {
        using var w = new GarageWorld().Open();
        Act(w, poke);
        Assert.Equal(1, w.Get(Keys.SeciliArac));
    }

    /// <summary>
    /// Closes the panel with a real pointer press at the button's centre, not by calling the
    /// button, so the press must pass the same blocking that stops input behind the panel.
    /// </summary>
    [Fact]
    public void The_top_panel_s_own_controls_still_answer()
    {
        using var w = new GarageWorld().Open();
        w.Press("GarageCanvas/SettingsButton");
        w.Frame();
        var at = Centre(w, "GarageCanvas/SettingsPanel/SettingsKapat");
        w.Input.SetPointer(at, true);
        w.Frame();
        w.Input.SetPointer(at, false);
        w.Frames(2);
        Assert.False(w.Shown("GarageCanvas/SettingsPanel"));
    }
}
