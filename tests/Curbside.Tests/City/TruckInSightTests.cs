using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Platform.Route;
using Curbside.Scenes;
using Curbside.State;

namespace Curbside.Tests.City;

/// <summary>
/// The town's scenery gives way to the cameras' view of the truck: what is drawn between a camera and the truck
/// (a crown, a lamp, a wall, the depot's canopy post, the dump's gantry, the shut door) leaves a hole there, so the
/// truck stays in sight over a drive and through every cut-scene, measured against what is drawn.
/// </summary>
public class TruckInSightTests
{
    /// <summary>The share of the truck a camera may lose to the town and still count as seeing it.</summary>
    private const float Allowed = 0.10f;

    /// <summary>Where a thing of the town stands: a point of it, and the lane beside it the truck drives along.</summary>
    private static (Vector3 Point, Vector3 Truck, float Yaw) Beside(Scene scene, string what)
    {
        Vector3 Nearest(string name, Vector3 near) =>
            scene.FindObjectsOfType<Collider>(includeInactive: true).Where(c => c.GameObject.Name == name)
                .Select(c => c.Transform.Position).MinBy(p => Vector3.DistanceSquared(p, near));
        switch (what)
        {
            case "a street tree's crown":
            {
                var t = Nearest("Tree", new Vector3(-27f, 0f, -8f));
                return (t + new Vector3(0f, 2.6f, 0f), Lane(t), 270f);
            }
            case "a street lamp's arm":
            {
                var l = Nearest("LampPost", new Vector3(-13f, 0f, -8f));
                float toRoad = MathF.Sign(CityScene.StreetZ.MinBy(z => MathF.Abs(z - l.Z)) - l.Z);
                return (l + new Vector3(0f, 6f, toRoad * 0.8f), Lane(l), 270f);
            }
            case "a building's wall":
            {
                var b = scene.FindObjectsOfType<BoxCollider>(includeInactive: true).Where(c => c.GameObject.Name == "Building")
                    .MinBy(c => Vector3.DistanceSquared(c.Transform.Position, new Vector3(53f, 0f, 20f)))!;
                // seen from beyond the building's back, so its walls face the camera
                var near = b.Transform.Position - new Vector3(0f, 0f, b.Size.Z / 2f);
                var back = b.Transform.Position + new Vector3(0f, 0f, b.Size.Z / 2f);
                return (new Vector3(back.X, 3f, back.Z), Lane(near), 270f);
            }
            case "the depot canopy's post":
            {
                var p = Nearest("CanopyPost", new Vector3(289f, 0f, 90f));
                return (p + new Vector3(0f, 4f, 0f), p - new Vector3(0f, 0f, 6f), 0f);
            }
            case "the dump's gantry":
            {
                var p = scene.Find("DumpCrane/PostL")!.Transform.Position;
                return (p with { Y = 6f }, p + new Vector3(-6f, 0f, -10f), 270f);
            }
            case "the shut roll-up door":
            {
                var d = scene.Find("Depot/DoorPanel")!.Transform.Position;
                return (d with { Y = 3.5f }, new Vector3(d.X - 6f, 0f, d.Z - 6f), 270f);
            }
            default: throw new ArgumentException(what);
        }

        // the lane of the nearest avenue on the thing's side
        static Vector3 Lane(Vector3 p)
        {
            float avenue = CityScene.StreetZ.MinBy(z => MathF.Abs(z - p.Z));
            return new Vector3(p.X + 4f, 0f, avenue + MathF.Sign(p.Z - avenue) * 3f);
        }
    }

    [Theory]
    // what stands between, the renderer that draws it, the least share of the truck it hides drawn whole
    [InlineData("a street tree's crown", "CityProps", 0.15f)]
    [InlineData("a street lamp's arm", "CityProps", 0.05f)]
    [InlineData("a building's wall", "CityBuildings", 0.9f)]
    [InlineData("the depot canopy's post", "CityBuildings", 0.05f)]
    [InlineData("the dump's gantry", "PostL", 0.05f)]
    [InlineData("the shut roll-up door", "DoorPanel", 0.9f)]
    public void Scenery_between_the_camera_and_the_truck_gives_way(string what, string drawnBy, float hides)
    {
        using var w = new CityWorld();
        var camObj = w.Scene.FindWithTag("MainCamera")!;
        var cam = camObj.GetComponent<Camera>()!;
        camObj.GetComponent<ChaseCamera>()!.Enabled = false;
        var (point, at, yaw) = Beside(w.Scene, what);
        w.Place(at, yaw);
        // the camera looks at the truck from beyond the thing, on the line through it
        var middle = at + new Vector3(0f, 1.8f, 0f);
        var eye = middle + Vector3.Normalize(point - middle) * MathF.Max(12.5f, Vector3.Distance(point, middle) + 4f);
        var look = middle - eye;
        camObj.Transform.Position = eye;
        camObj.Transform.Rotation = MathX.Euler(-MathF.Asin(look.Y / look.Length()) * MathX.Rad2Deg, MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg);
        w.Engine.Frame(CityWorld.Frame);

        Assert.True(cam.KeepInSight.Active, "the chase camera keeps the truck in sight");
        var kept = DrawnView.Of(cam, w.Truck);
        cam.KeepInSight = default;
        var whole = DrawnView.Of(cam, w.Truck);
        // drawn whole, the thing hides the truck: the place shows the fault
        Assert.True(whole.HiddenShare >= hides, $"{what}: only {whole.HiddenShare:P0} hidden with the scenery drawn whole");
        Assert.Equal(drawnBy, whole.HiddenMostBy?.GameObject.Name);
        Assert.True(kept.HiddenShare <= 0.01f, $"{what}: {kept.HiddenShare:P0} hidden, by {kept.HiddenMostBy?.GameObject.Name} at {kept.FirstHiddenAt}");
    }

