/*
 * Tests the depot door and the tutorial panels on CycleWorld. The door tests teleport the truck
 * onto and past the door trigger, then compare the animator, the route guide and GarageKonumAktif,
 * the flag that decides whether the door may end the guidance. The tutorial tests read the five
 * panels as one row of booleans after each step of pickup, depot, unloading and leaving. The
 * stored OgreticiMod key chooses a tutorial visit when it is 1 and turns 0 when the tutorial is
 * over.
 */
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.Cycle;

public class GarageDoorTests
{
    private static Animator DoorAnim(CycleWorld w) => w.City.Door.GetComponent<GarageDoor>()!.KapiAnim;

    [Fact]
    public void The_door_waits_shut_until_the_first_arrival_then_rolls_up_and_down_behind_the_truck()
    {
        using var w = new CycleWorld();
        var anim = DoorAnim(w);
        var panel = w.City.DoorPanel.Transform;
        float shutY = panel.LocalPosition.Y;
        // The animator stays off until the first arrival, so the door does not play a clip when
        // the scene loads.
        Assert.False(anim.Enabled);

        w.MoveTo(CycleWorld.DoorAt);
        Assert.True(anim.Enabled);
        // The flag is still false while the door opens and becomes true when the truck leaves,
        // which is when the closing clip starts. It therefore does not tell whether the door is
        // open at this moment.
        Assert.False(anim.GetBool(GarageDoor.KapiAcikMi));
        Assert.Equal(CutsceneClips.DoorOpen, anim.CurrentState);
        w.Run(1.7);
        Assert.True(panel.LocalPosition.Y > shutY + 2f, "rolled up");
        // The panel starts 5 units high and is squeezed below 1 as it rises, which makes it look
        // rolled up.
        Assert.True(panel.LocalScale.Y < 1f);

        w.MoveTo(CycleWorld.DoorAt + new System.Numerics.Vector3(0f, 0f, -8f));
        Assert.True(anim.GetBool(GarageDoor.KapiAcikMi));
        Assert.Equal(CutsceneClips.DoorClose, anim.CurrentState);
        w.Run(1.9);
        Assert.Equal(shutY, panel.LocalPosition.Y, 4);
        // The animator remains on after closing, unlike at the start of the visit.
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void Arriving_without_a_depot_route_changes_only_the_door()
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.DoorAt);
        Assert.Equal(0, w.Route.StopCount);
        Assert.False(w.Gm.GarageKonumAktif);
        Assert.False(DoorAnim(w).GetBool(GarageDoor.KapiAcikMi));
    }

    [Fact]
    public void A_depot_route_set_while_the_flag_is_clear_is_not_ended_by_the_door()
    {
        using var w = new CycleWorld();
        // Calling the guide directly sets a route but leaves GarageKonumAktif false, and the door
        // ends only guidance that was started with that flag.
        w.Route.guideTo(3); // as a fuel station does for a full truck
        w.DriveThroughDoor();
        Assert.Equal(3, w.Route.CurrentIndex);
        Assert.Equal(0, w.Route.StopCount);
    }

    [Fact]
    public void The_door_ends_the_depot_guidance_only_once()
    {
        using var w = new CycleWorld();
        // The tenth piece fills the truck, and driving away from the bin then starts the depot
        // route and sets the flag.
        w.PickUpAt(0);
        Assert.True(w.Gm.GarageKonumAktif);

        w.DriveThroughDoor();
        Assert.False(w.Gm.GarageKonumAktif);
        Assert.Equal(1, w.Route.StopCount);
        // An index of -1 means that no route is active.
        Assert.Equal(-1, w.Route.CurrentIndex);
        Assert.False(w.Gm.BayrakIcon.enabled);

        w.MoveTo(CycleWorld.Street);
        w.DriveThroughDoor();
        // The first pass cleared the flag, so the second moves the door but does not stop the
        // route again; the count stays at one.
        Assert.Equal(1, w.Route.StopCount);
    }

    [Fact]
    public void Only_the_truck_opens_the_door()
    {
        using var w = new CycleWorld();
        // The car has a rigid body and a collider like a truck but no "Player" tag, so the tag is
        // what the door must go by.
        var stranger = w.Scene.Create("Car");
        stranger.AddComponent(new Rigidbody());
        stranger.AddComponent(new BoxCollider { Size = new System.Numerics.Vector3(2f, 1f, 4f) });
        stranger.Transform.Position = CycleWorld.DoorAt;
        w.Engine.RunSteps(2);
        Assert.False(DoorAnim(w).Enabled);
        Assert.Null(DoorAnim(w).CurrentState);
    }
}

