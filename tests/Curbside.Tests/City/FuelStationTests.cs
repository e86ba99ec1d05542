/*
 * Runs the truck over a fuel station in a CityWorld and checks what the stop costs and what it
 * shows. Enter puts the truck on the first forecourt with a known fuel level and an empty bill,
 * steps let fuel flow, and Leave moves the truck off, which settles the bill. The outcome is then
 * read from the stored money, the income label, the ad panel or the route guide. The stop's
 * running amount is odeme, a fraction of a tank that BenzinManager.Fatura turns into money. The
 * last two tests check the stations' place on the map and the room on their forecourts.
 */
using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.City;

public class FuelStationTests
{
    private static readonly Vector3 OnForecourt = CityScene.StationCentres[0];
    private static readonly Vector3 Away = new(-62f, 0f, -3f);

    /// <summary>
    /// Takes a zero-based index, while the scene names count from one: 0 finds FuelStation1.
    /// </summary>
    private static BenzinManager Station(CityWorld w, int i) => w.Scene.Find($"FuelStation{i + 1}")!.GetComponent<BenzinManager>()!;

    /// <summary>Drives the truck onto the forecourt of station 1 (one step) and takes back what that step poured.</summary>
    private static BenzinManager Enter(CityWorld w, float fuel)
    {
        w.Place(OnForecourt, 0f); // pulled in from the avenue, between the pump islands
        var s = Station(w, 0);
        // Has to come after Place. Set earlier, the gauge would already hold the fuel of the
        // arrival step, and the count of 1001 steps below would be off by one.
        w.Gm.BenzinCircle.fillAmount = fuel;
        s.odeme = 0f;
        return s;
    }

    /// <summary>
    /// The tests read the money straight after this call without another step, so the bill has to
    /// be settled within the placement itself.
    /// </summary>
    private static void Leave(CityWorld w) => w.Place(Away, 90f);

    [Theory]
    [InlineData(1.001f, 150)]  // a full tank from empty: 150.15
    [InlineData(0.5f, 75)]
    [InlineData(0.01f, 2)]     // exactly 1.5 in single precision: to the even 2
    [InlineData(0.03f, 4)]     // 4.5: to the even 4, not 5
    [InlineData(0.07f, 10)]    // 10.5: to the even 10
    [InlineData(0f, 0)]
    public void The_bill_is_the_single_precision_product_rounded_half_to_even(float odeme, int bill)
    {
        Assert.Equal(bill, BenzinManager.Fatura(odeme));
    }

    [Fact]
    public void A_thousand_and_one_steps_fill_an_empty_tank_for_150()
    {
        using var w = new CityWorld(money: 1000);
        var s = Enter(w, 0f);
        // A step pours about a thousandth of a tank. Summed in single precision, a thousand of
        // them still end just short of 1, so one more step is needed to fill it.
        w.Steps(1000);
        Assert.True(w.Gm.BenzinCircle.fillAmount < 1f);
        w.Steps(1);
        Assert.Equal(1f, w.Gm.BenzinCircle.fillAmount);
        Assert.True(s.odeme > 1f && s.odeme < 1.01f);
        w.Steps(10);
        Assert.True(s.odeme < 1.01f); // a full tank takes no more
        Leave(w);
        // The amount poured is a little over 1, which bills as 150: 1000 - 150 = 850.
        Assert.Equal(850, w.Store.getInt(Keys.Para));
        Assert.Equal("-150", w.Gm.GelirGiderText.text);
        // The label outlives the stop by about three seconds; 3.2 leaves a small margin for its
        // clearing.
        w.Seconds(3.2);
        Assert.Equal("", w.Gm.GelirGiderText.text);
        Assert.Equal(0f, s.odeme);
    }

