/*
 * Checks which bin the guide picks out and which of its marks are visible as the truck moves,
 * fills up or loses a bin. Tests place the truck in a CityWorld, step it so the guide updates,
 * then read Nearest and the mark arrays. Those arrays share one index with the bins.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform.Route;
using Curbside.State;

namespace Curbside.Tests.City;

/// <summary>The bins shown on the minimap and in the view, the nearest picked out while the truck has room.</summary>
public sealed class BinGuideTests
{
    private static BinGuide Guide(CityWorld w) => w.Scene.FindObjectOfType<BinGuide>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void The_bin_beside_the_truck_is_picked_out_on_the_map_and_in_the_view(int bin)
    {
        using var w = new CityWorld();
        var g = Guide(w);
        var at = w.Gm.SehirCopKutulari[bin].Transform.Position;
        // Two metres from the bin along X, so this bin should be the closest one.
        w.Place(new Vector3(at.X + 2f, 0f, at.Z), 90f);
        w.Steps(2);

        Assert.Equal(bin, g.Nearest);
        for (int i = 0; i < g.Bins.Length; i++)
        {
            // Each bin has a plain and a highlighted mark on both map and view, and exactly one of
            // each pair may show.
            Assert.Equal(i == bin, g.MapNearest[i].ActiveSelf);
            Assert.Equal(i != bin, g.MapDots[i].ActiveSelf);
            Assert.Equal(i == bin, g.ViewNearest[i].ActiveSelf);
            Assert.Equal(i != bin, g.ViewMarkers[i].ActiveSelf);
        }
    }

    [Fact]
    public void Map_dots_are_seen_by_the_minimap_only_and_view_markers_by_the_main_camera_only()
    {
        using var w = new CityWorld();
        var g = Guide(w);
        Assert.Equal(w.Gm.SehirCopKutulari.Length, g.Bins.Length);
        for (int i = 0; i < g.Bins.Length; i++)
        {
            Assert.Same(g.Bins[i], g.MapDots[i].Parent);
            // The layer decides which camera draws a mark: the minimap's own layer for the map,
            // layer 0 for the main view.
            Assert.Equal(RouteGuide.MinimapLayer, g.MapDots[i].Layer);
            Assert.Equal(RouteGuide.MinimapLayer, g.MapNearest[i].Layer);
            Assert.Equal(0, g.ViewMarkers[i].Layer);
            Assert.Equal(0, g.ViewNearest[i].Layer);
        }
    }

    [Fact]
    public void A_full_truck_picks_out_no_bin_and_a_bin_taken_away_is_never_picked()
    {
        using var w = new CityWorld();
        var g = Guide(w);
        var first = w.Gm.SehirCopKutulari[3];
        w.Place(first.Transform.Position + new Vector3(2f, 0f, 0f), 90f);
        w.Steps(2);
        Assert.Equal(3, g.Nearest);

        // The bin keeps its place in the array, so index 3 must be skipped and another bin chosen.
        first.SetActive(false);
        w.Steps(2);
        Assert.NotEqual(3, g.Nearest);
        Assert.True(g.Nearest >= 0);

        // Ten collected loads fill the truck, so Nearest becomes -1 and the highlights and view
        // markers go out.
        w.Store.setInt(Keys.CopToplandi, 10);
        w.Steps(2);
        Assert.Equal(-1, g.Nearest);
        Assert.All(g.MapNearest, o => Assert.False(o.ActiveSelf));
        Assert.All(g.ViewNearest, o => Assert.False(o.ActiveSelf));
        Assert.All(g.ViewMarkers, o => Assert.False(o.ActiveSelf));
        // Plain map dots stay on for a full truck. They are children of their bins, so the removed
        // bin's dot doesn't count as active here.
        Assert.Contains(g.MapDots, o => o.ActiveInHierarchy);
    }
}