    [Fact]
    public void Over_a_drive_along_the_route_the_chase_camera_keeps_the_truck_in_sight()
    {
        using var w = new CityWorld();
        var cam = w.Scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var route = w.Route;
        int next = 0, checks = 0;
        var worst = (Hidden: 0f, Where: "");
        for (int f = 0; f < 60 * 25; f++)
        {
            // the truck follows the route guide's line from destination to destination
            var truck = w.Truck.Transform;
            if (route.CurrentIndex < 0) route.guideTo(next);
            var pts = route.Line!.Points;
            if (pts.Count >= 3)
            {
                var dest = pts[^1];
                if (Vector2.Distance(new(truck.Position.X, truck.Position.Z), new(dest.X, dest.Z)) < 8f) route.guideTo(next = (next + 1) % 4);
                else
                {
                    var fwd = Vector3.Normalize(new Vector3(truck.Forward.X, 0f, truck.Forward.Z));
                    RouteLine.Pursue(pts, truck.Position, truck.Forward, Vector3.Dot(w.Body.Velocity, fwd), w.Engine.Input, straightSpeed: 12f, throttle: 0.8f);
                }
            }
            w.Engine.Frame(CityWorld.Frame);
            if (f % 10 != 0) continue;
            var view = DrawnView.Of(cam, w.Truck, 24);
            checks++;
            if (view.HiddenShare > worst.Hidden) worst = (view.HiddenShare, $"frame {f}, truck at {truck.Position}, by {view.HiddenMostBy?.GameObject.Name} at {view.FirstHiddenAt}");
        }
        Assert.True(checks > 100);
        Assert.True(worst.Hidden <= Allowed, $"{worst.Hidden:P0} of the truck hidden at {worst.Where}");
    }

    [Fact]
    public void Through_every_pickup_and_the_unloading_the_cut_scene_camera_keeps_the_truck_in_sight()
    {
        using var w = new CityWorld();
        var rig = w.Gm.AnimCam[0];
        var cam = rig.GetComponent<Camera>()!;
        var unloader = w.Scene.FindObjectOfType<CopBosaltmaManager>(includeInactive: true)!;
        var faults = new List<string>();
        void Watch(string name)
        {
            // the first frame, the lift up with the bin, the body tipping, the end
            for (int f = 0; f < 8 * 60; f++)
            {
                w.Engine.Frame(CityWorld.Frame);
                if (f is not (1 or 150 or 300 or 450)) continue;
                if (!cam.KeepInSight.Active) faults.Add($"{name}: the cut-scene camera keeps nothing in sight");
                var view = DrawnView.Of(cam, w.Truck, 24);
                if (view.Pixels == 0 || view.HiddenShare > Allowed)
                    faults.Add($"{name} at {f / 60f:F1} s: {view.HiddenShare:P0} of {view.Pixels} hidden, by {view.HiddenMostBy?.GameObject.Name} at {view.FirstHiddenAt}");
            }
            w.Seconds(0.5);
        }
        foreach (var bin in w.Gm.SehirCopKutulari)
        {
            var b = bin.Transform.Position;
            float avenue = CityScene.StreetZ.MinBy(z => MathF.Abs(z - b.Z));
            bool north = b.Z > avenue;
            w.Store.setInt(Keys.CopToplandi, 0);
            w.Place(new Vector3(b.X, 0f, avenue + (north ? 3.9f : -3.9f)), north ? 270f : 90f);
            w.Steps(2);
            w.Gm.CopKutuButton.GetComponent<Button>()!.Press();
            Watch(bin.Name);
        }
        float dumpX = CityScene.DumpCentre.X;
        foreach (var (x, z, yaw) in new[] { (dumpX, 101f, 0f), (dumpX, 97f, 180f) })
        {
            w.Place(CityScene.StartPosition, CityScene.StartYaw);
            w.Steps(2);
            w.Store.setInt(Keys.CopToplandi, 10);
            w.Place(new Vector3(x, 0f, z), yaw);
            w.Steps(2);
            Assert.True(unloader.BosaltBTN.ActiveInHierarchy, $"no unloading offered at {x} {z} {yaw}");
            unloader.BosaltBTN.GetComponent<Button>()!.Press();
            Watch($"the dump ({yaw})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(0, w.Engine.HandlerFaults);
    }
}
