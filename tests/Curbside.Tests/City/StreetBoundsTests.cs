using System.Numerics;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.Town;

namespace Curbside.Tests.City;

/// <summary>
/// The streets are where a truck drives: no way wide enough for a truck leads from a street or a pavement in
/// between a block's buildings, except onto a forecourt, into the depot's yard or a park; a truck that turns off a
/// little early meets the hedge or the railing across the gap and gets back onto the street.
/// </summary>
public class StreetBoundsTests
{
    private const float Cell = 0.25f;

    /// <summary>The blocks' index (street x, avenue z) a ground point lies in, or null on the streets and pavements.</summary>
    private static (int I, int J)? BlockOf(Vector2 p)
    {
        const float inset = CityScene.RoadHalf + CityScene.Pavement;
        int? Index(float v, float[] lines)
        {
            for (int i = 0; i + 1 < lines.Length; i++)
                if (v > lines[i] + inset && v < lines[i + 1] - inset) return i;
            return null;
        }
        var i = Index(p.X, CityScene.StreetX);
        var j = Index(p.Y, CityScene.StreetZ);
        return i is int a && j is int b ? (a, b) : null;
    }

    /// <summary>Where a truck is meant to drive off the streets: a park, a station's half block, the depot's yard.</summary>
    private static bool Entrance(Vector2 p)
    {
        if (BlockOf(p) is not var (i, j)) return true;
        if (CityScene.IsPark(i, j)) return true;
        if (p.X > CityScene.DepotX0 && p.X < CityScene.DepotX1 && p.Y > CityScene.DepotZ0 && p.Y < CityScene.DepotZ1) return true;
        foreach (var c in CityScene.StationCentres)
            if (BlockOf(new Vector2(c.X, c.Z)) == (i, j))
            {
                // the half of the block on the station's side of its middle
                float mid = (CityScene.StreetZ[j] + CityScene.StreetZ[j + 1]) / 2f;
                if ((p.Y < mid) == (c.Z < mid)) return true;
            }
        return false;
    }

