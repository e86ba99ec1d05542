/*
 * Compares the controls panel of scene 0 with that of scene 2: the same child objects under the
 * same names, and the same marking of the chosen scheme. A case passes a build index and a panel
 * path to Opened, which returns a fresh GameWorld with that panel showing, and then looks controls
 * up by path below it. The calling test disposes the world, so cases share no engine or store.
 */
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Garage;

/// <summary>The controls panel, one in the garage and the pause menu alike: the same controls by the same names, the scheme in force marked.</summary>
public sealed class ControlsPanelTests
{
    /// <summary>
    /// Opened branches on the index: 0 goes through the garage button, any other index through the
    /// pause menu.
    /// </summary>
    public static readonly TheoryData<int, string> Panels = new()
    {
        { 0, "GarageCanvas/ControlsPanel" },
        { 2, "PauseCanvas/ControlsPanel" },
    };

    /// <summary>The scene loaded and its controls panel open: the garage's button, or the pause menu's way to it.</summary>
    private static GameWorld Opened(int scene, string panel)
    {
        var world = new GameWorld();
        world.Load(scene);
        // Loading only builds the scene; its start-up runs with the first frame, so frames must
        // pass before a control is pressed.
        world.Frames(2);
        if (scene == 0) world.Scene.Find("GarageCanvas/ControlsButton")!.GetComponent<Button>()!.Press();
        else
        {
            var pause = world.Scene.FindObjectOfType<HudPauseMenu>(includeInactive: true)!;
            pause.Open();
            pause.ShowControls(true);
        }
        world.Frame();
        Assert.True(world.Scene.Find(panel)!.ActiveInHierarchy);
        return world;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Both_panels_hold_the_same_controls_by_the_same_names(int scene, string panel)
    {
        using var world = Opened(scene, panel);
        // Paths relative to the panel, with a slash reaching a child: in scene 2 the seventh is
        // looked up as PauseCanvas/ControlsPanel/Conbutton/Chosen.
        string[] names =
        [
            "Title", "ControlsKapat", "KeysButton", "Conbutton", "Consensor", "Consteer", "Conbutton/Chosen", "Consensor/Chosen",
            "Consteer/Chosen", "CevirSliderCaption", "CevirSlider", "CevirSliderValue", "SteeringAssistToggle", "SteeringAssistToggle/Box",
        ];
        Assert.All(names, n => Assert.NotNull(world.Scene.Find($"{panel}/{n}")));
    }

    [Theory]
    [InlineData(0, "GarageCanvas/ControlsPanel", "Consensor")]
    [InlineData(0, "GarageCanvas/ControlsPanel", "Consteer")]
    [InlineData(0, "GarageCanvas/ControlsPanel", "Conbutton")]
    [InlineData(2, "PauseCanvas/ControlsPanel", "Consensor")]
    [InlineData(2, "PauseCanvas/ControlsPanel", "Consteer")]
    [InlineData(2, "PauseCanvas/ControlsPanel", "Conbutton")]
    public void The_scheme_in_force_is_the_one_marked_in_accent_with_a_check(int scene, string panel, string chosen)
    {
        using var world = Opened(scene, panel);
        // from another scheme first, so the mark has to move
        string other = chosen == "Consteer" ? "Consensor" : "Consteer";
        world.Scene.Find($"{panel}/{other}")!.GetComponent<Button>()!.Press();
        world.Frame();
        world.Scene.Find($"{panel}/{chosen}")!.GetComponent<Button>()!.Press();
        world.Frame();
        // Checks all three schemes, so a mark left behind on the previous one fails just as a
        // missing mark on the chosen one does.
        foreach (var name in new[] { "Conbutton", "Consensor", "Consteer" })
        {
            bool on = name == chosen;
            Assert.Equal(on ? UiPalette.Accent : UiPalette.SlateButton, world.Scene.Find($"{panel}/{name}")!.GetComponent<Image>()!.color);
            Assert.Equal(on ? UiIcon.Check : UiIcon.None, world.Scene.Find($"{panel}/{name}/Chosen")!.GetComponent<Image>()!.Icon);
        }
    }
}