    [Fact]
    public void Coming_back_within_three_seconds_bills_each_stop_once()
    {
        using var w = new CityWorld(money: 1000);
        var s = Enter(w, 0f);
        w.Steps(500);                      // half a tank: 75
        Leave(w);
        Assert.Equal(925, w.Store.getInt(Keys.Para));
        // The amount is back at zero at once, not when the label clears. If it waited for the
        // label, the second stop below would be charged for the first one's fuel again.
        Assert.Equal(0f, s.odeme);

        w.Seconds(1);                      // back before the label's clear has run
        // Placed directly rather than through Enter, which would overwrite the gauge and zero
        // odeme, and so hide an amount carried over from the first stop.
        w.Place(OnForecourt, 0f);
        w.Steps(100);                      // a tenth more: 15
        Leave(w);
        // A tenth of a tank is 15, so 925 becomes 910. The arrival step pours as well, but that
        // extra thousandth is lost in the rounding.
        Assert.Equal(925 - BenzinManager.Fatura(0.1f), w.Store.getInt(Keys.Para)); // not 75 again
        Assert.Equal("-" + BenzinManager.Fatura(0.1f), w.Gm.GelirGiderText.text);
        w.Seconds(3.2);
        Assert.Equal("", w.Gm.GelirGiderText.text);
    }

    [Fact]
    public void One_money_buys_a_whole_tank_and_leaves_minus_149_without_a_label()
    {
        using var w = new CityWorld(money: 1);
        Enter(w, 0f);
        w.Steps(1001);
        Leave(w);
        // Any money above zero lets the whole tank flow, and the bill may push the balance below
        // zero: 1 - 150 = -149.
        Assert.Equal(-149, w.Store.getInt(Keys.Para));
        Assert.Equal("", w.Gm.GelirGiderText.text);
        // The store is already right after Leave; the money text is only read after one more step.
        w.Steps(1);
        Assert.Equal("$-149", w.Gm.ParaText.text);
    }

    [Fact]
    public void Without_money_no_fuel_flows_and_the_ad_offer_shows_until_the_truck_leaves()
    {
        using var w = new CityWorld(money: 0);
        var s = Enter(w, 0.1f);
        w.Steps(30);
        // Exact equality is meant: not even one step's worth may flow in thirty steps.
        Assert.Equal(0.1f, w.Gm.BenzinCircle.fillAmount);
        Assert.True(w.Gm.ReklamPanel.ActiveSelf);
        Assert.NotNull(w.Gm.ReklamPanel.Find("AdButtons"));
        Leave(w);
        Assert.False(w.Gm.ReklamPanel.ActiveSelf);
        Assert.Equal(0, w.Store.getInt(Keys.Para));
        Assert.Equal(0f, s.odeme);
    }

    [Fact]
    public void Leaving_with_a_full_tank_and_nothing_taken_shows_minus_zero()
    {
        using var w = new CityWorld(money: 500);
        Enter(w, 1f);
        w.Steps(5);
        Leave(w);
        Assert.Equal(500, w.Store.getInt(Keys.Para));
        // A bill of zero still goes through the label, as a minus sign followed by 0, and leaves
        // the money alone.
        Assert.Equal("-0", w.Gm.GelirGiderText.text);
    }

    [Fact]
    public void Leaving_at_exactly_a_fifth_keeps_the_low_fuel_route()
    {
        // Without money nothing is poured, so the gauge is still exactly 0.2 when the truck leaves
        // and the test hits the boundary itself.
        using var w = new CityWorld(money: 0);
        w.Gm.BenzinCircle.fillAmount = 0.15f;
        // Pressing the gas with the gauge at 0.15 is what starts the low fuel route.
        w.Gm.GazBasDown();
        w.Gm.GazBasUp();
        Assert.True(w.Gm.BenzinKonumAktif);
        Enter(w, 0.2f);
        Leave(w);
        Assert.True(w.Gm.BenzinKonumAktif);
        Assert.Equal(0, w.Route.StopCount);
        Assert.True(w.Gm.BayrakIcon.enabled);
    }

