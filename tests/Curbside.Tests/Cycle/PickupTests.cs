/*
 * Checks the pickup half of the collection cycle by driving a truck through a simulated world and
 * pressing the on-screen button. Each test builds its own CycleWorld and disposes of it, so no
 * state passes between tests. The usual path is to move onto a bin to be offered the pickup,
 * press, run past the eight-second cut scene, and then drive off, because it is the exit from the
 * bin that settles the result. Between those steps the assertions read the saved store, the scene
 * objects, the pending calls and the engine log.
 */
using Curbside.Platform;
using Curbside.State;

namespace Curbside.Tests.Cycle;

public class PickupTests
{
    [Fact]
    public void Entering_a_bin_offers_pickup_and_marks_the_load()
    {
        using var w = new CycleWorld();
        Assert.False(w.Gm.CopKutuButton.ActiveSelf);
        Assert.Equal(0.9f, w.Gm.CopDolumCircle.fillAmount, 5);

        w.MoveTo(w.BinSpot(0));

        Assert.True(w.Gm.CopKutuButton.ActiveInHierarchy);
        // The world starts with a load of 9, and entering the bin copies that load to this key
        // before any press.
        Assert.Equal(9, w.Store.getInt(Keys.CopToplandiHafiza));
    }

    [Fact]
    public void A_full_truck_is_offered_nothing_at_a_bin()
    {
        using var w = new CycleWorld();
        w.SetLoad(10);
        // The 4 differs from the load of 10, so a write made on entering the bin would show up
        // below.
        w.Store.setInt(Keys.CopToplandiHafiza, 4);

        w.MoveTo(w.BinSpot(0));

        Assert.False(w.Gm.CopKutuButton.ActiveSelf);
        Assert.Equal(4, w.Store.getInt(Keys.CopToplandiHafiza));
    }

    [Fact]
    public void Pickup_adds_a_bin_freezes_the_truck_and_hands_it_back_after_eight_seconds()
    {
        using var w = new CycleWorld();
        w.MoveTo(w.BinSpot(0));
        // Taken before the press, so that Since(mark) returns only what the press itself logs: one
        // line holding the new load, 9 + 1 = 10.
        long mark = w.Engine.Log.Count;

        w.PressPickup();

        Assert.Equal(10, w.Load);
        Assert.Equal(new[] { "10" }, w.Engine.Log.Since(mark));
        Assert.True(w.Unloader.CopToplandiMi);
        Assert.False(w.Gm.CopKutuButton.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);
        Assert.False(w.Gm.DriveCanvas.ActiveSelf);
        Assert.False(w.Gm.MapCanvas.ActiveSelf);
        Assert.True(w.Gm.AnimCam[w.T].ActiveInHierarchy);
        Assert.False(w.MainCamera.Enabled);
        Assert.True(w.Parts.BinModel.ActiveInHierarchy);
        Assert.True(w.Parts.Bags.ActiveInHierarchy);
        Assert.Same(w.Gm.Siren, w.Gm.AracSes.clip);
        Assert.True(w.Gm.AracSes.isPlaying);
        Assert.Equal("CopAl", w.Parts.Lift.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("CoplerinDusmesi", w.Parts.Bags.GetComponent<Animator>()!.CurrentState);

        // the truck does not budge while frozen, even when pushed
        var before = w.Truck.Transform.Position;
        w.TruckBody.AddImpulse(new System.Numerics.Vector3(50000f, 0f, 0f));
        // 4.6 s falls between the compactor call at 4.5 s and the release at 8.0 s, so the
        // collector has moved while the truck is still frozen.
        w.Run(4.6);
        Assert.Equal(before, w.Truck.Transform.Position);
        Assert.Equal("CopAlTopla", w.Parts.Collector.GetComponent<Animator>()!.CurrentState);
        Assert.False(w.Parts.Bags.ActiveSelf);
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);

        // 4.6 + 3.5 = 8.1 s, just past the release.
        w.Run(3.5);
        Assert.Equal(RigidbodyConstraints.None, w.TruckBody.constraints);
        Assert.False(w.Parts.BinModel.ActiveSelf);
        Assert.False(w.Gm.AnimCam[w.T].ActiveSelf);
        Assert.True(w.MainCamera.Enabled);
        Assert.True(w.Gm.DriveCanvas.ActiveSelf);
        Assert.True(w.Gm.MapCanvas.ActiveSelf);
        Assert.False(w.Gm.AracSes.isPlaying);
    }

