using System.Numerics;
using Curbside.Drive;
using Curbside.Platform;
using Curbside.Scenes;

namespace Curbside.Tests.City;

/// <summary>The depot door's trigger in the real city: over the driveway and the hall, never over the avenue.</summary>
public class DepotDoorTests
{
    [Fact]
    public void The_door_trigger_stays_behind_the_avenues_kerb()
    {
        using var w = new CityWorld();
        var door = w.Scene.FindObjectOfType<GarageDoor>(includeInactive: true)!;
        var box = door.GameObject.GetComponent<BoxCollider>()!;
        float near = door.Transform.Position.Z + box.Center.Z - box.Size.Z / 2f;
        float kerb = CityScene.StreetZ[2] + CityScene.RoadHalf;
        Assert.True(near >= kerb, $"the trigger reaches to z = {near}, over the avenue (kerb at {kerb})");
        // and still out over the driveway, ahead of the door itself
        Assert.True(near < CityScene.DepotDoor.Z - 1f);
    }

    [Theory]
    // the avenue's lanes by the door: westbound in its lane, westbound hugging the kerb, eastbound
    [InlineData(323f, 62.4f, -90f)]
    [InlineData(323f, 64.6f, -90f)]
    [InlineData(279f, 57.6f, 90f)]
    public void Driving_past_the_door_keeps_the_way_to_the_depot(float x, float z, float yaw)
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

    [Fact]
    public void Turning_in_at_the_door_still_ends_the_guidance()
    {
        using var w = new CityWorld();
        w.Place(new Vector3(CityScene.DepotDoor.X, 0f, 62f), 0f);
        w.Gm.GarageKonumAktif = true;
        w.Route.guideTo(3);
        w.Key(Key.W, true);
        w.Seconds(3);
        Assert.Equal(-1, w.Route.CurrentIndex);
        Assert.False(w.Gm.GarageKonumAktif);
    }
}
