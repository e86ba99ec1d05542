using System.Numerics;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// Where the street bins stand: on the avenues' kerbs, never on the kerb a fuel station's forecourt or the depot's
/// driveway opens from (each on the north side of its avenue), so a truck turning in is not stopped by a pickup there.
/// </summary>
public class BinPlacesTests
{
    /// <summary>The lots that open onto an avenue's north kerb: centre x, the avenue's z, and how far either side the way in reaches.</summary>
    private static IEnumerable<(string What, float X, float Z, float Half)> WaysIn()
    {
        for (int i = 0; i < CityScene.StationCentres.Length; i++)
        {
            var c = CityScene.StationCentres[i];
            yield return ($"station {i}", c.X, c.Z - 15f, CityScene.ForecourtHalfWidth);
        }
        yield return ("the depot's door", CityScene.DepotDoor.X, CityScene.DepotStreetZ, 5.5f);
    }

    [Fact]
    public void No_bin_stands_on_the_kerb_of_a_forecourt_or_the_depot_s_driveway()
    {
        using var w = new CityWorld();
        var bins = w.Gm.SehirCopKutulari;
        Assert.True(bins.Length >= 20);
        foreach (var bin in bins)
        {
            var p = bin.Transform.Position;
            float avenue = CityScene.StreetZ.MinBy(z => MathF.Abs(z - p.Z));
            Assert.True(MathF.Abs(MathF.Abs(p.Z - avenue) - (CityScene.RoadHalf + 1.1f)) < 0.01f, $"{bin.Name} at {p} is not by a kerb");
            foreach (var (what, x, z, half) in WaysIn())
            {
                // the block side the way in opens from: between the crossings either side of it, north of its avenue
                int i = Array.FindLastIndex(CityScene.StreetX, s => s < x);
                bool sameSide = avenue == z && p.Z > z && p.X > CityScene.StreetX[i] && p.X < CityScene.StreetX[i + 1];
                Assert.False(sameSide, $"{bin.Name} at {p} stands on the kerb {what} opens from (x {x - half}..{x + half})");
            }
        }
    }
}
