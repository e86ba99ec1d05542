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
        Assert.False(anim.Enabled);

        w.MoveTo(CycleWorld.DoorAt);
        Assert.True(anim.Enabled);
        Assert.False(anim.GetBool(GarageDoor.KapiAcikMi));
        Assert.Equal(CutsceneClips.DoorOpen, anim.CurrentState);
        w.Run(1.7);
        Assert.True(panel.LocalPosition.Y > shutY + 2f, "rolled up");
        Assert.True(panel.LocalScale.Y < 1f);

        w.MoveTo(CycleWorld.DoorAt + new System.Numerics.Vector3(0f, 0f, -8f));
        Assert.True(anim.GetBool(GarageDoor.KapiAcikMi));
        Assert.Equal(CutsceneClips.DoorClose, anim.CurrentState);
        w.Run(1.9);
        Assert.Equal(shutY, panel.LocalPosition.Y, 4);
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
        w.Route.guideTo(3); // as a fuel station does for a full truck
        w.DriveThroughDoor();
        Assert.Equal(3, w.Route.CurrentIndex);
        Assert.Equal(0, w.Route.StopCount);
    }

    [Fact]
    public void The_door_ends_the_depot_guidance_only_once()
    {
        using var w = new CycleWorld();
        w.PickUpAt(0);
        Assert.True(w.Gm.GarageKonumAktif);

        w.DriveThroughDoor();
        Assert.False(w.Gm.GarageKonumAktif);
        Assert.Equal(1, w.Route.StopCount);
        Assert.Equal(-1, w.Route.CurrentIndex);
        Assert.False(w.Gm.BayrakIcon.enabled);

        w.MoveTo(CycleWorld.Street);
        w.DriveThroughDoor();
        Assert.Equal(1, w.Route.StopCount);
    }

    [Fact]
    public void Only_the_truck_opens_the_door()
    {
        using var w = new CycleWorld();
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
    private static bool[] Shown(CycleWorld w) => w.Unloader.Tutorial.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void A_normal_visit_keeps_every_panel_hidden()
    {
        using var w = new CycleWorld();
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
        Assert.True(w.Unloader.Tutorial[5 - panel].ActiveSelf);
    }
}
