/*
 * Drives the trucks of the city scene headless and checks how they move, collide and obey their
 * controls. Each test builds its own CityWorld, sets a truck down with Place, gives it keys, a
 * velocity or pointer input, lets time run through Seconds, Steps or Engine.Frame, and then reads
 * the body's velocity or the truck's position. Yaw 0 faces +Z, 90 faces +X and 270 faces -X, and
 * velocities are in metres per second. The last two tests go through the on-screen controls
 * instead of the keyboard and start from settings that name the control scheme.
 */
using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Settings;
using Curbside.Platform.Vehicle;
using Curbside.Scenes;

namespace Curbside.Tests.City;

public class VehicleTests
{
    [Fact]
    public void Every_truck_is_a_rigid_body_with_a_cab_and_a_body_collider()
    {
        using var w = new CityWorld();
        Assert.Equal(5, w.Gm.Araclar.Length);
        foreach (var t in w.Gm.Araclar)
        {
            Assert.Equal("Araclar", t.Parent!.Name);
            Assert.NotNull(t.GetComponent<Rigidbody>());
            Assert.NotNull(t.GetComponent<VehicleController>());
            var cols = new List<BoxCollider>();
            t.GetComponentsInChildren(cols);
            Assert.Contains(cols, c => c.tag == "Player" && !c.IsTrigger);
            Assert.Contains(cols, c => c.tag == "Dorse" && !c.IsTrigger);
        }
        // With the parent at the origin its position adds no offset, so a truck's local position
        // can be written as a street coordinate.
        Assert.Equal(Vector3.Zero, w.Gm.Araclar[0].Parent!.Transform.Position);
        // The cut-scene cameras start switched off and must not carry the main camera's tag, or a
        // lookup by that tag could return one of them.
        Assert.All(w.Gm.AnimCam, c => { Assert.False(c.ActiveSelf); Assert.NotNull(c.GetComponent<Camera>()); Assert.NotEqual("MainCamera", c.Tag); });
        Assert.True(w.Gm.SehirCopKutulari.Length >= 20); // two loads at least
        Assert.All(w.Gm.SehirCopKutulari, b => Assert.True(b.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal(50, w.Gm.Egzozlar.Length);
        Assert.Equal(30, w.Gm.Korumalar.Length);
        Assert.Equal(35, w.Gm.Guneslikler.Length);
    }

    [Fact]
    public void The_truck_tops_out_near_sixty_and_the_brake_stops_it()
    {
        using var w = new CityWorld();
        w.Place(new Vector3(-52f, 0f, -63f), 90f); // the long southern avenue, eastwards
        w.Key(Key.W, true);
        w.Seconds(12);
        // Metres per second times 3.6 gives km/h, so the accepted 50 to 61 km/h is about 13.9 to
        // 16.9 m/s.
        float v = w.Body.Velocity.Length() * 3.6f;
        Assert.InRange(v, 50f, 61f);
        // The gas is let go first, so the brake is measured without the engine pushing against it.
        w.Key(Key.W, false);
        w.Key(Key.Space, true);
        w.Seconds(3);
        Assert.True(w.Body.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_backs_up()
    {
        using var w = new CityWorld();
        w.Key(Key.S, true);
        w.Seconds(2);
        Assert.True(w.Vehicle.ForwardSpeed < -1f);
        // The truck starts out facing +X, so backing up shows as a smaller X; the one-metre margin
        // rules out mere settling.
        Assert.True(w.Truck.Transform.Position.X < CityScene.StartPosition.X - 1f);
    }

    [Fact]
    public void Steering_turns_tighter_at_low_speed_and_the_tyres_kill_sideways_slide()
    {
        // the street x = 70, northwards in its right-hand lane, clear of everything for a block
        var lane = new Vector3(73f, 0f, -40f);
        using var w = new CityWorld();
        w.Place(lane, 0f);
        w.Body.Velocity = new Vector3(3f, 0f, 4f); // heading +Z: 3 m/s sideways, 4 forward
        w.Steps(5);
        // The sideways axis is read after the steps, because the truck may have turned a little
        // while the tyres worked.
        var right = w.Truck.Transform.Right;
        Assert.True(MathF.Abs(Vector3.Dot(w.Body.Velocity, right)) < 0.1f);

        using var slow = new CityWorld();
        using var fast = new CityWorld();
        // Turning radius is speed divided by yaw rate in radians per second: 3 m/s at 30 degrees
        // per second (0.524 rad/s) gives about 5.7 m. The floor of 0.001 keeps a truck that is not
        // turning from dividing by zero.
        float RadiusAt(CityWorld x, float speed)
        {
            x.Place(lane, 0f);
            x.Key(Key.D, true);
            x.Body.Velocity = new Vector3(0f, 0f, speed);
            for (int i = 0; i < 60; i++)
            {
                // The gas is switched on below the target speed and off above it at each step;
                // held down throughout, it would carry the slow truck well past 3 m/s and spoil
                // the comparison.
                x.Key(Key.W, x.Vehicle.ForwardSpeed < speed); // held at that speed
                x.Steps(1);
            }
            float yawRate = MathF.Abs(x.Body.YawRate) * MathX.Deg2Rad;
            return MathF.Abs(x.Vehicle.ForwardSpeed) / MathF.Max(1e-3f, yawRate);
        }
        float rs = RadiusAt(slow, 3f), rf = RadiusAt(fast, 14f);
        // The radius at 3 m/s has to be less than half of that at 14 m/s; the message prints both
        // when it is not.
        Assert.True(rs * 2f < rf, $"{rs} {rf}");
    }

    [Fact]
    public void A_truck_driven_into_a_building_stops_at_its_wall()
    {
        using var w = new CityWorld();
        // the building on the lot north of the avenue at x = 25 has its south face at z = 10.5
        w.Place(new Vector3(25f, 0f, -3f), 0f);
        // The truck starts at full speed 13.5 m short of the wall, so it hits within the first
        // seconds and then keeps pushing with the gas down for the rest of the four.
        w.Body.Velocity = new Vector3(0f, 0f, VehicleController.TopSpeed);
        w.Key(Key.W, true);
        w.Seconds(4);
        Assert.True(w.Truck.Transform.Position.Z < 10.5f, $"truck at {w.Truck.Transform.Position}");
        Assert.True(w.Body.Velocity.Length() < 1f);
    }

    [Fact]
    public void A_fast_truck_does_not_pass_through_the_depot_wall()
    {
        using var w = new CityWorld();
        w.Place(new Vector3(297f, 0f, 85f), 270f);
        // 30 m/s is nearly twice what the truck reaches on its own, so it covers far more ground
        // per physics step, which is where a collision check on end positions alone could miss the
        // wall.
        w.Body.Velocity = new Vector3(-30f, 0f, 0f);
        w.Key(Key.W, true);
        w.Seconds(3);
        Assert.True(w.Truck.Transform.Position.X > CityScene.DepotX0, $"truck at {w.Truck.Transform.Position}");
    }

    [Fact]
    public void A_stopped_engine_does_not_drive_until_the_gas_is_pressed_again()
    {
        using var w = new CityWorld();
        w.Vehicle.stopEngine();
        // Throttle is set directly here, past the keyboard, to show that the value alone moves
        // nothing while the engine is off; the W key below also starts it again.
        w.Vehicle.Throttle = 1f;
        w.Steps(50);
        Assert.True(w.Body.Velocity.Length() < 0.01f);
        w.Key(Key.W, true);
        w.Seconds(1);
        Assert.True(w.Vehicle.EngineRunning);
        Assert.True(w.Body.Velocity.Length() > 1f);
    }

    [Fact]
    public void The_on_screen_controls_follow_the_scheme_and_the_pedal_runs_the_gas_operations()
    {
        using var w = new CityWorld(settings: GameSettings.Defaults with { Language = GameLanguages.English, ControlScheme = nameof(ControlScheme.Gyro) });
        var c = w.Controls;
        Assert.True(c.GyroControls.ActiveInHierarchy);
        Assert.False(c.TouchControls.ActiveInHierarchy);
        w.Engine.Input.Tilt = -0.6f;
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(-0.6f, c.Steer, 3);

        // The scheme changes while the scene is running, and one frame is enough for the two
        // control groups to swap.
        c.Settings.setControlScheme(ControlScheme.TouchScreen);
        w.Engine.Frame(CityWorld.Frame);
        Assert.True(c.TouchControls.ActiveInHierarchy);
        Assert.False(c.GyroControls.ActiveInHierarchy);
        c.RightButton.PointerDown();
        w.Engine.Frame(CityWorld.Frame);
        Assert.Equal(1f, c.Steer);
        c.RightButton.PointerUp(false);

        c.GasPedal.PointerDown();
        // The flag is checked before any frame runs: the pedal's pointer events set and clear it
        // at once.
        Assert.True(w.Gm.GazBasildi);
        w.Seconds(1);
        Assert.True(w.Body.Velocity.Length() > 1f);
        c.GasPedal.PointerUp(false);
        Assert.False(w.Gm.GazBasildi);
    }

    [Fact]
    public void The_steering_wheel_turns_by_dragging_and_springs_back()
    {
        using var w = new CityWorld(settings: GameSettings.Defaults with { Language = GameLanguages.English, ControlScheme = nameof(ControlScheme.SteeringWheel) });
        var c = w.Controls;
        var r = c.SteeringWheel.CanvasRect;
        // CanvasRect holds the left and top edges in X and Y and the width and height in Z and W.
        var centre = new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f);
        var input = w.Engine.Input;
        input.SetPointer(centre + new Vector2(0f, -90f), true); // grab the top of the rim
        w.Engine.Frame(CityWorld.Frame);
        for (int i = 1; i <= 9; i++)
        {
            // The angle runs from -80 to 0 degrees in steps of 10, with y growing downwards, so
            // the pointer goes from the top of the rim to (90, 0) on its right: a quarter turn,
            // hence the 80 to 91 expected below.
            float a = (-90f + i * 10f) * MathX.Deg2Rad; // drag clockwise to the right-hand side
            input.SetPointer(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 90f, true);
            w.Engine.Frame(CityWorld.Frame);
        }
        Assert.InRange(c.WheelTurn, 80f, 91f);
        Assert.Equal(c.WheelTurn, c.SteeringWheel.Rotation);
        Assert.True(c.Steer > 0.25f);
        // Released where the drag ended, so letting go adds no turn of its own; the wheel then has
        // half a second to come back to exactly zero.
        input.SetPointer(centre + new Vector2(90f, 0f), false);
        w.Seconds(0.5);
        Assert.Equal(0f, c.WheelTurn);
    }
}