    [Fact]
    public void The_two_delayed_calls_of_a_pickup_are_the_compactor_then_the_release()
    {
        using var w = new CycleWorld();
        w.MoveTo(w.BinSpot(0));
        double now = w.Engine.Time.Time;

        w.PressPickup();

        // Sorted by due time, so the check does not depend on the order in which the scene lists
        // its calls.
        var calls = w.Scene.PendingCalls().OrderBy(c => c.Due).ToList();
        Assert.Equal(new[] { "CopAltoplaAnim", "FreezeBoz" }, calls.Select(c => c.Name));
        Assert.Equal(now + 4.5, calls[0].Due, 4);
        Assert.Equal(now + 8.0, calls[1].Due, 4);

        // one long frame makes both due together: they still run, compactor first
        w.Engine.Frame(10.0);
        Assert.Equal(0, w.Scene.PendingCallCount);
        Assert.Equal("CopAlTopla", w.Parts.Collector.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(RigidbodyConstraints.None, w.TruckBody.constraints);
    }

    [Fact]
    public void Leaving_after_a_pickup_removes_the_bin_and_a_full_truck_is_sent_to_the_depot()
    {
        using var w = new CycleWorld();
        // PickUpAt returns with the bin already left, so the exit has run: it used up the
        // CopToplandiMi flag and switched the bin off. The load went from 9 to 10, which is full,
        // and that triggers the single guide call to index 3.
        w.PickUpAt(0);

        Assert.False(w.Bins[0].ActiveSelf);
        Assert.False(w.Unloader.CopToplandiMi);
        Assert.False(w.Gm.CopKutuButton.ActiveSelf);
        Assert.True(w.Gm.GarageKonumAktif);
        Assert.Equal(new[] { 3 }, w.Route.GuideHistory);
        Assert.True(w.Gm.BayrakIcon.enabled);
        Assert.All(w.Bins.Skip(1), b => Assert.True(b.ActiveSelf));
    }

    [Fact]
    public void A_second_full_truck_exit_does_not_route_again()
    {
        using var w = new CycleWorld();
        w.PickUpAt(0);
        // The truck is full, so bin 1 offers nothing. Its exit finds no pickup to settle, which
        // leaves both the bin and the guide history unchanged.
        w.MoveTo(w.BinSpot(1));
        w.MoveTo(CycleWorld.Street);

        Assert.Equal(new[] { 3 }, w.Route.GuideHistory);
        Assert.True(w.Bins[1].ActiveSelf);
    }

    [Fact]
    public void Driving_through_a_bin_without_pressing_leaves_it_in_place()
    {
        using var w = new CycleWorld();
        w.MoveTo(w.BinSpot(0));
        w.MoveTo(CycleWorld.Street);

        Assert.True(w.Bins[0].ActiveSelf);
        Assert.False(w.Gm.CopKutuButton.ActiveSelf);
        Assert.Equal(9, w.Load);
        Assert.Empty(w.Route.GuideHistory);
    }

    [Fact]
    public void Two_overlapping_bins_and_one_pickup_remove_the_first_one_left()
    {
        using var w = new CycleWorld(overlappingPair: true);
        // The midpoint of the two bin spots lies inside both triggers, so one press happens while
        // two bins are entered.
        var both = (w.BinSpot(0) + w.BinSpot(1)) / 2f;
        w.MoveTo(both);
        w.PressPickup();
        w.Run(8.1);

        // sliding along +X leaves bin 0 first, bin 1 a little later
        w.MoveTo(both + new System.Numerics.Vector3(2.3f, 0f, 0f));
        Assert.False(w.Bins[0].ActiveSelf);
        Assert.True(w.Bins[1].ActiveSelf);

        w.MoveTo(CycleWorld.Street);
        // The exit from bin 0 used up the one pickup, so the later exit from bin 1 has nothing to
        // remove.
        Assert.True(w.Bins[1].ActiveSelf);
    }

    [Fact]
    public void The_load_gauge_moves_by_a_tenth_from_whatever_it_showed()
    {
        using var w = new CycleWorld();
        // 0.37 does not match the load of 9. A gauge worked out from the new load would show 1.0,
        // while one that adds to its old value shows 0.47.
        w.Gm.CopDolumCircle.fillAmount = 0.37f;
        w.MoveTo(w.BinSpot(0));
        w.PressPickup();

        Assert.Equal(0.37f + 0.1f, w.Gm.CopDolumCircle.fillAmount);
    }

    [Fact]
    public void A_truck_index_outside_the_lists_ends_the_pickup_where_it_fails()
    {
        using var w = new CycleWorld();
        w.MoveTo(w.BinSpot(0));
        // Set after the move and before the press, so the button is already offered and only the
        // pickup itself meets the bad index.
        w.Store.setInt(Keys.SeciliArac, 7);
        long mark = w.Engine.Log.Count;

        w.PressPickup();

        // siren and hidden controls came first; the camera rig lookup failed, so nothing later ran
        Assert.True(w.Gm.AracSes.isPlaying);
        Assert.False(w.Gm.DriveCanvas.ActiveSelf);
        Assert.False(w.Gm.MapCanvas.ActiveSelf);
        Assert.True(w.MainCamera.Enabled);
        Assert.Equal(9, w.Load);
        Assert.True(w.Gm.CopKutuButton.ActiveSelf);
        var lines = w.Engine.Log.Since(mark);
        // The engine catches the exception and logs it with this prefix, so the press returns
        // normally and the half-finished state can be inspected.
        Assert.Contains(lines, l => l.StartsWith("[engine]") && l.Contains("IndexOutOfRangeException"));
        Assert.Equal(0, w.Scene.PendingCallCount);
    }
}
