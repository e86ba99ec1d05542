using System.Numerics;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// The town and the fuel regions fit: a low-fuel press finds the truck's region (by its x: 1 from -80 to 20, 2 from
/// 20 to 170, 3 from 170 to 350, all strict) wherever a truck can drive, and each region's station lies in it.
/// </summary>
public class FuelRegionTests
{
    /// <summary>The fuel region of an x, 1..3, or 0 where a press finds none.</summary>
    private static int Region(float x) => x > -80f && x < 20f ? 1 : x > 20f && x < 170f ? 2 : x > 170f && x < 350f ? 3 : 0;

    [Fact]
    public void Everywhere_a_truck_can_drive_lies_in_a_fuel_region()
    {
        // the ground a truck's centre reaches from the start, flooded over a grid reaching well past the hedge round
        // the town; the grid's points lie between whole quarter metres, never on a region's edge (x = 20 or 170)
        using var w = new CityWorld();
        const float cell = 0.25f, halfTruck = 1.15f, margin = 25f;
        float x0 = CityScene.StreetX[0] - margin + cell / 2f, z0 = CityScene.StreetZ[0] - margin + cell / 2f;
        int nx = (int)((CityScene.StreetX[^1] + margin - x0) / cell), nz = (int)((CityScene.StreetZ[^1] + margin - z0) / cell);
        var clear = BarrierTests.Clearance(BarrierTests.Solids(w.Scene), x0, z0, nx, nz, cell);
        var start = ((int)MathF.Round((CityScene.StartPosition.X - x0) / cell), (int)MathF.Round((CityScene.StartPosition.Z - z0) / cell));
        var reached = BarrierTests.Reach(clear, start, halfTruck);
        var ground = w.Vehicle.Ground!;

        float west = float.MaxValue, east = float.MinValue;
        var outside = new List<Vector2>();
        var surfaces = new HashSet<Surface>();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                if (!reached[i, j]) continue;
                var p = new Vector2(x0 + i * cell, z0 + j * cell);
                // the hedge shuts the flood in: it never runs to the grid's edge
                Assert.True(i > 0 && j > 0 && i < nx - 1 && j < nz - 1, $"the flood got out of the town at {p}");
                west = MathF.Min(west, p.X);
                east = MathF.Max(east, p.X);
                surfaces.Add(ground.At(p.X, p.Y));
                if (Region(p.X) == 0) outside.Add(p);
            }
        Assert.True(outside.Count == 0, $"{outside.Count} points a truck reaches lie in no fuel region, e.g. " +
            string.Join("; ", outside.Take(6).Select(p => $"({p.X:0.##}, {p.Y:0.##})")));
        // the flood did cover the town: the outer pavements at both ends, roads, pavements and grass
        float edge = CityScene.RoadHalf + CityScene.Pavement;
        Assert.True(west < CityScene.StreetX[0] - edge && east > CityScene.StreetX[^1] + edge, $"the flood reached x {west:0.#} to {east:0.#} only");
        Assert.Superset(new HashSet<Surface> { Surface.Road, Surface.Pavement, Surface.Grass }, surfaces);
    }

    /// <summary>Points on every street and avenue: each road's edges and centre line at every crossing and mid-block, and the outer pavements.</summary>
    public static TheoryData<float, float> StreetPoints()
    {
        var data = new TheoryData<float, float>();
        float[] across = { -CityScene.RoadHalf + 0.5f, 0f, CityScene.RoadHalf - 0.5f };
        float pavement = CityScene.RoadHalf + CityScene.Pavement - 0.5f;
        for (int i = 0; i < CityScene.StreetX.Length; i++)
            for (int j = 0; j < CityScene.StreetZ.Length; j++)
            {
                float x = CityScene.StreetX[i], z = CityScene.StreetZ[j];
                foreach (float d in across)
                {
                    data.Add(x + d, z);                                   // across the crossing
                    if (j + 1 < CityScene.StreetZ.Length) data.Add(x + d, (z + CityScene.StreetZ[j + 1]) / 2f); // along the street
                    if (i + 1 < CityScene.StreetX.Length) data.Add(CityScene.BlockMidX(i), z + d);               // along the avenue
                }
            }
        foreach (float z in CityScene.StreetZ)
        {
            data.Add(CityScene.StreetX[0] - pavement, z);   // the outermost pavements, west and east
            data.Add(CityScene.StreetX[^1] + pavement, z);
        }
        return data;
    }

    [Fact]
    public void Each_station_and_its_whole_forecourt_lie_in_the_station_s_own_region()
    {
        for (int i = 0; i < CityScene.StationCentres.Length; i++)
        {
            var c = CityScene.StationCentres[i];
            Assert.Equal(i + 1, Region(c.X));
            Assert.Equal(i + 1, Region(c.X - CityScene.ForecourtHalfWidth));
            Assert.Equal(i + 1, Region(c.X + CityScene.ForecourtHalfWidth));
        }
    }

    [Fact]
    public void A_low_fuel_press_anywhere_on_the_streets_guides_to_the_station_of_that_region()
    {
        using var w = new CityWorld();
        var points = StreetPoints();
        Assert.True(points.Count() > 100);
        foreach (var row in points)
        {
            float x = (float)row[0], z = (float)row[1];
            int region = Region(x);
            Assert.True(region > 0, $"({x}, {z}) lies in no region");
            // a new drive: the flag clear, no route; facing north, the truck's x is the point's
            w.Gm.BenzinKonumAktif = false;
            w.Route.stopGuidance();
            w.Place(new Vector3(x, 0f, z), 0f);
            w.Gm.BenzinCircle.fillAmount = 0.15f;
            long mark = w.Engine.Log.Count;
            w.Gm.GazBasDown();
            w.Gm.GazBasUp();
            Assert.Equal(new[] { $"bolge{region}" }, w.Engine.Log.Since(mark).Where(l => l.StartsWith("bolge")));
            Assert.Equal(region - 1, w.Route.CurrentIndex);
            var end = w.Route.Line!.Points[^1];
            var station = CityScene.StationCentres[region - 1];
            Assert.True(Vector2.Distance(new(end.X, end.Z), new(station.X, station.Z)) < 1f, $"from ({x}, {z}) the way ends at {end}");
        }
    }
}