    [Fact]
    public void No_opening_a_truck_fits_through_leads_off_the_streets_into_a_block()
    {
        // a disc as wide as a gap a truck (2.5 m) could still be worked through, flooded from the start over the
        // ground its centre can reach: wherever it gets in past a block's front line, a way leads off the streets
        using var w = new CityWorld();
        const float halfTruck = 1.15f, past = 2.5f;
        float inset = CityScene.RoadHalf + CityScene.Pavement + 2f;
        float x0 = CityScene.StreetX[0] - inset, z0 = CityScene.StreetZ[0] - inset;
        int nx = (int)((CityScene.StreetX[^1] + inset - x0) / Cell), nz = (int)((CityScene.StreetZ[^1] + inset - z0) / Cell);
        var clear = BarrierTests.Clearance(BarrierTests.Solids(w.Scene), x0, z0, nx, nz, Cell);
        (int, int) CellOf(Vector3 p) => ((int)MathF.Round((p.X - x0) / Cell), (int)MathF.Round((p.Z - z0) / Cell));
        var reached = BarrierTests.Reach(clear, CellOf(CityScene.StartPosition), halfTruck);

        // the flood covers the town's streets: every crossing, every forecourt and the dump
        foreach (var sx in CityScene.StreetX)
            foreach (var sz in CityScene.StreetZ)
            {
                var (i, j) = CellOf(new Vector3(sx, 0f, sz));
                Assert.True(reached[i, j], $"the crossing at ({sx}, {sz}) is out of reach");
            }
        foreach (var p in CityScene.StationCentres.Append(CityScene.DumpCentre))
        {
            var (i, j) = CellOf(p);
            Assert.True(reached[i, j], $"{p} is out of reach");
        }

        var off = new List<Vector2>();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                if (!reached[i, j]) continue;
                var p = new Vector2(x0 + i * Cell, z0 + j * Cell);
                if (BarrierTests.IntoBlock(p) > past && !Entrance(p)) off.Add(p);
            }
        var places = off.GroupBy(p => ((int)MathF.Floor(p.X / 10f), (int)MathF.Floor(p.Y / 10f))).ToList();
        Assert.True(places.Count == 0, $"a truck gets off the streets in {places.Count} places, e.g. " +
            string.Join("; ", places.Take(10).Select(g => $"{g.Count() * Cell * Cell:F0} m² about ({g.Average(p => p.X):F0}, {g.Average(p => p.Y):F0})")));
    }

    [Fact]
    public void The_walkers_loops_keep_clear_of_every_solid_shape()
    {
        using var w = new CityWorld();
        var solids = BarrierTests.Solids(w.Scene);
        var rings = w.Scene.FindObjectOfType<WalkerManager>()!.Rings;
        Assert.NotEmpty(rings);
        var blocked = new List<Vector3>();
        foreach (var r in rings)
            for (float u = 0f; u < WalkerManager.Perimeter(r); u += 0.5f)
            {
                var p = WalkerManager.At(r, u).Point;
                // a walker is about 0.4 m across
                if (BarrierTests.SolidAt(solids, new Vector2(p.X, p.Z), 0.2f)) blocked.Add(p);
            }
        Assert.True(blocked.Count == 0, $"{blocked.Count} points of the walkers' loops stand in something solid, e.g. {string.Join("; ", blocked.Take(6))}");
    }

    [Theory]
    // where the truck is (facing yaw, degrees: 0 north, 90 east) on its way along a street, holding the gas and
    // turning right too early; it backs out with the wheel over, steers back (letting go of the key once it faces
    // along the street again) and drives on along the street (keys:seconds)
    [InlineData(139f, 20f, 0f)]      // into the alley between shops or flats, from the street to their west
    [InlineData(180f, 3f, 270f)]     // the same block's alley from the avenue to its south
    [InlineData(-59f, -40f, 0f)]     // behind the houses of a block, from the side street
    [InlineData(-39f, -3f, 90f)]     // between two lots of houses' front gardens, from the avenue
    [InlineData(-59f, 10f, 0f)]      // past a forecourt's corner, off the side street onto the station's lot
    public void A_truck_turning_off_early_is_stopped_at_the_gap_and_gets_back_onto_the_street(float x, float z, float yaw)
    {
        using var w = new CityWorld();
        w.Place(new Vector3(x, 0f, z), yaw);
        float Off() => MathF.Abs(MathX.DeltaAngle(yaw, MathX.YawOf(w.Truck.Transform.Rotation)));
        void Drive(string script, bool untilAlong = false)
        {
            foreach (var hold in BarrierTests.Moves(script))
            {
                foreach (var k in hold.Keys) w.Key(k, true);
                for (int i = 0; i < (int)Math.Round(hold.Seconds / GameTime.FixedStep); i++)
                {
                    if (untilAlong && Off() < 8f) { w.Key(Key.A, false); w.Key(Key.D, false); }
                    w.Steps(1);
                    var p = w.Truck.Transform.Position;
                    Assert.True(BarrierTests.IntoBlock(new Vector2(p.X, p.Z)) < 2f,
                        $"holding {string.Join('+', hold.Keys)} the truck got {BarrierTests.IntoBlock(new Vector2(p.X, p.Z)):F1} m into a block, at {p}");
                }
                foreach (var k in hold.Keys) w.Key(k, false);
            }
        }
        Drive("W:1 WD:3.5");
        // it has met what closes the gap and stands against it
        Assert.True(w.Vehicle.ForwardSpeed < 1f, $"the truck still runs at {w.Vehicle.ForwardSpeed:F1} m/s at {w.Truck.Transform.Position}");
        Drive("SD:3");
        Drive("WA:2 W:2", untilAlong: true);
        var at = w.Truck.Transform.Position;
        float heading = MathX.YawOf(w.Truck.Transform.Rotation);
        float off = MathF.Abs(((heading - yaw) % 360f + 540f) % 360f - 180f);
        Assert.True(BarrierTests.IntoBlock(new Vector2(at.X, at.Z)) == 0f && off < 20f && w.Vehicle.ForwardSpeed > 5f,
            $"backed out and steered away, the truck stands at {at} heading {heading:F0} at {w.Vehicle.ForwardSpeed:F1} m/s");
        Assert.Equal(0, w.Engine.HandlerFaults);
    }

    [Theory]
    [InlineData(0, Key.A)]
    [InlineData(0, Key.D)]
    [InlineData(1, Key.A)]
    [InlineData(1, Key.D)]
    [InlineData(2, Key.A)]
    [InlineData(2, Key.D)]
    public void A_truck_at_the_pumps_turns_round_on_the_station_lot_and_drives_out_onto_its_avenue(int station, Key wheel)
    {
        // pulled up between the pumps facing the kiosk, the driver swings round on full lock and lets go once facing
        // the avenue: the walls round the lot leave it room, and the whole lot's width along the avenue to come out over
        using var w = new CityWorld();
        var c = CityScene.StationCentres[station];
        float avenue = CityScene.StreetZ.Where(z => z < c.Z).Max();
        w.Place(c, 0f);
        w.Key(Key.W, true);
        w.Steps(50);
        w.Key(wheel, true);
        bool out_ = false;
        for (int i = 0; i < 500 && !out_; i++)
        {
            if (MathF.Abs(MathX.DeltaAngle(MathX.YawOf(w.Truck.Transform.Rotation), 180f)) < 20f) w.Key(wheel, false);
            w.Steps(1);
            out_ = MathF.Abs(w.Truck.Transform.Position.Z - avenue) < CityScene.RoadHalf;
        }
        Assert.True(out_, $"on full lock the truck is still on the lot after 11 s, at {w.Truck.Transform.Position} running {w.Vehicle.ForwardSpeed:F1} m/s");
    }
}
