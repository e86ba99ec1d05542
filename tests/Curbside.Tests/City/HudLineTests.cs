/*
 * Checks the HUD by playing the real city and reading what its components show: the objective
 * line, the note after the tutorial, the speed and the fading of the driving controls. The tests
 * set up state through the store, the fuel gauge, keys or the pointer, let frames run, and then
 * compare labels, goals and alpha. Components refresh as the engine runs, so a value written by a
 * test has to be followed by a frame or some time before it is read back. The timed tests also set
 * the time scale to zero, because the note waits for the game while the fade does not.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;
using Curbside.Tests.Cycle;

namespace Curbside.Tests.City;

/// <summary>The HUD's own lines: the objective under the money, the note when the tutorial ends, the speed beside the cue.</summary>
public sealed class HudLineTests
{
    /// <summary>
    /// Low fuel outranks the load: 10 bins with 0.15 of a tank asks for a station, not the depot.
    /// The mark lies between 0.19 and 0.2f, which as a double is about 0.200000003 and so still
    /// counts as enough.
    /// </summary>
    public static TheoryData<string, string, int, float, HudGoal, string> Objectives => new()
    {
        // what, language, load, fuel, goal, text
        { "a visit's start", "en", 9, 1f, HudGoal.FindBin, "Find a bin: 9 of 10 loaded" },
        { "just unloaded", "en", 0, 0.6f, HudGoal.FindBin, "Find a bin: 0 of 10 loaded" },
        { "a full truck", "en", 10, 0.5f, HudGoal.Depot, "Truck full: go to the depot" },
        { "a full truck, low on fuel: the station first", "en", 10, 0.15f, HudGoal.Refuel, "Fuel low: fill up at a station" },
        { "just under the low mark", "en", 4, 0.19f, HudGoal.Refuel, "Fuel low: fill up at a station" },
        { "a single-precision 0.2, just above the mark as the drive manager reads it", "en", 4, 0.2f, HudGoal.FindBin, "Find a bin: 4 of 10 loaded" },

        { "an empty tank", "en", 2, 0f, HudGoal.Refuel, "Fuel low: fill up at a station" },
        { "in Turkish, a bin", "tr", 9, 1f, HudGoal.FindBin, "Çöp kutusu bul: 9/10 yüklü" },
        { "in Turkish, the depot", "tr", 10, 1f, HudGoal.Depot, "Kamyon dolu: depoya git" },
        { "in Turkish, fuel", "tr", 3, 0.1f, HudGoal.Refuel, "Yakıt az: benzinlikte yakıt al" },
    };

    [Theory]
    [MemberData(nameof(Objectives))]
    public void The_objective_line_asks_for_what_comes_next(string what, string language, int load, float fuel, HudGoal goal, string text)
    {
        // The language is chosen in the callback handed to the world's constructor, so it is not a
        // switch made on a running HUD.
        using var w = new CityWorld(before: e => e.UseLanguage(language));
        var line = w.Scene.FindObjectOfType<HudObjective>()!;
        w.Store.setInt(Keys.CopToplandi, load);
        w.Gm.BenzinCircle.fillAmount = fuel;
        // Load and fuel were written directly, so a frame must pass before the line can show them.
        w.Engine.Frame(CityWorld.Frame);
        // Goal and text are compared as one pair, so that a failure can name the row and print
        // both values seen.
        Assert.True((goal, text) == (line.Goal, line.Label.text), $"{what}: saw {line.Goal} \"{line.Label.text}\"");
        Assert.True(line.GameObject.ActiveInHierarchy, what);
    }

    [Fact]
    public void The_objective_follows_a_pickup_and_an_unloading()
    {
        using var c = new RealCity(money: 500);
        var line = c.Scene.FindObjectOfType<HudObjective>()!;
        Assert.Equal(HudGoal.FindBin, line.Goal);
        // One pickup is enough to turn the goal to the depot, which the table above ties to a load
        // of 10.
        c.PickUp(0);
        Assert.Equal(HudGoal.Depot, line.Goal);
        c.ThroughTheDoor();
        c.Unload();
        Assert.Equal("Find a bin: 0 of 10 loaded", line.Label.text);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_end_of_the_tutorial_says_what_to_do_next_for_a_while(int tutorial, int notes)
    {
        using var c = new RealCity(tutorial: tutorial, money: 500);
        // The search includes inactive objects, so the toast is found even while it is hidden.
        var toast = c.Scene.FindObjectOfType<HudTutorialToast>(includeInactive: true)!;
        Assert.False(toast.Panel.ActiveInHierarchy);
        c.PickUp(0);
        c.ThroughTheDoor();
        c.Unload();
        Assert.False(toast.Panel.ActiveInHierarchy); // not before the truck has left the dump
        // Ten metres along +z from the door is outside the depot; the same distance along -z, used
        // further down, is inside.
        c.Place(CityScene.DepotDoor + new Vector3(0f, 0f, 10f));
        c.Run(0.1);
        Assert.Equal(notes, toast.Shown);
        Assert.Equal(notes == 1, toast.Panel.ActiveInHierarchy);
        // The row without a tutorial ends here, having shown that the same trip brings up no note.
        if (notes == 0) return;
        Assert.Equal("Tutorial done! Now fill the truck at the bins and unload it at the depot: $1000 a bin", toast.Label.text);
        // a pause holds it; it goes after its time of play
        c.Engine.Time.TimeScale = 0f;
        // The pause outlasts the note's whole time, so a timer that ran on during a pause would
        // have hidden it by now.
        c.Run(HudTutorialToast.Seconds + 1);
        Assert.True(toast.Panel.ActiveInHierarchy);
        c.Engine.Time.TimeScale = 1f;
        // With the 0.1 s run before the pause, the note has now had Seconds - 0.9 of play and must
        // still show; the 1.1 s below take it to Seconds + 0.2, past its end.
        c.Run(HudTutorialToast.Seconds - 1);
        Assert.True(toast.Panel.ActiveInHierarchy);
        c.Run(1.1);
        Assert.False(toast.Panel.ActiveInHierarchy);
        // once a visit
        c.Place(CityScene.DepotDoor + new Vector3(0f, 0f, -10f));
        // In by the door, to the dump and out again repeats the way that brought up the note, and
        // the count must stay at 1.
        c.Place(RealCity.AtDump);
        c.Place(CityScene.DepotDoor + new Vector3(0f, 0f, 10f));
        c.Run(0.5);
        Assert.Equal(1, toast.Shown);
    }

    [Fact]
    public void The_speed_shows_whole_kilometres_an_hour_either_way()
    {
        using var w = new CityWorld();
        var speed = w.Scene.FindObjectOfType<HudSpeed>()!;
        w.Place(new Vector3(0f, 0f, -1.75f), 90f);
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal((0, "0"), (speed.Shown, speed.Value.text));
        w.Key(Key.W, true);
        w.Seconds(3);
        w.Engine.Frame(CityWorld.Frame);
        // Metres a second become km/h by 3.6 and are rounded to the nearest whole: 6 m/s is 21.6
        // and shows as 22. The speed is read after the frame that refreshed the label, so both
        // describe the same moment.
        int ahead = (int)MathF.Round(w.Vehicle.ForwardSpeed * 3.6f);
        Assert.True(ahead > 20, $"{ahead} km/h after 3 s of gas");
        Assert.Equal(ahead.ToString(System.Globalization.CultureInfo.InvariantCulture), speed.Value.text);
        w.Key(Key.W, false);
        // The truck is brought to a halt first, because S brakes a truck that still rolls forwards
        // and would use up part of the two seconds meant for reversing.
        w.Key(Key.Space, true);
        w.Seconds(4);
        w.Key(Key.Space, false);
        // backing up: the speed, not a minus sign
        w.Key(Key.S, true);
        w.Seconds(2);
        w.Engine.Frame(CityWorld.Frame);
        // Makes sure the truck really is backing up, since the negated speed below would otherwise
        // prove nothing about the missing minus sign.
        Assert.True(w.Vehicle.ForwardSpeed < -1f, $"reversing at {w.Vehicle.ForwardSpeed} m/s");
        Assert.Equal(((int)MathF.Round(-w.Vehicle.ForwardSpeed * 3.6f)).ToString(System.Globalization.CultureInfo.InvariantCulture), speed.Value.text);
        w.Key(Key.S, false);
    }

    /// <summary>A use of one device, as the window hands it to the input: its name, and the press or move itself.</summary>
    public static TheoryData<string, Action<InputState>, float> Devices => new()
    {
        { "a driving key", i => i.SetKey(Key.W, true), 0f },
        { "the pause key", i => i.SetKey(Key.Escape, true), 0f },
        { "a pad button", i => i.SetPad(PadButton.RightBumper, true), 0f },
        { "the mouse moved", i => i.SetPointer(new Vector2(300f, 200f), false), 1f },
        { "the mouse pressed where it stands", i => i.SetPointer(i.PointerPosition, true), 1f },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_driving_controls_fade_while_keys_or_a_pad_drive_and_come_back_with_the_mouse(string what, Action<InputState> use, float alpha)
    {
        using var w = new CityWorld();
        var fade = w.Scene.FindObjectOfType<HudControlsFade>()!;
        var input = w.Engine.Input;
        var controls = w.Controls;
        // shown at the start, and after any other device the one under test takes over within the fade's time
        Assert.Equal(1f, fade.Group.Alpha);
        // A steering key counts as key use without driving the truck away.
        input.SetKey(Key.D, true);
        w.Seconds(HudControlsFade.FadeSeconds + 0.05);
        input.SetKey(Key.D, false);
        Assert.Equal(0f, fade.Group.Alpha);
        input.SetPointer(new Vector2(640f, 400f), false);
        w.Seconds(HudControlsFade.FadeSeconds + 0.05);
        Assert.Equal(1f, fade.Group.Alpha);
        // The mouse rows expect the controls to come back, so they are hidden first; the key and
        // pad rows start from the full alpha just reached. Without this a mouse row would pass
        // with nothing happening.
        if (alpha == 1f)
        {
            input.SetKey(Key.D, true);
            w.Seconds(HudControlsFade.FadeSeconds + 0.05);
            input.SetKey(Key.D, false);
        }
        w.Engine.Time.TimeScale = 0f; // the fade does not wait for the game
        use(input);
        w.Seconds(HudControlsFade.FadeSeconds / 2f);
        // Halfway through, a steady fade stands near 0.5 in either direction, so one range serves
        // both kinds of row.
        Assert.InRange(fade.Group.Alpha, 0.2f, 0.8f); // on its way, not a jump
        w.Seconds(HudControlsFade.FadeSeconds / 2f + 0.05);
        Assert.True(alpha == fade.Group.Alpha, $"{what}: alpha {fade.Group.Alpha}");

        // faded or not, the scheme's controls and their states are as they were
        Assert.Same(fade.Group.GameObject, w.Gm.DriveCanvas);
        // Fading changes the group's alpha and leaves its objects active, so the pedals stay there
        // to be pressed.
        Assert.True(controls.TouchControls.ActiveInHierarchy && controls.GasPedal.GameObject.ActiveInHierarchy && controls.BrakePedal.GameObject.ActiveInHierarchy);
        Assert.False(controls.GyroControls.ActiveSelf || controls.WheelControls.ActiveSelf);
        Assert.True(controls.GasPedal.interactable);
    }

    [Fact]
    public void Faded_controls_keep_their_scheme_and_still_take_a_press()
    {
        using var w = new CityWorld();
        var fade = w.Scene.FindObjectOfType<HudControlsFade>()!;
        var controls = w.Controls;
        w.Engine.Input.SetKey(Key.W, true);
        w.Seconds(1);
        w.Engine.Input.SetKey(Key.W, false);
        w.Seconds(0.5);
        // The controls must be fully faded here, or the scheme change and the press below would
        // not be tested on invisible controls.
        Assert.Equal(0f, fade.Group.Alpha);
        // another scheme chosen from the pause menu's keys: its own controls, faded with the rest
        w.Scene.FindObjectOfType<Curbside.Boot.ControllerSettingManager>(includeInactive: true)!.Consteer();
        w.Engine.Frame(CityWorld.Frame);
        Assert.True(controls.WheelControls.ActiveInHierarchy);
        Assert.False(controls.TouchControls.ActiveSelf);
        Assert.Equal(0f, fade.Group.Alpha);
        // the gas pedal pressed with the mouse where it lies, faded: it drives at once, and the controls come back
        var r = controls.GasPedal.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // X and Y are the rectangle's corner, Z and W its width and height, so this is the pedal's
        // centre: X = 100 and Z = 80 give 140.
        w.Engine.Input.SetPointer(new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f), true);
        w.Engine.Frame(CityWorld.Frame);
        w.Engine.Frame(CityWorld.Frame);
        // The pedal is read two frames after the press, ahead of the wait for the fade, so the
        // press itself must count and not wait for the controls to reappear.
        Assert.True(controls.GasHeld);
        Assert.Equal(1f, controls.Throttle);
        w.Seconds(HudControlsFade.FadeSeconds + 0.05);
        Assert.Equal(1f, fade.Group.Alpha);
        w.Engine.Input.SetPointer(new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f), false);
    }
}
