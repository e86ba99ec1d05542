/*
 * Checks the unloading half of the collection cycle: the offer at the dump, the pay, the falling
 * pieces, the hook swings and the fuel check on leaving. Each test builds its own CycleWorld,
 * which starts with a load of 9, then moves the truck to AtDump and usually presses the unload
 * button. Pay, load and gauge change at the press, while the pieces, the truck's release and the
 * hooks follow on simulated time, so a test must run frames to see them. Leaving the dump is a
 * separate event that clears the pay label and may route the truck to a fuel station.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.State;

namespace Curbside.Tests.Cycle;

public class UnloadTests
{
    [Fact]
    public void An_empty_truck_is_not_offered_the_unload_button()
    {
        using var w = new CycleWorld();
        w.SetLoad(0);
        w.MoveTo(CycleWorld.AtDump);
        Assert.False(w.Unloader.BosaltBTN.ActiveSelf);
    }

    [Fact]
    public void Only_the_body_counts_at_the_dump()
    {
        using var w = new CycleWorld();
        // the truck's own collider reaches into the dump, the body does not
        w.MoveTo(CycleWorld.DumpAt + new Vector3(0f, 0f, 6.5f));
        // Checks the set-up before the result: the collider tagged Player is inside the trigger
        // and the one tagged Dorse is not, so the hidden button can only be down to the tag.
        var dumpTrigger = w.City.Dump.GetComponent<BoxCollider>()!;
        Assert.Contains(dumpTrigger.Overlaps, c => c.tag == "Player");
        Assert.DoesNotContain(dumpTrigger.Overlaps, c => c.tag == "Dorse");
        Assert.False(w.Unloader.BosaltBTN.ActiveSelf);
        w.MoveTo(CycleWorld.AtDump);
        Assert.True(w.Unloader.BosaltBTN.ActiveSelf);
    }

    [Fact]
    public void A_full_load_pays_ten_thousand_and_every_bin_comes_back()
    {
        // Starting money of 250 shows that the pay is added and not written over: 250 + 10 × 1000
        // = 10250.
        using var w = new CycleWorld(money: 250);
        w.PickUpAt(0);
        Assert.False(w.Bins[0].ActiveSelf);

        w.MoveTo(CycleWorld.AtDump);
        Assert.True(w.Unloader.BosaltBTN.ActiveSelf);
        w.PressUnload();

        Assert.Equal(10250, w.Money);
        Assert.Equal("+10000", w.Gm.GelirGiderText.text);
        Assert.Equal(0, w.Load);
        Assert.Equal(0f, w.Gm.CopDolumCircle.fillAmount);
        Assert.False(w.Unloader.BosaltBTN.ActiveSelf);
        Assert.All(w.Bins, b => Assert.True(b.ActiveSelf));
        Assert.Equal(RigidbodyConstraints.FreezeAll, w.TruckBody.constraints);
        Assert.True(w.Gm.AnimCam[w.T].ActiveInHierarchy);
        Assert.False(w.MainCamera.Enabled);
        Assert.False(w.Gm.DriveCanvas.ActiveSelf);
        Assert.False(w.Gm.MapCanvas.ActiveSelf);
        Assert.Equal("DorseBosalt", w.Parts.Body.GetComponent<Animator>()!.CurrentState);

        // Just past the release at 8 s. The label is still there, because it is cleared by leaving
        // the dump and not by the end of the cut scene.
        w.Run(8.1);
        Assert.Equal(RigidbodyConstraints.None, w.TruckBody.constraints);
        Assert.True(w.MainCamera.Enabled);
        Assert.True(w.Gm.DriveCanvas.ActiveSelf);
        Assert.False(w.Gm.AracSes.isPlaying);
        Assert.Equal("+10000", w.Gm.GelirGiderText.text);

        // the label stays until a second after the body has left the dump
        long mark = w.Engine.Log.Count;
        w.MoveTo(CycleWorld.Street);
        Assert.Contains("çıktı", w.Engine.Log.Since(mark));
        // 0.9 s and then 0.2 s more put one check on each side of the one-second delay.
        w.Run(0.9);
        Assert.Equal("+10000", w.Gm.GelirGiderText.text);
        w.Run(0.2);
        Assert.Equal("", w.Gm.GelirGiderText.text);

        // the refilled street offers pickups again
        w.MoveTo(w.BinSpot(0));
        Assert.True(w.Gm.CopKutuButton.ActiveSelf);
    }

    /// <summary>
    /// Normal pay is load × 1000, so 9 gives 9000 and 1 gives 1000. In the tutorial the load does
    /// not matter: 9 and 10 both pay 1000. The money starts at 40, so the first row ends at 9040.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 9000, "+9000")]
    [InlineData(0, 1, 1000, "+1000")]
    [InlineData(1, 9, 1000, "+1000")]
    [InlineData(1, 10, 1000, "+1000")]
    public void The_pay_is_a_thousand_a_bin_or_a_flat_thousand_in_the_tutorial(int tutorial, int load, int pay, string label)
    {
        using var w = new CycleWorld(tutorial: tutorial, money: 40);
        w.SetLoad(load);
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();

        Assert.Equal(40 + pay, w.Money);
        Assert.Equal(label, w.Gm.GelirGiderText.text);
        Assert.Equal(0, w.Load);
    }

    [Fact]
    public void A_stray_unload_with_an_empty_truck_does_nothing()
    {
        // Tutorial mode makes this check strict. In normal mode an empty load would pay 0 × 1000 =
        // 0 even if the unloading ran, while the flat tutorial pay would show as 1040.
        using var w = new CycleWorld(tutorial: 1, money: 40);
        w.SetLoad(0);
        w.MoveTo(CycleWorld.AtDump);

        // Calls the handler directly, because an empty truck is never offered the button.
        w.Unloader.bosalbutton();

        Assert.Equal(40, w.Money);
        Assert.Equal(RigidbodyConstraints.None, w.TruckBody.constraints);
        Assert.True(w.MainCamera.Enabled);
        Assert.Equal(0, w.Scene.PendingCallCount);
    }

    [Fact]
    public void Exactly_thirty_pieces_fall_per_unloading_and_each_lives_three_seconds()
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.AtDump);
        var spawn = w.Parts.CopPos.Transform;
        double pressed = w.Engine.Time.Time;
        w.PressUnload();

        // born keeps the time each piece was first seen. live holds the pieces still waiting to be
        // destroyed; each moves from there into lifetimes once, so equal counts of 30 mean that no
        // piece was left over.
        var born = new Dictionary<GameObject, double>();
        var lifetimes = new List<double>();
        var live = new HashSet<GameObject>();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            w.Engine.Frame(CycleWorld.Frame);
            double now = w.Engine.Time.Time;
            var seen = w.LivePieces();
            foreach (var piece in seen)
            {
                // Only the first sighting goes on to the position checks. In later frames the
                // piece has fallen away from the spawn point and would fail them.
                if (born.ContainsKey(piece)) continue;
                born[piece] = now;
                // placed as spawned: within a metre across and a hand's breadth up and along of the spawn point
                var p = spawn.Position;
                var at = piece.Transform.Position;
                Assert.InRange(at.X - p.X, -1f - 1e-4f, 1f + 1e-4f);
                Assert.InRange(at.Y - p.Y, -0.1f - 1e-4f, 0.1f + 1e-4f);
                Assert.InRange(at.Z - p.Z, -0.1f - 1e-4f, 0.1f + 1e-4f);
                Assert.Same(w.Parts.CopPos, piece.Parent);
                live.Add(piece);
            }
            // Loops over a copy, because the body removes entries from live.
            foreach (var piece in live.ToList())
            {
                if (!piece.IsDestroyed) continue;
                lifetimes.Add(now - born[piece]);
                live.Remove(piece);
            }
        }

        Assert.Equal(30, born.Count);
        Assert.Equal(30, lifetimes.Count);
        // Destruction is noticed once per frame, so a life may read up to one frame longer than
        // three seconds, but not shorter.
        Assert.All(lifetimes, life => Assert.InRange(life, 3.0 - 1e-6, 3.0 + CycleWorld.Frame + 1e-6));
        var first = born.Values.Min() - pressed;
        var last = born.Values.Max() - pressed;
        // The first piece is due at 1.15 s and the last at 5.5 s, which fits thirty pieces 0.15 s
        // apart: 1.15 + 29 × 0.15 = 5.5. Each spawn can slip to the next frame, so the upper limit
        // for the last one allows 31 frames.
        Assert.InRange(first, 1.15 - 1e-6, 1.15 + 2 * CycleWorld.Frame);
        Assert.InRange(last, 5.5 - 1e-6, 5.5 + 31 * CycleWorld.Frame);
        var kinds = born.Keys.Select(p => p.Name).Distinct().OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "CopBag", "CopBox", "CopCan" }, kinds);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Pieces_take_the_vector_part_of_the_spawn_rotation(float truckYaw)
    {
        using var w = new CycleWorld();
        // The truck is turned before it moves, so it already has this yaw when it reaches the dump
        // and the spawn point turns with it.
        w.Truck.Transform.Rotation = MathX.Yaw(truckYaw);
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        var q = w.Parts.CopPos.Transform.Rotation;
        // Drops W and scales the rest back to length one. A spawn turned a quarter turn about Y,
        // (0, 0.707, 0, 0.707), becomes (0, 1, 0, 0), a half turn. An unturned spawn leaves all
        // zeros, which has no direction, and the piece then stays unturned.
        var expected = MathX.SafeNormalize(new Quaternion(q.X, q.Y, q.Z, 0f));

        GameObject? piece = null;
        // Stops at the first frame with a piece, while its rotation is fresh. The limit of 200
        // frames turns a missing piece into a failed assertion and not an endless loop.
        for (int i = 0; i < 200 && piece == null; i++)
        {
            w.Engine.Frame(CycleWorld.Frame);
            piece = w.LivePieces().FirstOrDefault();
        }

        Assert.NotNull(piece);
        var got = piece!.Transform.Rotation;
        // the same turn (q and -q are one rotation)
        Assert.True(MathF.Abs(Quaternion.Dot(got, expected)) > 0.9999f, $"{got} vs {expected}");
        if (truckYaw == 0f) Assert.True(MathF.Abs(got.W) > 0.9999f, "a zero vector part leaves the piece unturned");
    }

    [Fact]
    public void Pieces_fall_to_the_floor_and_a_pause_holds_them()
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        // The first piece appears at 1.15 s, so at 1.2 s it has only begun to fall.
        w.Run(1.2);
        var piece = w.LivePieces().First();
        float startY = piece.Transform.Position.Y;

        w.Engine.Time.TimeScale = 0f;
        w.Run(2.0);
        // Compared exactly: with the time scale at 0 the piece must not move at all. The two
        // paused seconds do not count towards its three-second life either.
        Assert.Equal(startY, piece.Transform.Position.Y);
        Assert.False(piece.IsDestroyed);

        w.Engine.Time.TimeScale = 1f;
        // The piece has now lived about 1.55 s of scaled time, enough to land but well short of
        // the 3 s at which it is destroyed.
        w.Run(1.5);
        Assert.True(piece.Transform.Position.Y < startY - 0.5f);
        Assert.True(piece.GetComponent<GarbagePiece>()!.Landed);
        Assert.Equal(piece.GetComponent<GarbagePiece>()!.FloorY, piece.Transform.Position.Y, 4);
    }

    [Fact]
    public void Two_unloadings_within_75_seconds_run_two_hook_routines_side_by_side()
    {
        using var w = new CycleWorld();
        var hook0 = w.Unloader.KancaAnim[0].GetComponent<Animator>()!;
        var hook1 = w.Unloader.KancaAnim[1].GetComponent<Animator>()!;
        // Counts from the animator's full history, so swings that happened during a long Run are
        // included.
        int Swings() => hook0.History.Count(s => s == "CopKanca");

        w.UnloadAtDump();             // t = 0: load 9 tipped
        Assert.Equal(1, Swings());
        w.PickUpAt(0);                // a pickup makes the button available again
        w.Run(2.0);
        w.UnloadAtDump();             // about 18.4 s after the first
        Assert.Equal(3, Swings());    // first routine: 0 and 15 s; second: its first swing

        // Each routine swings at 0, 15, 30, 45 and 60 s and is over by 75 s, so 80 s outlasts
        // both. Two routines of five swings give 10 on each hook.
        w.Run(80);
        Assert.Equal(10, Swings());
        Assert.Equal(10, hook1.History.Count(s => s == "CopKanca2"));
        Assert.Equal(0, w.Scene.RoutineCount);
    }

    [Fact]
    public void The_hooks_swing_at_fifteen_second_intervals()
    {
        using var w = new CycleWorld();
        var hook = w.Unloader.KancaAnim[0].GetComponent<Animator>()!;
        w.MoveTo(CycleWorld.AtDump);
        w.PressUnload();
        var counts = new List<int>();
        // Each pass counts just before a 15 s mark and then steps one frame beyond it. The swings
        // at 0, 15, 30, 45 and 60 s therefore read as 1 to 5; a late or early swing would shift a
        // count.
        for (int s = 1; s <= 5; s++)
        {
            w.Run(14.9);
            counts.Add(hook.History.Count);
            w.Run(0.1 + CycleWorld.Frame);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, counts);
        // Twenty more seconds cover the next interval, which shows that there is no sixth swing.
        w.Run(20);
        Assert.Equal(5, hook.History.Count);
    }

    /// <summary>
    /// The limit is inclusive: 0.2 still routes and 0.21 does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.21f, false)]
    public void Leaving_the_dump_with_low_fuel_routes_to_the_first_station_whatever_was_in_force(float fuel, bool routes)
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.AtDump);
        // Another route and a raised fuel flag are put in place first, to show that neither one
        // holds back the call to station 0. With fuel at 0.1 the history reads 2, then 0.
        w.Route.guideTo(2);
        w.Gm.BenzinKonumAktif = true;
        w.Gm.BenzinCircle.fillAmount = fuel;

        w.MoveTo(CycleWorld.Street);

        Assert.Equal(routes ? new[] { 2, 0 } : new[] { 2 }, w.Route.GuideHistory);
        Assert.True(w.Gm.BenzinKonumAktif);
    }

    [Fact]
    public void Leaving_the_dump_with_low_fuel_sets_the_fuel_flag()
    {
        using var w = new CycleWorld();
        w.MoveTo(CycleWorld.AtDump);
        // The test does not raise the flag itself here, unlike the one above, so the exit from the
        // dump has to set it.
        w.Gm.BenzinCircle.fillAmount = 0.15f;
        w.MoveTo(CycleWorld.Street);
        Assert.Equal(0, w.Route.CurrentIndex);
        Assert.True(w.Gm.BenzinKonumAktif);
    }

    [Fact]
    public void A_truck_index_outside_the_lists_ends_the_unloading_where_it_fails()
    {
        using var w = new CycleWorld(money: 5);
        w.MoveTo(CycleWorld.AtDump);
        // Changed only after the truck has reached the dump, so the button is offered as usual and
        // the press is what meets the bad index.
        w.Store.setInt(Keys.SeciliArac, 9);

        w.PressUnload();

        // paid and controls hidden before the camera rig lookup failed; the load was not tipped
        Assert.Equal(9005, w.Money);
        Assert.False(w.Gm.DriveCanvas.ActiveSelf);
        Assert.False(w.Gm.MapCanvas.ActiveSelf);
        // Pay comes before the camera lookup, giving 5 + 9 × 1000 = 9005, while emptying the load
        // and starting the routines come after it. The load therefore stays at 9 and no routine is
        // running.
        Assert.Equal(9, w.Load);
        Assert.Equal(0, w.Scene.RoutineCount);
        Assert.Contains(w.Log, l => l.StartsWith("[engine]") && l.Contains("IndexOutOfRangeException"));
    }
}
