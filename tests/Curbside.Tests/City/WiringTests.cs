/*
 * Checks that building the city scene already connects its managers, before any of them has
 * started. The assertions sit inside the scene's registered build function, directly after
 * CityScene.Build, and LoadScene triggers them. Once loading returns, the same test looks at what
 * start-up did to the stored load and its gauge.
 */
using Curbside.Ads;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.City;

/// <summary>The city's managers are handed one another when the scene is built.</summary>
public class WiringTests
{
    [Fact]
    public void Every_city_manager_holds_its_collaborators_before_any_start_up_runs()
    {
        using var world = new Curbside.Tests.Fixtures.GameWorld(realScenes: false);
        var engine = world.Engine;
        var seen = new List<string>();
        engine.Scenes.Register(2, "City", scene =>
        {
            CityScene.Build(scene);
            // built, not started: nothing has had the chance to look anything up yet
            var gm = scene.FindObjectOfType<GameManager>()!;
            var route = scene.FindObjectOfType<Curbside.Platform.Route.RouteGuide>()!;
            var unloader = scene.FindObjectOfType<CopBosaltmaManager>()!;
            Assert.Same(route, gm.routeGuide);
            Assert.Same(unloader, gm.copBosaltmaManager);
            Assert.Same(gm, unloader.gameManager);
            Assert.Same(route, unloader.routeGuide);
            var bins = scene.FindObjectsOfType<CopKutusuManager>(includeInactive: true);
            Assert.Equal(gm.SehirCopKutulari.Length, bins.Count);
            // Comparing tuples checks all three references of a bin at once, and inactive bins are
            // included so that none is missed.
            Assert.All(bins, b => Assert.Equal((gm, route, unloader), (b.gameManager!, b.routeGuide!, b.copBosaltmaManager!)));
            var stations = scene.FindObjectsOfType<BenzinManager>(includeInactive: true);
            Assert.Equal(3, stations.Count);
            Assert.All(stations, s => Assert.Equal((gm, route), (s.gameManager!, s.routeGuide!)));
            var door = scene.FindObjectOfType<GarageDoor>(includeInactive: true)!;
            Assert.Equal((gm, route), (door.gameManager!, door.routeGuide!));
            var watch = scene.FindObjectOfType<watchad1>(includeInactive: true)!;
            Assert.Same(scene.FindObjectOfType<reklamkontrol>(includeInactive: true), watch.reklam);
            Assert.Same(gm, watch.gameManager);
            // Reached only if every assertion above passed. The list is checked after loading, so
            // a build that was skipped or broke off cannot look like a success.
            seen.Add("checked");
        });
        // Four is stored first so that the nine read later can only have been written during
        // start-up.
        world.Store.setInt(Keys.CopToplandi, 4);
        engine.Scenes.LoadScene(2);
        Assert.Equal(["checked"], seen);
        // started, no frame run yet: the gauge already shows the nine the drive manager stored for the visit
        Assert.Equal(9, world.Store.getInt(Keys.CopToplandi));
        // Nine pieces show as a fill of 0.9, a full load being ten.
        Assert.Equal(0.9f, engine.ActiveScene!.FindObjectOfType<GameManager>()!.CopDolumCircle.fillAmount, 5);
        Assert.Equal(0, engine.HandlerFaults);
    }
}
