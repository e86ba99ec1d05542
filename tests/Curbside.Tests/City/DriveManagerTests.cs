/*
 * Runs the built city scene headless and checks how GameManager handles fuel, trucks, horn, money,
 * pause and scene changes. Each test builds its own CityWorld, whose constructor fills the store,
 * calls the `before` callback, loads scene 2 and runs one frame, so values meant for the scene's
 * start have to be stored in that callback. A test then acts by calling the manager directly,
 * which is checked at once, or through keys, which are checked after a frame or more has run.
 * Results are read back from the store, the gauges, the engine log, the route's history and the
 * active scene's index.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.City;

public class DriveManagerTests
{
    [Fact]
    public void The_visit_starts_with_the_stored_truck_its_accessories_and_a_load_of_nine()
    {
        // The callback runs before the scene loads, so the start finds these indices in the store.
        // The stored load of 3 differs from the expected 9, so the later check shows that the
        // start overwrites it.
        using var w = new CityWorld(truck: 2, before: e =>
        {
            e.Store.setInt(Keys.CopToplandi, 3);
            e.Store.setInt(Keys.GecerliEgzoz, 23);
            e.Store.setInt(Keys.GecerliKoruma, 13);
            e.Store.setInt(Keys.GecerliGuneslik, 16);
        });
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Equal(new[] { false, false, true, false, false }, w.Gm.Araclar.Select(a => a.ActiveSelf).ToArray());
        Assert.Equal(9, w.Store.getInt(Keys.CopToplandi));
        Assert.True(w.Gm.Egzozlar[23].ActiveSelf);
        Assert.True(w.Gm.Korumalar[13].ActiveSelf);
        Assert.True(w.Gm.Guneslikler[16].ActiveSelf);
        // The check on index 23 alone would pass with several switched on; the count proves that
        // it is the only one.
        Assert.Equal(1, w.Gm.Egzozlar.Count(o => o.ActiveSelf));
        Assert.NotNull(w.Gm.routeGuide);
        Assert.NotNull(w.Gm.copBosaltmaManager);
        Assert.Equal(0.9f, w.Gm.CopDolumCircle.fillAmount, 5);
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    /// <summary>
    /// Index 7 lies past the five trucks. The trucks are hidden first, then the lookup fails and
    /// the engine logs it instead of letting it out of the frame. The stored 5 survives because the
    /// load of nine is set after the lookup. The world's Truck, Body and Vehicle use the same
    /// index, so this test must not touch them.
    /// </summary>
    [Fact]
    public void A_truck_index_outside_the_list_ends_the_start_after_hiding_the_trucks()
    {
        using var w = new CityWorld(truck: 7, before: e => e.Store.setInt(Keys.CopToplandi, 5));
        Assert.All(w.Gm.Araclar, a => Assert.False(a.ActiveSelf));
        Assert.Equal(5, w.Store.getInt(Keys.CopToplandi)); // the later steps did not run
        Assert.Contains(w.Log, l => l.StartsWith("[engine] GameManager.Start failed"));
    }

    /// <summary>
    /// The three lists are applied in turn: 3 is shown, 99 fails, and the valid 2 is then not
    /// reached. The load still becomes nine, so a bad accessory index, unlike a bad truck index,
    /// does not cost the visit its load.
    /// </summary>
    [Fact]
    public void An_accessory_index_outside_its_list_keeps_the_ones_before_it()
    {
        using var w = new CityWorld(before: e =>
        {
            e.Store.setInt(Keys.GecerliEgzoz, 3);
            e.Store.setInt(Keys.GecerliKoruma, 99);
            e.Store.setInt(Keys.GecerliGuneslik, 2);
        });
        Assert.True(w.Gm.Egzozlar[3].ActiveSelf);
        Assert.False(w.Gm.Guneslikler[2].ActiveSelf);
        Assert.Equal(9, w.Store.getInt(Keys.CopToplandi));
    }

    /// <summary>
    /// A held step takes about a ten-thousandth of the gauge: something is left after 9999 steps
    /// and exactly zero after one more. The 50 extra steps show that it stops at zero and does not
    /// go negative. The mark is taken after the release, so the single log line belongs to the new
    /// press.
    /// </summary>
    [Fact]
    public void Ten_thousand_held_steps_empty_a_full_tank_and_the_next_press_stops_the_engine()
    {
        using var w = new CityWorld();
        Assert.Equal(1f, w.Gm.BenzinCircle.fillAmount);
        w.Gm.GazBasDown(); // held without moving: the gauge alone
        w.Steps(9999);
        Assert.True(w.Gm.BenzinCircle.fillAmount > 0f);
        w.Steps(1);
        Assert.Equal(0f, w.Gm.BenzinCircle.fillAmount);
        w.Steps(50);
        Assert.Equal(0f, w.Gm.BenzinCircle.fillAmount);

        w.Gm.GazBasUp();
        long mark = w.Engine.Log.Count;
        w.Gm.GazBasDown();
        Assert.Equal(new[] { "Benzin Bitti Reklam veya Para Ode" }, w.Engine.Log.Since(mark));
        Assert.False(w.Vehicle.EngineRunning);
        Assert.False(w.Gm.GazBasildi);
    }

    /// <summary>
    /// EngineStops rises by one per press even though the engine is already off, and each press
    /// logs its line again. The key is let go for 0.2 s so that the next round counts as a new
    /// press. The start position is taken once, so the 0.05 limit covers the drift of all three
    /// rounds together.
    /// </summary>
    [Fact]
    public void With_an_empty_tank_every_gas_press_stops_the_engine_again_and_the_truck_stays_put()
    {
        using var w = new CityWorld();
        w.Gm.BenzinCircle.fillAmount = 0f;
        var start = w.Truck.Transform.Position;
        for (int i = 1; i <= 3; i++)
        {
            w.Key(Key.W, true);
            w.Seconds(1);
            Assert.Equal(i, w.Vehicle.EngineStops);
            Assert.False(w.Vehicle.EngineRunning);
            w.Key(Key.W, false);
            w.Seconds(0.2);
        }
        Assert.True(Vector3.Distance(start, w.Truck.Transform.Position) < 0.05f);
        Assert.Equal(3, w.Log.Count(l => l == "Benzin Bitti Reklam veya Para Ode"));
    }

    [Fact]
    public void The_keyboard_gas_runs_the_pedal_operations_and_drives_the_truck()
    {
        using var w = new CityWorld();
        w.Key(Key.W, true);
        w.Engine.Frame(CityWorld.Frame);
        Assert.True(w.Gm.GazBasildi);
        w.Seconds(3);
        Assert.True(w.Truck.Transform.Position.X > CityScene.StartPosition.X + 5f);
        Assert.True(w.Gm.BenzinCircle.fillAmount < 1f);
        w.Key(Key.W, false);
        w.Engine.Frame(CityWorld.Frame);
        Assert.False(w.Gm.GazBasildi);
        // Read after the release has had its frame, so the exact comparison covers only steps with
        // the pedal up.
        float fuel = w.Gm.BenzinCircle.fillAmount;
        w.Steps(20);
        Assert.Equal(fuel, w.Gm.BenzinCircle.fillAmount);
    }

    /// <summary>
    /// Place clears the velocity after its own step, so one more step is run before comparing. The
    /// equality is exact: the marker takes the truck's pose and does not ease towards it.
    /// </summary>
    [Fact]
    public void The_marker_stands_on_the_truck_every_step()
    {
        using var w = new CityWorld();
        w.Place(new Vector3(120f, 0f, 57f), 30f);
        w.Steps(1);
        Assert.Equal(w.Truck.Transform.Position, w.Gm.AracKonum.Transform.Position);
        Assert.Equal(w.Truck.Transform.Rotation, w.Gm.AracKonum.Transform.Rotation);
    }

    /// <summary>
    /// Truck x, the line logged and the destination index. Rows with nulls lie outside the regions,
    /// where nothing is logged or guided. The rows sample points and do not pin the regions' edges.
    /// </summary>
    public static TheoryData<float, string?, int?> Regions => new()
    {
        { -80f, null, null },
        { 0f, "bolge1", 0 },
        { 20f, null, null },
        { 100f, "bolge2", 1 },
        { 170f, null, null },
        { 349f, "bolge3", 2 },
        { 400f, null, null },
    };

    /// <summary>
    /// At x = 100 the press logs "bolge2" and guides to 1, and a second press leaves the history at
    /// one entry. At x = 20 nothing is logged or guided, yet BenzinKonumAktif is still set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Regions))]
    public void A_low_fuel_press_guides_to_the_station_of_the_region(float x, string? line, int? destination)
    {
        using var w = new CityWorld();
        // facing north, the truck's width lies across x: at 349 it stands clear of the hedge round the town (x 345..347)
        w.Place(new Vector3(x, 0f, -3f), 0f);
        w.Gm.BenzinCircle.fillAmount = 0.15f;
        long mark = w.Engine.Log.Count;
        w.Gm.GazBasDown();
        // Confirms that the step inside Place did not push the truck sideways, so the press is
        // judged at the row's own x.
        Assert.Equal(x, w.Truck.Transform.LocalPosition.X);
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, w.Engine.Log.Since(mark));
        Assert.Equal(destination == null ? Array.Empty<int>() : new[] { destination.Value }, w.Route.GuideHistory);
        Assert.True(w.Gm.BenzinKonumAktif);
        Assert.True(w.Gm.GazBasildi);

        // a second press guides nowhere: the flag holds until a station clears it
        w.Gm.GazBasUp();
        w.Gm.GazBasDown();
        Assert.Equal(destination == null ? 0 : 1, w.Route.GuideHistory.Count);
    }

    /// <summary>
    /// Pins the threshold at its edge: a comparison made in float that included 0.2 would set a
    /// route on the second press.
    /// </summary>
    [Fact]
    public void Fuel_above_a_fifth_sets_no_route()
    {
        using var w = new CityWorld();
        w.Gm.BenzinCircle.fillAmount = 0.2001f;
        w.Gm.GazBasDown();
        Assert.Empty(w.Route.GuideHistory);
        Assert.False(w.Gm.BenzinKonumAktif);
        w.Gm.BenzinCircle.fillAmount = 0.2f; // 0.2f widened is just above 0.2: still no route
        w.Gm.GazBasDown();
        Assert.Empty(w.Route.GuideHistory);
    }

    /// <summary>
    /// The world starts with 5 and the store is changed afterwards, so the label has to follow the
    /// store during play, not just at the start. A negative amount keeps its minus after the dollar
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(1000, "$1000")]
    [InlineData(0, "$0")]
    [InlineData(-149, "$-149")]
    public void The_money_label_shows_the_stored_money(int money, string text)
    {
        using var w = new CityWorld(money: 5);
        w.Store.setInt(Keys.Para, money);
        w.Steps(1);
        Assert.Equal(text, w.Gm.ParaText.text);
    }

    /// <summary>
    /// KornaCal leaves the source alone while the siren plays. KornaCalma stops the source and
    /// clears its clip whichever sound it holds, so letting go of the horn cuts the siren too.
    /// </summary>
    [Fact]
    public void The_horn_waits_for_the_siren_and_its_release_silences_whatever_plays()
    {
        using var w = new CityWorld();
        var src = w.Gm.AracSes;
        src.clip = w.Gm.Siren;
        src.Play();
        w.Gm.KornaCal();
        Assert.Same(w.Gm.Siren, src.clip);
        w.Gm.KornaCalma();
        Assert.False(src.isPlaying);
        Assert.Null(src.clip);

        w.Gm.KornaCal();
        Assert.Same(w.Gm.Korna, src.clip);
        Assert.True(src.loop);
        Assert.True(src.isPlaying);
        w.Seconds(3);
        Assert.True(src.isPlaying); // the horn loops while held
        w.Gm.KornaCalma();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void The_H_key_and_the_horn_button_sound_the_horn()
    {
        using var w = new CityWorld();
        w.Key(Key.H, true);
        w.Engine.Frame(CityWorld.Frame);
        Assert.Same(w.Gm.Korna, w.Gm.AracSes.clip);
        w.Key(Key.H, false);
        w.Engine.Frame(CityWorld.Frame);
        Assert.False(w.Gm.AracSes.isPlaying);

        // The button acts within the pointer call, so no frame is needed here, unlike for the key.
        w.Controls.HornButton.PointerDown();
        Assert.True(w.Gm.AracSes.isPlaying);
        w.Controls.HornButton.PointerUp(click: true);
        Assert.False(w.Gm.AracSes.isPlaying);
    }

    /// <summary>
    /// The delay before the garage loads runs on game time, which stands still at a time scale of
    /// 0. The request is kept through the pause and completes within 0.2 s of continuing.
    /// </summary>
    [Fact]
    public void The_menu_control_pressed_while_paused_loads_the_garage_only_after_continuing()
    {
        using var w = new CityWorld();
        w.Gm.PauseButton();
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        w.Gm.GeciktiriciMenu();
        w.Seconds(3);
        Assert.Equal(2, w.Scene.BuildIndex);
        w.Gm.ContButton();
        w.Seconds(0.2);
        Assert.Equal(0, w.Scene.BuildIndex);
    }

    /// <summary>
    /// Four steps are too short for the delay, and a further 0.1 s passes it. The scene stays at 1
    /// because this world's loading scene holds just one bare object and moves on to nothing.
    /// </summary>
    [Fact]
    public void The_restart_control_goes_through_the_loading_screen_after_a_tenth_of_a_second()
    {
        using var w = new CityWorld();
        w.Gm.GeciktiriciReset();
        w.Engine.RunSteps(4);
        Assert.Equal(2, w.Scene.BuildIndex);
        w.Seconds(0.1);
        Assert.Equal(1, w.Scene.BuildIndex);
    }

    [Fact]
    public void The_pause_menu_pauses_continues_and_leaves_for_the_garage()
    {
        using var w = new CityWorld();
        Press(w, "PauseButton");
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.True(w.Scene.Find("PauseCanvas/PauseMenu")!.ActiveInHierarchy);
        Assert.True(w.Route.MinimapCamera!.Enabled); // the map keeps its picture beneath the menu
        Press(w, "ContinueButton");
        Assert.True(w.Route.MinimapCamera.Enabled);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.False(w.Scene.Find("PauseCanvas/PauseMenu")!.ActiveInHierarchy);

        w.Key(Key.Escape, true);
        w.Engine.Frame(CityWorld.Frame);
        w.Key(Key.Escape, false);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        // Pressed at a time scale of 0, yet the garage loads: this button does not wait for the
        // game to continue, as GeciktiriciMenu does.
        Press(w, "GarageButton");
        w.Seconds(0.2);
        Assert.Equal(0, w.Scene.BuildIndex);
    }

    /// <summary>
    /// The whole test runs paused, so the scheme has to change on frames without game time. Opening
    /// the controls hides only the menu's inner Panel, and closing them brings it back.
    /// </summary>
    [Fact]
    public void The_controls_panel_of_the_pause_menu_changes_the_scheme()
    {
        using var w = new CityWorld();
        Press(w, "PauseButton");
        Press(w, "ControlsButton");
        Assert.True(w.Scene.Find("PauseCanvas/ControlsPanel")!.ActiveInHierarchy);
        Assert.False(w.Scene.Find("PauseCanvas/PauseMenu/Panel")!.ActiveInHierarchy);
        Press(w, "Consteer");
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(Platform.Vehicle.ControlScheme.SteeringWheel, w.Controls.ShownScheme);
        var slider = w.Scene.Find("PauseCanvas/ControlsPanel/CevirSlider")!.GetComponent<Slider>()!;
        slider.value = 1f / 3f;
        // Seven significant digits, 0.3333333, with the decimal sign of the current culture, so
        // the expectation holds on machines that use a comma.
        Assert.Equal((1f / 3f).ToString("G7", System.Globalization.CultureInfo.CurrentCulture),
            w.Scene.Find("PauseCanvas/ControlsPanel/CevirSliderValue")!.GetComponent<Text>()!.text);
        Press(w, "ControlsKapat");
        Assert.True(w.Scene.Find("PauseCanvas/PauseMenu/Panel")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_belt_texture_scrolls_half_its_width_per_second_of_game_time()
    {
        using var w = new CityWorld();
        w.Seconds(2);
        var belt = w.Scene.Find("Depot/Conveyor")!.GetComponent<kaydir>()!;
        Assert.Same(belt.GameObject.GetComponent<MeshRenderer>()!.Material, belt.mat);
        // Compared with the engine's clock and not with -1, because the constructor's frame has
        // already added to the two seconds. The offset is not wrapped at a full width.
        Assert.Equal(-0.5f * (float)w.Engine.Time.Time, belt.mat!.mainTextureOffset.X, 5);
        float running = belt.mat.mainTextureOffset.X;
        Assert.True(running < -0.9f);

        // paused: a second of frames passes, no game time, and the belt stands still
        w.Engine.Time.TimeScale = 0f;
        for (int i = 0; i < 60; i++) w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(running, belt.mat.mainTextureOffset.X);

        // at half speed a second of frames is half a second of game time: a quarter of the width
        w.Engine.Time.TimeScale = 0.5f;
        for (int i = 0; i < 60; i++) w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(running - 0.25f, belt.mat.mainTextureOffset.X, 4);
        Assert.Equal(-0.5f * (float)w.Engine.Time.Time, belt.mat.mainTextureOffset.X, 5);
    }

    /// <summary>
    /// Presses a button by path or name, falling back to the first object of that name in the
    /// scene, so a name used twice may reach the wrong one. A hidden button fails the test. One
    /// frame runs after the press, so callers can check its effect directly.
    /// </summary>
    internal static void Press(CityWorld w, string name)
    {
        var o = w.Scene.Find(name) ?? w.Scene.Objects.First(x => x.Name == name);
        Assert.True(o.ActiveInHierarchy, name + " is not shown");
        o.GetComponent<Button>()!.Press();
        w.Engine.Frame(CityWorld.Frame);
    }
}
