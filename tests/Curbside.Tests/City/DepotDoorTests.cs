using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>
/// The depot's two doors in the real city, the front one on the avenue z = 60 and the back one on the avenue behind:
/// each trigger over its driveway and the hall, never over its avenue; each ends the depot guidance when a truck turns
/// in, and neither when one drives past.
/// </summary>
public class DepotDoorTests
{
    /// <summary>The door's trigger object, the z of its avenue's kerb and which way the avenue lies from the door (-1 south, +1 north).</summary>
    public static TheoryData<string, float, float> Doors => new()
    {
        { "Depot/GarageDoor", CityScene.DepotStreetZ + CityScene.RoadHalf, -1f },
        { "Depot/BackDoor", CityScene.DepotBackStreetZ - CityScene.RoadHalf, 1f },
    };

    [Theory]
    [MemberData(nameof(Doors))]
    public void Each_door_trigger_stays_behind_its_avenues_kerb_and_reaches_into_the_hall(string name, float kerb, float street)
    {
        using var w = new CityWorld();
        var o = w.Scene.Find(name)!;
        Assert.NotNull(o.GetComponent<GarageDoor>());
        var box = o.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // its ends along the street's axis, in the world
        float a = o.Transform.TransformPoint(box.Center - new Vector3(0f, 0f, box.Size.Z / 2f)).Z;
        float b = o.Transform.TransformPoint(box.Center + new Vector3(0f, 0f, box.Size.Z / 2f)).Z;
        float outer = street < 0f ? MathF.Min(a, b) : MathF.Max(a, b), inner = street < 0f ? MathF.Max(a, b) : MathF.Min(a, b);
        Assert.True((outer - kerb) * street <= 0f, $"{name} reaches to z = {outer}, over the avenue (kerb at {kerb})");
        // and still out over the driveway, ahead of the door itself, and well into the hall
        float wall = street < 0f ? CityScene.DepotZ0 : CityScene.DepotZ1;
        Assert.True((outer - wall) * street > 1f, $"{name} begins at z = {outer}, not out on its driveway");
        Assert.True((wall - inner) * street > 10f, $"{name} reaches only to z = {inner} into the hall");
        Assert.Equal(CityScene.DepotDoor.X, o.Transform.Position.X, 0.01f);
    }

    [Theory]
    // the avenues' lanes by the doors: on the front door's avenue westbound in its lane, westbound hugging the kerb,
    // eastbound; on the back door's avenue eastbound in its lane (the door's side), eastbound hugging the kerb, westbound
    [InlineData(323f, 62.4f, -90f)]
    [InlineData(323f, 64.6f, -90f)]
    [InlineData(279f, 57.6f, 90f)]
    [InlineData(279f, 117.6f, 90f)]
    [InlineData(279f, 115.4f, 90f)]
    [InlineData(323f, 122.4f, -90f)]
    public void Driving_past_a_door_keeps_the_way_to_the_depot(float x, float z, float yaw)
    {
        using var w = new CityWorld();
        w.Place(new Vector3(x, 0f, z), yaw);
        w.Gm.GarageKonumAktif = true;
        w.Route.guideTo(3);
        w.Key(Key.W, true);
        for (int i = 0; i < 300 && MathF.Abs(w.Truck.Transform.Position.X - x) < 44f; i++) w.Steps(1);
        Assert.True(MathF.Abs(w.Truck.Transform.Position.X - x) >= 40f, $"the truck got only to {w.Truck.Transform.Position}");
        Assert.Equal(3, w.Route.CurrentIndex);
        Assert.True(w.Gm.GarageKonumAktif);
    }

    [Theory]
    // turning in from the avenue's door-side lane: at the front heading north, at the back heading south
    [InlineData("Depot/DoorPanel", 62f, 0f)]
    [InlineData("Depot/BackDoorPanel", 118f, 180f)]
    public void Turning_in_at_either_door_ends_the_guidance_and_rolls_that_door_up(string panel, float z, float yaw)
    {
        using var w = new CityWorld();
        var door = w.Scene.Find(panel)!;
        var other = w.Scene.Find(panel == "Depot/DoorPanel" ? "Depot/BackDoorPanel" : "Depot/DoorPanel")!;
        float shut = door.Transform.LocalScale.Y;
        w.Place(new Vector3(CityScene.DepotDoor.X, 0f, z), yaw);
        w.Gm.GarageKonumAktif = true;
        w.Route.guideTo(3);
        w.Key(Key.W, true);
        w.Seconds(3);
        Assert.Equal(-1, w.Route.CurrentIndex);
        Assert.False(w.Gm.GarageKonumAktif);
        Assert.True(door.Transform.LocalScale.Y < shut * 0.3f, $"{panel} is {door.Transform.LocalScale.Y:0.0} m down with the truck through it");
        // the other door, not reached, is as it was built
        Assert.Equal(shut, other.Transform.LocalScale.Y, 0.01f);
    }
}