public class TutorialTests
{
    /// <summary>
    /// One boolean per panel, in array order: 0 is the first step hint, 1 the full-truck hint, 2
    /// and 3 the side hints, and 4 the panel shown after unloading.
    /// </summary>
    private static bool[] Shown(CycleWorld w) => w.Unloader.Tutorial.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void A_normal_visit_keeps_every_panel_hidden()
    {
        using var w = new CycleWorld();
        // A new bool array is all false, so this expects all five panels to be hidden.
        Assert.Equal(new bool[5], Shown(w));
        w.PickUpAt(0);
        w.UnloadAtDump();
        Assert.Equal(new bool[5], Shown(w));
    }

    [Fact]
    public void The_expected_tutorial_run_then_a_normal_visit()
    {
        using var w = new CycleWorld(tutorial: 1, money: 100);
        Assert.Equal(9, w.Load);
        Assert.Equal(new[] { true, false, true, true, false }, Shown(w));

        // pickup at one bin: the load is full
        w.MoveTo(w.BinSpot(0));
        w.PressPickup();
        Assert.Equal(10, w.Load);
        // The pickup swaps panel 0 for panel 1 and leaves the side hints alone.
        Assert.Equal(new[] { false, true, true, true, false }, Shown(w));
        w.Run(8.1);

        // leaving the bin routes to the depot; the door ends the guidance
        w.MoveTo(CycleWorld.Street);
        Assert.Equal(3, w.Route.CurrentIndex);
        Assert.True(w.Gm.GarageKonumAktif);
        w.DriveThroughDoor();
        Assert.Equal(-1, w.Route.CurrentIndex);
        Assert.Equal(1, w.Route.StopCount);

        // unloading pays a flat 1000
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        // The 100 the test began with plus the tutorial's 1000, paid at the press and not at the
        // end of the cut-scene.
        Assert.Equal(1100, w.Money);
        Assert.Equal("+1000", w.Gm.GelirGiderText.text);
        Assert.Equal(new[] { false, false, true, true, true }, Shown(w));
        w.Run(8.1);

        // leaving the dump ends the tutorial
        w.MoveTo(CycleWorld.Street);
        Assert.Equal(0, w.Store.getInt(Keys.OgreticiMod));
        Assert.Equal(new[] { false, false, true, true, false }, Shown(w));

        // the next visit is a normal one
        w.Visit();
        Assert.Equal(new bool[5], Shown(w));
        w.PickUpAt(0);
        w.UnloadAtDump();
        // The second unloading is outside the tutorial, so a full load of ten pays 10000 on top of
        // the 1100 already stored.
        Assert.Equal(1100 + 10000, w.Money);
        Assert.Equal(new bool[5], Shown(w));
    }

    [Fact]
    public void Unloading_the_first_nine_skips_the_pickup_step()
    {
        using var w = new CycleWorld(tutorial: 1);
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        Assert.Equal(1000, w.Money);
        // Nothing was picked up, so panel 0 is still showing when panel 4 comes up beside it.
        Assert.Equal(new[] { true, false, true, true, true }, Shown(w));
        w.Run(8.1);
        w.MoveTo(CycleWorld.Street);
        Assert.Equal(new[] { true, false, true, true, false }, Shown(w));
        Assert.Equal(0, w.Store.getInt(Keys.OgreticiMod));
    }

