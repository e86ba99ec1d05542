/*
 * Loads a scene, opens the panel that holds a slider and asks the interface's hit test what lies
 * at the slider's centre and just beyond its edges. It uses GameWorld directly, because the pause
 * menu case needs the real scene 2.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Tests.Fixtures;

namespace Curbside.Tests.Garage;

/// <summary>Sliders take the pointer where they are drawn: on their track, and not a row below it.</summary>
public sealed class SliderHitTests
{
    [Theory]
    [InlineData(0, "GarageCanvas/SettingsButton", "GarageCanvas/SettingsPanel/MasterVolume")]
    [InlineData(0, "GarageCanvas/SettingsButton", "GarageCanvas/SettingsPanel/EffectsVolume")]
    [InlineData(0, "GarageCanvas/SettingsButton", "GarageCanvas/SettingsPanel/RenderScale")]
    [InlineData(0, "GarageCanvas/ControlsButton", "GarageCanvas/ControlsPanel/CevirSlider")]
    [InlineData(2, null, "PauseCanvas/ControlsPanel/CevirSlider")]
    public void A_slider_answers_on_its_track_and_not_below_it(int scene, string? opener, string path)
    {
        using var world = new GameWorld();
        world.Load(scene);
        world.Frames(2);
        if (opener != null) world.Scene.Find(opener)!.GetComponent<Button>()!.Press();
        else
        {
            // The pause menu has no opener button in the test data, so it is opened through its
            // own methods, menu first and controls second.
            world.Scene.FindObjectOfType<Curbside.Drive.HudPauseMenu>(includeInactive: true)!.Open();
            world.Scene.FindObjectOfType<Curbside.Drive.HudPauseMenu>(includeInactive: true)!.ShowControls(true);
        }
        world.Frames(2);
        var o = world.Scene.Find(path)!;
        var button = o.GetComponent<Button>()!;
        var r = o.GetComponent<RectTransform>()!.CanvasRect;
        var centre = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);

        Assert.Same(button, world.Scene.Ui.HitTest(centre, out _));
        // Half the height reaches the edge and 24 more goes past it: for a slider 25 high, 36.5
        // from the centre.
        Assert.NotSame(button, world.Scene.Ui.HitTest(centre + new Vector2(0f, r.W / 2f + 24f), out _));
        Assert.NotSame(button, world.Scene.Ui.HitTest(centre - new Vector2(0f, r.W / 2f + 24f), out _));
    }
}
