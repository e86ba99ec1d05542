/*
 * Checks the comfort settings at three levels. The first tests write and read settings files
 * through GameSettings; the next call UiScaling with plain numbers; the rest start a garage or
 * city world, apply a setting and read the result from the scene's components. City tests apply
 * their settings through RunSettings in the world's "before" hook, and the field of view is also
 * changed in mid-run. Camera tests let simulated seconds pass before they read, because they check
 * where the camera ends up.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Scenes;
using Curbside.Tests.City;
using Curbside.Tests.Fixtures;
using Curbside.Tests.Host;

namespace Curbside.Tests.Looks;

/// <summary>The comfort settings: each kept in settings.json, and each doing what it says (the interface's size, the camera).</summary>
public sealed class ComfortSettingsTests
{
    /// <summary>
    /// Each row gives a setting's name and the exact text the saved file must hold. A name needs a
    /// matching arm in Changed, with the same value.
    /// </summary>
    public static TheoryData<string, string> RoundTrips() => new()
    {
        { "uiScale", "\"uiScale\": 150" },
        { "cameraDistance", "\"cameraDistance\": 130" },
        { "cameraHeight", "\"cameraHeight\": 75" },
        { "fieldOfView", "\"fieldOfView\": 70" },
        { "lessMotion", "\"lessMotion\": true" },
        { "lookBack", "\"lookBack\": \"toggle\"" },
    };

    private static GameSettings Changed(string name) => name switch
    {
        "uiScale" => GameSettings.Defaults with { UiScale = 150 },
        "cameraDistance" => GameSettings.Defaults with { CameraDistance = 130 },
        "cameraHeight" => GameSettings.Defaults with { CameraHeight = 75 },
        "fieldOfView" => GameSettings.Defaults with { FieldOfView = 70 },
        "lessMotion" => GameSettings.Defaults with { LessMotion = true },
        "lookBack" => GameSettings.Defaults with { LookBack = LookBackModes.Toggle },
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Each_comfort_setting_is_kept_in_the_settings_file(string name, string inFile)
    {
        using var scratch = new Scratch();
        string path = scratch.File("settings.json");
        var mine = Changed(name);
        // If the changed value were the default, the load below would match even with nothing kept
        // in the file.
        Assert.NotEqual(GameSettings.Defaults, mine);
        mine.Save(path);
        // Saving and loading could agree on a wrong name or form and still round-trip, so the text
        // itself is checked too.
        Assert.Contains(inFile, File.ReadAllText(path));
        var messages = new List<string>();
        Assert.Equal(mine, GameSettings.Load(path, messages));
        Assert.Empty(messages);
    }

    [Theory]
    [InlineData("{ \"uiScale\": 200 }", "uiScale")]
    [InlineData("{ \"uiScale\": 50 }", "uiScale")]
    [InlineData("{ \"cameraDistance\": 10 }", "cameraDistance")]
    [InlineData("{ \"fieldOfView\": 170 }", "fieldOfView")]
    [InlineData("{ \"lookBack\": \"sometimes\" }", "lookBack")]
    public void A_comfort_value_out_of_its_range_falls_back_alone_with_a_message(string json, string name)
    {
        using var scratch = new Scratch();
        string path = scratch.File("settings.json");
        File.WriteAllText(path, json);
        var messages = new List<string>();
        // The whole settings are compared, so one bad value must not disturb the others.
        // GraphicsAuto is set back to its default first, which keeps whatever the load makes of it
        // out of the comparison.
        Assert.Equal(GameSettings.Defaults, GameSettings.Load(path, messages) with { GraphicsAuto = GameSettings.Defaults.GraphicsAuto });
        Assert.Contains(messages, m => m.Contains(name, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows fit a window factor of 0.75 × density ÷ canvas scale that never drops below 1: 0.75
    /// / 0.6 gives 1.25, 0.75 × 2 / 1 gives 1.5, and 0.75 / 2 is raised to 1. A setting of 3 comes
    /// out as 1.5.
    /// </summary>
    [Theory]
    // setting, canvas pixels per window pixel, display density → the interface's scale
    [InlineData(1.00f, 1.00f, 1f, 1.00f)]   // the reference window
    [InlineData(1.50f, 1.00f, 1f, 1.50f)]
    [InlineData(0.75f, 1.00f, 1f, 0.75f)]
    [InlineData(1.00f, 2.00f, 1f, 1.00f)]   // a large window: the canvas already grows with it
    [InlineData(1.00f, 0.50f, 1f, 1.50f)]   // a small window (640×360): up by half, no more
    [InlineData(1.00f, 0.60f, 1f, 1.25f)]
    [InlineData(1.00f, 1.00f, 2f, 1.50f)]   // a dense display showing the canvas in 640 points
    [InlineData(1.00f, 2.00f, 2f, 1.00f)]   // the same display, a window of twice the pixels
    [InlineData(3.00f, 1.00f, 1f, 1.50f)]   // a setting past its range is brought into it
    public void The_interface_scale_follows_the_setting_the_window_and_the_display(float setting, float canvasScale, float density, float expected) =>
        Assert.Equal(expected, UiScaling.Effective(setting, UiScaling.ForWindow(canvasScale, density)), 3);

    /// <summary>
    /// Gaps to the kept corner scale along with the size. The top-right row ends at 1192 + 64 =
    /// 1256, 24 short of 1280; at 1.5 the gap is 36 and the width 96, so x = 1280 - 36 - 96 = 1148.
    /// Rows whose expected numbers are 0 have no fixed rectangle and check only the scale.
    /// </summary>
    [Theory]
    // what stands where on the canvas, and where it goes at each scale: its corner, edge or the centre stays put
    [InlineData(24f, 24f, 280f, 72f, 1.5f, 36f, 36f, 420f, 108f)]            // top left: grows from the corner
    [InlineData(1192f, 24f, 64f, 64f, 1.5f, 1148f, 36f, 96f, 96f)]           // top right
    [InlineData(1036f, 476f, 220f, 220f, 0.75f, 1097f, 537f, 165f, 165f)]    // bottom right (the minimap) shrinks into its corner
    [InlineData(360f, 210f, 560f, 300f, 1.5f, 220f, 135f, 840f, 450f)]       // centred: stays centred
    [InlineData(24f, 40f, 1232f, 640f, 1.5f, 0f, 0f, 0f, 0f)]                // nearly as wide as the canvas: grows only as far as its edge
    [InlineData(190f, 64f, 900f, 440f, 1.5f, 0f, 0f, 0f, 0f)]
    public void Elements_scale_about_the_point_they_keep_to_and_stay_on_the_canvas(float x, float y, float w, float h, float scale,
        float ex, float ey, float ew, float eh)
    {
        // The vector holds x, y, width and height, so Z is the width and W the height. The second
        // result is the scale really used, which can be less than the one asked for.
        var (r, s) = UiScaling.Place(new Vector4(x, y, w, h), scale);
        Assert.InRange(r.X, -0.01f, Canvas.Width - r.Z + 0.01f);
        Assert.InRange(r.Y, -0.01f, Canvas.Height - r.W + 0.01f);
        // Min and Max put the bounds in order for shrinking as well: at 0.75 the range is 0.75 to
        // 1.
        Assert.InRange(s, MathF.Min(1f, scale), MathF.Max(1f, scale));
        // 1232 × 1.5 = 1848 is wider than the canvas, so such an element must grow, yet by less
        // than was asked.
        if (ew > 0f) Assert.Equal(new Vector4(ex, ey, ew, eh), r);
        else Assert.True(s > 1f && s < scale, $"scale {s}");
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_interface_scale_sizes_the_garage_s_controls_and_their_hit_areas_follow(float scale)
    {
        using var world = new GameWorld();
        world.Engine.UiScaleSetting = scale;
        world.Load(0);
        world.Frame();
        var gear = world.Scene.Find("GarageCanvas/SettingsButton")!;
        // Placed returns the rectangle after scaling and, through its out parameter, the scale
        // applied. Unscaled, the button is 64 wide with its left edge at 1192 on a canvas 1280
        // wide.
        var r = gear.GetComponent<RectTransform>()!.Placed(out float es);
        Assert.Equal(scale, es, 3);
        Assert.Equal(64f * scale, r.Z, 2);
        Assert.Equal(1280f - (1280f - 1192f) * scale, r.X, 2); // it keeps to the top-right corner
        // the pointer finds it where it is drawn: just inside its scaled rectangle, and not just outside
        var inside = new Vector2(r.X + 2f, r.Y + r.W - 2f);
        Assert.Same(gear.GetComponent<Button>(), world.Scene.Ui.HitTest(inside, out _));
        // Three pixels left of the button at half its height; another element, or none, may answer
        // there.
        Assert.NotSame(gear.GetComponent<Button>(), world.Scene.Ui.HitTest(new Vector2(r.X - 3f, r.Y + r.W / 2f), out _));
        // what lies inside a panel takes the panel's scale
        world.Scene.Find("GarageCanvas/SettingsPanel")!.GetComponent<RectTransform>()!.Placed(out float ps);
        world.Scene.Find("GarageCanvas/SettingsPanel/SettingsKapat")!.GetComponent<RectTransform>()!.Placed(out float cs);
        Assert.Equal(ps, cs, 3);
        // A large panel may be held back by the canvas edge, so its scale is only required to lie
        // between 1 and the setting. The button inside must match whatever the panel got.
        Assert.InRange(ps, MathF.Min(1f, scale), MathF.Max(1f, scale));
    }

    [Theory]
    // the player's share of the camera's distance and height → where the camera rests behind the truck
    [InlineData(100, 100)]
    [InlineData(70, 100)]
    [InlineData(140, 100)]
    [InlineData(100, 150)]
    [InlineData(80, 70)]
    public void The_chase_camera_rests_at_the_player_s_distance_and_height(int distance, int height)
    {
        // The settings are percentages of the chase camera's own Distance and Height: 70 makes it
        // rest at 0.7 of its distance.
        using var w = new CityWorld(before: e => e.Service<RunSettings>().Change(s => s with { CameraDistance = distance, CameraHeight = height }));
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        chase.Snap();
        w.Seconds(3);
        // The figures below are for a camera with a clear view, so that condition is checked
        // before them.
        Assert.True(chase.ViewClear);
        Assert.Equal(chase.Distance * distance / 100f, chase.CurrentDistance, 2);
        Assert.Equal(chase.Height * height / 100f, chase.CurrentHeight, 2);
        var cam = chase.Transform.Position;
        var tp = w.Truck.Transform.Position;
        // Measures the real gap on the ground plane, leaving height out, so that CurrentDistance
        // is also borne out by where the camera stands. The 0.3 either way allows for small
        // offsets.
        Assert.InRange(new Vector2(cam.X - tp.X, cam.Z - tp.Z).Length(), chase.Distance * distance / 100f - 0.3f, chase.Distance * distance / 100f + 0.3f);
    }

    [Fact]
    public void The_field_of_view_follows_the_setting_and_a_change_shows_at_once()
    {
        using var w = new CityWorld(before: e => e.Service<RunSettings>().Change(s => s with { FieldOfView = 70 }));
        var run = w.Engine.Service<RunSettings>();
        var cam = w.Scene.FindObjectOfType<ChaseCamera>()!.GameObject.GetComponent<Camera>()!;
        w.Seconds(0.1);
        Assert.Equal(70f, cam.FieldOfView);
        // The same Camera component is read before and after, so the running camera has to pick up
        // the change without the scene being loaded again.
        run.Change(s => s with { FieldOfView = 48 });
        w.Seconds(0.1);
        Assert.Equal(48f, cam.FieldOfView);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void With_less_motion_reversing_does_not_swing_the_camera_round(bool lessMotion, bool swings)
    {
        // The row without less motion is the control: it shows that four seconds on S are enough
        // to set off the swing, so the other row cannot pass merely because the truck never
        // reversed.
        using var w = new CityWorld(before: e => e.Service<RunSettings>().Change(s => s with { LessMotion = lessMotion }));
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        w.Key(Key.S, true);
        w.Seconds(4);
        Assert.Equal(swings, chase.BackingUp);
        Assert.Equal(swings, chase.LookingBack);
    }

    [Theory]
    [InlineData("hold", "Hold to look back")]
    [InlineData("toggle", "Look back (on/off)")]
    public void The_keys_page_names_the_camera_action_as_the_look_back_setting_has_it(string mode, string name)
    {
        using var w = new Curbside.Tests.Garage.GarageWorld();
        w.Open();
        // The mode is changed before the keys page is opened, and the frame after the presses lets
        // the page settle before its label is read.
        w.Engine.Service<RunSettings>().Change(s => s with { LookBack = mode });
        w.Press("GarageCanvas/ControlsButton");
        w.Press("GarageCanvas/ControlsPanel/KeysButton");
        w.Frame();
        Assert.Equal(name, w.Obj("KeysCanvas/KeysPanel/Window/KeyCamera/Name").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The four samples are taken with the key held, just after release, a second later, and after
    /// a second press and release. With "toggle" the first press turns the view on and the second
    /// turns it off; with "hold" only the first sample is true, as the last is also taken with the
    /// key up.
    /// </summary>
    [Theory]
    [InlineData("hold", new[] { true, false, false, false })]
    [InlineData("toggle", new[] { true, true, true, false })]
    public void The_camera_action_looks_back_while_held_or_from_one_press_to_the_next(string mode, bool[] lookingBack)
    {
        using var w = new CityWorld(before: e => e.Service<RunSettings>().Change(s => s with { LookBack = mode }));
        var chase = w.Scene.FindObjectOfType<ChaseCamera>()!;
        var seen = new List<bool>();
        w.Key(Key.C, true);
        w.Seconds(0.2);
        seen.Add(chase.LookingBack); // held
        w.Key(Key.C, false);
        w.Seconds(0.2);
        seen.Add(chase.LookingBack); // let go
        w.Seconds(1);
        seen.Add(chase.LookingBack); // a while later
        w.Key(Key.C, true);
        w.Seconds(0.2);
        w.Key(Key.C, false);
        w.Seconds(0.2);
        seen.Add(chase.LookingBack); // pressed again
        Assert.Equal(lookingBack, seen);
    }
}
