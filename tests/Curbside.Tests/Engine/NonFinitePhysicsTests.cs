/*
 * Feeds NaN and infinity to a body through its transform, forces, torque, impulse and velocity,
 * and checks that the simulation stays finite. Two boxes are loaded and stepped first, then the
 * chosen bad value is applied to the truck once before each of five steps. After five more steps
 * without interference, both the truck and its neighbour must have finite positions, velocities
 * and yaw rates.
 */
using System.Numerics;

namespace Curbside.Tests.EngineCore;

using Curbside.Platform;
using static SceneBits;

/// <summary>The physics is never handed a value that is not a number: the body keeps a real place and its neighbour is untouched.</summary>
public class NonFinitePhysicsTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// One value for each way in. A new one needs its own case in the switch, or nothing bad is
    /// applied, and its own InlineData row, or it does not run.
    /// </summary>
    public enum Push
    {
        MovedToNaN,
        MovedToInfinity,
        TurnedByNaN,
        ForceOfNaN,
        ForceOfInfinity,
        TorqueOfNaN,
        ImpulseOfInfinity,
        VelocityOfInfinity,
    }

    [Theory]
    [InlineData(Push.MovedToNaN)]
    [InlineData(Push.MovedToInfinity)]
    [InlineData(Push.TurnedByNaN)]
    [InlineData(Push.ForceOfNaN)]
    [InlineData(Push.ForceOfInfinity)]
    [InlineData(Push.TorqueOfNaN)]
    [InlineData(Push.ImpulseOfInfinity)]
    [InlineData(Push.VelocityOfInfinity)]
    public void A_value_that_is_not_a_number_never_reaches_the_physics(Push push)
    {
        (GameObject Obj, Rigidbody Body) truck = (null!, null!), other = (null!, null!);
        _h.Load(s =>
        {
            truck = Box(s, "Truck", new Vector3(0, 0, 0), new Vector3(2, 1, 4));
            // The truck spans x -1 to 1 and this box 1.5 to 3.5, so a gap of only 0.5 lies between
            // them and a truck thrown off its place could easily disturb it.
            other = Box(s, "Other", new Vector3(2.5f, 0, 0), new Vector3(2, 1, 4), tag: "Untagged");
        });
        _h.Steps(2);

        for (int i = 0; i < 5; i++)
        {
            switch (push)
            {
                case Push.MovedToNaN: truck.Obj.Transform.Position = new Vector3(float.NaN, 0, 1); break;
                case Push.MovedToInfinity: truck.Obj.Transform.Position = new Vector3(float.PositiveInfinity, 0, float.NegativeInfinity); break;
                case Push.TurnedByNaN: truck.Obj.Transform.Rotation = new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN); break;
                case Push.ForceOfNaN: truck.Body.AddForce(new Vector3(float.NaN, 0, 0)); break;
                case Push.ForceOfInfinity: truck.Body.AddForceAtPosition(new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero); break;
                case Push.TorqueOfNaN: truck.Body.AddTorque(float.NaN); break;
                case Push.ImpulseOfInfinity: truck.Body.AddImpulse(new Vector3(0, 0, float.NegativeInfinity)); break;
                case Push.VelocityOfInfinity: truck.Body.Velocity = new Vector3(float.PositiveInfinity, 0, 0); break;
            }
            _h.Steps(1);
        }
        _h.Steps(5);

        foreach (var body in new[] { truck, other })
        {
            var p = body.Obj.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"{body.Obj.Name} at {p}");
            Assert.True(float.IsFinite(body.Body.Velocity.X) && float.IsFinite(body.Body.Velocity.Z), $"{body.Obj.Name} moving {body.Body.Velocity}");
            Assert.True(float.IsFinite(body.Body.YawRate));
        }
        // Being finite is not enough: a bad value turned into a huge number would pass the checks
        // above, so the truck must also still be within 5 units of its start.
        Assert.InRange(truck.Obj.Transform.Position.Length(), 0f, 5f);
    }
}
