/*
 * Runs small scenes through the physics and checks trigger reports, collisions, mass, and where
 * shapes end up. Each test builds its objects in _h.Load, advances with _h.Steps, then reads
 * transforms, velocities and the trigger counters. Moves and switches made from code are followed
 * by steps before the counters are read, while an impulse shows in the velocity at once. Expected
 * distances rest on 0.02 s per step: a velocity of 5 covers 5 units in 50 steps. Driver, Pusher
 * and Kick, at the end, act on a body from within the component callbacks.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;
using static SceneBits;

public class PhysicsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// harness and scene, and Dispose ends it.
    /// </summary>
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_crossing_a_static_trigger_reports_enter_stays_once_per_step_and_leave(bool teleport)
    {
        TriggerCounter bin = null!;
        GameObject truck = null!;
        _h.Load(s =>
        {
            bin = Trigger(s, "Bin", new Vector3(0, 0, 10), new Vector3(4, 1, 4)).Counter;
            truck = Box(s, "Truck", Vector3.Zero, new Vector3(2, 1, 2)).Obj;
            // The truck either jumps in and out of the trigger or is driven through it at 0.2
            // units a step; both ways must give the same sequence of reports.
            if (!teleport) truck.AddComponent(new Driver { Velocity = new Vector3(0, 0, 10) });
        });

        if (teleport)
        {
            _h.Steps(3);
            Assert.Equal(0, bin.Enter);
            truck.Transform.Position = new Vector3(0, 0, 10);
            _h.Steps(10);
            truck.Transform.Position = new Vector3(0, 0, 40);
            _h.Steps(5);
        }
        else _h.Steps(100);

        Assert.Equal(1, bin.Enter);
        Assert.Equal(1, bin.Exit);
        // Events shows a single stay entry although Stay counts many, so this checks the order of
        // the reports and the lines below check their number.
        Assert.Equal(new[] { "enter:Truck", "stay:Truck", "exit:Truck" }, bin.Events);
        Assert.Equal(bin.Stay, bin.StaySteps.Distinct().Count()); // one stay per step
        // Driven, the 2-deep truck overlaps the 4-deep bin while its centre goes from z 7 to 13: 6
        // units at 0.2 a step is about 30 stays. Teleported, it is inside for 10 steps. The ranges
        // leave room for the steps at either edge.
        Assert.InRange(bin.Stay, teleport ? 8 : 25, teleport ? 11 : 36);
    }

    [Fact]
    public void A_throwing_trigger_handler_is_logged_and_the_next_component_still_hears_it()
    {
        TriggerCounter counter = null!;
        _h.Load(s =>
        {
            var bin = s.Create("Bin");
            bin.AddComponent(new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
            bin.AddComponent<ThrowingTrigger>();
            // Added after ThrowingTrigger on the same object, so it hears the event only if the
            // exception thrown before it does not end the delivery.
            counter = bin.AddComponent<TriggerCounter>();
            Box(s, "Truck", Vector3.Zero, new Vector3(1, 1, 1));
        });
        _h.Steps(3);
        Assert.Equal(1, counter.Enter);
        Assert.Contains("[engine] ThrowingTrigger.OnTriggerEnter failed: InvalidOperationException: lid stuck", _h.Log);
    }

    [Fact]
    public void A_kinematic_body_is_seen_by_a_static_trigger()
    {
        TriggerCounter gate = null!;
        GameObject lift = null!;
        _h.Load(s =>
        {
            gate = Trigger(s, "Gate", new Vector3(0, 0, 5), new Vector3(2, 1, 2)).Counter;
            lift = s.Create("Lift");
            lift.AddComponent(new Rigidbody { IsKinematic = true });
            lift.AddComponent(new BoxCollider());
        });
        _h.Steps(2);
        // The lift has no velocity and is placed straight into the gate, which spans z 4 to 6, so
        // the overlap must be found from its new place alone.
        lift.Transform.Position = new Vector3(0, 0, 5);
        _h.Steps(2);
        Assert.Equal(1, gate.Enter);
    }

    [Fact]
    public void Each_collider_inside_gets_one_stay_per_step()
    {
        TriggerCounter dump = null!;
        _h.Load(s =>
        {
            dump = Trigger(s, "Dump", Vector3.Zero, new Vector3(10, 1, 10)).Counter;
            // Cab and Body are two separate objects here, standing apart inside one trigger, so
            // each must be counted for itself.
            Box(s, "Cab", new Vector3(-2, 0, 0), new Vector3(1, 1, 1));
            Box(s, "Body", new Vector3(2, 0, 0), new Vector3(1, 1, 1));
        });
        _h.Steps(3);
        // Counting from here leaves the entry steps out: 2 colliders over the next 10 steps give
        // exactly 20 stays.
        int stays = dump.Stay;
        _h.Steps(10);
        Assert.Equal(2, dump.Enter);
        Assert.Equal(20, dump.Stay - stays);
        Assert.All(dump.StaySteps.GroupBy(s => s), g => Assert.Equal(2, g.Count()));
    }

    /// <summary>
    /// Names what gets switched off: a whole object or just its collider component, on the
    /// trigger's side or the truck's, or only the truck's child.
    /// </summary>
    public enum Switched { TriggerObject, ColliderObject, ColliderComponent, TriggerComponent, ChildColliderObject }

    [Theory]
    [InlineData(Switched.TriggerObject)]
    [InlineData(Switched.ColliderObject)]
    [InlineData(Switched.ColliderComponent)]
    [InlineData(Switched.TriggerComponent)]
    [InlineData(Switched.ChildColliderObject)]
    public void Switching_off_either_side_drops_the_overlap_silently_and_switching_on_enters_again(Switched what)
    {
        GameObject trigger = null!, truck = null!, bumper = null!;
        TriggerCounter counter = null!;
        _h.Load(s =>
        {
            (trigger, counter) = Trigger(s, "Bin", Vector3.Zero, new Vector3(6, 1, 6));
            truck = Box(s, "Truck", Vector3.Zero, new Vector3(1, 1, 1)).Obj;
            bumper = s.Create("Bumper", truck);
            bumper.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
            bumper.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.5f) });
        });
        _h.Steps(3);
        Assert.Equal(2, counter.Enter); // the truck's box and its bumper

        Action<bool> set = what switch
        {
            Switched.TriggerObject => on => trigger.SetActive(on),
            Switched.ColliderObject => on => truck.SetActive(on),
            Switched.ColliderComponent => on => truck.GetComponent<BoxCollider>()!.Enabled = on,
            Switched.TriggerComponent => on => trigger.GetComponent<BoxCollider>()!.Enabled = on,
            _ => on => bumper.SetActive(on),
        };
        // How many of the two overlaps end. Switching off the truck's own collider component
        // leaves the bumper inside, and the bumper object leaves the truck's box, so 1 ends; the
        // trigger or the whole truck takes both.
        int dropped = what is Switched.ColliderComponent or Switched.ChildColliderObject ? 1 : 2;

        set(false);
        _h.Steps(5);
        int stays = counter.Stay;
        _h.Steps(5);
        Assert.Equal(0, counter.Exit);
        Assert.Equal((2 - dropped) * 5, counter.Stay - stays); // nothing reported for what is off

        set(true);
        _h.Steps(3);
        // Each dropped overlap enters once more and the others do not: 3 enters in all when one
        // was dropped, 4 when both were.
        Assert.Equal(2 + dropped, counter.Enter);
        Assert.Equal(0, counter.Exit);
        Assert.Equal(2, trigger.GetComponent<BoxCollider>()!.Overlaps.Count);
    }

    [Fact]
    public void A_switched_off_child_collider_of_a_body_stops_colliding_too()
    {
        GameObject truck = null!, bumper = null!;
        _h.Load(s =>
        {
            var wall = s.Create("Wall");
            wall.Transform.LocalPosition = new Vector3(0, 0, 6);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 1) });
            truck = Box(s, "Truck", Vector3.Zero, new Vector3(1, 1, 1)).Obj;
            truck.AddComponent(new Driver { Velocity = new Vector3(0, 0, 5) });
            bumper = s.Create("Bumper", truck);
            bumper.Transform.LocalPosition = new Vector3(0, 0, 3f);
            bumper.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
            // Left on, the bumper would reach 3.5 ahead of the truck's centre and hold it at z =
            // 2. Off, the truck's own half depth of 0.5 lets the centre come to z = 5.
            bumper.SetActive(false);
        });
        _h.Steps(100);
        // with the bumper off, only the box itself meets the wall (its front stops at z = 5.5)
        Assert.InRange(truck.Transform.Position.Z, 4.8f, 5.1f);
    }

    [Fact]
    public void A_frozen_body_does_not_move_keeps_its_overlap_and_moves_again_once_released()
    {
        TriggerCounter station = null!;
        GameObject truck = null!;
        Rigidbody body = null!;
        Pusher pusher = null!;
        _h.Load(s =>
        {
            station = Trigger(s, "Station", Vector3.Zero, new Vector3(10, 1, 10)).Counter;
            (truck, body) = Box(s, "Truck", new Vector3(0, 0, 1), new Vector3(2, 1, 3));
            // Pushes on every step, also while the body is frozen, so standing still below shows
            // that the freeze holds against force and torque.
            pusher = truck.AddComponent(new Pusher { Force = new Vector3(0, 0, 200_000), Torque = 50_000 });
        });
        _h.Steps(2);
        Assert.Equal(1, station.Enter);

        body.constraints = RigidbodyConstraints.FreezeAll;
        // One step passes under the freeze before the place and heading are taken as the
        // reference.
        _h.Steps(1);
        var held = truck.Transform.Position;
        var heading = MathX.YawOf(truck.Transform.Rotation);
        int stays = station.Stay;
        _h.Steps(50);
        Assert.Equal(held, truck.Transform.Position);
        Assert.Equal(heading, MathX.YawOf(truck.Transform.Rotation), 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // A frozen body inside a trigger still gives one stay per step, 50 for 50, so a truck held
        // at a station does not drop out of it.
        Assert.Equal(50, station.Stay - stays);
        Assert.Equal(0, station.Exit);

        // a teleport while frozen is where it stays
        truck.Transform.Position = new Vector3(1, 0, 2);
        _h.Steps(5);
        Assert.Equal(new Vector3(1, 0, 2), truck.Transform.Position);
        Assert.Equal(0, station.Exit);

        body.constraints = RigidbodyConstraints.None;
        _h.Steps(20);
        // Released at z = 2 with the push still acting, it must gain more than 0.5 within 20
        // steps.
        Assert.True(truck.Transform.Position.Z > 2.5f, $"moved to {truck.Transform.Position}");
    }

    [Theory]
    [InlineData(20f, 0.1f)]
    [InlineData(20f, 0.5f)]
    [InlineData(30f, 0.1f)]
    public void A_box_driven_at_a_static_wall_at_truck_speed_does_not_tunnel_through(float speed, float thickness)
    {
        GameObject truck = null!;
        _h.Load(s =>
        {
            var wall = s.Create("Wall");
            wall.Transform.LocalPosition = new Vector3(0, 0, 15);
            // The step is longer than the thin wall: 0.4 units at speed 20 and 0.6 at speed 30,
            // against a thickness of 0.1. Checking overlap only at the end of each step could miss
            // it.
            wall.AddComponent(new BoxCollider { Size = new Vector3(30, 3, thickness) });
            truck = Box(s, "Truck", Vector3.Zero, new Vector3(2.5f, 3, 6)).Obj;
            truck.AddComponent(new Driver { Velocity = new Vector3(0, 0, speed) });
        });
        _h.Steps(100); // still pressing on at the end
        // The truck is 6 long, so its front is 3 ahead of its centre. It may not pass the wall's
        // middle at z = 15, and must have come close enough to show that it reached the wall.
        float front = truck.Transform.Position.Z + 3f;
        Assert.True(front <= 15f, $"front at {front}");
        Assert.True(front > 14f - thickness, $"front at {front}");
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1000f, true)]
    [InlineData(250f, true)]
    public void A_body_weighs_its_mass_whatever_its_shapes_and_trigger_volumes(float mass, bool withExtras)
    {
        // Damping is zero in this test so that velocity equals impulse over mass: an impulse of
        // mass * 2 must give 2 for each mass, whatever shapes the body carries.
        Rigidbody body = null!;
        _h.Load(s =>
        {
            var o = s.Create("Truck");
            body = o.AddComponent(new Rigidbody { Mass = mass, LinearDamping = 0 });
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 5) });
            if (withExtras)
            {
                var cab = s.Create("Cab", o);
                cab.Transform.LocalPosition = new Vector3(0, 0, 3);
                cab.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1.5f) });
                var sensor = s.Create("Sensor", o);
                sensor.Transform.LocalPosition = new Vector3(6, 0, 0);
                // Large and off to one side at x = 6, so if the trigger volume had any weight it
                // would pull the centre of mass away from x = 0.
                sensor.AddComponent(new SphereCollider { Radius = 8, IsTrigger = true });
            }
        });
        _h.Steps(1);
        body.AddImpulse(new Vector3(0, 0, mass * 2));
        Assert.Equal(2f, body.Velocity.Z, 3);
        Assert.Equal(mass, body.Body!.Mass, 1);
        // trigger volumes weigh nothing: the centre of mass is that of the solid shapes (box 10 m² at 0, cab 3 m² at z 3)
        Assert.Equal(0f, body.Body.LocalCenter.X, 3);
        // Scene Z is Y in the flat physics world. The centre is the mean weighted by area: (10 * 0
        // + 3 * 3) / 13 = 9/13, about 0.692.
        Assert.Equal(withExtras ? 9f / 13f : 0f, body.Body.LocalCenter.Y, 3);

        if (withExtras) // a shape added later keeps the weight
        {
            var extra = _h.Scene.Create("Extra", body.GameObject);
            extra.AddComponent(new BoxCollider { Size = new Vector3(3, 1, 3) });
            body.Velocity = Vector3.Zero;
            // The step lets the physics take in the new shape before the impulse tests the mass.
            // An impulse equal to the mass must then give a velocity of 1.
            _h.Steps(1);
            body.AddImpulse(new Vector3(mass, 0, 0));
            Assert.Equal(1f, body.Velocity.X, 3);
        }
    }

    [Fact]
    public void A_body_with_nothing_but_a_trigger_still_weighs_its_mass()
    {
        Rigidbody body = null!;
        _h.Load(s =>
        {
            var o = s.Create("Probe");
            body = o.AddComponent(new Rigidbody { Mass = 40, LinearDamping = 0 });
            o.AddComponent(new SphereCollider { Radius = 2, IsTrigger = true });
        });
        // With no solid shape there is no area to spread the mass over, yet the body must still
        // weigh 40: an impulse of 80 gives a velocity of 2.
        _h.Steps(1);
        body.AddImpulse(new Vector3(0, 0, 80));
        Assert.Equal(2f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// The last two numbers are the local place scaled, then turned, with yaw taking +Z towards +X.
    /// Local (0, 5) at yaw 90 lands at (5, 0); local (0, 6) at yaw 45 at (4.2426, 4.2426), as 6 *
    /// 0.7071; local (1, 2) at scale 2 and yaw 0 at (2, 4).
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f, 5f, 5f, 0f)]
    [InlineData(90f, 2f, 0f, 2.5f, 5f, 0f)]
    [InlineData(180f, 1f, 1f, 4f, -1f, -4f)]
    [InlineData(-90f, 1f, 0f, 5f, -5f, 0f)]
    [InlineData(45f, 1f, 0f, 6f, 4.2426f, 4.2426f)]
    [InlineData(0f, 2f, 1f, 2f, 2f, 4f)]
    public void Shapes_on_children_sit_where_the_child_is_under_a_rotated_or_scaled_body(
        float yaw, float scale, float localX, float localZ, float worldX, float worldZ)
    {
        TriggerCounter right = null!, wrong = null!;
        _h.Load(s =>
        {
            right = Trigger(s, "Right", new Vector3(worldX, 0, worldZ), new Vector3(0.6f, 1, 0.6f)).Counter;
            // Stands where the tip would be if the body's rotation and scale were ignored.
            wrong = Trigger(s, "Wrong", new Vector3(localX, 0, localZ), new Vector3(0.6f, 1, 0.6f)).Counter;
            var truck = s.Create("Truck");
            truck.Transform.LocalRotation = MathX.Yaw(yaw);
            truck.Transform.LocalScale = new Vector3(scale);
            truck.AddComponent(new Rigidbody());
            var tip = s.Create("Tip", truck);
            tip.Transform.LocalPosition = new Vector3(localX, 0, localZ);
            tip.AddComponent(new SphereCollider { Radius = 0.1f });
        });
        _h.Steps(3);
        Assert.Equal(1, right.Enter);
        // With no turn and a scale of 1 the two triggers would share one place, so the wrong one
        // can only be required to stay empty when something differs.
        if (yaw != 0f || scale != 1f) Assert.Equal(0, wrong.Enter);
    }

    [Fact]
    public void A_rotated_child_box_of_a_body_lies_along_its_own_heading()
    {
        TriggerCounter alongX = null!, alongZ = null!;
        _h.Load(s =>
        {
            alongX = Trigger(s, "AlongX", new Vector3(3.5f, 0, 0), new Vector3(0.5f, 1, 0.5f)).Counter;
            alongZ = Trigger(s, "AlongZ", new Vector3(0, 0, 3.5f), new Vector3(0.5f, 1, 0.5f)).Counter;
            var truck = s.Create("Truck");
            truck.AddComponent(new Rigidbody());
            var beam = s.Create("Beam", truck);
            // The box is 8 long on its own Z and the quarter turn lays it along X, where it
            // reaches 4 either way. It must therefore touch the trigger at x = 3.5 and miss the
            // one at z = 3.5.
            beam.Transform.LocalRotation = MathX.Yaw(90);
            beam.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1, 8) });
        });
        _h.Steps(3);
        Assert.Equal(1, alongX.Enter);
        Assert.Equal(0, alongZ.Enter);
    }

    [Fact]
    public void Statics_moved_from_code_are_found_where_they_were_put()
    {
        GameObject lone = null!, parent = null!;
        TriggerCounter loneCounter = null!, childCounter = null!;
        _h.Load(s =>
        {
            (lone, loneCounter) = Trigger(s, "Lone", new Vector3(50, 0, 0), new Vector3(2, 1, 2));
            parent = s.Create("Gate");
            parent.Transform.LocalPosition = new Vector3(-50, 0, 0);
            var child = s.Create("Sensor", parent);
            child.Transform.LocalPosition = new Vector3(0, 0, 4);
            child.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2), IsTrigger = true });
            childCounter = child.AddComponent<TriggerCounter>();
            Box(s, "Truck", Vector3.Zero, new Vector3(1, 1, 1));
            Box(s, "Trailer", new Vector3(0, 0, 4), new Vector3(1, 1, 1));
        });
        _h.Steps(3);
        // Nothing may overlap yet, so the enters below can only come from the moves.
        Assert.Equal(0, loneCounter.Enter + childCounter.Enter);

        // Each trigger is 2 deep and the boxes stand 4 apart on Z, so each trigger can catch only
        // one of them. The exact event lists show that neither was put in the other's place.
        lone.Transform.Position = Vector3.Zero;
        parent.Transform.Position = Vector3.Zero;   // the child trigger moves with its parent
        _h.Steps(3);
        Assert.Equal(new[] { "enter:Truck", "stay:Truck" }, loneCounter.Events);
        Assert.Equal(new[] { "enter:Trailer", "stay:Trailer" }, childCounter.Events);
    }

    [Fact]
    public void Statics_that_follow_a_grandparent_or_a_new_parent_are_found_at_their_new_place()
    {
        GameObject yard = null!, post = null!, sensor = null!, dock = null!;
        TriggerCounter postCounter = null!, sensorCounter = null!;
        _h.Load(s =>
        {
            // a grandparent turned from code carries its grandchild trigger round
            yard = s.Create("Yard");
            var arm = s.Create("Arm", yard);
            arm.Transform.LocalPosition = new Vector3(0, 0, 10);
            post = s.Create("Post", arm);
            post.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2), IsTrigger = true });
            postCounter = post.AddComponent<TriggerCounter>();
            // a trigger moved under another object without keeping its world place
            sensor = s.Create("Sensor");
            sensor.Transform.LocalPosition = new Vector3(0, 0, 6);
            sensor.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 2), IsTrigger = true });
            sensorCounter = sensor.AddComponent<TriggerCounter>();
            dock = s.Create("Dock");
            dock.Transform.LocalPosition = new Vector3(-20, 0, 0);
            Box(s, "Truck", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
            Box(s, "Trailer", new Vector3(-20, 0, 6), new Vector3(1, 1, 1));
        });
        _h.Steps(3);
        Assert.Equal(0, postCounter.Enter + sensorCounter.Enter);

        yard.Transform.Rotation = MathX.Yaw(90f);   // the arm's end swings from +Z round to +X, onto the truck
        sensor.SetParent(dock, keepWorld: false);    // its local (0, 0, 6) is now under the dock: onto the trailer
        _h.Steps(3);
        Assert.Equal(new[] { "enter:Truck", "stay:Truck" }, postCounter.Events.Take(2));
        Assert.Equal(new[] { "enter:Trailer", "stay:Trailer" }, sensorCounter.Events.Take(2));
    }

    [Fact]
    public void A_velocity_set_before_the_first_step_is_kept()
    {
        GameObject truck = null!;
        _h.Load(s =>
        {
            truck = Box(s, "Truck", Vector3.Zero, new Vector3(1, 1, 1)).Obj;
            // Start runs before the body exists in the physics, so the values must be kept and
            // handed over when it is built. After 50 steps, one second, the truck must be 5 units
            // on and turned by 90 degrees.
            truck.AddComponent(new Kick { Velocity = new Vector3(0, 0, 5), YawRate = 90 });
        });
        _h.Steps(50);
        Assert.Equal(5f, truck.Transform.Position.Z, 1);
        Assert.Equal(90f, MathX.YawOf(truck.Transform.Rotation), 0);
    }

    [Fact]
    public void A_static_collider_that_gains_a_body_moves_with_it_and_a_body_can_turn_kinematic_and_back()
    {
        TriggerCounter far = null!;
        GameObject cart = null!;
        _h.Load(s =>
        {
            far = Trigger(s, "Far", new Vector3(0, 0, 10), new Vector3(2, 1, 2)).Counter;
            cart = s.Create("Cart");
            var shell = s.Create("Shell", cart);
            shell.AddComponent(new BoxCollider());
        });
        // For these steps the shell is a static collider, since neither it nor its parent has a
        // body. Adding the Rigidbody to the parent afterwards must take the child's shape over to
        // the moving body.
        _h.Steps(2);
        var rb = cart.AddComponent(new Rigidbody { Mass = 500, LinearDamping = 0 });
        rb.Velocity = new Vector3(0, 0, 10);
        _h.Steps(50);
        Assert.Equal(1, far.Enter);
        Assert.True(cart.Transform.Position.Z > 9f);

        rb.IsKinematic = true;
        rb.Velocity = Vector3.Zero;
        // Steps follow each switch so that the physics sees the body as kinematic and then as
        // dynamic again before its mass is tested.
        _h.Steps(2);
        rb.IsKinematic = false;
        _h.Steps(1);
        rb.AddImpulse(new Vector3(500, 0, 0));
        Assert.Equal(1f, rb.Velocity.X, 3); // weighs its mass again
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world_without_an_exit_report()
    {
        TriggerCounter bin = null!;
        GameObject truck = null!;
        _h.Load(s =>
        {
            bin = Trigger(s, "Bin", Vector3.Zero, new Vector3(4, 1, 4)).Counter;
            truck = Box(s, "Truck", Vector3.Zero, new Vector3(1, 1, 1)).Obj;
        });
        _h.Steps(3);
        // Compared as a difference, because the count need not consist of the truck alone:
        // destroying it must lower the count by exactly one.
        int bodies = _h.Scene.Physics.BodyCount;
        _h.Scene.Destroy(truck);
        _h.Steps(3);
        Assert.Equal(1, bin.Enter);
        Assert.Equal(0, bin.Exit);
        Assert.Empty(bin.GameObject.GetComponent<BoxCollider>()!.Overlaps);
        Assert.Equal(bodies - 1, _h.Scene.Physics.BodyCount);
    }
}

public sealed class ThrowingTrigger : Component
{
    /// <summary>
    /// The log check in the throwing handler test expects this exception type and message word for
    /// word, so change them together.
    /// </summary>
    public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("lid stuck");
}

/// <summary>Holds a velocity on its body for a number of steps (all of them by default).</summary>
public sealed class Driver : Component
{
    public Vector3 Velocity;
    public int Steps = int.MaxValue;
    private Rigidbody? _rb;

    public override void Start() => _rb = GameObject.GetComponent<Rigidbody>();

    public override void FixedUpdate()
    {
        // Writing the velocity again on each step undoes what damping or a collision took from it,
        // so the body keeps pressing on a wall. Once Steps has run down, with Steps = 3 after
        // three writes, the body is left to the physics.
        if (Steps-- > 0 && _rb != null) _rb.Velocity = Velocity;
    }
}

/// <summary>
/// Adds its force and torque anew on each fixed step. It needs a Rigidbody on the same object, as
/// the lookup is not checked for null.
/// </summary>
public sealed class Pusher : Component
{
    public Vector3 Force;
    public float Torque;

    public override void FixedUpdate()
    {
        var rb = GameObject.GetComponent<Rigidbody>()!;
        rb.AddForce(Force);
        rb.AddTorque(Torque);
    }
}

/// <summary>Sets a velocity once, at start (before the physics world has built the body).</summary>
public sealed class Kick : Component
{
    public Vector3 Velocity;
    public float YawRate;

    public override void Start()
    {
        // The Rigidbody must be on the object before Start runs. The values are written only here,
        // so unlike with Driver, later damping and collisions change them freely.
        var rb = GameObject.GetComponent<Rigidbody>()!;
        rb.Velocity = Velocity;
        rb.YawRate = YawRate;
    }
}
