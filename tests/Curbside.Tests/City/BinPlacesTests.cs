using System.Numerics;
using Curbside.Platform;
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

    [Theory]
    // each door's avenue: the bins between the crossings either side of the door keep their pickup trigger off the
    // door's driveway and the lane a truck turns in from, so it never stops there by mistake
    // (the door's side, its avenue, and the half-width of its driveway where the kerb is dropped)
    [InlineData("front", CityScene.DepotStreetZ, 5.5f)]
    [InlineData("back", 120f, 7f)]
    public void The_bins_by_a_depot_door_keep_their_reach_off_its_driveway(string door, float avenue, float driveway)
    {
        Assert.Equal(avenue, door == "front" ? CityScene.DepotStreetZ : CityScene.DepotBackStreetZ);
        using var w = new CityWorld();
        float x = CityScene.DepotDoor.X;
        int i = Array.FindLastIndex(CityScene.StreetX, s => s < x);
        int seen = 0;
        foreach (var bin in w.Gm.SehirCopKutulari)
        {
            var p = bin.Transform.Position;
            if (CityScene.StreetZ.MinBy(z => MathF.Abs(z - p.Z)) != avenue || p.X < CityScene.StreetX[i] || p.X > CityScene.StreetX[i + 1]) continue;
            seen++;
            var box = bin.GetComponent<BoxCollider>()!;
            float near = MathF.Abs(p.X - x) - box.Size.X / 2f;
            Assert.True(near > driveway + 2.5f, $"{bin.Name} at {p} reaches to {near:0.0} m from the {door} door's middle");
        }
        Assert.Equal(1, seen); // one per block side, moved along, not dropped
    }
}
