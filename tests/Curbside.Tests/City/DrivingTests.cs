using System.Numerics;
using Curbside.Platform;
using Curbside.Platform.Route;

namespace Curbside.Tests.City;

/// <summary>The streets are open in fact, not only in the road graph: a simple driver follows the drawn route to every destination.</summary>
public class DrivingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Following_the_drawn_route_reaches_the_destination(int destination)
    {
        using var w = new CityWorld();
        w.Route.guideTo(destination);
        var target = w.Route.Destinations[destination].Transform.Position;
        var trigger = w.Route.Destinations[destination].GetComponent<BoxCollider>()!;
        string wantedTag = destination == 3 ? "Dorse" : "Player";
        var input = w.Engine.Input;
        bool arrived = false;
        int stuck = 0, reversing = 0;
        float reverseSteer = 0f;
        for (int frame = 0; frame < 60 * 180 && !arrived; frame++)
        {
            var p3 = w.Truck.Transform.Position;
            var p = new Vector2(p3.X, p3.Z);
            arrived = trigger.Overlaps.Any(c => c.tag == wantedTag);
            if (reversing > 0)
            {
                // a three-point turn: back up with the wheel the other way
                reversing--;
                input.ThrottleAxis = 0f;
                input.BrakeAxis = 1f;
                input.SteerAxis = reverseSteer;
            }
            else
            {
                var pts = w.Route.Line!.Points;
                // without a drawn line yet, head straight for the destination
                IReadOnlyList<Vector3> line = pts.Count >= 2 ? pts : new[] { p3, target };
                RouteLine.Pursue(line, p3, w.Truck.Transform.Forward, w.Vehicle.ForwardSpeed, input);
                stuck = w.Body.Velocity.Length() < 0.5f ? stuck + 1 : 0;
                if (stuck > 45) { stuck = 0; reversing = 80; reverseSteer = -input.SteerAxis; }
            }
            if (frame % 60 == 0) output.WriteLine($"{frame / 60}s {p} v={w.Body.Velocity.Length():F1} steer={input.SteerAxis:F2} rev={reversing} pts={w.Route.Line!.Points.Count} first={(w.Route.Line.Points.Count > 1 ? w.Route.Line.Points[1] : default)}");
            w.Engine.Frame(CityWorld.Frame);
        }
        Assert.True(arrived, $"the truck ended at {w.Truck.Transform.Position}");
        Assert.Equal(0, w.Route.StopCount); // on the way it drove through no other station
        Assert.Equal(0, w.Engine.HandlerFaults);
    }
}