    [Fact]
    public void Leaving_with_enough_fuel_ends_the_route_and_a_full_truck_is_sent_to_the_depot()
    {
        using var w = new CityWorld(money: 1000);
        w.Gm.BenzinCircle.fillAmount = 0.1f;
        w.Gm.GazBasDown();
        w.Gm.GazBasUp();
        w.Store.setInt(Keys.CopToplandi, 10);
        Enter(w, 0.6f);
        w.Steps(10);
        Leave(w);
        Assert.False(w.Gm.BenzinKonumAktif);
        Assert.Equal(1, w.Route.StopCount);
        // Guidance went first to station 1 (index 0) and then to the depot (index 3), with the one
        // stop between them.
        Assert.Equal(new[] { 0, 3 }, w.Route.GuideHistory);
        Assert.Equal(3, w.Route.CurrentIndex);
        Assert.False(w.Gm.GarageKonumAktif);
    }

    [Fact]
    public void Every_region_has_its_station()
    {
        using var w = new CityWorld();
        for (int i = 0; i < 3; i++)
        {
            var s = w.Scene.Find($"FuelStation{i + 1}")!;
            Assert.NotNull(s.GetComponent<BenzinManager>());
            Assert.True(s.GetComponent<BoxCollider>()!.IsTrigger);
            // The guide must point at the very object that carries the pump's trigger, not at
            // another one in the same place.
            Assert.Same(s, w.Route.Destinations[i]);
        }
        Assert.InRange(w.Route.Destinations[0].Transform.Position.X, -80f, 20f);
        Assert.InRange(w.Route.Destinations[1].Transform.Position.X, 20f, 170f);
        Assert.InRange(w.Route.Destinations[2].Transform.Position.X, 170f, 350f);
    }

    [Fact]
    public void Every_forecourt_leaves_a_truck_room_between_the_canopy_posts_and_the_pumps()
    {
        using var w = new CityWorld();
        foreach (var c in CityScene.StationCentres)
        {
            // Names repeat from station to station, so posts and islands are picked by a box of 15
            // m by 8 m either way around this centre.
            bool Here(Component x) => MathF.Abs(x.Transform.Position.X - c.X) < 15f && MathF.Abs(x.Transform.Position.Z - c.Z) < 8f;
            var posts = w.Scene.AllComponents.OfType<SphereCollider>().Where(x => x.GameObject.Name == "CanopyPost" && Here(x)).ToList();
            var islands = w.Scene.AllComponents.OfType<BoxCollider>().Where(x => x.GameObject.Name == "PumpIsland" && Here(x)).ToList();
            Assert.Equal((4, 2), (posts.Count, islands.Count));
            foreach (var post in posts)
            {
                var p = post.Transform.Position;
                // a lane past every island a truck (2.1 m wide) drives along with a metre to spare on each side
                foreach (var island in islands)
                {
                    var q = island.Transform.Position;
                    // Distance from a point to an upright rectangle: an axis counts as 0 while the
                    // post lies within the island's extent along it. A post 3 m past the end and 4
                    // m past the side is 5 m away, less its own radius.
                    float dx = MathF.Max(0f, MathF.Abs(p.X - q.X) - island.Size.X / 2f);
                    float dz = MathF.Max(0f, MathF.Abs(p.Z - q.Z) - island.Size.Z / 2f);
                    float gap = MathF.Sqrt(dx * dx + dz * dz) - post.Radius;
                    Assert.True(gap >= 4f, $"the post at {p} stands {gap:F1} m from the pump island at {q}");
                }
                // and between two posts more than a truck's length (8 m), to turn in under the canopy from the side
                foreach (var other in posts.Where(o => o != post))
                {
                    var o = other.Transform.Position;
                    float clear = Vector3.Distance(p, o) - post.Radius - other.Radius;
                    Assert.True(clear >= 9.5f, $"the posts at {p} and {o} stand {clear:F1} m apart");
                }
            }
        }
    }
}