    [Fact]
    public void Driving_the_body_through_the_dump_finishes_the_tutorial_at_once()
    {
        using var w = new CycleWorld(tutorial: 1);
        // The button is never pressed here: entering and leaving the dump is enough to finish the
        // tutorial, and the nine pieces stay on the truck.
        w.MoveTo(CycleWorld.AtDump);
        w.MoveTo(CycleWorld.Street);
        Assert.Equal(0, w.Store.getInt(Keys.OgreticiMod));
        Assert.Equal(new[] { true, false, true, true, false }, Shown(w));
        Assert.Equal(9, w.Load);
    }

    [Fact]
    public void An_unfinished_tutorial_begins_again_on_the_next_visit()
    {
        using var w = new CycleWorld(tutorial: 1);
        w.PickUpAt(0);
        // The key is still 1, so the new visit starts over: the load goes from ten back to nine
        // and the panels return to their first state.
        w.Visit();
        Assert.Equal(1, w.Store.getInt(Keys.OgreticiMod));
        Assert.Equal(9, w.Load);
        Assert.Equal(new[] { true, false, true, true, false }, Shown(w));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_side_hints_carry_a_close_control(int panel)
    {
        using var w = new CycleWorld(tutorial: 1);
        var close = w.Unloader.Tutorial[panel].Find("Close")!.GetComponent<Button>()!;
        var r = close.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(r.Z >= 64f && r.W >= 64f, "a touch-sized control");

        // clicked with the pointer, as a player would
        var centre = new System.Numerics.Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
        w.Engine.Input.SetPointer(centre, true);
        w.Engine.Frame(CycleWorld.Frame);
        w.Engine.Input.SetPointer(centre, false);
        w.Engine.Frame(CycleWorld.Frame);

        Assert.False(w.Unloader.Tutorial[panel].ActiveSelf);
        // The side hints are panels 2 and 3, so 5 minus one gives the other: 5 - 2 = 3 and 5 - 3 =
        // 2. Closing one must leave the other open.
        Assert.True(w.Unloader.Tutorial[5 - panel].ActiveSelf);
    }

    /// <summary>
    /// Presses and releases with a frame after each, so that the game sees a full tap. Callers pass
    /// None for the device they do not use.
    /// </summary>
    private static void Tap(CycleWorld w, Key key, PadButton button)
    {
        w.Engine.Input.SetKey(key, true);
        w.Engine.Input.SetPad(button, true);
        w.Engine.Frame(CycleWorld.Frame);
        w.Engine.Input.SetKey(key, false);
        w.Engine.Input.SetPad(button, false);
        w.Engine.Frame(CycleWorld.Frame);
    }

    private static GameObject KeyHint(CycleWorld w, int panel) => w.Unloader.Tutorial[panel].Find("Close")!.Find("KeyHint")!;

    [Theory]
    [InlineData(Key.Tab, PadButton.None, "Tab")]
    [InlineData(Key.None, PadButton.Select, "Select")]
    public void The_dismiss_key_closes_the_newest_side_hint_as_its_click_does(Key key, PadButton button, string label)
    {
        using var w = new CycleWorld(tutorial: 1);
        // The hint's label follows the last device used, so the pad case must set it before the
        // first frame for "Select" to be shown.
        if (button != PadButton.None) w.Engine.Input.LastDevice = InputDevice.Pad;
        var clicks = new int[5];
        foreach (int p in new[] { 2, 3 })
        {
            int at = p;
            // The counters are added beside the button's own action. They prove that the key runs
            // the button's click and does not merely hide the panel.
            w.Unloader.Tutorial[p].Find("Close")!.GetComponent<Button>()!.OnClick(() => clicks[at]++);
        }
        w.Engine.Frame(CycleWorld.Frame);
        // the two came up together: the later one counts as the newer, and only it shows the key
        Assert.True(KeyHint(w, 3).ActiveSelf);
        Assert.False(KeyHint(w, 2).ActiveSelf);
        Assert.Equal(label, KeyHint(w, 3).Find("Text")!.GetComponent<Text>()!.text);

        Tap(w, key, button);
        Assert.Equal(new[] { true, false, true, false, false }, Shown(w));
        Assert.Equal(new[] { 0, 0, 0, 1, 0 }, clicks);
        Assert.True(KeyHint(w, 2).ActiveSelf);

        // shown again, the fuel hint is the newest once more and goes first
        w.Unloader.Tutorial[3].SetActive(true);
        w.Engine.Frame(CycleWorld.Frame);
        Tap(w, key, button);
        Assert.Equal(new[] { 0, 0, 0, 2, 0 }, clicks);
        Assert.True(w.Unloader.Tutorial[2].ActiveSelf);

        Tap(w, key, button);
        Assert.Equal(new[] { 0, 0, 1, 2, 0 }, clicks);
        Assert.False(w.Unloader.Tutorial[2].ActiveSelf);
        Assert.False(w.Unloader.Tutorial[3].ActiveSelf);

        // with none left the key does nothing; the step hint stays
        Tap(w, key, button);
        Assert.Equal(new[] { 0, 0, 1, 2, 0 }, clicks);
        Assert.True(w.Unloader.Tutorial[0].ActiveSelf);
    }

    [Fact]
    public void The_dismiss_key_leaves_the_hints_alone_under_a_modal_panel()
    {
        using var w = new CycleWorld(tutorial: 1);
        var canvas = Ui.Canvas(w.Scene, "ModalCanvas", 40);
        var menu = Ui.Rect(w.Scene, canvas, "Modal", 0f, 0f, Canvas.Width, Canvas.Height);
        var close = Ui.Button(w.Scene, menu, "ModalClose", "", 0f, 0f, 64f, 64f, UiPalette.SlateButton, () => menu.SetActive(false));
        // Registered as modal, the panel takes the dismiss key away from the hints below it. The
        // key must not close the menu either, though it has a close button.
        w.Scene.Ui.Panels.Add(menu, close, modal: true);
        w.Engine.Frame(CycleWorld.Frame);
        Tap(w, Key.Tab, PadButton.None);
        Assert.True(menu.ActiveSelf);
        Assert.True(w.Unloader.Tutorial[2].ActiveSelf);
        Assert.True(w.Unloader.Tutorial[3].ActiveSelf);
    }

    [Fact]
    public void The_truck_full_hint_names_the_pad_button_while_the_pad_is_in_use()
    {
        using var w = new CycleWorld(tutorial: 1);
        w.MoveTo(w.BinSpot(0));
        w.PressPickup();
        w.Run(8.1);
        w.MoveTo(CycleWorld.Street);
        // A route must be active by now, which shows that the truck counted as full when it left
        // the bin.
        Assert.True(w.Route.CurrentIndex >= 0);
        var text = w.Unloader.Tutorial[1].Find("Text")!.GetComponent<Text>()!;
        Assert.Contains("(E)", text.text);

        // The D-pad is pressed only to make the pad the last device used; the hint then changes
        // from the key to the pad button.
        w.Engine.Input.SetPad(PadButton.DpadUp, true);
        w.Engine.Frame(CycleWorld.Frame);
        w.Engine.Input.SetPad(PadButton.DpadUp, false);
        w.Engine.Frame(CycleWorld.Frame);
        Assert.Equal(InputDevice.Pad, w.Engine.Input.LastDevice);
        Assert.Contains("(X)", text.text);
        Assert.DoesNotContain("(E)", text.text);

        // a rebinding is followed too
        w.Engine.Input.Actions.Rebind(InputAction.Context, new InputPress(Key.None, PadButton.RightBumper));
        // The text is refreshed during a frame, so the new binding appears only after one has run.
        w.Engine.Frame(CycleWorld.Frame);
        Assert.Contains("(RB)", text.text);
    }
}
